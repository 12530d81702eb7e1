using HueCube.Engine;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>
/// The number size chosen in Settings → Visibility, as the player sees it: at the largest size the picture's numbers
/// cover clearly more of their cells, far away (the number grid) and up close (live text), without reaching into the
/// neighbouring cells; the model's faces show larger numbers too.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NumberSizeWindowTests(GameProcess game)
{
    const int Width = 720, Height = 1280;
    const float LayoutCameraSize = 15f;
    // Picture 3/11 has numbers of one and two digits.
    const int Category = 3, Picture = 11;

    /// <summary>The settings panel's number size row, pressed until the largest size (from Normal: twice).</summary>
    static readonly string[] LargestSize =
    {
        "click-object Menu/Canvas/header/actions/setting", "wait-idle",
        "click-object Menu/Canvas/settingPanelBack/settingPanel/visibility", "wait-idle",
        "click-object Menu/Canvas/visibilityPanelBack/visibilityPanel/numberSize",
        "click-object Menu/Canvas/visibilityPanelBack/visibilityPanel/numberSize",
        "expect Menu/Canvas/visibilityPanelBack/visibilityPanel/numberSize/switch/value text Extra large",
        "click-object Menu/Canvas/visibilityPanelBack/visibilityPanel/close", "wait-idle",
    };

    static float Luma(Texture2D shot, int x, int yFromTop)
    {
        var (r, g, b, _) = shot.GetPixel32(x, shot.height - 1 - yFromTop);
        return 0.299f * r + 0.587f * g + 0.114f * b;
    }


    (Texture2D fitted, Texture2D close) PictureShots(bool largest)
    {
        var lines = new List<string> { "wait-scene Menu", "wait-idle" };
        if (largest) lines.AddRange(LargestSize);
        lines.AddRange(new[]
        {
            $"open picture {Category} {Picture}", "wait-scene Main", "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close", "seconds 0.6",
            // The pointer rests on the colour bar, so no cell carries the hover outline.
            "hover 360 1230", "frames 2", "screenshot fitted.png",
            // Up close on the picture's right, where the numbers 10 and 11 are.
            "hover 360 640", "wheel 10", "frames 3", "rdown 700 700", "rmove 560 700", "rmove 420 700", "rmove 280 700", "rmove 140 700", "rmove 20 700", "rup", "frames 5",
            "hover 360 1230", "frames 2", "screenshot close.png", "quit",
        });
        var r = game.Run(string.Join('\n', lines));
        Assert.True(r.exitCode == 0, r.ToString());
        return (Texture2D.FromPng(File.ReadAllBytes(r.File("fitted.png")))!, Texture2D.FromPng(File.ReadAllBytes(r.File("close.png")))!);
    }

    /// <summary>
    /// The grid as drawn: the columns and rows of its lines, where nearly every pixel has the lines' grey, which is
    /// darker than the cells and their highlight and lighter than the digits' strokes.
    /// </summary>
    static (List<float> columns, List<float> rows) FindGrid(Texture2D shot)
    {
        static bool Grey(float luma) => luma is >= 140 and <= 185;
        var columns = Lines(x => { int n = 0; for (int y = Top; y < Bottom; y += 2) if (Grey(Luma(shot, x, y))) n++; return n; }, 4, Width - 4);
        var rows = Lines(y => { int n = 0; for (int x = 4; x < Width - 4; x += 2) if (Grey(Luma(shot, x, y))) n++; return n; }, Top, Bottom);
        Assert.True(columns.Count >= 4 && rows.Count >= 4, $"grid lines not found: {columns.Count} columns, {rows.Count} rows");
        return (columns, rows);
    }

    /// <summary>The picture area, clear of the top controls and the colour bar.</summary>
    const int Top = 200, Bottom = 1050;

    /// <summary>Centres of the runs of positions scoring at least 70 % of the best: the lines run the picture's whole length.</summary>
    static List<float> Lines(Func<int, int> score, int lo, int hi)
    {
        var scores = Enumerable.Range(lo, hi - lo).Select(score).ToArray();
        int full = scores.Max();
        var lines = new List<float>();
        int start = -1;
        for (int i = 0; i <= scores.Length; i++)
        {
            bool on = i < scores.Length && scores[i] >= full * 0.7f;
            if (on && start < 0) start = i;
            else if (!on && start >= 0) { lines.Add(lo + (start + i - 1) / 2f); start = -1; }
        }
        return lines;
    }

    /// <summary>
    /// Over the grid's cells in view that show a number at the normal size: the dark pixels in them at the normal and
    /// the largest size, and at the largest size the dark pixels of any cell in the strip along its edges.
    /// </summary>
    static (int cells, long normalInk, long largestInk, long edge, string where) Measure(Texture2D normal, Texture2D largest)
    {
        var (columns, rows) = FindGrid(normal);
        var gaps = columns.Zip(columns.Skip(1), (a, b) => b - a).Concat(rows.Zip(rows.Skip(1), (a, b) => b - a)).OrderBy(g => g).ToList();
        float cell = gaps[gaps.Count / 2];
        bool large = cell >= 30;
        // Inside the grid line, then the strip a number must keep clear of: the cut leaves 6 % of the cell on each side.
        int line = large ? 2 : 1, strip = large ? Math.Max(1, (int)(cell * 0.05f) - 1) : 0;
        int cells = 0; long normalInk = 0, largestInk = 0, edge = 0; string where = "";
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int c = 0; c + 1 < columns.Count; c++)
            {
                float w = columns[c + 1] - columns[c], h = rows[r + 1] - rows[r];
                if (MathF.Abs(w - cell) > cell * 0.2f || MathF.Abs(h - cell) > cell * 0.2f) continue;
                int x0 = (int)MathF.Round(columns[c]) + line, x1 = (int)MathF.Round(columns[c + 1]) - line + 1;
                int y0 = (int)MathF.Round(rows[r]) + line, y1 = (int)MathF.Round(rows[r + 1]) - line + 1;
                var (n, _) = Ink(normal, x0, y0, x1, y1, 0, large);
                var (l, e) = Ink(largest, x0, y0, x1, y1, strip, large);
                edge += e;
                if (e > 0 && where.Length < 200) where += $"cell at ({x0}, {y0}): {e}; ";
                if (n < 3) continue;
                cells++; normalInk += n; largestInk += l;
            }
        return (cells, normalInk, largestInk, edge, where + $" (cells of {cell:0.0} px)");
    }

    /// <summary>
    /// The numbers' ink in a cell's inside: pixels far darker than the cell's own ground and its highlight (and, with
    /// large cells, than the grid's grey too); and how many of them lie within <paramref name="strip"/> of its edges.
    /// </summary>
    static (int ink, int edge) Ink(Texture2D shot, int x0, int y0, int x1, int y1, int strip, bool large)
    {
        float lightest = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) lightest = MathF.Max(lightest, Luma(shot, x, y));
        float dark = large ? MathF.Min(lightest - 60, 120) : lightest - 60;
        int ink = 0, edge = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (Luma(shot, x, y) >= dark) continue;
                ink++;
                if (strip > 0 && (x < x0 + strip || x >= x1 - strip || y < y0 + strip || y >= y1 - strip)) edge++;
            }
        return (ink, edge);
    }

    [Fact]
    public void At_the_largest_size_the_picture_numbers_fill_more_of_their_cells_and_stay_inside_them()
    {
        var normal = PictureShots(false);
        var largest = PictureShots(true);
        foreach (var (name, a, b) in new[] { ("fitted", normal.fitted, largest.fitted), ("close", normal.close, largest.close) })
        {
            // The grid is where it was at the normal size: the number size moves nothing else.
            var m = Measure(a, b);
            Assert.True(m.cells >= 20, $"{name}: only {m.cells} numbered cells measured{m.where}");
            Assert.True(m.normalInk > m.cells * 2, $"{name}: the normal numbers show only {m.normalInk} dark pixels in {m.cells} cells{m.where}");
            Assert.True(m.largestInk > m.normalInk * 1.8, $"{name}: the largest numbers cover {m.largestInk} dark pixels against {m.normalInk} at normal size{m.where}");
            // Ink along a cell's edges is a number reaching into its neighbour (told only where cells are large).
            Assert.True(m.edge <= m.cells / 20, $"{name}: {m.edge} dark pixels along the edges of the cells at the largest size, e.g. {m.where}");
        }
    }

    [Fact]
    public void At_the_largest_size_the_models_faces_show_larger_numbers()
    {
        long Ink(bool largest)
        {
            var lines = new List<string> { "wait-scene Menu", "wait-idle" };
            if (largest) lines.AddRange(LargestSize);
            // Zoomed in far enough, uncoloured cubes show their numbers.
            lines.AddRange(new[] { "open voxel 0 0", "wait-scene Voxel", "seconds 1.5", "wheel 8", "seconds 1", "screenshot shot.png", "quit" });
            var r = game.Run(string.Join('\n', lines));
            Assert.True(r.exitCode == 0, r.ToString());
            var shot = Texture2D.FromPng(File.ReadAllBytes(r.File("shot.png")))!;
            long dark = 0;
            // The model's middle, clear of the side buttons, the top bar and the colour bar.
            for (int y = 160; y < 1100; y++)
                for (int x = 130; x < 620; x++)
                    if (Luma(shot, x, y) < 90) dark++;
            return dark;
        }

        long normal = Ink(false), largest = Ink(true);
        Assert.True(normal > 2000, $"only {normal} dark pixels of numbers on the model at normal size");
        Assert.True(largest > normal * 1.8, $"the largest numbers cover {largest} dark pixels against {normal} at normal size");
    }
}
