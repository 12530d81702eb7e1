namespace PixelArtProject;

/// <summary>
/// One step of the pixel-art history as the player sees it: a tap, one held stroke, one bucket fill or a hint's tint.
/// Per cell: its colour, where it sat in that colour's list of remaining cells, and both layers' pixels before and after.
/// </summary>
public sealed class PaintStep
{
    /// <summary>A hint only tints its cell's highlight; the colour layer and the counts stay.</summary>
    public bool isHint;
    public readonly List<int> cells = new();
    public readonly List<int> colors = new();
    public readonly List<int> listAt = new();
    public readonly List<uint> colorBefore = new(), colorAfter = new();
    public readonly List<uint> highlightBefore = new(), highlightAfter = new();

    public int count => cells.Count;

    public static uint Pack((byte r, byte g, byte b, byte a) p) => (uint)p.r | (uint)p.g << 8 | (uint)p.b << 16 | (uint)p.a << 24;

    public static void Unpack(HueCube.Engine.Texture2D layer, int x, int y, uint p) =>
        layer.SetPixel32(x, y, (byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
}
