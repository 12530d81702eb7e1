using HueCube.Game.State;
using PixelArtProject;
using Xunit;

namespace HueCube.ContentTests;

public class PictureTests
{
    [Theory]
    [MemberData(nameof(Content.Categories), MemberType = typeof(Content))]
    public void Each_category_ships_its_pictures_with_exactly_one_grey_each_and_two_or_three_new(int c)
    {
        int total = GlobalValues.totalModels[c];
        var colour = Directory.GetFiles(Content.Resource($"List/{c}/Color"), "*.png").Select(Path.GetFileName).Order().ToList();
        Assert.Equal(Enumerable.Range(0, total).Select(p => p + ".png").Order(), colour);

        var grey = Directory.GetFiles(Content.Resource($"List/{c}/Grey"), "*.png").Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Equal(total, grey.Count);
        for (int p = 0; p < total; p++)
            Assert.True(grey.Contains(p.ToString()) ^ grey.Contains(p + "n"), $"picture {c}/{p} needs exactly one grey picture");
        Assert.InRange(grey.Count(g => g!.EndsWith('n')), 2, 3);
    }

    [Theory]
    [MemberData(nameof(Content.Pictures), MemberType = typeof(Content))]
    public void Picture_has_a_playable_palette_that_survives_quantisation(int c, int p)
    {
        var img = Content.Png(Content.Resource($"List/{c}/Color/{p}.png"));
        Assert.InRange(img.Width, 16, 128);
        Assert.InRange(img.Height, 16, 128);

        var opaque = new HashSet<uint>();
        for (int i = 0; i < img.Data.Length; i += 4)
        {
            byte a = img.Data[i + 3];
            Assert.True(a == 0 || a == 255, $"alpha {a} in {c}/{p}: cells must be clearly opaque or clear");
            if (a == 255) opaque.Add((uint)(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]));
        }
        var quantised = opaque.Select(v => Quantizer.Quantize((byte)(v >> 16), (byte)(v >> 8), (byte)v, 255)).Distinct().Count();
        Assert.Equal(opaque.Count, quantised);
        Assert.InRange(opaque.Count, 4, 40);
    }

    [Theory]
    [MemberData(nameof(Content.Pictures), MemberType = typeof(Content))]
    public void Grey_picture_matches_the_colour_picture_cell_for_cell(int c, int p)
    {
        var colour = Content.Png(Content.Resource($"List/{c}/Color/{p}.png"));
        var path = Content.GreyPath(c, p);
        Assert.NotNull(path);
        var grey = Content.Png(path);
        Assert.Equal((colour.Width, colour.Height), (grey.Width, grey.Height));
        for (int i = 0; i < grey.Data.Length; i += 4)
        {
            Assert.Equal(colour.Data[i + 3], grey.Data[i + 3]);
            if (grey.Data[i + 3] == 0) continue;
            Assert.True(grey.Data[i] == grey.Data[i + 1] && grey.Data[i + 1] == grey.Data[i + 2], "grey pictures hold greys only");
            Assert.InRange(grey.Data[i], 170, 250); // light enough for dark number labels
        }
    }

    [Fact]
    public void Library_has_some_large_pictures_for_long_sessions()
    {
        int large = Content.Pictures().Count(args =>
        {
            var img = Content.Png(Content.Resource($"List/{args[0]}/Color/{args[1]}.png"));
            return Math.Max(img.Width, img.Height) >= 96;
        });
        Assert.True(large >= 3, $"only {large} pictures are 96 cells or more");
    }
}
