using System.Collections.Concurrent;
using HueCube.Engine;

namespace HueCube.Game.State;

/// <summary>
/// Warnings about bad values read back from storage, a bounded number per kind and start: a damaged store can hold
/// millions of bad entries, and the log should say so in a few lines rather than repeat it millions of times.
/// </summary>
public static class StoredValueWarnings
{
    public const int PerKind = 5;
    static readonly ConcurrentDictionary<string, int> processCounts = new();
    // A start made inside this process (a test's world) counts on its own, with the work it starts.
    static readonly AsyncLocal<ConcurrentDictionary<string, int>?> startCounts = new();
    static ConcurrentDictionary<string, int> counts => startCounts.Value ?? processCounts;

    /// <summary>Logs the first <see cref="PerKind"/> warnings of a kind, then one line saying the rest are counted only.</summary>
    public static void Warn(string kind, string message)
    {
        int n = counts.AddOrUpdate(kind, 1, (_, c) => c == int.MaxValue ? c : c + 1);
        if (n <= PerKind) Log.Warning(message);
        if (n == PerKind) Log.Warning($"further warnings of this kind ({kind}) are not logged in this run");
    }

    /// <summary>How many warnings of a kind were raised in this run, logged or not.</summary>
    public static int Count(string kind) => counts.TryGetValue(kind, out var n) ? n : 0;

    /// <summary>Counts afresh from here on in this flow, as a new start would.</summary>
    public static void Reset() => startCounts.Value = new ConcurrentDictionary<string, int>();

    /// <summary>At most 40 characters, control characters shown as '?', fit for a log line.</summary>
    public static string Printable(string s)
    {
        var t = s.Length > 40 ? s[..40] + "…" : s;
        return string.Create(t.Length, t, (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
