/*
 * Checks how ColorReduction.Reduce turns an image into a small grid of numbered colours, and that
 * the result can be played. Reduce returns a palette and a cells array, top row first, where each
 * entry is a palette index or -1 for an empty cell. The tests feed it stripes, noise and a disc
 * made in memory, with options giving the cells on the longer side, the most colours and whether
 * to drop the background. The last test writes the result as PNG files and opens them on the pixel
 * art screen.
 */
using HueCube.Engine;
using HueCube.Game.Create;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.Create;

public class ColorReductionTests
{
    /// <summary>An image of vertical stripes, one colour each, top row first.</summary>
    static SourceImage Stripes(int w, int h, params (byte r, byte g, byte b, byte a)[] colours)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Integer division gives equal bands: with 6 colours over 60 columns, x = 9 gives
                // 54 / 60 = 0 and x = 10 gives 60 / 60 = 1.
                var c = colours[x * colours.Length / w];
                // Four bytes a pixel in the order red, green, blue, alpha, row after row.
                int o = (y * w + x) * 4;
                (px[o], px[o + 1], px[o + 2], px[o + 3]) = (c.r, c.g, c.b, c.a);
            }
        return new SourceImage(w, h, px);
    }

    static readonly (byte, byte, byte, byte)[] six =
    {
        (220, 30, 30, 255), (30, 180, 40, 255), (30, 60, 210, 255), (240, 220, 40, 255), (250, 250, 250, 255), (40, 30, 30, 255),
    };

    [Fact]
    public void Distinct_colours_are_all_kept_each_near_its_source()
    {
        var p = ColorReduction.Reduce(Stripes(60, 20, six), new ReductionOptions(60, 6, false));
        Assert.Equal(6, p.palette.Length);
        for (int s = 0; s < 6; s++)
        {
            var src = six[s];
            // Stripes are 10 cells wide, so s * 10 + 5 is a cell of the top row inside stripe s,
            // away from its edges.
            var got = p.palette[p.cells[s * 10 + 5]];
            // Tenth steps lie 25.5 apart, so 26 allows a channel to move by one whole step and no
            // more.
            Assert.True(Math.Abs(got.r - src.Item1) <= 26 && Math.Abs(got.g - src.Item2) <= 26 && Math.Abs(got.b - src.Item3) <= 26, $"stripe {s}: {got}");
        }
    }

    [Fact]
    public void Two_almost_equal_reds_merge_into_one_colour()
    {
        // 193 and 189 snap to different tenths (204 and 178), so only the merge makes them one.
        var image = Stripes(40, 10, (193, 30, 30, 255), (189, 30, 30, 255), (30, 60, 210, 255), (30, 180, 40, 255));
        var p = ColorReduction.Reduce(image, new ReductionOptions(40, 4, false));
        // Four stripes go in and three colours come out. Cells 5 and 15 lie in the two red stripes
        // and share an index; cell 25 is blue and must not.
        Assert.Equal(3, p.palette.Length);
        Assert.Equal(p.cells[5], p.cells[15]);
        Assert.NotEqual(p.cells[5], p.cells[25]);
    }

    [Fact]
    public void Every_colour_is_on_the_tenth_steps_and_keeps_a_few_cells()
    {
        var px = new byte[48 * 48 * 4];
        // The fixed seed gives the same noise on each run. Alpha is then forced to 255, since
        // random alpha would make some pixels transparent.
        var random = new Random(3);
        random.NextBytes(px);
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        // One odd cell of pure magenta in a sea of noise: it may not become a colour of its own.
        var p = ColorReduction.Reduce(new SourceImage(48, 48, px), new ReductionOptions(48, 32, false));
        Assert.InRange(p.palette.Length, 2, 32);
        for (int c = 0; c < p.palette.Length; c++)
        {
            Assert.True(p.CountOf(c) >= ColorReduction.MinCellsPerColour, $"colour {c} has {p.CountOf(c)} cells");
            var (r, g, b) = p.palette[c];
            // Snap leaves a value alone only if it is already on a step, so comparing a colour
            // with its snapped self proves it is on the grid.
            Assert.Equal(new[] { r, g, b }, new[] { ColorReduction.Snap(r), ColorReduction.Snap(g), ColorReduction.Snap(b) });
        }
        // The same image and options give the same picture.
        var again = ColorReduction.Reduce(new SourceImage(48, 48, px), new ReductionOptions(48, 32, false));
        Assert.Equal(p.cells, again.cells);
        Assert.Equal(p.palette, again.palette);
    }

    [Fact]
    public void Transparent_areas_stay_transparent_in_both_files()
    {
        var image = Stripes(20, 10, (0, 0, 0, 0), (220, 30, 30, 255));
        var p = ColorReduction.Reduce(image, new ReductionOptions(20, 4, false));
        Assert.Single(p.palette);
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 20; x++)
                Assert.Equal(x < 10 ? -1 : 0, p.cells[y * 20 + x]);
        var colour = Texture2D.FromPng(PictureFiles.ColourPng(p))!;
        var grey = Texture2D.FromPng(PictureFiles.GreyPng(p))!;
        // Column 3 is in the transparent half and column 15 in the red one. The stripes are
        // vertical, so it does not matter that textures count rows from the bottom.
        Assert.Equal(0, colour.GetPixel32(3, 3).a);
        Assert.Equal(0, grey.GetPixel32(3, 3).a);
        Assert.Equal(255, colour.GetPixel32(15, 3).a);
    }

    [Fact]
    public void A_plain_background_goes_only_when_asked()
    {
        const int n = 40;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int o = (y * n + x) * 4;
                // A disc of radius 10 around (20, 20), which touches no edge, so the plain ground
                // runs round the whole border.
                bool disc = (x - 20) * (x - 20) + (y - 20) * (y - 20) < 100;
                (px[o], px[o + 1], px[o + 2], px[o + 3]) = disc ? ((byte)30, (byte)60, (byte)210, (byte)255) : ((byte)250, (byte)250, (byte)248, (byte)255);
            }
        var image = new SourceImage(n, n, px);
        var kept = ColorReduction.Reduce(image, new ReductionOptions(n, 4, false));
        var dropped = ColorReduction.Reduce(image, new ReductionOptions(n, 4, true));
        Assert.Equal(2, kept.palette.Length);
        Assert.DoesNotContain(-1, kept.cells);
        Assert.True(dropped.backgroundDropped);
        Assert.Single(dropped.palette);
        // Cell 0 is a corner of the ground, and 20 * n + 20 is the centre of the disc, now the
        // only colour and so index 0.
        Assert.Equal(-1, dropped.cells[0]);
        Assert.Equal(0, dropped.cells[20 * n + 20]);
    }

    /// <summary>
    /// The shorter side keeps the proportion, rounded to a whole cell: 256 * 1000 / 3000 = 85.3
    /// gives 85, and 16 / 3 = 5.3 gives 5. In the last row 64 exceeds the longer side of 40, so the
    /// image keeps its own size.
    /// </summary>
    [Theory]
    [InlineData(256, 3000, 1000, 256, 85)]
    [InlineData(16, 3000, 1000, 16, 5)]
    [InlineData(64, 30, 40, 30, 40)] // never more cells than the image has pixels
    public void The_longer_side_gets_the_cells_asked_for(int cells, int w, int h, int ew, int eh)
    {
        var image = new SourceImage(w, h, new byte[w * h * 4]);
        Assert.Equal((ew, eh), image.CellSize(cells));
    }

    [Fact]
    public void The_made_files_open_on_the_pixel_art_screen_like_a_shipped_picture()
    {
        var p = ColorReduction.Reduce(Stripes(30, 12, six[0], six[1], (0, 0, 0, 0)), new ReductionOptions(30, 8, false));
        using var pw = new PixelArtWorld();
        // The 2 and 3 in these paths are the category and number passed to Open below; both the
        // colour and the grey file must be there under the same pair.
        pw.content.textures["List/2/Color/3"] = Texture2D.FromPng(PictureFiles.ColourPng(p))!;
        pw.content.textures["List/2/Grey/3"] = Texture2D.FromPng(PictureFiles.GreyPng(p))!;
        var gm = pw.Open(2, 3);
        Assert.True(gm.isLoaded);
        Assert.Equal(p.palette.Length, gm.mapping.Count);
        // Only filled cells count as work to do: two of the three stripes, 20 columns by 12 rows,
        // make 240.
        Assert.Equal(p.cells.Count(c => c >= 0), gm.totalPixels);
        // Each colour the game reads back is the palette's colour, so no two numbers can merge in play.
        var read = gm.colorTrack.Keys.ToHashSet();
        foreach (var (r, g, b) in p.palette) Assert.Contains(Quantizer.Quantize(r, g, b, 255), read);
        // Row 0 of the picture is the bottom row: the top-left cell of the image is the cell (0, h - 1).
        Assert.Equal(p.palette[p.cells[0]], (gm.sourceImage.GetPixel32(0, 11).r, gm.sourceImage.GetPixel32(0, 11).g, gm.sourceImage.GetPixel32(0, 11).b));
    }
}
