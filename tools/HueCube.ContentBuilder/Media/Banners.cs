/*
 * Draws the menu's banner images and saves each as a PNG numbered by its place in Slides. Write
 * paints in layers, from gradient and confetti through text and button to three artworks, so later
 * steps cover earlier ones. Confetti takes its randomness from the slide number, which keeps the
 * banners different from each other but the same on each build.
 */
using SkiaSharp;

namespace HueCube.ContentBuilder.Media;

/// <summary>The menu carousel: four banners that point players to HueCube's own pages and features.</summary>
public static class Banners
{
    const int W = 960, H = 360;

    /// <summary>
    /// The order matters: the index names the output file, picks the artwork and seeds the
    /// confetti, and index 2 gets the "Try now" button.
    /// </summary>
    static readonly (string title, string line, SKColor top, SKColor bottom)[] Slides =
    {
        ("Rate HueCube", "Enjoying the colours? Leave us five stars!", new SKColor(255, 138, 101), new SKColor(240, 98, 146)),
        ("Follow HueCube", "New pictures and models every week", new SKColor(79, 195, 247), new SKColor(92, 107, 192)),
        ("New: voxel models", "Colour 3D figures cube by cube", new SKColor(129, 199, 132), new SKColor(0, 150, 136)),
        ("Share your art", "Show your friends what you painted", new SKColor(255, 213, 79), new SKColor(255, 138, 101)),
    };

    /// <summary>Draws each banner with a few of the library's own pictures on the right.</summary>
    public static void Write(Output output, string boldFont, IReadOnlyList<SKBitmap> artwork)
    {
        using var typeface = SKTypeface.FromFile(boldFont);
        for (int i = 0; i < Slides.Length; i++)
        {
            var (title, line, top, bottom) = Slides[i];
            using var bmp = new SKBitmap(W, H);
            using var canvas = new SKCanvas(bmp);
            using (var bg = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W, H), new[] { top, bottom }, SKShaderTileMode.Clamp) })
                canvas.DrawRect(0, 0, W, H, bg);
            Confetti(canvas, i);

            using var shadow = new SKPaint { Color = new SKColor(0, 0, 0, 60), IsAntialias = true };
            using var white = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var titleFont = new SKFont(typeface, 64);
            using var lineFont = new SKFont(typeface, 28);
            // The shadow goes first, 3 pixels right and down, so that the white title covers all
            // but its edge.
            canvas.DrawText(title, 53, 163, SKTextAlign.Left, titleFont, shadow);
            canvas.DrawText(title, 50, 160, SKTextAlign.Left, titleFont, white);
            canvas.DrawText(line, 52, 215, SKTextAlign.Left, lineFont, white);

            using var pill = new SKPaint { Color = SKColors.White, IsAntialias = true };
            canvas.DrawRoundRect(new SKRect(50, 250, 250, 306), 28, 28, pill);
            // The label takes the gradient's end colour, which ties the white button to its
            // banner.
            using var pillText = new SKPaint { Color = bottom, IsAntialias = true };
            using var pillFont = new SKFont(typeface, 26);
            canvas.DrawText(i == 2 ? "Try now" : "Open", 150, 288, SKTextAlign.Center, pillFont, pillText);

            for (int k = 0; k < 3; k++)
            {
                // Each slide takes the next three pictures, so slide 1 uses 3, 4 and 5. The
                // remainder starts over when there are fewer than twelve, but an empty list would
                // divide by zero.
                var art = artwork[(i * 3 + k) % artwork.Count];
                // The middle picture is larger and sits higher. Square ones span 610 to 730, 720
                // to 890 and 830 to 950, so they overlap slightly, the later on top, and stay
                // inside the 960 width.
                float size = k == 1 ? 170 : 120;
                float x = 610 + k * 110, y = k == 1 ? 95 : 150;
                using var image = SKImage.FromBitmap(art);
                // Scales the longer side to size, so tall and wide pictures both fit and keep
                // their proportions.
                float s = size / Math.Max(art.Width, art.Height);
                canvas.DrawImage(image, SKRect.Create(x, y, art.Width * s, art.Height * s), new SKSamplingOptions(SKFilterMode.Nearest));
            }
            Output.SavePng(bmp, output.Resource($"Banner/{i}.png"));
        }
    }

    static void Confetti(SKCanvas canvas, int seed)
    {
        var random = new Random(100 + seed);
        using var paint = new SKPaint { IsAntialias = false };
        for (int i = 0; i < 40; i++)
        {
            // Alpha runs from 30 to 79 of 255, faint enough to leave the gradient visible.
            paint.Color = new SKColor(255, 255, 255, (byte)(30 + random.Next(50)));
            float s = 8 + random.Next(16);
            // Only the top-left corner is sure to be inside the banner; squares near the right or
            // bottom edge are cut off by the canvas.
            canvas.DrawRect(random.Next(W), random.Next(H), s, s, paint);
        }
    }
}
