/*
 * Holds an image as one packed colour number per pixel and converts it to and from SkiaSharp
 * bitmaps. FromBitmap and ToBitmap copy through the indexer, while Pack and Unpack translate each
 * colour.
 */
using SkiaSharp;

namespace HueCube.ContentBuilder;

/// <summary>A plain RGBA raster, row 0 at the top, so pictures can be edited pixel by pixel.</summary>
public sealed class Rgba
{
    public readonly int Width, Height;
    public readonly uint[] Pixels; // 0xAARRGGBB

    public Rgba(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public uint this[int x, int y]
    {
        // Rows lie end to end and only the array's own bounds are checked: with Width 10, x = 10
        // and y = 0 gives the first pixel of row 1.
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    /// <summary>
    /// Channels must be 0 to 255, since a larger value spills into the next one; Pack(255, 128, 0)
    /// gives 0xFFFF8000.
    /// </summary>
    public static uint Pack(int r, int g, int b, int a = 255) => (uint)(a << 24 | r << 16 | g << 8 | b);
    public static (int r, int g, int b, int a) Unpack(uint c) => ((int)(c >> 16 & 255), (int)(c >> 8 & 255), (int)(c & 255), (int)(c >> 24));

    public static Rgba FromBitmap(SKBitmap bmp)
    {
        var img = new Rgba(bmp.Width, bmp.Height);
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                var c = bmp.GetPixel(x, y);
                img[x, y] = Pack(c.Red, c.Green, c.Blue, c.Alpha);
            }
        return img;
    }

    public SKBitmap ToBitmap()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b, a) = Unpack(this[x, y]);
                bmp.SetPixel(x, y, new SKColor((byte)r, (byte)g, (byte)b, (byte)a));
            }
        return bmp;
    }
}
