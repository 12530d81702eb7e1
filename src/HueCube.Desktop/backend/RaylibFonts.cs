using System.Numerics;
using HueCube.Engine;
using Raylib_cs;
using RFont = Raylib_cs.Font;
using Font = HueCube.Engine.Font;
using Image = Raylib_cs.Image;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>A font as Raylib holds it, with the advances text measurement needs at the base size.</summary>
internal sealed unsafe class LoadedFont
{
    public RFont font;
    public int baseSize;
    /// <summary>The backend's list of what it holds, where the atlas is counted.</summary>
    public GpuResources? gpu;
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

    // What it takes to rasterise more glyphs later: the file, the size, what is in the atlas now and what is wanted.
    byte[]? fileData;
    TrueTypeInfo? info;
    float digitSpaces;
    readonly HashSet<int> have = new();
    bool morePending;
    /// <summary>Bumped whenever the atlas is rebuilt with more glyphs; caches of glyph places compare it.</summary>
    public int generation { get; private set; }

    /// <summary>Puts a rasterised atlas on the GPU (the image is consumed either way); null when there is none.</summary>
    internal static LoadedFont? Create(GpuResources gpu, byte[] data, TrueTypeInfo? info, int size, int[] cps, FontImage? image, float digitSpaces)
    {
        var f = image == null ? null : RaylibFonts.Upload(image);
        if (f == null) return null;
        var loaded = new LoadedFont(f.Value, info?.baselineRatio ?? 0.8f) { fileData = data, info = info, digitSpaces = digitSpaces, gpu = gpu, unitSize = size };
        foreach (var c in cps) loaded.have.Add(c);
        if (digitSpaces > 0) loaded.WidenDigits(digitSpaces);
        gpu.Add(loaded, GpuResources.Font, GpuResources.ImageBytes(f.Value.Texture.Width, f.Value.Texture.Height, mipmaps: true));
        return loaded;
    }

    /// <summary>
    /// Asks for every code point of a text that the font file has; glyphs beyond plain ASCII are rasterised only when
    /// some text first needs them, all that a frame asked for at once, at the start of the next frame's drawing
    /// (<see cref="ApplyPending"/>). Until then they measure and draw as the missing glyph.
    /// </summary>
    public void Ensure(ReadOnlySpan<char> text)
    {
        if (fileData == null) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp < 128) continue;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            if (have.Contains(cp) || info == null || !info.Has(cp)) continue;
            have.Add(cp);
            morePending = true;
        }
    }

    /// <summary>The atlas size made for a display of one pixel per window unit.</summary>
    public int unitSize;
    // The atlas made again at another size on a worker, for a display of another density; the glyphs it was asked for.
    Task<FontImage?>? resizing;
    int resizingCount;

    /// <summary>The atlas size for a display of <paramref name="pixelScale"/> pixels per window unit: glyphs are drawn from larger bitmaps, never scaled up from smaller ones.</summary>
    public int SizeFor(float pixelScale) =>
        unitSize <= 0 ? baseSize : Math.Min(MaxSize, (int)MathF.Ceiling(unitSize * Math.Clamp(pixelScale, 1f, 8f) - 1e-3f));

    const int MaxSize = 256;

    /// <summary>
    /// Rebuilds the atlas with the glyphs asked for since the last rebuild, if any; and when the display wants another
    /// size, rasterises it on a worker and takes it at the start of a later frame, drawing from the old one meanwhile.
    /// </summary>
    public void ApplyPending(float pixelScale)
    {
        TakeResized();
        int wanted = SizeFor(pixelScale);
        if (wanted != baseSize && resizing == null && fileData != null)
        {
            var glyphs = have.ToArray();
            Array.Sort(glyphs);
            var data = fileData;
            resizingCount = glyphs.Length;
            // Raylib's log level is shared with the window's thread, so it is lowered here and raised when the atlas is taken.
            RaylibFonts.Quiet(true);
            resizing = Task.Run(() => RaylibFonts.RasteriseToImage(data, wanted, glyphs, quiet: false));
        }
        if (!morePending || fileData == null) return;
        morePending = false;
        var cps = have.ToArray();
        Array.Sort(cps);
        var f = RaylibFonts.Rasterise(fileData, baseSize, cps);
        if (f == null) return;
        // Quads queued with the old atlas go out before it is freed.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        UnloadFont(font);
        font = f.Value;
        RefreshAdvances();
        if (digitSpaces > 0) WidenDigits(digitSpaces);
        generation++;
        gpu?.Add(this, GpuResources.Font, GpuResources.ImageBytes(font.Texture.Width, font.Texture.Height, mipmaps: true));
    }

    void TakeResized()
    {
        if (resizing is not { IsCompleted: true } done) return;
        resizing = null;
        RaylibFonts.Quiet(false);
        var image = done.IsCompletedSuccessfully ? done.Result : null;
        var f = image == null ? null : RaylibFonts.Upload(image);
        if (f == null)
        {
            // Keep drawing from the atlas there is, and ask no more.
            Log.Warning($"font: the atlas could not be made again at another size; text stays at {baseSize} pixels");
            unitSize = 0;
            return;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        UnloadFont(font);
        font = f.Value;
        baseSize = Math.Max(1, font.BaseSize);
        RefreshAdvances();
        if (digitSpaces > 0) WidenDigits(digitSpaces);
        generation++;
        gpu?.Add(this, GpuResources.Font, GpuResources.ImageBytes(font.Texture.Width, font.Texture.Height, mipmaps: true));
        // Glyphs asked for while it was made are added at the new size.
        if (have.Count > resizingCount) morePending = true;
    }

    /// <summary>Lets go of an atlas still being made: it is freed when it is done.</summary>
    public void DropResize()
    {
        if (resizing == null) return;
        resizing.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result?.Free(); }, TaskScheduler.Default);
        resizing = null;
        RaylibFonts.Quiet(false);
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
    readonly List<LoadedFont> loadedFonts = new();

    static int quietWorkers;

    /// <summary>
    /// Silences Raylib's warnings while atlases are rasterised on workers (icon glyphs overflow the nominal size, which
    /// Raylib reports once per glyph); main thread only, in pairs.
    /// </summary>
    internal static void Quiet(bool on)
    {
        quietWorkers = Math.Max(0, quietWorkers + (on ? 1 : -1));
        SetTraceLogLevel(quietWorkers > 0 ? Raylib_cs.TraceLogLevel.Error : Raylib_cs.TraceLogLevel.Warning);
    }

    /// <summary>The display's pixels per window unit; atlases are made for it.</summary>
    internal float pixelScale = 1f;

    /// <summary>Adds the glyphs texts asked for; the renderer calls it before a frame draws anything.</summary>
    internal void ApplyPending()
    {
        for (int i = 0; i < loadedFonts.Count; i++) loadedFonts[i].ApplyPending(pixelScale);
    }
    bool defaultResolved;

    readonly GpuResources gpu;

    public RaylibFonts(IContentLoader content, GpuResources gpu)
    {
        this.content = content;
        this.gpu = gpu;
    }

    public Vector2 Measure(Font? font, ReadOnlySpan<char> line, float pixelSize)
    {
        var f = Get(font);
        f.Ensure(line);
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
        if (!loadedFonts.Contains(loaded)) loadedFonts.Add(loaded);
        return loaded;
    }

    /// <summary>Frees a font's atlas; labels that still use it load it again.</summary>
    internal void Release(Font font)
    {
        if (font.backendHandle is not LoadedFont lf || lf == defaultFont) return;
        lf.DropResize();
        UnloadFont(lf.font);
        gpu.Remove(lf);
        loadedFonts.Remove(lf);
    }

    LoadedFont Default()
    {
        if (defaultFont != null) return defaultFont;
        if (!defaultResolved)
        {
            defaultResolved = true;
            var ui = content.LoadFont("Fonts/ui");
            if (ui != null) defaultFont = Load(ui.path, ui.digitSpaces);
            if (defaultFont != null) loadedFonts.Add(defaultFont);
        }
        return defaultFont ??= new LoadedFont(GetFontDefault(), 0.8f);
    }

    LoadedFont? Load(string path, float digitSpaces)
    {
        var early = FontFiles.Take(path);
        var prepared = early != null ? early.GetAwaiter().GetResult() : FontFiles.Prepare(path, quiet: true);
        if (prepared == null) return null;
        var loaded = LoadedFont.Create(gpu, prepared.bytes, prepared.info, prepared.size, prepared.codepoints, prepared.image, digitSpaces);
        if (loaded == null) Log.Warning($"font {path} could not be loaded; using the default font");
        return loaded;
    }

    /// <summary>The pixel size a font's atlas is made at: icon fonts smaller, their glyphs are drawn small.</summary>
    internal static int BaseSizeFor(TrueTypeInfo? info)
    {
        bool icons = false;
        if (info != null)
            for (int c = 0xF000; c <= 0xF2E0 && !icons; c++) icons = info.Has(c);
        return icons ? IconBaseSize : TextBaseSize;
    }

    /// <summary>
    /// Rasterises glyphs into an atlas with its mipmaps made on the CPU (they keep small world-space numbers legible
    /// when the view is zoomed out) and puts it on the GPU; null when the file gives no glyphs.
    /// </summary>
    internal static RFont? Rasterise(byte[] data, int size, int[] codepoints)
    {
        var image = RasteriseToImage(data, size, codepoints);
        return image == null ? null : Upload(image);
    }

    /// <summary>
    /// The CPU half of <see cref="Rasterise"/>: glyphs and their atlas image with mipmaps, in Raylib's memory. Touches no
    /// GL, so it may run on any thread; with <paramref name="quiet"/> it silences Raylib's log while it runs, which only
    /// the main thread may do.
    /// </summary>
    internal static FontImage? RasteriseToImage(byte[] data, int size, int[] codepoints, bool quiet = true)
    {
        const int Padding = 4;
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        // Icon glyphs overflow the nominal size, which Raylib reports once per glyph; that is expected.
        if (quiet) SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = LoadFontData(d, data.Length, size, c, codepoints.Length, FontType.Default);
        if (quiet) SetTraceLogLevel(quietWorkers > 0 ? Raylib_cs.TraceLogLevel.Error : Raylib_cs.TraceLogLevel.Warning);
        if (glyphs == null) return null;
        var atlas = PackAtlas(glyphs, codepoints.Length, Padding, out var recs);
        ImageMipmaps(&atlas);
        return new FontImage(glyphs, recs, atlas, size, codepoints.Length, Padding);
    }

    /// <summary>Makes the GPU texture of a rasterised atlas and frees the image; main thread only.</summary>
    internal static RFont? Upload(FontImage image)
    {
        var font = new RFont
        {
            BaseSize = image.size, GlyphCount = image.count, GlyphPadding = image.padding, Glyphs = image.glyphs, Recs = image.recs,
            Texture = LoadTextureFromImage(image.atlas),
        };
        UnloadImage(image.atlas);
        if (font.Texture.Id == 0) { UnloadFont(font); return null; }
        SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Trilinear);
        return font;
    }

    /// <summary>
    /// Packs glyph bitmaps in shelves into a white atlas whose alpha is the glyph (as Raylib's own atlas), sized so
    /// every glyph fits whatever its height; Raylib's packer overruns its image when few glyphs are taller than wide.
    /// The image and the rectangles come from Raylib's allocator, so unloading the font frees them.
    /// </summary>
    static Image PackAtlas(GlyphInfo* glyphs, int count, int padding, out Rectangle* recs)
    {
        long area = 0;
        int widest = 1;
        for (int i = 0; i < count; i++)
        {
            area += (long)(glyphs[i].Image.Width + 2 * padding) * (glyphs[i].Image.Height + 2 * padding);
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * padding);
        }
        int side = 64;
        while (side < widest || (long)side * side < area * 3 / 2) side *= 2;
        int height;
        while (!Shelves(glyphs, count, padding, side, null, out height)) side *= 2;
        int h = 64;
        while (h < height) h *= 2;
        recs = (Rectangle*)MemAlloc((uint)(count * sizeof(Rectangle)));
        var data = (byte*)MemAlloc((uint)(side * h * 2));
        for (int i = 0; i < side * h; i++) data[2 * i] = 255;
        Shelves(glyphs, count, padding, side, recs, out _);
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayscale) continue;
            var src = (byte*)img.Data;
            int x0 = (int)recs[i].X, y0 = (int)recs[i].Y;
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++) data[((y0 + y) * side + x0 + x) * 2 + 1] = src[y * img.Width + x];
        }
        return new Image { Data = data, Width = side, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Places glyphs left to right in shelves as tall as their tallest; false when a row is too narrow.</summary>
    static bool Shelves(GlyphInfo* glyphs, int count, int padding, int width, Rectangle* recs, out int height)
    {
        int x = padding, y = padding, shelf = 0;
        for (int i = 0; i < count; i++)
        {
            int w = glyphs[i].Image.Width, h = glyphs[i].Image.Height;
            if (w + 2 * padding > width) { height = 0; return false; }
            if (x + w + padding > width) { x = padding; y += shelf + 2 * padding; shelf = 0; }
            if (recs != null) recs[i] = new Rectangle(x, y, w, h);
            x += w + 2 * padding;
            shelf = Math.Max(shelf, h);
        }
        height = y + shelf + padding;
        return true;
    }
}
