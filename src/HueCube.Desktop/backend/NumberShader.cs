/*
 * Draws grids of digits in a fragment program that reads each cell's digits from a data texture
 * and samples their glyphs from a font atlas. Reading available compiles the program the first
 * time and has to give true before Use is called, since Use does not compile it. Use opens a
 * shader section with the font and placement as uniforms, the caller queues its grids, and End
 * flushes them. The active fields describe the open section, while lastFont and lastGeneration
 * tell which font's glyph tables the program still holds after a section closes.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>The fragment shader of number grids and the glyph uniforms of the font it last drew with.</summary>
internal sealed unsafe class NumberShader
{
    /// <summary>
    /// Texture coordinates pass through unchanged, and the fragment program takes them as a
    /// position in the same units as ascent and lineStep, not as a 0 to 1 range. A grid's quad must
    /// carry such coordinates.
    /// </summary>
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
    // With a glyph scale other than 1, a pixel is read at its place before scaling about its cell's middle, at the
    // scale the fit table gives its number.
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
        uniform float glyphScale;
        uniform float cellMiddle;
        uniform float fitScale[18];
        out vec4 finalColor;
        void main()
        {
            vec2 p = fragTexCoord;
            int line, cell;
            vec4 c;
            vec2 f;
            if (glyphScale == 1.0)
            {
                float k = ceil((p.y - ascent) / lineStep);
                f = vec2(p.x, k * lineStep + ascent - p.y) / fontScale;
                // Most of a line is the gap above and below its digits: leave before reading anything.
                if (f.y < digitBand.x || f.y > digitBand.y) discard;
                cell = int(floor(f.x / spaceWidth / 6.0));
                line = int(k);
                if (line < 0 || cell < 0) discard;
                c = texelFetch(texture0, ivec2(cell, line), 0) * 255.0;
            }
            else
            {
                float cellWidth = 6.0 * spaceWidth * fontScale;
                line = int(floor((p.y - cellMiddle) / lineStep + 0.5));
                cell = int(floor(p.x / cellWidth));
                if (line < 0 || cell < 0) discard;
                c = texelFetch(texture0, ivec2(cell, line), 0) * 255.0;
                int n = c.b < 9.5 ? 3 : (c.g < 9.5 ? 2 : (c.r < 9.5 ? 1 : 0));
                if (n == 0) discard;
                float s = fitScale[clamp(int(c.a + 0.5), 0, 5) * 3 + n - 1];
                vec2 m = vec2((float(cell) + 0.5) * cellWidth, float(line) * lineStep + cellMiddle);
                p = m + (p - m) / s;
                f = vec2(p.x, float(line) * lineStep + ascent - p.y) / fontScale;
                if (f.y < digitBand.x || f.y > digitBand.y) discard;
            }
            float units = f.x / spaceWidth;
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

    /// <summary>
    /// Id stays 0 until a compile succeeds, which is what available tests.
    /// </summary>
    Shader shader;
    bool tried;
    int bandLoc, glyphScaleLoc, middleLoc, fitLoc, lodLoc, atlasLoc, rectLoc, offsetLoc, atlasSizeLoc, scaleLoc, spaceLoc, ascentLoc, stepLoc;
    /// <summary>
    /// Uniforms stay with the program while another shader is current, so these survive End and a
    /// later section with the same font skips the glyph upload.
    /// </summary>
    LoadedFont? lastFont;
    int lastGeneration;
    readonly Vector4[] rects = new Vector4[10];
    readonly Vector2[] offsets = new Vector2[10];

    /// <summary>Whether the shader compiled; without it labels are drawn the older way.</summary>
    public bool available
    {
        get
        {
            if (!tried)
            {
                // Set before the compile, so a failure is logged once and not tried again on each
                // read.
                tried = true;
                var sh = LoadShaderFromMemory(Vertex, Fragment);
                // Raylib can hand back its default shader when a compile fails, so that id counts
                // as a failure just as 0 does.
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
                    glyphScaleLoc = GetShaderLocation(sh, "glyphScale"); middleLoc = GetShaderLocation(sh, "cellMiddle");
                    fitLoc = GetShaderLocation(sh, "fitScale");
                }
            }
            return shader.Id != 0;
        }
    }

    /// <param name="lod">Mipmap level of the atlas: log2 of atlas pixels per screen pixel, the same over the whole quad.</param>
    /// <summary>The rows (font pixels down from the line top) that any digit covers, padding included.</summary>
    public Vector2 DigitBand(LoadedFont font)
    {
        // The generation is compared too, because a LoadedFont rebuilds its atlas in place and its
        // glyph offsets and heights can then change.
        if (font == bandFont && font.generation == bandGeneration) return band;
        bandGeneration = font.generation;
        var f = font.font;
        float pad = f.GlyphPadding;
        // Starts inverted, so the first digit sets both ends.
        band = new Vector2(float.MaxValue, float.MinValue);
        for (int d = 0; d < 10; d++)
        {
            int i = GetGlyphIndex(f, '0' + d);
            float top = f.Glyphs[i].OffsetY - pad;
            // With OffsetY 10, padding 4 and a glyph 50 high, top is 6 and the bottom is 6 + 50 +
            // 8 = 64. The padding must match what Use puts in rects and offsets, or the band would
            // drop rows that the glyph test accepts.
            band = new Vector2(MathF.Min(band.X, top), MathF.Max(band.Y, top + f.Recs[i].Height + 2 * pad));
        }
        bandFont = font;
        return band;
    }

    LoadedFont? bandFont;
    int bandGeneration;
    Vector2 band;

    float activeScale, activeAscent, activeStep, activeLod, activeGlyphScale, activeMiddle;
    NumberFitTable? activeFits;
    /// <summary>
    /// The table is compared by reference, so a change to its contents shows only through its
    /// version.
    /// </summary>
    int activeFitsVersion;
    bool active;

    /// <summary>
    /// Makes the shader current for a font and a placement. Grids drawn one after another with the same ones share one
    /// shader section (no flush between them); anything else drawn in between ends it first (<see cref="End"/>).
    /// </summary>
    public void Use(LoadedFont font, float scale, float ascent, float step, float lod, float glyphScale, float middle, NumberFitTable fits)
    {
        // Placements are compared exactly: the slightest difference in scale or level starts a new
        // section.
        if (active && lastFont == font && lastGeneration == font.generation && activeScale == scale && activeAscent == ascent && activeStep == step && activeLod == lod
            && activeGlyphScale == glyphScale && activeMiddle == middle && activeFits == fits && activeFitsVersion == fits.version) return;
        End();
        // End does nothing when no section is open, so this sends out ordinary quads still queued.
        // Uniforms are read when a batch is drawn, not when a quad is queued, so they may change
        // only after a flush.
        Rlgl.DrawRenderBatchActive();
        BeginShaderMode(shader);
        active = true;
        activeScale = scale; activeAscent = ascent; activeStep = step; activeLod = lod;
        activeGlyphScale = glyphScale; activeMiddle = middle; activeFits = fits; activeFitsVersion = fits.version;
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
                // Rectangle and offset grow by the same padding, so glyphs stay in place. With
                // padding 4, X 100 becomes 96 and OffsetX 5 becomes 1; a pixel 5 right of the pen
                // then reads 96 + 5 - 1 = 100, the glyph's first column.
                rects[d] = new Vector4(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                offsets[d] = new Vector2(f.Glyphs[i].OffsetX - pad, f.Glyphs[i].OffsetY - pad);
            }
            SetShaderValueV(shader, rectLoc, rects, ShaderUniformDataType.Vec4, 10);
            SetShaderValueV(shader, offsetLoc, offsets, ShaderUniformDataType.Vec2, 10);
            SetShaderValue(shader, bandLoc, DigitBand(font), ShaderUniformDataType.Vec2);
            var atlasSize = new Vector2(f.Texture.Width, f.Texture.Height);
            SetShaderValue(shader, atlasSizeLoc, atlasSize, ShaderUniformDataType.Vec2);
            // The space is the grid's unit: a cell is 6 wide and a slot 2. Slot 1 of cell 2 whose
            // digits start at unit 1 has its pen at 12 + 1 + 2 = 15 spaces.
            SetShaderValue(shader, spaceLoc, font.Advance(' '), ShaderUniformDataType.Float);
        }
        // Raylib forgets extra samplers when a batch is flushed, so the atlas is bound for each
        // section, font change or not, and after the flush above.
        SetShaderValueTexture(shader, atlasLoc, font.font.Texture);
        SetShaderValue(shader, scaleLoc, scale, ShaderUniformDataType.Float);
        SetShaderValue(shader, ascentLoc, ascent, ShaderUniformDataType.Float);
        // Lines count upwards in p.y, while rows within a line count down from its top. With
        // ascent 20 and step 30, p.y 45 gives line ceil(25 / 30) = 1 and row (30 + 20 - 45) /
        // scale = 5 / scale.
        SetShaderValue(shader, stepLoc, step, ShaderUniformDataType.Float);
        SetShaderValue(shader, lodLoc, lod, ShaderUniformDataType.Float);
        // The program only tests this against 1 to choose its branch; the size of the digits comes
        // from the fit table.
        SetShaderValue(shader, glyphScaleLoc, glyphScale, ShaderUniformDataType.Float);
        SetShaderValue(shader, middleLoc, middle, ShaderUniformDataType.Float);
        // Only the scaled branch reads the table, at start unit * 3 + digit count - 1: three
        // digits starting at unit 2 use entry 8 of 18. A scale of 2 makes a pixel 4 from the
        // cell's middle read the place 2 from it, doubling the glyph.
        if (glyphScale != 1f) SetShaderValueV(shader, fitLoc, fits.scales, ShaderUniformDataType.Float, fits.scales.Length);
    }

    /// <summary>Draws what the grids queued and goes back to the default shader; nothing happens when no grid is open.</summary>
    public void End()
    {
        if (!active) return;
        active = false;
        // The flush comes before the shader is switched back, so the queued grids are still drawn
        // with this one.
        Rlgl.DrawRenderBatchActive();
        EndShaderMode();
    }

}
