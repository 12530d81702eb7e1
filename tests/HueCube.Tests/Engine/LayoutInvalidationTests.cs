/*
 * Compares the placements the UI keeps between frames with ones computed from scratch, and checks
 * that drawing and hit testing follow them. Ui builds a small tree that most tests share; a test
 * lets it settle for some frames, changes something, runs a frame and reads rectangles, image
 * counts or hits. The last two tests watch the runtime's counters to show that unchanged parts are
 * not laid out again. Screen rectangles are measured from the top and HitTest points from the
 * bottom, so tests flip Y between the two.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Tests.Menu;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>
/// The UI keeps the placements of objects nothing changed; every change that can move an object must show on the next
/// frame exactly as a layout from scratch would place it, on screen and for the pointer.
/// </summary>
public class LayoutInvalidationTests
{
    /// <summary>
    /// The canvas holds panel, row and other; inner hangs under the panel and the three cells under
    /// the row. Six of them carry an image, all but the row, and the image counts in the tests rest
    /// on that.
    /// </summary>
    sealed class Ui
    {
        public readonly GameObject canvas, panel, inner, row, other;
        public readonly GameObject[] cells = new GameObject[3];
        public readonly LayoutGroup group;
        public readonly FadeGroup fade;

        public Ui(TestWorld w)
        {
            canvas = UiBuilder.Canvas(w.runtime, "Canvas");
            panel = UiBuilder.Rect(canvas, "panel", new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(600, 400));
            UiBuilder.AddImage(panel, Color.white);
            fade = panel.AddComponent<FadeGroup>();
            inner = UiBuilder.Rect(panel, "inner", new Vector2(0, 1), new Vector2(80, -60), new Vector2(120, 80));
            UiBuilder.AddImage(inner, Color.white);
            row = UiBuilder.Rect(canvas, "row", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(0, 140));
            group = row.AddComponent<LayoutGroup>();
            group.cellSize = new Vector2(100, 100);
            for (int i = 0; i < cells.Length; i++)
            {
                // The 10 × 10 size differs from the group's 100 × 100 cells.
                cells[i] = UiBuilder.Rect(row, "cell" + i, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
                UiBuilder.AddImage(cells[i], Color.white);
            }
            other = UiBuilder.Rect(canvas, "other", new Vector2(1, 1), new Vector2(-200, -200), new Vector2(300, 300));
            UiBuilder.AddImage(other, Color.white);
        }

        public IEnumerable<GameObject> All() => new[] { panel, inner, row, other }.Concat(cells);
    }

    /// <summary>
    /// Each name must have a case in Apply, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition", "localScale", "rotation", "parent size",
        "hide a group child", "show a group child", "sibling order", "new parent", "destroy a group child",
        "add a group child", "group spacing", "window size", "canvas scale",
    };

    static void Apply(string change, TestWorld w, Ui ui)
    {
        switch (change)
        {
            case "anchorMin": ui.inner.transform.anchorMin = new Vector2(0.2f, 0.5f); break;
            case "anchorMax": ui.inner.transform.anchorMax = new Vector2(0.9f, 1f); break;
            case "pivot": ui.inner.transform.pivot = new Vector2(0, 0); break;
            case "sizeDelta": ui.inner.transform.sizeDelta = new Vector2(200, 30); break;
            case "anchoredPosition": ui.inner.transform.anchoredPosition = new Vector2(150, -90); break;
            case "localScale": ui.inner.transform.localScale = new Vector3(1.5f, 0.5f, 1); break;
            // Turns the parent and not inner, so the test also shows whether a child follows a
            // rotation above it.
            case "rotation": ui.panel.transform.localEulerAngles = new Vector3(0, 0, 20); break;
            case "parent size": ui.panel.transform.sizeDelta = new Vector2(300, 900); break;
            case "hide a group child": ui.cells[0].SetActive(false); break;
            // Changes something only because the test hid this cell before its first frames.
            case "show a group child": ui.cells[1].SetActive(true); break;
            case "sibling order": ui.cells[2].transform.SetAsFirstSibling(); break;
            // The anchored position is kept and applied to the new parent's corner, so the object
            // moves on screen.
            case "new parent": ui.inner.SetParent(ui.other, worldPositionStays: false); break;
            case "destroy a group child": GameObject.Destroy(ui.cells[1]); break;
            case "add a group child":
                // The new cell is added last, at index 3, and then the first cell is sent there,
                // leaving the order cell1, cell2, cell3, cell0.
                UiBuilder.AddImage(UiBuilder.Rect(ui.row, "cell3", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10)), Color.white);
                ui.cells[0].transform.SetSiblingIndex(3);
                break;
            case "group spacing": ui.group.spacing = 40; break;
            // Goes from portrait to landscape, so both the width and the height that anchors refer
            // to change.
            case "window size": w.backend.screenWidth = 1600; w.backend.screenHeight = 900; break;
            case "canvas scale": ui.canvas.GetComponent<Canvas>()!.referenceShortSide = 720; break;
            default: throw new ArgumentException(change);
        }
    }

    // The rectangle a layout from scratch gives, after the frame's groups arranged their children.
    static Rect? Fresh(TestWorld w, GameObject o) =>
        o.isDestroyed || !o.activeInHierarchy || UiLayout.Place(o) is not { } p ? null : UiLayout.ScreenRectTopLeft(p, w.runtime.screenHeight);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_on_the_next_frame_as_a_fresh_layout_places_it(string change)
    {
        using var w = new TestWorld(1080, 1920);
        var ui = new Ui(w);
        // Hidden before the first frames, so that the kept placements are made without it and
        // showing it is the change under test.
        if (change == "show a group child") ui.cells[1].SetActive(false);
        w.Frames(2);
        var objects = ui.All().ToList();
        // Taken while the kept placements are settled; it serves only to prove later that the
        // change moved something.
        var before = objects.ToDictionary(o => o, o => w.runtime.ScreenRectOf(o));
        Apply(change, w, ui);
        w.Frames();
        // Picks up a cell that the change itself created, which the list made beforehand cannot
        // contain.
        objects.AddRange(ui.row.Children.Where(c => !objects.Contains(c)));
        bool moved = false;
        foreach (var o in objects)
        {
            // Both sides are null for an object that is destroyed or inactive, so those compare as
            // equal. Otherwise the rectangles must match exactly, without a tolerance.
            var fresh = Fresh(w, o);
            var kept = o.isDestroyed || !o.activeInHierarchy ? null : w.runtime.ScreenRectOf(o);
            Assert.True(fresh == kept, $"{change}: {o.name} is at {kept}, a fresh layout puts it at {fresh}");
            // An object without an earlier entry counts as moved, and so does one whose rectangle
            // vanished.
            moved |= !before.TryGetValue(o, out var b) || b != kept;
        }
        // Guards against a change that has no effect, for which the kept and the fresh placement
        // would agree anyway.
        Assert.True(moved, $"{change}: nothing moved, so the case proves nothing");
    }

    [Fact]
    public void A_fade_reaches_what_is_drawn_and_what_the_pointer_hits_under_it()
    {
        using var w = new TestWorld(1080, 1920);
        var ui = new Ui(w);
        var button = ui.inner.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        w.Frames(2);
        var r = w.runtime.ScreenRectOf(ui.inner)!.Value;
        var centre = new Vector2(r.x + r.width / 2, r.y + r.height / 2);

        // Set on the panel while the button sits on inner, so the block has to reach down to a
        // child.
        ui.fade.blocksRaycasts = false;
        w.Frames();
        Click(w, centre);
        Assert.Equal(0, clicks);
        // Clicks count from the top and HitTest from the bottom, hence the flipped Y.
        Assert.Null(w.runtime.eventSystem.HitTest(centre with { Y = w.runtime.screenHeight - centre.Y }));

        ui.fade.blocksRaycasts = true;
        w.Frames();
        Click(w, centre);
        Assert.Equal(1, clicks);

        Assert.Equal(6, w.backend.recorder.screenImages); // the panel, its child, the three cells and the other box
        // The four images left are the three cells and the other box, which do not stand under the
        // fade.
        ui.fade.alpha = 0;
        w.Frames();
        Assert.Equal(4, w.backend.recorder.screenImages); // the faded panel and its child draw nothing
    }

    [Fact]
    public void Something_moved_between_frames_is_hit_where_it_now_is()
    {
        using var w = new TestWorld(1080, 1920);
        var ui = new Ui(w);
        var button = ui.other.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        w.Frames(2);
        // Moved outside a frame, as a test or an automation command does: the next frame's pointer sees the new place.
        ui.other.transform.anchoredPosition = new Vector2(-600, -900);
        // Computed afresh because no frame has run since the move. The box is 300 wide and high
        // and moved by 400 and 700, so the old and new places do not overlap and a stale placement
        // would miss the click.
        var r = Fresh(w, ui.other)!.Value;
        Click(w, new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        Assert.Equal(1, clicks);
    }

    static void Click(TestWorld w, Vector2 topLeft) => w.Click(topLeft.X, topLeft.Y);

    [Fact]
    public void A_mask_that_moves_clips_what_is_drawn_and_hit_where_it_now_is()
    {
        using var w = new TestWorld(1080, 1920);
        var canvas = UiBuilder.Canvas(w.runtime, "Canvas");
        // The window has a mask but no image, so the item is the only image counted.
        var window = UiBuilder.Rect(canvas, "window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        window.AddComponent<RectMask>();
        var item = UiBuilder.Rect(window, "item", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        UiBuilder.AddImage(item, Color.white);
        w.Frames(2);
        var centre = w.runtime.ScreenRectOf(item)!.Value;
        // The centre of the item, flipped to count from the bottom as HitTest expects.
        var point = new Vector2(centre.x + centre.width / 2, w.runtime.screenHeight - (centre.y + centre.height / 2));
        Assert.Equal(item, w.runtime.eventSystem.HitTest(point));
        Assert.Equal(1, w.backend.recorder.screenImages);

        // The window slides away while the item stays where it was on screen: outside the mask, neither drawn nor hit.
        window.transform.anchoredPosition = new Vector2(400, 0);
        // The two shifts of 400 cancel out for the item. Relative to the screen's centre the
        // window now spans 250 to 550 and the item -50 to 50, so only the mask has changed for it.
        item.transform.anchoredPosition = new Vector2(-400, 0);
        w.Frames();
        // An unchanged rectangle shows that the item vanishes because of clipping and not because
        // it moved.
        Assert.Equal(centre, w.runtime.ScreenRectOf(item));
        Assert.Null(w.runtime.eventSystem.HitTest(point));
        Assert.Equal(0, w.backend.recorder.screenImages);

        // The item comes back into the window alone: drawn and hit again.
        item.transform.anchoredPosition = Vector2.Zero;
        // The window is still 400 to the right, so the item reappears there and the hit point
        // moves along with it.
        w.Frames();
        Assert.Equal(1, w.backend.recorder.screenImages);
        Assert.Equal(item, w.runtime.eventSystem.HitTest(point + new Vector2(400, 0))); // one unit is one pixel here
    }

    [Fact]
    public void A_graphic_switched_off_or_removed_is_neither_drawn_nor_hit()
    {
        using var w = new TestWorld(1080, 1920);
        var ui = new Ui(w);
        w.Frames(2);
        var r = w.runtime.ScreenRectOf(ui.other)!.Value;
        var point = new Vector2(r.x + r.width / 2, w.runtime.screenHeight - (r.y + r.height / 2));
        Assert.Equal(ui.other, w.runtime.eventSystem.HitTest(point));
        var image = ui.other.GetComponent<Image>()!;
        // Only the component is switched off; the object stays active and keeps its place. One of
        // the six images must go, leaving five.
        image.enabled = false;
        w.Frames();
        Assert.Null(w.runtime.eventSystem.HitTest(point));
        Assert.Equal(5, w.backend.recorder.screenImages);
        image.enabled = true;
        w.Frames();
        Assert.Equal(ui.other, w.runtime.eventSystem.HitTest(point));
        // Destroys the image and not its object, so the graphic must leave drawing and hit testing
        // while the object lives on.
        GameObject.Destroy(image);
        w.Frames();
        Assert.Null(w.runtime.eventSystem.HitTest(point));
        Assert.Equal(5, w.backend.recorder.screenImages);
    }

    [Fact]
    public void A_still_UI_is_not_laid_out_again_and_a_change_lays_out_only_its_own_part()
    {
        using var w = new TestWorld(1080, 1920);
        var ui = new Ui(w);
        // The counters describe the latest frame alone, so the first layout no longer shows in
        // them after three frames.
        w.Frames(3);
        Assert.Equal(0, w.runtime.uiNodesLaidOut);
        Assert.Equal(0, w.runtime.uiNodesVisited);

        ui.inner.transform.anchoredPosition = new Vector2(10, -10);
        w.Frames();
        Assert.Equal(1, w.runtime.uiNodesLaidOut); // inner alone: it has no children
        // Of the whole tree only the panel and inner depend on this size; the row, its cells and
        // the other box must not be counted.
        ui.panel.transform.sizeDelta = new Vector2(500, 500);
        w.Frames();
        Assert.Equal(2, w.runtime.uiNodesLaidOut); // the panel and the child inside it
        // A further frame without a change must bring the count back to zero, so a change is not
        // laid out twice.
        w.Frames();
        Assert.Equal(0, w.runtime.uiNodesLaidOut);
    }

    [Fact]
    public void The_menu_left_alone_lays_out_only_its_rocking_icons()
    {
        using var m = new MenuWorld();
        // Waits for the menu to come to rest, for at most 600 frames, and then runs 30 more before
        // measuring.
        m.w.FramesUntil(() => m.runtime.isIdle, 600);
        m.w.Frames(30);
        // The highest counts over 60 frames are kept, so a single frame that lays out more than
        // two nodes fails the test.
        int most = 0, visited = 0;
        for (int i = 0; i < 60; i++)
        {
            m.w.Frames();
            most = Math.Max(most, m.runtime.uiNodesLaidOut);
            visited = Math.Max(visited, m.runtime.uiNodesVisited);
        }
        // Two icons rock for as long as the menu is up; nothing else of its ninety-odd graphics is gone through.
        int objects = m.w.Find("Menu/Canvas").GetComponentsInChildren<Graphic>().Count;
        Assert.True(objects > 50, $"the menu has only {objects} graphics; the count no longer measures it");
        // The lower bound matters too: a highest count of 0 would mean that the icons had stopped
        // and the test measured a still menu.
        Assert.InRange(most, 1, 2);
        Assert.InRange(visited, 1, 2);
    }
}
