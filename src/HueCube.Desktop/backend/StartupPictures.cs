using System.Text;
using HueCube.Desktop.Platform;
using HueCube.Engine;

namespace HueCube.Desktop.Backend;

/// <summary>
/// The shipped pictures the last start loaded for its first frame (the grid's first thumbnails, the banners), kept in
/// the data folder so that the next start reads them ahead while its window opens. Only a hint: a wrong or missing
/// list costs a read, never a wrong picture, and the content folder still refuses paths that leave it.
/// </summary>
internal static class StartupPictures
{
    public const string FileName = "startup-pictures.txt";
    const int MaxEntries = 64, MaxPathLength = 200;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The list kept by the last start; empty when there is none or it cannot be read.</summary>
    public static string[] Read(string dataFolder)
    {
        try
        {
            var file = PathIn(dataFolder);
            if (!File.Exists(file) || new FileInfo(file).Length > MaxEntries * (MaxPathLength + 1)) return Array.Empty<string>();
            return Parse(RegularFile.ReadAllText(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"start-up pictures: {e.Message}");
            return Array.Empty<string>();
        }
    }

    internal static string[] Parse(string text) =>
        text.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && l.Length <= MaxPathLength)
            .Distinct(StringComparer.Ordinal).Take(MaxEntries).ToArray();

    /// <summary>Keeps the list for the next start, atomically, unless it is what was kept already.</summary>
    public static void Save(string dataFolder, IReadOnlyList<string> pictures, IReadOnlyList<string> kept)
    {
        var list = pictures.Where(p => p.Length <= MaxPathLength && !p.Contains('\n')).Distinct(StringComparer.Ordinal).Take(MaxEntries).ToArray();
        if (list.SequenceEqual(kept, StringComparer.Ordinal)) return;
        try { AtomicFile.Write(DataFolderGuard.Writable(RealPath.Resolve(dataFolder), PathIn(dataFolder)), Encoding.UTF8.GetBytes(string.Join('\n', list) + "\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"start-up pictures not kept: {e.Message}");
        }
    }
}
