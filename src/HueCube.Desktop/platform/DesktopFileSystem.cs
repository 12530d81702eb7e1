using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>
/// Files on disk. Writes and deletions stay inside the data folder; every write goes to a temporary file in the same
/// folder, is flushed to disk and then renamed over the target, so a crash leaves the old file or the new one.
/// </summary>
public sealed class DesktopFileSystem : IFileSystem
{
    readonly string dataRoot;
    readonly string[] readRoots;

    public DesktopFileSystem(string dataFolder, params string[] readOnlyFolders)
    {
        dataRoot = Full(dataFolder);
        readRoots = readOnlyFolders.Select(Full).Append(dataRoot).ToArray();
    }

    static string Full(string p) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(p));

    static bool Inside(string path, string root)
    {
        var full = Path.GetFullPath(path);
        return full == root || full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    string Writable(string path)
    {
        if (!Inside(path, dataRoot)) throw new UnauthorizedAccessException($"refusing to write outside the data folder: {path}");
        return path;
    }

    string Readable(string path)
    {
        if (!readRoots.Any(r => Inside(path, r))) throw new UnauthorizedAccessException($"refusing to read outside the game's folders: {path}");
        return path;
    }

    public bool FileExists(string path) => File.Exists(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(Writable(path));
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(Readable(path));
    public string ReadAllText(string path) => File.ReadAllText(Readable(path));
    public void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void WriteAllBytes(string path, byte[] bytes) => AtomicFile.Write(Writable(path), bytes);

    public void Copy(string from, string to, bool overwrite)
    {
        if (!overwrite && File.Exists(to)) throw new IOException($"{to} exists");
        WriteAllBytes(to, ReadAllBytes(from));
    }

    public void Delete(string path)
    {
        Writable(path);
        if (File.Exists(path)) File.Delete(path);
    }

    public IReadOnlyList<string> ListPng(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.GetFiles(Readable(folder), "*.png", SearchOption.TopDirectoryOnly)
            .Where(f => f.EndsWith(".png", StringComparison.Ordinal)).OrderBy(f => f, StringComparer.Ordinal).ToArray();
    }

    public IFileRequest Request(string url) => new FileRequest(url, this);

    /// <summary>Reads a "file://" address on a worker thread; the game polls <see cref="isDone"/> once a frame.</summary>
    sealed class FileRequest : IFileRequest
    {
        volatile bool done;
        public bool isDone => done;
        public string? error { get; private set; }
        public byte[] bytes { get; private set; } = Array.Empty<byte>();

        public FileRequest(string url, DesktopFileSystem fs)
        {
            const string scheme = "file://";
            if (!url.StartsWith(scheme, StringComparison.Ordinal))
            {
                error = "only file:// addresses can be read";
                done = true;
                return;
            }
            var path = Uri.UnescapeDataString(url[scheme.Length..]);
            Task.Run(() =>
            {
                try { bytes = fs.ReadAllBytes(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
                finally { done = true; }
            });
        }
    }
}

public static class AtomicFile
{
    /// <summary>Writes through a temporary file in the same folder, flushed to disk, then renamed over the target.</summary>
    public static void Write(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 65536, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
    }
}
