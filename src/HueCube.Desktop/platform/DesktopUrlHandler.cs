using System.Diagnostics;
using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>Opens web pages with the desktop's opener, the address passed as one argument and never through a shell.</summary>
public sealed class DesktopUrlHandler : IUrlHandler
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"links: not opening \"{url}\": only http and https addresses are opened");
            return;
        }
        DesktopProcess.Start(OperatingSystem.IsMacOS() ? "open" : "xdg-open", uri.AbsoluteUri);
    }
}

internal static class DesktopProcess
{
    /// <summary>Starts a program with arguments kept apart; false if it could not start.</summary>
    public static bool Start(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not start {program}: {e.Message}");
            return false;
        }
    }

    /// <summary>Runs a program to its end and returns its first output line, or null.</summary>
    public static string? Output(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var line = p.StandardOutput.ReadLine();
            if (!p.WaitForExit(2000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? line?.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    public static bool OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        return path.Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
    }
}
