/*
 * Rasterises emoji SVG fragments into small images where one pixel is one cell. The constructor
 * loads the fragments from an icon JSON file; Render then crops to the drawn area, draws at 8
 * times the size, lets each 8 x 8 block vote for one colour, cuts the palette and, for very plain
 * results, adds a rim. The order matters: merging works on snapped colours, and the colour count
 * that decides on a rim must follow the merging. Grey is separate and derives the unpainted
 * version from a finished picture.
 */
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Svg.Skia;

namespace HueCube.ContentBuilder.Pictures;

/// <summary>Turns emoji vector art into one-pixel-per-cell pictures with a flat, snapped palette.</summary>
public sealed class EmojiRaster
{
    const int Supersample = 8;
    const int MaxColours = 40;
    const int MinColours = 4;

    readonly Dictionary<string, string> bodies = new();
    /// <summary>
    /// Side of the square coordinate system the fragments are drawn in; only the width in the file
    /// is read.
    /// </summary>
    readonly int viewBox;

    public EmojiRaster(string iconsJsonPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(iconsJsonPath));
        viewBox = doc.RootElement.GetProperty("width").GetInt32();
        foreach (var icon in doc.RootElement.GetProperty("icons").EnumerateObject())
            bodies[icon.Name] = icon.Value.GetProperty("body").GetString()!;
    }

    /// <summary>
    /// The size is the wanted length of the longer side in cells, but the result can be larger. An
    /// unknown name throws.
    /// </summary>
    public Rgba Render(string name, int size)
    {
        if (!bodies.TryGetValue(name, out var body)) throw new KeyNotFoundException("no emoji named " + name);
        using var picture = LoadSvg(body);

        var bounds = OpaqueBounds(picture);
        float side = Math.Max(bounds.Width, bounds.Height);
        // Slim subjects grow until their narrow side still has 16 cells.
        size = Math.Max(size, (int)MathF.Ceiling(16 * side / Math.Min(bounds.Width, bounds.Height)));
        // Bounds of 36 x 9 with size 32 have been raised to ceil(16 * 36 / 9) = 64 by now, giving
        // 64 x 16 cells.
        int w = Math.Max(1, (int)Math.Round(size * bounds.Width / side));
        int h = Math.Max(1, (int)Math.Round(size * bounds.Height / side));

        using var big = new SKBitmap(new SKImageInfo(w * Supersample, h * Supersample, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(big))
        {
            canvas.Clear(SKColors.Transparent);
            float scale = size * Supersample / side;
            canvas.Scale(scale);
            // The last transform added applies first, so the box is moved to the origin in SVG
            // units before scaling.
            canvas.Translate(-bounds.Left, -bounds.Top);
            canvas.DrawPicture(picture);
        }
        var img = ModeDownsample(Rgba.FromBitmap(big), w, h);
        LimitPalette(img);
        if (CountColours(img) < MinColours) AddOutline(img);
        return img;
    }

    SKPicture LoadSvg(string body)
    {
        // The stored body is only the inner markup, so it is wrapped in an svg element whose view
        // box and size match.
        var svgText = $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {viewBox} {viewBox}\" width=\"{viewBox}\" height=\"{viewBox}\">{body}</svg>";
        var svg = new SKSvg();
        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(svgText));
        svg.Load(stream);
        return svg.Picture ?? throw new InvalidDataException("svg did not render");
    }

    /// <summary>Tight box around the drawn part, so every picture fills its grid.</summary>
    SKRect OpaqueBounds(SKPicture picture)
    {
        const int probe = 8;
        int n = viewBox * probe;
        using var bmp = new SKBitmap(n, n);
        using (var canvas = new SKCanvas(bmp))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(probe);
            canvas.DrawPicture(picture);
        }
        // The limits start inside out so that the first opaque pixel sets all four.
        int minX = n, minY = n, maxX = -1, maxY = -1;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                if (bmp.GetPixel(x, y).Alpha >= 128)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        // The +1 turns the last pixel into an exclusive edge: pixels 16 to 23 become 2.0 to 3.0
        // units.
        return new SKRect(minX / (float)probe, minY / (float)probe, (maxX + 1) / (float)probe, (maxY + 1) / (float)probe);
    }

    /// <summary>Each cell takes the most common snapped colour of its block; edge blends rarely win, so colours stay flat.</summary>
    static Rgba ModeDownsample(Rgba big, int w, int h)
    {
        var img = new Rgba(w, h);
        var counts = new Dictionary<uint, int>();
        for (int cy = 0; cy < h; cy++)
            for (int cx = 0; cx < w; cx++)
            {
                counts.Clear();
                for (int y = cy * Supersample; y < (cy + 1) * Supersample; y++)
                    for (int x = cx * Supersample; x < (cx + 1) * Supersample; x++)
                    {
                        // Samples below half alpha snap to 0, so transparency competes for the
                        // cell like any colour.
                        var c = Palette.Snap(big[x, y]);
                        counts[c] = counts.GetValueOrDefault(c) + 1;
                    }
                uint best = 0;
                int bestCount = -1;
                // Sorting by value with a strict comparison gives ties to the lowest value; a
                // block split 32 to 32 between clear and opaque stays clear.
                foreach (var (c, n) in counts.OrderBy(kv => kv.Key))
                    if (n > bestCount) { best = c; bestCount = n; }
                img[cx, cy] = best;
            }
        return img;
    }

    static int CountColours(Rgba img) => img.Pixels.Where(p => p >> 24 != 0).Distinct().Count();

    /// <summary>Folds the rarest colours into their nearest neighbour until the palette is small enough to play.</summary>
    static void LimitPalette(Rgba img)
    {
        while (true)
        {
            var freq = img.Pixels.Where(p => p >> 24 != 0).GroupBy(p => p).Select(g => (colour: g.Key, n: g.Count()))
                .OrderBy(t => t.n).ThenBy(t => t.colour).ToList();
            if (freq.Count <= MaxColours) return;
            var rare = freq[0].colour;
            // The target comes from the existing palette, so each pass removes exactly one colour
            // and the loop ends. Ties go to the lower value, which keeps reruns identical.
            var target = freq.Skip(1).OrderBy(t => Palette.Distance(t.colour, rare)).ThenBy(t => t.colour).First().colour;
            for (int i = 0; i < img.Pixels.Length; i++)
                if (img.Pixels[i] == rare) img.Pixels[i] = target;
        }
    }

    /// <summary>Very plain emoji get a darker rim inside their silhouette so there is something to number.</summary>
    static void AddOutline(Rgba img)
    {
        var copy = (uint[])img.Pixels.Clone();
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = copy[y * img.Width + x];
                if (c >> 24 == 0) continue;
                // The border tests come first, so the neighbour lookups never index outside the
                // array.
                bool edge = x == 0 || y == 0 || x == img.Width - 1 || y == img.Height - 1
                    || copy[y * img.Width + x - 1] >> 24 == 0 || copy[y * img.Width + x + 1] >> 24 == 0
                    || copy[(y - 1) * img.Width + x] >> 24 == 0 || copy[(y + 1) * img.Width + x] >> 24 == 0;
                if (edge) img[x, y] = Palette.Darken(c, 0.6);
            }
    }

    /// <summary>Light grey base: luma squeezed into 0.75..0.95 so dark number labels stay readable.</summary>
    public static Rgba Grey(Rgba colour)
    {
        var grey = new Rgba(colour.Width, colour.Height);
        for (int i = 0; i < colour.Pixels.Length; i++)
        {
            var c = colour.Pixels[i];
            if (c >> 24 == 0) continue;
            // Black gives 191 and white gives 242.
            int v = (int)Math.Round(255 * (0.75 + 0.2 * Palette.Luma(c)));
            grey.Pixels[i] = Rgba.Pack(v, v, v, 255);
        }
        return grey;
    }
}
