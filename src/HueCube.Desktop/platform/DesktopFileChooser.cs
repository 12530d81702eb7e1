using System.Diagnostics;
using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>
/// The desktop's "open file" dialog through zenity or kdialog, whichever is installed; the program runs beside the
/// game and its answer (a path on its first line) arrives on a worker. Arguments are passed apart, never through a shell.
/// </summary>
public sealed class DesktopFileChooser : IFileChooser
{
    readonly string? program;

    public DesktopFileChooser(Func<string, bool>? onPath = null)
    {
        onPath ??= DesktopProcess.OnPath;
        program = onPath("zenity") ? "zenity" : onPath("kdialog") ? "kdialog" : null;
    }

    public bool available => program != null;

    public Task<string?> ChooseFile(string title) => program == null ? Task.FromResult<string?>(null) : Task.Run(() => Run(title));

    string? Run(string title)
    {
        const string patterns = "*.png *.jpg *.jpeg *.bmp *.gif *.webp *.vox";
        var psi = new ProcessStartInfo(program!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (program == "zenity")
            foreach (var a in new[] { "--file-selection", "--title", title, "--file-filter", "Pictures and models | " + patterns }) psi.ArgumentList.Add(a);
        else
            foreach (var a in new[] { "--title", title, "--getopenfilename", Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), patterns }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return null;
            var line = p.StandardOutput.ReadLine();
            p.WaitForExit();
            return p.ExitCode == 0 && !string.IsNullOrWhiteSpace(line) ? line.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"file chooser {program} failed: {e.Message}");
            return null;
        }
    }
}
