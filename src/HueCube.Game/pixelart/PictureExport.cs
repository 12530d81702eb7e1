using HueCube.Engine;

namespace PixelArtProject;

/// <summary>
/// The picture as it is shared or saved to the gallery: every cell a square block of pixels, no smoothing, so a small
/// picture is a useful size. The saved List/ files keep one pixel a cell.
/// </summary>
public static class PictureExport
{
    /// <summary>The longer side of an exported picture is at least this many pixels.</summary>
    public const int MinLongerSide = 1024;

    /// <summary>Pixels per cell: the least whole number that takes the longer side to <see cref="MinLongerSide"/>.</summary>
    public static int Scale(int width, int height)
    {
        int longer = Math.Max(1, Math.Max(width, height));
        return Math.Max(1, (MinLongerSide + longer - 1) / longer);
    }

    public static Texture2D ScaledUp(Texture2D picture)
    {
        int k = Scale(picture.width, picture.height);
        int w = picture.width, h = picture.height, W = w * k, H = h * k;
        var src = picture.rawPixels;
        var dst = new byte[W * H * 4];
        for (int y = 0; y < h; y++)
        {
            // One row of blocks, then copied down the block's height.
            int rowStart = y * k * W * 4;
            for (int x = 0; x < w; x++)
            {
                var cell = src.Slice((y * w + x) * 4, 4);
                for (int i = 0; i < k; i++) cell.CopyTo(dst.AsSpan(rowStart + (x * k + i) * 4, 4));
            }
            for (int j = 1; j < k; j++) dst.AsSpan(rowStart, W * 4).CopyTo(dst.AsSpan(rowStart + j * W * 4, W * 4));
        }
        var scaled = Texture2D.FromRgba(W, H, dst);
        scaled.name = picture.name + " export";
        scaled.filterMode = FilterMode.Point;
        return scaled;
    }
}
