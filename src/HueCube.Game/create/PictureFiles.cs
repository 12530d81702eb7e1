using HueCube.Engine;

namespace HueCube.Game.Create;

/// <summary>
/// The colour bitmap and its grey partner of a made picture, laid out as the shipped ones: opaque cells carry their
/// colour, transparent ones nothing; the grey picture is luma squeezed into 0.75..0.95.
/// </summary>
public static class PictureFiles
{
    public static byte[] ColourPng(ReducedPicture p) => Encode(p, grey: false);
    public static byte[] GreyPng(ReducedPicture p) => Encode(p, grey: true);

    public static byte Grey((byte r, byte g, byte b) c) =>
        (byte)Math.Round(255 * (0.75 + 0.2 * ((0.299 * c.r + 0.587 * c.g + 0.114 * c.b) / 255.0)));

    static byte[] Encode(ReducedPicture p, bool grey)
    {
        int w = p.width, h = p.height;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int c = p.cells[y * w + x];
                if (c < 0) continue;
                // Pictures keep row 0 at the bottom; the reduction works top-down.
                int o = ((h - 1 - y) * w + x) * 4;
                var col = p.palette[c];
                if (grey) { byte v = Grey(col); rgba[o] = rgba[o + 1] = rgba[o + 2] = v; }
                else { rgba[o] = col.r; rgba[o + 1] = col.g; rgba[o + 2] = col.b; }
                rgba[o + 3] = 255;
            }
        return PngCodec.Encode(w, h, rgba, withAlpha: true);
    }
}
