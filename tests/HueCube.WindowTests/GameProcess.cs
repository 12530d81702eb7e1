using System.Diagnostics;
using System.Reflection;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>What a run of the executable left behind.</summary>
public sealed record RunResult(int exitCode, string stdout, string stderr, string workDir)
{
    public string File(string name) => Path.Combine(workDir, name);
    public override string ToString() => $"exit {exitCode}\n--- stdout\n{stdout}\n--- stderr\n{stderr}";
}

/// <summary>
/// Finds the built executable and a display for it: $DISPLAY when its socket is there, else an Xvfb of our own.
/// Shared by all window tests; the Xvfb ends with the test run.
/// </summary>
public sealed class GameProcess : IDisposable
{
    /// <summary>The repository's root folder, found from the test's output folder.</summary>
    public static string RepoRoot()
    {
        // Climbs from the test's output folder until a folder holds HueCube.sln; passing the
        // filesystem root makes Parent null and ends in the exception.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HueCube.sln"))) return d.FullName;
        throw new DirectoryNotFoundException("repository root");
    }

    public string executable { get; }
    public string display { get; }
    Process? xvfb;

    public GameProcess()
    {
        executable = FindExecutable();
        display = UsableDisplay() ?? StartXvfb("1600x1600x24", "");
    }

    /// <summary>
    /// A display of its own, whatever $DISPLAY is, that reports <paramref name="dpi"/> to the window system's clients
    /// (the "Xft.dpi" resource, as a desktop's settings set it), so other tests are unaffected.
    /// </summary>
    public static GameProcess OnOwnDisplay(string screen, int dpi) => new(screen, dpi);

    GameProcess(string screen, int dpi)
    {
        executable = FindExecutable();
        // Without -noreset the server forgets the resource when the client that set it disconnects.
        display = StartXvfb(screen, "-noreset");
        try { XResources.Set(display, $"Xft.dpi:\t{dpi}\n"); }
        catch { Dispose(); throw; }
    }

    /// <summary>Names another build of the game to test, such as an unpacked player's package.</summary>
    public const string ExecutableVariable = "HUECUBE_TEST_EXECUTABLE";

    static string FindExecutable()
    {
        var given = Environment.GetEnvironmentVariable(ExecutableVariable);
        if (!string.IsNullOrEmpty(given))
            return System.IO.File.Exists(given) ? Path.GetFullPath(given) : throw new FileNotFoundException($"{ExecutableVariable}: no executable {given}");
        var dir = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "DesktopOutput")?.Value;
        if (dir == null) throw new InvalidOperationException("the test build does not say where the executable is");
        var exe = Path.GetFullPath(Path.Combine(dir, "HueCube"));
        if (!System.IO.File.Exists(exe)) throw new FileNotFoundException($"the executable is not built: {exe}");
        return exe;
    }

    /// <summary>
    /// ":1.0" is cut to "1", so the socket checked is /tmp/.X11-unix/X1. "host:10.0" does not start
    /// with a colon and is returned unchecked. Null makes the constructor start an Xvfb.
    /// </summary>
    static string? UsableDisplay()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(d)) return null;
        // A local display ":N" is usable when its socket exists; trust anything else (remote, forwarded).
        if (d.StartsWith(':') && int.TryParse(d.AsSpan(1).ToString().Split('.')[0], out var n))
            return System.IO.File.Exists($"/tmp/.X11-unix/X{n}") ? d : null;
        return d;
    }

    string StartXvfb(string screen, string options)
    {
        for (int n = 90; n < 190; n++)
        {
            if (System.IO.File.Exists($"/tmp/.X{n}-lock") || System.IO.File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            // Taller than the 720 x 1280 window, and larger than it both ways, so full screen is a real change.
            var psi = new ProcessStartInfo("Xvfb", $":{n} -screen 0 {screen} -nolisten tcp {options}".TrimEnd())
            {
                RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
            };
            Process p;
            try { p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start"); }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("no display and Xvfb cannot be started (install xvfb): " + e.Message, e);
            }
            p.BeginErrorReadLine(); p.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < deadline && !p.HasExited)
            {
                if (System.IO.File.Exists($"/tmp/.X11-unix/X{n}")) { xvfb = p; return $":{n}"; }
                Thread.Sleep(50);
            }
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            // Another server may have taken the number in the meantime; try the next one.
        }
        throw new InvalidOperationException("no display and no Xvfb could be started on :90..:189");
    }

    /// <summary>Runs the executable in a fresh folder with its own data folder, optionally with a script.</summary>
    public RunResult Run(string? script, params string[] extraArgs) => Run(script, TimeSpan.FromSeconds(90), extraArgs);

    public RunResult Run(string? script, TimeSpan timeout, params string[] extraArgs)
    {
        // The folder is kept after the run, because callers open screenshots, dumps and the
        // database through workDir.
        var work = Directory.CreateTempSubdirectory("huecube-wt-").FullName;
        var psi = new ProcessStartInfo(executable)
        {
            WorkingDirectory = work, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = display;
        // Without a script no --data-dir is passed, so HOME points into the run folder and
        // XDG_DATA_HOME is removed to keep the user's own data out of the run.
        psi.Environment["HOME"] = work;
        psi.Environment.Remove("XDG_DATA_HOME");
        if (script != null)
        {
            System.IO.File.WriteAllText(Path.Combine(work, "test.script"), script);
            foreach (var a in new[] { "--data-dir", Path.Combine(work, "data"), "--window", "720x1280", "--script", "test.script" })
                psi.ArgumentList.Add(a);
        }
        // These follow the defaults, so a test's own --window comes after 720x1280 on the command
        // line.
        foreach (var a in extraArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the executable did not start");
        // Both reads start before the wait; a child that fills an unread pipe would otherwise
        // block and run into the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Killing the whole tree also closes pipe handles inherited by children, which lets
            // stderr.Result below complete.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"HueCube did not finish within {timeout.TotalSeconds} s\n{stderr.Result}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, stdout.Result, stderr.Result, work);
    }

    public void Dispose()
    {
        if (xvfb == null) return;
        try { if (!xvfb.HasExited) xvfb.Kill(); xvfb.WaitForExit(5000); }
        catch (InvalidOperationException) { }
        xvfb.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<GameProcess>
{
    public const string Name = "window";
}
