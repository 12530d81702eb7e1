using System.Buffers.Binary;
using SkiaSharp;

namespace HueCube.ContentBuilder.Media;

/// <summary>
/// The game's logo, a cube whose three faces are grids of cells running through the hues, drawn afresh at every size
/// the desktops ask for (never scaled from one bitmap), and packed as the Windows .ico and the macOS .icns.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes of the freedesktop hicolor theme.</summary>
    public static readonly int[] ThemeSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };
    static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };
    static readonly (string type, int size)[] IcnsEntries =
        { ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024) };

    /// <summary>Writes png/&lt;size&gt;.png for each theme size, HueCube.ico and HueCube.icns into a folder.</summary>
    public static void Write(string folder)
    {
        Directory.CreateDirectory(Path.Combine(folder, "png"));
        var pngs = new Dictionary<int, byte[]>();
        byte[] Png(int size) => pngs.TryGetValue(size, out var p) ? p : pngs[size] = Encode(size);
        foreach (var size in ThemeSizes) File.WriteAllBytes(Path.Combine(folder, "png", $"{size}.png"), Png(size));
        File.WriteAllBytes(Path.Combine(folder, "HueCube.ico"), Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
        File.WriteAllBytes(Path.Combine(folder, "HueCube.icns"), Icns(IcnsEntries.Select(e => (e.type, Png(e.size))).ToList()));
    }

    static byte[] Encode(int size)
    {
        using var bmp = Draw(size);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKBitmap Draw(int size)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        float s = size, cx = s / 2, cy = s / 2, r = s * 0.47f, w = r * MathF.Sqrt(3) / 2;
        var top = new SKPoint(cx, cy - r);
        var upperRight = new SKPoint(cx + w, cy - r / 2);
        var lowerRight = new SKPoint(cx + w, cy + r / 2);
        var bottom = new SKPoint(cx, cy + r);
        var lowerLeft = new SKPoint(cx - w, cy + r / 2);
        var upperLeft = new SKPoint(cx - w, cy - r / 2);
        var centre = new SKPoint(cx, cy);

        // The dark body shows between the cells and as the outline.
        using (var body = new SKPaint { Color = new SKColor(0x26, 0x23, 0x3A), IsAntialias = true })
        using (var outline = Polygon(top, upperRight, lowerRight, bottom, lowerLeft, upperLeft))
            canvas.DrawPath(outline, body);

        // Small sizes get fewer, larger cells so that the faces still read as grids.
        int n = size <= 24 ? 2 : size <= 32 ? 3 : 4;
        float gap = Math.Max(0.6f, s * 0.018f), inset = Math.Max(0.8f, s * 0.03f);
        Face(canvas, centre, upperLeft - centre, upperRight - centre, n, gap, inset, hueStart: 0, hueSpan: 60, lightness: 62);
        Face(canvas, centre, bottom - centre, upperLeft - centre, n, gap, inset, hueStart: 95, hueSpan: 85, lightness: 50);
        Face(canvas, centre, bottom - centre, upperRight - centre, n, gap, inset, hueStart: 200, hueSpan: 100, lightness: 42);
        return bmp;
    }

    /// <summary>One face from its corner at the cube's centre along two edges, n×n cells.</summary>
    static void Face(SKCanvas canvas, SKPoint origin, SKPoint u, SKPoint v, int n, float gap, float inset,
        float hueStart, float hueSpan, float lightness)
    {
        float uLen = Length(u), vLen = Length(v);
        // Distances along the edges, scaled to the face's own parameters.
        float gu = gap / uLen, gv = gap / vLen, iu = inset / uLen, iv = inset / vLen;
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                float u0 = Lerp(iu, 1 - iu, (float)i / n) + (i == 0 ? 0 : gu / 2);
                float u1 = Lerp(iu, 1 - iu, (float)(i + 1) / n) - (i == n - 1 ? 0 : gu / 2);
                float v0 = Lerp(iv, 1 - iv, (float)j / n) + (j == 0 ? 0 : gv / 2);
                float v1 = Lerp(iv, 1 - iv, (float)(j + 1) / n) - (j == n - 1 ? 0 : gv / 2);
                float hue = (hueStart + hueSpan * (i * n + j) / (n * n - 1)) % 360;
                using var paint = new SKPaint { Color = SKColor.FromHsl(hue, 85, lightness), IsAntialias = true };
                using var cell = Polygon(At(origin, u, v, u0, v0), At(origin, u, v, u1, v0), At(origin, u, v, u1, v1), At(origin, u, v, u0, v1));
                canvas.DrawPath(cell, paint);
            }
    }

    static SKPoint At(SKPoint o, SKPoint u, SKPoint v, float a, float b) => new(o.X + u.X * a + v.X * b, o.Y + u.Y * a + v.Y * b);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static float Length(SKPoint p) => MathF.Sqrt(p.X * p.X + p.Y * p.Y);

    static SKPath Polygon(params SKPoint[] points)
    {
        using var builder = new SKPathBuilder();
        builder.MoveTo(points[0]);
        for (int k = 1; k < points.Length; k++) builder.LineTo(points[k]);
        builder.Close();
        return builder.Detach();
    }

    /// <summary>An .ico whose images are PNGs (read by Windows since Vista and by the compiler's resource writer).</summary>
    internal static byte[] Ico(IReadOnlyList<(int size, byte[] png)> images)
    {
        const int DirSize = 6, EntrySize = 16;
        var output = new MemoryStream();
        var header = new byte[DirSize + EntrySize * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        int offset = header.Length;
        for (int k = 0; k < images.Count; k++)
        {
            var (size, png) = images[k];
            var e = header.AsSpan(DirSize + EntrySize * k);
            e[0] = (byte)(size >= 256 ? 0 : size);
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);   // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);  // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            offset += png.Length;
        }
        output.Write(header);
        foreach (var (_, png) in images) output.Write(png);
        return output.ToArray();
    }

    /// <summary>An .icns of PNG entries: a four-letter type and a big-endian length before each.</summary>
    internal static byte[] Icns(IReadOnlyList<(string type, byte[] png)> entries)
    {
        var output = new MemoryStream();
        var word = new byte[4];
        void Tag(string type, int length)
        {
            output.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(word, length);
            output.Write(word);
        }
        Tag("icns", 8 + entries.Sum(e => 8 + e.png.Length));
        foreach (var (type, png) in entries)
        {
            Tag(type, 8 + png.Length);
            output.Write(png);
        }
        return output.ToArray();
    }
}
