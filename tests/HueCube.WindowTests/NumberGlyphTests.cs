using HueCube.Engine;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>
/// The numbers are really drawn: every unpainted cell of the picture shows a glyph in its middle, and cells without a
/// number show none, at the fitted view (far labels) and zoomed in (near labels). A renderer that drops labels fails here.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NumberGlyphTests(GameProcess game)
{
    const int Width = 720, Height = 1280;
    const float LayoutCameraSize = 15f;

    /// <summary>The camera size the picture is fitted to at load.</summary>
    static float FittedSize(int w, int h)
    {
        float extra = 0;
        if (w > 15) extra = (w - 15) * ((float)Height / Width);
        if (h > 20) extra += h - 20;
        return LayoutCameraSize + extra * 0.5f;
    }

    static float Luma(Texture2D shot, int x, int yFromTop)
    {
        var (r, g, b, _) = shot.GetPixel32(x, shot.height - 1 - yFromTop);
        return 0.299f * r + 0.587f * g + 0.114f * b;
    }

    /// <summary>Pixels in the middle of a cell that are clearly darker than the lightest there: the strokes of a glyph.</summary>
    static int DarkPixels(Texture2D shot, float cx, float cy, float cell)
    {
        int half = Math.Max(2, (int)(cell * 0.3f));
        float lightest = 0;
        for (int y = (int)cy - half; y <= (int)cy + half; y++)
            for (int x = (int)cx - half; x <= (int)cx + half; x++) lightest = MathF.Max(lightest, Luma(shot, x, y));
        int dark = 0;
        for (int y = (int)cy - half; y <= (int)cy + half; y++)
            for (int x = (int)cx - half; x <= (int)cx + half; x++) if (Luma(shot, x, y) < lightest - 45) dark++;
        return dark;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void Unpainted_cells_show_their_number_and_empty_cells_show_none(int wheelNotches)
    {
        var bitmap = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", "List", "0", "Color", "0.png")))!;
        var lines = new List<string>
        {
            "wait-scene Main",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
        };
        if (wheelNotches > 0) lines.AddRange(new[] { $"wheel {wheelNotches}", "frames 3" });
        lines.AddRange(new[] { "screenshot shot.png", "quit" });
        var r = game.Run(string.Join('\n', lines), "--open", "picture", "0", "0");
        Assert.True(r.exitCode == 0, r.ToString());
        var shot = Texture2D.FromPng(File.ReadAllBytes(r.File("shot.png")))!;

        // Each notch takes a twelfth of the size off; the picture stays centred.
        float size = MathF.Max(8f, FittedSize(bitmap.width, bitmap.height) * (1f - wheelNotches / 12f));
        float cell = Height / (2 * size);
        int numbered = 0, numberedWithGlyph = 0, empty = 0, emptyWithGlyph = 0;
        var missing = new List<string>();
        for (int y = 0; y < bitmap.height; y++)
            for (int x = 0; x < bitmap.width; x++)
            {
                float cx = Width / 2f + (x - bitmap.width / 2f + 0.5f) * cell;
                float cy = Height / 2f - (y - bitmap.height / 2f + 0.5f) * cell;
                // Only cells well inside the picture area, clear of the top bar and the colour bar.
                if (cx < cell || cx > Width - cell || cy < 200 || cy > 1050) continue;
                int dark = DarkPixels(shot, cx, cy, cell);
                if (bitmap.GetPixel32(x, y).a >= 128)
                {
                    numbered++;
                    if (dark >= 2) numberedWithGlyph++;
                    else if (missing.Count < 5) missing.Add($"({x}, {y}) at ({cx:0}, {cy:0}): {dark} dark pixels");
                }
                else
                {
                    empty++;
                    if (dark >= 2) emptyWithGlyph++;
                }
            }
        Assert.True(numbered >= 50, $"only {numbered} numbered cells were sampled");
        Assert.True(numberedWithGlyph >= numbered * 0.95, $"{numberedWithGlyph} of {numbered} numbered cells show a glyph; e.g. {string.Join("; ", missing)}");
        Assert.True(emptyWithGlyph <= empty * 0.05, $"{emptyWithGlyph} of {empty} empty cells show marks");
    }
}
