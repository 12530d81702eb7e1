using System.Numerics;
using HueCube.Engine;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>
/// The scale each number of a number grid is drawn at, by where its first digit starts in its cell and how many digits
/// it has, for one font, size, line step and asked-for scale. Worked out again only when one of those changes, so
/// drawing reads a table.
/// </summary>
internal sealed class NumberFitTable
{
    public const int UnitsPerCell = 6, UnitsPerDigit = 2, MaxDigits = 3;
    /// <summary>Entry start * MaxDigits + digits - 1.</summary>
    public readonly float[] scales = new float[UnitsPerCell * MaxDigits];
    /// <summary>The largest entry: how far any number's rows reach.</summary>
    public float largest = 1f;
    /// <summary>Bumped when the entries change, so a shader uploads them again.</summary>
    public int version;

    LoadedFont? font;
    int generation = -1;
    float size = float.NaN, step = float.NaN, requested = float.NaN, middle = float.NaN;

    public void For(LoadedFont f, float fontSize, float lineStep, float glyphScale, float cellMiddle)
    {
        if (f == font && f.generation == generation && fontSize == size && lineStep == step && glyphScale == requested && cellMiddle == middle) return;
        font = f; generation = f.generation; size = fontSize; step = lineStep; requested = glyphScale; middle = cellMiddle;
        version++;
        float scale = fontSize / f.baseSize;
        float space = f.Advance(' ') * scale;
        var ink = DigitInk(f) * scale;
        var cell = new Vector2(UnitsPerCell * space, MathF.Abs(lineStep));
        largest = 1f;
        for (int start = 0; start < UnitsPerCell; start++)
            for (int n = 1; n <= MaxDigits; n++)
            {
                float s = start + n * UnitsPerDigit > UnitsPerCell ? 1f
                    : NumberCellFit.Scale(glyphScale, NumberCellFit.NumberInk(n, start, space, UnitsPerDigit, UnitsPerCell, ink, cellMiddle), cell);
                scales[start * MaxDigits + n - 1] = s;
                largest = MathF.Max(largest, s);
            }
    }

    public float Scale(int start, int digits) =>
        (uint)start < UnitsPerCell && digits is >= 1 and <= MaxDigits ? scales[start * MaxDigits + digits - 1] : 1f;

    /// <summary>The ink every digit stays within (left, bottom, right, top) from its pen position and baseline, at the base size.</summary>
    static unsafe Vector4 DigitInk(LoadedFont f)
    {
        var font = f.font;
        float ascent = f.baseSize * f.baselineRatio;
        var ink = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (int d = 0; d < 10; d++)
        {
            int i = GetGlyphIndex(font, '0' + d);
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            float top = ascent - g.OffsetY;
            ink = new Vector4(MathF.Min(ink.X, g.OffsetX), MathF.Min(ink.Y, top - r.Height), MathF.Max(ink.Z, g.OffsetX + r.Width), MathF.Max(ink.W, top));
        }
        return ink;
    }
}
