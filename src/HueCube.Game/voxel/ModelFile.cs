using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace VoxelProject;

/// <summary>One colour of a voxel model file: the cubes of that colour, their rotation and the colour itself.</summary>
public sealed class childInfo
{
    public string Positions { get; set; } = "";
    public string Rotation { get; set; } = "";
    public string Color { get; set; } = "";
}

/// <summary>A voxel model file as stored on disk; key names are the field names letter for letter.</summary>
public sealed class parentInfo
{
    public List<childInfo> info { get; set; } = new();
    public string Boundries { get; set; } = "";
    public string ParentValues { get; set; } = "";
}

[JsonSerializable(typeof(parentInfo))]
[JsonSourceGenerationOptions(WriteIndented = false)]
internal sealed partial class ModelFileJsonContext : JsonSerializerContext { }

/// <summary>Reads and writes voxel model files; groups are "x,y,z" joined by "|", always with "." as the decimal point.</summary>
public static class ModelFile
{
    /// <summary>Parses a model file. Throws <see cref="FormatException"/> with a clear reason when the text is not a model.</summary>
    public static parentInfo Parse(string json)
    {
        parentInfo? model;
        try
        {
            model = JsonSerializer.Deserialize(json, ModelFileJsonContext.Default.parentInfo);
        }
        catch (JsonException e)
        {
            throw new FormatException("model file is not valid JSON: " + e.Message, e);
        }
        if (model is null) throw new FormatException("model file is empty");
        if (model.info is null || model.info.Count == 0) throw new FormatException("model file has no colours");
        return model;
    }

    public static string Serialize(parentInfo model) => JsonSerializer.Serialize(model, ModelFileJsonContext.Default.parentInfo);

    /// <summary>Splits a group string at "|" and reads the first three numbers of each group.</summary>
    public static List<Vector3> ParseGroups(string text)
    {
        var result = new List<Vector3>();
        if (string.IsNullOrWhiteSpace(text)) return result;
        foreach (var group in text.Split('|'))
        {
            if (group.Length == 0) continue;
            result.Add(ParseGroup(group));
        }
        return result;
    }

    /// <summary>Reads the first three numbers of one "x,y,z" group.</summary>
    public static Vector3 ParseGroup(string group)
    {
        var parts = group.Split(',');
        if (parts.Length < 3) throw new FormatException($"group \"{Shorten(group)}\" has fewer than three numbers");
        return new Vector3(ParseNumber(parts[0]), ParseNumber(parts[1]), ParseNumber(parts[2]));
    }

    public static string FormatGroup(Vector3 v) =>
        FormatNumber(v.X) + "," + FormatNumber(v.Y) + "," + FormatNumber(v.Z);

    /// <summary>
    /// The "Boundries" value for a model of these cubes: markers on the outer faces of the rightmost, leftmost, top and
    /// bottom cubes, as every model file has them.
    /// </summary>
    public static string BoundaryMarkers(IReadOnlyCollection<(int x, int y, int z)> cubes)
    {
        var right = cubes.MaxBy(k => (k.x, -k.y, k.z));
        var left = cubes.MinBy(k => (k.x, k.y, k.z));
        var top = cubes.MaxBy(k => (k.y, -k.x, k.z));
        var bottom = cubes.MinBy(k => (k.y, k.x, k.z));
        return string.Join("|",
            FormatGroup(new Vector3(right.x + 0.5f, right.y, right.z)),
            FormatGroup(new Vector3(left.x - 0.5f, left.y, left.z)),
            FormatGroup(new Vector3(top.x, top.y + 0.5f, top.z)),
            FormatGroup(new Vector3(bottom.x, bottom.y - 0.5f, bottom.z)));
    }

    public static string FormatNumber(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    static float ParseNumber(string s)
    {
        if (!float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new FormatException($"\"{Shorten(s)}\" is not a number");
        return v;
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
