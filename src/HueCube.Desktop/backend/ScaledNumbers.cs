using System.Numerics;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>
/// Number grid text drawn glyph by glyph with each number grown or shrunk about its cell's middle, at the scale the fit
/// table allows it: the live text up close and the prepared layer far away. Numbers are never split: a line's range is
/// widened to whole numbers.
/// </summary>
internal static unsafe class ScaledNumbers
{
    /// <summary>
    /// Draws line <paramref name="k"/>'s numbers between code points <paramref name="i0"/> and <paramref name="i1"/>.
    /// Label space (x right, y up, line k's baseline at k × step) maps to the drawing plane as
    /// (x × mul, (yRef − y) × mul), with font sizes × mul.
    /// </summary>
    public static void DrawLine(LoadedFont font, TextLayout layout, int k, int i0, int i1, float size, float step, float middle, NumberFitTable fits,
        float yRef, float mul, Raylib_cs.Color tint)
    {
        float scale = size / font.baseSize, ascent = size * font.baselineRatio;
        float space = font.Advance(' ');
        if (space <= 0) return;
        float cellWidth = NumberFitTable.UnitsPerCell * space;
        int start = layout.lineStart[k], len = layout.lineLength[k];
        fixed (int* all = layout.codepoints)
        fixed (float* prefix = layout.prefix)
        {
            int* cps = all + start;
            float* pre = prefix + layout.prefixStart[k];
            while (i0 > 0 && IsDigit(cps[i0 - 1])) i0--;
            while (i1 < len && IsDigit(cps[i1])) i1++;
            float lineTop = k * step + ascent, py = k * step + middle;
            int i = i0;
            while (i < i1)
            {
                if (!IsDigit(cps[i])) { i++; continue; }
                int cell = CellOf(pre[i], cellWidth);
                int j = i + 1;
                while (j < i1 && j - i < NumberFitTable.MaxDigits && IsDigit(cps[j]) && CellOf(pre[j], cellWidth) == cell) j++;
                int unit = (int)MathF.Round((pre[i] - cell * cellWidth) / space);
                float s = fits.Scale(unit, j - i);
                float px = (cell + 0.5f) * cellWidth * scale;
                float x = px + (pre[i] * scale - px) * s;
                float top = py + (lineTop - py) * s;
                DrawTextCodepoints(font.font, cps + i, j - i, new Vector2(x * mul, (yRef - top) * mul), size * s * mul, 0, tint);
                i = j;
            }
        }
    }

    /// <summary>How far above a line's baseline and below it scaled numbers may reach.</summary>
    public static (float ascent, float descent) Reach(float ascent, float descent, float middle, float largest) =>
        (MathF.Max(ascent, middle + (ascent - middle) * largest), MathF.Max(descent, (middle + descent) * largest - middle));

    static int CellOf(float x, float cellWidth) => (int)MathF.Floor(x / cellWidth + 1e-4f);
    static bool IsDigit(int cp) => cp >= '0' && cp <= '9';
}
