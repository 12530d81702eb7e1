using HueCube.Engine;

namespace HueCube.Game.Create;

/// <summary>
/// An animated GIF of a picture filling in, in the order it was painted: the grey picture first, then the cells take
/// their colours a share per frame, and the finished picture stays a moment. Whatever the picture's size it lasts
/// <see cref="MinSeconds"/> to <see cref="MaxSeconds"/>; cells are whole squares of pixels, never smoothed.
/// </summary>
public static class Timelapse
{
    public const float MinSeconds = 3f, MaxSeconds = 8f;
    /// <summary>Hundredths of a second a frame shows; the last frame holds for <see cref="HoldCentiseconds"/>.</summary>
    public const int FrameCentiseconds = 5, HoldCentiseconds = 100;
    /// <summary>The GIF's longer side is at most this many pixels (cells stay whole squares).</summary>
    public const int MaxSide = 512;

    /// <summary>How long the filling lasts for a number of painted cells, before the hold.</summary>
    public static float FillSeconds(int cells) => Math.Clamp(2f + cells / 1500f, MinSeconds, MaxSeconds) - HoldCentiseconds / 100f;

    /// <summary>
    /// The GIF of colour bitmap and grey picture (same size, row 0 at the bottom) filling in along the order. Throws
    /// ArgumentException when the two pictures together have more than 255 colours.
    /// </summary>
    public static byte[] Make(Texture2D colour, Texture2D grey, IReadOnlyList<int> order)
    {
        int w = colour.width, h = colour.height;
        if (grey.width != w || grey.height != h) throw new ArgumentException("the grey picture does not match the colours");
        var palette = new List<(byte, byte, byte)> { (0, 0, 0) }; // 0: transparent
        var index = new Dictionary<(byte, byte, byte), byte>();
        var colourIndex = new byte[w * h];
        var greyIndex = new byte[w * h];
        byte Index(byte r, byte g, byte b)
        {
            if (index.TryGetValue((r, g, b), out var k)) return k;
            if (palette.Count == 256) throw new ArgumentException("more than 255 colours");
            k = (byte)palette.Count;
            palette.Add((r, g, b));
            index[(r, g, b)] = k;
            return k;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = x + y * w;
                var (r, g, b, a) = colour.GetPixel32(x, y);
                if (a < 128) continue;
                colourIndex[i] = Index(r, g, b);
                var (gr, gg, gb, ga) = grey.GetPixel32(x, y);
                greyIndex[i] = ga < 128 ? colourIndex[i] : Index(gr, gg, gb);
            }

        int scale = Math.Max(1, MaxSide / Math.Max(w, h));
        int fw = w * scale, fh = h * scale;
        int frames = Math.Max(1, (int)MathF.Round(FillSeconds(order.Count) * 100 / FrameCentiseconds));
        var cells = (byte[])greyIndex.Clone();
        var frame = new byte[fw * fh];
        var ms = new MemoryStream();
        var gif = new GifWriter(ms, fw, fh, palette, transparentIndex: 0);
        int done = 0;
        for (int f = 0; f <= frames; f++)
        {
            int upTo = (int)((long)order.Count * f / frames);
            for (; done < upTo; done++) { int i = order[done]; cells[i] = colourIndex[i]; }
            if (f == frames)
                for (int i = 0; i < cells.Length; i++) cells[i] = colourIndex[i];
            Render(cells, w, h, scale, frame);
            gif.AddFrame(frame, f == frames ? HoldCentiseconds : FrameCentiseconds);
        }
        gif.Finish();
        return ms.ToArray();
    }

    /// <summary>Cells to frame pixels: GIF rows run top-down, picture rows bottom-up.</summary>
    static void Render(byte[] cells, int w, int h, int scale, byte[] frame)
    {
        int fw = w * scale;
        for (int y = 0; y < h; y++)
        {
            int top = (h - 1 - y) * scale;
            for (int x = 0; x < w; x++)
            {
                byte v = cells[x + y * w];
                for (int dy = 0; dy < scale; dy++)
                    frame.AsSpan((top + dy) * fw + x * scale, scale).Fill(v);
            }
        }
    }
}
