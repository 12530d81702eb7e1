/*
 * Fits the menu's blocks to the canvas by writing anchors, pivots and offsets to their transforms.
 * Start forces the first pass; Update repeats the check each frame and returns early while size
 * and orientation hold. A pass ends by deriving the row height from the grid's width and handing
 * it to SimpleDemo, reloading the list if needed.
 */
using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>
/// Arranges the menu for the window's shape: in portrait everything stacks above the grid; in landscape the title, the
/// dynamic bar and the mode buttons form a column on the left and the grid takes the rest. Rows stay square.
/// </summary>
public sealed class MenuFrame : GameComponent
{
    public GameObject header = null!, bar = null!, modes = null!, strips = null!, gridArea = null!;
    public GameObject? sideArt;
    public SimpleDemo simpleDemo = null!;
    public RecyclingList scroller = null!;
    public Canvas canvas = null!;
    public const float ColumnWidth = 760f, Margin = 24f, HeaderHeight = 150f, BarHeight = 300f, PortraitBarHeight = 420f;

    /// <summary>
    /// Null until the first pass, during which isPortrait answers true.
    /// </summary>
    bool? portrait;
    Vector2 laidOutFor;

    public bool isPortrait => portrait ?? true;

    protected override void Start() => Arrange(force: true);
    protected override void Update() => Arrange(force: false);

    void Arrange(bool force)
    {
        var size = canvas.size;
        bool p = canvas.isPortrait;
        if (!force && portrait == p && laidOutFor == size) return;
        // Compared before the fields below are overwritten. Height is left out, so a height-only
        // change moves blocks without forcing a reload.
        bool shapeChanged = portrait != p || laidOutFor.X != size.X;
        portrait = p;
        laidOutFor = size;
        float gridWidth;
        if (p)
        {
            Top(header, Vector2.Zero, new Vector2(0, HeaderHeight), stretch: true);
            const float B = PortraitBarHeight;
            Top(bar, new Vector2(0, -HeaderHeight - 10), new Vector2(-2 * 30, B), stretch: true);
            Top(modes, new Vector2(0, -HeaderHeight - B - 30), new Vector2(-2 * 30, 100), stretch: true);
            Top(strips, new Vector2(0, -HeaderHeight - B - 140), new Vector2(-2 * 20, 110), stretch: true);
            // The strips end at 150 + 420 + 140 + 110 = 820, so the grid starts 10 below them at
            // 830.
            float top = HeaderHeight + B + 260;
            Fill(gridArea, Margin, top);
            gridWidth = size.X - 2 * Margin;
            sideArt?.SetActive(false);
        }
        else
        {
            float L = ColumnWidth;
            Corner(header, Vector2.Zero, new Vector2(L, HeaderHeight));
            Corner(bar, new Vector2(30, -HeaderHeight - 10), new Vector2(L - 60, BarHeight));
            Corner(modes, new Vector2(30, -HeaderHeight - BarHeight - 30), new Vector2(L - 60, 100));
            // Centred pivot on stretched anchors: for canvas width W the strips run from 780 to W
            // - 20, clear of the column.
            Top(strips, new Vector2(L / 2, -20), new Vector2(-(L + 40), 110), stretch: true);
            Fill(gridArea, Margin, 140, left: L + Margin);
            gridWidth = size.X - L - 2 * Margin;
            sideArt?.SetActive(size.Y > HeaderHeight + BarHeight + 400);
        }
        // Three square cells with two gaps of 8: a grid 1032 wide gives 1016 / 3, floored to 338.
        float height = MathF.Floor((gridWidth - 2 * 8) / 3f);
        if (height != simpleDemo.rowHeight || shapeChanged)
        {
            simpleDemo.rowHeight = height;
            // Before SimpleDemo starts, storing the height is enough, as its Start loads the list.
            // The normalized position carries the scroll place over to the new row height.
            if (simpleDemo.started) scroller.ReloadData(scroller.normalizedScrollPosition);
        }
    }

    /// <summary>
    /// With stretch, size.X is added to the parent's width, so -60 leaves 30 on each side.
    /// </summary>
    static void Top(GameObject o, Vector2 pos, Vector2 size, bool stretch)
    {
        var t = o.transform;
        t.anchorMin = new Vector2(0, 1); t.anchorMax = new Vector2(stretch ? 1 : 0, 1);
        t.pivot = new Vector2(0.5f, 1);
        t.anchoredPosition = pos; t.sizeDelta = size;
    }

    static void Corner(GameObject o, Vector2 pos, Vector2 size)
    {
        var t = o.transform;
        t.anchorMin = t.anchorMax = new Vector2(0, 1);
        t.pivot = new Vector2(0, 1);
        t.anchoredPosition = pos; t.sizeDelta = size;
    }

    static void Fill(GameObject o, float margin, float top, float left = -1)
    {
        if (left < 0) left = margin;
        var t = o.transform;
        t.anchorMin = Vector2.Zero; t.anchorMax = Vector2.One; t.pivot = new Vector2(0.5f, 0.5f);
        // Left 784 and margin 24 give width W - 808 and a shift of 380, so the edges land at 784
        // and W - 24. The bottom stays on the parent's edge.
        t.sizeDelta = new Vector2(-(left + margin), -top);
        t.anchoredPosition = new Vector2((left - margin) / 2, -top / 2);
    }
}
