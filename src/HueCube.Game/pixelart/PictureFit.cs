using System.Numerics;

namespace PixelArtProject;

/// <summary>A rectangle of the window in pixels, y up from the bottom edge.</summary>
public readonly record struct PixelArea(float left, float bottom, float right, float top)
{
    public float width => right - left;
    public float height => top - bottom;
}

/// <summary>
/// Where the picture goes in a window of any shape: inside the band the bars leave free, as large as the screen's
/// usual zoom allows, and centred in the window when it fits there, else moved just enough to clear the bars.
/// </summary>
public static class PictureFit
{
    /// <summary>
    /// Reference units (the window's short side is 1080) taken by the top buttons and the row of the progress strip with
    /// the help, zoom and find buttons at its ends.
    /// </summary>
    public const float TopBars = 260f;
    /// <summary>Reference units taken by the colour bar at the bottom, with a margin.</summary>
    public const float ColourBar = 260f;
    /// <summary>The completion view: the back button's row at the top, the sharing bar at the bottom.</summary>
    public const float DoneTop = 175f, DoneBottom = 345f;
    /// <summary>A margin on each side.</summary>
    public const float Side = 20f;

    static float Unit(int width, int height) => Math.Max(1, Math.Min(width, height)) / 1080f;

    /// <summary>The free band while colouring.</summary>
    public static PixelArea Colouring(int width, int height) => Band(width, height, TopBars, ColourBar);

    /// <summary>The free band of the completion view.</summary>
    public static PixelArea Completion(int width, int height) => Band(width, height, DoneTop, DoneBottom);

    static PixelArea Band(int width, int height, float top, float bottom)
    {
        float u = Unit(width, height);
        // A window too short for both bars still gets a band: a third of its height at least.
        float free = Math.Max(height * 0.3f, height - (top + bottom) * u);
        float lift = (bottom * u) / (top * u + bottom * u) * (height - free);
        return new PixelArea(Side * u, lift, width - Side * u, lift + free);
    }

    /// <summary>
    /// The orthographic size for a picture of cells × rows: the screen's usual size for it, or larger when at that size
    /// it would not fit the band.
    /// </summary>
    public static float Size(float usualSize, float cells, float rows, PixelArea band, int windowHeight)
    {
        float perCell = Math.Min(band.width / Math.Max(1, cells), band.height / Math.Max(1, rows));
        float needed = windowHeight / (2f * Math.Max(1e-3f, perCell));
        return Math.Max(usualSize, needed);
    }

    /// <summary>
    /// Offset in world units of the picture's centre from the camera's, at the given size: zero when the picture fits
    /// the band centred in the window, else the least move that puts it inside the band (centred in it if too big).
    /// </summary>
    public static Vector2 Offset(float cells, float rows, float size, PixelArea band, int windowWidth, int windowHeight)
    {
        float perCell = windowHeight / (2f * size);
        float x = Shift(cells * perCell, windowWidth / 2f, band.left, band.right);
        float y = Shift(rows * perCell, windowHeight / 2f, band.bottom, band.top);
        return new Vector2(x, y) / perCell;
    }

    /// <summary>Pixels to move a span of the given length centred at <paramref name="centre"/> into [lo, hi].</summary>
    static float Shift(float length, float centre, float lo, float hi)
    {
        if (length >= hi - lo) return (lo + hi) / 2 - centre;
        float from = centre - length / 2, to = centre + length / 2;
        if (from < lo) return lo - from;
        if (to > hi) return hi - to;
        return 0;
    }

    /// <summary>
    /// The range a picture's edges may take on one axis, in world units: a picture no larger than the band stays where
    /// the fit puts it; a larger one may move as long as it covers the band, so that every edge row can reach it.
    /// </summary>
    public static (float min, float max) Envelope(float length, float home, float bandMin, float bandMax)
    {
        if (length <= bandMax - bandMin + 1e-4f) return (home, home + length);
        return (bandMax - length, bandMin + length);
    }
}
