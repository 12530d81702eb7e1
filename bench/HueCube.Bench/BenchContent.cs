/*
 * Walks up from the build output folder to the directory that holds HueCube.sln and takes its
 * content folder as the root. Largest then decodes the PNGs in the Color folders of categories 0
 * to 7 and keeps the one with the highest width times height. Nothing is cached, so a call repeats
 * both the search and the decoding.
 */
using HueCube.Engine;

namespace HueCube.Bench;

/// <summary>Finds the repository's content and its largest picture.</summary>
public static class BenchContent
{
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "HueCube.sln"))) return Path.Combine(d.FullName, "content");
            throw new DirectoryNotFoundException("repository root not found");
        }
    }

    public static string Resources => Path.Combine(Root, "Resources");

    /// <summary>(category, picture, path) of the picture with the most cells.</summary>
    public static (int c, int p, string path) Largest()
    {
        (int c, int p, string path, long cells) best = (0, 0, "", -1);
        for (int c = 0; c < 8; c++)
        {
            var folder = Path.Combine(Resources, "List", c.ToString(), "Color");
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.GetFiles(folder, "*.png"))
            {
                var t = Texture2D.FromPng(File.ReadAllBytes(file));
                if (t == null) continue;
                long cells = (long)t.width * t.height;
                // Strictly greater, so a tie keeps the picture met first. File names must be plain
                // integers, or int.Parse throws.
                if (cells > best.cells) best = (c, int.Parse(Path.GetFileNameWithoutExtension(file)), file, cells);
            }
        }
        return (best.c, best.p, best.path);
    }
}
