/*
 * Checks what opening a pixel-art picture produces: quantised and numbered colours, the number
 * labels, the camera size and the state taken from a saved colour layer. The tests that need the
 * picture screen build their own PixelArtWorld, put pictures and any saved file in place and only
 * then call Open, because loading reads them at that point. They then read the state straight from
 * the GameManager that Open returns. Two tests also leave through back() and look in the data
 * folder, since leaving can write a save.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Game.State;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

public class LoadingTests
{
    /// <summary>
    /// In red, a and b both round to 0.6 and so become one colour, while c rounds to 0.7 and stays
    /// apart. The alpha of 0.45 makes h count as transparent.
    /// </summary>
    static readonly Dictionary<char, Color> key = new()
    {
        ['a'] = new(0.61f, 0.2f, 0.2f), ['b'] = new(0.64f, 0.2f, 0.2f), ['c'] = new(0.66f, 0.2f, 0.2f),
        ['g'] = new(0.1f, 0.8f, 0.3f), ['h'] = new(0.2f, 0.3f, 0.9f, 0.45f),
    };

    /// <summary>
    /// Ties show at ten times the channel: 0.05 gives 0.5 and goes down to 0, 0.25 gives 2.5 and
    /// goes down to 2. Rounding halves up would give 0.1 and 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.61f, 0.6f)]
    [InlineData(0.64f, 0.6f)]
    [InlineData(0.66f, 0.7f)]
    [InlineData(0.05f, 0.0f)]
    [InlineData(0.25f, 0.2f)]
    public void Channels_snap_to_tenths_with_ties_to_even(float channel, float expected) =>
        Assert.Equal(expected, Quantizer.Quantize(channel), 5);

    [Fact]
    public void Colours_are_numbered_in_scan_order_and_close_ones_share_a_number()
    {
        using var pw = new PixelArtWorld();
        // Bottom row is read first: g, a, b; then c and a transparent cell above.
        pw.content.AddPicture(0, 0, new[] { "ch.", "gab" }, key);
        var gm = pw.Open();
        Assert.Equal(3, gm.mapping.Count);
        Assert.Equal(new[] { "0", "1", "2" }, Enumerable.Range(0, 3).Select(i => gm.colorButtonList.GetChild(i).GetChild(0).GetComponent<Label>()!.text));
        // Only opaque cells count: one g, then a with b, then one c, which add up to the 4 of
        // totalPixels.
        Assert.Equal(new[] { 1, 2, 1 }, gm.colorCountList);
        Assert.Equal(4, gm.totalPixels);
        // The lists hold cell indices, y * width + x, so with a width of 3 the c at (0, 1) is 3.
        Assert.Equal(new List<int> { 0 }, gm.mapping[0]);
        Assert.Equal(new List<int> { 1, 2 }, gm.mapping[1]);
        Assert.Equal(new List<int> { 3 }, gm.mapping[2]);
        // The transparent cell (alpha 0.45) is white on the fresh colour layer; opaque cells are clear.
        Assert.Equal((255, 255, 255, 255), Ints(gm.colorImage.GetPixel32(1, 1)));
        Assert.Equal((0, 0, 0, 0), Ints(gm.colorImage.GetPixel32(0, 0)));
        // The first colour found is selected, and the label text reads row by row.
        Assert.Equal(0, gm.currentIndex);
        // Single also checks that six cells need no second label.
        var label = gm.canvas.Children.Where(o => o.name == "Font").Select(o => o.GetComponent<Label>()!).Single();
        var six = NumberText.EmptyCell;
        // Cells without a number still take up an empty cell's text, or the columns after them
        // would shift. The last row ends in a line break too.
        Assert.Equal(NumberText.Cell(0) + NumberText.Cell(1) + NumberText.Cell(1) + "\n" + NumberText.Cell(2) + six + six + "\n", label.text);
    }

    [Theory]
    [InlineData(9, "  9  ")]
    [InlineData(10, " 10 ")]
    [InlineData(100, "100")]
    [InlineData(0, "  0  ")]
    public void Number_cells_are_six_space_widths_wide(int n, string text)
    {
        Assert.Equal(text, NumberText.Cell(n));
        var metrics = new FixedFontMetrics();
        // With digits two spaces wide, one digit and four spaces, two digits and two spaces, or
        // three digits alone each come to six.
        var font = new Font("numbers", "numbers") { digitSpaces = 2 };
        Assert.Equal(metrics.Measure(font, "      ", 10).X, metrics.Measure(font, text, 10).X, 4);
    }

    [Fact]
    public void Labels_of_a_large_picture_are_chunked_at_2500_cells()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, 100, 100, (x, y) => (x + y) % 2 == 0 ? new Color(1, 0, 0) : new Color(0, 0, 1));
        var gm = pw.Open();
        // Taking the offset and the baseline back out of each label's position gives the row it
        // starts at.
        var starts = gm.canvas.Children.Where(o => o.name == "Font")
            .Select(o => (int)MathF.Round(o.transform.position.Y + gm.offset.Y - GameManager.LabelBaseline)).ToArray();
        // Chunks end at whole rows: they hold 26, 25, 25 and 24 rows, so the first has 2600 cells,
        // a little over 2500.
        Assert.Equal(new[] { 0, 26, 51, 76 }, starts);
        foreach (var o in gm.canvas.Children.Where(o => o.name == "Font"))
            Assert.Equal(-gm.offset.X, o.transform.position.X);
    }

    /// <summary>
    /// The extra is half the excess, with the width's part scaled by window height over width: 16 ×
    /// 21 gives (1 × 1920 / 1080 + 1) / 2 = 1.3889, and 16 × 20 gives 0.8889.
    /// </summary>
    [Theory]
    [InlineData(15, 20, 0f)]
    [InlineData(10, 10, 0f)]
    [InlineData(16, 21, 1.3888889f)]
    [InlineData(16, 20, 0.8888889f)]
    public void Camera_fit_grows_the_size_for_pictures_over_15_by_20(int w, int h, float extra)
    {
        using var pw = new PixelArtWorld(1080, 1920);
        pw.content.AddPicture(0, 0, w, h, (_, _) => new Color(0.5f, 0.5f, 0.5f));
        var gm = pw.Open();
        Assert.Equal(MainLayout.CameraSize + extra, gm.initialZoom, 4);
        Assert.Equal(gm.initialZoom, gm.mainCamera.orthographicSize, 4);
    }

    [Fact]
    public void A_saved_layer_marks_painted_cells_and_a_fully_painted_one_opens_finished_without_the_success_sound()
    {
        using var pw = new PixelArtWorld();
        var bitmap = pw.content.AddPicture(2, 7, new[] { "gg", "ga" }, key);
        Directory.CreateDirectory(pw.w.dataFolder + "/List/2");
        // A copy of the picture has its source colour in every cell, so it loads as a fully
        // painted layer.
        var layer = bitmap.Copy();
        File.WriteAllBytes(pw.w.dataFolder + "/List/2/7c.png", layer.EncodeToPNG());
        var gm = pw.Open(2, 7);
        Assert.True(gm.isTextureComplete);
        Assert.Equal(1f, gm.completeProgress.fillAmount);
        Assert.All(gm.colorButtonList.Children, b => Assert.Equal(gm.check, b.GetChild(0).GetComponent<Label>()!.text));
        Assert.Null(gm.currentColorButton);
        Assert.True(gm.confeti.activeSelf);
        Assert.False(gm.grid.activeSelf);
        var music = pw.runtime.music!;
        Assert.NotSame(music.success, music.colorSource.clip);
        Assert.Contains("HueCube:1.3:Nature:UnlockComplete:7", pw.w.analytics.events);
    }

    [Fact]
    public void A_damaged_save_starts_the_picture_fresh_and_is_not_overwritten_by_just_looking()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 1, new[] { "ga" }, key);
        Directory.CreateDirectory(pw.w.dataFolder + "/List/0");
        // Four bytes that are no PNG, so the layer cannot be decoded.
        File.WriteAllBytes(pw.w.dataFolder + "/List/0/1c.png", new byte[] { 1, 2, 3, 4 });
        var gm = pw.Open(0, 1);
        Assert.False(gm.isColorImageExist);
        Assert.Equal(0, gm.totalColorPixels);
        // Nothing was painted, so leaving must not replace the file.
        gm.back();
        pw.w.Frames(20);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(pw.w.dataFolder + "/List/0/1c.png"));
    }

    [Fact]
    public void A_missing_picture_shows_a_message_instead_of_failing()
    {
        using var pw = new PixelArtWorld();
        var gm = pw.Open(3, 4);
        Assert.False(gm.isLoaded);
        Assert.True(gm.alertMessage.enabled);
        gm.back();
        pw.w.Frames(20);
        Assert.Empty(Directory.GetFiles(pw.w.dataFolder, "*.png", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Widens the bytes to ints, so a pixel has the same tuple type as the literals it is compared
    /// with.
    /// </summary>
    static (int, int, int, int) Ints((byte r, byte g, byte b, byte a) p) => (p.r, p.g, p.b, p.a);
}
