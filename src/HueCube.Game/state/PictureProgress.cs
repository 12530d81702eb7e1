using HueCube.Engine;
using PixelArtProject;

namespace HueCube.Game.State;

/// <summary>
/// What a saved colour layer says about a picture, computed the way the pixel-art screen computes it on load: the
/// percentage of opaque cells painted, and the combined picture the menu shows. The colour layer is the truth from
/// which the stored percentage and thumbnail are repaired.
/// </summary>
public static class PictureProgress
{
    /// <summary>Opaque cells of the bitmap whose saved pixel quantises to the cell's own colour, × 100 ÷ opaque cells.</summary>
    public static float Percent(Texture2D bitmap, Texture2D layer)
    {
        int total = 0, painted = 0;
        for (int y = 0; y < bitmap.height; y++)
            for (int x = 0; x < bitmap.width; x++)
            {
                var (r, g, b, a) = bitmap.GetPixel32(x, y);
                if (a / 255f < 0.5f) continue;
                total++;
                if (x >= layer.width || y >= layer.height) continue;
                var (sr, sg, sb, sa) = layer.GetPixel32(x, y);
                if (Quantizer.Quantize(r, g, b, a) == Quantizer.Quantize(sr, sg, sb, sa)) painted++;
            }
        float fill = total == 0 ? 1f : (float)painted / total;
        return fill * 100f;
    }

    /// <summary>Painted cells (alpha above one half) over the grey picture, w × h of the layer.</summary>
    public static Texture2D Combine(Texture2D layer, Texture2D grey)
    {
        int w = layer.width, h = layer.height;
        var combined = new Texture2D(w, h) { filterMode = FilterMode.Point, name = "combined" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = layer.GetPixel32(x, y);
                if (a / 255f > 0.5f) combined.SetPixel32(x, y, r, g, b, a);
                else if (x < grey.width && y < grey.height)
                {
                    var (gr, gg, gb, ga) = grey.GetPixel32(x, y);
                    combined.SetPixel32(x, y, gr, gg, gb, ga);
                }
                else combined.SetPixel32(x, y, 0, 0, 0, 0);
            }
        combined.Apply();
        return combined;
    }

    /// <summary>Decodes a saved colour layer within limits that fit its picture; null, with the reason, for anything else.</summary>
    public static Texture2D? DecodeLayer(byte[] png, int pictureWidth, int pictureHeight, out string why) =>
        Texture2D.FromPng(png, PngLimits.Fitting(pictureWidth, pictureHeight), out why, "layer");

    /// <summary>Moves an entry to the end of a My Work list (adding it when missing); returns the new list.</summary>
    public static List<string> MovedToEnd(IReadOnlyList<string> list, string entry)
    {
        var moved = new List<string>(list.Count + 1);
        foreach (var e in list) if (e != entry) moved.Add(e);
        moved.Add(entry);
        return moved;
    }
}
