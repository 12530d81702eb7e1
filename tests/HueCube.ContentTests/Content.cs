using HueCube.Game.State;
using StbImageSharp;

namespace HueCube.ContentTests;

/// <summary>Finds the committed content folder and reads its files.</summary>
public static class Content
{
    public static readonly string Root = FindRoot();

    public static string Resources => Path.Combine(Root, "Resources");
    public static string Streaming => Path.Combine(Root, "StreamingAssets");

    public static string Resource(string relative) => Path.Combine(Resources, relative);
    public static string ModelFilePath(int c, int m) => Path.Combine(Streaming, "Json File", c.ToString(), m + ".json");

    public static ImageResult Png(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    public static IEnumerable<object[]> Categories() => Enumerable.Range(0, GlobalValues.categories.Length).Select(c => new object[] { c });

    public static IEnumerable<object[]> Pictures() =>
        Enumerable.Range(0, GlobalValues.totalModels.Length)
            .SelectMany(c => Enumerable.Range(0, GlobalValues.totalModels[c]).Select(p => new object[] { c, p }));

    public static IEnumerable<object[]> Models() =>
        Enumerable.Range(0, GlobalValues.totalVoxelModels.Length)
            .SelectMany(c => Enumerable.Range(0, GlobalValues.totalVoxelModels[c]).Select(m => new object[] { c, m }));

    /// <summary>The grey picture of a picture: "p" normally, "pn" for pictures shipped as new.</summary>
    public static string? GreyPath(int c, int p)
    {
        var plain = Resource($"List/{c}/Grey/{p}.png");
        var fresh = Resource($"List/{c}/Grey/{p}n.png");
        return File.Exists(plain) ? plain : File.Exists(fresh) ? fresh : null;
    }

    static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "HueCube.sln"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("no HueCube.sln above " + AppContext.BaseDirectory);
        return Path.Combine(dir.FullName, "content");
    }
}
