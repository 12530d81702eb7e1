using System.Diagnostics;
using System.Security.Cryptography;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game.State;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>
/// Crash trials: each trial is one unit of the game's saving, killed with SIGKILL either at the k-th moment data
/// reaches the disk (HUECUBE_SYNC_POINTS makes the game name and pause at each one) or at a random moment of it. The
/// units take turns: a picture painted and left, a voxel model coloured and left, the newest work of My Work
/// restarted (and painted again) or deleted, and a picture or model painted and then closed with the window's close
/// request. Every paint step changes the data (the bucket fills one to three
/// colours not yet done; a finished work is restarted or deleted instead). The next start must open the work, and every
/// work must be whole: a picture's colour layer, combined picture, "P" and My Work entry agree; a model's picture, kept
/// record, "S", "V" and entry agree; no temporary file or note is left; works the trial did not touch are unchanged.
/// HUECUBE_CRASH_TRIALS sets the number of trials (eight in the normal run, 200 with scripts/crash-trials.sh),
/// HUECUBE_CRASH_SEED the seed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CrashTrials(GameProcess game)
{
    const int Pictures = 4, Models = 2;
    // The newest work's cell in My Work, in the 720x1280 window (the grid's rows are recycled, so its path is not unique).
    const string MyWorkCell = "128 670", Resume = "Menu/Canvas/resumePanelBack/resumePanel";

    static int Env(string name, int fallback) => int.TryParse(Environment.GetEnvironmentVariable(name), out var n) && n > 0 ? n : fallback;

    static Texture2D Content(string relative) =>
        Texture2D.FromPng(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", relative + ".png")))!;

    enum Unit { Picture, Voxel, Restart, Delete, Close }

    /// <summary>What a work is after a trial: its files' hash and percentage (null hash: no saved work).</summary>
    readonly record struct State(string? hash, float percent);

    static string PictureId(int p) => StoreLayout.PictureEntry(0, p);
    static string ModelId(int m) => StoreLayout.VoxelEntry(0, m);

    [Fact]
    public void Killing_the_game_at_any_moment_of_a_save_delete_or_restart_keeps_every_work_whole()
    {
        int trials = Env("HUECUBE_CRASH_TRIALS", 8);
        int seed = Env("HUECUBE_CRASH_SEED", Environment.TickCount & 0x7fffffff);
        var random = new Random(seed);
        var work = Directory.CreateTempSubdirectory("huecube-crash-").FullName;
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        using (var s = new SqliteSettingsStore(Path.Combine(data, "settings.db"))) s.SetInt(StoreLayout.IsLearning, 1);
        SqliteConnection.ClearAllPools();

        var known = new Dictionary<string, State>();
        var counts = new Dictionary<Unit, int>();
        int killed = 0, atSyncPoint = 0;
        for (int trial = 0; trial < trials; trial++)
        {
            var list = StoredList(data);
            var unit = (Unit)(trial % 5);
            // The close request takes turns between a picture and a model.
            bool closeModel = unit == Unit.Close && trial / 5 % 2 == 1;
            string target;
            if (unit is Unit.Restart or Unit.Delete && list.Count == 0)
            {
                // Nothing to restart or delete yet (the earlier trials were all cut short early): save a work first.
                var id = Unfinished(known, Enumerable.Range(0, Pictures).Select(PictureId), random);
                var seeded = RunToEnd(work, data, PaintPicture(random), new[] { "--open", "picture", "0", id[(id.IndexOf('-') + 1)..] });
                Assert.True(seeded.exit == 0, $"seed {seed}, trial {trial}: the work to {unit} could not be saved\n{seeded.stderr}");
                Check(data, id, known, $"seed {seed}, trial {trial}, saving {id} to {unit} it");
                list = StoredList(data);
            }
            if (unit == Unit.Picture) target = Unfinished(known, Enumerable.Range(0, Pictures).Select(PictureId), random);
            else if (unit == Unit.Voxel || closeModel) target = Unfinished(known, Enumerable.Range(0, Models).Select(ModelId), random);
            else if (unit == Unit.Close) target = Unfinished(known, Enumerable.Range(0, Pictures).Select(PictureId), random);
            else target = list[^1];
            if (target.Length == 0)
            {
                // Everything of that kind is finished: restart the newest work instead, which paints it again.
                unit = Unit.Restart;
                target = list[^1];
            }
            counts[unit] = counts.GetValueOrDefault(unit) + 1;
            bool voxel = target.StartsWith('V');
            int n = int.Parse(target[(target.IndexOf('-') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            bool bySync = trial % 2 == 0;
            int k = random.Next(1, 13);
            int delayMs = random.Next(0, 21);
            var why = $"seed {seed}, trial {trial}, {unit} of {target}, " + (bySync ? $"kill at sync point {k}" : $"kill {delayMs} ms into it");

            var (script, args) = unit switch
            {
                Unit.Picture => (PaintPicture(random), new[] { "--open", "picture", "0", n.ToString() }),
                Unit.Voxel => (ColourModel(), new[] { "--open", "voxel", "0", n.ToString() }),
                Unit.Close when voxel => (ColourModel(close: true), new[] { "--open", "voxel", "0", n.ToString() }),
                Unit.Close => (PaintPicture(random, close: true), new[] { "--open", "picture", "0", n.ToString() }),
                _ => (FromMyWork(unit, voxel, random), Array.Empty<string>()),
            };
            bool wasKilled = RunAndKill(work, data, script, args, bySync ? k : -1, delayMs, why);
            if (wasKilled) { killed++; if (bySync) atSyncPoint++; }

            // The next start opens the work (or, after a delete, the menu); then every work on disk is checked.
            var open = unit == Unit.Delete
                ? RunToEnd(work, data, "frames 5\nquit\n", Array.Empty<string>())
                : voxel
                    ? RunToEnd(work, data, "wait-scene Voxel\nframes 3\nquit\n", new[] { "--open", "voxel", "0", n.ToString() })
                    : RunToEnd(work, data, "wait-scene Main\nframes 3\nquit\n", new[] { "--open", "picture", "0", n.ToString() });
            Assert.True(open.exit == 0, $"{why}: the next start failed\n{open.stderr}");
            var before = known.GetValueOrDefault(target);
            Check(data, target, known, why);
            var after = known.GetValueOrDefault(target);
            if (!wasKilled)
            {
                // A unit that ran to its end did what it was for.
                switch (unit)
                {
                    case Unit.Delete: Assert.True(after.hash == null, $"{why}: the deleted work is still there"); break;
                    case Unit.Restart: Assert.True(after.hash != null && after.percent > 0, $"{why}: the restarted work was not painted afresh"); break;
                    default: Assert.True(after.hash != null && after.hash != before.hash && after.percent > before.percent, $"{why}: the paint step changed nothing"); break;
                }
            }
        }
        // Even the short budget of the normal run reaches every unit.
        if (trials >= Enum.GetValues<Unit>().Length) Assert.All(Enum.GetValues<Unit>(), u => Assert.True(counts.GetValueOrDefault(u) > 0, $"seed {seed}: no {u} trial ran"));
        Console.WriteLine($"crash trials: {trials} run, {killed} killed ({atSyncPoint} at sync points), " +
                          string.Join(", ", counts.Select(c => $"{c.Value} {c.Key}")) + $", seed {seed}");
        try { Directory.Delete(work, true); } catch (IOException) { }
    }

    /// <summary>One of the works not finished yet, at random; "" when all are.</summary>
    static string Unfinished(Dictionary<string, State> known, IEnumerable<string> ids, Random random)
    {
        var open = ids.Where(id => known.GetValueOrDefault(id).percent < 100f).ToList();
        return open.Count == 0 ? "" : open[random.Next(open.Count)];
    }

    static List<string> StoredList(string data)
    {
        SqliteConnection.ClearAllPools();
        using var store = new SqliteSettingsStore(Path.Combine(data, "settings.db"));
        var list = WorkEntry.ParseList(store.GetString(StoreLayout.Progress));
        SqliteConnection.ClearAllPools();
        return list;
    }

    /// <summary>The bucket fills one to three colours not done yet (the screen selects the next one after each).</summary>
    static string PaintPicture(Random random, bool close = false)
    {
        var lines = new List<string> { "wait-scene Main", "frames 3" };
        for (int i = random.Next(1, 4); i > 0; i--) lines.AddRange(new[] { "key B", "frames 2" });
        lines.Add("rss");
        lines.AddRange(close ? new[] { "close-window" } : new[] { "key ESCAPE", "wait-scene !Main 5", "frames 2", "quit" });
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>The bucket colours the selected colour's cubes for a moment; then back, or the window closed.</summary>
    static string ColourModel(bool close = false) =>
        string.Join('\n', new[] { "wait-scene Voxel 10", "seconds 1", "key B", "seconds 0.6", "rss" }
            .Concat(close ? new[] { "close-window" } : new[] { "key ESCAPE", "wait-scene !Voxel 10", "frames 2", "quit" })) + "\n";

    /// <summary>My Work, the newest work's resume panel, then Delete; or Restart and a paint step on the fresh work.</summary>
    static string FromMyWork(Unit unit, bool voxel, Random random)
    {
        var lines = new List<string>
        {
            "frames 5", "click-object Menu/Canvas/modes/MyWork", "seconds 1", $"click {MyWorkCell}", "seconds 0.6", $"expect {Resume} active true",
            "rss", $"click-object {Resume}/{(unit == Unit.Delete ? "deleteImage" : "restartColoring")}",
        };
        if (unit == Unit.Delete) lines.AddRange(new[] { "seconds 0.5", "quit" });
        else if (voxel) lines.Add(ColourModel().TrimEnd('\n'));
        else lines.Add(PaintPicture(random).TrimEnd('\n'));
        return string.Join('\n', lines) + "\n";
    }

    ProcessStartInfo Start(string work, string data, string script, string[] args, string syncPoints)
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
        foreach (var a in new[] { "--data-dir", data, "--window", "720x1280", "--script", scriptPath }.Concat(args))
            psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs the paint-and-leave script and kills it at sync point k (k > 0) or delay ms after the first one.</summary>
    bool RunAndKill(string work, string data, string script, string[] args, int k, int delayMs, string why)
    {
        // At a sync point the game waits 25 ms for the kill; for random moments it waits 2 ms at each, so the
        // save spans about 15 ms and a delay of 0 to 20 ms lands anywhere in it (or just after).
        using var proc = Process.Start(Start(work, data, script, args, k > 0 ? "25" : "2"))!;
        // The script prints a line ("rss") just before it sets the unit off; moments are counted from there, so the
        // start-up's own writes before it do not take the kills.
        bool armed = false;
        _ = Task.Run(() =>
        {
            string? o;
            while ((o = proc.StandardOutput.ReadLine()) != null)
                if (o.StartsWith("rss ", StringComparison.Ordinal)) Volatile.Write(ref armed, true);
        });
        int seen = 0;
        bool killed = false;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        string? line;
        while ((line = proc.StandardError.ReadLine()) != null)
        {
            if (!line.StartsWith("sync-point: ", StringComparison.Ordinal) || !Volatile.Read(ref armed)) continue;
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

    (int exit, string stderr) RunToEnd(string work, string data, string script, string[] args)
    {
        using var proc = Process.Start(Start(work, data, script, args, ""))!;
        var err = proc.StandardError.ReadToEndAsync();
        proc.StandardOutput.ReadToEndAsync();
        if (!proc.WaitForExit(60_000)) { proc.Kill(); return (-1, "timed out"); }
        proc.WaitForExit();
        return (proc.ExitCode, err.Result);
    }

    static void Check(string data, string trialWork, Dictionary<string, State> known, string why)
    {
        var leftovers = Directory.GetFiles(data, "*", SearchOption.AllDirectories)
            .Where(f => AtomicFile.IsTemporary(Path.GetFileName(f)) || f.EndsWith(SaveJournal.Suffix) || f.EndsWith(WorkErase.Suffix)).ToList();
        Assert.True(leftovers.Count == 0, $"{why}: left behind {string.Join(", ", leftovers)}");
        SqliteConnection.ClearAllPools();
        using var store = new SqliteSettingsStore(Path.Combine(data, "settings.db"));
        Assert.False(store.wasReset, why);
        var list = WorkEntry.ParseList(store.GetString(StoreLayout.Progress));
        var now = new Dictionary<string, State>();
        for (int p = 0; p < Pictures; p++) now[PictureId(p)] = CheckPicture(data, store, list, p, why);
        for (int m = 0; m < Models; m++) now[ModelId(m)] = CheckModel(data, store, list, m, why);
        foreach (var (id, state) in now)
        {
            if (known.TryGetValue(id, out var before) && id != trialWork)
                Assert.True(before.hash == state.hash, $"{why}: {id} changed though the trial did not touch it");
            known[id] = state;
        }
        SqliteConnection.ClearAllPools();
    }

    static State CheckPicture(string data, SqliteSettingsStore store, List<string> list, int p, string why)
    {
        var layerPath = StoreLayout.ColorLayerFile(data, 0, p);
        if (!File.Exists(layerPath))
        {
            Assert.False(File.Exists(StoreLayout.CombinedPictureFile(data, 0, p)), $"{why}: picture {p} has a thumbnail but no layer");
            Assert.False(list.Contains(PictureId(p)), $"{why}: picture {p} is listed without a layer");
            Assert.False(store.HasKey(StoreLayout.PictureProgressKey(0, p)), $"{why}: picture {p} has a percentage but no layer");
            return default;
        }
        var bytes = File.ReadAllBytes(layerPath);
        var bitmap = Content($"List/0/Color/{p}");
        var layer = PictureProgress.DecodeLayer(bytes, bitmap.width, bitmap.height, out var bad);
        Assert.True(layer != null, $"{why}: layer of {p} unreadable: {bad}");
        float percent = PictureProgress.Percent(bitmap, layer!);
        Assert.True(store.GetFloat(StoreLayout.PictureProgressKey(0, p), -1f) == percent,
            $"{why}: picture {p} stores {store.GetFloat(StoreLayout.PictureProgressKey(0, p), -1f)} but its layer says {percent}");
        var grey = File.Exists(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", "List", "0", "Grey", p + ".png"))
            ? Content($"List/0/Grey/{p}") : Content($"List/0/Grey/{p}n");
        var combined = Texture2D.FromPng(File.ReadAllBytes(StoreLayout.CombinedPictureFile(data, 0, p)))!;
        Assert.True(PictureProgress.Combine(layer!, grey).rawPixels.SequenceEqual(combined.rawPixels), $"{why}: combined picture of {p} is stale");
        Assert.True(list.Contains(PictureId(p)), $"{why}: picture {p} is missing from My Work");
        return new State(Convert.ToHexString(SHA256.HashData(bytes)), percent);
    }

    static State CheckModel(string data, SqliteSettingsStore store, List<string> list, int m, string why)
    {
        var picturePath = StoreLayout.VoxelPictureFile(data, 0, m);
        var keptPath = VoxelSaveNote.KeptPathFor(data, 0, m);
        if (!File.Exists(picturePath))
        {
            Assert.False(File.Exists(keptPath), $"{why}: model {m} has a kept record but no picture");
            Assert.False(store.HasKey(StoreLayout.VoxelRecordKey(0, m)) || store.HasKey(StoreLayout.VoxelProgressKey(0, m)), $"{why}: model {m} has settings but no picture");
            Assert.False(list.Contains(ModelId(m)), $"{why}: model {m} is listed without a picture");
            return default;
        }
        var picture = File.ReadAllBytes(picturePath);
        Assert.True(File.Exists(keptPath), $"{why}: model {m} has a picture but no kept record");
        Assert.True(VoxelSaveNote.TryParse(File.ReadAllText(keptPath), out var kept), $"{why}: the kept record of model {m} is unreadable");
        Assert.True(kept.pictureHash == SaveJournal.Hash(picture), $"{why}: the kept record of model {m} is not that of its picture");
        Assert.True(store.GetString(StoreLayout.VoxelRecordKey(0, m), "") == kept.record, $"{why}: model {m}'s \"S\" is not its kept record");
        Assert.True(store.GetFloat(StoreLayout.VoxelProgressKey(0, m), -1f) == kept.percent, $"{why}: model {m}'s \"V\" is not its kept percentage");
        Assert.True(list.Contains(ModelId(m)) == kept.percent > 0, $"{why}: model {m} at {kept.percent} % is {(list.Contains(ModelId(m)) ? "" : "not ")}in My Work");
        return new State(kept.pictureHash + kept.record, kept.percent);
    }
}
