/*
 * Runs picture and voxel works through a window close and through the save that starts by itself
 * after a pause, then checks the settings, files and scenes left behind. Pictures and Models build
 * the content, and CloseUntilDone repeats the close request once a frame, as the save behind it
 * needs more than one call. The autosave tests turn AutosaveQuiet into a number of frames, wait
 * for backgroundSave to appear, block on it and run one more frame before they look. The crash
 * test takes its world, its restart and its consistency check from SaveUnitTests.
 */
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Support;
using HueCube.Tests.Voxel;
using Xunit;

namespace HueCube.Tests.State;

/// <summary>
/// Closing the window saves the open work as a leave does before the game goes; an open work that changed is saved in
/// the background once the player pauses.
/// </summary>
public class CloseAndAutosaveTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);
    /// <summary>
    /// The letters of a picture's rows. "rb" over "br" makes four cells, so each painted cell is
    /// worth 25 percent.
    /// </summary>
    static readonly Dictionary<char, Color> key = new() { ['r'] = red, ['b'] = blue };

    static PixelArtWorld Pictures()
    {
        var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 1, new[] { "rb", "br" }, key);
        pw.w.Frames();
        return pw;
    }

    /// <summary>Asks to close every frame, as the desktop loop does, until the game may close; the frames it took.</summary>
    static int CloseUntilDone(TestWorld w, int max = 120)
    {
        // The request comes before the frame, so a close granted on the first call returns 0.
        for (int i = 0; i < max; i++)
        {
            var state = CloseRequest.Step(w.runtime);
            if (state == CloseRequest.State.Done) return i;
            // A refusal fails here at once; otherwise a failed save would only show up as a
            // timeout.
            Assert.NotEqual(CloseRequest.State.Refused, state);
            w.Frames();
        }
        throw new TimeoutException("the close did not finish");
    }

    [Fact]
    public void Closing_on_the_picture_screen_stores_the_work_as_a_leave_does_then_lets_the_game_close()
    {
        using var pw = Pictures();
        var gm = pw.Open(0, 1);
        pw.TapCell(0, 0);
        // The first request only starts the save, and the answer Saving means the caller has to
        // ask again.
        Assert.Equal(CloseRequest.State.Saving, CloseRequest.Step(pw.w.runtime));
        CloseUntilDone(pw.w);
        Assert.Null(pw.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene));
        // One of four cells is 25. The default of -1 makes a missing key fail instead of passing
        // for some stored progress.
        Assert.Equal(25f, pw.w.settings.GetFloat(StoreLayout.PictureProgressKey(0, 1), -1f));
        Assert.Equal("0-1", pw.w.settings.GetString(StoreLayout.Progress));
        Assert.True(File.Exists(StoreLayout.ColorLayerFile(pw.w.dataFolder, 0, 1)));
        Assert.True(File.Exists(StoreLayout.CombinedPictureFile(pw.w.dataFolder, 0, 1)));
        Assert.Empty(Directory.GetFiles(pw.w.dataFolder, "*" + SaveJournal.Suffix, SearchOption.AllDirectories));
    }

    [Fact]
    public void With_no_work_open_the_game_may_close_at_once()
    {
        using var pw = Pictures();
        Assert.Equal(CloseRequest.State.Done, CloseRequest.Step(pw.w.runtime));
    }

    [Fact]
    public void A_close_whose_save_fails_keeps_the_window_and_says_so_and_a_second_close_quits()
    {
        using var pw = Pictures();
        pw.Open(0, 1);
        pw.TapCell(0, 0);
        pw.w.settings.failWrites = true;
        CloseRequest.State state = CloseRequest.State.Saving;
        // CloseUntilDone can't be used here, as it fails on the very refusal this test expects.
        // The 60 rounds bound the wait, and a save still running after them fails the next assert.
        for (int i = 0; i < 60 && state == CloseRequest.State.Saving; i++)
        {
            state = CloseRequest.Step(pw.w.runtime);
            pw.w.Frames();
        }
        Assert.Equal(CloseRequest.State.Refused, state);
        Assert.NotNull(pw.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene));
        Assert.Equal(PixelArtProject.GameManager.CloseNotSaved, pw.w.runtime.toast!.toast_Text!.text);
        // Writes still fail at this point, so the close can only finish by giving up the save.
        CloseUntilDone(pw.w);
        Assert.Null(pw.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene));
    }

    [Fact]
    public void After_a_back_whose_save_failed_a_close_tries_the_save_again()
    {
        using var pw = Pictures();
        var gm = pw.Open(0, 1);
        pw.TapCell(0, 0);
        pw.w.settings.failWrites = true;
        gm.back();
        pw.w.Frames(30);
        Assert.NotNull(pw.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene));
        // The store works again by the time the window is closed: the close saves.
        pw.w.settings.failWrites = false;
        CloseUntilDone(pw.w);
        Assert.Equal(25f, pw.w.settings.GetFloat(StoreLayout.PictureProgressKey(0, 1), -1f));
    }

    [Fact]
    public void A_changed_picture_is_saved_in_the_background_after_a_quiet_moment_and_each_change_restarts_it()
    {
        using var pw = Pictures();
        var gm = pw.Open(0, 1);
        var progressKey = StoreLayout.PictureProgressKey(0, 1);
        // Simulated seconds divided by the length of a frame; the cast drops any fraction, which
        // is why the waits below keep a margin of some frames.
        int quiet = (int)(PixelArtProject.GameManager.AutosaveQuiet / TestWorld.Step);
        pw.w.Frames(quiet + 10);
        Assert.False(pw.w.settings.HasKey(progressKey)); // nothing changed: nothing saved
        pw.TapCell(0, 0);
        pw.w.Frames(quiet / 2);
        pw.TapCell(1, 1);
        // Counted from the first tap this is quiet / 2 + quiet - 20 frames. With a quiet of 100
        // that is 130, past the first tap's deadline but still short of the second's.
        pw.w.Frames(quiet - 20);
        Assert.False(pw.w.settings.HasKey(progressKey)); // the second tap restarted the quiet
        pw.w.FramesUntil(() => gm.backgroundSave != null, 60);
        // The save runs outside the frame loop, so simulated frames alone don't guarantee that it
        // has finished.
        gm.backgroundSave!.Wait();
        pw.w.Frames();
        Assert.Equal(50f, pw.w.settings.GetFloat(progressKey));
        Assert.NotNull(pw.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene)); // still colouring
        Assert.Equal("0-1", pw.globals.progressString);
        var layer = Texture2D.FromPng(File.ReadAllBytes(StoreLayout.ColorLayerFile(pw.w.dataFolder, 0, 1)))!;
        // Item4 is the alpha: the cell of the second tap is opaque in the stored layer, so the
        // save took in both taps.
        Assert.Equal(255, layer.GetPixel32(1, 1).Item4);
        Assert.Empty(Directory.GetFiles(pw.w.dataFolder, "*" + SaveJournal.Suffix, SearchOption.AllDirectories));
        // Saved and unchanged since: no further save.
        File.Delete(StoreLayout.ColorLayerFile(pw.w.dataFolder, 0, 1));
        // The deleted layer file serves as the sign: another save would write it again.
        pw.w.Frames(quiet + 10);
        Assert.False(File.Exists(StoreLayout.ColorLayerFile(pw.w.dataFolder, 0, 1)));
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)]
    public void A_crash_at_any_step_of_a_background_save_leaves_the_old_state_or_the_new_one(int crashAt)
    {
        using var pw = SaveUnitTests.World();
        var gm = pw.Open(0, 1);
        pw.TapCell(0, 0);
        gm.back();
        pw.w.FramesUntil(() => pw.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene) == null, 120);
        Assert.Equal(25f, SaveUnitTests.Agreed(pw, 0, 1));

        gm = pw.Open(0, 1);
        pw.TapCell(1, 1);
        // Installed only after the old state is stored and the new cell painted, so that the steps
        // counted are those of the background save. Steps count from 0: with crashAt 2 the layer
        // is never written and 25 stays, with 3 it is down and the start brings 50.
        CrashingFileSystem.Install(pw.w, new CrashPlan { crashAt = crashAt });
        pw.w.FramesUntil(() => gm.backgroundSave != null, (int)(PixelArtProject.GameManager.AutosaveQuiet * 60) + 60);
        // Nothing catches here, so Wait has to return normally even when the simulated crash has
        // ended the save.
        gm.backgroundSave!.Wait();

        SaveUnitTests.Restart(pw);
        // The note, the staged paint order, then the layer: once the new layer is down, the start completes the save.
        Assert.Equal(crashAt >= 3 ? 50f : 25f, SaveUnitTests.Agreed(pw, 0, 1));
    }

    static VoxelWorld Models()
    {
        var vw = new VoxelWorld();
        // Three voxels of the first colour and two of the second: five in all, so each one painted
        // adds 20 percent.
        vw.WriteModel(0, 0, VoxelWorld.ModelJson((3, "1,0,0"), (2, "0,0,1")));
        return vw;
    }

    [Fact]
    public void Closing_on_the_voxel_screen_stores_the_record_then_lets_the_game_close()
    {
        using var vw = Models();
        var gm = vw.Open();
        vw.Tap(0, 0);
        vw.Tap(0, 1);
        // A colour of its own for colour 0, picked in the editor (the picker's first report is only its opening).
        var custom = new Color(0.2f, 0.6f, 0.4f);
        gm.openColorPalleteForSelection();
        gm.onColorPicked(custom);
        gm.onColorPicked(custom);
        gm.saveColor();
        vw.w.Frames();
        // Blocks on the leave's save before each request, because a worker takes real time and 240
        // quick frames could run out first. The loop ends without an error of its own; the check
        // that the screen is gone catches a close that never finished.
        for (int i = 0; i < 240; i++)
        {
            vw.gm.leaveSave?.Wait();
            if (CloseRequest.Step(vw.w.runtime) == CloseRequest.State.Done) break;
            vw.w.Frames();
        }
        Assert.False(vw.voxelLoaded);
        Assert.Equal(40f, vw.settings.GetFloat(StoreLayout.VoxelProgressKey(0, 0), -1f));
        // The next opening replays it, and the colour chosen in the editor is still the model's.
        var reopened = vw.Open();
        // The stored voxels are painted by a replay, so counting them before it is complete would
        // find too few.
        vw.w.FramesUntil(() => reopened.isVideoComplete, 300);
        Assert.Equal(2, vw.Colored());
        Assert.Equal(custom, reopened.colorMaterialList[0].color);
        vw.w.Frames();
        // For each colour the record holds the number of voxels left and then a flag per voxel.
        // Two of three painted gives "1-1,1,0", and the untouched second colour gives "2-0,0".
        Assert.Equal("1-1,1,0:2-0,0", vw.settings.GetString(StoreLayout.VoxelRecordKey(0, 0)));
        Assert.Equal("V0-0", vw.settings.GetString(StoreLayout.Progress));
    }

    [Fact]
    public void A_changed_model_is_saved_in_the_background_after_a_quiet_moment()
    {
        using var vw = Models();
        vw.Open();
        int quiet = (int)(VoxelProject.GameManager.AutosaveQuiet / TestWorld.Step);
        vw.w.Frames(quiet + 10);
        var progressKey = StoreLayout.VoxelProgressKey(0, 0);
        Assert.False(vw.settings.HasKey(progressKey));
        vw.Tap(0, 0);
        // Stops 10 frames short of the quiet, so that rounding can't let the save start early.
        vw.w.Frames(quiet - 10);
        Assert.False(vw.settings.HasKey(progressKey));
        vw.w.FramesUntil(() => vw.gm.backgroundSave != null, 60);
        vw.gm.backgroundSave!.Wait();
        vw.w.Frames();
        Assert.Equal(20f, vw.settings.GetFloat(progressKey));
        Assert.Equal("2-1,0,0:2-0,0", vw.settings.GetString(StoreLayout.VoxelRecordKey(0, 0)));
        Assert.True(vw.voxelLoaded);
        Assert.Equal("V0-0", vw.globals.progressString);
    }
}
