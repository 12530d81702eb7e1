using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>The picture lies between the top bars and the colour bar in a window of any shape, and pans only within it.</summary>
public class PictureFitTests
{
    static readonly Color a = new(0.9f, 0.6f, 0.2f), b = new(0.2f, 0.4f, 0.8f);

    static PixelArtWorld Open(int width, int height, int cells, int rows)
    {
        var pw = new PixelArtWorld(width, height);
        pw.content.AddPicture(0, 0, cells, rows, (x, y) => (x + y) % 2 == 0 ? a : b);
        pw.Open();
        return pw;
    }

    /// <summary>The picture's rectangle in window pixels, y up from the bottom, from its corner cells.</summary>
    static PixelArea Shown(PixelArtWorld pw)
    {
        var gm = pw.gm;
        int w = (int)gm.textureSize.X, h = (int)gm.textureSize.Y;
        var cam = gm.mainCamera;
        var origin = gm.spriteController.transform.position - new Vector3(gm.offset, 0);
        var lo = cam.WorldToScreenPoint(origin);
        var hi = cam.WorldToScreenPoint(origin + new Vector3(w, h, 0));
        return new PixelArea(lo.X, lo.Y, hi.X, hi.Y);
    }

    static void Inside(PixelArea shown, PixelArea band, string what)
    {
        const float slack = 0.5f;
        Assert.True(shown.left >= band.left - slack && shown.right <= band.right + slack && shown.bottom >= band.bottom - slack && shown.top <= band.top + slack,
            $"{what}: the picture at {shown} is not inside the free band {band}");
    }

    public static TheoryData<int, int, int, int> Shapes => new()
    {
        { 720, 1280, 17, 28 }, { 1280, 720, 17, 28 }, { 1000, 1000, 17, 28 },
        { 1280, 720, 60, 80 }, { 720, 1280, 80, 30 }, { 1000, 1000, 100, 100 }, { 1600, 640, 40, 40 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_opening_view_and_the_completion_view_fit_the_free_band(int width, int height, int cells, int rows)
    {
        using var pw = Open(width, height, cells, rows);
        var band = PictureFit.Colouring(width, height);
        Assert.True(band.bottom >= PictureFit.ColourBar * Math.Min(width, height) / 1080f - 0.5f || band.height <= height * 0.3f + 0.5f);
        Inside(Shown(pw), band, "opening view");
        // Every cell centre, the corners included, is on screen and over the picture, not under a bar.
        Assert.True(HueCube.Game.GameAutomation.TryCellScreenPoint(pw.w.runtime, 0, 0, out _, out var why), why);
        Assert.True(HueCube.Game.GameAutomation.TryCellScreenPoint(pw.w.runtime, cells - 1, rows - 1, out _, out why), why);

        pw.gm.done(true); // the overview the player asks for: the completion view's framing
        pw.w.Frames(60);
        Inside(Shown(pw), PictureFit.Completion(width, height), "completion view");
    }

    [Theory]
    [InlineData(720, 1280, 80, 30)]
    [InlineData(1080, 1920, 60, 20)]
    [InlineData(1000, 1000, 100, 60)]
    [InlineData(1280, 720, 120, 30)]
    [InlineData(1600, 640, 40, 40)]
    public void No_cell_of_a_wide_picture_lies_under_the_side_buttons(int width, int height, int cells, int rows)
    {
        using var pw = Open(width, height, cells, rows);
        var band = PictureFit.Colouring(width, height);
        var shown = Shown(pw);
        foreach (var name in new[] { "zoomIn", "zoomOut", "findRest", "brushToggle", "help" })
        {
            var o = pw.w.Find("Main/Canvas/middleIcons/" + name);
            if (name == "brushToggle" && !o.activeInHierarchy) continue; // shown only where a touch screen is
            var r = pw.w.runtime.ScreenRectOf(o) ?? throw new Xunit.Sdk.XunitException(name + " is not on the screen");
            // Screen rectangles are y down from the top; the band and the picture y up from the bottom.
            var button = new PixelArea(r.x, height - (r.y + r.height), r.x + r.width, height - r.y);
            bool apart(PixelArea p) => p.right <= button.left || p.left >= button.right || p.top <= button.bottom || p.bottom >= button.top;
            Assert.True(apart(band), $"{name} at {button} lies in the free band {band}");
            Assert.True(apart(shown), $"{name} at {button} covers part of the picture at {shown}");
        }
    }

    [Fact]
    public void A_small_picture_in_a_tall_window_keeps_the_usual_zoom_and_stays_centred()
    {
        using var pw = Open(720, 1280, 17, 28);
        // The usual zoom for 17 × 28 cells: 15 plus half of what the picture has beyond 15 × 20.
        float usual = 15 + ((17 - 15) * 1280f / 720 + (28 - 20)) / 2;
        Assert.Equal(usual, pw.gm.mainCamera.orthographicSize, 3);
        var shown = Shown(pw);
        Assert.Equal(360f, (shown.left + shown.right) / 2, 1);
        Assert.Equal(640f, (shown.bottom + shown.top) / 2, 1);
    }

    [Theory]
    [InlineData(1280, 720, 17, 28)]
    [InlineData(720, 1280, 17, 28)]
    [InlineData(1000, 1000, 60, 80)]
    public void Zoomed_in_the_pan_brings_every_edge_row_clear_of_the_bars_and_never_leaves_a_gap(int width, int height, int cells, int rows)
    {
        using var pw = Open(width, height, cells, rows);
        var band = PictureFit.Colouring(width, height);
        pw.camera.zoomingCamera(-15f * (CameraHandler.ClosestZoom - pw.gm.mainCamera.orthographicSize));
        // Drag as far as it goes each way; then the picture's edge lies in the band and the picture still covers it.
        // Moving the picture down brings its top row in, and so on.
        foreach (var (dx, dy, edge) in new[] { (0, -400, "top"), (0, 400, "bottom"), (400, 0, "left"), (-400, 0, "right") })
        {
            for (int i = 0; i < 40; i++) MoveBy(pw, dx, dy);
            var shown = Shown(pw);
            float at = edge switch { "top" => shown.top, "bottom" => shown.bottom, "left" => shown.left, _ => shown.right };
            (float lo, float hi) = edge is "top" or "bottom" ? (band.bottom, band.top) : (band.left, band.right);
            Assert.InRange(at, lo - 0.5f, hi + 0.5f);
            if (shown.top - shown.bottom >= band.height) Assert.True(shown.top >= band.top - 0.5f && shown.bottom <= band.bottom + 0.5f, $"a gap after the {edge} pan");
        }
    }

    /// <summary>One frame of a right-button drag by (dx, dy) window pixels, screen y down.</summary>
    static void MoveBy(PixelArtWorld pw, float dx, float dy)
    {
        var input = pw.w.backend.nextInput;
        var start = new Vector2(pw.w.runtime.screenWidth / 2f, pw.w.runtime.screenHeight / 2f);
        input.pointer = start;
        input.right = true;
        pw.w.Frames();
        input.pointer = start + new Vector2(dx, -dy);
        pw.w.Frames();
        input.right = false;
        pw.w.Frames();
    }

    [Fact]
    public void A_resized_window_fits_the_picture_again()
    {
        using var pw = Open(720, 1280, 17, 28);
        pw.w.backend.screenWidth = 1280;
        pw.w.backend.screenHeight = 720;
        pw.w.Frames(2);
        Inside(Shown(pw), PictureFit.Colouring(1280, 720), "after the resize");
        Assert.Equal(pw.gm.initialZoom, pw.camera.default_OrthSize);
        Assert.Equal(pw.gm.initialZoom, pw.gm.mainCamera.orthographicSize);
    }
}
