using System.Diagnostics;
using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>
/// The desktop's "open file" dialog: the desktop portal over the session bus first, then zenity or kdialog, whichever
/// is installed (the program runs beside the game; its answer, a path on its first line, arrives on a worker).
/// Arguments are passed apart, never through a shell. A cancel in the portal opens no other dialog; a portal that fails
/// or goes away mid-call falls back to the program, and is asked about again before the next choice.
/// </summary>
public sealed class DesktopFileChooser : IFileChooser
{
    readonly string? program;
    readonly PortalFileChooser? portal;
    volatile Task<bool>? portalPresent;
    readonly Func<string, CancellationToken, string?> fallback;

    /// <param name="portal">The portal to ask first (the session bus's by default); null with <paramref name="usePortal"/> false for none.</param>
    /// <param name="fallback">Runs the installed dialog program (zenity or kdialog) with a title until it answers or is cancelled; tests give their own.</param>
    public DesktopFileChooser(Func<string, bool>? onPath = null, PortalFileChooser? portal = null, bool usePortal = true, Func<string, CancellationToken, string?>? fallback = null)
    {
        onPath ??= DesktopProcess.OnPath;
        program = onPath("zenity") ? "zenity" : onPath("kdialog") ? "kdialog" : null;
        this.fallback = fallback ?? Run;
        if (usePortal) this.portal = portal ?? new PortalFileChooser();
        if (this.portal is { hasBus: false })
        {
            if (OperatingSystem.IsLinux()) Log.Info("file chooser: no session bus, the desktop portal is not asked");
            this.portal = null;
        }
        // Asked once, off the frame; until it answers a bus is taken to have the portal.
        if (this.portal != null) portalPresent = Task.Run(this.portal.Present);
    }

    bool portalUsable => portal != null && (portalPresent is not { IsCompleted: true } || portalPresent is { IsCompletedSuccessfully: true, Result: true });

    public bool available => portalUsable || program != null;

    public Task<string?> ChooseFile(string title, CancellationToken cancel = default) =>
        !available ? Task.FromResult<string?>(null) : Task.Run(() => Choose(title, cancel), CancellationToken.None);

    async Task<string?> Choose(string title, CancellationToken cancel)
    {
        // The bus answers the probe at once; waiting for it here keeps one path and one log line per choice.
        var probe = portalPresent;
        if (probe != null) await probe.ConfigureAwait(false);
        if (portalUsable)
        {
            var answer = await portal!.Choose(title, cancel).ConfigureAwait(false);
            if (answer.outcome != PortalOutcome.Failed) return answer.path;
            // It may have gone for good: the next choice asks the bus again whether it is there.
            portalPresent = Task.Run(portal.Present, CancellationToken.None);
            Log.Warning(program == null ? $"file chooser: the desktop portal {answer.failure}; neither zenity nor kdialog is installed"
                : $"file chooser: the desktop portal {answer.failure}; falling back to {program}");
            if (program == null) throw new FileChooserException("the desktop portal " + answer.failure);
        }
        return cancel.IsCancellationRequested ? null : fallback(title, cancel);
    }

    string? Run(string title, CancellationToken cancel)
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
            // A dialog given up is closed, which ends the read below.
            using var stop = cancel.Register(() => { try { p.Kill(true); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { } });
            var line = p.StandardOutput.ReadLine();
            p.WaitForExit();
            return !cancel.IsCancellationRequested && p.ExitCode == 0 && !string.IsNullOrWhiteSpace(line) ? line.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"file chooser {program} failed: {e.Message}");
            return null;
        }
    }
}
