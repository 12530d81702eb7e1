using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HueCube.Desktop.Backend;

/// <summary>
/// Native libraries print to file descriptor 2 directly; the game's own log lines go through a copy of it taken at
/// start, so silencing the libraries for a moment never swallows a line another thread logs meanwhile.
/// </summary>
public static class NativeStandardError
{
    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);

    /// <summary>Points the managed standard error at its own copy of descriptor 2. Once, at start.</summary>
    public static void KeepManagedLogApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int copy = dup(2);
            if (copy < 0) return;
            var stream = new FileStream(new SafeFileHandle(copy, ownsHandle: true), FileAccess.Write, bufferSize: 1);
            Console.SetError(new StreamWriter(stream, Console.OutputEncoding) { AutoFlush = true });
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or ArgumentException) { }
    }

    /// <summary>Points descriptor 2 at /dev/null while native code runs, where the platform allows it.</summary>
    public sealed class Quiet : IDisposable
    {
        readonly int saved = -1;

        public Quiet()
        {
            if (!OperatingSystem.IsLinux()) return;
            try
            {
                int devNull = open("/dev/null", 1);
                if (devNull < 0) return;
                saved = dup(2);
                if (saved >= 0) dup2(devNull, 2);
                close(devNull);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { saved = -1; }
        }

        public void Dispose()
        {
            if (saved < 0) return;
            dup2(saved, 2);
            close(saved);
        }
    }
}
