using System.Buffers.Binary;

namespace HueCube.ContentBuilder.Media;

/// <summary>Copies the three fonts the game loads and makes sure the icon font has its check mark.</summary>
public static class Fonts
{
    public static void Write(Output output, Sources sources)
    {
        File.Copy(Sources.DebianFile(Sources.UiFontFile, "fonts-open-sans"), output.Resource("Fonts/ui.ttf"), true);
        File.Copy(Sources.DebianFile(Sources.NumberFontFile, "fonts-dejavu-core"), output.Resource("Fonts/numbers.ttf"), true);
        var awesome = Path.Combine(sources.NpmPackage(Sources.FontAwesome), "fonts", "fontawesome-webfont.ttf");
        File.Copy(awesome, output.Resource("Fonts/fontAwesome.ttf"), true);
        if (!HasGlyph(File.ReadAllBytes(awesome), 0xF00C)) throw new InvalidDataException("icon font lacks the check mark");
    }

    /// <summary>Looks the code point up in the font's format-4 character map and tells whether it maps to a real glyph.</summary>
    public static bool HasGlyph(byte[] font, int codePoint)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + t * 16;
            if (System.Text.Encoding.ASCII.GetString(font, rec, 4) != "cmap") continue;
            int cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
            int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
            for (int s = 0; s < subtables; s++)
            {
                int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + s * 8 + 4));
                if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub)) != 4) continue;
                int segX2 = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6));
                for (int i = 0; i < segX2; i += 2)
                {
                    int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 14 + i));
                    int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 16 + segX2 + i));
                    if (codePoint < start || codePoint > end) continue;
                    int delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(sub + 16 + segX2 * 2 + i));
                    int rangePos = sub + 16 + segX2 * 3 + i;
                    int range = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangePos));
                    int glyph = range == 0 ? codePoint + delta
                        : BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangePos + range + 2 * (codePoint - start)));
                    if (range != 0 && glyph != 0) glyph += delta;
                    return (glyph & 0xFFFF) != 0;
                }
            }
        }
        return false;
    }
}
