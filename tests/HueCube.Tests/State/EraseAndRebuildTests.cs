using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Microsoft.Data.Sqlite;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.State;

/// <summary>
/// Delete and Restart are one unit like a save; a store that lacks works the data folder holds gets them back at any
/// start; "Progress" written by two stores on one file keeps both writers' entries.
/// </summary>
public sealed class EraseAndRebuildTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);
    static readonly Dictionary<char, Color> key = new() { ['r'] = red, ['b'] = blue };

    static Texture2D Picture(byte shade)
    {
        var t = new Texture2D(6, 4);
        t.Fill(new Color(shade / 255f, 0.5f, 0.25f, 1f));
        return t;
    }

    /// <summary>Picture 0-1 painted a quarter and left; voxel model 2-5 saved at 25 %; voxel 3-2 saved untouched.</summary>
    static PixelArtWorld WorldWithWorks()
    {
        var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 1, new[] { "rb", "br" }, key);
        pw.w.Frames();
        pw.Open(0, 1);
        pw.TapCell(0, 0);
        LeaveAndWait(pw);
        foreach (var (c, m, record, percent) in new[] { (2, 5, "1-1,0:2-0,0", 25f), (3, 2, "0", 0f) })
        {
            var save = VoxelSave.Start(pw.w.platform, pw.globals, c, m, Picture((byte)(m * 10)), record, percent);
            save.Wait();
            Assert.Null(save.error);
            save.Publish();
        }
        Assert.Equal("0-1,V2-5", pw.w.settings.GetString(StoreLayout.Progress));
        return pw;
    }

    static SaveRecovery.Report Restart(PixelArtWorld pw)
    {
        CrashingFileSystem.Uninstall(pw.w);
        pw.w.runtime.services.Set(new GlobalValues { settings = pw.w.settings });
        return SaveRecovery.Run(pw.w.platform, pw.w.runtime.resources);
    }

    /// <summary>True when the work is whole as saved, false when wholly gone; fails on anything in between.</summary>
    static bool WholeOrGone(PixelArtWorld pw, bool voxel)
    {
        var data = pw.w.dataFolder;
        var s = pw.w.settings;
        var list = WorkEntry.ParseList(s.GetString(StoreLayout.Progress));
        Assert.Empty(Directory.GetFiles(data, "*" + WorkErase.Suffix, SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(data, "*" + SaveJournal.Suffix, SearchOption.AllDirectories));
        var parts = voxel
            ? new[]
            {
                File.Exists(StoreLayout.VoxelPictureFile(data, 2, 5)), File.Exists(VoxelSaveNote.KeptPathFor(data, 2, 5)),
                s.HasKey("V2-5"), s.HasKey("S2-5"), list.Contains("V2-5"),
            }
            : new[]
            {
                File.Exists(StoreLayout.ColorLayerFile(data, 0, 1)), File.Exists(StoreLayout.CombinedPictureFile(data, 0, 1)),
                s.HasKey("P0-1"), list.Contains("0-1"),
            };
        Assert.True(parts.All(p => p) || parts.All(p => !p), $"a ghost work: {string.Join(",", parts)}");
        if (parts[0])
        {
            if (voxel) Assert.Equal("1-1,0:2-0,0", s.GetString("S2-5"));
            else Assert.Equal(25f, s.GetFloat("P0-1"));
        }
        return parts[0];
    }

    [Theory]
    [InlineData(false, 0)] [InlineData(false, 1)] [InlineData(false, 2)] [InlineData(false, 3)] [InlineData(false, 4)] [InlineData(false, 5)]
    [InlineData(true, 0)] [InlineData(true, 1)] [InlineData(true, 2)] [InlineData(true, 3)] [InlineData(true, 4)] [InlineData(true, 5)]
    public void A_crash_at_any_step_of_a_delete_leaves_the_work_whole_or_gone_never_a_ghost(bool voxel, int crashAt)
    {
        using var pw = WorldWithWorks();
        var plan = new CrashPlan { crashAt = crashAt };
        CrashingFileSystem.Install(pw.w, plan);
        try { ListManager.EraseWork(pw.w.runtime, voxel, voxel ? 2 : 0, voxel ? 5 : 1); }
        catch (IOException) { Assert.True(plan.crashed); }
        bool crashed = plan.crashed;
        Restart(pw);
        bool whole = WholeOrGone(pw, voxel);
        // Before the note is down nothing happened; from then on the next start finishes what the player asked.
        Assert.Equal(crashAt == 0, whole);
        if (!crashed) Assert.False(whole);
        // And it stays so at every later start (the rebuild finds nothing of it on disk).
        Restart(pw);
        Assert.Equal(whole, WholeOrGone(pw, voxel));
        // The other works are untouched.
        Assert.True(WholeOrGone(pw, !voxel));
    }

    [Fact]
    public void A_delete_the_store_refuses_changes_nothing_and_says_so()
    {
        using var pw = WorldWithWorks();
        pw.w.settings.failWrites = true;
        Assert.Throws<HueCube.Game.Platform.SettingsWriteException>(() => ListManager.EraseWork(pw.w.runtime, false, 0, 1));
        pw.w.settings.failWrites = false;
        Assert.True(WholeOrGone(pw, voxel: false));
        Restart(pw);
        Assert.True(WholeOrGone(pw, voxel: false));
    }

    [Fact]
    public void A_store_that_lacks_works_on_disk_gets_them_back_at_any_start_and_then_writes_nothing()
    {
        using var pw = WorldWithWorks();
        // An empty store where the player's was (a full disk's leftover): not a reset the store knows of.
        pw.w.settings.values.Clear();
        var report = Restart(pw);
        Assert.Equal(2, report.worksFound);
        Assert.NotNull(report.message);
        var s = pw.w.settings;
        Assert.Equal(25f, s.GetFloat("P0-1"));
        Assert.Equal("1-1,0:2-0,0", s.GetString("S2-5"));
        Assert.Equal(25f, s.GetFloat("V2-5"));
        Assert.Equal("0", s.GetString("S3-2"));
        Assert.Equal(new[] { "0-1", "V2-5" }, WorkEntry.ParseList(s.GetString(StoreLayout.Progress)).OrderBy(e => e));
        Assert.Equal(1, s.GetInt(StoreLayout.IsLearning));

        // A store that lacks only an entry gets it back beside what it holds.
        s.SetString(StoreLayout.Progress, "V2-5");
        Assert.Equal(1, Restart(pw).worksFound);
        Assert.Equal("V2-5,0-1", s.GetString(StoreLayout.Progress));

        int writes = s.writes;
        var again = Restart(pw);
        Assert.Equal(0, again.worksFound);
        Assert.Null(again.message);
        Assert.Equal(writes, s.writes);
    }

    [Fact]
    public void A_read_only_store_leaves_the_notes_for_a_start_that_can_finish_them_and_says_so()
    {
        using var pw = WorldWithWorks();
        var note = SaveJournal.PathFor(pw.w.dataFolder, 0, 1);
        File.WriteAllText(note, "left by a crash");
        pw.w.settings.readOnly = true;
        var report = Restart(pw);
        Assert.Equal(SaveRecovery.ReadOnlyMessage, report.message);
        Assert.True(File.Exists(note));
    }

    [Fact]
    public void Two_stores_on_one_file_keep_each_others_entries_in_progress()
    {
        var folder = Directory.CreateTempSubdirectory("huecube-two-").FullName;
        try
        {
            var db = Path.Combine(folder, "settings.db");
            using (var a = new SqliteSettingsStore(db))
            using (var b = new SqliteSettingsStore(db))
            {
                // Each read the list at its start, as two copies of the game would.
                Assert.Equal("", a.GetString(StoreLayout.Progress));
                Assert.Equal("", b.GetString(StoreLayout.Progress));
                a.RunInTransaction(() => PictureSave.MoveToEnd(a, "0-1"));
                var fromB = VoxelSave.Store(b, 2, 5, "1-0", 100f);
                Assert.Equal(new[] { "0-1", "V2-5" }, fromB);
                a.RunInTransaction(() => PictureSave.MoveToEnd(a, "0-3"));
                Assert.Equal("0-1,V2-5,0-3", a.GetString(StoreLayout.Progress));
                // A delete by one keeps what the other added since.
                b.UpdateString(StoreLayout.Progress, t => WorkEntry.JoinList(WorkEntry.ParseList(t).Where(e => e != "0-1")));
                Assert.Equal("V2-5,0-3", b.GetString(StoreLayout.Progress));
            }
            SqliteConnection.ClearAllPools();
            using var fresh = new SqliteSettingsStore(db);
            Assert.Equal("V2-5,0-3", fresh.GetString(StoreLayout.Progress));
            Assert.Equal("1-0", fresh.GetString("S2-5"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Back, and frames until the leave's save (on a worker) is done and the screen gone, however loaded the machine.</summary>
    static void LeaveAndWait(PixelArtWorld pw)
    {
        pw.gm.back();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (pw.w.runtime.scenes.GetSceneByName("Main") != null && DateTime.UtcNow < until) { pw.w.Frames(); Thread.Sleep(1); }
        Assert.Null(pw.w.runtime.scenes.GetSceneByName("Main"));
    }
}
