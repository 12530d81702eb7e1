/*
 * Runs the built game as a child process against data folders in awkward states, and judges it by
 * exit code, stderr, JSON dumps of the screen and the files left behind. Each test makes a
 * temporary work folder with the data folder inside it; `Start` prepares a launch, `Run` carries
 * it through to its exit, and `Texts` reads a dump. Several runs in one test share that data
 * folder, so each one starts from what the last one saved. Between runs the tests also open the
 * settings store directly, to seed it or to compare its values.
 */
using System.Diagnostics;
using System.Text.Json;
using HueCube.Desktop.Platform;
using HueCube.Game.State;
using Microsoft.Data.Sqlite;
using Xunit;
using Xunit.Abstractions;

namespace HueCube.WindowTests;

/// <summary>
/// The real game on a data folder that is full at start (a small tmpfs, filled) and then freed; and two copies started
/// on one data folder at once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FullDiskAndTwoCopiesTests(GameProcess game, ITestOutputHelper output)
{
    /// <summary>
    /// Only prepares the launch, so a caller can start the process itself and keep it running, as
    /// the two-copies test does. The script gets a random name because several runs share one work
    /// folder. With an empty script the file is still written, but no `--script` is passed, so the
    /// game has to end by itself.
    /// </summary>
    ProcessStartInfo Start(string work, string data, string script, params string[] args)
    {
        var name = "s" + Guid.NewGuid().ToString("N")[..6] + ".script";
        File.WriteAllText(Path.Combine(work, name), script);
        var psi = new ProcessStartInfo(game.executable)
        {
            WorkingDirectory = work, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = game.display;
        // With `HOME` in the work folder and `XDG_DATA_HOME` unset, a lookup of the user's data
        // folder by the XDG convention lands in the temporary folder, not in the real profile.
        psi.Environment["HOME"] = work;
        psi.Environment.Remove("XDG_DATA_HOME");
        foreach (var a in new[] { "--data-dir", data, "--window", "720x1280" }.Concat(script.Length > 0 ? new[] { "--script", name } : Array.Empty<string>()).Concat(args))
            psi.ArgumentList.Add(a);
        return psi;
    }

    (int exit, string stderr) Run(string work, string data, string script, params string[] args)
    {
        // Both pipes are read while the game runs; left unread, a full pipe would block the game
        // on its next write and the wait would run out.
        using var p = Process.Start(Start(work, data, script, args))!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        // A hang becomes exit code -1 with "timed out" as the stderr text, so the callers' exit
        // code checks fail with that message.
        if (!p.WaitForExit(90_000)) { p.Kill(); return (-1, "timed out"); }
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }

    /// <summary>
    /// True only when the command ran and exited with 0. A command that is not installed raises
    /// `Win32Exception` and gives false, the same answer as a command that failed.
    /// </summary>
    static bool Sh(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Texts on screen when the dump was made: objects without a text, and those inactive
    /// themselves or through a parent, are left out.
    /// </summary>
    static List<string> Texts(string dumpPath)
    {
        using var dump = JsonDocument.Parse(File.ReadAllBytes(dumpPath));
        return dump.RootElement.EnumerateArray()
            .Where(o => o.GetProperty("text").ValueKind == JsonValueKind.String && o.GetProperty("activeInHierarchy").GetBoolean())
            .Select(o => o.GetProperty("text").GetString()!).ToList();
    }

    /// <summary>
    /// Goes through four stages on one small file system: paint two works, fill the disk, run the
    /// game on it, then free the space and run again. Only the data folder is on the tmpfs, so
    /// scripts and dumps can still be written to the work folder while the disk is full.
    /// </summary>
    [Fact]
    public void A_data_folder_full_at_start_keeps_every_work_and_the_next_start_shows_them_all()
    {
        var work = Directory.CreateTempSubdirectory("huecube-full-").FullName;
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        // The `||` order matters: `mount` is tried only on Linux. Where mounting fails, the test
        // ends as passed after leaving a note in its output.
        if (!OperatingSystem.IsLinux() || !Sh("mount", "-t", "tmpfs", "-o", "size=4m", "tmpfs", data))
        {
            output.WriteLine("cannot mount a tmpfs here (not root on Linux); the full disk is covered by the headless store tests only");
            Directory.Delete(work, true);
            return;
        }
        try
        {
            using (var s = new SqliteSettingsStore(Path.Combine(data, "settings.db"))) s.SetInt(StoreLayout.IsLearning, 1);
            // Microsoft.Data.Sqlite pools connections, so a disposed one may still hold the
            // database file open. Clearing the pools releases it before another process uses the
            // file or its bytes are read.
            SqliteConnection.ClearAllPools();
            // Two works: a picture and a voxel model, each left once.
            var paint = Run(work, data, "wait-scene Main\nframes 3\nkey B\nframes 2\nkey ESCAPE\nwait-scene !Main 5\nframes 2\nquit\n", "--open", "picture", "0", "3");
            Assert.True(paint.exit == 0, paint.stderr);
            var colour = Run(work, data, "wait-scene Voxel\nseconds 1\nkey B\nseconds 1.5\nkey ESCAPE\nwait-scene !Voxel 10\nframes 2\nquit\n", "--open", "voxel", "0", "0");
            Assert.True(colour.exit == 0, colour.stderr);
            SqliteConnection.ClearAllPools();
            float p3, v0;
            string progress, record;
            using (var s = new SqliteSettingsStore(Path.Combine(data, "settings.db")))
            {
                p3 = s.GetFloat("P0-3");
                v0 = s.GetFloat("V0-0");
                record = s.GetString("S0-0");
                progress = s.GetString(StoreLayout.Progress);
            }
            SqliteConnection.ClearAllPools();
            Assert.True(p3 > 0 && v0 > 0, $"nothing was painted: {p3} {v0}");
            // A picture is listed as "0-3" and a voxel model as "V0-0"; sorting makes the check
            // independent of the order in which they were saved.
            Assert.Equal(new[] { "0-3", "V0-0" }, WorkEntry.ParseList(progress).OrderBy(e => e));
            // Taken once the pools are cleared; the run on the full disk must leave the file
            // identical to these bytes.
            var storeBytes = File.ReadAllBytes(Path.Combine(data, "settings.db"));

            // Fill the disk to its last block, then start and try to save.
            var filler = Path.Combine(data, "filler");
            using (var f = new FileStream(filler, FileMode.Create))
            {
                var block = new byte[4096];
                // The loop has no other end than the `IOException` raised when no space is left.
                try { while (true) { f.Write(block); f.Flush(); } }
                catch (IOException) { }
            }
            var full = Run(work, data, "frames 30\ndump full.json\nopen voxel 0 0\nwait-scene Voxel\nseconds 1\nkey B\nseconds 1.5\nkey ESCAPE\nframes 60\ndump voxel.json\nkey ESCAPE\nwait-scene !Voxel 10\nframes 2\nquit\n");
            Assert.True(full.exit == 0, full.stderr);
            Assert.Contains("kept in place", full.stderr);
            Assert.Contains(Texts(Path.Combine(work, "full.json")), t => t == SaveRecovery.ReadOnlyMessage);
            // The voxel leave could not be saved: the screen stayed and said so; the second back left without saving.
            Assert.Contains(Texts(Path.Combine(work, "voxel.json")), t => t == VoxelProject.GameManager.ProgressNotSaved);
            Assert.Equal(storeBytes, File.ReadAllBytes(Path.Combine(data, "settings.db")));
            // The store must not have been set aside as damaged merely because it could not be
            // written.
            Assert.Empty(Directory.GetFiles(data, "settings.db.damaged-*"));

            // Space back: every work with its progress.
            File.Delete(filler);
            var freed = Run(work, data, "frames 10\nclick-object Menu/Canvas/modes/MyWork\nframes 20\ndump mywork.json\nquit\n");
            Assert.True(freed.exit == 0, freed.stderr);
            SqliteConnection.ClearAllPools();
            using (var s = new SqliteSettingsStore(Path.Combine(data, "settings.db")))
            {
                // A store recreated from nothing would also open without error, so this is checked
                // along with the values.
                Assert.False(s.wasReset);
                Assert.Equal(p3, s.GetFloat("P0-3"));
                Assert.Equal(v0, s.GetFloat("V0-0"));
                Assert.Equal(record, s.GetString("S0-0"));
                Assert.Equal(progress, s.GetString(StoreLayout.Progress));
                Assert.Equal(1, s.GetInt(StoreLayout.IsLearning));
            }
            SqliteConnection.ClearAllPools();
            using var dump = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(work, "mywork.json")));
            // Counts the direct children of the first row: "Menu/Canvas/gridArea/scroller/Row 0/x"
            // has five slashes, while anything inside a cell has more. One active cell is expected
            // for each of the two works.
            var cells = dump.RootElement.EnumerateArray().Count(o =>
                o.GetProperty("path").GetString()!.StartsWith("Menu/Canvas/gridArea/scroller/Row 0/", StringComparison.Ordinal) &&
                o.GetProperty("path").GetString()!.Count(ch => ch == '/') == 5 && o.GetProperty("activeInHierarchy").GetBoolean());
            Assert.Equal(2, cells);
        }
        finally
        {
            // The order matters: an open handle in the pool would keep the mount busy, and the
            // folder can only be deleted once it is no longer a mount point.
            SqliteConnection.ClearAllPools();
            Sh("umount", data);
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The first copy runs in the background while the second is run to its end, so what the first
    /// shows and logs can be checked after both have exited.
    /// </summary>
    [Fact]
    public async Task Two_copies_started_at_once_the_second_says_so_and_exits_0_and_the_first_comes_forward()
    {
        var work = Directory.CreateTempSubdirectory("huecube-two-").FullName;
        var data = Path.Combine(work, "data");
        try
        {
            // The first looks at its screen every second for ten seconds; the toast shows for three.
            var looks = string.Concat(Enumerable.Range(0, 10).Select(i => $"seconds 1\ndump first{i}.json\n"));
            using var first = Process.Start(Start(work, data, looks + "quit\n"))!;
            var firstErr = first.StandardError.ReadToEndAsync();
            _ = first.StandardOutput.ReadToEndAsync();
            // Both at once: the second as soon as the first has its lock.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (!File.Exists(Path.Combine(data, InstanceLock.FileName)) && DateTime.UtcNow < deadline) Thread.Sleep(20);
            // With no script to quit it, the second copy must exit on its own; if it opened as a
            // normal game, the run would time out and give -1.
            var second = Run(work, data, "");
            Assert.Equal(0, second.exit);
            Assert.Contains("already running", second.stderr);
            Assert.True(first.WaitForExit(60_000));
            first.WaitForExit();
            Assert.Equal(0, first.ExitCode);
            Assert.Contains("another start asked for this window", await firstErr);
            // One dump with the toast is enough: with looks about a second apart and a toast of
            // three seconds, at least one should catch it.
            Assert.Contains(Enumerable.Range(0, 10).SelectMany(i => Texts(Path.Combine(work, $"first{i}.json"))), t => t.EndsWith("is already running.", StringComparison.Ordinal));
            // The request to come forward must not outlive the first copy, which has exited by
            // now.
            Assert.False(File.Exists(Path.Combine(data, InstanceLock.RaiseFileName)));
            // Once the first is gone, a start runs as usual.
            var later = Run(work, data, "frames 5\nquit\n");
            Assert.True(later.exit == 0, later.stderr);
            Assert.DoesNotContain("already running", later.stderr);
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Puts something in place of the analytics file that the game must refuse to append to: a
    /// folder, or a symbolic link to a file outside the data folder.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("link-out")]
    public void A_failing_analytics_file_changes_neither_the_exit_nor_the_stores_close(string kind)
    {
        var work = Directory.CreateTempSubdirectory("huecube-sink-").FullName;
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        var outside = Path.Combine(work, "elsewhere.jsonl");
        try
        {
            var sink = Path.Combine(data, "analytics.jsonl");
            if (kind == "folder") Directory.CreateDirectory(sink);
            else
            {
                File.WriteAllText(outside, "theirs\n");
                File.CreateSymbolicLink(sink, outside);
            }
            // No first-visit tutorial: the one Escape leaves the picture.
            using (var s = new SqliteSettingsStore(Path.Combine(data, "settings.db"))) s.SetInt(StoreLayout.IsLearning, 1);
            // Opening a picture sends events.
            var r = Run(work, data, "frames 5\nopen picture 0 3\nwait-scene Main\nframes 5\nkey ESCAPE\nwait-scene !Main 5\nframes 2\nquit\n");
            Assert.True(r.exit == 0, r.stderr);
            Assert.Contains("analytics: could not append", r.stderr);
            // The store was closed: its log was checkpointed and removed.
            Assert.False(File.Exists(Path.Combine(data, "settings.db-wal")), "the settings store was not closed");
            // The link was not followed: the file it points to holds only its own line.
            if (kind == "link-out") Assert.Equal("theirs\n", File.ReadAllText(outside));
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Opening a FIFO to read normally blocks until something opens it to write, and nothing here
    /// does. A game that opened one that way would hang, which shows as exit code -1 after the
    /// timeout.
    /// </summary>
    [Fact]
    public void Fifos_where_the_games_files_should_be_never_freeze_the_start_or_an_opening()
    {
        if (!OperatingSystem.IsLinux()) return;
        var work = Directory.CreateTempSubdirectory("huecube-fifo-").FullName;
        var data = Path.Combine(work, "data");
        try
        {
            // A plain first run lets the game set up its data folder before some of its paths are
            // replaced.
            var first = Run(work, data, "frames 5\nquit\n");
            Assert.True(first.exit == 0, first.stderr);
            using (var s = new SqliteSettingsStore(Path.Combine(data, "settings.db"))) s.SetInt(StoreLayout.IsLearning, 1);
            foreach (var relative in new[] { "List/0/0.saving", "List/0/Voxel/3.saving", "startup-pictures.txt", "List/0/1c.png", "Json File/0/2.json" })
            {
                var path = Path.Combine(data, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // `mkfifo` fails on a path that already exists, so a file left by the first run
                // has to go first.
                if (File.Exists(path)) File.Delete(path);
                Assert.True(Sh("mkfifo", path), relative);
            }
            var r = Run(work, data, "frames 10\nopen picture 0 1\nwait-scene Main 20\nframes 5\nkey ESCAPE\nwait-scene !Main 10\nopen voxel 0 2\nwait-scene Voxel 20\nseconds 1\nexpect Voxel/Canvas/topIcons/back active true\nquit\n");
            Assert.True(r.exit == 0, $"exit {r.exit}: {r.stderr}");
            Assert.Contains("not a regular file", r.stderr);
        }
        finally { try { Directory.Delete(work, true); } catch (IOException) { } }
    }
}
