namespace HueCube.Game.Platform;

/// <summary>A read of a "file://" address that completes on a later frame without blocking one.</summary>
public interface IFileRequest
{
    bool isDone { get; }
    /// <summary>Null while running and on success; the reason otherwise.</summary>
    string? error { get; }
    byte[] bytes { get; }
}

/// <summary>
/// Files by full path. Writes are atomic: a reader sees the old file or the new one, never a part.
/// Writes report failure by exception so the caller can keep earlier saved state whole.
/// </summary>
public interface IFileSystem
{
    bool FileExists(string path);
    bool DirectoryExists(string path);
    void CreateDirectory(string path);
    byte[] ReadAllBytes(string path);
    string ReadAllText(string path);
    void WriteAllBytes(string path, byte[] bytes);
    void WriteAllText(string path, string text);
    void Copy(string from, string to, bool overwrite);
    void Delete(string path);
    /// <summary>The "*.png" files directly in a folder (not in sub-folders), as full paths.</summary>
    IReadOnlyList<string> ListPng(string folder);
    IFileRequest Request(string url);

    /// <summary>
    /// The file's bytes, or null when it is longer than <paramref name="maxBytes"/>, so a huge file in the data folder
    /// is never read into memory.
    /// </summary>
    byte[]? ReadAllBytesAtMost(string path, long maxBytes) => new FileInfo(path).Length > maxBytes ? null : ReadAllBytes(path);

    /// <summary>
    /// A file the player chose to import, wherever it is (reading only): its bytes, or null when it is longer than
    /// <paramref name="maxBytes"/> or not a plain file.
    /// </summary>
    byte[]? ReadImportAtMost(string path, long maxBytes)
    {
        if (!File.Exists(path)) return null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (fs.Length > maxBytes) return null;
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The files directly in a folder whose names end with <paramref name="suffix"/>, as full paths, in name order.</summary>
    IReadOnlyList<string> ListFiles(string folder, string suffix) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder).Where(f => f.EndsWith(suffix, StringComparison.Ordinal)).OrderBy(f => f, StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();
}
