using System.Text.Json;
using HueCube.Engine;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>A display of its own at 192 dpi, where the window system reports a content scale of 2.</summary>
public sealed class HighDensityDisplay : IDisposable
{
    public const int Dpi = 192;
    // Room for the 720 x 1280 window at twice its size.
    public readonly GameProcess game = GameProcess.OnOwnDisplay("1600x2800x24", Dpi);
    public void Dispose() => game.Dispose();
}

/// <summary>
/// On a high-density display the game is laid out in window units and drawn at the display's full resolution: the
/// frame has twice the pixels each way, a click at an element's place in window units hits it, and text is drawn
/// sharp from its atlas rather than scaled up from a small bitmap.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HighDensityTests(HighDensityDisplay display) : IClassFixture<HighDensityDisplay>
{
    const string LibraryText = "Menu/Canvas/modes/Library/Text", MyWork = "Menu/Canvas/modes/MyWork";

    [Fact]
    public void The_menu_is_laid_out_in_window_units_drawn_at_twice_the_pixels_and_a_click_there_hits()
    {
        var r = display.game.Run("""
            frames 3
            wait-idle
            dump menu.json
            screenshot menu.png
            expect Menu/Canvas/modes/MyWork/selected active false
            """);
        Assert.True(r.exitCode == 0, r.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllBytes(r.File("menu.json")));
        var shot = Texture2D.FromPng(File.ReadAllBytes(r.File("menu.png")))!;

        // The window is 720 x 1280 units, the frame 1440 x 2560 pixels.
        Assert.Equal(new Rect(0, 0, 720, 1280), ScriptTests.Rect(dump, "Menu/Canvas"));
        Assert.Equal((1440, 2560), (shot.width, shot.height));

        // The tab drawn where the dump says it is, in pixels twice its units: its label's ink lies inside that place.
        var tab = ScriptTests.Rect(dump, MyWork);
        Assert.True(InkRows(shot, Scaled(ScriptTests.Rect(dump, MyWork + "/Text"), 2)) > 10, "no text drawn where the My Work tab is laid out");

        var centre = (x: tab.x + tab.width / 2, y: tab.y + tab.height / 2);
        var click = display.game.Run($"""
            frames 3
            wait-idle
            click {centre.x:0} {centre.y:0}
            seconds 1
            expect Menu/Canvas/modes/MyWork/selected active true
            """);
        Assert.True(click.exitCode == 0, click.ToString());
    }

    [Fact]
    public void Text_is_drawn_sharp_at_the_display_resolution()
    {
        var r = display.game.Run("""
            frames 3
            wait-idle
            dump menu.json
            screenshot menu.png
            """);
        Assert.True(r.exitCode == 0, r.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllBytes(r.File("menu.json")));
        var shot = Texture2D.FromPng(File.ReadAllBytes(r.File("menu.png")))!;
        var area = Scaled(ScriptTests.Rect(dump, LibraryText), 2);
        var lum = Luminance(shot);

        var sharp = EdgeWidths(lum, shot.width, area);
        // The same frame as a display scaling up a frame drawn at half the pixels would show it: the check tells them apart.
        var blurred = EdgeWidths(Upscaled(Halved(lum, shot.width, shot.height), shot.width / 2, shot.height / 2), shot.width, area);

        Assert.True(sharp.Count >= 40, $"only {sharp.Count} glyph edges found in the label");
        Assert.True(Quartile(sharp) <= 2, $"glyph edges are soft: three quarters of them span {Quartile(sharp)} pixels or more ({Describe(sharp)})");
        Assert.True(Quartile(blurred) > 2, $"the check cannot tell an upscaled frame ({Describe(blurred)}) from a sharp one");
    }

    [Fact]
    public void A_resize_full_screen_and_the_size_kept_for_the_next_start_stay_in_window_units_at_twice_the_pixels()
    {
        var first = display.game.Run("""
            frames 3
            resize 600 900
            frames 3
            dump small.json
            screenshot small.png
            key F11
            frames 5
            dump full.json
            screenshot full.png
            key F11
            frames 5
            quit
            """);
        Assert.True(first.exitCode == 0, first.ToString());
        (Rect canvas, int width, int height) Seen(RunResult r, string name)
        {
            using var dump = JsonDocument.Parse(File.ReadAllBytes(r.File(name + ".json")));
            // A full screen's frame is more pixels than the usual limit for an image.
            var shot = Texture2D.FromPng(File.ReadAllBytes(r.File(name + ".png")), new PngLimits(4096, 4096, 4096L * 4096), out var why);
            Assert.True(shot != null, $"{name}.png: {why}");
            return (ScriptTests.Rect(dump, "Menu/Canvas"), shot!.width, shot.height);
        }
        Assert.Equal((new Rect(0, 0, 600, 900), 1200, 1800), Seen(first, "small"));
        // The 1600 x 2800 screen is 800 x 1400 units.
        Assert.Equal((new Rect(0, 0, 800, 1400), 1600, 2800), Seen(first, "full"));
        var kept = File.ReadAllText(Path.Combine(first.workDir, "data", "window.json"));
        Assert.Contains("\"width\":600,\"height\":900,\"fullScreen\":false", kept);

        // Started without a size, the window takes the kept one, in units.
        var script = Path.Combine(first.workDir, "again.script");
        File.WriteAllText(script, "frames 3\nwait-idle\ndump again.json\nscreenshot again.png\nquit\n");
        var second = display.game.Run(null, "--data-dir", Path.Combine(first.workDir, "data"), "--script", script);
        Assert.True(second.exitCode == 0, second.ToString());
        Assert.Equal((new Rect(0, 0, 600, 900), 1200, 1800), Seen(second, "again"));
    }

    /// <summary>A rectangle in window units (top-left origin) in pixels of a frame <paramref name="k"/> times as large.</summary>
    static Rect Scaled(Rect r, float k) => new(r.x * k, r.y * k, r.width * k, r.height * k);

    /// <summary>Rows of the rectangle (top-left origin, pixels) holding a clearly dark pixel.</summary>
    static int InkRows(Texture2D shot, Rect r)
    {
        int rows = 0;
        for (int y = (int)r.y; y < (int)r.yMax; y++)
            for (int x = (int)r.x; x < (int)r.xMax; x++)
            {
                var (red, g, b, _) = shot.GetPixel32(x, shot.height - 1 - y);
                if (red + g + b < 3 * 160) { rows++; break; }
            }
        return rows;
    }

    /// <summary>Grey levels, top row first.</summary>
    static float[] Luminance(Texture2D shot)
    {
        var lum = new float[shot.width * shot.height];
        for (int y = 0; y < shot.height; y++)
            for (int x = 0; x < shot.width; x++)
            {
                var (r, g, b, _) = shot.GetPixel32(x, shot.height - 1 - y);
                lum[y * shot.width + x] = (r + g + b) / 3f;
            }
        return lum;
    }

    static float[] Halved(float[] lum, int w, int h)
    {
        int sw = w / 2, sh = h / 2;
        var small = new float[sw * sh];
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
                small[y * sw + x] = (lum[2 * y * w + 2 * x] + lum[2 * y * w + 2 * x + 1] + lum[(2 * y + 1) * w + 2 * x] + lum[(2 * y + 1) * w + 2 * x + 1]) / 4;
        return small;
    }

    /// <summary>Twice the size with bilinear filtering, as a texture drawn at twice its size is sampled.</summary>
    static float[] Upscaled(float[] small, int sw, int sh)
    {
        int w = sw * 2, h = sh * 2;
        var big = new float[w * h];
        float At(int x, int y) => small[Math.Clamp(y, 0, sh - 1) * sw + Math.Clamp(x, 0, sw - 1)];
        for (int y = 0; y < h; y++)
        {
            float fy = (y + 0.5f) / 2 - 0.5f;
            int iy = (int)MathF.Floor(fy);
            float ty = fy - iy;
            for (int x = 0; x < w; x++)
            {
                float fx = (x + 0.5f) / 2 - 0.5f;
                int ix = (int)MathF.Floor(fx);
                float tx = fx - ix;
                float a = At(ix, iy) * (1 - tx) + At(ix + 1, iy) * tx, b = At(ix, iy + 1) * (1 - tx) + At(ix + 1, iy + 1) * tx;
                big[y * w + x] = a * (1 - ty) + b * ty;
            }
        }
        return big;
    }

    /// <summary>
    /// Along the rows of the middle half of the area: for every edge from background to ink (or back), how many pixels
    /// lie between the two, counting those more than a tenth of the way from either.
    /// </summary>
    static List<int> EdgeWidths(float[] lum, int w, Rect area)
    {
        int x0 = (int)area.x, x1 = (int)area.xMax, y0 = (int)area.y, y1 = (int)area.yMax;
        float bg = float.MinValue, ink = float.MaxValue;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) { bg = MathF.Max(bg, lum[y * w + x]); ink = MathF.Min(ink, lum[y * w + x]); }
        float lo = ink + 0.1f * (bg - ink), hi = bg - 0.1f * (bg - ink);
        var widths = new List<int>();
        int quarter = (y1 - y0) / 4;
        for (int y = y0 + quarter; y < y1 - quarter; y++)
        {
            int x = x0;
            while (x < x1 - 1)
            {
                float v = lum[y * w + x];
                if (v > lo && v < hi) { x++; continue; }
                bool fromBackground = v >= hi;
                int j = x + 1;
                while (j < x1 && lum[y * w + j] > lo && lum[y * w + j] < hi) j++;
                if (j < x1 && (fromBackground ? lum[y * w + j] <= lo : lum[y * w + j] >= hi)) widths.Add(j - x - 1);
                x = Math.Max(j, x + 1);
            }
        }
        return widths;
    }

    static int Quartile(List<int> widths)
    {
        if (widths.Count == 0) return int.MaxValue;
        var sorted = widths.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 4];
    }

    static string Describe(List<int> widths) =>
        string.Join(", ", widths.GroupBy(v => v).OrderBy(g => g.Key).Select(g => $"{g.Key} px: {g.Count()}"));
}
