/*
 * Cuts saves and deletes of made works short at a chosen step, then starts again and checks what
 * is left. WorldWithMadeWorks prepares one saved picture and one saved model; a test installs a
 * CrashPlan, lets the game act, and calls Restart, which removes the crashing file system,
 * replaces the values in memory and runs the recovery. Agreed and WholeOrGone then compare files,
 * settings and lists with each other, so a half-finished state fails wherever it shows. The data
 * folder and the settings are all that passes from one start to the next.
 */
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Create;
using HueCube.Game.State;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.Create;

/// <summary>
/// The player's own works go through start-up recovery like shipped ones: an interrupted save is finished against the
/// made picture's own bitmap, a reset store gets them back with their progress, and a Delete is one unit.
/// </summary>
public sealed class MadeWorkRecoveryTests
{
    const int C = CreatedWorks.Category;
    /// <summary>
    /// One of the two cubes in group 0 is coloured and none in group 1, which is one of four and
    /// fits the 25 % it is saved with. The tests compare it as text, so it has to come back letter
    /// for letter.
    /// </summary>
    const string ModelRecord = "1-1,0:2-0,0";

    /// <summary>
    /// Red on the left half and blue on the right, so that one cell from each side needs two
    /// different colour buttons.
    /// </summary>
    static ReducedPicture Flag() =>
        ColorReduction.Reduce(SourceImage.Decode(ImageFileCheckTests.Bmp(30, 20, (x, _) => x < 15 ? ((byte)220, (byte)30, (byte)30) : ((byte)30, (byte)60, (byte)210)), out _)!, CreateFlow.defaultOptions);

    static VoxelProject.parentInfo Wall()
    {
        var vox = new VoxModel { sizeX = 3, sizeY = 1, sizeZ = 2, palette = new (byte, byte, byte, byte)[256] };
        vox.palette[1] = (200, 40, 40, 255); vox.palette[2] = (40, 40, 200, 255);
        for (byte x = 0; x < 3; x++) for (byte z = 0; z < 2; z++) vox.voxels.Add((x, 0, z, (byte)(z + 1)));
        return VoxelModelImport.ToModelFile(vox);
    }

    /// <summary>
    /// A flat picture to save along with the model's record; the tests ask whether its file exists,
    /// not what it shows.
    /// </summary>
    static Texture2D ModelPicture()
    {
        var t = new Texture2D(6, 4);
        t.Fill(new Color(0.3f, 0.5f, 0.25f, 1f));
        return t;
    }

    /// <summary>Paints cell (x, y) with its own colour.</summary>
    static void Paint(PixelArtWorld pw, int x, int y)
    {
        var gm = pw.gm;
        var (r, g, b, a) = gm.sourceImage.GetPixel32(x, y);
        pw.w.ClickObject(gm.colorButtonList.GetChild(gm.colorTrack[Quantizer.Quantize(r, g, b, a)]));
        pw.TapCell(x, y);
        Assert.True(pw.IsPainted(x, y), $"cell {x},{y} was not painted");
    }

    /// <summary>
    /// Going back starts the save, and the scene goes away some frames later. Waiting for that
    /// keeps the next step from meeting a picture still being left.
    /// </summary>
    static void LeaveAndWait(PixelArtWorld pw)
    {
        pw.gm.back();
        pw.w.FramesUntil(() => pw.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene) == null, 120);
    }

    /// <summary>A made picture painted at one cell and left, and a made model saved at 25 %.</summary>
    static (PixelArtWorld pw, CreatedWork picture, CreatedWork model) WorldWithMadeWorks()
    {
        var pw = new PixelArtWorld();
        pw.w.Frames();
        var picture = CreatedWorks.AddPicture(pw.w.runtime, Flag(), "flag");
        var model = CreatedWorks.AddModel(pw.w.runtime, Wall(), VoxelPreview.FrontView(Wall()), "wall");
        pw.Open(C, picture.number);
        Paint(pw, 2, 2);
        LeaveAndWait(pw);
        var save = VoxelSave.Start(pw.w.platform, pw.globals, C, model.number, ModelPicture(), ModelRecord, 25f);
        save.Wait();
        // The error is checked after Wait and before Publish, so a save that failed is never
        // published as part of the starting state.
        Assert.Null(save.error);
        save.Publish();
        return (pw, picture, model);
    }

    static SaveRecovery.Report Restart(PixelArtWorld pw)
    {
        // The real file system has to be back first, or the recovery would run into the planned
        // crash itself.
        CrashingFileSystem.Uninstall(pw.w);
        // New global values drop what the earlier run kept in memory; only the settings are handed
        // over. The progress list is read again after the recovery, because the recovery may have
        // changed it.
        pw.w.runtime.services.Set(new GlobalValues { settings = pw.w.settings });
        var report = SaveRecovery.Run(pw.w.platform, pw.w.runtime.resources);
        pw.globals.trackList = WorkEntry.ParseList(pw.w.settings.GetString(StoreLayout.Progress));
        pw.globals.progressString = WorkEntry.JoinList(pw.globals.trackList);
        return report;
    }

    /// <summary>
    /// Neither a save note nor a delete note may be left anywhere in the data folder, since a
    /// leftover one would be acted on at the next start.
    /// </summary>
    static void NoNotes(PixelArtWorld pw)
    {
        foreach (var suffix in new[] { SaveJournal.Suffix, WorkErase.Suffix })
            Assert.Empty(Directory.GetFiles(pw.w.dataFolder, "*" + suffix, SearchOption.AllDirectories));
    }

    /// <summary>Asserts that the made picture's layer, combined picture, "P" and entry agree with its own bitmap; its percentage, null when unsaved.</summary>
    static float? Agreed(PixelArtWorld pw, int p)
    {
        var data = pw.w.dataFolder;
        var list = WorkEntry.ParseList(pw.w.settings.GetString(StoreLayout.Progress));
        NoNotes(pw);
        var layerPath = StoreLayout.ColorLayerFile(data, C, p);
        // The layer decides which state is expected. Without it the combined picture, the
        // percentage and the list entry must be missing too, and null is returned.
        if (!File.Exists(layerPath))
        {
            Assert.False(File.Exists(StoreLayout.CombinedPictureFile(data, C, p)));
            Assert.False(pw.w.settings.HasKey(StoreLayout.PictureProgressKey(C, p)));
            Assert.DoesNotContain(StoreLayout.PictureEntry(C, p), list);
            return null;
        }
        var bitmap = CreatedWorks.LoadPictureLayer(pw.w.platform, p, grey: false)!;
        var grey = CreatedWorks.LoadPictureLayer(pw.w.platform, p, grey: true)!;
        var layer = Texture2D.FromPng(File.ReadAllBytes(layerPath))!;
        var combined = Texture2D.FromPng(File.ReadAllBytes(StoreLayout.CombinedPictureFile(data, C, p)))!;
        // The percentage is worked out again from the layer and must equal the stored one exactly.
        // The default of −1 makes a missing key fail instead of passing for 0 %.
        float percent = PictureProgress.Percent(bitmap, layer);
        Assert.Equal(percent, pw.w.settings.GetFloat(StoreLayout.PictureProgressKey(C, p), -1f));
        // The combined picture is rebuilt from the layer and the grey bitmap and compared byte for
        // byte, which catches a new layer beside an old combined picture.
        Assert.Equal(PictureProgress.Combine(layer, grey).rawPixels.ToArray(), combined.rawPixels.ToArray());
        Assert.Contains(StoreLayout.PictureEntry(C, p), list);
        return percent;
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)]
    public void A_made_picture_save_cut_short_at_any_step_is_finished_or_dropped_by_the_next_start(int crashAt)
    {
        var (pw, picture, _) = WorldWithMadeWorks();
        using var _pw = pw;
        var before = Agreed(pw, picture.number);
        Assert.NotNull(before);

        var gm = pw.Open(C, picture.number);
        // Three columns from the right edge lies in the blue half, while the first painted cell
        // was red, so the percentage must rise.
        Paint(pw, gm.sourceImage.width - 3, 2);
        float after = gm.completeProgress.fillAmount * 100f;
        Assert.True(after > before);
        var plan = new CrashPlan { crashAt = crashAt };
        // The plan is installed only after painting, so the steps it counts begin with the save
        // that going back starts.
        CrashingFileSystem.Install(pw.w, plan);
        gm.back();
        pw.w.Frames(30);

        Restart(pw);
        var now = Agreed(pw, picture.number);
        // The note, the staged paint order, then the layer: once the new layer is down, the start completes the save.
        Assert.Equal(crashAt >= 3 ? after : before, now);
        // A completed save also moves the picture to the end of the list, where the latest work
        // stands.
        if (now == after) Assert.Equal(StoreLayout.PictureEntry(C, picture.number), pw.globals.trackList[^1]);
        var reopened = pw.Open(C, picture.number);
        Assert.Equal(now ?? 0f, reopened.completeProgress.fillAmount * 100f);
    }

    [Fact]
    public void After_a_settings_reset_made_pictures_and_models_come_back_in_My_Work_with_their_progress()
    {
        var (pw, picture, model) = WorldWithMadeWorks();
        using var _pw = pw;
        var s = pw.w.settings;
        var data = pw.w.dataFolder;
        float percent = s.GetFloat(StoreLayout.PictureProgressKey(C, picture.number));
        Assert.True(percent > 0);
        // A layer whose work the index does not list is not a work, even beside bitmaps (an import cut short before
        // the index): left where it is.
        var stray = StoreLayout.ColorLayerFile(data, C, 7);
        File.Copy(StoreLayout.ColorLayerFile(data, C, picture.number), stray);
        File.Copy(StoreLayout.CreatedColorFile(data, picture.number), StoreLayout.CreatedColorFile(data, 7));
        File.Copy(StoreLayout.CreatedGreyFile(data, picture.number), StoreLayout.CreatedGreyFile(data, 7));

        // Empties the store and marks it as reset, so the recovery has only the files to rebuild
        // from.
        s.values.Clear();
        s.reset = true;
        var report = Restart(pw);

        // The picture and the model count, the stray layer with number 7 does not.
        Assert.Equal(2, report.worksFound);
        Assert.Equal(percent, s.GetFloat(StoreLayout.PictureProgressKey(C, picture.number), -1f));
        Assert.Equal(ModelRecord, s.GetString(StoreLayout.VoxelRecordKey(C, model.number)));
        Assert.Equal(25f, s.GetFloat(StoreLayout.VoxelProgressKey(C, model.number), -1f));
        // Both sides are sorted because the order in which the works are found again is not part
        // of the promise.
        Assert.Equal(new[] { StoreLayout.PictureEntry(C, picture.number), StoreLayout.VoxelEntry(C, model.number) }.OrderBy(e => e),
            pw.globals.trackList.OrderBy(e => e));
        Assert.True(File.Exists(stray));
        Assert.False(s.HasKey(StoreLayout.PictureProgressKey(C, 7)));
        NoNotes(pw);

        // And the reopened picture shows that progress.
        s.reset = false;
        Assert.Equal(percent, pw.Open(C, picture.number).completeProgress.fillAmount * 100f);
    }

    /// <summary>True when the made work is whole, false when wholly gone; fails on anything in between.</summary>
    static bool WholeOrGone(PixelArtWorld pw, CreatedWork work)
    {
        var data = pw.w.dataFolder;
        var s = pw.w.settings;
        int n = work.number;
        var list = WorkEntry.ParseList(s.GetString(StoreLayout.Progress));
        bool listed = CreatedWorks.List(pw.w.platform).Any(w => w.voxel == work.voxel && w.number == n);
        NoNotes(pw);
        // Lists every trace a made work leaves: its place in the index, its files, its settings
        // and its progress entry. All must be there or none, and the failure message prints the
        // flags in this order, so the position of an odd value tells which trace it is.
        var parts = work.voxel
            ? new[]
            {
                listed, File.Exists(data + "/" + StoreLayout.ModelFile(C, n)), File.Exists(StoreLayout.CreatedPreviewFile(data, n)),
                File.Exists(StoreLayout.VoxelPictureFile(data, C, n)), File.Exists(VoxelSaveNote.KeptPathFor(data, C, n)),
                s.HasKey(StoreLayout.VoxelProgressKey(C, n)), s.HasKey(StoreLayout.VoxelRecordKey(C, n)), list.Contains(StoreLayout.VoxelEntry(C, n)),
            }
            : new[]
            {
                listed, File.Exists(StoreLayout.CreatedColorFile(data, n)), File.Exists(StoreLayout.CreatedGreyFile(data, n)),
                File.Exists(StoreLayout.ColorLayerFile(data, C, n)), File.Exists(StoreLayout.CombinedPictureFile(data, C, n)),
                s.HasKey(StoreLayout.PictureProgressKey(C, n)), list.Contains(StoreLayout.PictureEntry(C, n)),
            };
        Assert.True(parts.All(p => p) || parts.All(p => !p), $"a ghost of made work {(work.voxel ? "V" : "")}{n}: {string.Join(",", parts)}");
        // For a model, having the record key is not enough; its content must be unchanged as well.
        if (parts[0] && work.voxel) Assert.Equal(ModelRecord, s.GetString(StoreLayout.VoxelRecordKey(C, n)));
        return parts[0];
    }

    [Theory]
    [InlineData(false, 0)] [InlineData(false, 1)] [InlineData(false, 2)] [InlineData(false, 3)] [InlineData(false, 4)]
    [InlineData(false, 5)] [InlineData(false, 6)] [InlineData(false, 7)] [InlineData(false, 8)] [InlineData(false, 9)]
    [InlineData(true, 0)] [InlineData(true, 1)] [InlineData(true, 2)] [InlineData(true, 3)] [InlineData(true, 4)]
    [InlineData(true, 5)] [InlineData(true, 6)] [InlineData(true, 7)] [InlineData(true, 8)] [InlineData(true, 9)]
    public void A_made_work_delete_crashed_at_any_step_leaves_it_whole_or_gone(bool voxel, int crashAt)
    {
        var (pw, picture, model) = WorldWithMadeWorks();
        using var _pw = pw;
        var (work, other) = voxel ? (model, picture) : (picture, model);
        // A setting that belongs to the model but is not among the parts WholeOrGone checks, so it
        // is tested separately below.
        pw.w.settings.SetString(StoreLayout.PaintTextureKey(C, model.number), "look");
        var plan = new CrashPlan { crashAt = crashAt };
        CrashingFileSystem.Install(pw.w, plan);
        // The planned crash may come out as an IOException or stay inside Delete. An exception is
        // accepted only if the plan really fired, so other disk errors still fail the test.
        try { CreatedWorks.Delete(pw.w.runtime, work); }
        catch (IOException) { Assert.True(plan.crashed); }
        // False when the delete took fewer steps than crashAt; the work must then simply be gone.
        bool crashed = plan.crashed;

        Restart(pw);
        bool whole = WholeOrGone(pw, work);
        // Before the note is down nothing happened; from then on the next start finishes what the player asked.
        Assert.Equal(crashed && crashAt == 0, whole);
        if (voxel) Assert.Equal(whole, pw.w.settings.HasKey(StoreLayout.PaintTextureKey(C, model.number)));
        // It stays so at the next start, and the other made work is untouched.
        Restart(pw);
        Assert.Equal(whole, WholeOrGone(pw, work));
        Assert.True(WholeOrGone(pw, other));
    }
}
