/*
 * Draws four grey 256 px textures and saves each as a PNG under Effects. Write runs the whole job:
 * Water and Oil are formulas over u and v, which Field maps from pixels to 0..1 and FromValues
 * turns into grey bytes, while Crayon and Glitter start from a grain base and draw random marks
 * over it. Both random sequences have a fixed seed, so adding, removing or reordering a Next call
 * changes every mark after it.
 */
using SkiaSharp;

namespace HueCube.ContentBuilder.Media;

/// <summary>
/// The four paint textures, 256 px and seamless: every pattern uses whole-number frequencies or wraps its strokes
/// around the edges. They are light grey so that multiplying them with a colour keeps the colour.
/// </summary>
public static class EffectTextures
{
    const int N = 256;

    public static void Write(Output output)
    {
        Save(output, "Caryon", Crayon());
        Save(output, "Glitter", Glitter());
        Save(output, "Water", FromValues(Field((u, v) =>
        {
            // Bright caustic lines where several ripples cancel out.
            double a = Math.Sin(T(3 * u + v)) + Math.Sin(T(-2 * u + 4 * v) + 1.3) + Math.Sin(T(5 * u - 3 * v) + 0.4)
                + Math.Sin(T(-4 * u - 5 * v) + 2.1) + Math.Sin(T(u + 6 * v) + 0.9);
            // The five sines sum to -5..5. Where a is 0 the power term is 1 and the grey is about
            // 0.96; at a = 2.5 it is 0.5^8, about 0.004, so the bright lines stay thin.
            return 0.84 + 0.12 * Math.Pow(1 - Math.Abs(a) / 5, 8) + 0.03 * Math.Sin(T(u * 2 + v * 2));
        })));
        Save(output, "Oil", FromValues(Field((u, v) =>
        {
            // The warp is itself periodic in u and v, so adding it to other phases bends the
            // pattern without opening a seam.
            double warp = 0.35 * Math.Sin(T(2 * v)) + 0.2 * Math.Sin(T(3 * u + v));
            double swirl = Math.Sin(T(4 * u + 2 * v + warp * 3)) * Math.Cos(T(-3 * u + 5 * v - warp * 2));
            return 0.86 + 0.08 * swirl + 0.03 * Math.Sin(T(9 * u + 7 * v + warp * 6));
        })));
    }

    static double T(double cycles) => cycles * 2 * Math.PI;

    /// <summary>
    /// Takes ownership of bmp and disposes it once the file is written.
    /// </summary>
    static void Save(Output output, string name, SKBitmap bmp)
    {
        Output.SavePng(bmp, output.Resource($"Effects/{name}/Texture.png"));
        bmp.Dispose();
    }

    static Func<int, int, double> Field(Func<double, double, double> f) => (x, y) => f(x / (double)N, y / (double)N);

    static SKBitmap FromValues(Func<int, int, double> value)
    {
        var bmp = new SKBitmap(N, N);
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                // Clamping comes before the cast because a byte cast would wrap, turning 256 into
                // 0.
                byte g = (byte)Math.Clamp((int)Math.Round(value(x, y) * 255), 0, 255);
                bmp.SetPixel(x, y, new SKColor(g, g, g));
            }
        return bmp;
    }

    /// <summary>Hash noise that repeats every N pixels, for paper and wax grain.</summary>
    static double Grain(int x, int y, int seed)
    {
        // The double modulo maps negative coordinates into 0..N-1, so -1 becomes 255. The products
        // overflow int and rely on unchecked wrapping.
        uint h = (uint)(((x % N + N) % N) * 374761393 + ((y % N + N) % N) * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535.0;
    }

    static SKBitmap Crayon()
    {
        var bmp = FromValues((x, y) => 0.92 + 0.05 * Grain(x, y, 1));
        using var canvas = new SKCanvas(bmp);
        var random = new Random(11);
        using var stroke = new SKPaint { IsAntialias = true, StrokeCap = SKStrokeCap.Round, Style = SKPaintStyle.Stroke };
        for (int i = 0; i < 260; i++)
        {
            float x = random.Next(N), y = random.Next(N), len = 20 + random.Next(40);
            byte g = (byte)(185 + random.Next(40));
            stroke.Color = new SKColor(g, g, g, 120);
            stroke.StrokeWidth = 1.5f + random.Next(3);
            // Nine copies one tile apart: a stroke from x = 250 to 290 is also drawn from -6 to
            // 34, which supplies the part cut off at the right edge.
            for (int dx = -N; dx <= N; dx += N)
                for (int dy = -N; dy <= N; dy += N)
                    canvas.DrawLine(x + dx, y + dy, x + dx + len, y + dy - len * 0.6f, stroke);
        }
        // Wax leaves tiny gaps where the paper shows through.
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
                if (Grain(x, y, 7) > 0.93) bmp.SetPixel(x, y, new SKColor(250, 250, 250));
        return bmp;
    }

    static SKBitmap Glitter()
    {
        var bmp = FromValues((x, y) => 0.82 + 0.1 * Grain(x, y, 3));
        var random = new Random(23);
        for (int i = 0; i < 180; i++)
        {
            int x = random.Next(N), y = random.Next(N), arm = 1 + random.Next(3);
            byte g = (byte)(235 + random.Next(21));
            for (int d = -arm; d <= arm; d++)
            {
                // Adding N keeps the sum non-negative, so an arm that leaves one edge returns at
                // the opposite one, as 254 + 3 becomes 1.
                bmp.SetPixel((x + d + N) % N, y, new SKColor(g, g, g));
                bmp.SetPixel(x, (y + d + N) % N, new SKColor(g, g, g));
            }
        }
        for (int i = 0; i < 600; i++)
        {
            int x = random.Next(N), y = random.Next(N);
            byte g = (byte)(150 + random.Next(50));
            bmp.SetPixel(x, y, new SKColor(g, g, g));
        }
        return bmp;
    }
}
