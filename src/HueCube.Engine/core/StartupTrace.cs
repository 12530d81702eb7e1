using System.Diagnostics;

namespace HueCube.Engine;

/// <summary>
/// Time stamps of start-up to standard error, when HUECUBE_TRACE_STARTUP is set: where the time before and just after
/// the first frame goes. Costs one check per mark otherwise.
/// </summary>
public static class StartupTrace
{
    public static readonly bool enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("HUECUBE_TRACE_STARTUP"));
    static readonly long origin = Stopwatch.GetTimestamp();
    static double offsetMs;

    /// <summary>How long the process ran before this class was first touched, so marks count from process start.</summary>
    public static void SetProcessAge(double ms) => offsetMs = ms - Stopwatch.GetElapsedTime(origin).TotalMilliseconds;

    public static void Mark(string what)
    {
        if (!enabled) return;
        Console.Error.WriteLine($"[startup] {offsetMs + Stopwatch.GetElapsedTime(origin).TotalMilliseconds,8:0.0} ms  {what} ({Environment.CurrentManagedThreadId})");
    }
}
