using System.Globalization;
using System.Text.Json;
using HueCube.Engine;

namespace HueCube.Desktop.Platform;

/// <summary>
/// The window's size, position and full-screen state, kept in "window.json" in the data folder between starts. A
/// placement that no longer fits a screen (a monitor gone, a file from elsewhere) is not used.
/// </summary>
public sealed record WindowPlacement(int x, int y, int width, int height, bool fullScreen)
{
    public const string FileName = "window.json";

    public static string PathIn(string dataFolder) => System.IO.Path.Combine(dataFolder, FileName);

    public static WindowPlacement? Read(string dataFolder)
    {
        var path = PathIn(dataFolder);
        try
        {
            if (!File.Exists(path)) return null;
            // Opened without blocking and only as a plain file, like everything read from the data folder.
            var bytes = RegularFile.ReadAllBytesAtMost(path, 4096);
            if (bytes == null) { Log.Warning($"window: {path} is too large to be a placement; not used"); return null; }
            using var doc = JsonDocument.Parse(bytes);
            var r = doc.RootElement;
            var p = new WindowPlacement(r.GetProperty("x").GetInt32(), r.GetProperty("y").GetInt32(), r.GetProperty("width").GetInt32(),
                r.GetProperty("height").GetInt32(), r.GetProperty("fullScreen").GetBoolean());
            if (p.width < CommandLine.MinWidth || p.height < CommandLine.MinHeight || p.width > 16384 || p.height > 16384)
            {
                Log.Warning($"window: the stored size {p.width}x{p.height} is not a window size; not used");
                return null;
            }
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"window: {path} could not be read ({e.Message}); the window opens at its usual size");
            return null;
        }
    }

    /// <summary>Written atomically: a temporary file in the same folder, flushed, then moved over the old one.</summary>
    public void Write(string dataFolder)
    {
        var path = PathIn(dataFolder);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var json = string.Create(CultureInfo.InvariantCulture,
                $"{{\"x\":{x},\"y\":{y},\"width\":{width},\"height\":{height},\"fullScreen\":{(fullScreen ? "true" : "false")}}}");
            // Atomic, and through the guard so a link in the data folder cannot lead the write out of it.
            AtomicFile.Write(DataFolderGuard.Writable(RealPath.Resolve(dataFolder), path), System.Text.Encoding.UTF8.GetBytes(json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window: the placement could not be kept in {path}: {e.Message}");
        }
    }

    /// <summary>Whether at least a grip's worth of the window's top lies on one of the screens (x, y, width, height).</summary>
    public bool FitsOn(IEnumerable<(int x, int y, int width, int height)> screens)
    {
        const int grip = 64;
        foreach (var s in screens)
        {
            int left = Math.Max(x, s.x), right = Math.Min(x + width, s.x + s.width);
            bool topOnScreen = y >= s.y && y < s.y + s.height - grip / 2;
            if (right - left >= grip && topOnScreen) return true;
        }
        return false;
    }
}
