/*
 * Feeds damaged and oversized PNG files to the decoder and to the pixel-art screen. HostileFiles
 * builds the bytes, PngLimits says how much a picture may need, and the checks expect a refusal
 * with a reason in place of an exception. The screen tests put such a file where a saved colour
 * layer belongs, open the picture through PixelArtWorld and look at the game state, the toast, the
 * log and the files on disk. A second class probes the default limits right at their edges.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Store;

public class HostileImageTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);
    /// <summary>
    /// Maps the letters in the picture rows to colours, so "rb" is one red and one blue pixel.
    /// </summary>
    static readonly Dictionary<char, Color> key = new() { ['r'] = red, ['b'] = blue };

    public static TheoryData<string> Hostile => new() { "idat-length", "zlib-bomb", "9000x9000" };

    /// <summary>
    /// This method hides System.IO.File inside the class, which is why file calls below are written
    /// out in full. Any name not listed yields the huge picture.
    /// </summary>
    static byte[] File(string name) => name switch
    {
        "idat-length" => HostileFiles.IdatLengthLie(),
        "zlib-bomb" => HostileFiles.ZlibBomb(),
        _ => HostileFiles.Huge(),
    };

    [Theory]
    [InlineData("idat-length", "runs past the end")]
    [InlineData("zlib-bomb", "inflates beyond")]
    [InlineData("9000x9000", "larger than allowed")]
    public void The_pre_check_refuses_before_decoding_and_allocates_little(string name, string reason)
    {
        var bytes = File(name);
        // The counter covers the current thread only, so tests running in parallel do not disturb
        // the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = Texture2D.FromPng(bytes, PngLimits.Fitting(32, 31), out var why);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(t);
        Assert.Contains(reason, why);
        // The bound is 2 << 20, or 2,097,152 bytes. A decoded 9000x9000 picture at four bytes a
        // pixel would take 324,000,000, so staying below it shows that the refusal came before the
        // pixel buffer.
        Assert.True(allocated < 2 << 20, $"{allocated} bytes allocated to refuse {name}");
        // The default limits refuse them as well, without throwing.
        Assert.Null(Texture2D.FromPng(bytes));
    }

    [Fact]
    public void A_valid_layer_within_the_limits_still_decodes()
    {
        var t = Texture2D.FromPng(HostileFiles.Layer(32, 31), PngLimits.Fitting(32, 31), out var why);
        // The refusal reason doubles as the failure message, so a wrongly rejected layer says why.
        Assert.True(t != null, why);
        Assert.Equal((32, 31), (t!.width, t.height));
        Assert.Equal((200, 30, 30, 255), (t.GetPixel32(5, 5).r, t.GetPixel32(5, 5).g, t.GetPixel32(5, 5).b, t.GetPixel32(5, 5).a));
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_colour_layer_opens_the_picture_fresh_and_never_replaces_the_saved_file(string name)
    {
        using var pw = new PixelArtWorld();
        // Picture 1 gets the bad layer, while picture 2 has a good one and serves as the bystander
        // that must not change.
        pw.content.AddPicture(0, 1, new[] { "rb", "br" }, key);
        pw.content.AddPicture(0, 2, new[] { "rb" }, key);
        var data = pw.w.dataFolder;
        Directory.CreateDirectory(data + "/List/0");
        var hostile = File(name);
        System.IO.File.WriteAllBytes(data + "/List/0/1c.png", hostile);
        var otherLayer = HostileFiles.Layer(2, 1);
        System.IO.File.WriteAllBytes(data + "/List/0/2c.png", otherLayer);
        pw.w.settings.SetFloat("P0-1", 75f);
        pw.w.settings.SetFloat("P0-2", 50f);
        pw.w.settings.SetString(StoreLayout.Progress, "0-2,0-1");
        pw.globals.trackList = WorkEntry.ParseList("0-2,0-1");
        pw.globals.progressString = "0-2,0-1";
        pw.w.Frames(); // the toast is up, as it is long before any picture opens
        var lines = new List<string>();
        // The sink is shared by the whole process, so the finally block has to clear it even when
        // an assert fails. Only warnings and worse are collected.
        Log.Sink = (level, m) => { if (level >= LogLevel.Warning) lines.Add(m); };
        try
        {
            var gm = pw.Open(0, 1);
            Assert.True(gm.isLoaded);
            Assert.False(gm.isColorImageExist);
            // The unreadable layer counts as no progress in the open picture, although the stored
            // percentage of 75 is left alone, as checked further down.
            Assert.Equal(0, gm.totalColorPixels);
            Assert.Equal(2, gm.mapping.Count); // the palette is there
            Assert.Equal("Saved progress could not be read", pw.runtime.toast!.toast_Text!.text);
            Assert.Single(lines, l => l.Contains("1c.png") && l.Contains("refused"));

            // Leaving without painting writes nothing; the player's file and the other work are as they were.
            gm.back();
            // Leaving takes several frames, so the files are examined only once the Main scene is
            // gone, with 60 frames as the limit.
            pw.w.FramesUntil(() => pw.w.runtime.scenes.GetSceneByName("Main") == null, 60);
            Assert.Equal(hostile, System.IO.File.ReadAllBytes(data + "/List/0/1c.png"));
            Assert.Equal(75f, pw.w.settings.GetFloat("P0-1"));
            Assert.Equal(otherLayer, System.IO.File.ReadAllBytes(data + "/List/0/2c.png"));
            Assert.Equal(50f, pw.w.settings.GetFloat("P0-2"));
            Assert.Equal("0-2,0-1", pw.w.settings.GetString(StoreLayout.Progress));
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void A_layer_larger_than_its_picture_can_need_is_not_even_read()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 1, new[] { "rb" }, key);
        Directory.CreateDirectory(pw.w.dataFolder + "/List/0");
        // One byte over the limit for a 2x1 picture. The array begins with a valid layer and is
        // padded with zeros, so its size is what sets it apart from an acceptable file.
        var big = new byte[PngLimits.Fitting(2, 1).maxFileBytes + 1];
        HostileFiles.Layer(2, 1).CopyTo(big, 0);
        System.IO.File.WriteAllBytes(pw.w.dataFolder + "/List/0/1c.png", big);
        var gm = pw.Open(0, 1);
        Assert.True(gm.isLoaded);
        Assert.False(gm.isColorImageExist);
        Assert.False(gm.IsUserColorTheTexture);
    }
}

/// <summary>The default limits at their edges: the pixel cap and the side cap each let their exact size through and refuse one more.</summary>
public class PixelCapTests
{
    /// <summary>
    /// Builds an RGBA picture of zero bytes. Each row takes one filter byte plus four per pixel, so
    /// 2048x2048 needs 2048 * 8193 = 16,779,264 bytes before compression.
    /// </summary>
    static byte[] Clear(int w, int h) => HostileFiles.Build(w, h, 8, 6, HostileFiles.Compress(new byte[(long)h * (1 + w * 4)]));

    /// <summary>
    /// The cap is 2048 * 2048 = 4,194,304 pixels, which 4096 * 1024 meets exactly. 2049 * 2048 is
    /// 4,196,352 and fails, while 4097 * 16 is only 65,552 and fails on its width alone.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, true)]   // exactly the pixel cap
    [InlineData(4096, 1024, true)]   // the pixel cap on the longest side allowed
    [InlineData(2049, 2048, false)]  // one column over the pixel cap, both sides well inside theirs
    [InlineData(2048, 2049, false)]  // one row over
    [InlineData(4096, 1025, false)]
    [InlineData(4097, 16, false)]    // few pixels, but wider than a side may be
    public void The_default_limits_refuse_a_picture_just_over_the_pixel_cap(int w, int h, bool accepted)
    {
        var png = Clear(w, h);
        bool ok = PngCodec.Check(png, PngLimits.Default, out var header, out var why);
        Assert.True(ok == accepted, $"{w}x{h}: {(ok ? "accepted" : why)}");
        if (ok) Assert.Equal((w, h), (header.width, header.height));
        else
        {
            Assert.Contains("larger than allowed", why);
            Assert.Null(Texture2D.FromPng(png));
        }
    }
}
