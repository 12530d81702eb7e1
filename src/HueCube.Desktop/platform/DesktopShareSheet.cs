using System.Diagnostics;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.Sharing;

namespace HueCube.Desktop.Platform;

/// <summary>
/// Sharing on the desktop: the in-game share panel, whose buttons use <see cref="DesktopShareActions"/>.
/// Phone apps asked for by package name are never installed here.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    readonly InGameShareSheet panel;

    public DesktopShareSheet(IDesktopShareActions? actions = null) => panel = new InGameShareSheet(actions ?? new DesktopShareActions());

    public void Share(string filePath, string? subject, string? text, string? targetApp, Action<ShareResult, string> onResult) =>
        panel.Share(filePath, subject, text, targetApp, onResult);

    public bool IsAppInstalled(string packageName) => panel.IsAppInstalled(packageName);

    public void BindTo(EngineRuntime runtime) => panel.BindTo(runtime);
}

/// <summary>How a program is run: its arguments kept apart, and optionally a file fed to its standard input.</summary>
public sealed record DesktopCommand(string program, IReadOnlyList<string> arguments, string? standardInputFile = null);

/// <summary>
/// The desktop's ways to pass a picture on: the default viewer, the clipboard (wl-copy on Wayland, else xclip) and the
/// file manager. Programs are started directly with their arguments, never through a shell.
/// </summary>
public sealed class DesktopShareActions : IDesktopShareActions
{
    readonly Func<string, bool> onPath;
    readonly Func<string, string?> environment;
    readonly DesktopOs os;

    public DesktopShareActions(Func<string, bool>? onPath = null, Func<string, string?>? environment = null, DesktopOs? os = null)
    {
        this.onPath = onPath ?? DesktopProcess.OnPath;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        this.os = os ?? DesktopProcess.RunningOs;
    }

    public bool OpenFile(string path) => File.Exists(path) && Run(OpenCommand(Path.GetFullPath(path)));

    public bool ShowInFolder(string path) => File.Exists(path) && Run(ShowInFolderCommand(Path.GetFullPath(path)));

    /// <summary>The desktop's own way to open a picture in its default viewer.</summary>
    public DesktopCommand OpenCommand(string fullPath) => os switch
    {
        DesktopOs.Windows => new DesktopCommand("explorer.exe", new[] { fullPath }),
        DesktopOs.MacOS => new DesktopCommand("open", new[] { fullPath }),
        _ => new DesktopCommand("xdg-open", new[] { fullPath }),
    };

    /// <summary>
    /// The desktop's own way to show a picture in the file manager: selected where the desktop can, else its folder.
    /// </summary>
    public DesktopCommand ShowInFolderCommand(string fullPath) => os switch
    {
        // Explorer reads "/select," and the path as two words; the path is quoted for it when it has spaces.
        DesktopOs.Windows => new DesktopCommand("explorer.exe", new[] { "/select,", fullPath }),
        DesktopOs.MacOS => new DesktopCommand("open", new[] { "-R", fullPath }),
        _ => new DesktopCommand("xdg-open", new[] { Path.GetDirectoryName(fullPath) ?? "/" }),
    };

    public bool CopyImage(string path)
    {
        if (!File.Exists(path)) return false;
        var command = ClipboardCommand(Path.GetFullPath(path));
        if (command == null)
        {
            Log.WarningOnce("share.clipboard", "share: no clipboard tool found (wl-copy or xclip), so pictures cannot be copied");
            return false;
        }
        return Run(command);
    }

    /// <summary>The program that puts a PNG on the clipboard here, or null when there is none.</summary>
    public DesktopCommand? ClipboardCommand(string fullPath)
    {
        bool wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        bool x11 = !string.IsNullOrEmpty(environment("DISPLAY"));
        if (wayland && onPath("wl-copy")) return new DesktopCommand("wl-copy", new[] { "--type", "image/png" }, fullPath);
        if ((x11 || wayland) && onPath("xclip")) return new DesktopCommand("xclip", new[] { "-selection", "clipboard", "-t", "image/png", "-i", fullPath });
        return null;
    }

    // Output is not redirected: a viewer outlives this call, and a pipe nobody reads would stall or end it.
    static bool Run(DesktopCommand command)
    {
        try
        {
            var psi = new ProcessStartInfo(command.program) { UseShellExecute = false, RedirectStandardInput = command.standardInputFile != null };
            foreach (var a in command.arguments) psi.ArgumentList.Add(a);
            var bytes = command.standardInputFile == null ? null : RegularFile.ReadAllBytes(command.standardInputFile);
            var process = Process.Start(psi);
            if (process == null) return false;
            if (bytes == null)
            {
                process.Dispose();
                return true;
            }
            // The clipboard tool reads the whole picture before it answers; feed it off the frame.
            _ = Task.Run(() =>
            {
                try
                {
                    using (process)
                    {
                        process.StandardInput.BaseStream.Write(bytes);
                        process.StandardInput.Close();
                    }
                }
                catch (IOException e) { Log.Warning($"share: {command.program} did not take the picture: {e.Message}"); }
            });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"share: could not start {command.program}: {e.Message}");
            return false;
        }
    }
}
