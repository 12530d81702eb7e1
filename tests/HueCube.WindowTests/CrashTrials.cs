using System.Diagnostics;
using System.Security.Cryptography;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game.State;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>
/// Crash trials: open a picture, paint (the bucket fills a colour), leave, and kill the process with SIGKILL, either
/// at the k-th moment data reaches the disk (HUECUBE_SYNC_POINTS makes the game name and pause at each one) or at a
/// random moment of the save. The next start must open the work, and every work must be whole: its colour layer,
/// combined picture, "P" and My Work entry agree, no temporary file or save note is left, other works are untouched.
/// HUECUBE_CRASH_TRIALS sets the number of trials (a few in the normal run, 200 with scripts/crash-trials.sh),
/// HUECUBE_CRASH_SEED the seed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CrashTrials(GameProcess game)
{
    const int Pictures = 4;

    static int Env(string name, int fallback) => int.TryParse(Environment.GetEnvironmentVariable(name), out var n) && n > 0 ? n : fallback;

    static Texture2D Content(string relative) =>
        Texture2D.FromPng(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", relative + ".png")))!;

    [Fact]
    public void Killing_the_game_at_any_moment_of_a_leave_keeps_every_work_whole()
    {
        int trials = Env("HUECUBE_CRASH_TRIALS", 4);
        int seed = Env("HUECUBE_CRASH_SEED", Environment.TickCount & 0x7fffffff);
        var random = new Random(seed);
        var work = Directory.CreateTempSubdirectory("huecube-crash-").FullName;
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        using (var s = new SqliteSettingsStore(Path.Combine(data, "settings.db"))) s.SetInt(StoreLayout.IsLearning, 1);
        SqliteConnection.ClearAllPools();

        var known = new Dictionary<int, (string? hash, float percent)>();
        int killed = 0, atSyncPoint = 0;
        for (int trial = 0; trial < trials; trial++)
        {
            int p = random.Next(Pictures);
            bool bySync = trial % 2 == 0;
            int k = random.Next(1, 8);
            int delayMs = random.Next(0, 21);
            var why = $"seed {seed}, trial {trial}, picture {p}, " + (bySync ? $"kill at sync point {k}" : $"kill {delayMs} ms into the save");
            var paint = string.Join('\n', "wait-scene Main", "frames 3", "key B", "frames 2", "key B", "frames 2", "key ESCAPE", "wait-scene !Main 5", "frames 2", "quit");
            bool wasKilled = RunAndKill(work, data, paint, p, bySync ? k : -1, delayMs, why);
            if (wasKilled) { killed++; if (bySync) atSyncPoint++; }

            // The next start opens the work; then every work on disk is checked.
            var open = RunToEnd(work, data, "wait-scene Main\nframes 3\nquit\n", p);
            Assert.True(open.exit == 0, $"{why}: the next start failed\n{open.stderr}");
            Check(data, p, known, why);
        }
        Console.WriteLine($"crash trials: {trials} run, {killed} killed ({atSyncPoint} at sync points), seed {seed}");
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    ProcessStartInfo Start(string work, string data, string script, int p, string syncPoints)
    {
        var scriptPath = Path.Combine(work, "trial.script");
        File.WriteAllText(scriptPath, script);
        var psi = new ProcessStartInfo(game.executable)
        {
            WorkingDirectory = work, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = game.display;
        psi.Environment["HOME"] = work;
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment[SyncPoints.Variable] = syncPoints;
        foreach (var a in new[] { "--data-dir", data, "--window", "720x1280", "--script", scriptPath, "--open", "picture", "0", p.ToString() })
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs the paint-and-leave script and kills it at sync point k (k > 0) or delay ms after the first one.</summary>
    bool RunAndKill(string work, string data, string script, int p, int k, int delayMs, string why)
    {
        // At a sync point the game waits 25 ms for the kill; for random moments it waits 2 ms at each, so the
        // save spans about 15 ms and a delay of 0 to 20 ms lands anywhere in it (or just after).
        using var proc = Process.Start(Start(work, data, script, p, k > 0 ? "25" : "2"))!;
        proc.StandardOutput.ReadToEndAsync();
        int seen = 0;
        bool killed = false;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Sync points during the start-up's own writes count too: a kill there is a moment like any other.
        string? line;
        while ((line = proc.StandardError.ReadLine()) != null)
        {
            if (!line.StartsWith("sync-point: ", StringComparison.Ordinal)) continue;
            seen++;
            if (k > 0 ? seen == k : seen == 1)
            {
                if (k <= 0) Thread.Sleep(delayMs);
                try { proc.Kill(); killed = true; } catch (InvalidOperationException) { }
                break;
            }
            if (DateTime.UtcNow > deadline) break;
        }
        if (!proc.WaitForExit(30_000)) { proc.Kill(); Assert.Fail($"{why}: the game did not end"); }
        if (!killed) Assert.True(proc.ExitCode == 0, $"{why}: exit {proc.ExitCode}");
        return killed;
    }

    (int exit, string stderr) RunToEnd(string work, string data, string script, int p)
    {
        using var proc = Process.Start(Start(work, data, script, p, ""))!;
        var err = proc.StandardError.ReadToEndAsync();
        proc.StandardOutput.ReadToEndAsync();
        if (!proc.WaitForExit(60_000)) { proc.Kill(); return (-1, "timed out"); }
        proc.WaitForExit();
        return (proc.ExitCode, err.Result);
    }

    static void Check(string data, int trialPicture, Dictionary<int, (string? hash, float percent)> known, string why)
    {
        var leftovers = Directory.GetFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => AtomicFile.IsTemporary(Path.GetFileName(f)) || f.EndsWith(SaveJournal.Suffix)).ToList();
        Assert.True(leftovers.Count == 0, $"{why}: left behind {string.Join(", ", leftovers)}");
        SqliteConnection.ClearAllPools();
        using var store = new SqliteSettingsStore(Path.Combine(data, "settings.db"));
        Assert.False(store.wasReset, why);
        var list = WorkEntry.ParseList(store.GetString(StoreLayout.Progress));
        for (int p = 0; p < Pictures; p++)
        {
            var layerPath = StoreLayout.ColorLayerFile(data, 0, p);
            string? hash = null;
            float percent = 0;
            if (File.Exists(layerPath))
            {
                var bytes = File.ReadAllBytes(layerPath);
                hash = Convert.ToHexString(SHA256.HashData(bytes));
                var bitmap = Content($"List/0/Color/{p}");
                var layer = PictureProgress.DecodeLayer(bytes, bitmap.width, bitmap.height, out var bad);
                Assert.True(layer != null, $"{why}: layer of {p} unreadable: {bad}");
                percent = PictureProgress.Percent(bitmap, layer!);
                Assert.True(store.GetFloat(StoreLayout.PictureProgressKey(0, p), -1f) == percent,
                    $"{why}: picture {p} stores {store.GetFloat(StoreLayout.PictureProgressKey(0, p), -1f)} but its layer says {percent}");
                var grey = File.Exists(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", "List", "0", "Grey", p + ".png"))
                    ? Content($"List/0/Grey/{p}") : Content($"List/0/Grey/{p}n");
                var combined = Texture2D.FromPng(File.ReadAllBytes(StoreLayout.CombinedPictureFile(data, 0, p)))!;
                Assert.True(PictureProgress.Combine(layer!, grey).rawPixels.SequenceEqual(combined.rawPixels), $"{why}: combined picture of {p} is stale");
                Assert.True(list.Contains(StoreLayout.PictureEntry(0, p)), $"{why}: picture {p} is missing from My Work");
            }
            else
            {
                Assert.False(File.Exists(StoreLayout.CombinedPictureFile(data, 0, p)), $"{why}: picture {p} has a thumbnail but no layer");
                Assert.False(list.Contains(StoreLayout.PictureEntry(0, p)), $"{why}: picture {p} is listed without a layer");
            }
            if (known.TryGetValue(p, out var before))
            {
                if (p != trialPicture) Assert.True(before.hash == hash, $"{why}: picture {p} changed though it was not opened");
                else Assert.True(hash == before.hash ? percent == before.percent : percent >= before.percent, $"{why}: picture {p} went back");
            }
            known[p] = (hash, percent);
        }
    }
}
