/*
 * Builds the paged bar at the top of the menu and hands its live parts to the ListManager. One
 * method makes a clipped PageSnapList, fills it with a child for each page, then adds a row of
 * PageDots bound to that list. Two of the pages become clickable image tiles, kept in
 * manager.adTiles; the others are cards whose glyph, text and colour are taken in order from
 * infoPages.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

// The dynamic bar: six pages, the promotion tiles on pages 0 and 3, dots that show the page.
public static partial class MenuLayout
{
    /// <summary>
    /// Used up in order by the pages that are not tiles: with six pages and tiles on 0 and 3, pages
    /// 1, 2, 4 and 5 take entries 0 to 3. With fewer entries than such pages, the index runs past
    /// the end and building the bar throws.
    /// </summary>
    static readonly (string glyph, string title, string line, Color colour)[] infoPages =
    {
        ("\uf1fc", "Colour by number", "Tap a number, then its cells", new Color(0.33f, 0.60f, 0.90f)),
        ("\uf1b2", "Models in 3D", "Turn them, colour every cube", new Color(0.55f, 0.42f, 0.85f)),
        ("\uf0c7", "Always saved", "Your work waits in My Work", new Color(0.40f, 0.70f, 0.45f)),
        ("\uf005", "New every update", "Look for the NEW badge", new Color(0.95f, 0.55f, 0.45f)),
    };

    static GameObject BuildDynamicBar(GameObject canvas, ListManager manager)
    {
        var uiFont = UiFont(canvas);
        var iconFont = IconFont(canvas);
        var bar = Rect(canvas, "dynamicBar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, MenuFrame.BarHeight));
        var pagesArea = Stretch(bar, "HSN", new Vector4(0, 36, 0, 0));
        AddImage(pagesArea, Color.clear);
        pagesArea.AddComponent<RectMask>();
        var hsn = pagesArea.AddComponent<PageSnapList>();
        manager.HSN = hsn;
        var tiles = new Image?[2];
        int info = 0;
        for (int page = 0; page < ListManager.DynamicBarPages; page++)
        {
            var p = new GameObject("page" + page, pagesArea);
            p.transform.isRect = true;
            var inner = Stretch(p, "card", new Vector4(8, 0, 8, 0));
            if (page == 0 || page == 3)
            {
                // Page 0 gives slot 0 and page 3 gives slot 1. The slot is both the tile's name
                // and its index in manager.adTiles.
                int slot = page == 0 ? 0 : 1;
                var tile = Stretch(inner, slot == 0 ? "0" : "1");
                var img = AddImage(tile, Color.white);
                img.preserveAspect = true;
                tile.AddComponent<Button>().onClick.AddListener(manager.customAdselection);
                tiles[slot] = img;
                continue;
            }
            // Tile pages have already left through continue, so info counts cards and not pages:
            // page 4 reads entry 2.
            var (glyph, title, line, colour) = infoPages[info++];
            AddImage(inner, colour, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
            var icon = Rect(inner, "icon", new Vector2(0, 0.5f), new Vector2(120, 0), new Vector2(150, 150));
            AddImage(icon, Color.white.WithAlpha(0.25f), ProceduralSprites.Circle, raycast: false);
            AddLabel(Stretch(icon, "glyph"), glyph, 76, Color.white, iconFont);
            var t = Rect(inner, "title", new Vector2(0, 0.5f), new Vector2(230, 34), new Vector2(700, 80), pivot: new Vector2(0, 0.5f));
            AddLabel(t, title, 56, Color.white, uiFont, TextAnchor.MiddleLeft);
            var l = Rect(inner, "line", new Vector2(0, 0.5f), new Vector2(232, -36), new Vector2(700, 60), pivot: new Vector2(0, 0.5f));
            AddLabel(l, line, 36, Color.white.WithAlpha(0.9f), uiFont, TextAnchor.MiddleLeft);
        }
        manager.adTiles = tiles;

        var dots = Rect(bar, "dots", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(6 * 30, 20));
        var indicator = dots.AddComponent<PageDots>();
        for (int i = 0; i < ListManager.DynamicBarPages; i++)
        {
            // Centres run from 15 to 165 in steps of 30, filling the 180 wide row. That width is
            // written for six dots, so it must change with the page count.
            var d = Rect(dots, "dot" + i, new Vector2(0, 0.5f), new Vector2(15 + i * 30, 0), new Vector2(16, 16));
            indicator.dots.Add(AddImage(d, chip, ProceduralSprites.Circle, raycast: false));
        }
        indicator.on = accent; indicator.off = new Color(0.82f, 0.81f, 0.78f);
        indicator.list = hsn;
        hsn.onPageChanged.AddListener(manager.dynamicBarPageChanged);
        return bar;
    }
}
