/*
 * Checks that VoxelBatch merges the cubes under its object into chunk meshes of visible faces and
 * follows later changes to them. A test builds its scene in a fresh TestWorld, mostly through
 * Model, places or alters cubes, runs frames, then reads the batch's counts, its chunks' meshes or
 * the number of meshes the recorder saw drawn. The batch catches up during frames, so a change
 * shows in the counts after the next w.Frames(); ChunkOf also finishes pending rebuilds when
 * asked. Expected face counts come from six faces per cube, less two for each pair that touches.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Voxel;

public class VoxelBatchTests
{
    // Cubes as the voxel screen makes them: a tiny shared mesh at scale 100, one unit apart, under colour groups.
    static readonly Mesh cubeMesh = Mesh.Cube(0.01f);

    /// <summary>
    /// The batch is on the root before the first cube exists, so cubes reach it one by one as Add
    /// makes them.
    /// </summary>
    sealed class Model
    {
        public readonly GameObject root;
        public readonly VoxelBatch batch;
        /// <summary>
        /// Keyed by the whole-number position passed to Add; a second cube at the same position
        /// would replace the first here.
        /// </summary>
        public readonly Dictionary<(int, int, int), MeshRenderer> cubes = new();
        public readonly Material grey = new() { name = "grey" }, colour = new() { name = "colour" };

        public Model(TestWorld w, int chunkSize)
        {
            root = new GameObject("model", w.runtime);
            // A camera, so the world pass runs and its draws are counted.
            var cam = new GameObject("cam", w.runtime) { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographic = false;
            cam.transform.position = new Vector3(0, 0, -20);
            batch = root.AddComponent<VoxelBatch>();
            // Set before any cube is added, so the first chunk is already filled under this limit.
            batch.maxCubesPerChunk = chunkSize;
        }

        /// <summary>
        /// The mesh of edge 0.01 at scale 100 gives a cube one unit wide, so cubes at neighbouring
        /// whole numbers touch. Mesh and material are set after the renderer is attached, so the
        /// batch meets renderers that are completed later.
        /// </summary>
        public MeshRenderer Add(int x, int y, int z, Material? m = null, GameObject? group = null)
        {
            var o = new GameObject("0", group ?? root);
            o.transform.position = new Vector3(x, y, z);
            o.transform.localScale = new Vector3(100);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = cubeMesh;
            r.sharedMaterial = m ?? grey;
            cubes[(x, y, z)] = r;
            return r;
        }

        /// <summary>
        /// Fills positions 0 to n - 1 on each axis, n * n * n cubes in all.
        /// </summary>
        public void Block(int n, Material? m = null)
        {
            for (int x = 0; x < n; x++) for (int y = 0; y < n; y++) for (int z = 0; z < n; z++) Add(x, y, z, m);
        }

        /// <summary>
        /// Counts faces held in chunks; a cube drawn on its own is not part of this sum.
        /// </summary>
        public int Faces(Material m) => batch.chunks.Where(c => c.material == m).Sum(c => c.faceCount);
    }

    static Model NewModel(TestWorld w, int chunkSize = 1024) => new(w, chunkSize);

    /// <summary>
    /// A solid block shows 6 * n * n faces: for n = 3, 27 cubes have 162 faces, 54 touching pairs
    /// hide 108 of them, and 54 remain.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 24)]
    [InlineData(3, 54)]
    public void Only_faces_that_no_neighbour_covers_are_built(int n, int faces)
    {
        using var w = new TestWorld();
        var m = NewModel(w);
        m.Block(n);
        w.Frames();
        Assert.Equal(faces, m.batch.faceCount);
        Assert.Equal(n * n * n, m.batch.cubeCount);
        // Single also checks that up to 27 cubes of one material stay in one chunk. Each face has
        // four vertices of its own and six indices for its two triangles.
        var mesh = m.batch.chunks.Single().mesh;
        Assert.Equal(faces * 4, mesh.vertices.Length);
        Assert.Equal(faces * 6, mesh.triangles.Length);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-1, 0, 0)]      // the pair straddles a block of cells at zero
    [InlineData(7, -9, 8)]      // and one between two blocks, below zero
    [InlineData(-80000, 3, 0)]  // far from the first cube: the cells spread past the dense box
    public void Neighbours_hide_each_others_faces_wherever_they_sit(int x, int y, int z)
    {
        using var w = new TestWorld();
        var m = NewModel(w);
        m.Add(0, 0, 0);
        m.Add(0, 1, 0);
        // This frame settles the grid around the column first, so the pair added next has to fit
        // into cells that already exist.
        w.Frames();
        m.Add(x, y, z + 3);
        m.Add(x + 1, y, z + 3);
        w.Frames();
        // Two separate pairs, each showing 12 - 2 = 10 faces.
        Assert.Equal(20, m.batch.faceCount);
        // Cells placed before the pair are still where they were: a cube on top of the column joins it.
        m.Add(0, 2, 0);
        w.Frames();
        // A column of three shows 18 - 4 = 14 faces, and the pair still shows 10.
        Assert.Equal(24, m.batch.faceCount);
        // Taking one of the pair away shows the other's hidden face again.
        m.cubes[(x + 1, y, z + 3)].gameObject.SetActive(false);
        w.Frames();
        // The column's 14 plus all 6 of the cube left alone.
        Assert.Equal(20, m.batch.faceCount);
    }

    [Fact]
    public void Rebuilds_over_the_frame_budget_wait_for_later_frames_and_a_query_finishes_them()
    {
        using var w = new TestWorld();
        var m = NewModel(w, chunkSize: 1);
        // With one cube per chunk there are 27 chunks to build, far more than one flush handles.
        m.batch.rebuildBudgetMs = 0; // one chunk per flush
        m.Block(3);
        w.Frames();
        // At least one of the 27 chunks has been built and at least one still waits.
        Assert.InRange(m.batch.dirtyChunkCount, 1, 26);
        Assert.True(m.batch.faceCount < 54);
        w.Frames();
        int left = m.batch.dirtyChunkCount;
        Assert.True(left < 26);
        // No frame runs between this query and the next check, so the query itself must have built
        // what was left. The centre cube shows no face but still belongs to a chunk.
        Assert.NotNull(m.batch.ChunkOf(m.cubes[(1, 1, 1)]));
        Assert.Equal(0, m.batch.dirtyChunkCount);
        // The full 54, although every cube sits in its own chunk: faces are hidden across chunk
        // borders too.
        Assert.Equal(54, m.batch.faceCount);
    }

    [Fact]
    public void Two_adjacent_cubes_show_ten_faces_whatever_their_materials_and_each_face_carries_a_whole_texture()
    {
        using var w = new TestWorld();
        var m = NewModel(w);
        m.Add(0, 0, 0);
        m.Add(1, 0, 0, m.colour);
        w.Frames();
        // The two materials put the cubes in different chunks, yet the shared side is hidden in
        // both, leaving five faces each.
        Assert.Equal(10, m.batch.faceCount);
        Assert.Equal(5, m.Faces(m.grey));
        Assert.Equal(5, m.Faces(m.colour));
        var mesh = m.batch.chunks.First(c => c.material == m.grey).mesh;
        // No face sits on the shared plane x = 0.5, and every face spans the unit square of texture.
        Assert.DoesNotContain(Enumerable.Range(0, mesh.vertices.Length / 4), f => Enumerable.Range(0, 4).All(k => MathF.Abs(mesh.vertices[f * 4 + k].X - 0.5f) < 1e-4f));
        // Vertices come in fours, so face f owns entries f * 4 to f * 4 + 3, and its texture
        // corners must appear in this order.
        for (int f = 0; f < mesh.vertices.Length / 4; f++)
            Assert.Equal(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) }, mesh.uv.Skip(f * 4).Take(4));
        // The cube's scale is already in the chunk's vertices: half of 0.01 times 100 puts the
        // lowest corner at -0.5 on each axis.
        Assert.Equal(new Vector3(-0.5f), mesh.vertices.Aggregate(Vector3.Min));
    }

    [Fact]
    public void Cubes_are_drawn_in_one_draw_per_chunk_not_one_per_cube_and_turning_the_model_rebuilds_nothing()
    {
        using var w = new TestWorld();
        var m = NewModel(w);
        m.Block(4);
        w.Frames();
        Assert.Equal(1, w.backend.recorder.meshes);
        // Read before the turn. Turning the root changes the cubes' world positions but not their
        // places relative to each other, so the count must stay.
        int builds = m.batch.chunks.Single().builds;
        m.root.transform.localEulerAngles = new Vector3(20, 45, 0);
        w.Frames(3);
        Assert.Equal(builds, m.batch.chunks.Single().builds);
        Assert.Equal(1, w.backend.recorder.meshes);
    }

    [Fact]
    public void A_material_change_rebuilds_only_the_chunks_it_leaves_and_joins_and_moves_the_cubes_faces()
    {
        using var w = new TestWorld();
        var m = NewModel(w, chunkSize: 8);
        m.Block(3); // 27 grey cubes in four chunks of up to 8
        w.Frames();
        Assert.Equal(4, m.batch.chunks.Count);
        var corner = m.cubes[(0, 0, 0)];
        var from = m.batch.ChunkOf(corner)!;
        // Taken before the change, so a chunk missing from it afterwards is one the change
        // created.
        var before = m.batch.chunks.ToDictionary(c => c, c => c.builds);

        corner.sharedMaterial = m.colour;
        w.Frames();
        var to = m.batch.ChunkOf(corner)!;
        Assert.Same(m.colour, to.material);
        foreach (var c in m.batch.chunks)
        {
            // The chunk the corner left is built once more, other old chunks not at all, and the
            // new colour chunk exactly once. The corner's neighbours need no rebuild because it
            // still covers them.
            int expected = before.TryGetValue(c, out var b) ? (c == from ? b + 1 : b) : 1;
            Assert.Equal(expected, c.builds);
        }
        Assert.Equal(3, m.Faces(m.colour));      // a corner cube shows three faces
        Assert.Equal(54 - 3, m.Faces(m.grey));
        Assert.Equal(54, m.batch.faceCount);
    }

    [Fact]
    public void An_animated_cube_is_drawn_on_its_own_and_returns_to_the_batch_at_its_rest_scale()
    {
        using var w = new TestWorld();
        var m = NewModel(w);
        m.Block(3);
        w.Frames();
        var centreOfTop = m.cubes[(1, 2, 1)];
        // The draws of the resting block, to compare with once one cube is drawn separately.
        int drawsAtRest = w.backend.recorder.meshes;

        centreOfTop.sharedMaterial = m.colour;
        w.runtime.tweens.Scale(centreOfTop.gameObject, new Vector3(120), 0.2f);
        // Two frames leave the 0.2 second tween still running, so the cube is caught away from its
        // rest scale.
        w.Frames(2);
        Assert.True(m.batch.IsSolo(centreOfTop));
        Assert.Null(m.batch.ChunkOf(centreOfTop));
        Assert.Equal(53, m.batch.faceCount);       // its one visible face left; its neighbours stay covered
        Assert.Equal(drawsAtRest + 1, w.backend.recorder.meshes);

        // The first tween is stopped so that only the second one drives the scale back to 100.
        w.runtime.tweens.Cancel(centreOfTop.gameObject);
        w.runtime.tweens.Scale(centreOfTop.gameObject, new Vector3(100), 0.1f);
        w.Frames(20);
        Assert.False(m.batch.IsSolo(centreOfTop));
        // The material was changed just before the cube went solo, so it must come back to a chunk
        // of the new colour and not its old grey one.
        Assert.Same(m.colour, m.batch.ChunkOf(centreOfTop)!.material);
        Assert.Equal(54, m.batch.faceCount);
        Assert.Equal(0, m.batch.soloCount);
    }

    [Fact]
    public void Inactive_cubes_are_not_drawn_and_uncover_their_neighbours()
    {
        using var w = new TestWorld();
        var m = NewModel(w);
        m.Add(0, 0, 0); m.Add(1, 0, 0); m.Add(2, 0, 0);
        w.Frames();
        // Three cubes in a row have 18 faces and two touching pairs, so 14 show. Without the
        // middle one, the outer two show all 12.
        Assert.Equal(14, m.batch.faceCount);
        m.cubes[(1, 0, 0)].gameObject.SetActive(false);
        w.Frames();
        Assert.Equal(12, m.batch.faceCount);
        Assert.Equal(2, m.batch.cubeCount);
        m.cubes[(1, 0, 0)].gameObject.SetActive(true);
        w.Frames();
        Assert.Equal(14, m.batch.faceCount);

        // Switching off the root must silence the chunk draws as well, not just the cubes' own
        // renderers.
        m.root.SetActive(false);
        w.Frames();
        Assert.Equal(0, w.backend.recorder.meshes);
        m.root.SetActive(true);
        w.Frames();
        Assert.Equal(14, m.batch.faceCount);
        Assert.Equal(1, w.backend.recorder.meshes);
    }

    [Fact]
    public void A_batch_added_after_the_cubes_takes_them_over_and_removing_it_gives_them_back()
    {
        using var w = new TestWorld();
        // Built by hand because Model would attach the batch before the cubes. The cubes also sit
        // under a group, so the batch has to find them below its direct children.
        new GameObject("cam", w.runtime) { tag = "MainCamera" }.AddComponent<Camera>().transform.position = new Vector3(0, 0, -20);
        var root = new GameObject("model", w.runtime);
        var group = new GameObject("2", root);
        var material = new Material();
        for (int x = 0; x < 2; x++)
        {
            var o = new GameObject("0", group);
            o.transform.position = new Vector3(x, 0, 0);
            o.transform.localScale = new Vector3(100);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = cubeMesh; r.sharedMaterial = material;
        }
        w.Frames();
        // Without a batch each renderer draws itself, which is the state the end of the test
        // expects again.
        Assert.Equal(2, w.backend.recorder.meshes);
        var batch = root.AddComponent<VoxelBatch>();
        w.Frames();
        Assert.Equal(1, w.backend.recorder.meshes);
        Assert.Equal(10, batch.faceCount);
        // Destroys the component and leaves its object and the cubes in place.
        GameObject.Destroy(batch);
        w.Frames();
        Assert.Equal(2, w.backend.recorder.meshes);
    }

    [Fact]
    public void Chunks_stay_under_the_sixteen_bit_index_limit_on_a_large_model()
    {
        using var w = new TestWorld();
        // Far above the 3600 cubes used, so the cube limit cannot be what splits the model.
        var m = NewModel(w, chunkSize: 100000);
        // A hollow-free slab: every cube shows at least its top and bottom faces.
        for (int x = 0; x < 60; x++) for (int z = 0; z < 60; z++) m.Add(x, 0, z);
        w.Frames();
        // The 7440 shown faces need 29760 vertices, which one mesh could hold, but 3600 cubes with
        // all six faces would need 86400. Two or more chunks are expected all the same.
        Assert.True(m.batch.chunks.Count >= 2);
        Assert.All(m.batch.chunks, c => Assert.True(c.mesh.vertices.Length <= 65535));
        // Top and bottom give 2 * 3600 faces and the four edges 60 each, 7440 in all.
        Assert.Equal(2 * 3600 + 4 * 60, m.batch.faceCount);
    }

    [Fact]
    public void The_grid_follows_the_cubes_own_size_and_offset()
    {
        using var w = new TestWorld();
        var m = NewModel(w);
        // Cubes of size 2 whose centres sit at odd coordinates.
        foreach (var x in new[] { 1, 3, 7 })
        {
            var r = m.Add(x, 1, 1);
            // Doubled before the first frame runs, so the grid is first measured from cubes two
            // units wide.
            r.transform.localScale = new Vector3(200);
        }
        w.Frames();
        // With cells of one unit, the cubes at 1 and 3 would be two cells apart and would not hide
        // each other's faces.
        Assert.Equal(new Vector3(2), m.batch.cell);
        Assert.Equal(10 + 6, m.batch.faceCount); // 1 and 3 touch, 7 stands alone
    }

    [Fact]
    public void Cubes_from_two_templates_with_their_own_meshes_share_the_batch_and_another_shape_draws_alone()
    {
        using var w = new TestWorld();
        var m = NewModel(w);
        m.Add(0, 0, 0);
        var twin = m.Add(1, 0, 0);
        twin.mesh = Mesh.Cube(0.01f); // the second template's own copy of the cube
        var odd = m.Add(5, 0, 0);
        // Twice the edge at the same scale, so it does not match the shape of the others.
        odd.mesh = Mesh.Cube(0.02f);
        w.Frames();
        Assert.Same(m.batch.ChunkOf(m.cubes[(0, 0, 0)]), m.batch.ChunkOf(twin));
        Assert.Equal(10, m.batch.faceCount);
        Assert.True(m.batch.IsSolo(odd));
        // One draw for the shared chunk and one for the odd cube.
        Assert.Equal(2, w.backend.recorder.meshes);
    }

    [Fact]
    public void A_dismissed_batch_draws_nothing_frees_its_meshes_and_takes_no_cube_again()
    {
        using var w = new TestWorld();
        var m = NewModel(w, chunkSize: 8);
        m.Block(3);
        var popping = m.cubes[(1, 2, 1)];
        // Five seconds outlast the whole test, so the cube is still solo when the batch is
        // dismissed.
        w.runtime.tweens.Scale(popping.gameObject, new Vector3(120), 5f);
        w.Frames(2);
        Assert.True(m.batch.IsSolo(popping));
        // A chunk whose faces all turn from the camera is never drawn, so never uploaded.
        var meshes = m.batch.chunks.Select(c => c.mesh).Where(mesh => mesh.hasBackendCopy).ToList();
        // Guards the last check on these meshes, which would pass on an empty list. The list is
        // taken now because Dismiss empties chunks.
        Assert.NotEmpty(meshes);

        // Unlike destroying the component, this does not hand the cubes back: they stay active but
        // are no longer drawn.
        m.batch.Dismiss();
        w.Frames();
        Assert.Equal(0, w.backend.recorder.meshes); // neither the chunks nor the popping cube
        Assert.Empty(m.batch.chunks);
        Assert.Equal(0, m.batch.cubeCount);
        Assert.All(meshes, mesh => Assert.False(mesh.hasBackendCopy));

        // Changes and destruction afterwards reach the batch no more; a new cube draws itself.
        m.cubes[(0, 0, 0)].sharedMaterial = m.colour;
        GameObject.Destroy(m.cubes[(2, 2, 2)].gameObject);
        var late = m.Add(5, 5, 5);
        w.Frames();
        Assert.Null(m.batch.ChunkOf(late));
        Assert.Empty(m.batch.chunks);
        // The late cube alone; the ones dismissed earlier stay undrawn even after a material
        // change.
        Assert.Equal(1, w.backend.recorder.meshes);
    }
}
