using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = HueCube.Engine.Color;

namespace HueCube.Desktop.Backend;

/// <summary>
/// A world label's text rendered once into a mipmapped texture at the pixels per world unit the view needs (a power of
/// two up to a fixed limit), without a depth buffer. Far views draw this one quad instead of thousands of glyphs; close
/// views, where glyphs are larger than the limit, draw live text. Number grids do not come here (see NumberGrid).
/// </summary>
internal sealed unsafe class LabelLayer : IDisposable
{
    GpuResources gpu = null!;
    public const float PixelsPerUnit = 24f;
    const int MaxTexture = 4096;

    public RenderTexture2D target;
    public float width, top, bottom;   // local extent: x from 0 to width, y from bottom to top
    public float pixelsPerUnit;
    /// <summary>The resolution asked for when it was built (the texture may be coarser when the label is very large).</summary>
    public float wantedPixelsPerUnit;
    public EColor color;
    /// <summary>The number grid's glyph scale and cell middle it was drawn with.</summary>
    public float glyphScale = 1f, cellMiddle;

    /// <summary>The resolution a layer needs for a view showing the label at the given pixels per unit.</summary>
    public static float ResolutionFor(float viewPixelsPerUnit)
    {
        float p = 4;
        while (p < viewPixelsPerUnit && p < PixelsPerUnit) p *= 2;
        return MathF.Min(p, PixelsPerUnit);
    }

    /// <param name="fits">For a number grid drawn at a glyph scale other than 1: each number's scale; null draws the text as it is.</param>
    public static LabelLayer? Build(TextLayout layout, LoadedFont font, float size, float step, EColor color, float wantedPixelsPerUnit, GpuResources gpu,
        float glyphScale = 1f, float cellMiddle = 0f, NumberFitTable? fits = null)
    {
        if (step <= 0 || layout.lineCount == 0) return null;
        float scale = size / font.baseSize;
        float ascent = size * font.baselineRatio, descent = size - ascent;
        bool scaled = fits != null && glyphScale != 1f;
        if (scaled) (ascent, descent) = ScaledNumbers.Reach(ascent, descent, cellMiddle, fits!.largest);
        float width = 0;
        for (int k = 0; k < layout.lineCount; k++) width = MathF.Max(width, layout.prefix[layout.prefixStart[k] + layout.lineLength[k]] * scale);
        float top = (layout.lineCount - 1) * step + ascent, bottom = -descent;
        if (width <= 0) return null;
        float ppu = MathF.Min(wantedPixelsPerUnit, MathF.Min(MaxTexture / width, MaxTexture / (top - bottom)));
        int w = Math.Max(1, (int)MathF.Ceiling(width * ppu)), h = Math.Max(1, (int)MathF.Ceiling((top - bottom) * ppu));
        var layer = new LabelLayer { gpu = gpu, width = width, top = top, bottom = bottom, pixelsPerUnit = ppu, wantedPixelsPerUnit = wantedPixelsPerUnit, color = color,
            glyphScale = glyphScale, cellMiddle = cellMiddle };
        layer.target = ColourTarget(w, h);
        if (layer.target.Id == 0) return null;
        BeginTextureMode(layer.target);
        ClearBackground(new Raylib_cs.Color(color.R8, color.G8, color.B8, (byte)0));
        var tint = new Raylib_cs.Color(color.R8, color.G8, color.B8, color.A8);
        fixed (int* cps = layout.codepoints)
        fixed (float* prefix = layout.prefix)
        {
            for (int k = 0; k < layout.lineCount; k++)
            {
                int len = layout.lineLength[k];
                if (len == 0) continue;
                if (scaled) { ScaledNumbers.DrawLine(font, layout, k, 0, len, size, step, cellMiddle, fits!, top, ppu, tint); continue; }
                float lineTop = k * step + ascent;
                var pos = new Vector2(0, (top - lineTop) * ppu);
                DrawTextCodepoints(font.font, cps + layout.lineStart[k], len, pos, size * ppu, 0, tint);
            }
        }
        EndTextureMode();
        var texture = layer.target.Texture;
        GenTextureMipmaps(ref texture);
        layer.target.Texture = texture;
        SetTextureFilter(layer.target.Texture, TextureFilter.Trilinear);
        gpu.Add(layer, GpuResources.RenderTarget, GpuResources.ImageBytes(w, h, mipmaps: true));
        return layer;
    }

    /// <summary>A render target with a colour texture only: text needs no depth buffer.</summary>
    static RenderTexture2D ColourTarget(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(tex);
            return default;
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>One quad in the label's plane; the render target is stored bottom row first.</summary>
    public void Draw(in Matrix4x4 localToWorld)
    {
        var m = localToWorld;
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&m);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(0, bottom, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(width, bottom, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(width, top, 0);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(0, top, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
        gpu.Remove(this);
    }
}
