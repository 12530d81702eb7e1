using HueCube.Engine;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>
/// On a high-density display a capture of an area given in window units reads that area's framebuffer pixels, all
/// of them: the same place on screen, at the display's resolution.
/// </summary>
public class ScreenCaptureScaleTests
{
    const int Width = 60, Height = 40;

    /// <summary>A framebuffer whose every pixel tells where it is.</summary>
    static Texture2D Frame(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel32(x, y, (byte)x, (byte)y, (byte)(x >> 8), 255);
        return t;
    }

    [Theory]
    [InlineData(1f, 10f, 5f, 20f, 12f)]
    [InlineData(2f, 10f, 5f, 20f, 12f)]
    [InlineData(2f, 10.5f, 5.25f, 21f, 13f)]
    [InlineData(1.5f, 8f, 6f, 20f, 10f)]
    public void An_area_in_window_units_is_read_at_the_framebuffer_resolution(float scale, float x, float y, float w, float h)
    {
        int fw = (int)MathF.Round(Width * scale), fh = (int)MathF.Round(Height * scale);
        var backend = new HeadlessBackend(Width, Height) { pixelScale = scale, screenPixels = () => Frame(fw, fh) };
        var runtime = new EngineRuntime(backend);
        var area = new Rect(x, y, w, h);
        var image = new Texture2D(ScreenCapture.PixelLength(runtime, w), ScreenCapture.PixelLength(runtime, h));

        Assert.True(ScreenCapture.CopyInto(runtime, image, area));

        Assert.Equal(((int)MathF.Ceiling(w * scale), (int)MathF.Ceiling(h * scale)), (image.width, image.height));
        int x0 = (int)MathF.Floor(x * scale), y0 = (int)MathF.Floor(y * scale);
        foreach (var (px, py) in new[] { (0, 0), (image.width - 1, 0), (0, image.height - 1), (image.width - 1, image.height - 1) })
        {
            var (r, g, _, _) = image.GetPixel32(px, py);
            Assert.Equal(((byte)(x0 + px), (byte)(y0 + py)), (r, g));
        }
    }

    [Fact]
    public void An_area_across_the_window_edge_keeps_its_place_in_the_image()
    {
        const float scale = 2f;
        var backend = new HeadlessBackend(Width, Height) { pixelScale = scale, screenPixels = () => Frame(Width * 2, Height * 2) };
        var runtime = new EngineRuntime(backend);
        var image = new Texture2D(ScreenCapture.PixelLength(runtime, 10), ScreenCapture.PixelLength(runtime, 10));

        var part = ScreenCapture.Read(runtime, image, new Rect(-4, 35, 10, 10));

        Assert.NotNull(part);
        // Four units left of the window and five above it are not there: eight and ten pixels.
        Assert.Equal((8, 0, 12, 10), (part!.x, part.y, part.pixels.width, part.pixels.height));
        Assert.Equal(scale, part.scale);
        Assert.Equal(((byte)0, (byte)70), (part.pixels.GetPixel32(0, 0).r, part.pixels.GetPixel32(0, 0).g));
    }
}
