using HueCube.Engine;
using HueCube.Game;
using HueCube.Generated;
using HueCube.Tests.Support;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>
/// Models far larger than the shipped ones, generated at test time as ball shells: read by the ordinary loader, built in
/// slices that keep to their budget with every cube object kept, coloured, saved and replayed.
/// </summary>
public sealed class LargeModelTests
{
    /// <summary>Opens model 0/0 and runs frames (real time passing, since a large file is read on a worker) until it is built.</summary>
    static GameManager OpenBuilt(VoxelWorld v, Action<GameManager>? eachFrame = null, double? buildBudgetMs = null)
    {
        v.globals.currentCategory = 0;
        v.globals.currentVoxelModel = 0;
        v.w.LoadSceneAfresh(HueCubeGame.VoxelScene);
        var gm = GameManager.Find(v.w.runtime) ?? throw new InvalidOperationException("the voxel screen did not load");
        // The file is read on a worker, so the build has not begun yet.
        Assert.Equal(0, gm.totalCells);
        if (buildBudgetMs is { } budget) gm.buildBudgetMs = budget;
        v.gm = gm;
        var until = DateTime.UtcNow.AddSeconds(60);
        while (gm.isOpening && DateTime.UtcNow < until)
        {
            eachFrame?.Invoke(gm);
            v.w.Frames();
            if (gm.isOpening) Thread.Sleep(0);
        }
        Assert.False(gm.isOpening);
        Assert.True(gm.isLoaded);
        return gm;
    }

    [Fact]
    public void A_model_of_250000_cubes_is_read_by_the_ordinary_loader()
    {
        var json = LargeContent.Model(250_000, 12, out int written);
        Assert.InRange(written, 240_000, 260_000);
        var data = ModelData.Read(json, boundsMarkers: 4);
        Assert.Equal(written, data.cubeCount);
        Assert.Equal(12, data.colours.Count);
        Assert.Equal(written, data.colours.Sum(c => c.positions.Length));
        Assert.Equal(written, data.colours.SelectMany(c => c.positions).Distinct().Count());
    }

    /// <summary>
    /// With no time budget a slice stops at its most units; with none left it stops at the first look at the clock. Either
    /// way the units (every cube placed, every few colliders of a colour switched on) are cut into slices of that size.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity, GameManager.MostUnitsPerSlice)]
    [InlineData(0.0, GameManager.SliceCheckUnits)]
    public void A_large_model_is_built_in_slices_that_keep_to_their_budget_and_keeps_every_cube_object(double budgetMs, int sliceUnits)
    {
        using var v = new VoxelWorld();
        var json = LargeContent.Model(30_000, 12, out int written);
        v.WriteModel(0, 0, json);
        var data = ModelData.Read(json, 4);
        bool hiddenWhileBuilding = true;
        int framesBuilding = 0;
        var gm = OpenBuilt(v, g =>
        {
            if (g.totalCells == 0) return;
            framesBuilding++;
            // Until the root is named by its cube count, the build is under way.
            if (g.character.name != written.ToString())
                hiddenWhileBuilding &= g.character.GetComponent<VoxelBatch>()?.hidden != false && !g.isLoaded;
        }, budgetMs);

        Assert.Equal(written, gm.totalCells);
        Assert.Equal(sliceUnits, gm.largestBuildSlice);
        int units = written + data.colours.Sum(c => (c.positions.Length + GameManager.CollidersPerUnit - 1) / GameManager.CollidersPerUnit);
        Assert.Equal(units / sliceUnits, gm.buildSlices);
        Assert.True(framesBuilding >= gm.buildSlices, $"{framesBuilding} frames for {gm.buildSlices} slices");
        Assert.True(hiddenWhileBuilding, "the half-built model was drawn or usable");
        // It shows the frame after the screen's set-up.
        v.w.Frames(2);
        Assert.False(v.Root.GetComponent<VoxelBatch>()!.hidden);
        // The fill of the model's inside ran off the frame while the cubes were placed, from the file's positions, and was
        // applied before the meshes were made.
        Assert.True(v.Root.GetComponent<VoxelBatch>()!.interiorSealed);
        Assert.True(v.Root.GetComponent<VoxelBatch>()!.filledAhead);

        // One object per cube, named by its colour and tagged uncoloured (the selected colour's as ready to colour), in
        // groups named by their cube counts.
        Assert.Equal(written.ToString(), v.Root.name);
        for (int i = 0; i < data.colours.Count; i++)
        {
            var cubes = v.Group(i).Children;
            Assert.Equal(data.colours[i].positions.Length, cubes.Count);
            Assert.Equal(cubes.Count.ToString(), v.Group(i).name);
            Assert.All(cubes, c => Assert.Equal(i.ToString(), c.name));
            var tag = i == gm.colorIdentifer ? MouseListener.Grey : MouseListener.Empty;
            Assert.All(cubes, c => Assert.Equal(tag, c.tag));
        }
    }

    [Fact]
    public void A_large_model_coloured_by_bucket_and_tap_is_saved_and_replayed_the_same()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, LargeContent.Model(20_000, 12, out int written));
        var gm = OpenBuilt(v);
        int bucketColour = gm.colorIdentifer;
        gm.paintbucket();
        Assert.Equal(GameManager.BucketRunning, gm.paintBucket.tag);
        v.w.FramesUntil(() => gm.paintBucket.tag == GameManager.BucketIdle, 20_000);
        Assert.Equal(v.Group(bucketColour).childCount, v.Colored());
        v.Tap(5, 17);
        int colored = v.Colored();
        Assert.Equal(v.Group(bucketColour).childCount + 1, colored);
        gm.back();
        v.FramesUntilLeft();
        var record = v.settings.GetString("S0-0");
        Assert.InRange(record.Length, 2 * written, 2 * written + 12 * 8); // two characters a cube, and a head per colour

        var again = OpenBuilt(v);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!again.isVideoComplete && DateTime.UtcNow < until) v.w.Frames();
        Assert.Equal(colored, v.Colored());
        Assert.Equal(MouseListener.Colored, v.Cube(5, 17).tag);
        Assert.Equal(colored * 100f / again.totalCells, v.settings.GetFloat("V0-0"), 2);
        Assert.Equal(v.settings.GetFloat("V0-0"), again.percent);
    }
}
