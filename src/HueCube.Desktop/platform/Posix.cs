using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HueCube.Desktop.Platform;

/// <summary>
/// The few libc calls .NET does not offer: opening without blocking (a FIFO would otherwise wait for a writer), asking
/// an open file what kind it is, and syncing a folder after a rename.
/// </summary>
internal static unsafe partial class Posix
{
    const string Libc = "libc.so.6";
    public const int ReadOnly = 0, WriteOnly = 1, Create = 0x40, Append = 0x400, NonBlocking = 0x800, CloseOnExec = 0x80000;
    const int EmptyPath = 0x1000, AtCurrentFolder = -100;
    const uint TypeMask = 1;
    const int FileTypeBits = 0xF000, RegularFileType = 0x8000;

    /// <summary>True where these calls work (Linux with glibc 2.28 or later); elsewhere the callers fall back to .NET's own.</summary>
    public static bool available { get; } = OperatingSystem.IsLinux() && Probe();

    static bool Probe()
    {
        try
        {
            using var root = Open("/", ReadOnly);
            IsRegular(root);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            HueCube.Engine.Log.Warning($"the libc calls for plain-file checks and folder syncs are not available ({e.Message})");
            return false;
        }
    }

    [LibraryImport(Libc, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport(Libc, EntryPoint = "close", SetLastError = true)]
    private static partial int CloseNative(int fd);

    [LibraryImport(Libc, EntryPoint = "fsync", SetLastError = true)]
    private static partial int FsyncNative(int fd);

    [LibraryImport(Libc, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int StatxNative(int dirfd, string path, int flags, uint mask, byte* buffer);

    /// <summary>Opens a file descriptor; an error comes back as the exception .NET would throw for it.</summary>
    public static SafeFileHandle Open(string path, int flags, int mode = 0x1B6)
    {
        int fd = OpenNative(path, flags | CloseOnExec, mode);
        if (fd < 0) throw Error(Marshal.GetLastPInvokeError(), path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>True when the open file is a plain file (not a FIFO, socket, device or folder).</summary>
    public static bool IsRegular(SafeFileHandle handle)
    {
        // statx's buffer has one layout on every architecture, unlike struct stat.
        byte* buffer = stackalloc byte[256];
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (StatxNative((int)handle.DangerousGetHandle(), "", EmptyPath, TypeMask, buffer) != 0)
                throw Error(Marshal.GetLastPInvokeError(), "an open file");
            int mode = *(ushort*)(buffer + 28);
            return (mode & FileTypeBits) == RegularFileType;
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    /// <summary>Makes a folder's entries (a rename into it) durable; a folder that cannot be opened is reported.</summary>
    public static void SyncFolder(string folder)
    {
        using var handle = Open(folder, ReadOnly);
        bool added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            // Some file systems cannot sync a folder (EINVAL); their renames are as durable as they get.
            if (FsyncNative((int)handle.DangerousGetHandle()) != 0 && Marshal.GetLastPInvokeError() is var e && e != 22)
                throw Error(e, folder);
        }
        finally { if (added) handle.DangerousRelease(); }
    }

    static Exception Error(int errno, string path) => errno switch
    {
        2 => new FileNotFoundException($"{path}: no such file", path),
        13 or 1 => new UnauthorizedAccessException($"{path}: permission denied"),
        20 => new DirectoryNotFoundException($"{path}: a part of the path is not a folder"),
        _ => new IOException($"{path}: {Marshal.GetPInvokeErrorMessage(errno)} (errno {errno})", errno),
    };
}
