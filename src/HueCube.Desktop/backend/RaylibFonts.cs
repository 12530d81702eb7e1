using System.Numerics;
using HueCube.Engine;
using RFont = Raylib_cs.Font;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>A font as Raylib holds it, with the advances text measurement needs at the base size.</summary>
internal sealed unsafe class LoadedFont
{
    public RFont font;
    public int baseSize;
    /// <summary>Distance from the top of a line to its baseline, as a fraction of the font size.</summary>
    public float baselineRatio = 0.8f;
    readonly float[] lowAdvance = new float[256];
    readonly Dictionary<int, float> highAdvance = new();
    float fallbackAdvance;

    public LoadedFont(RFont font, float baselineRatio)
    {
        this.font = font;
        baseSize = Math.Max(1, font.BaseSize);
        this.baselineRatio = baselineRatio;
        RefreshAdvances();
    }

    /// <summary>Advance of a code point at the base size, as Raylib's text drawing moves the pen.</summary>
    public float Advance(int codepoint)
    {
        if ((uint)codepoint < 256) return lowAdvance[codepoint];
        return highAdvance.TryGetValue(codepoint, out var a) ? a : fallbackAdvance;
    }

    public void RefreshAdvances()
    {
        highAdvance.Clear();
        float question = 0;
        bool[] seen = new bool[256];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value == '?') question = adv;
            if ((uint)g.Value < 256) { if (!seen[g.Value]) { lowAdvance[g.Value] = adv; seen[g.Value] = true; } }
            else highAdvance.TryAdd(g.Value, adv);
        }
        // Raylib draws a missing code point with the '?' glyph (or the first glyph).
        fallbackAdvance = question > 0 ? question : font.GlyphCount > 0 ? (font.Glyphs[0].AdvanceX != 0 ? font.Glyphs[0].AdvanceX : font.Recs[0].Width) : 0;
        for (int c = 0; c < 256; c++) if (!seen[c]) lowAdvance[c] = fallbackAdvance;
        lowAdvance['\r'] = 0; // dropped from drawn lines
    }

    /// <summary>Makes every digit advance exactly <paramref name="spaces"/> space widths, keeping the glyph centred in its cell.</summary>
    public void WidenDigits(float spaces)
    {
        float space = Advance(' ');
        int target = (int)MathF.Round(space * spaces);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var g = ref font.Glyphs[i];
            if (g.Value < '0' || g.Value > '9') continue;
            int old = g.AdvanceX != 0 ? g.AdvanceX : (int)font.Recs[i].Width;
            g.OffsetX += (target - old) / 2;
            g.AdvanceX = target;
        }
        RefreshAdvances();
    }
}

/// <summary>Loads fonts for drawing on first use and measures text exactly as Raylib will draw it.</summary>
public sealed unsafe class RaylibFonts : IFontMetrics
{
    const int TextBaseSize = 96, IconBaseSize = 64;
    readonly IContentLoader content;
    LoadedFont? defaultFont;
    bool defaultResolved;

    public RaylibFonts(IContentLoader content) => this.content = content;

    public Vector2 Measure(Font? font, ReadOnlySpan<char> line, float pixelSize)
    {
        var f = Get(font);
        float w = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])) cp = char.ConvertToUtf32(line[i], line[++i]);
            w += f.Advance(cp);
        }
        return new Vector2(w * pixelSize / f.baseSize, pixelSize);
    }

    internal LoadedFont Get(Font? font)
    {
        if (font == null) return Default();
        if (font.backendHandle is LoadedFont lf) return lf;
        var loaded = Load(font.path, font.digitSpaces) ?? Default();
        font.backendHandle = loaded;
        return loaded;
    }

    /// <summary>Frees a font's atlas; labels that still use it load it again.</summary>
    internal void Release(Font font)
    {
        if (font.backendHandle is not LoadedFont lf || lf == defaultFont) return;
        UnloadFont(lf.font);
        GpuResources.Remove(lf);
    }

    LoadedFont Default()
    {
        if (defaultFont != null) return defaultFont;
        if (!defaultResolved)
        {
            defaultResolved = true;
            var ui = content.LoadFont("Fonts/ui");
            if (ui != null) defaultFont = Load(ui.path, ui.digitSpaces);
        }
        return defaultFont ??= new LoadedFont(GetFontDefault(), 0.8f);
    }

    static LoadedFont? Load(string path, float digitSpaces)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException e) { Log.Warning($"font {path}: {e.Message}"); return null; }
        var info = TrueTypeInfo.Read(bytes);
        var codepoints = new List<int>();
        for (int c = 32; c <= 126; c++) codepoints.Add(c);
        for (int c = 160; c <= 255; c++) if (info == null || info.Has(c)) codepoints.Add(c);
        bool icons = false;
        if (info != null)
            for (int c = 0xF000; c <= 0xF2E0; c++)
                if (info.Has(c)) { codepoints.Add(c); icons = true; }
        var cps = codepoints.ToArray();
        // Icon glyphs overflow the nominal size, which Raylib reports once per glyph; that is expected.
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var f = LoadFontEx(path, icons ? IconBaseSize : TextBaseSize, cps, cps.Length);
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (f.Texture.Id == 0 || f.GlyphCount == 0)
        {
            Log.Warning($"font {path} could not be loaded; using the default font");
            return null;
        }
        // Mipmaps keep small world-space numbers legible when the view is zoomed out.
        GenTextureMipmaps(ref f.Texture);
        SetTextureFilter(f.Texture, Raylib_cs.TextureFilter.Trilinear);
        var loaded = new LoadedFont(f, info?.baselineRatio ?? 0.8f);
        if (digitSpaces > 0) loaded.WidenDigits(digitSpaces);
        GpuResources.Add(loaded, GpuResources.Font, GpuResources.ImageBytes(f.Texture.Width, f.Texture.Height, mipmaps: true));
        return loaded;
    }
}
