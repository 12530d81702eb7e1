/*
 * Decodes real WebP files to their expected pixels and checks that damaged ones are refused before
 * they cost time or memory. Fixture bytes go either straight through SourceImage.Decode or through
 * a whole ImportJob, then on into ColorReduction and a PNG. Damaged inputs are mostly made at run
 * time by overwriting header fields of a good fixture at fixed offsets, so a fixture regenerated
 * with another chunk layout would break them. CountingDecoder wraps the desktop decoder to show
 * whether a refusal came before decoding.
 */
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game.Create;
using HueCube.Game.Platform;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Create;

/// <summary>WebP files written by libwebp's tools (Fixtures/make-webp.sh), decoded through the desktop's decoder.</summary>
public class WebPImportTests
{
    static byte[] Fixture(string name) =>
        File.ReadAllBytes(Path.Combine(ContentPaths.RepoRoot, "tests", "HueCube.Tests", "Create", "Fixtures", name));

    /// <summary>Counts the decodes, so a test can tell that a file was refused before any.</summary>
    sealed class CountingDecoder : IImageDecoder
    {
        readonly DesktopImageDecoder real = new();
        public int decodes;
        public bool Decodes(ImageFormat format) => real.Decodes(format);
        public byte[]? Decode(byte[] data, ImageFormat format, int width, int height, out string why)
        {
            // Counted before the call, so a decode that fails still shows up: the cut-short file
            // expects exactly 1.
            decodes++;
            return real.Decode(data, format, width, height, out why);
        }
    }

    static (int r, int g, int b, int a) At(SourceImage image, int x, int y)
    {
        // Rows are stored one after another with four bytes per pixel: (8, 16) in a 48-wide image
        // starts at (16 * 48 + 8) * 4 = 3104.
        int o = (y * image.width + x) * 4;
        return (image.rgba[o], image.rgba[o + 1], image.rgba[o + 2], image.rgba[o + 3]);
    }

    /// <summary>
    /// Alpha is not compared, and the limit is inclusive: within 20 of 220, a red of 240 passes and
    /// 241 fails.
    /// </summary>
    static bool Near((int r, int g, int b, int a) p, (int r, int g, int b) want, int by) =>
        Math.Abs(p.r - want.r) <= by && Math.Abs(p.g - want.g) <= by && Math.Abs(p.b - want.b) <= by;

    /// <summary>
    /// The name also picks the pixel check in the test's switch; a name without a case of its own
    /// gets the half-transparent check.
    /// </summary>
    public static TheoryData<string, int, int> Kinds => new()
    {
        { "flag-lossy.webp", 48, 32 },
        { "grid-lossless.webp", 6, 4 },
        { "half-transparent-lossless.webp", 20, 10 },
        { "half-transparent-lossy.webp", 20, 10 },
        { "red-then-blue-animated.webp", 16, 12 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_WebP_decodes_to_the_pixels_it_was_made_from(string name, int w, int h)
    {
        var bytes = Fixture(name);
        // The check works from the bytes alone, without a decoder, so the header's format and size
        // are tested apart from the decoded image.
        Assert.True(ImageFileCheck.Check(bytes, out var header, out var why), why);
        Assert.Equal((ImageFormat.WebP, w, h), (header.format, header.width, header.height));
        var image = SourceImage.Decode(bytes, new DesktopImageDecoder(), out why);
        Assert.True(image != null, why);
        Assert.Equal((w, h), (image!.width, image.height));
        switch (name)
        {
            case "flag-lossy.webp":
                // The samples sit in the middle of three 16-pixel-wide thirds, away from the
                // borders where lossy coding mixes neighbouring colours.
                Assert.True(Near(At(image, 8, 16), (220, 30, 30), 20), $"{At(image, 8, 16)}");
                Assert.True(Near(At(image, 24, 16), (250, 250, 250), 20), $"{At(image, 24, 16)}");
                Assert.True(Near(At(image, 40, 16), (30, 60, 210), 20), $"{At(image, 40, 16)}");
                break;
            case "grid-lossless.webp":
                // Lossless data must match exactly, and the formula gives each pixel its own
                // colour, so swapped axes or channels show: (5, 3) is (200, 180, 153).
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        Assert.Equal((x * 40, y * 60, 100 + x * 10 + y, 255), At(image, x, y));
                break;
            case "red-then-blue-animated.webp":
                // The first frame, not the last.
                for (int y = 0; y < h; y += 5) for (int x = 0; x < w; x += 5) Assert.Equal((220, 30, 30, 255), At(image, x, y));
                break;
            default:
                // Both half-transparent files are sampled at columns 2 and 15, well clear of the
                // edge at x = 10. Alpha must be exact even in the lossy file; only the red has a
                // tolerance.
                for (int y = 0; y < h; y++)
                {
                    Assert.Equal(0, At(image, 2, y).a);
                    Assert.Equal(255, At(image, 15, y).a);
                    Assert.True(Near(At(image, 15, y), (220, 30, 30), 12), $"{At(image, 15, y)}");
                }
                break;
        }
    }

    [Theory]
    [InlineData("half-transparent-lossless.webp")]
    [InlineData("half-transparent-lossy.webp")]
    public void Transparent_pixels_of_a_WebP_stay_transparent_through_the_import(string name)
    {
        var bytes = Fixture(name);
        // The path only names the import, since the delegate supplies the bytes. Wait has to come
        // before error and image are read.
        var job = ImportJob.Start("/imports/" + name, (_, _) => bytes, new DesktopImageDecoder());
        job.Wait();
        Assert.True(job.error == null, job.error);
        var p = ColorReduction.Reduce(job.image!, new ReductionOptions(20, 4, false));
        // Lossy coding bleeds the transparent side's black into the red along the edge, which may keep a colour of
        // its own; the transparent half stays out of every colour.
        if (name.Contains("lossless")) Assert.Single(p.palette);
        // The cells are indexed as 20 across and 10 down, one for each source pixel, and -1 marks
        // a cell without a colour.
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 20; x++)
                Assert.True(x < 10 ? p.cells[y * 20 + x] == -1 : p.cells[y * 20 + x] >= 0, $"cell ({x}, {y}) is {p.cells[y * 20 + x]}");
        // Carries the result through PNG encoding and back. Every row has the same split at x =
        // 10, so the check does not depend on which end rows are counted from.
        var colour = Texture2D.FromPng(PictureFiles.ColourPng(p))!;
        Assert.Equal(0, colour.GetPixel32(3, 3).a);
        Assert.Equal(255, colour.GetPixel32(15, 3).a);
    }

    [Fact]
    public void Without_a_decoder_a_WebP_is_refused_with_a_reason()
    {
        // No decoder is passed here, so even an intact file must end in an error and no image.
        var job = ImportJob.Start("/imports/flag.webp", (_, _) => Fixture("flag-lossy.webp"));
        job.Wait();
        Assert.Null(job.image);
        Assert.Contains("WebP images cannot be imported here", job.error);
    }

    /// <summary>
    /// The change is made in place on an array freshly read from disk, so it cannot leak into
    /// another case. It can overwrite bytes but not alter the length.
    /// </summary>
    static byte[] Patched(string name, Action<byte[]> change)
    {
        var f = Fixture(name);
        change(f);
        return f;
    }

    static void Le32(byte[] f, int at, uint v) => BitConverter.TryWriteBytes(f.AsSpan(at), v);
    /// <summary>
    /// Writes the low byte first, so 8999 (0x2327) becomes 27 23 00. Canvas width and height are
    /// adjacent three-byte fields, and a four-byte write of the width would spill into the height.
    /// </summary>
    static void Le24(byte[] f, int at, int v) { f[at] = (byte)v; f[at + 1] = (byte)(v >> 8); f[at + 2] = (byte)(v >> 16); }

    /// <summary>A simple lossless file whose header claims w × h.</summary>
    static byte[] LosslessClaiming(int w, int h) => Patched("grid-lossless.webp", f => Le32(f, 21, (uint)((w - 1) | (h - 1) << 14)));

    /// <summary>An extended file: a canvas of w × h holding a lossless image of the same size.</summary>
    static byte[] ExtendedClaiming(int w, int h)
    {
        // The lossless header packs width - 1 into the low 14 bits and height - 1 into the next
        // 14, just after the signature byte at 20. The slice drops the 12-byte RIFF header,
        // leaving the image chunk to be placed behind VP8X.
        var inner = LosslessClaiming(w, h)[12..];
        // 30 is the 12-byte RIFF header, the 8-byte chunk header and the 10-byte VP8X payload. The
        // RIFF size leaves out its own first 8 bytes.
        var f = new byte[30 + inner.Length];
        "RIFF"u8.CopyTo(f); Le32(f, 4, (uint)(f.Length - 8)); "WEBP"u8.CopyTo(f.AsSpan(8));
        "VP8X"u8.CopyTo(f.AsSpan(12)); Le32(f, 16, 10); Le24(f, 24, w - 1); Le24(f, 27, h - 1);
        // Canvas and inner image claim the same size, so the refusal comes from the size limit and
        // not from a mismatch.
        inner.CopyTo(f, 30);
        return f;
    }

    // Offsets in the fixtures: the RIFF size at 4, the first chunk's size at 16, its payload from 20. In the extended
    // files the canvas width - 1 is at 24 and the second chunk (ALPH, ANIM) starts at 30; the animation's first frame
    // box follows at 44 (position at 52, size at 58).
    public static TheoryData<string, string> Hostile => new()
    {
        { "lossy-claims-9000", "larger than allowed" },
        { "lossless-claims-9000", "larger than allowed" },
        { "extended-claims-9000", "larger than allowed" },
        { "truncated", "runs past the end of the file" },
        { "riff-size-beyond-file", "runs past the end of the file" },
        { "chunk-size-beyond-riff", "chunk runs past the end" },
        { "chunk-size-huge", "chunk runs past the end" },
        { "alpha-chunk-size-beyond-file", "chunk runs past the end" },
        { "canvas-smaller-than-image", "does not match its canvas" },
        { "frame-outside-canvas", "outside its canvas" },
        { "frame-size-beyond-riff", "chunk runs past the end" },
        { "riff-too-small", "bad WebP RIFF size" },
        { "header-only", "truncated" },
        { "body-cut-short", "not decodable" },
    };

    /// <summary>
    /// Most cases falsify one fact. A RIFF size equal to the file length is 8 too many, and 4
    /// leaves room for nothing but the WEBP tag. The huge chunk size would wrap in 32-bit
    /// arithmetic: 20 + 0xFFFFFFF0 gives 4, which looks in range. A canvas field of 8 means 9
    /// pixels for a 20-pixel image. Frame positions are stored halved, so 4 moves the frame 8
    /// pixels to the right, past the 16-pixel canvas.
    /// </summary>
    static byte[] HostileFile(string name) => name switch
    {
        "lossy-claims-9000" => Patched("flag-lossy.webp", f => { BitConverter.TryWriteBytes(f.AsSpan(26), (ushort)9000); BitConverter.TryWriteBytes(f.AsSpan(28), (ushort)9000); }),
        "lossless-claims-9000" => LosslessClaiming(9000, 9000),
        "extended-claims-9000" => ExtendedClaiming(9000, 9000),
        "truncated" => Fixture("flag-lossy.webp")[..60],
        "riff-size-beyond-file" => Patched("grid-lossless.webp", f => Le32(f, 4, (uint)f.Length)),
        "chunk-size-beyond-riff" => Patched("flag-lossy.webp", f => Le32(f, 16, BitConverter.ToUInt32(f, 16) + 2)),
        "chunk-size-huge" => Patched("flag-lossy.webp", f => Le32(f, 16, 0xFFFFFFF0)),
        "alpha-chunk-size-beyond-file" => Patched("half-transparent-lossy.webp", f => Le32(f, 34, 0x7FFFFFFF)),
        "canvas-smaller-than-image" => Patched("half-transparent-lossy.webp", f => Le24(f, 24, 8)),
        "frame-outside-canvas" => Patched("red-then-blue-animated.webp", f => Le24(f, 52, 4)),
        "frame-size-beyond-riff" => Patched("red-then-blue-animated.webp", f => Le32(f, 48, BitConverter.ToUInt32(f, 48) + 200)),
        "riff-too-small" => Patched("grid-lossless.webp", f => Le32(f, 4, 4)),
        "header-only" => Fixture("grid-lossless.webp")[..16],
        // Every size agrees with the shortened file; only the decoder can tell that the image data stops early.
        "body-cut-short" => Cut(Fixture("flag-lossy.webp")[..70]),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Holds only for a file with a single chunk. At 70 bytes the RIFF size becomes 62 and the
    /// chunk size 50, so both end exactly at the end of the file.
    /// </summary>
    static byte[] Cut(byte[] f)
    {
        Le32(f, 4, (uint)(f.Length - 8));
        Le32(f, 16, (uint)(f.Length - 20));
        return f;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_WebP_is_refused_before_any_decode_with_little_memory(string name, string reason)
    {
        // Built before the counter is read, so loading and patching the fixture do not count as
        // memory spent on the refusal.
        var bytes = HostileFile(name);
        var decoder = new CountingDecoder();
        // The counter covers this thread alone, which suits a decode called directly and not
        // through a job.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var image = SourceImage.Decode(bytes, decoder, out var why);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(image);
        Assert.Contains(reason, why);
        // Only a file whose every size holds reaches the decoder.
        Assert.Equal(name == "body-cut-short" ? 1 : 0, decoder.decodes);
        // The limit is 2 MiB, while the pixels of a 9000 × 9000 image would take 324,000,000
        // bytes, so a buffer sized from the claimed header fails here.
        Assert.True(allocated < 2 << 20, $"{allocated} bytes allocated to refuse {name}");
    }
}
