/*
 * Collects labelled bitmaps and draws them into one PNG, sixteen to a row in the order they were
 * added. Add only keeps a reference, so the bitmaps must stay undisposed until Save has run.
 */
using SkiaSharp;

namespace HueCube.ContentBuilder;

/// <summary>One overview image of the whole library: every picture and model preview, labelled "category-number".</summary>
public sealed class ContactSheet
{
    const int Cell = 112, Label = 16, Columns = 16;
    readonly List<(string label, SKBitmap image)> items = new();
    readonly string fontFile;

    public ContactSheet(string fontFile) => this.fontFile = fontFile;

    public void Add(string label, SKBitmap image) => items.Add((label, image));

    public void Save(string path)
    {
        // Rounds up, so 17 items take two rows.
        int rows = (items.Count + Columns - 1) / Columns;
        using var sheet = new SKBitmap(Columns * Cell, rows * (Cell + Label));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(new SKColor(236, 236, 240));
        using var typeface = SKTypeface.FromFile(fontFile);
        using var font = new SKFont(typeface, 12);
        using var text = new SKPaint { Color = new SKColor(40, 40, 40), IsAntialias = true };
        using var checker = new SKPaint { Color = new SKColor(250, 250, 250) };
        for (int i = 0; i < items.Count; i++)
        {
            var (label, img) = items[i];
            int x0 = i % Columns * Cell, y0 = i / Columns * (Cell + Label);
            canvas.DrawRect(x0 + 4, y0 + 4, Cell - 8, Cell - 8, checker);
            // The tighter side sets the scale, keeping proportions within 100 by 100: a 224 by 112
            // image becomes 100 by 50 and is then centred.
            float s = Math.Min((Cell - 12f) / img.Width, (Cell - 12f) / img.Height);
            float w = img.Width * s, h = img.Height * s;
            var dest = SKRect.Create(x0 + (Cell - w) / 2, y0 + (Cell - h) / 2, w, h);
            using var image = SKImage.FromBitmap(img);
            // Nearest sampling keeps the edges of enlarged pixels sharp instead of blurring them.
            canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Nearest));
            canvas.DrawText(label, x0 + 6, y0 + Cell + 11, SKTextAlign.Left, font, text);
        }
        Output.SavePng(sheet, path);
    }
}
