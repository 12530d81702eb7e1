/*
 * Walks the big-endian tables of a TrueType file to map a code point to a glyph index, with 0
 * meaning no glyph. GlyphOf finds the cmap table, tries its format-4 subtables in turn and answers
 * from the first segment that covers the code point.
 */
using System.Buffers.Binary;
using System.Text;

namespace HueCube.ContentBuilder.Media;

/// <summary>Reads a TrueType font's format-4 character map, enough to tell whether a code point has a glyph.</summary>
public static class TrueTypeCmap
{
    public static int GlyphOf(byte[] font, int codePoint)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + t * 16;
            if (Encoding.ASCII.GetString(font, rec, 4) != "cmap") continue;
            int cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
            for (int s = 0; s < subtables; s++)
            {
                // Subtable offsets count from the start of cmap, not of the file.
                int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + s * 8 + 4));
                if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) != 4) continue;
                int segX2 = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6));
                for (int i = 0; i < segX2; i += 2)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 14 + i));
                    // The extra 2 bytes skip the padding word between the end codes and the start
                    // codes.
                    int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 16 + segX2 + i));
                    if (codePoint < start || codePoint > end) continue;
                    int delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(sub + 16 + segX2 * 2 + i));
                    int rangePos = sub + 16 + segX2 * 3 + i;
                    int range = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangePos));
                    // Without a range offset the glyph is code plus delta modulo 65536: code 65
                    // with delta -29 gives 36.
                    if (range == 0) return (codePoint + delta) & 0xFFFF;
                    // The range offset counts from its own position in the file, hence rangePos is
                    // the base.
                    int glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangePos + range + 2 * (codePoint - start)));
                    // A stored 0 stays 0, since adding delta would make a missing glyph look
                    // present.
                    return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
            }
        }
        return 0;
    }
}
