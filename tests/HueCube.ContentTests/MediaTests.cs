using HueCube.ContentBuilder.Media;
using System.Buffers.Binary;
using System.Text.Json;
using Xunit;

namespace HueCube.ContentTests;

public class MediaTests
{
    [Theory]
    [InlineData("Fonts/fontAwesome.ttf", 0xF00C)] // check mark on finished colour buttons
    [InlineData("Fonts/numbers.ttf", '0')]
    [InlineData("Fonts/numbers.ttf", '9')]
    [InlineData("Fonts/numbers.ttf", ' ')]
    [InlineData("Fonts/ui.ttf", 'A')]
    [InlineData("Fonts/ui.ttf", 'z')]
    public void Font_has_the_glyphs_the_game_draws(string font, int codePoint) =>
        Assert.NotEqual(0, TrueTypeCmap.GlyphOf(File.ReadAllBytes(Content.Resource(font)), codePoint));

    [Fact]
    public void Icon_font_lookup_tells_missing_glyphs_apart() =>
        Assert.Equal(0, TrueTypeCmap.GlyphOf(File.ReadAllBytes(Content.Resource("Fonts/fontAwesome.ttf")), 'A'));

    static (int rate, short bits, short channels, short[] samples) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFFWAVE", System.Text.Encoding.ASCII.GetString(b, 0, 4) + System.Text.Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20))); // PCM
        short channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        short bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34));
        int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        var samples = new short[size / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
        return (rate, bits, channels, samples);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Music_track_is_long_and_loops_without_a_click(int track)
    {
        var (rate, bits, channels, s) = ReadWav(Content.Resource($"Audio/Music/{track}.wav"));
        Assert.Equal((16, 1), (bits, channels));
        Assert.True(s.Length >= 30 * rate, "a track lasts at least 30 seconds");
        int biggestStep = Enumerable.Range(1, s.Length - 1).Max(i => Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[^1] - s[0]) <= biggestStep, "the jump from the last sample back to the first must be no louder than the music itself");
    }

    [Theory]
    [InlineData("click", 0.3)]
    [InlineData("colorButton", 0.3)]
    [InlineData("color", 0.3)]
    [InlineData("completion", 1.5)]
    [InlineData("success", 3.0)]
    public void Sound_effect_is_short_and_audible(string name, double maxSeconds)
    {
        var (rate, bits, channels, s) = ReadWav(Content.Resource($"Audio/Sfx/{name}.wav"));
        Assert.Equal((16, 1), (bits, channels));
        Assert.InRange(s.Length / (double)rate, 0.02, maxSeconds);
        Assert.True(s.Max(v => Math.Abs((int)v)) > 3000);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Tutorial_sheet_holds_every_frame_its_description_promises(int clip)
    {
        var meta = JsonDocument.Parse(File.ReadAllText(Content.Resource($"Tutorial/{clip}.json"))).RootElement;
        int w = meta.GetProperty("frameWidth").GetInt32(), h = meta.GetProperty("frameHeight").GetInt32();
        int columns = meta.GetProperty("columns").GetInt32(), frames = meta.GetProperty("frames").GetInt32(), fps = meta.GetProperty("fps").GetInt32();
        var sheet = Content.Png(Content.Resource($"Tutorial/{clip}.png"));
        Assert.True(columns * w <= sheet.Width);
        Assert.True((frames + columns - 1) / columns * h <= sheet.Height);
        Assert.InRange(frames / (double)fps, 1.5, 6);
    }

    [Theory]
    [InlineData("Caryon")]
    [InlineData("Glitter")]
    [InlineData("Water")]
    [InlineData("Oil")]
    public void Paint_texture_is_light_grey_and_square(string name)
    {
        var img = Content.Png(Content.Resource($"Effects/{name}/Texture.png"));
        Assert.Equal((256, 256), (img.Width, img.Height));
        double mean = 0;
        for (int i = 0; i < img.Data.Length; i += 4)
        {
            Assert.True(img.Data[i] == img.Data[i + 1] && img.Data[i + 1] == img.Data[i + 2], "paint textures are grey so the colour shows through");
            mean += img.Data[i];
        }
        Assert.True(mean / (img.Data.Length / 4) > 180, "a dark texture would swallow the colour");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Banner_is_a_wide_picture(int n)
    {
        var img = Content.Png(Content.Resource($"Banner/{n}.png"));
        Assert.True(img.Width >= 2 * img.Height);
    }
}
