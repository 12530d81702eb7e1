using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace HueCube.Desktop.Backend;

/// <summary>
/// A number label drawn at constant cost: its text (rows of cells six spaces wide, digits two spaces wide) is read
/// once into a small texture of digits per cell, and one quad with a fragment shader picks each pixel's digit and
/// samples it from the font's glyph atlas. No render target, nothing rebuilt with the zoom, the same look as live text.
/// </summary>
internal sealed unsafe class NumberGrid : IDisposable
{
    NumberShader shader = null!;
    GpuResources gpu = null!;
    const int UnitsPerCell = 6, UnitsPerDigit = 2, Slots = 3;
    const byte NoDigit = 255;

    RTexture cells;
    public int columns, rows;
    // Runs of neighbouring cells with digits, in space widths from the first digit to the end of the last: line k owns
    // runs runFirst[k] to runFirst[k + 1] - 1. Cells without a number between them (transparent, painted) get no quad.
    int[] runStart = Array.Empty<int>(), runEnd = Array.Empty<int>(), runFirst = Array.Empty<int>();

    /// <summary>Reads the label's text into cells, or null when it is not a plain number grid in a font with even digits.</summary>
    public static NumberGrid? Build(TextLayout layout, LoadedFont font, NumberShader shader, GpuResources gpu)
    {
        if (!shader.available || layout.lineCount == 0) return null;
        float space = font.Advance(' ');
        for (int d = '0'; d <= '9'; d++) if (font.Advance(d) != UnitsPerDigit * space) return null;
        if (space <= 0) return null;
        int columns = 0;
        for (int k = 0; k < layout.lineCount; k++)
            columns = Math.Max(columns, (Units(layout, k) + UnitsPerCell - 1) / UnitsPerCell);
        if (columns == 0 || columns > 8192 || layout.lineCount > 8192) return null;
        var data = new byte[columns * layout.lineCount * 4];
        var starts = new List<int>();
        var ends = new List<int>();
        var lineRuns = new int[layout.lineCount + 1];
        for (int i = 0; i < data.Length; i += 4) { data[i] = data[i + 1] = data[i + 2] = NoDigit; data[i + 3] = 0; }
        for (int k = 0; k < layout.lineCount; k++)
        {
            int u = 0, start = layout.lineStart[k], lastCell = int.MinValue;
            lineRuns[k] = starts.Count;
            for (int i = 0; i < layout.lineLength[k]; i++)
            {
                int cp = layout.codepoints[start + i];
                if (cp == ' ') { u++; continue; }
                if (cp < '0' || cp > '9') return null;
                int cell = u / UnitsPerCell, within = u % UnitsPerCell;
                if (cell > lastCell + 1 || starts.Count == lineRuns[k]) { starts.Add(u); ends.Add(u + UnitsPerDigit); }
                else ends[^1] = u + UnitsPerDigit;
                lastCell = cell;
                if (within + UnitsPerDigit > UnitsPerCell) return null; // a digit across two cells
                int at = (k * columns + cell) * 4;
                int slot = 0;
                while (slot < Slots && data[at + slot] != NoDigit) slot++;
                if (slot == 0) data[at + 3] = (byte)within;
                else if (slot == Slots || within != data[at + 3] + slot * UnitsPerDigit) return null; // digits must follow each other
                data[at + slot] = (byte)(cp - '0');
                u += UnitsPerDigit;
            }
        }
        lineRuns[layout.lineCount] = starts.Count;
        var grid = new NumberGrid { shader = shader, gpu = gpu, columns = columns, rows = layout.lineCount, runStart = starts.ToArray(), runEnd = ends.ToArray(), runFirst = lineRuns };
        fixed (byte* p = data)
        {
            var img = new Image { Data = p, Width = columns, Height = layout.lineCount, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            grid.cells = LoadTextureFromImage(img);
        }
        SetTextureFilter(grid.cells, TextureFilter.Point);
        gpu.Add(grid, GpuResources.Texture, 4L * columns * layout.lineCount);
        return grid;
    }

    /// <summary>Width of a line in space widths.</summary>
    static int Units(TextLayout layout, int k)
    {
        int u = 0, start = layout.lineStart[k];
        for (int i = 0; i < layout.lineLength[k]; i++) u += layout.codepoints[start + i] >= '0' && layout.codepoints[start + i] <= '9' ? UnitsPerDigit : 1;
        return u;
    }

    /// <summary>Queues the part of the grid inside the local rectangle [x0, x1] × [y0, y1] (label space, y up).</summary>
    /// <param name="glyphScale">How much larger numbers are drawn, each about its cell's middle (<paramref name="middle"/>
    /// above its baseline), at most as <paramref name="fits"/> allows.</param>
    public void Draw(LoadedFont font, float size, float step, in Matrix4x4 localToWorld, Raylib_cs.Color tint, float pixelsPerUnit, float x0, float y0, float x1, float y1,
        float glyphScale, float middle, NumberFitTable fits)
    {
        float scale = size / font.baseSize;
        float ascent = size * font.baselineRatio;
        float unit = font.Advance(' ') * scale;
        var band = shader.DigitBand(font) * scale;
        bool scaled = glyphScale != 1f;
        if (scaled)
        {
            // The rows digits may reach once scaled about the cell's middle, a distance ascent - middle below the line top.
            float fromTop = ascent - middle, s = fits.largest;
            band = new Vector2(MathF.Min(band.X, fromTop + (band.X - fromTop) * s), MathF.Max(band.Y, fromTop + (band.Y - fromTop) * s));
        }
        int kLo = Math.Max(0, (int)MathF.Floor((y0 - ascent + band.X) / step));
        int kHi = Math.Min(rows - 1, (int)MathF.Ceiling((y1 - ascent + band.Y) / step));
        if (kLo > kHi) return;
        float atlasPixelsPerScreenPixel = 1f / MathF.Max(1e-6f, pixelsPerUnit * scale);
        // Rounded so that grids at the same zoom share the shader section.
        float lod = MathF.Round(MathF.Max(0f, MathF.Log2(atlasPixelsPerScreenPixel)));
        shader.Use(font, scale, ascent, step, lod, glyphScale, middle, fits);
        var m = localToWorld;
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&m);
        Rlgl.SetTexture(cells.Id);
        Rlgl.CheckRenderBatchLimit(4 * (runFirst[kHi + 1] - runFirst[kLo]));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // One thin quad per run of numbered cells, over its digits' rows, so the shader runs only where glyphs can be.
        // Texture coordinates carry the label-space position; the shader works out cell, digit and glyph pixel.
        for (int k = kLo; k <= kHi; k++)
        {
            float top = k * step + ascent;
            float ya = MathF.Max(y0, top - band.Y), yb = MathF.Min(y1, top - band.X);
            if (ya >= yb) continue;
            for (int r = runFirst[k]; r < runFirst[k + 1]; r++)
            {
                float ra = runStart[r] * unit - unit, rb = runEnd[r] * unit + unit;
                // A grown number stays inside its cell: the run's whole cells hold it.
                if (scaled) { ra = MathF.Floor(runStart[r] / (float)UnitsPerCell) * UnitsPerCell * unit; rb = MathF.Ceiling(runEnd[r] / (float)UnitsPerCell) * UnitsPerCell * unit; }
                float xa = MathF.Max(x0, ra), xb = MathF.Min(x1, rb);
                if (xa >= xb) continue;
                Rlgl.TexCoord2f(xa, ya); Rlgl.Vertex3f(xa, ya, 0);
                Rlgl.TexCoord2f(xb, ya); Rlgl.Vertex3f(xb, ya, 0);
                Rlgl.TexCoord2f(xb, yb); Rlgl.Vertex3f(xb, yb, 0);
                Rlgl.TexCoord2f(xa, yb); Rlgl.Vertex3f(xa, yb, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        if (cells.Id != 0) UnloadTexture(cells);
        cells = default;
        gpu.Remove(this);
    }
}
