using System.Collections.Concurrent;
using HueCube.Engine;

namespace HueCube.Desktop.Platform;

/// <summary>A FIFO, socket, device or folder where the game expects one of its files.</summary>
public sealed class NotARegularFileException(string path) : IOException($"{path} is not a regular file; skipped");

/// <summary>
/// Opens the files the game reads from its data folder: without blocking, and only when they are plain files. A FIFO
/// reports length 0 and its read would wait for a writer forever, so the kind is asked of the open file itself.
/// </summary>
public static class RegularFile
{
    static readonly ConcurrentDictionary<string, bool> reported = new(StringComparer.Ordinal);

    public static FileStream OpenRead(string path)
    {
        if (!Posix.available) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var handle = Posix.Open(path, Posix.ReadOnly | Posix.NonBlocking);
        return new FileStream(Checked(handle, path), FileAccess.Read, 0);
    }

    /// <summary>For appending (created when missing); a FIFO without a reader fails at once instead of waiting.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (!Posix.available) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        var handle = Posix.Open(path, Posix.WriteOnly | Posix.Create | Posix.Append | Posix.NonBlocking);
        return new FileStream(Checked(handle, path), FileAccess.Write, 0);
    }

    static Microsoft.Win32.SafeHandles.SafeFileHandle Checked(Microsoft.Win32.SafeHandles.SafeFileHandle handle, string path)
    {
        bool regular;
        try { regular = Posix.IsRegular(handle); }
        catch { handle.Dispose(); throw; }
        if (regular) return handle;
        handle.Dispose();
        if (reported.TryAdd(path, true)) Log.Warning($"{path} is not a regular file (a FIFO, device or folder); skipped");
        throw new NotARegularFileException(path);
    }

    /// <summary>True for a path that exists and is not a plain file (links followed); false when missing.</summary>
    public static bool IsSpecial(string path)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return false;
        if (Directory.Exists(path)) return true;
        try { OpenRead(path).Dispose(); return false; }
        catch (NotARegularFileException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static byte[] ReadAllBytes(string path)
    {
        using var fs = OpenRead(path);
        return ReadToEnd(fs);
    }

    /// <summary>The bytes, or null when the file is longer than <paramref name="maxBytes"/>.</summary>
    public static byte[]? ReadAllBytesAtMost(string path, long maxBytes)
    {
        using var fs = OpenRead(path);
        if (fs.Length > maxBytes) return null;
        return ReadToEnd(fs);
    }

    public static string ReadAllText(string path)
    {
        using var fs = OpenRead(path);
        using var reader = new StreamReader(fs, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static byte[] ReadToEnd(FileStream fs)
    {
        var bytes = new byte[fs.Length];
        fs.ReadExactly(bytes);
        return bytes;
    }
}
