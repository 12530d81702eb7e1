/*
 * Writes one material JSON and one 64 px number PNG for each colour number from 1 to the given
 * maximum. Write loads the typeface once from a font path and shares it with NumberTexture, whose
 * bitmap Write disposes after saving.
 */
using System.Globalization;
using SkiaSharp;

namespace HueCube.ContentBuilder.Media;

/// <summary>Per-colour-number material of uncoloured cubes and the number texture shown on them.</summary>
public static class Materials
{
    public static void Write(Output output, int maxColourNumber, string numberFont)
    {
        using var typeface = SKTypeface.FromFile(numberFont);
        for (int n = 1; n <= maxColourNumber; n++)
        {
            // Cycles through four greys, 0.82 to 0.88, so n = 5 gets 0.84 like n = 1. The
            // invariant culture keeps the decimal point that JSON needs.
            var grey = (0.82f + 0.02f * (n % 4)).ToString("0.00", CultureInfo.InvariantCulture);
            File.WriteAllText(output.Resource($"Models/Materials/{n}.json"),
                $"{{\"shader\":\"Standard\",\"color\":[{grey},{grey},{grey},1],\"texture\":null}}");
            using var bmp = NumberTexture(n, typeface);
            Output.SavePng(bmp, output.Resource($"Models/Textures/{n}.png"));
        }
    }

    static SKBitmap NumberTexture(int n, SKTypeface typeface)
    {
        var bmp = new SKBitmap(64, 64);
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(new SKColor(250, 250, 250));
        using var border = new SKPaint { Color = new SKColor(150, 150, 150), Style = SKPaintStyle.Stroke, StrokeWidth = 2, IsAntialias = false };
        canvas.DrawRect(1, 1, 62, 62, border);
        var text = n.ToString(CultureInfo.InvariantCulture);
        using var font = new SKFont(typeface, text.Length > 1 ? 30 : 36);
        using var ink = new SKPaint { Color = new SKColor(66, 66, 66), IsAntialias = true };
        font.MeasureText(text, out var bounds, ink);
        // Bounds are measured from the baseline, so digits above it have a negative MidY; a MidY
        // of -13 puts the baseline at 45 and the middle of the digits at 32.
        canvas.DrawText(text, 32, 32 - bounds.MidY, SKTextAlign.Center, font, ink);
        return bmp;
    }
}
