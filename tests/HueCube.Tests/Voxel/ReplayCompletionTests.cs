/*
 * Checks that the completion view appears exactly once when the last cube gets coloured while
 * saved progress is replayed, whether by the replay itself or by a tap, and not at all when a cube
 * is left over. Each test seeds a record and percentage, opens the model and runs frames until the
 * replay ends.
 */
using HueCube.Engine;
using HueCube.Game.Analytics;
using HueCube.Game.State;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>The completion follows whenever the last cube is coloured, the replay of saved progress included.</summary>
public class ReplayCompletionTests
{
    /// <summary>
    /// Counts the logged events whose id is that of a completed voxel model.
    /// </summary>
    static int Completions(VoxelWorld vw) => vw.w.analytics.events.Count(e => e == vw.w.runtime.services.Get<AnalyticsEvents>().VoxelModelCompletedId);

    [Theory]
    // Every flag set, with a stored percentage that does not say 100.
    [InlineData("0-1,1,1:0-1,1", 80f, -1, -1)]
    // All but one cube, and that one tapped while the replay runs.
    [InlineData("0-1,1,1:1-1,0", 90f, 1, 1)]
    public void The_last_cube_coloured_during_or_by_the_replay_opens_the_completion_view(string record, float percent, int tapGroup, int tapCube)
    {
        using var vw = new VoxelWorld();
        vw.WriteModel(0, 0, VoxelWorld.ModelJson((3, "1,0,0"), (2, "0,0,1")));
        vw.settings.SetString(StoreLayout.VoxelRecordKey(0, 0), record);
        vw.settings.SetFloat(StoreLayout.VoxelProgressKey(0, 0), percent);
        var gm = vw.Open();
        Assert.False(gm.isVideoComplete, "the replay should still be running");
        // A group of -1 means no tap, so the replay alone colours the last cube.
        if (tapGroup >= 0) vw.Tap(tapGroup, tapCube);
        vw.w.FramesUntil(() => gm.isVideoComplete, 300);
        vw.w.Frames();
        Assert.Equal(5, vw.Colored());
        Assert.True(gm.fireCrackers.activeSelf, "no celebration");
        Assert.True(vw.globals.isDone, "no completion view");
        // Exactly one event: the tap and the end of the replay must not both report it.
        Assert.Equal(1, Completions(vw));
    }

    [Fact]
    public void A_replay_that_leaves_cubes_to_colour_shows_no_completion()
    {
        using var vw = new VoxelWorld();
        vw.WriteModel(0, 0, VoxelWorld.ModelJson((3, "1,0,0"), (2, "0,0,1")));
        // Four of five cubes are flagged, so one blue cube stays grey after the replay.
        vw.settings.SetString(StoreLayout.VoxelRecordKey(0, 0), "0-1,1,1:1-1,0");
        vw.settings.SetFloat(StoreLayout.VoxelProgressKey(0, 0), 80f);
        var gm = vw.Open();
        vw.w.FramesUntil(() => gm.isVideoComplete, 300);
        vw.w.Frames();
        Assert.False(gm.fireCrackers.activeSelf);
        Assert.False(vw.globals.isDone);
        Assert.Equal(0, Completions(vw));
    }
}
