/*
 * Renders four looping gesture animations, each as a PNG sprite sheet plus a JSON file describing
 * its frame layout. Write lays out the frames and calls DrawFrame for each with a time t from 0 up
 * to, but not including, 1. DrawFrame turns clip and t into zoom, pan, painted cells and a finger
 * position, then paints from back to front: background, picture, touch rings, hand and caption. No
 * state passes between frames, so each one follows from clip and t alone.
 */
using System.Globalization;
using SkiaSharp;

namespace HueCube.ContentBuilder.Media;

/// <summary>
/// The four gesture clips of the first-visit tutorial as sprite sheets: tap to paint, hold and drag to paint,
/// zoom and pan. Each clip shows the same little heart picture being played.
/// </summary>
public static class Tutorials
{
    const int Frame = 240, Columns = 6, Frames = 36, Fps = 12, GridSize = 10;
    const float Cell = 20;

    /// <summary>
    /// R cells are red and numbered 1, W cells are white and numbered 2, and a dot is left empty.
    /// DrawPicture indexes this as row then column up to GridSize, so it needs 10 rows of 10
    /// characters.
    /// </summary>
    static readonly string[] Heart =
    {
        "..........",
        ".RR....RR.",
        "RWRR..RRRR",
        "RWRRRRRRRR",
        "RRRRRRRRRR",
        ".RRRRRRRR.",
        "..RRRRRR..",
        "...RRRR...",
        "....RR....",
        "..........",
    };

    static readonly SKColor Red = new(230, 51, 51), White = new(255, 255, 255);

    public static void Write(Output output, string uiFont, string iconFont)
    {
        using var ui = SKTypeface.FromFile(uiFont);
        using var icons = SKTypeface.FromFile(iconFont);
        for (int clip = 0; clip < 4; clip++)
        {
            int rows = (Frames + Columns - 1) / Columns;
            using var sheet = new SKBitmap(Columns * Frame, rows * Frame);
            using var canvas = new SKCanvas(sheet);
            canvas.Clear(SKColors.Transparent);
            for (int f = 0; f < Frames; f++)
            {
                canvas.Save();
                // Frame 8 lands in column 2, row 1, at (480, 240). The clip rectangle set next
                // stops a zoomed picture or the hand from spilling into neighbouring frames.
                canvas.Translate(f % Columns * Frame, f / Columns * Frame);
                canvas.ClipRect(new SKRect(0, 0, Frame, Frame));
                DrawFrame(canvas, clip, f / (float)Frames, ui, icons);
                canvas.Restore();
            }
            Output.SavePng(sheet, output.Resource($"Tutorial/{clip}.png"));
            File.WriteAllText(output.Resource($"Tutorial/{clip}.json"),
                $"{{\"frameWidth\":{Frame},\"frameHeight\":{Frame},\"columns\":{Columns},\"frames\":{Frames},\"fps\":{Fps}}}");
        }
    }

    static void DrawFrame(SKCanvas canvas, int clip, float t, SKTypeface ui, SKTypeface icons)
    {
        using (var bg = new SKPaint { Color = new SKColor(245, 246, 250) }) canvas.DrawRect(0, 0, Frame, Frame, bg);
        float zoom = 1, panX = 0;
        var painted = new HashSet<(int, int)>();
        SKPoint finger;
        bool pressed;
        string caption;
        switch (clip)
        {
            case 0: // three taps, each paints the cell under the finger
            {
                (int x, int y)[] taps = { (3, 4), (5, 5), (6, 3) };
                // Splits the clip into three equal taps, with local running from 0 towards 1
                // inside each. At t = 0.5 step is 1 and local is 0.5: the first cell is painted
                // and the finger is pressing on the second.
                int step = Math.Min(2, (int)(t * 3));
                float local = t * 3 - step;
                for (int i = 0; i < step; i++) painted.Add(taps[i]);
                if (local > 0.55f) painted.Add(taps[step]);
                var from = step == 0 ? new SKPoint(200, 220) : CellCentre(taps[step - 1]);
                finger = Lerp(from, CellCentre(taps[step]), Math.Min(1, local / 0.45f));
                // The press starts as the finger arrives at 0.45, and the cell changes colour at
                // 0.55, midway through the press.
                pressed = local is > 0.45f and < 0.65f;
                caption = "Tap to paint";
                break;
            }
            case 1: // press and slide along a row
            {
                // The slide fills t = 0.15 to 0.85, inside the press from 0.1 to 0.9, so the
                // finger rests at both ends.
                float along = Math.Clamp((t - 0.15f) / 0.7f, 0, 1);
                // An along of 0.5 gives 4, which paints cells 1 to 5; an along of 1 gives 8, hence
                // the loop's cap at column 8.
                int reached = (int)(along * 8);
                for (int x = 1; x <= 1 + reached && x <= 8; x++) if (Heart[4][x] != '.') painted.Add((x, 4));
                finger = Lerp(CellCentre((1, 4)), CellCentre((8, 4)), along);
                pressed = t > 0.1f && t < 0.9f;
                caption = "Hold and drag";
                break;
            }
            case 2: // fingers spread: picture grows, then shrinks back
            {
                // Half a sine wave goes from 1 up to 1.7 at t = 0.5 and back, so the loop has no
                // jump.
                zoom = 1 + 0.7f * MathF.Sin(MathF.PI * t);
                finger = new SKPoint(120 + 30 * zoom, 120 + 30 * zoom);
                pressed = true;
                caption = "Pinch or wheel to zoom";
                break;
            }
            default: // one finger drags the picture sideways and back
            {
                panX = 50 * MathF.Sin(2 * MathF.PI * t);
                // The finger shifts by the same panX as the picture, so it stays on the same spot
                // of it.
                finger = new SKPoint(150 + panX, 160);
                pressed = true;
                caption = "Drag to move";
                break;
            }
        }

        canvas.Save();
        canvas.Translate(120 + panX, 110);
        canvas.Scale(zoom);
        // Moves the grid's centre to the origin before the scale applies, so zooming leaves the
        // centre of the picture in place.
        canvas.Translate(-GridSize * Cell / 2, -GridSize * Cell / 2);
        DrawPicture(canvas, painted, ui);
        canvas.Restore();

        if (clip == 2)
        {
            // Mirrors the finger through the picture's centre (120, 110): (171, 171) at full zoom
            // gives (69, 49).
            var other = new SKPoint(240 - finger.X, 220 - finger.Y);
            DrawTouch(canvas, other, true);
        }
        DrawTouch(canvas, finger, pressed);
        DrawHand(canvas, finger, pressed, icons);

        using var text = new SKPaint { Color = new SKColor(60, 60, 70), IsAntialias = true };
        using var font = new SKFont(ui, 18);
        canvas.DrawText(caption, Frame / 2f, Frame - 10, SKTextAlign.Center, font, text);
    }

    /// <summary>
    /// Repeats the placement of the picture for zoom 1 and no pan, which holds in the two painting
    /// clips that use it; cell (3, 4) gives (90, 100). Moving the picture in DrawFrame means
    /// changing this too.
    /// </summary>
    static SKPoint CellCentre((int x, int y) c) =>
        new(120 - GridSize * Cell / 2 + (c.x + 0.5f) * Cell, 110 - GridSize * Cell / 2 + (c.y + 0.5f) * Cell);

    static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    static void DrawPicture(SKCanvas canvas, HashSet<(int, int)> painted, SKTypeface ui)
    {
        using var fill = new SKPaint { IsAntialias = false };
        using var line = new SKPaint { Color = new SKColor(200, 200, 205), Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
        using var ink = new SKPaint { Color = new SKColor(70, 70, 70), IsAntialias = true };
        using var font = new SKFont(ui, 12);
        for (int y = 0; y < GridSize; y++)
            for (int x = 0; x < GridSize; x++)
            {
                char c = Heart[y][x];
                var rect = SKRect.Create(x * Cell, y * Cell, Cell, Cell);
                if (c == '.') continue;
                bool done = painted.Contains((x, y));
                fill.Color = done ? (c == 'R' ? Red : White) : (c == 'R' ? new SKColor(215, 215, 218) : new SKColor(238, 238, 240));
                canvas.DrawRect(rect, fill);
                canvas.DrawRect(rect, line);
                if (!done)
                    canvas.DrawText((c == 'R' ? 1 : 2).ToString(CultureInfo.InvariantCulture), rect.MidX, rect.MidY + 4, SKTextAlign.Center, font, ink);
            }
    }

    static void DrawTouch(SKCanvas canvas, SKPoint p, bool pressed)
    {
        if (!pressed) return;
        using var ring = new SKPaint { Color = new SKColor(66, 133, 244, 90), IsAntialias = true };
        canvas.DrawCircle(p, 14, ring);
    }

    /// <summary>The pointing-hand glyph of the icon font, drawn with its fingertip on the touch point.</summary>
    static void DrawHand(SKCanvas canvas, SKPoint p, bool pressed, SKTypeface icons)
    {
        using var font = new SKFont(icons, pressed ? 40 : 44);
        using var outline = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        using var body = new SKPaint { Color = new SKColor(50, 50, 60), IsAntialias = true };
        const string hand = "\uf25a";
        float x = p.X - 8, y = p.Y + 38;
        // The outline goes first so the body covers its inner half, leaving a 2 px white rim.
        canvas.DrawText(hand, x, y, SKTextAlign.Left, font, outline);
        canvas.DrawText(hand, x, y, SKTextAlign.Left, font, body);
    }
}
