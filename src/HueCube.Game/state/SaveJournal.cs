using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace HueCube.Game.State;

/// <summary>
/// The note a picture's save leaves beside its files while it runs: "List/c/p.saving", written before the colour
/// layer and removed after the settings. It names the new colour layer by its SHA-256 and the percentage that goes
/// with it, so that after a crash the next start can tell whether the layer on disk is the old one (the save never
/// happened) or the new one (finish the save: combined picture, "P" and the My Work entry).
/// </summary>
public readonly record struct SaveJournal(string layerHash, float percent)
{
    const string Magic = "huecube-save 1";
    public const string Suffix = ".saving";

    public static string PathFor(string data, int c, int p) =>
        StoreLayout.ListFolder(data, c) + "/" + p.ToString(CultureInfo.InvariantCulture) + Suffix;

    public static string Hash(byte[] layerPng) => Convert.ToHexStringLower(SHA256.HashData(layerPng));

    public string Format() => Magic + "\n" + layerHash + "\n" + percent.ToString("R", CultureInfo.InvariantCulture) + "\n";

    /// <summary>Strict: the exact shape <see cref="Format"/> writes, a percentage from 0 to 100.</summary>
    public static bool TryParse(string? text, out SaveJournal journal)
    {
        journal = default;
        if (text == null || text.Length > 256) return false;
        var lines = text.Split('\n');
        if (lines.Length != 4 || lines[0] != Magic || lines[3] != "") return false;
        var hash = lines[1];
        if (hash.Length != 64 || !hash.All(ch => ch is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        if (!float.TryParse(lines[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) ||
            !float.IsFinite(percent) || percent < 0 || percent > 100) return false;
        journal = new SaveJournal(hash, percent);
        return true;
    }

    public byte[] ToBytes() => Encoding.UTF8.GetBytes(Format());
}
