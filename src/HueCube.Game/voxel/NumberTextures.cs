using System.Numerics;
using HueCube.Engine;

namespace VoxelProject;

/// <summary>
/// A cube face's number drawn larger or smaller: the face's frame stays as it is and the digits inside it are scaled
/// about the face's middle, no further than the inside of the frame holds them.
/// </summary>
public static class NumberTextures
{
    /// <summary>The source itself at scale 1; otherwise a new texture of the same size with the number rescaled.</summary>
    public static Texture2D Scaled(Texture2D source, float requested)
    {
        if (requested == 1f) return source;
        int w = source.width, h = source.height;
        int b = FrameWidth(source);
        if (w - 2 * b < 4 || h - 2 * b < 4) return source;
        var background = source.GetPixel32(b, b);
        var ink = InkBounds(source, b, background);
        if (ink == null) return source;
        var centre = new Vector2(w / 2f, h / 2f);
        var box = ink.Value;
        float s = NumberCellFit.Scale(requested, new Vector4(box.X - centre.X, box.Y - centre.Y, box.Z - centre.X, box.W - centre.Y), new Vector2(w - 2 * b, h - 2 * b));
        if (s == 1f) return source;
        var t = new Texture2D(w, h) { name = source.name + " ×" + s.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture),
            filterMode = source.filterMode, mipmaps = source.mipmaps, repeat = source.repeat };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (x < b || y < b || x >= w - b || y >= h - b)
                {
                    var (r, g, bl, a) = source.GetPixel32(x, y);
                    t.SetPixel32(x, y, r, g, bl, a);
                    continue;
                }
                var p = centre + (new Vector2(x + 0.5f, y + 0.5f) - centre) / s;
                var c = SampleInside(source, p, b, background);
                t.SetPixel32(x, y, c.r, c.g, c.b, c.a);
            }
        t.Apply();
        return t;
    }

    /// <summary>How many pixels the frame around the face is: the run of the corner's colour down the middle column.</summary>
    public static int FrameWidth(Texture2D t)
    {
        var corner = t.GetPixel32(0, 0);
        int b = 0;
        while (b < t.height / 4 && t.GetPixel32(t.width / 2, b) == corner) b++;
        return b;
    }

    /// <summary>The box (x min, y min, x max, y max, in pixel edges) of the pixels inside the frame that differ from its background.</summary>
    public static Vector4? InkBounds(Texture2D t, int frame, (byte r, byte g, byte b, byte a) background)
    {
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue;
        for (int y = frame; y < t.height - frame; y++)
            for (int x = frame; x < t.width - frame; x++)
            {
                if (!IsInk(t.GetPixel32(x, y), background)) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x + 1); y1 = Math.Max(y1, y + 1);
            }
        return x0 == int.MaxValue ? null : new Vector4(x0, y0, x1, y1);
    }

    public static bool IsInk((byte r, byte g, byte b, byte a) c, (byte r, byte g, byte b, byte a) background) =>
        Math.Abs(c.r - background.r) + Math.Abs(c.g - background.g) + Math.Abs(c.b - background.b) + Math.Abs(c.a - background.a) > 24;

    /// <summary>Bilinear sample at a point in pixel units; places outside the frame's inside read as the background.</summary>
    static (byte r, byte g, byte b, byte a) SampleInside(Texture2D t, Vector2 p, int frame, (byte r, byte g, byte b, byte a) background)
    {
        float fx = p.X - 0.5f, fy = p.Y - 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float ax = fx - ix, ay = fy - iy;
        Vector4 sum = Vector4.Zero;
        for (int k = 0; k < 4; k++)
        {
            int x = ix + (k & 1), y = iy + (k >> 1);
            float weight = ((k & 1) == 0 ? 1 - ax : ax) * ((k >> 1) == 0 ? 1 - ay : ay);
            if (weight == 0) continue;
            var c = x < frame || y < frame || x >= t.width - frame || y >= t.height - frame ? background : t.GetPixel32(x, y);
            sum += new Vector4(c.r, c.g, c.b, c.a) * weight;
        }
        return ((byte)MathF.Round(sum.X), (byte)MathF.Round(sum.Y), (byte)MathF.Round(sum.Z), (byte)MathF.Round(sum.W));
    }
}
