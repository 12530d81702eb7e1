namespace HueCube.Game.State;

/// <summary>
/// The colour-blind aid's patterns: one 8 × 8 mask per colour, different for every colour of a palette, made of
/// simple marks (stripes, dots, a cross, a frame...) alone and then in pairs and threes, so two colours that look
/// alike still carry different marks.
/// </summary>
public static class ColorPatterns
{
    public const int Size = 8;
    static readonly Func<int, int, bool>[] marks =
    {
        (x, y) => y % 4 == 1,                      // horizontal stripes
        (x, y) => x % 4 == 1,                      // vertical stripes
        (x, y) => (x + y) % 4 == 0,                // diagonal /
        (x, y) => (x - y + 8) % 4 == 0,            // diagonal \
        (x, y) => x % 4 == 2 && y % 4 == 2,        // dots
        (x, y) => x == 3 || y == 3,                // cross
        (x, y) => x == 0 || y == 0 || x == 7 || y == 7, // frame
        (x, y) => x is >= 2 and <= 5 && y is >= 2 and <= 5, // square
    };

    /// <summary>The masks of colours 0 to count − 1: bit y × 8 + x is set where the mark is drawn.</summary>
    public static ulong[] Masks(int count)
    {
        var made = new List<ulong>(count);
        var seen = new HashSet<ulong>();
        // Marks alone, then pairs, then threes; a mask already given, empty or full is passed over.
        for (int size = 1; made.Count < count && size <= 3; size++)
            foreach (var subset in Subsets(marks.Length, size))
            {
                if (made.Count >= count) break;
                ulong m = 0;
                foreach (int k in subset) m |= Of(marks[k]);
                if (m != 0 && m != ulong.MaxValue && seen.Add(m)) made.Add(m);
            }
        // Beyond those: scrambled bits of the number, different for every number.
        for (ulong raw = 0x9E3779B97F4A7C15UL; made.Count < count; raw = raw * 6364136223846793005UL + 1442695040888963407UL)
            if (raw != 0 && raw != ulong.MaxValue && seen.Add(raw)) made.Add(raw);
        return made.ToArray();
    }

    public static bool IsSet(ulong mask, int x, int y) => (mask >> (y * Size + x) & 1) != 0;

    static ulong Of(Func<int, int, bool> mark)
    {
        ulong m = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (mark(x, y)) m |= 1UL << (y * Size + x);
        return m;
    }

    static IEnumerable<int[]> Subsets(int n, int size)
    {
        var pick = new int[size];
        for (int i = 0; i < size; i++) pick[i] = i;
        while (true)
        {
            yield return (int[])pick.Clone();
            int j = size - 1;
            while (j >= 0 && pick[j] == n - size + j) j--;
            if (j < 0) yield break;
            pick[j]++;
            for (int k = j + 1; k < size; k++) pick[k] = pick[k - 1] + 1;
        }
    }
}
