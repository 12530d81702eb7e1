using System.Numerics;
using HueCube.Engine;

namespace VoxelProject;

/// <summary>One colour of a model, read and checked: its cubes, their rotation and the colour.</summary>
public sealed record ColourData(Vector3[] positions, Vector3 rotation, Color color);

/// <summary>
/// A model file read and checked before anything is built, so a bad file never leaves half a model on screen.
/// </summary>
public sealed class ModelData
{
    public Vector3 scale, position, rotation;
    public List<Vector3> bounds = new();
    public List<ColourData> colours = new();
    public Vector3 min, max;
    public int cubeCount;

    /// <summary>
    /// Above the largest model the game makes or imports (250,000 cubes, 128 cubes a side): a larger file is refused
    /// before it is read, a model with more cubes or a wider span before anything is built.
    /// </summary>
    public const long MaxFileBytes = 24L << 20;
    public const int MaxCubes = 300_000;
    public const float MaxSpan = 512f;

    /// <summary>Parses and checks a model file. Throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static ModelData Read(string json, int boundsMarkers)
    {
        var file = ModelFile.Parse(json);
        var data = new ModelData();
        var parent = ModelFile.ParseGroups(file.ParentValues ?? "");
        if (parent.Count < 3) throw new FormatException($"ParentValues has {parent.Count} groups, not 3");
        data.scale = parent[0]; data.position = parent[1]; data.rotation = parent[2];
        data.bounds = ModelFile.ParseGroups(file.Boundries ?? "");
        if (data.bounds.Count > boundsMarkers) throw new FormatException($"Boundries has {data.bounds.Count} groups for {boundsMarkers} markers");

        data.min = new Vector3(float.PositiveInfinity);
        data.max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < file.info.Count; i++)
        {
            var record = file.info[i] ?? throw new FormatException($"colour {i} is empty");
            var positions = ModelFile.ParseGroups(record.Positions ?? "").ToArray();
            var rotations = ModelFile.ParseGroups(record.Rotation ?? "");
            var colours = ModelFile.ParseGroups(record.Color ?? "");
            if (colours.Count == 0) throw new FormatException($"colour {i} has no Color");
            var c = colours[0];
            var color = new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), 1f);
            foreach (var p in positions) { data.min = Vector3.Min(data.min, p); data.max = Vector3.Max(data.max, p); }
            data.cubeCount += positions.Length;
            if (data.cubeCount > MaxCubes) throw new FormatException($"the model has more than {MaxCubes} cubes");
            data.colours.Add(new ColourData(positions, rotations.Count > 0 ? rotations[0] : Vector3.Zero, color));
        }
        if (data.cubeCount == 0) throw new FormatException("model has no cubes");
        var span = data.max - data.min;
        if (span.X >= MaxSpan || span.Y >= MaxSpan || span.Z >= MaxSpan || !float.IsFinite(span.X + span.Y + span.Z))
            throw new FormatException($"the model spans {span.X}x{span.Y}x{span.Z}, more than {MaxSpan} a side");
        return data;
    }
}
