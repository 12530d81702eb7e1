using System.Buffers.Binary;
using System.IO.Compression;
using HueCube.Engine;

namespace HueCube.Tests.Support;

/// <summary>Small PNG files that lie about themselves, built byte by byte.</summary>
public static class HostileFiles
{
    /// <summary>A valid w × h RGBA layer of one colour.</summary>
    public static byte[] Layer(int w, int h, byte r = 200, byte g = 30, byte b = 30, byte a = 255)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return PngCodec.Encode(w, h, px, withAlpha: true);
    }

    /// <summary>A 482-byte-ish 32 × 31 layer whose image-data length field claims 0x28000000 bytes.</summary>
    public static byte[] IdatLengthLie()
    {
        var png = Layer(32, 31);
        int at = IndexOf(png, "IDAT"u8) - 4;
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at), 0x28000000);
        return png;
    }

    /// <summary>A 32 × 31 header over image data that inflates to <paramref name="inflated"/> bytes of zeros.</summary>
    public static byte[] ZlibBomb(long inflated = 64L << 20) => Build(32, 31, 8, 6, Zeros(inflated));

    /// <summary>A well-formed 9000 × 9000 RGBA file of clear pixels (compressed, about a third of a MB).</summary>
    public static byte[] Huge(int w = 9000, int h = 9000) => huge ??= Build(w, h, 8, 6, Zeros((long)h * (1 + w * 4)));
    static byte[]? huge;

    /// <summary>A PNG with the given header and raw (already filtered) image data, compressed here.</summary>
    public static byte[] Build(int w, int h, int depth, int colourType, byte[] compressedData)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colourType;
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", compressedData);
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    public static byte[] Compress(ReadOnlySpan<byte> raw)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    static byte[] Zeros(long count)
    {
        using var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            var block = new byte[1 << 20];
            for (long left = count; left > 0; left -= block.Length) z.Write(block, 0, (int)Math.Min(block.Length, left));
        }
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)body.Length);
        s.Write(len);
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typed));
        s.Write(len);
    }

    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    public static int IndexOf(byte[] data, ReadOnlySpan<byte> what) => data.AsSpan().IndexOf(what);
}
