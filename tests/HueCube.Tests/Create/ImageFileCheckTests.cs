/*
 * Checks that image files are measured and refused from their headers before any large memory is
 * spent, and that accepted ones decode to the right pixels. The files are mostly built byte by
 * byte here, with just the fields the reader looks at, so that a header can claim a size its data
 * does not have. Bmp also makes the valid pictures that other test classes decode. The last test
 * reads a real JPEG and takes it through the colour reduction as well.
 */
using HueCube.Game.Create;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Create;

public class ImageFileCheckTests
{
    /// <summary>A 24-bit bottom-up BMP of w × h, pixels from a function of (x, y) with y from the top.</summary>
    public static byte[] Bmp(int w, int h, Func<int, int, (byte r, byte g, byte b)> pixel)
    {
        // BMP rows are padded to a multiple of four bytes: a row of 3 pixels has 9 bytes and takes
        // 12.
        int stride = (w * 3 + 3) & ~3;
        var f = new byte[54 + stride * h];
        f[0] = (byte)'B'; f[1] = (byte)'M';
        BitConverter.TryWriteBytes(f.AsSpan(2), f.Length);
        // The pixels start at byte 54, after a file header of 14 bytes and an information header
        // of 40.
        BitConverter.TryWriteBytes(f.AsSpan(10), 54);
        BitConverter.TryWriteBytes(f.AsSpan(14), 40);
        BitConverter.TryWriteBytes(f.AsSpan(18), w);
        BitConverter.TryWriteBytes(f.AsSpan(22), h);
        BitConverter.TryWriteBytes(f.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(f.AsSpan(28), (short)24);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = pixel(x, y);
                // The last row is stored first, so y = 0 lands at the end of the file. Within a
                // pixel the bytes go blue, green, red.
                int o = 54 + (h - 1 - y) * stride + x * 3;
                (f[o], f[o + 1], f[o + 2]) = (b, g, r);
            }
        return f;
    }

    /// <summary>
    /// Only the signature and the size, stored low byte first, are filled in; the rest stays zero,
    /// as a refusal by size needs no image data.
    /// </summary>
    static byte[] GifHeader(int w, int h)
    {
        var f = new byte[64];
        "GIF89a"u8.CopyTo(f);
        BitConverter.TryWriteBytes(f.AsSpan(6), (ushort)w);
        BitConverter.TryWriteBytes(f.AsSpan(8), (ushort)h);
        return f;
    }

    /// <summary>
    /// JPEG stores its numbers high byte first, and the frame header gives the height before the
    /// width. The segment in front of it declares a length of 16, which a reader has to step over
    /// to reach the size.
    /// </summary>
    static byte[] JpegHeader(int w, int h) => new byte[]
    {
        0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0, 11, 8, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 1, 1, 0x11, 0, 0xFF, 0xD9,
    };

    public static TheoryData<string, string> Hostile => new()
    {
        { "png-9000", "larger than allowed" },
        { "png-bomb", "inflates beyond" },
        { "bmp-9000", "larger than allowed" },
        { "gif-9000", "larger than allowed" },
        { "jpeg-9000", "larger than allowed" },
        { "jpeg-lying-segment", "runs past the end" },
        { "text", "not a PNG, JPEG" },
        { "empty", "empty" },
    };

    /// <summary>
    /// 9000 is 0x2328, so the BMP case puts 0x28 and 0x23 into the low two bytes of the width and
    /// the height. The lying JPEG changes the first segment's length from 16 to 200 in a file of 35
    /// bytes. Any other name, such as "empty", gives no bytes. The method hides the File class
    /// here, which is why System.IO.File is written out further down.
    /// </summary>
    static byte[] File(string name) => name switch
    {
        "png-9000" => HostileFiles.Huge(),
        "png-bomb" => HostileFiles.ZlibBomb(),
        "bmp-9000" => Bmp(1, 1, (_, _) => (0, 0, 0)).Select((b, i) => i is >= 18 and < 26 ? (i is 19 or 23 ? (byte)0x23 : i is 18 or 22 ? (byte)0x28 : (byte)0) : b).ToArray(),
        "gif-9000" => GifHeader(9000, 9000),
        "jpeg-9000" => JpegHeader(9000, 9000),
        "jpeg-lying-segment" => JpegHeader(10, 10).Select((b, i) => i == 5 ? (byte)200 : b).ToArray(),
        "text" => "hello, this is not an image"u8.ToArray(),
        _ => Array.Empty<byte>(),
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_is_refused_from_its_header_with_little_memory(string name, string reason)
    {
        var bytes = File(name);
        // The counter covers this thread only and is read after the file has been built, so the
        // difference is what Decode allocated here. The limit, 2 << 20, is 2 MiB, far below the
        // 324 MB that 9000 × 9000 pixels of four bytes would take.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var image = SourceImage.Decode(bytes, out var why);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(image);
        Assert.Contains(reason, why);
        Assert.True(allocated < 2 << 20, $"{allocated} bytes allocated to refuse {name}");
    }

    [Fact]
    public void A_bmp_decodes_top_row_first()
    {
        var image = SourceImage.Decode(Bmp(3, 2, (x, y) => ((byte)(x * 100), (byte)(y * 200), 7)), out var why);
        Assert.True(image != null, why);
        Assert.Equal((3, 2), (image!.width, image.height));
        // Bytes 8 to 11 are the third pixel of the top row (x = 2, y = 0), and 12 to 15 the first
        // of the second row. Red follows x and green follows y, so a flipped picture or swapped
        // channels would show.
        Assert.Equal(new byte[] { 200, 0, 7, 255 }, image.rgba[8..12]);
        Assert.Equal(new byte[] { 0, 200, 7, 255 }, image.rgba[12..16]);
    }

    [Fact]
    public void A_large_image_is_shrunk_to_the_working_side_at_once()
    {
        var image = SourceImage.Decode(Bmp(2000, 500, (x, _) => (x < 1000 ? (byte)255 : (byte)0, 0, 0)), out var why);
        Assert.True(image != null, why);
        // 2000 × 500 is 4 to 1, so the longer side becomes the working side and the other a
        // quarter of it.
        Assert.Equal((SourceImage.WorkingSide, SourceImage.WorkingSide / 4), (image!.width, image.height));
        Assert.Equal(255, image.rgba[0]);
        // The last pixel of the top row lies in the black half.
        Assert.Equal(0, image.rgba[(SourceImage.WorkingSide - 1) * 4]);
    }

    [Theory]
    [InlineData("lossy")]
    [InlineData("lossless")]
    [InlineData("extended")]
    public void WebP_sizes_are_read_from_every_header_kind_and_refused_in_bounds(string kind)
    {
        var f = new byte[48];
        "RIFF"u8.CopyTo(f); BitConverter.TryWriteBytes(f.AsSpan(4), 40); "WEBP"u8.CopyTo(f.AsSpan(8));
        // A chunk's length leaves out what stands before its data: 48 bytes less 20 is 28, just as
        // the RIFF length is 48 less 8.
        BitConverter.TryWriteBytes(f.AsSpan(16), 28);
        switch (kind)
        {
            // The lossy form has a three-byte start code followed by the plain width and height,
            // 16 bits each.
            case "lossy": "VP8 "u8.CopyTo(f.AsSpan(12)); f[23] = 0x9D; f[24] = 1; f[25] = 0x2A; BitConverter.TryWriteBytes(f.AsSpan(26), (ushort)9000); BitConverter.TryWriteBytes(f.AsSpan(28), (ushort)20); break;
            // The lossless form packs width − 1 and height − 1 into 14 bits each, so 9000 × 20 is
            // stored as 8999 and 19.
            case "lossless": "VP8L"u8.CopyTo(f.AsSpan(12)); f[20] = 0x2F; BitConverter.TryWriteBytes(f.AsSpan(21), (uint)(8999 | 19 << 14)); break;
            // The extended form stores the canvas size less one in 24 bits, low byte first: 0x27,
            // 0x23 is 8999.
            default:
                "VP8X"u8.CopyTo(f.AsSpan(12)); BitConverter.TryWriteBytes(f.AsSpan(16), 10); f[24] = 0x27; f[25] = 0x23; f[27] = 19;
                // The image inside has the canvas's size.
                "VP8L"u8.CopyTo(f.AsSpan(30)); BitConverter.TryWriteBytes(f.AsSpan(34), 10); f[38] = 0x2F; BitConverter.TryWriteBytes(f.AsSpan(39), (uint)(8999 | 19 << 14));
                break;
        }
        Assert.True(ImageFileCheck.Sniff(f) == ImageFormat.WebP);
        Assert.False(ImageFileCheck.Check(f, out var header, out var why));
        // The header is filled in even though the file is refused, so the size that caused the
        // refusal can be checked.
        Assert.Equal((9000, 20), (header.width, header.height));
        Assert.Contains("larger than allowed", why);
    }

    [Fact]
    public void A_jpeg_written_by_another_encoder_is_read_and_reduced_to_its_three_bands()
    {
        var bytes = System.IO.File.ReadAllBytes(Path.Combine(ContentPaths.RepoRoot, "tests", "HueCube.Tests", "Create", "Fixtures", "flag.jpg"));
        Assert.True(ImageFileCheck.Check(bytes, out var header, out var why), why);
        Assert.Equal((ImageFormat.Jpeg, 48, 32), (header.format, header.width, header.height));
        var image = SourceImage.Decode(bytes, out why)!;
        Assert.True(image != null, why);
        (int r, int g, int b) At(int x, int y) { int o = (y * 48 + x) * 4; return (image.rgba[o], image.rgba[o + 1], image.rgba[o + 2]); }
        // JPEG is lossy, so a colour may be off by up to 19 in each channel.
        static bool Near((int r, int g, int b) a, (int r, int g, int b) b) => Math.Abs(a.r - b.r) < 20 && Math.Abs(a.g - b.g) < 20 && Math.Abs(a.b - b.b) < 20;
        Assert.True(Near(At(8, 16), (220, 30, 30)), $"{At(8, 16)}");
        Assert.True(Near(At(24, 16), (250, 250, 250)), $"{At(24, 16)}");
        Assert.True(Near(At(40, 16), (30, 60, 210)), $"{At(40, 16)}");
        // Each band is one colour but for the encoder's ringing at its edges, which may keep a thin colour of its own.
        var p = ColorReduction.Reduce(image, new ReductionOptions(48, 8, false));
        Assert.InRange(p.palette.Length, 3, 8);
        for (int band = 0; band < 3; band++)
        {
            var counts = new Dictionary<int, int>();
            for (int y = 0; y < 32; y++) for (int x = band * 16; x < band * 16 + 16; x++) counts[p.cells[y * 48 + x]] = counts.GetValueOrDefault(p.cells[y * 48 + x]) + 1;
            // A band has 16 × 32 = 512 cells, and at least 384 of them must share one palette
            // entry.
            Assert.True(counts.Values.Max() >= 16 * 32 * 3 / 4, $"band {band}: {string.Join(", ", counts)}");
        }
    }
}
