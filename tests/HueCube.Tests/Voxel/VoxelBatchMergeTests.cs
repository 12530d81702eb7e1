/*
 * Checks that a VoxelBatch shows the exposed faces of a cube model whether or not it merges them
 * into larger rectangles, and that it rebuilds and draws no more than needed. Model sets up a
 * batch and a camera, Add places unit cubes, and Squares breaks the chunk meshes back into counted
 * unit squares. Its keys hold material names rather than objects, so results from two separate
 * worlds can be compared: merged against plain, recoloured against fresh. The batch's settings are
 * made before the first cube, and Squares needs at least one cube.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>Merged faces, blocks of cells and what a frame leaves out: the batch must still show exactly the exposed faces.</summary>
public class VoxelBatchMergeTests
{
    static readonly Mesh cubeMesh = Mesh.Cube(0.01f);

    internal sealed class Model
    {
        public readonly GameObject root;
        public readonly VoxelBatch batch;
        public readonly Camera camera;
        public readonly Dictionary<(int, int, int), MeshRenderer> cubes = new();
        public readonly Material grey = new() { name = "grey" }, colour = new() { name = "colour" };

        public Model(TestWorld w, bool merge, int side = 24, int capacity = 512)
        {
            root = new GameObject("model", w.runtime);
            camera = new GameObject("cam", w.runtime) { tag = "MainCamera" }.AddComponent<Camera>();
            camera.orthographic = false;
            camera.transform.position = new Vector3(0, 0, -40);
            batch = root.AddComponent<VoxelBatch>();
            batch.mergeFaces = merge;
            batch.chunkSide = side;
            batch.maxCubesPerChunk = capacity;
        }

        public void Add(int x, int y, int z, Material? m = null)
        {
            var o = new GameObject("0", root);
            o.transform.position = new Vector3(x, y, z);
            // The mesh is 0.01 a side, so a scale of 100 makes a unit cube: one at x = 3 has its
            // faces at 2.5 and 3.5.
            o.transform.localScale = new Vector3(100);
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = cubeMesh;
            r.sharedMaterial = m ?? grey;
            cubes[(x, y, z)] = r;
        }

        /// <summary>Every unit square the chunks' meshes cover, as (material, normal, centre), counted.</summary>
        public Dictionary<(string, Vector3, Vector3), int> Squares()
        {
            _ = batch.ChunkOf(cubes.Values.First()); // finishes every pending rebuild
            var result = new Dictionary<(string, Vector3, Vector3), int>();
            foreach (var ch in batch.chunks)
            {
                var mesh = ch.mesh;
                for (int q = 0; q < mesh.vertices.Length / 4; q++)
                {
                    var n = mesh.normals[q * 4];
                    var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
                    for (int k = 0; k < 4; k++) { min = Vector3.Min(min, mesh.vertices[q * 4 + k]); max = Vector3.Max(max, mesh.vertices[q * 4 + k]); }
                    // Both triangles wind as a single cube's do: culling must not hide them.
                    for (int t = q * 6; t < q * 6 + 6; t += 3)
                        Assert.True(Winding(mesh, t) == Winding(cubeMesh, 0), $"triangle {t / 3} of {ch.name} winds the other way");
                    var size = max - min;
                    // An X face spans Y and Z, a Y face X and Z, a Z face X and Y. A merged 7 × 7
                    // face with normal +Z has size (7, 7, 0), so across and up are both 7 and it
                    // yields 49 squares.
                    int across = (int)MathF.Round(MathF.Abs(n.X) > 0.5f ? size.Y : size.X);
                    int up = (int)MathF.Round(MathF.Abs(n.Z) > 0.5f ? size.Y : size.Z);
                    // The texture runs once a cell: the far corner's coordinates are the rectangle's cells a side.
                    var uvFar = mesh.uv[q * 4 + 2];
                    // Only the product is compared, so it does not matter which texture axis runs
                    // along which side.
                    Assert.Equal(across * up, (int)MathF.Round(uvFar.X * uvFar.Y));
                    for (int i = 0; i < across; i++)
                        for (int j = 0; j < up; j++)
                        {
                            // Starts half a cell in from the low corner along the face's two axes;
                            // the third coordinate stays on the face's plane.
                            var centre = MathF.Abs(n.X) > 0.5f ? new Vector3(min.X, min.Y + 0.5f + i, min.Z + 0.5f + j)
                                : MathF.Abs(n.Y) > 0.5f ? new Vector3(min.X + 0.5f + i, min.Y, min.Z + 0.5f + j)
                                : new Vector3(min.X + 0.5f + i, min.Y + 0.5f + j, min.Z);
                            var key = (ch.material.name, n, Round(centre));
                            // A count above 1 means that quads overlap on this square.
                            result[key] = result.GetValueOrDefault(key) + 1;
                        }
                }
            }
            return result;
        }

        /// <summary>Whether triangle t's corners turn the same way as the normal of its first corner.</summary>
        static bool Winding(Mesh mesh, int t)
        {
            // The sign follows from the corner order. Squares compares it with the cube mesh's own
            // result, so no handedness is assumed here.
            var a = mesh.vertices[mesh.triangles[t]]; var b = mesh.vertices[mesh.triangles[t + 1]]; var c = mesh.vertices[mesh.triangles[t + 2]];
            return Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.normals[mesh.triangles[t]]) > 0;
        }

        /// <summary>
        /// With cubes on whole cells, face centres fall on multiples of a half. Snapping to them
        /// keeps float noise, such as 3.4999998 for 3.5, from splitting equal keys.
        /// </summary>
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X * 2) / 2, MathF.Round(v.Y * 2) / 2, MathF.Round(v.Z * 2) / 2);
    }

    /// <summary>Shapes: a solid block, a block with a tunnel and a notch, a scatter, and a ball shell across several blocks.</summary>
    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { "block", 24 },
        new object[] { "tunnel", 24 },
        new object[] { "scatter", 24 },
        new object[] { "shell", 5 },
    };

    static IEnumerable<(int, int, int)> Cells(string shape)
    {
        var rng = new Random(7);
        for (int x = -6; x <= 6; x++)
            for (int y = -6; y <= 6; y++)
                for (int z = -6; z <= 6; z++)
                {
                    // The block is 7 × 7 × 7 = 343 cells. The tunnel runs along x at y = z = 0,
                    // and the notch takes the edge at x = 3, y = 3. The shell's radius stays below
                    // 6, so the loop bounds do not cut it.
                    bool inBlock = Math.Abs(x) <= 3 && Math.Abs(y) <= 3 && Math.Abs(z) <= 3;
                    double d = Math.Sqrt(x * x + y * y + z * z);
                    bool keep = shape switch
                    {
                        "block" => inBlock,
                        "tunnel" => inBlock && !(y == 0 && z == 0) && !(x == 3 && y == 3),
                        "scatter" => rng.NextDouble() < 0.35,
                        _ => d >= 5 && d < 6,
                    };
                    if (keep) yield return (x, y, z);
                }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Merged_faces_cover_exactly_the_faces_no_neighbour_covers(string shape, int side)
    {
        using var w = new TestWorld();
        var plain = new Model(w, merge: false, side);
        using var w2 = new TestWorld();
        var merged = new Model(w2, merge: true, side);
        foreach (var (x, y, z) in Cells(shape))
        {
            // The material changes at x = 2, so a merge across that border would report squares
            // under the wrong name.
            var m = x > 1 ? 1 : 0;
            plain.Add(x, y, z, m == 1 ? plain.colour : null);
            merged.Add(x, y, z, m == 1 ? merged.colour : null);
        }
        w.Frames(); w2.Frames();
        var expected = plain.Squares();
        Assert.All(expected.Values, n => Assert.Equal(1, n));
        // A dictionary promises no order, so both sides are sorted by the key's text before they
        // are compared.
        Assert.Equal(expected.OrderBy(e => e.Key.ToString()), merged.Squares().OrderBy(e => e.Key.ToString()));
        Assert.Equal(plain.batch.faceCount, merged.batch.faceCount);
        // faceCount counts unit faces, quadCount rectangles. The block has 6 × 49 = 294 faces, so
        // merging must leave fewer than 73 quads; ten would do, since the colour border cuts four
        // of the six sides in two.
        if (shape == "block") Assert.True(merged.batch.chunks.Sum(c => c.quadCount) < plain.batch.faceCount / 4);
    }

    [Fact]
    public void Colouring_a_cube_rebuilds_only_its_chunks_and_leaves_the_faces_of_a_build_from_scratch()
    {
        using var w = new TestWorld();
        var m = new Model(w, merge: true, side: 3);
        for (int x = 0; x < 6; x++) for (int y = 0; y < 6; y++) for (int z = 0; z < 6; z++) m.Add(x, y, z);
        w.Frames();
        Assert.Equal(8, m.batch.chunks.Count); // one per block of 3 × 3 × 3
        var before = m.batch.chunks.ToDictionary(c => c, c => c.builds);
        var cube = m.cubes[(4, 5, 1)];
        // Read before the recolouring, because ChunkOf afterwards gives the chunk the cube has
        // moved to.
        var from = m.batch.ChunkOf(cube)!;

        cube.sharedMaterial = m.colour;
        w.Frames();
        var to = m.batch.ChunkOf(cube)!;
        Assert.Same(m.colour, to.material);
        Assert.Equal(from.block, to.block);
        // Expects one more build for the chunk the cube left, none for the other old chunks and
        // one for the new colour chunk. The cell stays filled, so no neighbour gains or loses a
        // face.
        foreach (var c in m.batch.chunks)
            Assert.Equal(before.TryGetValue(c, out var b) ? (c == from ? b + 1 : b) : 1, c.builds);

        using var w2 = new TestWorld();
        var fresh = new Model(w2, merge: true, side: 3);
        foreach (var (p, r) in m.cubes) fresh.Add(p.Item1, p.Item2, p.Item3, r.sharedMaterial == m.colour ? fresh.colour : null);
        w2.Frames();
        Assert.Equal(fresh.Squares().OrderBy(e => e.Key.ToString()), m.Squares().OrderBy(e => e.Key.ToString()));
    }

    [Fact]
    public void Held_rebuilds_wait_while_cubes_are_placed_and_each_chunk_is_built_once_when_let_go()
    {
        using var w = new TestWorld();
        var m = new Model(w, merge: true, side: 3);
        m.batch.holdRebuilds = true;
        // The slices at z = 0, 2 and 4 do not touch. The first two share blocks of side 3, so the
        // second adds cubes to chunks that are already waiting.
        for (int slice = 0; slice < 3; slice++)
        {
            for (int x = 0; x < 6; x++) for (int y = 0; y < 6; y++) m.Add(x, y, slice * 2);
            w.Frames(2);
            Assert.All(m.batch.chunks, c => Assert.Equal(0, c.builds));
            Assert.Equal(m.batch.chunks.Count, m.batch.dirtyChunkCount);
        }
        m.batch.holdRebuilds = false;
        w.Frames();
        Assert.Equal(0, m.batch.dirtyChunkCount);
        Assert.All(m.batch.chunks, c => Assert.Equal(1, c.builds));
        // A slice exposes 2 × 36 flat faces and 4 × 6 along its rim: 96, or 288 for three.
        Assert.Equal(3 * (2 * 36 + 4 * 6), m.batch.faceCount);
    }

    /// <summary>The turn that points a camera's view (+z) from one place at another.</summary>
    static Quaternion Look(Vector3 from, Vector3 to)
    {
        var f = Vector3.Normalize(to - from);
        // Pitch is negated because a positive turn about x tips +z downwards. Looking from (30,
        // 30, -40) at (1.5, 1.5, 1.5) gives a yaw of about -34.5° and a pitch of about 29.5°. The
        // two places must differ, or the direction is not a number.
        return Quaternion.CreateFromYawPitchRoll(MathF.Atan2(f.X, f.Z), -MathF.Asin(f.Y), 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_draws_only_faces_turned_to_the_camera_and_nothing_out_of_view(bool merge)
    {
        using var w = new TestWorld();
        var m = new Model(w, merge);
        for (int x = 0; x < 4; x++) for (int y = 0; y < 4; y++) for (int z = 0; z < 4; z++) m.Add(x, y, z);
        // The camera straight in front of the block's -z side, within its x and y: only that side faces it.
        m.camera.transform.position = new Vector3(1.5f, 1.5f, -40);
        w.Frames();
        Assert.Equal(1, w.backend.recorder.meshes);
        // One side is 16 faces, or a single quad when merged, at six indices each: 96 or 6.
        Assert.Equal((merge ? 1 : 16) * 6, w.backend.recorder.partIndices);
        Assert.Equal(w.backend.recorder.partIndices, m.batch.drawnIndices);

        // From a corner three sides face it.
        m.camera.transform.position = new Vector3(30, 30, -40);
        m.camera.transform.rotation = Look(m.camera.transform.position, new Vector3(1.5f, 1.5f, 1.5f));
        w.Frames();
        // The +x, +y and -z sides are turned to this corner: 3 × 16 faces, or three quads.
        Assert.Equal((merge ? 3 : 48) * 6, m.batch.drawnIndices);

        // Turned away, nothing is drawn.
        m.camera.transform.rotation = Look(m.camera.transform.position, new Vector3(200, 200, -100));
        w.Frames();
        Assert.Equal(0, w.backend.recorder.meshes);
        Assert.Equal(0, m.batch.drawnIndices);
    }
}
