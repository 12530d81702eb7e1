/*
 * Plays one picture through in the real window and checks what is shown and what is saved. The
 * script paints a single cell by click, finishes the rest with repeated B keys and leaves with
 * Escape, taking screenshots at each stage. CellCentre repeats the fitted camera's arithmetic to
 * find a cell on screen, Pixel reads it, and Q turns a source colour into the one expected there.
 * The saved layer and the settings database are read after the process has ended. A second, short
 * test covers click-cell with no picture open.
 */
using System.Globalization;
using System.Text.Json;
using HueCube.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>The pixel-art screen in the real window: painting by clicks, finishing with the bucket, leaving and saving.</summary>
[Collection(WindowCollection.Name)]
public sealed class PixelArtTests(GameProcess game)
{
    /// <summary>
    /// These must match the 720x1280 window that GameProcess.Run asks for, or the computed cell
    /// positions miss their cells.
    /// </summary>
    const int Width = 720, Height = 1280;
    const float LayoutCameraSize = 15f;

    /// <summary>
    /// Reads the source picture from the repository's content folder, so expectations come from the
    /// content itself.
    /// </summary>
    static Texture2D Bitmap(int c, int p) =>
        Texture2D.FromPng(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", "List", c.ToString(), "Color", p + ".png")))!;

    /// <summary>Where the centre of a cell is drawn at the fitted view: the picture is centred and fitted as at load.</summary>
    static (float x, float y) CellCentre(Texture2D bitmap, int cx, int cy)
    {
        int w = bitmap.width, h = bitmap.height;
        // Up to 15x20 cells nothing is added, the size stays 15 and a cell is 1280 / 30 = 42.7
        // pixels. A 25x30 picture adds 17.8 for width and 10 for height, so the size is 28.9 and a
        // cell is 22.2 pixels.
        float extra = 0;
        if (w > 15) extra = (w - 15) * ((float)Height / Width);
        if (h > 20) extra += h - 20;
        float size = LayoutCameraSize + extra * 0.5f;
        float pixelsPerCell = Height / (2 * size);
        // Cell rows count upwards and screen rows downwards, hence the minus for y. The added half
        // moves from the cell's corner to its centre.
        return (Width / 2f + (cx - w / 2f + 0.5f) * pixelsPerCell, Height / 2f - (cy - h / 2f + 0.5f) * pixelsPerCell);
    }

    static (int r, int g, int b) Pixel(Texture2D shot, float x, float yFromTop)
    {
        // Converts a distance from the top into the texture's row, which counts from the bottom.
        var (r, g, b, _) = shot.GetPixel32((int)x, shot.height - 1 - (int)yFromTop);
        return (r, g, b);
    }

    /// <summary>
    /// Snaps a channel to tenths of full strength: 128 is 5.02 tenths, becomes 5, then 127.5, which
    /// rounds to the even 128. Applying it again to a result changes nothing.
    /// </summary>
    static byte Q(byte v) => (byte)Math.Round(MathF.Round(v / 255f * 10f, MidpointRounding.ToEven) / 10f * 255f);

    static bool Near((int r, int g, int b) a, (int r, int g, int b) b, int tolerance = 6) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    [Fact]
    public void Painting_finishing_with_the_bucket_and_leaving_saves_the_picture()
    {
        // The scan below runs along rows from the bottom left; in a picture 20 wide, index 22 is
        // cell (2, 1).
        var bitmap = Bitmap(0, 0);
        // The first opaque cell in scan order carries colour 0, which is selected when the picture opens.
        var first = Enumerable.Range(0, bitmap.width * bitmap.height).Select(i => (x: i % bitmap.width, y: i / bitmap.width))
            .First(c => bitmap.GetPixel32(c.x, c.y).a >= 128);
        var (fr, fg, fb, _) = bitmap.GetPixel32(first.x, first.y);
        var colour0 = ((int)Q(fr), (int)Q(fg), (int)Q(fb));

        // The repeated block ends with a newline of its own, so the join leaves a blank line,
        // which the script reader skips. The number of B presses has to be enough to finish the
        // whole picture, since the saved progress is later expected to be 100.
        var script = string.Join('\n',
            "wait-scene Main",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
            "screenshot before.png",
            $"click-cell {first.x} {first.y}",
            "seconds 0.8", // the paint burst has faded
            "screenshot painted.png",
            string.Concat(Enumerable.Repeat("key B\nframes 2\n", 45)),
            "seconds 3",
            "screenshot finished.png",
            "dump finished.json",
            "key ESCAPE",
            "wait-scene !Main 5",
            "frames 2",
            "quit");
        var r = game.Run(script, "--open", "picture", "0", "0");
        Assert.True(r.exitCode == 0, r.ToString());

        var before = Texture2D.FromPng(File.ReadAllBytes(r.File("before.png")))!;
        var painted = Texture2D.FromPng(File.ReadAllBytes(r.File("painted.png")))!;
        var (px, py) = CellCentre(bitmap, first.x, first.y);
        // Shows that the click made the difference: a cell that already had its colour would make
        // the next check meaningless.
        Assert.False(Near(Pixel(before, px, py), colour0), $"unpainted cell already shows {Pixel(before, px, py)}");
        Assert.True(Near(Pixel(painted, px, py), colour0), $"painted cell shows {Pixel(painted, px, py)}, expected {colour0}");

        // Finished: every opaque cell shows its own colour, the controls of the finished view are up.
        var finished = Texture2D.FromPng(File.ReadAllBytes(r.File("finished.png")))!;
        // Every third cell in both directions is sampled here; the saved layer further down is
        // compared cell by cell.
        int checkedCells = 0;
        for (int y = 1; y < bitmap.height; y += 3)
            for (int x = 1; x < bitmap.width; x += 3)
            {
                var (br, bg, bb, ba) = bitmap.GetPixel32(x, y);
                if (ba < 128) continue;
                var (sx, sy) = CellCentre(bitmap, x, y);
                var expected = ((int)Q(br), (int)Q(bg), (int)Q(bb));
                Assert.True(Near(Pixel(finished, sx, sy), expected), $"cell ({x}, {y}) shows {Pixel(finished, sx, sy)}, expected {expected}");
                checkedCells++;
            }
        // Guards against a picture with so few opaque cells that the loop proves little.
        Assert.True(checkedCells > 20);
        using (var dump = JsonDocument.Parse(File.ReadAllBytes(r.File("finished.json"))))
        {
            var bottom = dump.RootElement.EnumerateArray().First(o => o.GetProperty("path").GetString() == "Main/Canvas/bottomIcons");
            Assert.Equal(1f, bottom.GetProperty("scale")[0].GetSingle());
            var hint = dump.RootElement.EnumerateArray().First(o => o.GetProperty("path").GetString() == "Main/Canvas/topIcons/hint");
            Assert.False(hint.GetProperty("active").GetBoolean());
        }

        // Leaving wrote both pictures and the settings.
        var data = Path.Combine(r.workDir, "data");
        var layer = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(data, "List", "0", "0c.png")))!;
        // Equal sizes are needed before the two pictures can be walked with the same coordinates.
        Assert.Equal((bitmap.width, bitmap.height), (layer.width, layer.height));
        Assert.True(File.Exists(Path.Combine(data, "List", "0", "0.png")));
        for (int y = 0; y < bitmap.height; y++)
            for (int x = 0; x < bitmap.width; x++)
            {
                var (br, bg, bb, ba) = bitmap.GetPixel32(x, y);
                if (ba < 128) continue;
                var (lr, lg, lb, la) = layer.GetPixel32(x, y);
                // Both sides pass through Q, so the layer may hold either the source colours or
                // the rounded ones, but its alpha must be exactly 255.
                Assert.Equal((Q(br), Q(bg), Q(bb), (byte)255), (Q(lr), Q(lg), Q(lb), la));
            }
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, "settings.db")};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'P0-0'";
        // The conversion accepts the progress whether SQLite returns it as an integer or as a
        // real.
        Assert.Equal(100.0, Convert.ToDouble(cmd.ExecuteScalar(), CultureInfo.InvariantCulture));
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'Progress'";
        // The finished picture is listed as "category-picture", the same pair that follows P in
        // its own key.
        Assert.Equal("0-0", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'IsLearning'";
        Assert.Equal(1L, cmd.ExecuteScalar());
    }

    [Fact]
    public void Click_cell_fails_with_a_reason_when_no_picture_is_open()
    {
        // The script stays in the menu, so the second line is the one that has to fail.
        var r = game.Run("frames 2\nclick-cell 0 0\n");
        Assert.Equal(3, r.exitCode);
        Assert.Contains("script: line 2:", r.stderr);
    }
}
