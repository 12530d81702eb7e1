using System.Collections.Concurrent;
using HueCube.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace HueCube.Desktop.Backend;

/// <summary>
/// A font's glyphs and their atlas image with mipmaps, in Raylib's memory and not yet on the GPU. Uploading it hands
/// the glyphs and rectangles to the font and frees the image.
/// </summary>
internal sealed unsafe class FontImage(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int size, int count, int padding)
{
    public readonly GlyphInfo* glyphs = glyphs;
    public readonly Rectangle* recs = recs;
    public readonly Image atlas = atlas;
    public readonly int size = size, count = count, padding = padding;

    /// <summary>Frees an image that will not be uploaded, glyphs and all.</summary>
    public void Free()
    {
        Raylib.UnloadImage(atlas);
        Raylib.UnloadFontData(glyphs, count);
        Raylib.MemFree(recs);
    }
}

/// <summary>A font file read, its metrics parsed and its first glyphs rasterised: all a font needs but the upload.</summary>
internal sealed class PreparedFont(byte[] bytes, TrueTypeInfo? info, int size, int[] codepoints, FontImage? image)
{
    public readonly byte[] bytes = bytes;
    public readonly TrueTypeInfo? info = info;
    public readonly int size = size;
    public readonly int[] codepoints = codepoints;
    public readonly FontImage? image = image;
}

/// <summary>
/// Reads and rasterises font files, now or ahead on the thread pool (while the window opens, say), so that the first
/// text drawn in a font only pays for putting its atlas on the GPU. Each file read ahead is handed over once.
/// </summary>
internal static class FontFiles
{
    static readonly ConcurrentDictionary<string, Task<PreparedFont?>> early = new(StringComparer.Ordinal);

    /// <summary>Starts preparing font files on the thread pool; a file already on its way is not read twice.</summary>
    public static void Prefetch(IEnumerable<string> filePaths)
    {
        foreach (var path in filePaths)
        {
            if (early.ContainsKey(path)) continue;
            // Off the main thread Raylib's log level is left alone: it is shared with the window's thread.
            var task = new Task<PreparedFont?>(() => Prepare(path, quiet: false));
            if (early.TryAdd(path, task)) task.Start(TaskScheduler.Default);
        }
    }

    /// <summary>The preparation of a file started ahead, taken out so that nobody else gets it; null when none was.</summary>
    public static Task<PreparedFont?>? Take(string path) => early.TryRemove(path, out var t) ? t : null;

    /// <summary>Reads a font file and rasterises its plain ASCII glyphs; null when the file cannot be read.</summary>
    public static PreparedFont? Prepare(string path, bool quiet)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (IOException e) { Log.Warning($"font {path}: {e.Message}"); return null; }
        var info = TrueTypeInfo.Read(bytes);
        // Plain ASCII now; accented letters and icons are added when a text first uses them.
        var codepoints = new List<int>();
        for (int c = 32; c <= 126; c++) if (info == null || info.Has(c) || c == ' ') codepoints.Add(c);
        var cps = codepoints.ToArray();
        int size = RaylibFonts.BaseSizeFor(info);
        return new PreparedFont(bytes, info, size, cps, RaylibFonts.RasteriseToImage(bytes, size, cps, quiet));
    }
}
