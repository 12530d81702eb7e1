/*
 * Covers the UI from layout to input: where anchored controls land in windows of different shapes,
 * which images a mask lets through to drawing, and when a press and release become a click.
 * Controls are made through `UiBuilder`, and a frame is stepped before rectangles are read or the
 * pointer is used. Results are read from three places: `ScreenRectOf`, the backend's recorder and
 * the event system's current selection.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

public class UiTests
{
    static (Button a, Button b, GameObject canvas) TwoButtons(TestWorld w)
    {
        var canvas = UiBuilder.Canvas(w.runtime, "Canvas");
        // Anchored to the middle of the bottom edge, while "b" hangs from the top right corner, so
        // its offsets are negative to bring it inward.
        var a = UiBuilder.AddButton(canvas, "a", new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(400, 120), Color.white, "A", 40, Color.black);
        var b = UiBuilder.AddButton(canvas, "b", new Vector2(1f, 1f), new Vector2(-150, -150), new Vector2(200, 200), Color.white, "B", 40, Color.black);
        return (a, b, canvas);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(640, 480)]
    public void Anchored_controls_stay_on_screen_in_portrait_and_landscape(int width, int height)
    {
        using var w = new TestWorld(width, height);
        var (a, b, _) = TwoButtons(w);
        w.Frames();
        foreach (var o in new[] { a.gameObject, b.gameObject })
        {
            var r = w.runtime.ScreenRectOf(o)!.Value;
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= width && r.yMax <= height, $"{o.name} at {r} in {width}x{height}");
        }
        // In a 640 × 480 window the expected width is 400 × 480 / 1080, about 177.78, and the
        // centre stays at x = 320.
        var ra = w.runtime.ScreenRectOf(a.gameObject)!.Value;
        // Sizes scale with the shorter side of the window.
        Assert.Equal(400f * Math.Min(width, height) / 1080f, ra.width, 2);
        Assert.Equal(width / 2f, ra.x + ra.width / 2, 2);
    }

    [Fact]
    public void Pictures_wholly_outside_their_mask_are_not_drawn_until_they_come_into_it()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.Canvas(w.runtime, "Canvas");
        var window = UiBuilder.Rect(canvas, "window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        window.AddComponent<RectMask>();
        var inside = UiBuilder.Rect(window, "inside", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // The mask reaches 150 to each side of its centre. This picture spans 100 to 200 and is
        // cut by the edge, so it still has to be drawn, while "away" at 850 to 950 lies wholly
        // outside.
        var half = UiBuilder.Rect(window, "half", new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(100, 100));
        var away = UiBuilder.Rect(window, "away", new Vector2(0.5f, 0.5f), new Vector2(900, 0), new Vector2(100, 100));
        foreach (var o in new[] { inside, half, away }) UiBuilder.AddImage(o, Color.white);
        var outsideAnyMask = UiBuilder.Rect(canvas, "free", new Vector2(0.5f, 0.5f), new Vector2(900, 0), new Vector2(100, 100));
        UiBuilder.AddImage(outsideAnyMask, Color.white);
        w.Frames();
        // Counts "inside", "half" and "free". The last is as far out as "away" but has no mask
        // above it, so it is not skipped.
        Assert.Equal(3, w.backend.recorder.screenImages);

        // Now spans 50 to 150 and fits in the mask, so the next frame draws one image more.
        away.transform.localPosition = new Vector3(100, 0, 0);
        w.Frames();
        Assert.Equal(4, w.backend.recorder.screenImages);
    }

    [Fact]
    public void A_click_runs_the_handler_and_the_selection_follows_the_pointer()
    {
        using var w = new TestWorld();
        var (a, b, canvas) = TwoButtons(w);
        int clicksA = 0, clicksB = 0;
        a.onClick.AddListener(() => clicksA++);
        b.onClick.AddListener(() => clicksB++);
        w.Frames();
        w.ClickObject(a.gameObject);
        Assert.Equal(1, clicksA);
        Assert.Same(a.gameObject, w.runtime.eventSystem.currentSelectedGameObject);

        // A button that is not interactable still takes the selection, but its handler must not
        // run.
        b.interactable = false;
        w.ClickObject(b.gameObject);
        Assert.Equal(0, clicksB);
        Assert.Same(b.gameObject, w.runtime.eventSystem.currentSelectedGameObject);

        w.Click(5, 900); // empty space
        Assert.Null(w.runtime.eventSystem.currentSelectedGameObject);

        var fade = canvas.AddComponent<FadeGroup>();
        // Set on the canvas, this takes the buttons below it out of pointer hits, so the click on
        // "a" leaves its count at 1.
        fade.blocksRaycasts = false;
        w.Frames();
        w.ClickObject(a.gameObject);
        Assert.Equal(1, clicksA);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_is_no_click()
    {
        using var w = new TestWorld();
        var (a, _, _) = TwoButtons(w);
        int clicks = 0;
        a.onClick.AddListener(() => clicks++);
        w.Frames();
        var r = w.runtime.ScreenRectOf(a.gameObject)!.Value;
        w.backend.nextInput.pointer = new Vector2(r.x + 10, r.y + 10);
        w.backend.nextInput.left = true;
        w.Frames();
        // Press, slide and release each get a frame of their own. The button is let go 300 pixels
        // outside the rectangle, and a click needs the release on the button too.
        w.backend.nextInput.pointer = new Vector2(r.x + 10, r.y - 300);
        w.Frames();
        w.backend.nextInput.left = false;
        w.Frames();
        Assert.Equal(0, clicks);
    }
}
