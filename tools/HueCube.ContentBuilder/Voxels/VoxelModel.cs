using System.Globalization;
using System.Numerics;
using VoxelProject;

namespace HueCube.ContentBuilder.Voxels;

/// <summary>
/// A figure being modelled on the unit lattice: shapes fill every cell whose centre lies inside them, later shapes
/// overwrite earlier ones. y is up and the figure's front faces -z.
/// </summary>
public sealed class VoxelModel
{
    public readonly string Name;
    readonly Dictionary<(int x, int y, int z), int> cells = new();
    readonly List<string> colours = new();

    public VoxelModel(string name) => Name = name;

    public IReadOnlyDictionary<(int x, int y, int z), int> Cells => cells;
    public IReadOnlyList<string> Colours => colours;

    /// <summary>Palette index of a "#rrggbb" colour; asking twice for the same colour gives the same index.</summary>
    public int C(string hex)
    {
        int i = colours.IndexOf(hex);
        if (i >= 0) return i;
        colours.Add(hex);
        return colours.Count - 1;
    }

    public void Set(int x, int y, int z, int colour) => cells[(x, y, z)] = colour;
    public bool Has(int x, int y, int z) => cells.ContainsKey((x, y, z));

    void Fill(Vector3 min, Vector3 max, Func<Vector3, bool> inside, int colour)
    {
        for (int x = (int)MathF.Floor(min.X); x <= (int)MathF.Ceiling(max.X); x++)
            for (int y = (int)MathF.Floor(min.Y); y <= (int)MathF.Ceiling(max.Y); y++)
                for (int z = (int)MathF.Floor(min.Z); z <= (int)MathF.Ceiling(max.Z); z++)
                    if (inside(new Vector3(x, y, z))) cells[(x, y, z)] = colour;
    }

    public void Box(float x0, float y0, float z0, float x1, float y1, float z1, int colour) =>
        Fill(new(x0, y0, z0), new(x1, y1, z1), p => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 && p.Z >= z0 && p.Z <= z1, colour);

    public void Ellipsoid(float cx, float cy, float cz, float rx, float ry, float rz, int colour) =>
        Fill(new(cx - rx, cy - ry, cz - rz), new(cx + rx, cy + ry, cz + rz), p =>
        {
            var d = (p - new Vector3(cx, cy, cz)) / new Vector3(rx, ry, rz);
            return d.LengthSquared() <= 1f;
        }, colour);

    public void Sphere(float cx, float cy, float cz, float r, int colour) => Ellipsoid(cx, cy, cz, r, r, r, colour);

    /// <summary>Upright cylinder or frustum from y0 to y1, radius r0 at the bottom and r1 at the top (0 makes a cone).</summary>
    public void Cylinder(float cx, float cz, float y0, float y1, float r0, int colour, float? r1 = null)
    {
        float top = r1 ?? r0, rMax = Math.Max(r0, top);
        Fill(new(cx - rMax, y0, cz - rMax), new(cx + rMax, y1, cz + rMax), p =>
        {
            if (p.Y < y0 || p.Y > y1) return false;
            float t = y1 > y0 ? (p.Y - y0) / (y1 - y0) : 0;
            float r = r0 + (top - r0) * t;
            float dx = p.X - cx, dz = p.Z - cz;
            return dx * dx + dz * dz <= r * r;
        }, colour);
    }

    /// <summary>Cylinder lying along x (wheels, axles) from x0 to x1.</summary>
    public void CylinderX(float cy, float cz, float x0, float x1, float r, int colour) =>
        Fill(new(x0, cy - r, cz - r), new(x1, cy + r, cz + r), p =>
            p.X >= x0 && p.X <= x1 && (p.Y - cy) * (p.Y - cy) + (p.Z - cz) * (p.Z - cz) <= r * r, colour);

    /// <summary>Cylinder lying along z (discs facing the front) from z0 to z1.</summary>
    public void CylinderZ(float cx, float cy, float z0, float z1, float r, int colour) =>
        Fill(new(cx - r, cy - r, z0), new(cx + r, cy + r, z1), p =>
            p.Z >= z0 && p.Z <= z1 && (p.X - cx) * (p.X - cx) + (p.Y - cy) * (p.Y - cy) <= r * r, colour);

    /// <summary>Flat ring in the xz plane (donuts, hat brims).</summary>
    public void Torus(float cx, float cy, float cz, float major, float minor, int colour) =>
        Fill(new(cx - major - minor, cy - minor, cz - major - minor), new(cx + major + minor, cy + minor, cz + major + minor), p =>
        {
            float dx = p.X - cx, dz = p.Z - cz, dy = p.Y - cy;
            float q = MathF.Sqrt(dx * dx + dz * dz) - major;
            return q * q + dy * dy <= minor * minor;
        }, colour);

    /// <summary>Straight round rod between two points (arms, legs, trunks, handles).</summary>
    public void Rod(Vector3 a, Vector3 b, float r, int colour)
    {
        var min = Vector3.Min(a, b) - new Vector3(r);
        var max = Vector3.Max(a, b) + new Vector3(r);
        var ab = b - a;
        float len2 = Math.Max(ab.LengthSquared(), 1e-6f);
        Fill(min, max, p =>
        {
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1);
            return Vector3.DistanceSquared(p, a + ab * t) <= r * r;
        }, colour);
    }

    /// <summary>Recolours the cells that already exist and match, for stripes, windows and patterns.</summary>
    public void Paint(Func<int, int, int, bool> where, int colour)
    {
        foreach (var key in cells.Keys.ToList())
            if (where(key.x, key.y, key.z)) cells[key] = colour;
    }

    /// <summary>Recolours the frontmost cell of column (x, y), for eyes, buttons and faces.</summary>
    public void Front(int x, int y, int colour, int depth = 1)
    {
        var zs = cells.Keys.Where(k => k.x == x && k.y == y).Select(k => k.z).ToList();
        if (zs.Count == 0) return;
        int z0 = zs.Min();
        for (int z = z0; z < z0 + depth; z++)
            if (cells.ContainsKey((x, y, z))) cells[(x, y, z)] = colour;
    }

    public void Remove(Func<int, int, int, bool> where)
    {
        foreach (var key in cells.Keys.Where(k => where(k.x, k.y, k.z)).ToList()) cells.Remove(key);
    }

    /// <summary>Drops cells hidden on all six sides, so only what can be seen and painted remains.</summary>
    public void Hollow()
    {
        var hidden = cells.Keys.Where(k =>
            cells.ContainsKey((k.x + 1, k.y, k.z)) && cells.ContainsKey((k.x - 1, k.y, k.z)) &&
            cells.ContainsKey((k.x, k.y + 1, k.z)) && cells.ContainsKey((k.x, k.y - 1, k.z)) &&
            cells.ContainsKey((k.x, k.y, k.z + 1)) && cells.ContainsKey((k.x, k.y, k.z - 1))).ToList();
        foreach (var k in hidden) cells.Remove(k);
    }

    /// <summary>Moves the figure so the middle of its box sits at the origin, keeping integer centres.</summary>
    public void Centre()
    {
        var keys = cells.Keys.ToList();
        int dx = (keys.Min(k => k.x) + keys.Max(k => k.x)) / 2;
        int dy = (keys.Min(k => k.y) + keys.Max(k => k.y)) / 2;
        int dz = (keys.Min(k => k.z) + keys.Max(k => k.z)) / 2;
        var moved = cells.ToList();
        cells.Clear();
        foreach (var (k, c) in moved) cells[(k.x - dx, k.y - dy, k.z - dz)] = c;
    }

    /// <summary>The model file: one record per colour that has cubes, cubes sorted so the file is stable.</summary>
    public parentInfo ToFile()
    {
        var used = cells.Values.Distinct().OrderBy(i => i).ToList();
        var model = new parentInfo();
        foreach (var colour in used)
        {
            var positions = cells.Where(kv => kv.Value == colour).Select(kv => kv.Key)
                .OrderBy(k => k.y).ThenBy(k => k.z).ThenBy(k => k.x)
                .Select(k => ModelFile.FormatGroup(new Vector3(k.x, k.y, k.z)));
            model.info.Add(new childInfo
            {
                Positions = string.Join("|", positions),
                Rotation = "0,0,0",
                Color = HexToGroup(colours[colour]),
            });
        }
        model.Boundries = ModelFile.BoundaryMarkers(cells.Keys);
        model.ParentValues = "1,1,1|0,0,0|0,0,0";
        return model;
    }

    public int UsedColourCount => cells.Values.Distinct().Count();

    public static Vector3 HexToRgb(string hex) => new(
        int.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber) / 255f,
        int.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber) / 255f,
        int.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber) / 255f);

    static string HexToGroup(string hex)
    {
        var v = HexToRgb(hex);
        return ModelFile.FormatGroup(new Vector3(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3)));
    }
}
