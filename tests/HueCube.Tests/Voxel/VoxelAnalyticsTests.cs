/*
 * Checks which analytics events the voxel screen sends and in what order. Each test writes a
 * one-colour, two-cube model as the working copy, opens it through VoxelWorld, and compares the
 * recorded events with strings built from AppInfo and GlobalValues.
 */
using HueCube.Engine;
using HueCube.Game.State;
using Xunit;
using HueCube.Tests.Support;

namespace HueCube.Tests.Voxel;

public sealed class VoxelAnalyticsTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 12)]
    public void Opening_a_finished_model_sends_the_start_the_open_and_the_completed_events_in_order(int c, int m)
    {
        using var v = new VoxelWorld();
        v.WriteModel(c, m, VoxelWorld.ModelJson((2, "1,0,0")));
        // Both settings are stored before Open, so the model loads already finished and the
        // completed event needs no tap.
        v.settings.SetFloat($"V{c}-{m}", 100f);
        v.settings.SetString($"S{c}-{m}", "0-1,1");
        v.Open(c, m);
        string P = AppInfo.productName, V = AppInfo.version, C = GlobalValues.categories[c];
        Assert.Equal(new[]
        {
            $"progression Start Voxel{C} {m}",
            $"{P}:{V}:VoxelModelOpen:{C}:{m}",
            $"{P}:{V}:VoxelModelCompleted:{C}:{m}",
        }, v.w.analytics.events);
    }

    [Fact]
    public void Colouring_the_last_cube_sends_the_completed_event_once()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 2, VoxelWorld.ModelJson((2, "1,0,0")));
        v.Open(0, 2);
        v.Tap(0, 0);
        v.Tap(0, 1);
        var completed = $"{AppInfo.productName}:{AppInfo.version}:VoxelModelCompleted:{GlobalValues.categories[0]}:2";
        Assert.Equal(1, v.w.analytics.events.Count(e => e == completed));
        // Three in total means start, open and completed, so the first of the two taps sent
        // nothing.
        Assert.Equal(3, v.w.analytics.events.Count);
    }
}
