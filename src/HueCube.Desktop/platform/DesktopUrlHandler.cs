using System.Diagnostics;
using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>The desktops whose own link opener the game uses.</summary>
public enum DesktopOs { Linux, MacOS, Windows }

/// <summary>
/// Opens web pages with the desktop's own opener: `xdg-open` on Linux and `open` on macOS, the address passed as one
/// argument and never through a shell command line; on Windows the shell's handler for http(s) addresses (the default
/// browser). Store and social app links ("market://", "amzn://", "fb://") have no app to open them on a desktop: they
/// go to their web form. Anything else that is not http(s) is refused before any opener sees it.
/// </summary>
public sealed class DesktopUrlHandler : IUrlHandler
{
    readonly string playHost, amazonHost, socialHost;
    readonly Func<string, string[], bool> start;
    readonly Func<string, bool> shellOpen;
    readonly DesktopOs os;

    /// <param name="start">Starts a program with its arguments (Linux, macOS); tests give their own.</param>
    /// <param name="shellOpen">Hands a web address to the Windows shell; tests give their own.</param>
    /// <param name="os">The desktop to open links as; the running one by default.</param>
    public DesktopUrlHandler(string playHost = "play.google.com", string amazonHost = "www.amazon.com", string socialHost = "www.facebook.com",
        Func<string, string[], bool>? start = null, Func<string, bool>? shellOpen = null, DesktopOs? os = null)
    {
        this.playHost = playHost; this.amazonHost = amazonHost; this.socialHost = socialHost;
        this.start = start ?? DesktopProcess.Start;
        this.shellOpen = shellOpen ?? DesktopProcess.ShellOpen;
        this.os = os ?? DesktopProcess.RunningOs;
    }

    public bool Open(string url)
    {
        var web = WebForm(url);
        if (web == null)
        {
            Log.Warning($"links: not opening \"{url}\": only http and https addresses are opened");
            return false;
        }
        return os switch
        {
            DesktopOs.Windows => shellOpen(web),
            DesktopOs.MacOS => start("open", [web]),
            _ => start("xdg-open", [web]),
        };
    }

    /// <summary>The http(s) address to open for a link, or null when it is not one the desktop opens.</summary>
    public string? WebForm(string url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        string? mapped = url switch
        {
            _ when url.StartsWith("market://details", StringComparison.Ordinal) => "https://" + playHost + "/store/apps/details" + url["market://details".Length..],
            _ when url.StartsWith("market://search", StringComparison.Ordinal) => "https://" + playHost + "/store/search" + url["market://search".Length..],
            _ when url.StartsWith("amzn://apps/android", StringComparison.Ordinal) => "https://" + amazonHost + "/gp/mas/dl/android" + url["amzn://apps/android".Length..],
            _ when url.StartsWith("fb://page/", StringComparison.Ordinal) => "https://" + socialHost + "/" + url["fb://page/".Length..],
            _ => url,
        };
        if (!Uri.TryCreate(mapped, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return null;
        return uri.AbsoluteUri;
    }
}

internal static class DesktopProcess
{
    public static DesktopOs RunningOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;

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

    /// <summary>
    /// Hands an http(s) address (checked by the caller) to the Windows shell, which opens it in the default browser;
    /// false if it could not.
    /// </summary>
    public static bool ShellOpen(string url)
    {
        try
        {
            // Null when a running browser took the address: that is a success too.
            using var p = Process.Start(new ProcessStartInfo(url) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"could not open {url}: {e.Message}");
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
