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


    (Texture2D fitted, Texture2D close) PictureShots(bool largest, int notches)
    {
        var lines = new List<string> { "wait-scene Menu", "wait-idle" };
        if (largest) lines.AddRange(LargestSize);
        lines.AddRange(new[]
        {
            $"open picture {Category} {Picture}", "wait-scene Main", "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close", "seconds 0.6",
            // The pointer rests on the colour bar, so no cell carries the hover outline.
            "hover 360 1230", "frames 2",
            "screenshot fitted.png", $"wheel {notches}", "frames 3", "screenshot close.png", "quit",
        });
        var r = game.Run(string.Join('\n', lines));
        Assert.True(r.exitCode == 0, r.ToString());
        return (Texture2D.FromPng(File.ReadAllBytes(r.File("fitted.png")))!, Texture2D.FromPng(File.ReadAllBytes(r.File("close.png")))!);
    }

    /// <summary>
    /// The grid as drawn: the cell size in pixels and the screen position of the left and top edges of the picture's
    /// cell (0, top row). Grid lines are the columns and rows where nearly every pixel has the lines' grey, which is
    /// darker than the cells and their highlight and lighter than the digits' strokes.
    /// </summary>
    static (float cell, float left, float top) FindGrid(Texture2D shot, Texture2D bitmap)
    {
        static bool Grey(float luma) => luma is >= 140 and <= 185;
        const int y0 = 220, y1 = 1040, x0 = 4, x1 = Width - 4;
        var columns = Lines(x => { int n = 0; for (int y = y0; y < y1; y += 2) if (Grey(Luma(shot, x, y))) n++; return n; }, x0, x1);
        var rows = Lines(y => { int n = 0; for (int x = x0; x < x1; x += 2) if (Grey(Luma(shot, x, y))) n++; return n; }, y0, y1);
        Assert.True(columns.Count >= 3 && rows.Count >= 3, $"grid lines not found: {columns.Count} columns, {rows.Count} rows");
        var gaps = columns.Zip(columns.Skip(1), (a, b) => b - a).Concat(rows.Zip(rows.Skip(1), (a, b) => b - a)).OrderBy(g => g).ToList();
        float cell = gaps[gaps.Count / 2];
        // The picture is centred in the window: the line nearest the middle is where the middle says it should be.
        float Snap(List<float> lines, float middle, int count)
        {
            float expected = middle - count / 2f * cell + MathF.Floor(count / 2f) * cell;
            float nearest = lines.MinBy(l => MathF.Abs(l - expected));
            return nearest - MathF.Floor(count / 2f) * cell;
        }
        return (cell, Snap(columns, Width / 2f, bitmap.width), Snap(rows, Height / 2f, bitmap.height));
    }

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

    /// <summary>Per numbered cell in view: dark pixels inside it, and dark pixels in the strip along its edges.</summary>
    static (int cells, long ink, long edge, string worst) Measure(Texture2D shot, Texture2D bitmap, (float cell, float left, float top) grid)
    {
        float cell = grid.cell;
        bool large = cell >= 30;
        int cells = 0; long ink = 0, edge = 0; string worst = "";
        // Inside the grid line, then the strip a number must keep clear of: the cut leaves 6 % of the cell on each side.
        int line = large ? 2 : 1, strip = large ? Math.Max(1, (int)(cell * 0.05f) - 1) : 0;
        for (int y = 0; y < bitmap.height; y++)
            for (int x = 0; x < bitmap.width; x++)
            {
                if (bitmap.GetPixel32(x, y).a < 128) continue;
                float left = grid.left + x * cell;
                float top = grid.top + (bitmap.height - 1 - y) * cell;
                // Only cells wholly inside the picture area, clear of the top controls and the colour bar.
                if (left < 2 || left + cell > Width - 2 || top < 200 || top + cell > 1050) continue;
                cells++;
                int x0 = (int)MathF.Round(left) + line, y0 = (int)MathF.Round(top) + line, x1 = (int)MathF.Round(left + cell) - line, y1 = (int)MathF.Round(top + cell) - line;
                int here = 0;
                // The numbers' ink: far darker than the cell's own ground and its highlight, and up close than the grid lines too.
                float lightest = 0;
                for (int py = y0; py < y1; py++)
                    for (int px = x0; px < x1; px++) lightest = MathF.Max(lightest, Luma(shot, px, py));
                float dark = large ? MathF.Min(lightest - 60, 120) : lightest - 60;
                for (int py = y0; py < y1; py++)
                    for (int px = x0; px < x1; px++)
                    {
                        if (Luma(shot, px, py) >= dark) continue;
                        ink++;
                        if (px < x0 + strip || px >= x1 - strip || py < y0 + strip || py >= y1 - strip) { edge++; here++; }
                    }
                if (here > 0 && worst.Length < 200) worst += $"({x}, {y}): {here}; ";
            }
        return (cells, ink, edge, worst + $" (cells of {cell:0.0} px from ({grid.left:0.0}, {grid.top:0.0}))");
    }

    [Fact]
    public void At_the_largest_size_the_picture_numbers_fill_more_of_their_cells_and_stay_inside_them()
    {
        var bitmap = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", "List", Category.ToString(), "Color", Picture + ".png")))!;
        const int notches = 10;
        var normal = PictureShots(false, notches);
        var largest = PictureShots(true, notches);
        foreach (var (name, a, b) in new[] { ("fitted", normal.fitted, largest.fitted), ("close", normal.close, largest.close) })
        {
            // The grid is where it was at the normal size: the number size moves nothing else.
            var grid = FindGrid(a, bitmap);
            var n = Measure(a, bitmap, grid);
            var l = Measure(b, bitmap, grid);
            Assert.True(n.cells >= 20, $"{name}: only {n.cells} cells measured{n.worst}");
            Assert.True(n.ink > n.cells * 2, $"{name}: the normal numbers show only {n.ink} dark pixels in {n.cells} cells{n.worst}");
            Assert.True(l.ink > n.ink * 1.8, $"{name}: the largest numbers cover {l.ink} dark pixels against {n.ink} at normal size");
            // Ink along a cell's edges would be a number reaching into its neighbour; cells large enough to tell.
            if (grid.cell < 30) continue;
            Assert.True(l.edge <= l.cells / 20, $"{name}: {l.edge} dark pixels along the edges of {l.cells} cells at the largest size, e.g. {l.worst}");
            Assert.True(n.edge <= n.cells / 20, $"{name}: {n.edge} dark pixels along the edges at normal size, e.g. {n.worst}");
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
