using StbImageSharp;

namespace HueCube.Game.Create;

/// <summary>An imported image as 8-bit RGBA, row 0 at the top, as image files keep it.</summary>
public sealed class SourceImage
{
    /// <summary>The working copy never keeps more than this on its longer side; the largest picture is 256 cells.</summary>
    public const int WorkingSide = 1024;

    public readonly int width, height;
    public readonly byte[] rgba;

    public SourceImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != (long)width * height * 4) throw new ArgumentException("pixel count does not match the size");
        this.width = width; this.height = height; this.rgba = rgba;
    }

    /// <summary>
    /// Checks the header against the bounds, then decodes (a GIF's first frame) and shrinks the result to the working
    /// side, so the full-size decode is dropped at once. Never throws for a bad file; <paramref name="why"/> says why.
    /// </summary>
    public static SourceImage? Decode(byte[] data, out string why) => Decode(data, null, out why);

    /// <param name="decoder">the desktop's decoder for the formats beyond the game's own (WebP); null where there is none</param>
    public static SourceImage? Decode(byte[] data, Platform.IImageDecoder? decoder, out string why)
    {
        if (!ImageFileCheck.Check(data, out var header, out why)) return null;
        if (header.format == ImageFormat.WebP) return DecodeWith(decoder, data, header, out why);
        try
        {
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (img.Width != header.width || img.Height != header.height || img.Data.Length != (long)img.Width * img.Height * 4)
            {
                why = "decoded size does not match the header";
                return null;
            }
            var full = new SourceImage(img.Width, img.Height, img.Data);
            return full.ShrunkTo(WorkingSide);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = "not decodable: " + e.Message;
            return null;
        }
    }

    static SourceImage? DecodeWith(Platform.IImageDecoder? decoder, byte[] data, ImageFileCheck.Header header, out string why)
    {
        if (decoder == null || !decoder.Decodes(header.format))
        {
            why = $"{header.format} images cannot be imported here; save it as PNG or JPEG";
            return null;
        }
        byte[]? rgba;
        try { rgba = decoder.Decode(data, header.format, header.width, header.height, out why); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = "not decodable: " + e.Message;
            return null;
        }
        if (rgba == null) return null;
        if (rgba.Length != (long)header.width * header.height * 4) { why = "decoded size does not match the header"; return null; }
        return new SourceImage(header.width, header.height, rgba).ShrunkTo(WorkingSide);
    }

    /// <summary>Box filter down to at most <paramref name="side"/> on the longer side; alpha weights the colour.</summary>
    public SourceImage ShrunkTo(int side)
    {
        int longer = Math.Max(width, height);
        if (longer <= side) return this;
        int w = Math.Max(1, (int)Math.Round((double)width * side / longer)), h = Math.Max(1, (int)Math.Round((double)height * side / longer));
        return Resample(w, h);
    }

    /// <summary>Each target pixel averages the source pixels its box covers (at least one), colour weighted by alpha.</summary>
    public SourceImage Resample(int w, int h)
    {
        var dst = new byte[w * h * 4];
        for (int ty = 0; ty < h; ty++)
        {
            int y0 = (int)((long)ty * height / h), y1 = Math.Max(y0 + 1, (int)((long)(ty + 1) * height / h));
            for (int tx = 0; tx < w; tx++)
            {
                int x0 = (int)((long)tx * width / w), x1 = Math.Max(x0 + 1, (int)((long)(tx + 1) * width / w));
                long r = 0, g = 0, b = 0, a = 0, n = 0;
                for (int y = y0; y < y1; y++)
                {
                    int row = y * width * 4;
                    for (int x = x0; x < x1; x++)
                    {
                        int i = row + x * 4;
                        int al = rgba[i + 3];
                        r += rgba[i] * al; g += rgba[i + 1] * al; b += rgba[i + 2] * al; a += al; n++;
                    }
                }
                int o = (ty * w + tx) * 4;
                if (a > 0) { dst[o] = (byte)(r / a); dst[o + 1] = (byte)(g / a); dst[o + 2] = (byte)(b / a); }
                dst[o + 3] = (byte)(a / n);
            }
        }
        return new SourceImage(w, h, dst);
    }

    /// <summary>Picture size in cells for a longer side of <paramref name="cells"/>, keeping the aspect.</summary>
    public (int w, int h) CellSize(int cells)
    {
        int longer = Math.Max(width, height);
        cells = Math.Min(cells, longer);
        return (Math.Max(1, (int)Math.Round((double)width * cells / longer)), Math.Max(1, (int)Math.Round((double)height * cells / longer)));
    }
}
