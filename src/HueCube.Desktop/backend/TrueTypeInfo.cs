/*
 * Pulls two facts out of raw font bytes: ascent and descent from the hhea table, and the covered
 * code points from the best cmap subtable. Read is the way in; it runs Parse and returns an object
 * that baselineRatio and Has then query. Format 4 ranges look glyphs up in the same byte array
 * later, so it must stay unchanged while the object is used.
 */
using System.Buffers.Binary;

namespace HueCube.Desktop.Backend;

/// <summary>
/// The little we need from a TrueType file before handing it to Raylib: the vertical metrics Raylib uses to place
/// the baseline, and which code points have glyphs (so an icon font loads only the icons it really has).
/// </summary>
internal sealed class TrueTypeInfo
{
    public int ascent, descent;
    /// <summary>
    /// Both ends are inclusive; a null test means the whole range counts as covered.
    /// </summary>
    readonly List<(uint start, uint end, Func<uint, bool>? has)> ranges = new();

    /// <summary>
    /// Descent is normally negative, so subtracting it gives the full height: 1900 and -500 give
    /// 1900 / 2400, about 0.79.
    /// </summary>
    public float baselineRatio => ascent - descent > 0 ? (float)ascent / (ascent - descent) : 0.8f;

    public bool Has(int codepoint)
    {
        foreach (var r in ranges)
            if (codepoint >= r.start && codepoint <= r.end && (r.has == null || r.has((uint)codepoint))) return true;
        return false;
    }

    public static TrueTypeInfo? Read(byte[] data)
    {
        // Offsets come straight from the file, so a truncated one surfaces as a range exception
        // and becomes null here.
        try { return Parse(data); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException) { return null; }
    }

    static TrueTypeInfo? Parse(byte[] d)
    {
        ushort U16(int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));
        short S16(int o) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(o, 2));
        uint U32(int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));

        int tables = U16(4);
        int hhea = -1, cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            if (tag == "hhea") hhea = (int)U32(rec + 8);
            else if (tag == "cmap") cmap = (int)U32(rec + 8);
        }
        if (hhea < 0 || cmap < 0) return null;
        var info = new TrueTypeInfo { ascent = S16(hhea + 4), descent = S16(hhea + 6) };

        int best = -1, bestScore = 0;
        int subtables = U16(cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int offset = cmap + (int)U32(rec + 4);
            int format = U16(offset);
            // Format 12 reaches beyond 0xFFFF and so outranks format 4; a score of 0 is never
            // picked, and ties keep the earlier subtable.
            int score = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 3
                : format == 4 && (platform == 3 && encoding is 1 or 0 || platform == 0) ? 2 : 0;
            if (score > bestScore) { best = offset; bestScore = score; }
        }
        // Without a usable subtable the metrics still stand, but Has answers false throughout.
        if (best < 0) return info;
        if (U16(best) == 12)
        {
            uint groups = U32(best + 12);
            for (int g = 0; g < groups; g++)
            {
                int o = best + 16 + g * 12;
                info.ranges.Add((U32(o), U32(o + 4), null));
            }
            return info;
        }
        int segs = U16(best + 6) / 2;
        // The extra 2 skips a padding word after the end codes: with 3 segments, starts lie at
        // best + 22.
        int ends = best + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, rangeOffsets = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            uint start = U16(starts + s * 2), end = U16(ends + s * 2);
            if (start == 0xFFFF) continue;
            int delta = S16(deltas + s * 2);
            int ro = U16(rangeOffsets + s * 2);
            if (ro == 0)
            {
                // The sum wraps at 16 bits, and glyph 0 means missing: code 65 with delta -29
                // gives glyph 36.
                info.ranges.Add((start, end, cp => ((cp + delta) & 0xFFFF) != 0));
                continue;
            }
            int roAt = rangeOffsets + s * 2;
            info.ranges.Add((start, end, cp =>
            {
                // The offset counts from its own slot, two bytes per code point. Has runs this
                // outside Read's catch, hence the bounds check.
                int at = roAt + ro + (int)(cp - start) * 2;
                return at + 1 < d.Length && U16(at) != 0;
            }));
        }
        return info;
    }
}
