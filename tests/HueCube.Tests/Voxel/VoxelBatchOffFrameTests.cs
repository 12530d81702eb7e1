/*
 * Compares chunks built on workers through BeginBuildOffFrame with those of the batch's ordinary
 * builds, using the same two-material shell in separate worlds. Both tests hide the batch and hold
 * its rebuilds before placing cubes, start the workers, and clear both flags before reading the
 * squares. One lets the build finish over frames; the other destroys a cube straight after the
 * start.
 */
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;
using Model = HueCube.Tests.Voxel.VoxelBatchMergeTests.Model;

namespace HueCube.Tests.Voxel;

/// <summary>A hidden model's chunks built at once on workers come out as the frames' own builds would make them.</summary>
public class VoxelBatchOffFrameTests
{
    /// <summary>A ball shell across several blocks, two materials in bands, so chunks meet chunks of the other material.</summary>
    static void Shell(Model m)
    {
        for (int x = -7; x <= 7; x++)
            for (int y = -7; y <= 7; y++)
                for (int z = -7; z <= 7; z++)
                {
                    double d = Math.Sqrt(x * x + y * y + z * z);
                    // Bit 1 of y makes bands two layers thick: 0 and 1 coloured, 2 and 3 grey, and
                    // below zero -1 and -2 grey, -3 and -4 coloured.
                    if (d >= 5 && d < 7) m.Add(x, y, z, (y & 2) == 0 ? m.colour : null);
                }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Chunks_built_off_the_frame_match_the_frames_builds_and_are_built_once(bool merge)
    {
        using var w = new TestWorld();
        var onFrame = new Model(w, merge, side: 4, capacity: 64);
        Shell(onFrame);
        var expected = onFrame.Squares();

        using var w2 = new TestWorld();
        var m = new Model(w2, merge, side: 4, capacity: 64);
        m.batch.hidden = m.batch.holdRebuilds = true;
        Shell(m);
        w2.Frames();
        Assert.All(m.batch.chunks, c => Assert.Equal(0, c.builds));
        m.batch.BeginBuildOffFrame();
        var until = DateTime.UtcNow.AddSeconds(20);
        // Sleeping gives the workers real time between frames, and the deadline keeps a stuck
        // build from hanging the test.
        while (m.batch.buildingOffFrame && DateTime.UtcNow < until) { Thread.Sleep(1); w2.Frames(); }
        Assert.False(m.batch.buildingOffFrame);
        m.batch.holdRebuilds = m.batch.hidden = false;

        Assert.True(m.batch.chunks.Count > 8, $"{m.batch.chunks.Count} chunks");
        Assert.Equal(expected.OrderBy(e => e.Key.ToString()), m.Squares().OrderBy(e => e.Key.ToString()));
        // Squares has finished any pending rebuild by now, so a chunk built again after the
        // workers' build would show 2.
        Assert.All(m.batch.chunks, c => Assert.Equal(1, c.builds));
        Assert.Equal(0, m.batch.dirtyChunkCount);
    }

    [Fact]
    public void A_cube_taken_away_while_the_workers_build_waits_for_them_and_is_gone_from_the_chunks()
    {
        using var w = new TestWorld();
        var m = new Model(w, merge: true, side: 4, capacity: 64);
        m.batch.hidden = m.batch.holdRebuilds = true;
        Shell(m);
        w.Frames();
        m.batch.BeginBuildOffFrame();
        var gone = m.cubes.First();
        GameObject.Destroy(gone.Value.gameObject);
        // Squares passes the first entry of cubes to ChunkOf, so the destroyed cube must leave the
        // dictionary.
        m.cubes.Remove(gone.Key);
        // No frame has run since the build began, so the removal itself must have ended it.
        Assert.False(m.batch.buildingOffFrame);
        m.batch.holdRebuilds = m.batch.hidden = false;

        using var w2 = new TestWorld();
        var fresh = new Model(w2, merge: true, side: 4, capacity: 64);
        Shell(fresh);
        GameObject.Destroy(fresh.cubes[gone.Key].gameObject);
        fresh.cubes.Remove(gone.Key);
        w2.Frames();
        Assert.Equal(fresh.Squares().OrderBy(e => e.Key.ToString()), m.Squares().OrderBy(e => e.Key.ToString()));
    }
}
