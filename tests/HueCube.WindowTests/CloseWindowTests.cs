/*
 * Closes the real game partway through a picture or a model, then checks the settings database and
 * the saved files in its data folder. Two tests close it with the script's close-window command
 * and start it again through MyWork, to look for the painted work in a screenshot of the list. The
 * third starts the process itself, since it needs the process id and a close from outside, and
 * CloseBy waits for a file the script writes before it sends that close. The saved data is read
 * once the game has exited.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using HueCube.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>Closing the window in the middle of a work saves it: the next start shows it in My Work with its progress.</summary>
[Collection(WindowCollection.Name)]
public sealed class CloseWindowTests(GameProcess game)
{
    const string FirstMyWorkThumbnail = "Menu/Canvas/gridArea/scroller/Row 0/0/thumbnail";

    /// <summary>
    /// Gives null when the key has no row. Read-only mode keeps the check from creating or changing
    /// the database, and without pooling the file is let go on return.
    /// </summary>
    static object? Setting(string data, string key)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, "settings.db")};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar();
    }

    static (int r, int g, int b) At(Texture2D shot, float x, float yFromTop)
    {
        // Dumped rectangles count y from the top and the texture counts rows from the bottom: at
        // height 1280, y = 0 is row 1279.
        var (r, g, b, _) = shot.GetPixel32((int)x, shot.height - 1 - (int)yFromTop);
        return (r, g, b);
    }

    /// <summary>Sampled pixels of the rectangle that pass the test.</summary>
    static int Samples(Texture2D shot, Rect r, Func<(int r, int g, int b), bool> test)
    {
        // Leaves a two-pixel margin and takes every third pixel, so a 100 by 100 rectangle gives
        // 32 * 32 = 1024 samples.
        int n = 0;
        for (float y = r.y + 2; y < r.yMax - 2; y += 3)
            for (float x = r.x + 2; x < r.xMax - 2; x += 3)
                if (test(At(shot, x, y))) n++;
        return n;
    }

    /// <summary>
    /// The gap between the strongest and weakest channel: (200, 150, 100) has a gap of 100 and
    /// passes, any pure grey has 0.
    /// </summary>
    static bool Colourful((int r, int g, int b) c) => Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) > 40;
    /// <summary>
    /// Channels nearly equal and of middle brightness, which keeps black and white out of the
    /// count.
    /// </summary>
    static bool Grey((int r, int g, int b) p) => Math.Abs(p.r - p.g) < 12 && Math.Abs(p.g - p.b) < 12 && p.r is > 80 and < 200;

    /// <summary>The shown object at a path (the recycled list keeps hidden cells of the same name).</summary>
    static Rect ShownRect(JsonDocument dump, string path)
    {
        var o = dump.RootElement.EnumerateArray().First(e => e.GetProperty("path").GetString() == path
            && e.GetProperty("activeInHierarchy").GetBoolean() && e.GetProperty("screenRect").ValueKind == JsonValueKind.Array);
        // The four numbers are x, y, width and height.
        var a = o.GetProperty("screenRect");
        return new Rect(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());
    }

    /// <summary>A second start on the same data folder, in My Work: the dump and the screenshot of it.</summary>
    (JsonDocument dump, Texture2D shot) MyWork(string data)
    {
        // Dump and screenshot follow each other without a wait, so the rectangles in one fit the
        // pixels of the other.
        var r = game.Run("seconds 1\nclick-object Menu/Canvas/modes/MyWork\nseconds 1\ndump mywork.json\nscreenshot mywork.png\nquit", "--data-dir", data);
        Assert.True(r.exitCode == 0, r.ToString());
        return (JsonDocument.Parse(File.ReadAllBytes(r.File("mywork.json"))), Texture2D.FromPng(File.ReadAllBytes(r.File("mywork.png")))!);
    }

    [Fact]
    public void Closing_the_window_while_painting_a_picture_keeps_it_in_my_work_with_its_progress()
    {
        // The tutorial is closed first, so that the B presses reach the picture.
        var script = string.Join('\n',
            "wait-scene Main",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
            "key B",
            "frames 3",
            "key B",
            "seconds 0.5",
            "close-window",
            // Never reached: the script ends with the game.
            "screenshot after-close.png");
        var r = game.Run(script, "--open", "picture", "0", "0");
        Assert.True(r.exitCode == 0, r.ToString());
        // The screenshot comes right after the close in the script, so its absence shows that the
        // close ended the run.
        Assert.False(File.Exists(r.File("after-close.png")), "the script went on after the window closed");
        var data = Path.Combine(r.workDir, "data");
        Assert.Equal("0-0", Setting(data, "Progress"));
        var percent = Convert.ToDouble(Setting(data, "P0-0"), CultureInfo.InvariantCulture);
        // Neither untouched nor finished: the progress must be that of a work in the middle.
        Assert.InRange(percent, 0.5, 99.5);
        Assert.True(File.Exists(Path.Combine(data, "List", "0", "0c.png")));
        Assert.True(File.Exists(Path.Combine(data, "List", "0", "0.png")));
        // No file with the .saving ending may remain once the game has gone.
        Assert.Empty(Directory.GetFiles(data, "*.saving", SearchOption.AllDirectories));

        var (dump, shot) = MyWork(data);
        using (dump)
        {
            var thumb = ShownRect(dump, FirstMyWorkThumbnail);
            Assert.True(Samples(shot, thumb, Colourful) > 10, "the My Work cell does not show the painted cells");
        }
    }

    [Fact]
    public void Closing_the_window_while_colouring_a_model_keeps_it_in_my_work_with_its_progress()
    {
        var script = string.Join('\n',
            "wait-scene Voxel",
            "seconds 1",
            "click-object Voxel/character/[0]/[0]/[0]",
            "key B",
            "seconds 2.5",
            "close-window");
        var r = game.Run(script, "--open", "voxel", "0", "0");
        Assert.True(r.exitCode == 0, r.ToString());
        var data = Path.Combine(r.workDir, "data");
        // Models carry a V before the numbers, which sets them apart from the picture's plain 0-0.
        Assert.Equal("V0-0", Setting(data, "Progress"));
        // About 82.973 percent, compared to three decimals.
        Assert.Equal(999.0 / 1204 * 100, Convert.ToDouble(Setting(data, "V0-0"), CultureInfo.InvariantCulture), 3);
        Assert.StartsWith("0-1,1,1", (string)Setting(data, "S0-0")!);
        Assert.True(File.Exists(Path.Combine(data, "List", "0", "Voxel", "0.png")));

        var (dump, shot) = MyWork(data);
        using (dump)
        {
            var thumb = ShownRect(dump, FirstMyWorkThumbnail);
            // The saved picture: a coloured body over a mostly grey model.
            Assert.True(Samples(shot, thumb, Colourful) > 10, "the My Work cell shows no coloured cubes");
            // Together with the check above, this shows a half-coloured model: a finished one
            // would fail here, an untouched one there.
            Assert.True(Samples(shot, thumb, Grey) > 10, "the My Work cell shows no uncoloured cubes");
        }
    }

    /// <summary>
    /// Returns 0 when the signal was sent, which CloseBy checks. It comes from the C library, so
    /// this needs a Unix-like system.
    /// </summary>
    [DllImport("libc", SetLastError = true)] static extern int kill(int pid, int signal);
    const int SIGHUP = 1, SIGTERM = 15;

    [Theory]
    [InlineData("window manager")]
    [InlineData("SIGTERM")]
    [InlineData("SIGHUP")]
    public async Task A_close_by_the_title_bar_or_a_signal_saves_the_picture_before_the_game_goes(string how)
    {
        var work = Directory.CreateTempSubdirectory("huecube-wt-").FullName;
        var data = Path.Combine(work, "data");
        File.WriteAllText(Path.Combine(work, "s.script"), string.Join('\n',
            "wait-scene Main",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
            "key B",
            "frames 3",
            "dump painted.json",
            // Waits for the window manager's close; a script that ran out would quit without it.
            "seconds 120"));
        // The shell is bypassed because redirected output and the environment changes below
        // require it. The script's relative name is found through the working directory.
        var psi = new System.Diagnostics.ProcessStartInfo(game.executable) { WorkingDirectory = work, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = game.display;
        psi.Environment["HOME"] = work;
        foreach (var a in new[] { "--data-dir", data, "--window", "720x1280", "--script", "s.script", "--open", "picture", "0", "0" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // CloseBy throws when a check fails, so the finally block ends a game that is still
        // running.
        try { await CloseBy(how, p, work, data); }
        finally { if (!p.HasExited) p.Kill(); }
    }

    async Task CloseBy(string how, System.Diagnostics.Process p, string work, string data)
    {
        // Both streams are read from the start, because a full pipe would block the game while the
        // test waits for it.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // painted.json is written after the B presses, so its arrival means there is something to
        // save. The wait ends after 60 seconds, well inside the script's own 120.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(Path.Combine(work, "painted.json")) && !p.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
        // The process has ended, so its error text can be read to the end for the message.
        if (p.HasExited) Assert.Fail("the game ended before it was closed: " + await stderr);
        if (how == "window manager") Assert.True(WindowManagerClose.Send(game.display, "HueCube"), "the game's window was not found");
        else Assert.Equal(0, kill(p.Id, how == "SIGTERM" ? SIGTERM : SIGHUP));
        if (!p.WaitForExit(30_000)) Assert.Fail("the game did not close after the close request");
        await p.WaitForExitAsync();
        var log = await stderr;
        await stdout;
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{log}");
        // A clean exit alone could come from the script running out; this line in the log ties it
        // to the close request.
        Assert.Contains("close requested", log);
        Assert.Equal("0-0", Setting(data, "Progress"));
        Assert.InRange(Convert.ToDouble(Setting(data, "P0-0"), CultureInfo.InvariantCulture), 0.5, 99.5);
        Assert.True(File.Exists(Path.Combine(data, "List", "0", "0c.png")));
    }
}
