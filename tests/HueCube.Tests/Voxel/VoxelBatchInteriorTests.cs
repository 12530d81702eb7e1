using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;
using Model = HueCube.Tests.Voxel.VoxelBatchMergeTests.Model;

namespace HueCube.Tests.Voxel;

/// <summary>Faces towards the shut-in inside of a hollow model are left out; nothing seen from outside changes.</summary>
public class VoxelBatchInteriorTests
{
    /// <summary>A box of 7 cells a side with walls two thick round a cavity of 3 a side; with a hole, a tunnel along +x
    /// joins the cavity to the outside.</summary>
    static IEnumerable<(int, int, int)> HollowBox(bool hole)
    {
        for (int x = -3; x <= 3; x++)
            for (int y = -3; y <= 3; y++)
                for (int z = -3; z <= 3; z++)
                {
                    bool cavity = Math.Abs(x) <= 1 && Math.Abs(y) <= 1 && Math.Abs(z) <= 1;
                    bool tunnel = hole && y == 0 && z == 0 && x >= 2;
                    if (!cavity && !tunnel) yield return (x, y, z);
                }
    }

    static bool FacesCavity(Vector3 centre) => MathF.Abs(centre.X) <= 1.5f && MathF.Abs(centre.Y) <= 1.5f && MathF.Abs(centre.Z) <= 1.5f;

    static Model Build(TestWorld w, bool hole, bool merge, bool seal, Func<int, int, int, bool>? coloured = null)
    {
        var m = new Model(w, merge, side: 4, capacity: 64);
        foreach (var (x, y, z) in HollowBox(hole)) m.Add(x, y, z, coloured?.Invoke(x, y, z) == true ? m.colour : null);
        w.Frames();
        if (seal) m.batch.SealInterior();
        _ = m.batch.ChunkOf(m.cubes.Values.First()); // finishes every pending rebuild
        return m;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Only_faces_towards_shut_in_space_are_left_out(bool hole, bool merge)
    {
        using var w = new TestWorld();
        var all = Build(w, hole, merge, seal: false).Squares();
        using var w2 = new TestWorld();
        var sealedModel = Build(w2, hole, merge, seal: true);
        var drawn = sealedModel.Squares();
        Assert.True(sealedModel.batch.interiorSealed);
        // Sealed: the outer skin only (7 × 7 a side); open: every exposed face, the cavity's and the tunnel's too.
        var expected = hole ? all : all.Where(s => !FacesCavity(s.Key.Item3)).ToDictionary(s => s.Key, s => s.Value);
        Assert.Equal(hole ? 6 * 49 - 1 + 6 * 9 - 1 + 2 * 4 : 6 * 49, expected.Count);
        Assert.Equal(expected.OrderBy(e => e.Key.ToString()), drawn.OrderBy(e => e.Key.ToString()));
        Assert.Equal(expected.Count, sealedModel.batch.faceCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colouring_a_wall_cube_rebuilds_its_chunks_as_a_fresh_build_would(bool merge)
    {
        // (2, 0, 0) touches the cavity, (3, 1, 0) the outside.
        static bool Coloured(int x, int y, int z) => (x, y, z) is (2, 0, 0) or (3, 1, 0);
        using var w = new TestWorld();
        var m = Build(w, hole: false, merge, seal: true);
        var buildsBefore = m.batch.chunks.ToDictionary(c => c, c => c.builds);
        m.cubes[(2, 0, 0)].sharedMaterial = m.colour;
        m.cubes[(3, 1, 0)].sharedMaterial = m.colour;
        var recoloured = m.Squares();
        // Only the grey chunk each cube left and the colour chunk each joined were built again (the two lie in two blocks).
        var rebuilt = m.batch.chunks.Where(c => c.builds > buildsBefore.GetValueOrDefault(c)).Select(c => c.name).OrderBy(n => n);
        Assert.Equal(new[] { "model/colour@1,0,0#0", "model/colour@1,1,0#0", "model/grey@1,0,0#0", "model/grey@1,1,0#0" }, rebuilt);
        Assert.Contains(recoloured.Keys, k => k.Item1 == "colour" && k.Item2 == Vector3.UnitX && k.Item3 == new Vector3(3.5f, 1, 0));
        Assert.DoesNotContain(recoloured.Keys, k => FacesCavity(k.Item3));

        using var w2 = new TestWorld();
        var fresh = Build(w2, hole: false, merge, seal: true, Coloured).Squares();
        Assert.Equal(fresh.OrderBy(e => e.Key.ToString()), recoloured.OrderBy(e => e.Key.ToString()));
    }

    [Fact]
    public void Removing_a_cube_brings_the_inside_back()
    {
        using var w = new TestWorld();
        var m = Build(w, hole: false, merge: true, seal: true);
        GameObject.Destroy(m.cubes[(3, 0, 0)].gameObject);
        m.cubes.Remove((3, 0, 0));
        w.Frames();
        Assert.False(m.batch.interiorSealed);
        Assert.Equal(6 * 49 - 1 + 4 + 1 + 6 * 9, m.Squares().Count);
    }

    /// <summary>Frames (real time passing, for a worker) until the batch has applied its fill.</summary>
    static void UntilSealed(TestWorld w, VoxelBatch batch)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (batch.sealingInterior && DateTime.UtcNow < until) { Thread.Sleep(1); w.Frames(); }
        Assert.False(batch.sealingInterior);
    }

    [Theory]
    [InlineData("the cells the model fills", true)]
    [InlineData("one cell short", false)]
    [InlineData("one cell more", false)]
    [InlineData("a cell of the wall moved into the cavity", false)]
    [InlineData("all of them moved by a cell", true)]
    public void A_fill_made_ahead_is_used_only_when_it_was_made_for_the_cells_the_model_fills(string told, bool used)
    {
        using var w = new TestWorld();
        var m = new Model(w, merge: true, side: 4, capacity: 64);
        var cells = HollowBox(hole: false).ToList();
        var positions = cells.Select(c => new Vector3(c.Item1, c.Item2, c.Item3)).ToList();
        positions = told switch
        {
            "one cell short" => positions.Skip(1).ToList(),
            "one cell more" => positions.Append(new Vector3(0, 0, 0)).ToList(),
            "a cell of the wall moved into the cavity" => positions.Where(p => p != new Vector3(2, 0, 0)).Append(Vector3.Zero).ToList(),
            // Where the grid starts is the first cube's business: the same shape anywhere is the same fill.
            "all of them moved by a cell" => positions.Select(p => p + Vector3.UnitX).ToList(),
            _ => positions,
        };
        // Told before any cube is placed: the fill waits for the first cube to set the grid.
        m.batch.PrepareInterior(positions, positions.Count);
        foreach (var (x, y, z) in cells) m.Add(x, y, z);
        w.Frames();
        m.batch.BeginSealInterior();
        UntilSealed(w, m.batch);

        Assert.Equal(used, m.batch.filledAhead);
        Assert.True(m.batch.interiorSealed);
        // Whichever fill was applied, only the outer skin is drawn.
        var drawn = m.Squares();
        Assert.Equal(6 * 49, drawn.Count);
        Assert.DoesNotContain(drawn.Keys, k => FacesCavity(k.Item3));
    }

    [Fact]
    public void A_small_model_opened_on_the_screen_leaves_its_inside_out_too()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((20, "#FF0000"), (12, "#00FF00")));
        v.Open();
        v.w.Frames(3);
        Assert.True(v.Root.GetComponent<VoxelBatch>()!.interiorSealed);
    }
}
