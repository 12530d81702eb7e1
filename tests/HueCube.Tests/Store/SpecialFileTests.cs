/*
 * Puts named pipes, folders and symbolic links where the game expects plain files, then checks
 * that reads, start-up recovery, opening a model and analytics finish in time and leave files
 * outside the data folder alone. xUnit builds a new instance for each test case, so each gets its
 * own outside folder and its own list of log lines. The constructor routes the shared log sink
 * into that list and Dispose takes it out again. Steps that could hang on a pipe mostly run
 * through WithinSeconds, and tests that need a finished save go through LeaveAndWait first.
 */
using System.Diagnostics;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.State;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.Store;

/// <summary>
/// FIFOs and links where the game's files should be: every read takes a plain file only, opened without blocking; every
/// write stays in the data folder; start-up recovery goes folder by folder; a failing analytics sink costs nothing.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    readonly string outside = Directory.CreateTempSubdirectory("huecube-outside-").FullName;
    /// <summary>
    /// Locked on itself when the sink adds to it, because lines can also arrive from worker threads
    /// such as those started by WithinSeconds.
    /// </summary>
    readonly List<(LogLevel level, string message)> log = new();

    public SpecialFileTests()
    {
        // The sink is static, so it outlives this instance unless Dispose clears it; later tests
        // would otherwise log into a finished test's list.
        Log.Sink = (l, m) => { lock (log) log.Add((l, m)); };
    }

    public void Dispose()
    {
        Log.Sink = null;
        // A leftover temporary folder must not turn a passed test into a failed one, so an I/O
        // error here is swallowed.
        try { Directory.Delete(outside, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opening a pipe for reading normally waits until some process opens it for writing, and none
    /// does here, so a careless read would hang. mkfifo neither creates parent folders nor replaces
    /// an existing entry: the parent is made first, and a path already taken fails the exit code
    /// check.
    /// </summary>
    static void MakeFifo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var psi = new ProcessStartInfo("mkfifo") { ArgumentList = { path } };
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Runs <paramref name="action"/> and fails, instead of hanging, when it blocks.</summary>
    static async Task WithinSeconds(int seconds, Action action) =>
        await Task.Run(action).WaitAsync(TimeSpan.FromSeconds(seconds));

    [Fact]
    public async Task A_fifo_in_the_data_folder_is_skipped_with_one_log_line_and_never_blocks_a_read()
    {
        // On other systems the test returns here and counts as passed without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var w = new TestWorld();
        var fs = w.platform.files;
        var fifo = Path.Combine(w.dataFolder, "List", "0", "1c.png");
        MakeFifo(fifo);
        // The time limit only ends the waiting: a blocked read would stay on its worker thread
        // while the test fails with a timeout. Assertions that fail inside the action come out
        // through the await.
        await WithinSeconds(10, () =>
        {
            Assert.False(fs.FileExists(fifo));
            Assert.Throws<NotARegularFileException>(() => fs.ReadAllBytes(fifo));
            Assert.Throws<NotARegularFileException>(() => fs.ReadAllBytesAtMost(fifo, 1000));
            Assert.Throws<NotARegularFileException>(() => fs.ReadAllText(fifo));
        });
        // Four calls met the pipe above, yet exactly one line may name it.
        lock (log) Assert.Single(log, l => l.message.Contains(fifo) && l.message.Contains("not a regular file"));
        // A save over it replaces it with a plain file.
        fs.WriteAllBytes(fifo, new byte[] { 1, 2 });
        Assert.Equal(new byte[] { 1, 2 }, fs.ReadAllBytes(fifo));
    }

    [Theory]
    [InlineData("List/0/1.saving")]
    [InlineData("List/0/Voxel/3.saving")]
    [InlineData("List/0/1c.png")]
    [InlineData("List/0/2.erasing")]
    [InlineData("List/0/Voxel/3.record")]
    public async Task Start_up_recovery_skips_a_fifo_and_repairs_the_rest(string relative)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var pw = new PixelArtWorld();
        // One row of two cells: red at x = 0, blue at x = 1. The tap on (0, 0) below therefore
        // colours one cell and leaves the picture unfinished.
        pw.content.AddPicture(1, 4, new[] { "rb" }, new Dictionary<char, Color> { ['r'] = new(1, 0, 0), ['b'] = new(0, 0, 1) });
        pw.w.Frames();
        // A sound work in another category, missing from an emptied store.
        pw.Open(1, 4);
        pw.TapCell(0, 0);
        LeaveAndWait(pw);
        // Must follow LeaveAndWait, or the save still running on its worker could put entries
        // back. With the settings empty, only the files on disk can tell recovery about 1-4.
        pw.w.settings.values.Clear();
        Directory.CreateDirectory(Path.Combine(pw.w.dataFolder, "List/0/Voxel"));
        if (relative.EndsWith(".record")) File.WriteAllBytes(Path.Combine(pw.w.dataFolder, "List/0/Voxel/3.png"), Texture2DPng());
        MakeFifo(Path.Combine(pw.w.dataFolder, relative));
        SaveRecovery.Report? report = null;
        await WithinSeconds(20, () => report = SaveRecovery.Run(pw.w.platform, pw.w.runtime.resources));
        // Stays at 1 in the record case too, where a real 3.png lies beside the pipe.
        Assert.Equal(1, report!.worksFound);
        Assert.Equal("1-4", pw.w.settings.GetString(StoreLayout.Progress));
        Assert.DoesNotContain(log, l => l.message.Contains("stopped early"));
    }

    static byte[] Texture2DPng()
    {
        var t = new Texture2D(2, 2);
        t.Fill(new Color(1, 0, 0, 1));
        return t.EncodeToPNGRgb();
    }

    [Fact]
    public async Task A_fifo_for_the_start_up_list_or_a_model_file_never_freezes_the_start_or_the_opening()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var v = new HueCube.Tests.Voxel.VoxelWorld();
        var data = v.w.dataFolder;
        MakeFifo(Path.Combine(data, HueCube.Desktop.Backend.StartupPictures.FileName));
        MakeFifo(v.WorkingCopy(0, 0));
        string[]? listed = null;
        await WithinSeconds(10, () => listed = HueCube.Desktop.Backend.StartupPictures.Read(data));
        Assert.Empty(listed!);
        // The model's working copy is taken for missing and put back from the shipped copy.
        var gm = v.Open(0, 0);
        Assert.True(gm.isLoaded);
        Assert.Null(new FileInfo(v.WorkingCopy(0, 0)).LinkTarget);
        // A pipe has no link target either, but its length is 0, so this check is the one that
        // shows a real file took its place.
        Assert.True(new FileInfo(v.WorkingCopy(0, 0)).Length > 0);
    }

    [Fact]
    public void Recovery_goes_folder_by_folder_and_drops_a_note_whose_write_was_refused()
    {
        using var pw = new PixelArtWorld();
        var colours = new Dictionary<char, Color> { ['r'] = new(1, 0, 0), ['b'] = new(0, 0, 1) };
        pw.content.AddPicture(2, 1, new[] { "rb" }, colours);
        pw.content.AddPicture(3, 1, new[] { "rb" }, colours);
        pw.w.Frames();
        foreach (var c in new[] { 2, 3 })
        {
            pw.Open(c, 1);
            pw.TapCell(0, 0);
            LeaveAndWait(pw);
        }
        var data = pw.w.dataFolder;
        // Category 0's folder is a link out of the data folder: it cannot be listed.
        Directory.CreateDirectory(Path.Combine(data, "List"));
        Directory.CreateSymbolicLink(Path.Combine(data, "List", "0"), outside);
        // Category 2's save was cut short after its layer: its combined picture is a link out, so finishing it is refused.
        var layer = File.ReadAllBytes(StoreLayout.ColorLayerFile(data, 2, 1));
        // The hash comes from the layer now on disk, so note and layer agree.
        File.WriteAllBytes(SaveJournal.PathFor(data, 2, 1), new SaveJournal(SaveJournal.Hash(layer), 50f).ToBytes());
        // A link cannot be created over an existing file, so the saved picture has to go first.
        File.Delete(StoreLayout.CombinedPictureFile(data, 2, 1));
        File.WriteAllText(Path.Combine(outside, "victim.png"), "mine");
        File.CreateSymbolicLink(StoreLayout.CombinedPictureFile(data, 2, 1), Path.Combine(outside, "victim.png"));
        // Category 3's save was cut short too, and is fine.
        var layer3 = File.ReadAllBytes(StoreLayout.ColorLayerFile(data, 3, 1));
        File.WriteAllBytes(SaveJournal.PathFor(data, 3, 1), new SaveJournal(SaveJournal.Hash(layer3), 50f).ToBytes());
        // Emptied so that the 3-1 found afterwards can only have come from recovery.
        pw.w.settings.SetString(StoreLayout.Progress, "");

        var report = SaveRecovery.Run(pw.w.platform, pw.w.runtime.resources);
        Assert.DoesNotContain(log, l => l.message.Contains("stopped early"));
        // Two notes were waiting, 2-1 and 3-1; only the second could be finished, though both
        // notes must be gone.
        Assert.Equal(1, report.savesCompleted);
        Assert.Contains("3-1", WorkEntry.ParseList(pw.w.settings.GetString(StoreLayout.Progress)));
        Assert.False(File.Exists(SaveJournal.PathFor(data, 2, 1)));
        Assert.False(File.Exists(SaveJournal.PathFor(data, 3, 1)));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "victim.png")));
        // Not retried at the next start.
        SaveRecovery.Run(pw.w.platform, pw.w.runtime.resources);
        // The list holds the lines of both runs, so a second refusal would make two matches and
        // fail.
        lock (log) Assert.Single(log, l => l.message.Contains("List/2/1.saving") && l.message.Contains("refused"));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("link-out")]
    [InlineData("fifo")]
    public async Task A_failing_analytics_file_drops_events_logs_once_and_closes_quietly(string kind)
    {
        var data = Directory.CreateTempSubdirectory("huecube-analytics-").FullName;
        try
        {
            var path = Path.Combine(data, "analytics.jsonl");
            var target = Path.Combine(outside, "events.jsonl");
            switch (kind)
            {
                case "folder": Directory.CreateDirectory(path); break;
                case "link-out": File.WriteAllText(target, "theirs\n"); File.CreateSymbolicLink(path, target); break;
                default: if (!OperatingSystem.IsLinux()) return; MakeFifo(path); break;
            }
            await WithinSeconds(10, () =>
            {
                var sink = new JsonLinesAnalytics(path, dataRoot: RealPath.Resolve(data));
                sink.Initialize();
                sink.DesignEvent("one");
                // Leaves time for the first event to be tried on its own before the second
                // arrives; both are lost, but only one line may be logged.
                Thread.Sleep(100);
                sink.DesignEvent("two");
                sink.Dispose();
            });
            if (kind == "link-out") Assert.Equal("theirs\n", File.ReadAllText(target));
            lock (log) Assert.Single(log, l => l.message.StartsWith("analytics: could not append", StringComparison.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>Back, and frames until the leave's save (on a worker) is done and the screen gone, however loaded the machine.</summary>
    static void LeaveAndWait(PixelArtWorld pw)
    {
        pw.gm.back();
        var until = DateTime.UtcNow.AddSeconds(30);
        // Ends when the scene is gone or after 30 seconds; the assertion below turns the second
        // outcome into a failure. The short sleep leaves the saving worker room to run.
        while (pw.w.runtime.scenes.GetSceneByName("Main") != null && DateTime.UtcNow < until) { pw.w.Frames(); Thread.Sleep(1); }
        Assert.Null(pw.w.runtime.scenes.GetSceneByName("Main"));
    }
}
