/*
 * Builds the strips above the gallery and the gallery grid itself, and wires both into ListManager
 * and SimpleDemo. BuildStrips puts the category scroller and the My Work filters in one holder,
 * and Chip makes the buttons for both. BuildGrid makes the recycling list, its scroll bar and the
 * notice for an empty My Work, then calls BuildRowTemplate for the row of three cells that serves
 * as the pattern. The builders keep no state between calls: what they make is reached later
 * through the fields of the manager and the demo.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

// The category and filter strips, and the gallery grid with its row template.
public static partial class MenuLayout
{
    static readonly Color newBadge = new(0.95f, 0.35f, 0.40f);
    static readonly Color voxelBadge = new(0.22f, 0.24f, 0.32f, 0.92f);

    static GameObject BuildStrips(GameObject canvas, GameObject templates, ListManager manager)
    {
        var strips = Rect(canvas, "strips", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 110));

        // Child 0: the category strip, scrolled sideways.
        var strip = Stretch(strips, "scrollRect");
        // The clear image draws nothing but gives the strip a surface for the pointer, so a drag
        // can also start in the gaps between chips.
        AddImage(strip, Color.clear);
        strip.AddComponent<RectMask>();
        var scroll = strip.AddComponent<ScrollView>();
        var content = Rect(strip, "categoryList", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 96), pivot: new Vector2(0, 0.5f));
        var group = content.AddComponent<LayoutGroup>();
        group.cellSize = new Vector2(236, 84);
        group.spacing = 12;
        group.padding = 8;
        scroll.content = content;
        manager.scrollRect = scroll;
        manager.categoryList = content;
        // Made under templates and not in the content object, so the category list starts with no
        // buttons. The caption is blank for the same reason: it belongs to no category yet.
        manager.categoryButtonTemplate = Chip(templates, "categoryButton", "", 38);

        // Child 1: the My Work filters.
        var filters = Stretch(strips, "myWorkList", new Vector4(0, 7, 0, 7));
        var filterGroup = filters.AddComponent<LayoutGroup>();
        filterGroup.cellSize = new Vector2(300, 84);
        filterGroup.spacing = 14;
        filterGroup.padding = 20;
        filterGroup.fitContent = false;
        string[] names = { "All", "In progress", "Completed" };
        for (int i = 0; i < names.Length; i++)
        {
            var f = Chip(filters, "filter" + i, names[i], 38);
            f.GetComponent<Button>()!.onClick.AddListener(manager.myWorkOptionSelection);
            // The first filter starts as the chosen one, at full size with its marker and ink
            // text; the others are at 0.95 and quiet. currentMyWorkOption is set to child 0 below,
            // and the two must agree.
            ListManager.SetScale(f, i == 0 ? 1f : 0.95f);
            Choice.Mark(f, i == 0);
            ListManager.SetButtonText(f, i == 0 ? ink : quiet);
        }
        filters.SetActive(false);
        manager.myWorkList = filters;
        manager.currentMyWorkOption = filters.GetChild(0);
        return strips;
    }

    /// <summary>A rounded chip button: its selected marker (an underline), then its text.</summary>
    static GameObject Chip(GameObject parent, string name, string caption, float size)
    {
        var uiFont = UiFont(parent);
        var o = Rect(parent, name, Centre, Vector2.Zero, new Vector2(236, 84));
        AddImage(o, card, MenuSprites.Pill).type = ImageType.Sliced;
        o.AddComponent<Button>();
        // Added before the text, so the marker is child 0 of the chip and the text child 1. It
        // starts hidden, and Choice keeps the reference to it.
        var marker = Rect(o, "selected", new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(70, 8));
        AddImage(marker, accent, MenuSprites.Pill, raycast: false).type = ImageType.Sliced;
        marker.SetActive(false);
        o.AddComponent<Choice>().marker = marker;
        var text = Stretch(o, "Text", new Vector4(8, 6, 8, 4));
        AddLabel(text, caption, size, quiet, uiFont);
        return o;
    }

    static GameObject BuildGrid(GameObject canvas, GameObject templates, ListManager manager, SimpleDemo demo)
    {
        var uiFont = UiFont(canvas);
        var iconFont = IconFont(canvas);
        var area = Rect(canvas, "gridArea", Centre, Vector2.Zero, new Vector2(100, 100));
        // The inset of 22 leaves room on the right for the 14 wide scroll bar, with a gap of 8.
        var list = Stretch(area, "scroller", new Vector4(0, 0, 22, 0));
        AddImage(list, Color.clear); // catches drags and the wheel between the cells
        list.AddComponent<RectMask>();
        var recycling = list.AddComponent<RecyclingList>();
        recycling.paddingTop = 6;
        recycling.paddingBottom = 30;
        recycling.onSwipe.AddListener(manager.swipe);
        demo.scroller = recycling;
        manager.scroller = list;

        var bar = new GameObject("scrollBar", area);
        var bt = bar.transform;
        bt.isRect = true;
        // The anchors span the whole right edge, so the size below means 14 wide but 24 shorter
        // than the area: an area 1000 high gives a bar of 976.
        bt.anchorMin = new Vector2(1, 0); bt.anchorMax = Vector2.One; bt.pivot = new Vector2(1, 0.5f);
        bt.sizeDelta = new Vector2(14, -24);
        AddImage(bar, chip, MenuSprites.Pill).type = ImageType.Sliced;
        var scrollBar = bar.AddComponent<RecyclingScrollBar>();
        scrollBar.list = recycling;
        var thumb = new GameObject("thumb", bar);
        thumb.transform.isRect = true;
        AddImage(thumb, quiet, MenuSprites.Pill, raycast: false).type = ImageType.Sliced;
        // The bar was given the list above; this is the link back, so each can reach the other.
        recycling.scrollBar = scrollBar;

        var empty = Rect(area, "emptyMyWork", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(800, 240));
        AddLabel(empty, "Nothing here yet.\nOpen a picture in the Library to start.", 42, quiet, uiFont);
        var hand = Rect(empty, "hint", new Vector2(0.5f, 0f), new Vector2(0, -70), new Vector2(110, 110));
        AddLabel(hand, Icons.Hand, 80, accent, iconFont);
        hand.AddComponent<HintPopup>();
        empty.SetActive(false);
        manager.emptyMyWork = empty;

        demo.rowTemplate = BuildRowTemplate(templates, manager);
        // Keeps a track list the manager already has and adds one to the canvas only when there is
        // none. This must come before the next line, which gives the same instance to the row
        // template.
        manager.imageTrackList ??= canvas.AddComponent<ImageTrackList>();
        demo.rowTemplate.GetComponent<CellView>()!.tracks = manager.imageTrackList;
        return area;
    }

    static GameObject BuildRowTemplate(GameObject templates, ListManager manager)
    {
        var uiFont = UiFont(templates);
        var iconFont = IconFont(templates);
        var row = new GameObject("rowTemplate", templates);
        row.transform.isRect = true;
        var view = row.AddComponent<CellView>();
        // Only index 2 gets a sprite here; the first two entries stay null, which the element type
        // allows.
        view.sprites = new Sprite?[] { null, null, MenuSprites.Surprise() };
        // This length, the loop bound and the divisor in the anchors all stand for the number of
        // columns and must change together.
        view.cells = new GridCell[3];
        for (int i = 0; i < 3; i++)
        {
            var cell = new GameObject("cell" + i, row);
            var t = cell.transform;
            t.isRect = true;
            // Each cell spans a third of the row, so it follows the row's width. The divisor must
            // be a float, as whole-number division would give 0 for each left edge. Cell 1 runs
            // from 0.333 to 0.667; in a row 960 wide that is 320, less 16 for the gap, so 304.
            t.anchorMin = new Vector2(i / 3f, 0); t.anchorMax = new Vector2((i + 1) / 3f, 1);
            t.sizeDelta = new Vector2(-16, -16);
            AddImage(cell, card, ProceduralSprites.Rounded).type = ImageType.Sliced;
            cell.AddComponent<Button>().onClick.AddListener(manager.selection);

            var thumb = Stretch(cell, "thumbnail", new Vector4(30, 30, 30, 30));
            // The images laid over the cell have raycast off, so a press on them goes to the
            // cell's own button.
            var thumbImage = AddImage(thumb, Color.white, raycast: false);
            thumbImage.preserveAspect = true;

            var marker = Stretch(cell, "marker", new Vector4(6, 6, 6, 6));
            AddImage(marker, accent, ProceduralSprites.Ring, raycast: false);
            marker.SetActive(false);

            var badge = Rect(cell, "new", new Vector2(0, 1), new Vector2(16, -14), new Vector2(104, 44), pivot: new Vector2(0, 1));
            AddImage(badge, newBadge, MenuSprites.Pill, raycast: false).type = ImageType.Sliced;
            AddLabel(Stretch(badge, "Text"), "NEW", 28, Color.white, uiFont);
            // Both badges and the marker are hidden in the template, so a cell shows none of them
            // until it is told to.
            badge.SetActive(false);

            var voxel = Rect(cell, "voxel", new Vector2(1, 0), new Vector2(-14, 14), new Vector2(96, 48), pivot: new Vector2(1, 0));
            AddImage(voxel, voxelBadge, MenuSprites.Pill, raycast: false).type = ImageType.Sliced;
            AddLabel(Stretch(voxel, "Text"), "\uf1b2", 30, Color.white, iconFont);
            voxel.SetActive(false);

            // Gathers the parts in one component, so they can be reached without a search by name.
            // Index i in view.cells is the column, counted from the left.
            var parts = cell.AddComponent<GridCell>();
            parts.thumb = thumbImage; parts.marker = marker; parts.newBadge = badge; parts.voxelBadge = voxel;
            view.cells[i] = parts;
        }
        return row;
    }
}
