using StbImageSharp;
using StbImageWriteSharp;

namespace HueCube.Engine;

/// <summary>PNG encode and decode; pixels are RGBA with row 0 at the bottom, as images keep them.</summary>
public static class PngCodec
{
    static readonly byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgbaBottomUp)
    {
        width = height = 0; rgbaBottomUp = Array.Empty<byte>();
        if (data.Length < signature.Length || !data.AsSpan(0, signature.Length).SequenceEqual(signature)) return false;
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            width = img.Width; height = img.Height;
            rgbaBottomUp = FlipRows(img.Data, width, height, 4);
            return width > 0 && height > 0;
        }
        catch (Exception e)
        {
            Log.Warning($"PNG decode failed: {e.Message}");
            return false;
        }
    }

    public static byte[] Encode(int width, int height, byte[] rgbaBottomUp, bool withAlpha)
    {
        var top = FlipRows(rgbaBottomUp, width, height, 4);
        byte[] data = top;
        if (!withAlpha)
        {
            data = new byte[width * height * 3];
            for (int i = 0, j = 0; i < top.Length; i += 4, j += 3) { data[j] = top[i]; data[j + 1] = top[i + 1]; data[j + 2] = top[i + 2]; }
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(data, width, height,
            withAlpha ? StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha : StbImageWriteSharp.ColorComponents.RedGreenBlue, ms);
        return ms.ToArray();
    }

    static byte[] FlipRows(byte[] src, int width, int height, int channels)
    {
        var dst = new byte[src.Length];
        int stride = width * channels;
        for (int y = 0; y < height; y++) Buffer.BlockCopy(src, y * stride, dst, (height - 1 - y) * stride, stride);
        return dst;
    }
}
