/*
 * Writes three frames with GifWriter and reads them back with StbImageSharp, so the encoder is
 * checked against an independent decoder, pixel by pixel and delay by delay.
 */
using HueCube.Game.Create;
using StbImageSharp;
using Xunit;

namespace HueCube.Tests.Create;

public class GifWriterTests
{
    [Theory]
    [InlineData(2, 1, 1)]
    [InlineData(40, 200, 150)]   // noise: the code table fills and is cleared many times
    [InlineData(256, 64, 64)]
    public void Every_frame_decodes_with_a_standard_reader_to_the_same_pixels(int colours, int w, int h)
    {
        // Red and green wrap around at 256, but blue falls by one at each step, so up to 256
        // colours all stay different and a wrong index shows.
        var palette = Enumerable.Range(0, colours).Select(i => ((byte)(i * 37), (byte)(i * 91), (byte)(255 - i))).ToArray();
        var random = new Random(colours);
        var frames = new List<byte[]>();
        for (int f = 0; f < 3; f++)
        {
            var px = new byte[w * h];
            // The middle frame is a ramp of long runs (750 equal pixels per colour for 40 colours
            // at 200 × 150); the others are noise from a fixed seed.
            for (int i = 0; i < px.Length; i++) px[i] = (byte)(f == 1 ? i * colours / px.Length : random.Next(colours));
            frames.Add(px);
        }
        var ms = new MemoryStream();
        var gif = new GifWriter(ms, w, h, palette);
        foreach (var f in frames) gif.AddFrame(f, 7);
        gif.Finish();

        ms.Position = 0;
        var decoded = ImageResult.AnimatedGifFramesFromStream(ms, ColorComponents.RedGreenBlueAlpha).Select(fr => (fr.Data.ToArray(), fr.DelayInMs)).ToList();
        Assert.Equal(3, decoded.Count);
        for (int f = 0; f < 3; f++)
        {
            // GIF delays count hundredths of a second, so 7 reads back as 70 ms.
            Assert.Equal(70, decoded[f].DelayInMs);
            for (int i = 0; i < w * h; i++)
            {
                var c = palette[frames[f][i]];
                var d = decoded[f].Item1;
                Assert.True(d[i * 4] == c.Item1 && d[i * 4 + 1] == c.Item2 && d[i * 4 + 2] == c.Item3 && d[i * 4 + 3] == 255, $"frame {f} pixel {i}");
            }
        }
    }
}
