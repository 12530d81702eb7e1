using HueCube.Engine;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>A read of one rectangle of the screen gives what a full read holds there, cut at the window's edges.</summary>
public class ScreenRectangleReadTests
{
    const int Width = 40, Height = 30;

    /// <summary>Every pixel tells where it is, so a shifted or flipped crop cannot pass.</summary>
    static Texture2D Screen()
    {
        var t = new Texture2D(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                t.SetPixel32(x, y, (byte)x, (byte)y, (byte)(x * 7 + y), (byte)(200 + (x + y) % 50));
        return t;
    }

    [Theory]
    [InlineData(5, 4, 10, 8, 5, 4, 10, 8)]        // inside
    [InlineData(0, 0, 40, 30, 0, 0, 40, 30)]      // the whole window
    [InlineData(-3, 6, 10, 5, 0, 6, 7, 5)]        // across the left edge
    [InlineData(35, 6, 10, 5, 35, 6, 5, 5)]       // across the right edge
    [InlineData(8, -2, 6, 5, 8, 0, 6, 3)]         // across the bottom
    [InlineData(8, 27, 6, 5, 8, 27, 6, 3)]        // across the top
    [InlineData(-5, -5, 60, 50, 0, 0, 40, 30)]    // larger than the window on every side
    [InlineData(39, 29, 1, 1, 39, 29, 1, 1)]      // the last pixel
    [InlineData(1, 1, int.MaxValue, 3, 1, 1, 39, 3)] // a width that would wrap around
    public void A_rectangle_read_is_the_crop_of_a_full_read_cut_at_the_edges(int x, int y, int w, int h,
        int expectedX, int expectedY, int expectedWidth, int expectedHeight)
    {
        var backend = new HeadlessBackend(Width, Height) { screenPixels = Screen };
        var full = backend.ReadScreenPixels()!;

        var part = backend.ReadScreenPixels(x, y, w, h);

        Assert.NotNull(part);
        Assert.Equal((expectedWidth, expectedHeight), (part!.width, part.height));
        for (int py = 0; py < part.height; py++)
            for (int px = 0; px < part.width; px++)
                Assert.Equal(full.GetPixel32(expectedX + px, expectedY + py), part.GetPixel32(px, py));
    }

    [Theory]
    [InlineData(40, 5, 10, 10)]   // right of the window
    [InlineData(-10, 5, 10, 10)]  // left of it, touching the edge
    [InlineData(5, 30, 10, 10)]   // above
    [InlineData(5, -10, 10, 10)]  // below, touching the edge
    [InlineData(5, 5, 0, 10)]     // empty
    [InlineData(5, 5, 10, -3)]    // negative size
    public void A_rectangle_outside_the_window_reads_nothing(int x, int y, int w, int h)
    {
        var backend = new HeadlessBackend(Width, Height) { screenPixels = Screen };
        Assert.Null(backend.ReadScreenPixels(x, y, w, h));
    }

    [Fact]
    public void Nothing_is_read_when_the_screen_cannot_be_read()
    {
        Assert.Null(new HeadlessBackend(Width, Height).ReadScreenPixels(0, 0, 10, 10));
    }
}
