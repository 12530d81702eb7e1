using System.Text;
using HueCube.Engine;

namespace VoxelProject;

/// <summary>
/// The per-cube record of a model: one section per colour, "left-f,f,…", sections joined by ":", a flag "1" for each
/// coloured cube in the group's child order and "0" for every other.
/// </summary>
public static class ProgressRecord
{
    /// <summary>The record of the model root's colour groups (every child but the last, the bounds frame).</summary>
    public static string Build(GameObject root)
    {
        var sb = new StringBuilder(root.childCount * 64);
        for (int i = 0; i < root.childCount - 1; i++)
        {
            var group = root.GetChild(i);
            if (i > 0) sb.Append(':');
            sb.Append(group.name).Append('-');
            var cubes = group.Children;
            for (int j = 0; j < cubes.Count; j++)
            {
                if (j > 0) sb.Append(',');
                sb.Append(cubes[j].tag == MouseListener.Colored ? '1' : '0');
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The coloured flags of colour group i of a stored record, as far as the record holds them; false when the record's
    /// section for it is missing or does not match a group of the given size (the flags it has are still returned).
    /// </summary>
    public static bool TryFlags(string[] sections, int i, int cubeCount, out bool[] colored)
    {
        colored = new bool[cubeCount];
        if (i >= sections.Length) return false;
        var section = sections[i];
        int dash = section.IndexOf('-');
        if (dash < 0) return false;
        bool sound = int.TryParse(section.AsSpan(0, dash), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _);
        var flags = section[(dash + 1)..].Split(',');
        if (flags.Length != cubeCount) sound = false;
        for (int j = 0; j < flags.Length && j < cubeCount; j++)
        {
            if (flags[j] == "1") colored[j] = true;
            else if (flags[j] != "0") sound = false;
        }
        return sound;
    }
}
