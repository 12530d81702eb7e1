using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.State;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>Leaving a model: its cubes go over several frames behind the captured picture, and the save is unchanged by it.</summary>
public sealed class LeaveTeardownTests
{
    const string Orange = "0.9,0.5,0.2", Blue = "0.2,0.4,0.9";

    static int CubesLeft(VoxelWorld v) => Enumerable.Range(0, v.Root.childCount - 1).Sum(i => v.Group(i).childCount);

    static string Section(int cubes, int[] coloured) =>
        (cubes - coloured.Length) + "-" + string.Join(",", Enumerable.Range(0, cubes).Select(k => coloured.Contains(k) ? "1" : "0"));

    [Fact]
    public void The_cubes_go_a_slice_a_frame_behind_the_picture_and_the_save_holds_exactly_what_was_coloured()
    {
        var screen = new Texture2D(720, 1280);
        screen.Fill(new Color(0.2f, 0.4f, 0.6f));
        using var v = new VoxelWorld();
        v.w.backend.screenPixels = () => screen;
        v.WriteModel(0, 0, VoxelWorld.ModelJson((200, Orange), (100, Blue)));
        var gm = v.Open();
        int[] orange = { 0, 5, 199 }, blue = { 99 };
        foreach (var k in orange) v.Tap(0, k);
        foreach (var k in blue) v.Tap(1, k);
        v.w.Frames(30);
        var batch = v.Root.GetComponent<VoxelBatch>()!;
        gm.teardownBudgetMs = 0; // 64 cubes a frame

        gm.back();
        // A cube touched once the record is taken would be lost: it is not coloured.
        v.Tap(0, 1);
        Assert.Equal(MouseListener.Grey, v.Cube(0, 1).tag);
        // The capture at the end of the first frame; from the second the picture stands where the model was.
        v.w.Frames(2);
        Assert.True(gm.isModelHidden);
        Assert.True(batch.isDismissed);
        Assert.Equal(0, v.w.backend.recorder.meshes);
        var shown = gm.leavePicture!;
        Assert.True(shown.gameObject.activeInHierarchy);
        Assert.Equal(screen.GetPixel32(0, 0), shown.sprite!.texture.GetPixel32(0, 0));
        var place = v.w.runtime.ScreenRectOf(shown.gameObject)!.Value;
        Assert.Equal(MathF.Floor(gm.rect.x), place.x, 0.01f);
        Assert.Equal(1280 - MathF.Floor(gm.rect.y) - gm.texture!.height, place.y, 0.01f);
        Assert.Equal(300, CubesLeft(v));

        var save = gm.leaveSave;
        Assert.NotNull(save);
        var seen = new List<int>();
        while (v.voxelLoaded && seen.Count < 20)
        {
            v.w.Frames();
            seen.Add(CubesLeft(v));
            // A second back or home while the model goes starts nothing.
            gm.back(); gm.Home();
            Assert.Same(save, gm.leaveSave ?? save);
            if (v.voxelLoaded) save!.Wait();
        }
        Assert.Equal(new[] { 236, 172, 108, 44, 0 }, seen.Take(5));
        Assert.False(v.voxelLoaded);
        Assert.Null(save!.error);
        Assert.Equal(Section(200, orange) + ":" + Section(100, blue), v.settings.GetString("S0-0"));
        Assert.Equal(4f / 300f * 100f, v.settings.GetFloat("V0-0"), 3);
        Assert.Equal("V0-0", v.globals.progressString);
        Assert.True(File.Exists(Path.Combine(v.w.dataFolder, "List", "0", "Voxel", "0.png")));
        Assert.NotNull(v.globals.sprite);
        Assert.Equal(screen.GetPixel32(0, 0), v.globals.sprite!.texture.GetPixel32(0, 0));
    }
}
