using System.Numerics;
using VoxelProject;

namespace HueCube.Game.Create;

/// <summary>
/// Turns a voxel file's model into the game's model file and a coloured work back into a voxel file. The file's z is
/// up and its front faces -y; the game's y is up and its front faces -z, so (x, y, z) becomes (-x, z, y), a turn
/// that keeps the model from being mirrored.
/// </summary>
public static class VoxelModelImport
{
    /// <summary>
    /// One record per colour in use (palette entries of the same colour are one colour); cubes hidden on all six sides
    /// are dropped, as in the shipped models, since nobody could reach them to colour them.
    /// </summary>
    public static parentInfo ToModelFile(VoxModel vox)
    {
        var occupied = new HashSet<(int, int, int)>();
        foreach (var v in vox.voxels) occupied.Add((v.x, v.y, v.z));
        var cells = new Dictionary<(int x, int y, int z), (byte r, byte g, byte b)>();
        foreach (var v in vox.voxels)
        {
            if (occupied.Contains((v.x + 1, v.y, v.z)) && occupied.Contains((v.x - 1, v.y, v.z)) &&
                occupied.Contains((v.x, v.y + 1, v.z)) && occupied.Contains((v.x, v.y - 1, v.z)) &&
                occupied.Contains((v.x, v.y, v.z + 1)) && occupied.Contains((v.x, v.y, v.z - 1))) continue;
            var c = vox.palette[v.colour];
            cells[(-v.x, v.z, v.y)] = (c.r, c.g, c.b);
        }
        if (cells.Count == 0) throw new VoxFile.VoxFormatException("the model has no visible voxels");
        var keys = cells.Keys.ToList();
        int dx = (keys.Min(k => k.x) + keys.Max(k => k.x)) / 2, dy = (keys.Min(k => k.y) + keys.Max(k => k.y)) / 2, dz = (keys.Min(k => k.z) + keys.Max(k => k.z)) / 2;
        var centred = cells.ToDictionary(kv => (x: kv.Key.x - dx, y: kv.Key.y - dy, z: kv.Key.z - dz), kv => kv.Value);

        var model = new parentInfo();
        foreach (var colour in centred.Values.Distinct().OrderBy(c => (c.r, c.g, c.b)))
        {
            var positions = centred.Where(kv => kv.Value == colour).Select(kv => kv.Key)
                .OrderBy(k => k.y).ThenBy(k => k.z).ThenBy(k => k.x)
                .Select(k => ModelFile.FormatGroup(new Vector3(k.x, k.y, k.z)));
            model.info.Add(new childInfo
            {
                Positions = string.Join("|", positions),
                Rotation = "0,0,0",
                Color = ModelFile.FormatGroup(new Vector3(MathF.Round(colour.r / 255f, 3), MathF.Round(colour.g / 255f, 3), MathF.Round(colour.b / 255f, 3))),
            });
        }
        model.Boundries = ModelFile.BoundaryMarkers(centred.Keys);
        model.ParentValues = "1,1,1|0,0,0|0,0,0";
        return model;
    }

    /// <summary>
    /// A voxel file of cubes at game positions with the colours given them. Colours past the palette's 255 entries
    /// take the nearest entry already used.
    /// </summary>
    public static VoxModel FromCubes(IReadOnlyList<(Vector3 position, (byte r, byte g, byte b) colour)> cubes)
    {
        if (cubes.Count == 0) throw new ArgumentException("no cubes to write");
        var points = cubes.Select(c => ((int)MathF.Round(-c.position.X), (int)MathF.Round(c.position.Z), (int)MathF.Round(c.position.Y))).ToList();
        int minX = points.Min(p => p.Item1), minY = points.Min(p => p.Item2), minZ = points.Min(p => p.Item3);
        int sx = points.Max(p => p.Item1) - minX + 1, sy = points.Max(p => p.Item2) - minY + 1, sz = points.Max(p => p.Item3) - minZ + 1;
        if (sx > 256 || sy > 256 || sz > 256) throw new ArgumentException($"the model is {sx}x{sy}x{sz}, larger than a voxel file holds");
        var vox = new VoxModel { sizeX = sx, sizeY = sy, sizeZ = sz, palette = new (byte, byte, byte, byte)[256] };
        var index = new Dictionary<(byte, byte, byte), byte>();
        var seen = new HashSet<(int, int, int)>();
        for (int i = 0; i < cubes.Count; i++)
        {
            var p = (points[i].Item1 - minX, points[i].Item2 - minY, points[i].Item3 - minZ);
            if (!seen.Add(p)) continue;
            var c = cubes[i].colour;
            if (!index.TryGetValue(c, out var k))
            {
                if (index.Count < 255)
                {
                    k = (byte)(index.Count + 1);
                    index[c] = k;
                    vox.palette[k] = (c.Item1, c.Item2, c.Item3, 255);
                }
                else k = index.MinBy(e => Sq(e.Key.Item1 - c.Item1) + Sq(e.Key.Item2 - c.Item2) + Sq(e.Key.Item3 - c.Item3)).Value;
            }
            vox.voxels.Add(((byte)p.Item1, (byte)p.Item2, (byte)p.Item3, k));
        }
        return vox;
    }

    static int Sq(int v) => v * v;
}
