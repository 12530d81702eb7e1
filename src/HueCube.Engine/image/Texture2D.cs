namespace HueCube.Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// An RGBA image with 8 bits per channel; row 0 is the bottom row. Pixel writes change memory only;
/// <see cref="Apply"/> marks the image for upload, which the renderer does at most once per frame.
/// </summary>
public sealed class Texture2D : BackendAsset
{
    public string name = "";
    public int width { get; private set; }
    public int height { get; private set; }
    public FilterMode filterMode = FilterMode.Point;
    public bool repeat;
    /// <summary>The backend keeps smaller copies of the image too and, when smoothed, blends between them, so it stays
    /// calm where it is drawn much smaller than its size.</summary>
    public bool mipmaps;
    internal byte[] pixels;
    /// <summary>Bumped by every apply; the renderer re-uploads when it differs from what it holds.</summary>
    public int version { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"bad image size {width}x{height}");
        this.width = width; this.height = height;
        pixels = new byte[width * height * 4];
    }

    public ReadOnlySpan<byte> rawPixels => pixels;

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        int i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public (byte r, byte g, byte b, byte a) GetPixel32(int x, int y)
    {
        int i = (y * width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        pixels[i] = c.R8; pixels[i + 1] = c.G8; pixels[i + 2] = c.B8; pixels[i + 3] = c.A8;
    }

    public void SetPixel32(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public void Fill(Color c)
    {
        byte r = c.R8, g = c.G8, b = c.B8, a = c.A8;
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
    }

    public void Apply() => version++;

    /// <summary>Replaces size and pixels with a decoded PNG. Returns false, leaving the image as it was, on bad data.</summary>
    public bool LoadImage(byte[] data)
    {
        if (!PngCodec.TryDecode(data, PngLimits.Default, out var w, out var h, out var rgba, out var why))
        {
            Log.Warning("PNG refused: " + why);
            return false;
        }
        width = w; height = h; pixels = rgba;
        Apply();
        return true;
    }

    public byte[] EncodeToPNG() => PngCodec.Encode(width, height, pixels, withAlpha: true);
    public byte[] EncodeToPNGRgb() => PngCodec.Encode(width, height, pixels, withAlpha: false);

    /// <summary>Decodes within the default limits; null (with one log line) for anything else.</summary>
    public static Texture2D? FromPng(byte[] data, string name = "")
    {
        var t = FromPng(data, PngLimits.Default, out var why, name);
        if (t == null) Log.Warning($"PNG {name} refused: {why}");
        return t;
    }

    /// <summary>Decodes a PNG that passes the pre-check within <paramref name="limits"/>; never throws.</summary>
    public static Texture2D? FromPng(byte[] data, PngLimits limits, out string why, string name = "")
    {
        if (!PngCodec.TryDecode(data, limits, out var w, out var h, out var rgba, out why)) return null;
        return new Texture2D(w, h, rgba) { name = name };
    }

    Texture2D(int width, int height, byte[] rgba)
    {
        this.width = width; this.height = height;
        pixels = rgba;
    }

    public static Texture2D FromRgba(int width, int height, byte[] rgbaBottomUp)
    {
        if (rgbaBottomUp.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size");
        var t = new Texture2D(width, height);
        t.pixels = rgbaBottomUp;
        return t;
    }

    public Texture2D Copy()
    {
        var t = new Texture2D(width, height) { name = name, filterMode = filterMode, repeat = repeat, mipmaps = mipmaps };
        Buffer.BlockCopy(pixels, 0, t.pixels, 0, pixels.Length);
        return t;
    }
}
