using StbImageSharp;

namespace HueCube.Engine;

/// <summary>
/// How large a decoded PNG may be. Files from the data folder get limits that fit the picture they belong to;
/// everything else gets <see cref="Default"/>, which still keeps a hostile file to a few tens of MB.
/// </summary>
public readonly record struct PngLimits(int maxWidth, int maxHeight, long maxPixels)
{
    public const int AbsoluteSide = 4096;
    public const long AbsolutePixels = 2048L * 2048;

    public static PngLimits Default => new(AbsoluteSide, AbsoluteSide, AbsolutePixels);

    /// <summary>Room for a picture of w × h that changed size between versions, never beyond the absolute caps.</summary>
    public static PngLimits Fitting(int w, int h) =>
        new(Math.Min(AbsoluteSide, Math.Max(64, 2 * w)), Math.Min(AbsoluteSide, Math.Max(64, 2 * h)), AbsolutePixels);

    /// <summary>The largest file worth reading for these limits: 16-bit RGBA stored without compression, plus slack for chunks.</summary>
    public long maxFileBytes => Math.Min((long)maxWidth * maxHeight, maxPixels) * 8 + (long)maxHeight * 2 + 1024 * 1024;

    // Imported photos may ask for up to the full square of the side; the colour layers keep AbsolutePixels.
    internal PngLimits Capped() => new(Math.Min(maxWidth, AbsoluteSide), Math.Min(maxHeight, AbsoluteSide), Math.Min(maxPixels, (long)AbsoluteSide * AbsoluteSide));
}

/// <summary>PNG encode and decode; pixels are RGBA with row 0 at the bottom, as images keep them.</summary>
public static class PngCodec
{
    static readonly byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] rgbaBottomUp) =>
        TryDecode(data, PngLimits.Default, out width, out height, out rgbaBottomUp, out _);

    /// <summary>
    /// Decodes only what passes <see cref="Check"/>; never throws. <paramref name="why"/> says why a file was refused.
    /// </summary>
    public static bool TryDecode(byte[] data, PngLimits limits, out int width, out int height, out byte[] rgbaBottomUp, out string why)
    {
        width = height = 0; rgbaBottomUp = Array.Empty<byte>();
        if (!Check(data, limits, out var header, out why)) return false;
        try
        {
            var img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (img.Width != header.width || img.Height != header.height || img.Data.Length != (long)img.Width * img.Height * 4)
            {
                why = "decoded size does not match the header";
                return false;
            }
            width = img.Width; height = img.Height;
            rgbaBottomUp = FlipRows(img.Data, width, height, 4);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = "not decodable: " + e.Message;
            return false;
        }
    }

    public readonly record struct Header(int width, int height, int bitDepth, int colorType, bool interlaced);

    /// <summary>
    /// Walks the file before anything is decoded: every chunk inside the file, a valid header within the limits, and
    /// image data that inflates to exactly the size the header implies. The inflate streams through a small buffer,
    /// so neither a lying length field nor a zlib bomb makes it allocate more than the file itself.
    /// </summary>
    public static bool Check(ReadOnlySpan<byte> data, PngLimits limits, out Header header, out string why)
    {
        header = default;
        limits = limits.Capped();
        if (data.Length < signature.Length || !data[..signature.Length].SequenceEqual(signature)) { why = "not a PNG"; return false; }
        if (data.Length > limits.maxFileBytes) { why = $"{data.Length} bytes is more than a picture of this size needs"; return false; }
        var idat = new List<(int offset, int length)>();
        int pos = signature.Length;
        bool sawHeader = false, sawEnd = false, idatDone = false;
        while (pos < data.Length)
        {
            if (data.Length - pos < 12) { why = "truncated chunk"; return false; }
            uint length = ReadUInt32(data[pos..]);
            var type = data.Slice(pos + 4, 4);
            if (length > int.MaxValue || length > (uint)(data.Length - pos - 12)) { why = $"chunk length {length} runs past the end of the file"; return false; }
            int body = pos + 8, n = (int)length;
            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || n != 13) { why = "the first chunk is not a header"; return false; }
                if (!ReadHeader(data.Slice(body, 13), out header, out why)) return false;
                if (header.width > limits.maxWidth || header.height > limits.maxHeight || (long)header.width * header.height > limits.maxPixels)
                {
                    why = $"{header.width}x{header.height} is larger than allowed ({limits.maxWidth}x{limits.maxHeight})";
                    return false;
                }
                sawHeader = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (idatDone) { why = "image data is split by another chunk"; return false; }
                idat.Add((body, n));
            }
            else
            {
                if (idat.Count > 0) idatDone = true;
                if (type.SequenceEqual("IEND"u8)) { sawEnd = true; break; }
            }
            pos = body + n + 4;
        }
        if (!sawHeader) { why = "no header"; return false; }
        if (idat.Count == 0) { why = "no image data"; return false; }
        if (!sawEnd) Log.Debug("PNG without an end chunk");
        long expected = InflatedSize(header);
        long got;
        try { got = InflatedLength(data, idat, expected + 1); }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            why = "image data does not inflate: " + e.Message;
            return false;
        }
        if (got != expected) { why = got > expected ? "image data inflates beyond its size" : "image data is truncated"; return false; }
        why = "";
        return true;
    }

    static bool ReadHeader(ReadOnlySpan<byte> h, out Header header, out string why)
    {
        uint w = ReadUInt32(h), ht = ReadUInt32(h[4..]);
        int depth = h[8], colour = h[9], compression = h[10], filter = h[11], interlace = h[12];
        header = new Header((int)Math.Min(w, int.MaxValue), (int)Math.Min(ht, int.MaxValue), depth, colour, interlace == 1);
        bool depthOk = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (w == 0 || ht == 0 || w > int.MaxValue || ht > int.MaxValue) why = $"bad size {w}x{ht}";
        else if (!depthOk) why = $"bad colour type {colour} with depth {depth}";
        else if (compression != 0 || filter != 0 || interlace > 1) why = "unknown compression, filter or interlace method";
        else { why = ""; return true; }
        return false;
    }

    static int Channels(int colourType) => colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    /// <summary>Filter bytes plus packed rows, over the seven passes when interlaced.</summary>
    public static long InflatedSize(Header h)
    {
        int bits = Channels(h.colorType) * h.bitDepth;
        static long Rows(long w, long rows, int bits) => w == 0 || rows == 0 ? 0 : rows * (1 + (w * bits + 7) / 8);
        if (!h.interlaced) return Rows(h.width, h.height, bits);
        ReadOnlySpan<int> x0 = stackalloc[] { 0, 4, 0, 2, 0, 1, 0 }, dx = stackalloc[] { 8, 8, 4, 4, 2, 2, 1 };
        ReadOnlySpan<int> y0 = stackalloc[] { 0, 0, 4, 0, 2, 0, 1 }, dy = stackalloc[] { 8, 8, 8, 4, 4, 2, 2 };
        long total = 0;
        for (int p = 0; p < 7; p++)
        {
            long pw = (h.width - x0[p] + dx[p] - 1) / dx[p], ph = (h.height - y0[p] + dy[p] - 1) / dy[p];
            total += Rows(Math.Max(0, pw), Math.Max(0, ph), bits);
        }
        return total;
    }

    /// <summary>Inflates the image data into a scratch buffer, counting bytes; stops as soon as the count passes the limit.</summary>
    static long InflatedLength(ReadOnlySpan<byte> data, List<(int offset, int length)> idat, long stopAfter)
    {
        int total = 0;
        foreach (var (_, n) in idat) total += n;
        // The segments are copied once into a buffer no larger than the file; the output never is.
        var compressed = new byte[total];
        int at = 0;
        foreach (var (o, n) in idat) { data.Slice(o, n).CopyTo(compressed.AsSpan(at)); at += n; }
        using var z = new System.IO.Compression.ZLibStream(new MemoryStream(compressed, writable: false), System.IO.Compression.CompressionMode.Decompress);
        Span<byte> scratch = stackalloc byte[16 * 1024];
        long count = 0;
        while (count < stopAfter)
        {
            int r = z.Read(scratch);
            if (r == 0) break;
            count += r;
        }
        return count;
    }

    static uint ReadUInt32(ReadOnlySpan<byte> b) => (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]);

    /// <summary>
    /// Encodes 8-bit RGBA (or RGB) with zlib from the runtime: each row takes whichever of the None, Sub and Up filters
    /// leaves the smallest sum of residuals. Several times faster than a general-purpose encoder for the game's images.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgbaBottomUp, bool withAlpha)
    {
        if (width <= 0 || height <= 0 || rgbaBottomUp.Length < (long)width * height * 4) throw new ArgumentException("pixel count does not match the size");
        int channels = withAlpha ? 4 : 3, stride = width * channels;
        var row = new byte[stride];
        var prev = new byte[stride];
        var candidate = new byte[3][];
        for (int f = 0; f < 3; f++) candidate[f] = new byte[stride];
        using var ms = new MemoryStream(64 + width * height);
        ms.Write(signature);
        Span<byte> ihdr = stackalloc byte[13];
        WriteUInt32(ihdr, (uint)width); WriteUInt32(ihdr[4..], (uint)height);
        ihdr[8] = 8; ihdr[9] = (byte)(withAlpha ? 6 : 2);
        WriteChunk(ms, "IHDR"u8, ihdr);
        var idat = new MemoryStream(width * height + 64);
        using (var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = height - 1; y >= 0; y--)
            {
                // PNG rows run top-down; images keep row 0 at the bottom.
                int src = y * width * 4;
                if (withAlpha) Buffer.BlockCopy(rgbaBottomUp, src, row, 0, stride);
                else for (int x = 0, d = 0; x < width; x++, d += 3) { row[d] = rgbaBottomUp[src + x * 4]; row[d + 1] = rgbaBottomUp[src + x * 4 + 1]; row[d + 2] = rgbaBottomUp[src + x * 4 + 2]; }
                long best = long.MaxValue; int chosen = 0;
                for (int f = 0; f < 3; f++)
                {
                    var c = candidate[f];
                    long sum = 0;
                    for (int i = 0; i < stride; i++)
                    {
                        byte left = i >= channels ? row[i - channels] : (byte)0;
                        c[i] = f switch { 0 => row[i], 1 => (byte)(row[i] - left), _ => (byte)(row[i] - prev[i]) };
                        sum += c[i] < 128 ? c[i] : 256 - c[i];
                    }
                    if (sum < best) { best = sum; chosen = f; }
                }
                z.WriteByte((byte)chosen);
                z.Write(candidate[chosen]);
                (row, prev) = (prev, row);
            }
        }
        WriteChunk(ms, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(ms, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    static void WriteUInt32(Span<byte> b, uint v) { b[0] = (byte)(v >> 24); b[1] = (byte)(v >> 16); b[2] = (byte)(v >> 8); b[3] = (byte)v; }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        WriteUInt32(word, (uint)body.Length);
        s.Write(word);
        s.Write(type);
        s.Write(body);
        WriteUInt32(word, ~Crc(Crc(0xFFFFFFFFu, type), body));
        s.Write(word);
    }

    static readonly uint[] crcTable = BuildCrcTable();

    static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static byte[] FlipRows(byte[] src, int width, int height, int channels)
    {
        var dst = new byte[src.Length];
        int stride = width * channels;
        for (int y = 0; y < height; y++) Buffer.BlockCopy(src, y * stride, dst, (height - 1 - y) * stride, stride);
        return dst;
    }
}
