/*
 * Drives the library menu with scripts and judges it by what the run leaves behind: screenshots,
 * JSON dumps of the objects, the settings database and, for the title, the window system itself.
 * The dumps give rectangles, and the pixel helpers sample the screenshots inside them. The first
 * test follows one picture from opening to deletion, the second measures the grid in two window
 * shapes, and the third polls window titles while the game is still running.
 */
using System.Text.Json;
using HueCube.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>The library menu in the real window: the whole road from a fresh start to a saved, found and deleted picture.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuTests(GameProcess game)
{
    const string Cell = "Menu/Canvas/gridArea/scroller/Row 0/[1]";
    // The dump names objects: the cell is named after the picture it opens.
    const string DumpedThumbnail = "Menu/Canvas/gridArea/scroller/Row 0/1/thumbnail";

    /// <summary>
    /// Dump rectangles count y from the top but GetPixel32 counts rows from the bottom, so y is
    /// flipped: in a shot 1280 high, 0 from the top is row 1279. Fractions are cut off.
    /// </summary>
    static (int r, int g, int b) At(Texture2D shot, float x, float yFromTop)
    {
        var (r, g, b, _) = shot.GetPixel32((int)x, shot.height - 1 - (int)yFromTop);
        return (r, g, b);
    }

    /// <summary>
    /// Rounds a channel to tenths of 255, the steps in which colours are compared below: 200 gives
    /// 7.84, then 8, then 204.
    /// </summary>
    static int Q(byte v) => (int)Math.Round(MathF.Round(v / 255f * 10f, MidpointRounding.ToEven) / 10f * 255f);

    /// <summary>
    /// Grey has equal channels and so a spread of 0, whatever its brightness; (204, 102, 102) has a
    /// spread of 102 and counts as coloured.
    /// </summary>
    static bool Colourful((int r, int g, int b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 40;

    /// <summary>How many sampled pixels of a rectangle are clearly coloured rather than grey or white.</summary>
    static int ColourfulSamples(Texture2D shot, Rect r)
    {
        int n = 0;
        // The margin of 2 pixels keeps the rectangle's border out of the count, and the step of 3
        // samples about one pixel in nine.
        for (float y = r.y + 2; y < r.yMax - 2; y += 3)
            for (float x = r.x + 2; x < r.xMax - 2; x += 3)
                if (Colourful(At(shot, x, y))) n++;
        return n;
    }

    [Fact]
    public void From_a_fresh_start_a_picture_is_opened_painted_shown_found_in_My_Work_and_deleted()
    {
        // Both shots and dumps are taken before the deletion, while the files and database are
        // read after the run and so show the state after it. The waits let each screen settle
        // before the next expect or screenshot.
        var r = game.Run($"""
            frames 3
            expect Menu/Canvas/strips/scrollRect/categoryList/0/selected active true
            click-object Menu/Canvas/strips/scrollRect/categoryList/1
            seconds 0.5
            expect Menu/Canvas/strips/scrollRect/categoryList/1/selected active true
            expect {Cell} name 1
            screenshot before.png
            dump before.json
            click-object {Cell}
            wait-scene Main
            frames 5
            click-object Main/TutorialCanvas/background/videoPlayer/panel/close
            seconds 0.6
            key B
            frames 2
            key B
            frames 2
            key B
            frames 2
            key B
            seconds 1.5
            key ESCAPE
            wait-scene !Main 5
            seconds 0.5
            screenshot back.png
            dump back.json
            click-object Menu/Canvas/modes/MyWork
            seconds 1
            expect Menu/Canvas/gridArea/scroller/Row 0/[0] name 0
            expect Menu/Canvas/gridArea/scroller/Row 0/[0] tag Untagged
            screenshot mywork.png
            click-object Menu/Canvas/gridArea/scroller/Row 0/[0]
            seconds 0.6
            expect Menu/Canvas/resumePanelBack/resumePanel active true
            click-object Menu/Canvas/resumePanelBack/resumePanel/deleteImage
            seconds 0.5
            expect Menu/Canvas/gridArea/emptyMyWork active true
            key ESCAPE
            seconds 0.6
            expect Menu/Canvas/exitPanelBack/exitPanel active true
            screenshot exit.png
            """, "--uncapped");
        Assert.True(r.exitCode == 0, r.ToString());

        using var beforeDump = JsonDocument.Parse(File.ReadAllBytes(r.File("before.json")));
        using var backDump = JsonDocument.Parse(File.ReadAllBytes(r.File("back.json")));
        var thumbBefore = ScriptTests.Rect(beforeDump, DumpedThumbnail);
        var thumb = ScriptTests.Rect(backDump, DumpedThumbnail);
        // The cell must not have moved, because one rectangle is used to sample both screenshots.
        Assert.Equal(thumbBefore, thumb);
        var before = Texture2D.FromPng(File.ReadAllBytes(r.File("before.png")))!;
        var back = Texture2D.FromPng(File.ReadAllBytes(r.File("back.png")))!;
        // The cell starts without colour, so colour found in the second shot must come from the
        // painting.
        Assert.Equal(0, ColourfulSamples(before, thumb));
        Assert.True(ColourfulSamples(back, thumb) > 20, "the cell does not show the painted picture");

        // Every coloured cell of the thumbnail shows the picture's own colour for that cell, as the palette holds it.
        var data = Path.Combine(r.workDir, "data");
        var bitmap = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", "List", "1", "Color", "1.png")))!;
        // The picture is fitted whole and centred. A 20 by 25 picture in a 200 by 200 thumbnail
        // gets the smaller scale, 8, so it is 160 wide with 20 pixels free on the left and right.
        float scale = Math.Min(thumb.width / bitmap.width, thumb.height / bitmap.height);
        float left = thumb.x + (thumb.width - bitmap.width * scale) / 2, top = thumb.y + (thumb.height - bitmap.height * scale) / 2;
        int probed = 0;
        for (int y = 0; y < bitmap.height; y++)
            for (int x = 0; x < bitmap.width; x++)
            {
                var (br, bg, bb, ba) = bitmap.GetPixel32(x, y);
                if (ba < 250) continue;
                // Aims at the middle of the cell, where blending with neighbours is least. Bitmap
                // rows count from the bottom, so the last row lands half a cell below the
                // thumbnail's top.
                var shown = At(back, left + (x + 0.5f) * scale, top + (bitmap.height - 1 - y + 0.5f) * scale);
                // Cells that show grey or white are passed over, whether unpainted or grey in the
                // picture itself.
                if (!Colourful(shown)) continue;
                // Neighbouring tenths lie 25.5 apart, so a tolerance of 12 allows for scaling but
                // still rejects a colour one step off.
                Assert.True(Math.Abs(shown.r - Q(br)) <= 12 && Math.Abs(shown.g - Q(bg)) <= 12 && Math.Abs(shown.b - Q(bb)) <= 12,
                    $"cell ({x}, {y}) shows {shown}, the picture has ({Q(br)}, {Q(bg)}, {Q(bb)})");
                probed++;
            }
        // Without this, a thumbnail whose cells were all skipped would pass the loop unchecked.
        Assert.True(probed > 3);

        // Deleting removed the work and its files.
        Assert.False(File.Exists(Path.Combine(data, "List", "1", "1.png")));
        Assert.False(File.Exists(Path.Combine(data, "List", "1", "1c.png")));
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, "settings.db")};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'Progress'";
        Assert.Equal("", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT count(*) FROM settings WHERE key = 'P1-1'";
        Assert.Equal(0L, cmd.ExecuteScalar());
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'currentCategory'";
        // SQLite integers arrive as long, so the value must be stored as a number; the text "1"
        // would not be equal.
        Assert.Equal(1L, cmd.ExecuteScalar());
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_grid_fits_the_window_in_both_shapes(int width, int height)
    {
        var r = game.Run("frames 3\nseconds 0.5\ndump d.json\n", "--uncapped", "--window", $"{width}x{height}");
        Assert.True(r.exitCode == 0, r.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllBytes(r.File("d.json")));
        var grid = ScriptTests.Rect(dump, "Menu/Canvas/gridArea/scroller");
        // The grid must fill more than a third of the height, which is 240 pixels in a window 720
        // high; the bottom edge has one pixel of slack for rounding.
        Assert.True(grid.x >= 0 && grid.xMax <= width && grid.yMax <= height + 1 && grid.height > height / 3f, grid.ToString());
        // Five slashes pick the cells themselves: "Menu/Canvas/gridArea/scroller/Row 0/1" has
        // five, while its thumbnail has six and is left out.
        var cells = dump.RootElement.EnumerateArray()
            .Where(o => o.GetProperty("path").GetString()!.StartsWith("Menu/Canvas/gridArea/scroller/Row 0/") &&
                        o.GetProperty("path").GetString()!.Count(ch => ch == '/') == 5)
            .Select(o => o.GetProperty("screenRect")).Select(a => new Rect(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle())).ToList();
        Assert.Equal(3, cells.Count);
        foreach (var c in cells) Assert.InRange(c.width / c.height, 0.95f, 1.05f); // square cells
        var header = ScriptTests.Rect(dump, "Menu/Canvas/header/title");
        var settings = ScriptTests.Rect(dump, "Menu/Canvas/header/actions/likeUs");
        // Only the first 60 % of the title's rectangle has to end before the button, unless the
        // title lies wholly above it.
        Assert.True(header.x + header.width * 0.6f < settings.x || header.yMax < settings.y, $"{header} {settings}"); // title clear of the buttons
    }

    /// <summary>The titles of the game's windows on the display now, as the window system holds them (UTF-8).</summary>
    static List<string> WindowTitles(string display)
    {
        string Output(string program, params string[] args)
        {
            var psi = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.Environment["DISPLAY"] = display;
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Output is read to its end before waiting; a child blocked on a full pipe would
            // otherwise never exit.
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text;
        }
        var titles = new List<string>();
        foreach (var line in Output("xwininfo", "-root", "-tree").Split('\n'))
        {
            // Takes the id from lines with a quoted name containing the game's name; windows
            // without a name have no quote there and do not match.
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^\s*(0x[0-9a-f]+) "".*HueCube");
            if (!m.Success) continue;
            // The title is asked for again by id, since this property holds it as UTF-8 and the
            // dash must survive. A window without the property is left out.
            var name = System.Text.RegularExpressions.Regex.Match(Output("xprop", "-id", m.Groups[1].Value, "_NET_WM_NAME"), @"= ""(.*)""");
            if (name.Success) titles.Add(name.Groups[1].Value);
        }
        return titles;
    }

    [Fact]
    public async Task The_window_title_names_the_game_once_and_the_open_screen_once()
    {
        bool tools = new[] { "xwininfo", "xprop" }.All(t => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, t))));
        if (!tools) { Console.WriteLine("xwininfo or xprop is not installed (x11-utils): the window title is not read"); return; }
        var seen = new HashSet<string>();
        // The run blocks until the game exits, so it goes to another thread while this one polls.
        // Each screen stays up for 2.5 seconds, long enough for several polls 200 ms apart.
        var run = Task.Run(() => game.Run(string.Join('\n',
            "frames 3", "seconds 2.5",
            "open picture 0 0", "wait-scene Main 20", "seconds 2.5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close", "seconds 0.6", "key ESCAPE", "wait-scene !Main 10",
            "open voxel 0 0", "wait-scene Voxel 20", "seconds 2.5", "quit")));
        while (!run.IsCompleted)
        {
            foreach (var t in WindowTitles(game.display)) seen.Add(t);
            await Task.Delay(200);
        }
        var r = await run;
        Assert.True(r.exitCode == 0, r.ToString());
        // All three titles must have been seen; others are allowed here and judged by the next
        // check.
        Assert.Superset(new HashSet<string> { "HueCube", "HueCube — Colouring", "HueCube — Voxel" }, seen);
        // Splitting gives one part more than there are matches, so two parts mean the name occurs
        // exactly once, and at most two parts mean no more than one dash.
        Assert.All(seen, t => Assert.True(t.Split("HueCube").Length == 2 && t.Split(" — ").Length <= 2, $"title \"{t}\""));
    }
}
