/*
 * Exercises saving a coloured voxel model, where the picture is a file and the record, percentage
 * and work list are settings that must match it. The tests start a VoxelSave, wait for it, and in
 * some cases publish it, with crashes or failed store writes injected on the way. SaveRecovery.Run
 * then plays the part of the next start, and the asserts read the settings and files it leaves.
 * Together they show that the picture decides the outcome: once it is in place the save is
 * completed, before that the old one stands.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.State;

/// <summary>The voxel save unit: model picture, "S", "V" and "Progress" agree after a crash at any step.</summary>
public class VoxelSaveTests
{
    /// <summary>
    /// Only the red channel follows the shade, so two shades give pictures of equal size whose
    /// encoded bytes differ, which is how the tests tell the old file from the new.
    /// </summary>
    static Texture2D Picture(byte shade)
    {
        var t = new Texture2D(6, 4);
        t.Fill(new Color(shade / 255f, 0.5f, 0.25f, 1f));
        return t;
    }

    /// <summary>
    /// Runs a save in its required order: Start, Wait, then Publish, which is skipped when Wait
    /// leaves an error, as a save that did not land must not be announced.
    /// </summary>
    static void Save(TestWorld w, int c, int m, Texture2D picture, string record, float percent)
    {
        var save = VoxelSave.Start(w.runtime.platform, w.runtime.globals, c, m, picture, record, percent);
        save.Wait();
        if (save.error == null) save.Publish();
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    public void A_crash_at_any_step_leaves_the_old_save_or_the_new_one(int crashAt)
    {
        // A first save of 2-5 lands undisturbed, a second is cut off at step crashAt, and recovery
        // has to settle on one of the two as a whole.
        using var w = new TestWorld();
        w.globals.trackList = WorkEntry.ParseList("0-1");
        w.globals.progressString = "0-1";
        w.settings.SetString(StoreLayout.Progress, "0-1");
        Save(w, 2, 5, Picture(10), "1-1,0:2-0,0", 25f);
        var picturePath = StoreLayout.VoxelPictureFile(w.dataFolder, 2, 5);
        var oldPicture = File.ReadAllBytes(picturePath);
        Assert.Equal("0-1,V2-5", w.settings.GetString(StoreLayout.Progress));

        // The list is reordered with V2-5 first because a save moves its entry to the end. The old
        // state is then V2-5,0-1 and the new one 0-1,V2-5, so the list also shows which save won.
        w.globals.trackList = WorkEntry.ParseList("V2-5,0-1");
        w.globals.progressString = "V2-5,0-1";
        w.settings.SetString(StoreLayout.Progress, "V2-5,0-1");
        var plan = new CrashPlan { crashAt = crashAt };
        CrashingFileSystem.Install(w, plan);
        Save(w, 2, 5, Picture(200), "0-1,1:2-0,0", 50f);
        // The plain file system has to be back before recovery runs, or the planned crash could
        // strike the recovery too.
        CrashingFileSystem.Uninstall(w);
        SaveRecovery.Run(w.platform, w.runtime.resources);

        // Without a paint order the picture is the second thing written, after the note. A crash
        // at 0 or 1 therefore leaves the old save, and from 2 on recovery finishes the new one.
        bool isNew = crashAt >= 2;
        var picture = File.ReadAllBytes(picturePath);
        Assert.Equal(isNew, !picture.SequenceEqual(oldPicture));
        Assert.Equal(isNew ? "0-1,1:2-0,0" : "1-1,0:2-0,0", w.settings.GetString("S2-5"));
        Assert.Equal(isNew ? 50f : 25f, w.settings.GetFloat("V2-5"));
        Assert.Equal(isNew ? "0-1,V2-5" : "V2-5,0-1", w.settings.GetString(StoreLayout.Progress));
        // Whichever save won, no journal file may stay behind, in subfolders either, since a
        // leftover could be replayed at a later start.
        Assert.Empty(Directory.GetFiles(w.dataFolder, "*" + SaveJournal.Suffix, SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)]
    public void The_order_the_cubes_were_coloured_in_lands_with_a_save_completed_at_start(int crashAt)
    {
        using var w = new TestWorld();
        w.globals.trackList = new List<string>();
        w.globals.progressString = "";
        // Encodes the given cubes in the order they were painted, so Order(2) and Order(2, 3, 0)
        // give different bytes for the old and new save.
        static byte[] Order(params int[] cubes)
        {
            var o = new HueCube.Game.Create.PaintOrder(4, 1);
            foreach (var k in cubes) o.Add(k);
            return o.Encode();
        }
        var first = Order(2);
        // Publish is not called in this test, so the stored values checked below come from Wait
        // and recovery alone.
        var save = VoxelSave.Start(w.runtime.platform, w.globals, 2, 5, Picture(10), "2-1,0:2-0,0", 25f, order: first);
        save.Wait();
        Assert.Null(save.error);
        var next = Order(2, 3, 0);
        var plan = new CrashPlan { crashAt = crashAt };
        CrashingFileSystem.Install(w, plan);
        VoxelSave.Start(w.runtime.platform, w.globals, 2, 5, Picture(200), "1-1,1:1-0,1", 75f, order: next).Wait();
        CrashingFileSystem.Uninstall(w);
        SaveRecovery.Run(w.platform, w.runtime.resources);

        // The note, the staged order, then the picture: once the picture is down the save lands, order and all.
        bool isNew = crashAt >= 3;
        // The percentage and the order file are held to the same switch: a crash at 2 must give 25
        // with the first order, a crash at 3 must give 75 with the next one, never a mix.
        Assert.Equal(isNew ? 75f : 25f, w.settings.GetFloat("V2-5"));
        Assert.Equal(isNew ? next : first, File.ReadAllBytes(StoreLayout.VoxelPaintOrderFile(w.dataFolder, 2, 5)));
        Assert.Empty(Directory.GetFiles(w.dataFolder, "*" + PendingPaintOrder.Suffix, SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(w.dataFolder, "*" + SaveJournal.Suffix, SearchOption.AllDirectories));
    }

    [Fact]
    public void A_model_left_with_nothing_coloured_is_saved_but_not_added_to_my_work()
    {
        using var w = new TestWorld();
        w.globals.trackList = new List<string>();
        w.globals.progressString = "";
        Save(w, 0, 4, Picture(1), "3-0,0,0", 0f);
        Assert.Equal("3-0,0,0", w.settings.GetString("S0-4"));
        // The fallback of -1 tells a stored 0 from a missing key, which would otherwise read the
        // same.
        Assert.Equal(0f, w.settings.GetFloat("V0-4", -1f));
        Assert.Equal("", w.settings.GetString(StoreLayout.Progress));
        Assert.True(File.Exists(StoreLayout.VoxelPictureFile(w.dataFolder, 0, 4)));
        // A malformed record is thrown out by Start itself, not reported later through save.error.
        Assert.Throws<ArgumentException>(() => VoxelSave.Start(w.runtime.platform, w.runtime.globals, 0, 4, Picture(1), "not a record\n", 0f));
    }

    [Fact]
    public void A_store_that_cannot_be_written_reports_the_failure_and_keeps_the_old_values()
    {
        using var w = new TestWorld();
        w.globals.progressString = "";
        // An earlier record is stored before writes are made to fail, so the check below can see
        // that it was not overwritten.
        w.settings.SetString("S1-1", "1-0");
        w.settings.failWrites = true;
        var save = VoxelSave.Start(w.runtime.platform, w.runtime.globals, 1, 1, Picture(3), "0-1", 100f);
        save.Wait();
        // The failure arrives in save.error after Wait and is not thrown, so a caller has to look
        // at it before publishing.
        Assert.NotNull(save.error);
        Assert.Equal("1-0", w.settings.GetString("S1-1"));
        w.settings.failWrites = false;
        SaveRecovery.Run(w.platform, w.runtime.resources); // the picture is down: the next start completes the save
        Assert.Equal("0-1", w.settings.GetString("S1-1"));
        Assert.Equal(100f, w.settings.GetFloat("V1-1"));
        Assert.Equal("V1-1", w.settings.GetString(StoreLayout.Progress));
    }

    [Fact]
    public void After_the_store_was_reset_saved_models_are_found_again_with_their_record_and_progress()
    {
        // Four saves cover the cases: two partly coloured models, one at 0 percent and one whose
        // picture no longer matches its record.
        using var w = new TestWorld();
        w.globals.trackList = new List<string>();
        w.globals.progressString = "";
        Save(w, 2, 5, Picture(10), "1-1,0:2-0,0", 25f);
        Save(w, 3, 1, Picture(90), "0-1,1", 60f);
        Save(w, 3, 2, Picture(40), "0", 0f);
        // A model whose picture changed after its record was kept (not this game's doing): its record is not trusted.
        Save(w, 4, 0, Picture(70), "1-1", 100f);
        // One step of shade, 70 to 71, is enough to change the file's bytes and so break the match
        // with the kept record.
        File.WriteAllBytes(StoreLayout.VoxelPictureFile(w.dataFolder, 4, 0), Picture(71).EncodeToPNGRgb());

        // Emptying the values and raising the reset flag imitates a settings store that was lost
        // while the files in the data folder survived.
        w.settings.values.Clear();
        w.settings.reset = true;
        w.globals.progressString = null;
        var report = SaveRecovery.Run(w.platform, w.runtime.resources);

        // Only 2-5 and 3-1 count: 3-2 gets its record back but is at 0 percent, and 4-0 is refused
        // for its changed picture.
        Assert.Equal(2, report.worksFound);
        Assert.Equal("1-1,0:2-0,0", w.settings.GetString("S2-5"));
        Assert.Equal(25f, w.settings.GetFloat("V2-5"));
        Assert.Equal("0-1,1", w.settings.GetString("S3-1"));
        Assert.Equal(60f, w.settings.GetFloat("V3-1"));
        // Nothing coloured: the record comes back, the model stays out of My Work as it was.
        Assert.Equal("0", w.settings.GetString("S3-2"));
        Assert.False(w.settings.HasKey("S4-0"));
        // Sorted before comparing, so the test does not depend on the order in which recovery
        // comes across the files.
        Assert.Equal(new[] { "V2-5", "V3-1" }, WorkEntry.ParseList(w.settings.GetString(StoreLayout.Progress)).OrderBy(e => e));
    }

    [Fact]
    public void Deleting_a_model_from_my_work_removes_its_kept_record_so_a_reset_does_not_bring_it_back()
    {
        using var w = new TestWorld();
        w.globals.trackList = new List<string>();
        w.globals.progressString = "";
        Save(w, 2, 5, Picture(10), "1-1,0:2-0,0", 25f);
        // Confirms the kept record existed before the erase, otherwise its absence afterwards
        // would prove nothing.
        Assert.True(File.Exists(VoxelSaveNote.KeptPathFor(w.dataFolder, 2, 5)));
        HueCube.Game.Menu.ListManager.EraseWork(w.runtime, voxel: true, 2, 5);
        Assert.False(File.Exists(VoxelSaveNote.KeptPathFor(w.dataFolder, 2, 5)));

        w.settings.values.Clear();
        w.settings.reset = true;
        var report = SaveRecovery.Run(w.platform, w.runtime.resources);
        Assert.Equal(0, report.worksFound);
        Assert.False(w.settings.HasKey("S2-5"));
    }
}
