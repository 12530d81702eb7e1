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
    const int UnitsPerCell = 6, UnitsPerDigit = 2, Slots = 3;
    const byte NoDigit = 255;

    RTexture cells;
    public int columns, rows;
    // Per line, the space widths from its first digit to the end of its last (empty lines: first > last).
    int[] firstUnit = Array.Empty<int>(), endUnit = Array.Empty<int>();

    /// <summary>Reads the label's text into cells, or null when it is not a plain number grid in a font with even digits.</summary>
    public static NumberGrid? Build(TextLayout layout, LoadedFont font)
    {
        if (!NumberShader.available || layout.lineCount == 0) return null;
        float space = font.Advance(' ');
        for (int d = '0'; d <= '9'; d++) if (font.Advance(d) != UnitsPerDigit * space) return null;
        if (space <= 0) return null;
        int columns = 0;
        for (int k = 0; k < layout.lineCount; k++)
            columns = Math.Max(columns, (Units(layout, k) + UnitsPerCell - 1) / UnitsPerCell);
        if (columns == 0 || columns > 8192 || layout.lineCount > 8192) return null;
        var data = new byte[columns * layout.lineCount * 4];
        var first = new int[layout.lineCount];
        var end = new int[layout.lineCount];
        for (int i = 0; i < data.Length; i += 4) { data[i] = data[i + 1] = data[i + 2] = NoDigit; data[i + 3] = 0; }
        for (int k = 0; k < layout.lineCount; k++)
        {
            int u = 0, start = layout.lineStart[k];
            first[k] = int.MaxValue; end[k] = 0;
            for (int i = 0; i < layout.lineLength[k]; i++)
            {
                int cp = layout.codepoints[start + i];
                if (cp == ' ') { u++; continue; }
                first[k] = Math.Min(first[k], u);
                end[k] = u + UnitsPerDigit;
                if (cp < '0' || cp > '9') return null;
                int cell = u / UnitsPerCell, within = u % UnitsPerCell;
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
        var grid = new NumberGrid { columns = columns, rows = layout.lineCount, firstUnit = first, endUnit = end };
        fixed (byte* p = data)
        {
            var img = new Image { Data = p, Width = columns, Height = layout.lineCount, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            grid.cells = LoadTextureFromImage(img);
        }
        SetTextureFilter(grid.cells, TextureFilter.Point);
        GpuResources.Add(grid, GpuResources.Texture, 4L * columns * layout.lineCount);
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
    public void Draw(LoadedFont font, float size, float step, in Matrix4x4 localToWorld, Raylib_cs.Color tint, float pixelsPerUnit, float x0, float y0, float x1, float y1)
    {
        float scale = size / font.baseSize;
        float ascent = size * font.baselineRatio;
        float unit = font.Advance(' ') * scale;
        var band = NumberShader.DigitBand(font) * scale;
        int kLo = Math.Max(0, (int)MathF.Floor((y0 - ascent + band.X) / step));
        int kHi = Math.Min(rows - 1, (int)MathF.Ceiling((y1 - ascent + band.Y) / step));
        if (kLo > kHi) return;
        float atlasPixelsPerScreenPixel = 1f / MathF.Max(1e-6f, pixelsPerUnit * scale);
        // Rounded so that grids at the same zoom share the shader section.
        float lod = MathF.Round(MathF.Max(0f, MathF.Log2(atlasPixelsPerScreenPixel)) * 16f) / 16f;
        NumberShader.Use(font, scale, ascent, step, lod);
        var m = localToWorld;
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&m);
        Rlgl.SetTexture(cells.Id);
        Rlgl.CheckRenderBatchLimit(4 * (kHi - kLo + 1));
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // One thin quad per line, over its digits' rows and its first to last digit, so the shader runs where glyphs can be.
        // Texture coordinates carry the label-space position; the shader works out cell, digit and glyph pixel.
        for (int k = kLo; k <= kHi; k++)
        {
            if (firstUnit[k] >= endUnit[k]) continue;
            float top = k * step + ascent;
            float ya = MathF.Max(y0, top - band.Y), yb = MathF.Min(y1, top - band.X);
            float xa = MathF.Max(x0, firstUnit[k] * unit - unit), xb = MathF.Min(x1, endUnit[k] * unit + unit);
            if (ya >= yb || xa >= xb) continue;
            Rlgl.TexCoord2f(xa, ya); Rlgl.Vertex3f(xa, ya, 0);
            Rlgl.TexCoord2f(xb, ya); Rlgl.Vertex3f(xb, ya, 0);
            Rlgl.TexCoord2f(xb, yb); Rlgl.Vertex3f(xb, yb, 0);
            Rlgl.TexCoord2f(xa, yb); Rlgl.Vertex3f(xa, yb, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        if (cells.Id != 0) UnloadTexture(cells);
        cells = default;
        GpuResources.Remove(this);
    }
}

/// <summary>The fragment shader of number grids and the glyph uniforms of the font it last drew with.</summary>
internal static unsafe class NumberShader
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // texture0: per cell, r g b = the digits of its three slots (255: none), a = the unit where the first one starts.
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D atlas;
        uniform vec4 glyphRect[10];
        uniform vec2 glyphOffset[10];
        uniform vec2 atlasSize;
        uniform float fontScale;
        uniform float spaceWidth;
        uniform float ascent;
        uniform float lineStep;
        uniform float atlasLod;
        uniform vec2 digitBand;
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord;
            float k = ceil((p.y - ascent) / lineStep);
            vec2 f = vec2(p.x, k * lineStep + ascent - p.y) / fontScale;
            // Most of a line is the gap above and below its digits: leave before reading anything.
            if (f.y < digitBand.x || f.y > digitBand.y) discard;
            float units = f.x / spaceWidth;
            int cell = int(floor(units / 6.0));
            int line = int(k);
            if (line < 0 || cell < 0) discard;
            vec4 c = texelFetch(texture0, ivec2(cell, line), 0) * 255.0;
            float within = units - 6.0 * float(cell) - c.a;
            int slot = int(floor(within / 2.0));
            if (slot < 0 || slot > 2) discard;
            float d = slot == 0 ? c.r : (slot == 1 ? c.g : c.b);
            if (d > 9.5) discard;
            int digit = int(d + 0.5);
            float pen = (6.0 * float(cell) + c.a + 2.0 * float(slot)) * spaceWidth;
            vec4 r = glyphRect[digit];
            vec2 g = vec2(f.x - pen, f.y) - glyphOffset[digit];
            if (g.x < 0.0 || g.y < 0.0 || g.x > r.z || g.y > r.w) discard;
            vec4 t = textureLod(atlas, (r.xy + g) / atlasSize, atlasLod);
            finalColor = t * fragColor;
            if (finalColor.a <= 0.0) discard;
        }
        """;

    static Shader shader;
    static bool tried;
    static int bandLoc, lodLoc, atlasLoc, rectLoc, offsetLoc, atlasSizeLoc, scaleLoc, spaceLoc, ascentLoc, stepLoc;
    static LoadedFont? lastFont;
    static int lastGeneration;
    static readonly Vector4[] rects = new Vector4[10];
    static readonly Vector2[] offsets = new Vector2[10];

    /// <summary>Whether the shader compiled; without it labels are drawn the older way.</summary>
    public static bool available
    {
        get
        {
            if (!tried)
            {
                tried = true;
                var sh = LoadShaderFromMemory(Vertex, Fragment);
                if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault()) Engine.Log.Warning("number-grid shader did not compile; labels use prepared layers");
                else
                {
                    shader = sh;
                    atlasLoc = GetShaderLocation(sh, "atlas"); rectLoc = GetShaderLocation(sh, "glyphRect");
                    offsetLoc = GetShaderLocation(sh, "glyphOffset"); atlasSizeLoc = GetShaderLocation(sh, "atlasSize");
                    scaleLoc = GetShaderLocation(sh, "fontScale"); spaceLoc = GetShaderLocation(sh, "spaceWidth");
                    ascentLoc = GetShaderLocation(sh, "ascent"); stepLoc = GetShaderLocation(sh, "lineStep");
                    lodLoc = GetShaderLocation(sh, "atlasLod");
                    bandLoc = GetShaderLocation(sh, "digitBand");
                }
            }
            return shader.Id != 0;
        }
    }

    /// <param name="lod">Mipmap level of the atlas: log2 of atlas pixels per screen pixel, the same over the whole quad.</param>
    /// <summary>The rows (font pixels down from the line top) that any digit covers, padding included.</summary>
    public static Vector2 DigitBand(LoadedFont font)
    {
        if (font == bandFont && font.generation == bandGeneration) return band;
        bandGeneration = font.generation;
        var f = font.font;
        float pad = f.GlyphPadding;
        band = new Vector2(float.MaxValue, float.MinValue);
        for (int d = 0; d < 10; d++)
        {
            int i = GetGlyphIndex(f, '0' + d);
            float top = f.Glyphs[i].OffsetY - pad;
            band = new Vector2(MathF.Min(band.X, top), MathF.Max(band.Y, top + f.Recs[i].Height + 2 * pad));
        }
        bandFont = font;
        return band;
    }

    static LoadedFont? bandFont;
    static int bandGeneration;
    static Vector2 band;

    static float activeScale, activeAscent, activeStep, activeLod;
    static bool active;

    /// <summary>
    /// Makes the shader current for a font and a placement. Grids drawn one after another with the same ones share one
    /// shader section (no flush between them); anything else drawn in between ends it first (<see cref="End"/>).
    /// </summary>
    public static void Use(LoadedFont font, float scale, float ascent, float step, float lod)
    {
        if (active && lastFont == font && lastGeneration == font.generation && activeScale == scale && activeAscent == ascent && activeStep == step && activeLod == lod) return;
        End();
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(shader);
        active = true;
        activeScale = scale; activeAscent = ascent; activeStep = step; activeLod = lod;
        if (lastFont != font || lastGeneration != font.generation)
        {
            lastFont = font;
            lastGeneration = font.generation;
            var f = font.font;
            float pad = f.GlyphPadding;
            for (int d = 0; d < 10; d++)
            {
                int i = GetGlyphIndex(f, '0' + d);
                var rec = f.Recs[i];
                rects[d] = new Vector4(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                offsets[d] = new Vector2(f.Glyphs[i].OffsetX - pad, f.Glyphs[i].OffsetY - pad);
            }
            SetShaderValueV(shader, rectLoc, rects, ShaderUniformDataType.Vec4, 10);
            SetShaderValueV(shader, offsetLoc, offsets, ShaderUniformDataType.Vec2, 10);
            SetShaderValue(shader, bandLoc, DigitBand(font), ShaderUniformDataType.Vec2);
            var atlasSize = new Vector2(f.Texture.Width, f.Texture.Height);
            SetShaderValue(shader, atlasSizeLoc, atlasSize, ShaderUniformDataType.Vec2);
            SetShaderValue(shader, spaceLoc, font.Advance(' '), ShaderUniformDataType.Float);
        }
        SetShaderValueTexture(shader, atlasLoc, font.font.Texture);
        SetShaderValue(shader, scaleLoc, scale, ShaderUniformDataType.Float);
        SetShaderValue(shader, ascentLoc, ascent, ShaderUniformDataType.Float);
        SetShaderValue(shader, stepLoc, step, ShaderUniformDataType.Float);
        SetShaderValue(shader, lodLoc, lod, ShaderUniformDataType.Float);
    }

    /// <summary>Draws what the grids queued and goes back to the default shader; nothing happens when no grid is open.</summary>
    public static void End()
    {
        if (!active) return;
        active = false;
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

}
