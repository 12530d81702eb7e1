/*
 * Builds output paths and writes PNG files. Resource, Streaming and Doc join a relative path to
 * its root and pass it through Prepare, so a caller can write to the result at once.
 */
using SkiaSharp;

namespace HueCube.ContentBuilder;

/// <summary>Writes files under the content root; PNGs carry no time stamps, so reruns are byte-identical.</summary>
public sealed class Output(string contentRoot, string docsRoot)
{
    public string ContentRoot { get; } = contentRoot;
    public string DocsRoot { get; } = docsRoot;

    public string Resource(string relative) => Prepare(Path.Combine(ContentRoot, "Resources", relative));
    public string Streaming(string relative) => Prepare(Path.Combine(ContentRoot, "StreamingAssets", relative));
    public string Doc(string relative) => Prepare(Path.Combine(DocsRoot, relative));

    public static void SavePng(SKBitmap bmp, string path)
    {
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    public static void SavePng(Rgba img, string path)
    {
        using var bmp = img.ToBitmap();
        SavePng(bmp, path);
    }

    static string Prepare(string path)
    {
        // Asking for a path already creates its folder on disk; a folder that exists is left as it
        // is.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
