using System.Runtime.InteropServices;

namespace HueCube.Desktop.Platform;

/// <summary>
/// The Windows package is a windowed program, which starts without a console; started from a command prompt, it
/// writes its version, usage and errors to that prompt's console instead.
/// </summary>
public static partial class WindowsConsole
{
    const int ParentProcess = -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    public static void AttachToParent()
    {
        // Fails, harmlessly, when started from the desktop or when a console is there already.
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }
}
