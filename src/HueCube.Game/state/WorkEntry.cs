namespace HueCube.Game.State;

/// <summary>
/// A My Work entry: c + "-" + p for a picture, "V" + c + "-" + m for a voxel model. Parsing is strict, because entries come
/// back from the settings store and end up in file paths: category 0 to 7 (8 for works the player made), decimal numbers without sign or leading zeros.
/// </summary>
public readonly record struct WorkEntry(bool isVoxel, int category, int number)
{
    const int MaxDigits = 6;

    public static bool TryParse(string? text, out WorkEntry entry) => TryParse(text.AsSpan(), out entry);

    /// <summary>Strict: only the exact text that <see cref="ToString"/> would write is accepted.</summary>
    public static bool TryParse(ReadOnlySpan<char> s, out WorkEntry entry)
    {
        entry = default;
        if (s.IsEmpty) return false;
        bool voxel = s[0] == 'V';
        if (voxel) s = s[1..];
        if (s.Length < 3 || s[1] != '-' || s[0] < '0' || s[0] > '8') return false;
        var digits = s[2..];
        if (digits.Length > MaxDigits || (digits.Length > 1 && digits[0] == '0')) return false;
        int n = 0;
        foreach (var ch in digits)
        {
            if (ch < '0' || ch > '9') return false;
            n = n * 10 + (ch - '0');
        }
        entry = new WorkEntry(voxel, s[0] - '0', n);
        return true;
    }

    /// <summary>The settings key of the entry's progress percentage.</summary>
    public string progressKey => isVoxel ? StoreLayout.VoxelProgressKey(category, number) : StoreLayout.PictureProgressKey(category, number);

    public override string ToString() => isVoxel ? StoreLayout.VoxelEntry(category, number) : StoreLayout.PictureEntry(category, number);

    /// <summary>Reads the stored My Work list: valid entries in order, each once; anything else is logged and skipped.</summary>
    public static List<string> ParseList(string? stored) => ParseList(stored, out _);

    /// <summary>The same, also counting the entries that were skipped as malformed.</summary>
    public static List<string> ParseList(string? stored, out int malformed)
    {
        var list = new List<string>();
        malformed = 0;
        if (string.IsNullOrEmpty(stored)) return list;
        var seen = new HashSet<string>();
        var all = stored.AsSpan();
        // Walks the text without splitting it, so a huge damaged value costs no copy of itself.
        foreach (var range in all.Split(','))
        {
            var part = all[range];
            if (!TryParse(part, out var e))
            {
                malformed++;
                StoredValueWarnings.Warn("my-work-entry", $"My Work: skipping malformed entry \"{StoredValueWarnings.Printable(part.Length > 41 ? part[..41].ToString() : part.ToString())}\"");
                continue;
            }
            var text = e.ToString();
            if (seen.Add(text)) list.Add(text);
        }
        return list;
    }

    public static string JoinList(IEnumerable<string> entries) => string.Join(",", entries);
}
