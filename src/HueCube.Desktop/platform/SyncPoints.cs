namespace HueCube.Desktop.Platform;

/// <summary>
/// Named moments just before data reaches the disk (a file's rename into place, a settings commit). With
/// HUECUBE_SYNC_POINTS set, each one is written to standard error as "sync-point: NAME" and, when the value is a
/// number of milliseconds, the writer waits that long there, so a crash-trial runner can kill the process at that point.
/// </summary>
public static class SyncPoints
{
    public const string Variable = "HUECUBE_SYNC_POINTS";
    static readonly string? setting = Environment.GetEnvironmentVariable(Variable);
    static readonly int pauseMs = int.TryParse(setting, out var ms) && ms > 0 ? Math.Min(ms, 10_000) : 0;

    public static bool enabled => !string.IsNullOrEmpty(setting);

    public static void Reach(string name)
    {
        if (!enabled) return;
        var err = Console.Error;
        lock (err)
        {
            err.WriteLine("sync-point: " + name);
            err.Flush();
        }
        if (pauseMs > 0) Thread.Sleep(pauseMs);
    }
}
