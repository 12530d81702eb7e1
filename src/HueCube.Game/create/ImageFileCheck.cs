using HueCube.Engine;

namespace HueCube.Game.Create;

public enum ImageFormat { Unknown, Png, Jpeg, Bmp, Gif, WebP }

/// <summary>
/// The bounds an imported image must keep, read from its header before a byte of it is decoded. The side is the
/// colour layers' own cap; the pixel count is the square of it, as a 12-megapixel photo must still import.
/// </summary>
public static class ImageFileCheck
{
    public const int MaxSide = PngLimits.AbsoluteSide;
    public const long MaxPixels = (long)PngLimits.AbsoluteSide * PngLimits.AbsoluteSide;
    /// <summary>A photo of the largest size, stored without compression, and slack.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    public readonly record struct Header(ImageFormat format, int width, int height);

    public static ImageFormat Sniff(ReadOnlySpan<byte> d)
    {
        if (d.Length >= 8 && d[0] == 137 && d[1] == (byte)'P' && d[2] == (byte)'N' && d[3] == (byte)'G') return ImageFormat.Png;
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ImageFormat.Jpeg;
        if (d.Length >= 2 && d[0] == (byte)'B' && d[1] == (byte)'M') return ImageFormat.Bmp;
        if (d.Length >= 6 && d[..3].SequenceEqual("GIF"u8)) return ImageFormat.Gif;
        if (d.Length >= 12 && d[..4].SequenceEqual("RIFF"u8) && d.Slice(8, 4).SequenceEqual("WEBP"u8)) return ImageFormat.WebP;
        return ImageFormat.Unknown;
    }

    /// <summary>Reads the format and size from the header and checks them against the bounds; never throws.</summary>
    public static bool Check(ReadOnlySpan<byte> data, out Header header, out string why)
    {
        header = default;
        if (data.Length == 0) { why = "the file is empty"; return false; }
        if (data.Length > MaxFileBytes) { why = $"the file is larger than {MaxFileBytes >> 20} MB"; return false; }
        var format = Sniff(data);
        int w, h;
        switch (format)
        {
            case ImageFormat.Png:
                // The PNG walk also inflates the data through a small buffer, so a zlib bomb is caught here.
                if (!PngCodec.Check(data, new PngLimits(MaxSide, MaxSide, MaxPixels), out var png, out why)) return false;
                (w, h) = (png.width, png.height);
                break;
            case ImageFormat.Jpeg: if (!JpegSize(data, out w, out h, out why)) return false; break;
            case ImageFormat.Bmp: if (!BmpSize(data, out w, out h, out why)) return false; break;
            case ImageFormat.Gif: if (!GifSize(data, out w, out h, out why)) return false; break;
            case ImageFormat.WebP: if (!WebPSize(data, out w, out h, out why)) return false; break;
            default: why = "not a PNG, JPEG, BMP, GIF or WebP image"; return false;
        }
        header = new Header(format, w, h);
        if (w <= 0 || h <= 0) { why = $"bad size {w}x{h}"; return false; }
        if (w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
        {
            why = $"{w}x{h} is larger than allowed ({MaxSide}x{MaxSide})";
            return false;
        }
        why = "";
        return true;
    }

    static int Be16(ReadOnlySpan<byte> d, int i) => d[i] << 8 | d[i + 1];
    static int Le16(ReadOnlySpan<byte> d, int i) => d[i] | d[i + 1] << 8;
    static long Le32(ReadOnlySpan<byte> d, int i) => (uint)(d[i] | d[i + 1] << 8 | d[i + 2] << 16 | d[i + 3] << 24);

    /// <summary>Walks the markers to the first frame header; every segment length is checked against the file.</summary>
    static bool JpegSize(ReadOnlySpan<byte> d, out int w, out int h, out string why)
    {
        w = h = 0;
        int pos = 2;
        while (pos + 4 <= d.Length)
        {
            if (d[pos] != 0xFF) { why = "JPEG markers are out of step"; return false; }
            byte marker = d[pos + 1];
            if (marker == 0xFF) { pos++; continue; }
            if (marker is 0xD8 or 0x01 || marker is >= 0xD0 and <= 0xD7) { pos += 2; continue; }
            if (marker == 0xD9 || marker == 0xDA) break;
            int length = Be16(d, pos + 2);
            if (length < 2 || pos + 2 + length > d.Length) { why = "a JPEG segment runs past the end of the file"; return false; }
            bool frame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (length < 7) { why = "JPEG frame header is too short"; return false; }
                h = Be16(d, pos + 5); w = Be16(d, pos + 7);
                why = "";
                return true;
            }
            pos += 2 + length;
        }
        why = "no JPEG frame header";
        return false;
    }

    static bool BmpSize(ReadOnlySpan<byte> d, out int w, out int h, out string why)
    {
        w = h = 0;
        if (d.Length < 26) { why = "BMP header is truncated"; return false; }
        long headerSize = Le32(d, 14);
        if (headerSize == 12) { w = Le16(d, 18); h = Le16(d, 20); }
        else if (headerSize >= 40 && d.Length >= 26)
        {
            w = (int)Le32(d, 18);
            h = Math.Abs((int)Le32(d, 22));
        }
        else { why = "unknown BMP header"; return false; }
        why = "";
        return true;
    }

    /// <summary>The logical screen's size: the first frame is decoded onto a canvas of that size, whatever its own box says.</summary>
    static bool GifSize(ReadOnlySpan<byte> d, out int w, out int h, out string why)
    {
        w = h = 0;
        if (d.Length < 13) { why = "GIF header is truncated"; return false; }
        w = Le16(d, 6); h = Le16(d, 8);
        why = "";
        return true;
    }

    /// <summary>
    /// Lossy (VP8), lossless (VP8L) and extended (VP8X) files. Every chunk's size is checked against the RIFF size and
    /// the RIFF size against the file; an extended file's image (or first animation frame) must lie inside its canvas,
    /// so the canvas bounds what the decoder allocates.
    /// </summary>
    static bool WebPSize(ReadOnlySpan<byte> d, out int w, out int h, out string why)
    {
        w = h = 0;
        if (d.Length < 20) { why = "WebP header is truncated"; return false; }
        long riff = Le32(d, 4);
        if (riff < 12) { why = "bad WebP RIFF size"; return false; }
        if (riff + 8 > d.Length) { why = "WebP size runs past the end of the file"; return false; }
        var file = d[..(int)(riff + 8)];
        if (!WebPChunk(file, 12, out var fourcc, out var body, out int next, out why)) return false;
        if (fourcc.SequenceEqual("VP8X"u8))
        {
            if (body.Length < 10) { why = "WebP VP8X chunk is too short"; return false; }
            w = (body[4] | body[5] << 8 | body[6] << 16) + 1; h = (body[7] | body[8] << 8 | body[9] << 16) + 1;
            bool animated = (body[0] & 0x02) != 0;
            // The image chunk comes after the optional ones (ICCP, ANIM, ALPH...); every size on the way is checked.
            for (int at = next; ; at = next)
            {
                if (at >= file.Length) { why = "WebP file has no image data"; return false; }
                if (!WebPChunk(file, at, out fourcc, out body, out next, out why)) return false;
                if (animated && fourcc.SequenceEqual("ANMF"u8)) return WebPFrame(body, w, h, out why);
                if (!animated && (fourcc.SequenceEqual("VP8 "u8) || fourcc.SequenceEqual("VP8L"u8)))
                {
                    if (!WebPBitstreamSize(fourcc, body, out int bw, out int bh, out why)) return false;
                    if (bw != w || bh != h) { why = $"WebP image {bw}x{bh} does not match its canvas {w}x{h}"; return false; }
                    return true;
                }
            }
        }
        if (fourcc.SequenceEqual("VP8 "u8) || fourcc.SequenceEqual("VP8L"u8)) return WebPBitstreamSize(fourcc, body, out w, out h, out why);
        why = "unknown WebP chunk";
        return false;
    }

    /// <summary>The chunk at <paramref name="at"/>: its tag, its payload, and where the next one starts (payloads are padded to even).</summary>
    static bool WebPChunk(ReadOnlySpan<byte> file, int at, out ReadOnlySpan<byte> fourcc, out ReadOnlySpan<byte> body, out int next, out string why)
    {
        fourcc = body = default;
        next = file.Length;
        if (at + 8 > file.Length) { why = "a WebP chunk header is truncated"; return false; }
        long size = Le32(file, at + 4);
        if (at + 8 + size > file.Length) { why = "a WebP chunk runs past the end of the file"; return false; }
        fourcc = file.Slice(at, 4);
        body = file.Slice(at + 8, (int)size);
        next = (int)Math.Min(file.Length, at + 8 + size + (size & 1));
        why = "";
        return true;
    }

    /// <summary>The first animation frame: its box inside the canvas and its image data no larger than the box.</summary>
    static bool WebPFrame(ReadOnlySpan<byte> frame, int canvasW, int canvasH, out string why)
    {
        if (frame.Length < 16) { why = "WebP ANMF chunk is too short"; return false; }
        int x = 2 * (frame[0] | frame[1] << 8 | frame[2] << 16), y = 2 * (frame[3] | frame[4] << 8 | frame[5] << 16);
        int fw = (frame[6] | frame[7] << 8 | frame[8] << 16) + 1, fh = (frame[9] | frame[10] << 8 | frame[11] << 16) + 1;
        if ((long)x + fw > canvasW || (long)y + fh > canvasH) { why = "a WebP frame lies outside its canvas"; return false; }
        for (int at = 16, next; at < frame.Length; at = next)
        {
            if (!WebPChunk(frame, at, out var fourcc, out var body, out next, out why)) return false;
            if (!fourcc.SequenceEqual("VP8 "u8) && !fourcc.SequenceEqual("VP8L"u8)) continue;
            if (!WebPBitstreamSize(fourcc, body, out int bw, out int bh, out why)) return false;
            if (bw != fw || bh != fh) { why = $"WebP frame image {bw}x{bh} does not match its box {fw}x{fh}"; return false; }
            return true;
        }
        why = "WebP frame has no image data";
        return false;
    }

    /// <summary>The size written in a lossy key frame's header or a lossless stream's header.</summary>
    static bool WebPBitstreamSize(ReadOnlySpan<byte> fourcc, ReadOnlySpan<byte> body, out int w, out int h, out string why)
    {
        w = h = 0;
        if (fourcc.SequenceEqual("VP8 "u8))
        {
            if (body.Length < 10) { why = "WebP VP8 chunk is too short"; return false; }
            if ((body[0] & 1) != 0 || body[3] != 0x9D || body[4] != 0x01 || body[5] != 0x2A) { why = "bad VP8 frame tag"; return false; }
            w = Le16(body, 6) & 0x3FFF; h = Le16(body, 8) & 0x3FFF;
        }
        else
        {
            if (body.Length < 5) { why = "WebP VP8L chunk is too short"; return false; }
            if (body[0] != 0x2F) { why = "bad VP8L signature"; return false; }
            long bits = Le32(body, 1);
            if (bits >> 29 != 0) { why = "unknown VP8L version"; return false; }
            w = (int)(bits & 0x3FFF) + 1; h = (int)((bits >> 14) & 0x3FFF) + 1;
        }
        why = "";
        return true;
    }
}
