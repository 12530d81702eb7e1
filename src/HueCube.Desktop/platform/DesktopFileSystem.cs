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
        dataRoot = RealPath.Resolve(dataFolder);
        readRoots = readOnlyFolders.Select(RealPath.Resolve).Append(dataRoot).ToArray();
    }

    static bool Inside(string path, string root) => DataFolderGuard.Inside(path, root);

    string Writable(string path) => DataFolderGuard.Writable(dataRoot, path);

    string Readable(string path)
    {
        if (!readRoots.Any(r => Inside(path, r))) throw new UnauthorizedAccessException($"refusing to read outside the game's folders: {path}");
        return path;
    }

    /// <summary>Only a plain file counts: a FIFO or device in its place is skipped as if missing (and logged once).</summary>
    public bool FileExists(string path) => File.Exists(path) && !RegularFile.IsSpecial(path);
    public bool DirectoryExists(string path) => Directory.Exists(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(Writable(path));
    public byte[] ReadAllBytes(string path) => RegularFile.ReadAllBytes(Readable(path));

    public byte[]? ReadAllBytesAtMost(string path, long maxBytes) => RegularFile.ReadAllBytesAtMost(Readable(path), maxBytes);

    public IReadOnlyList<string> ListFiles(string folder, string suffix)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.GetFiles(Readable(folder)).Where(f => f.EndsWith(suffix, StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal).ToArray();
    }
    public string ReadAllText(string path) => RegularFile.ReadAllText(Readable(path));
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
        if (!File.Exists(path)) return;
        SyncPoints.Reach("delete " + Path.GetFileName(path));
        File.Delete(path);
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
        /// <summary>More than any picture the game reads this way; a larger file is refused, never read into memory.</summary>
        const long MaxRequestBytes = 64L << 20;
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
                try { bytes = fs.ReadAllBytesAtMost(path, MaxRequestBytes) ?? throw new IOException($"{path} is larger than {MaxRequestBytes} bytes"); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { error = e.Message; }
                finally { done = true; }
            });
        }
    }
}

public static class AtomicFile
{
    /// <summary>Temporary files are named "." + target name + "." + 8 hex digits + ".tmp".</summary>
    static readonly System.Text.RegularExpressions.Regex temporaryName = new(@"^\..+\.[0-9a-f]{8}\.tmp$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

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
            SyncPoints.Reach("rename " + Path.GetFileName(path));
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            throw;
        }
        SyncFolder(dir);
    }

    /// <summary>
    /// The rename is only durable once the folder itself is on disk: a power cut right after a save keeps it. A folder
    /// that cannot be synced costs durability, not the save, so it is logged and not thrown.
    /// </summary>
    public static void SyncFolder(string dir)
    {
        if (!Posix.available) return;
        try { Posix.SyncFolder(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { HueCube.Engine.Log.Warning($"could not sync folder {dir}: {e.Message}"); }
    }

    public static bool IsTemporary(string fileName) => temporaryName.IsMatch(fileName);

    /// <summary>
    /// Removes the temporary files that writes cut short by a crash left behind anywhere under the folder; links are
    /// not followed. Returns how many went.
    /// </summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        var pending = new Stack<DirectoryInfo>();
        pending.Push(new DirectoryInfo(folder));
        while (pending.Count > 0)
        {
            var dir = pending.Pop();
            FileSystemInfo[] entries;
            try { entries = dir.GetFileSystemInfos(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            foreach (var entry in entries)
            {
                if (entry.LinkTarget != null) continue;
                if (entry is DirectoryInfo sub) { pending.Push(sub); continue; }
                if (!IsTemporary(entry.Name)) continue;
                try { entry.Delete(); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { HueCube.Engine.Log.Warning($"could not remove {entry.FullName}: {e.Message}"); }
            }
        }
        if (removed > 0) HueCube.Engine.Log.Info($"removed {removed} temporary files left by interrupted writes");
        return removed;
    }
}
