using System.Collections.Concurrent;

namespace HueCube.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The debug log: standard error with levels. A capture set through <see cref="Sink"/> sees the lines of the code
/// that set it and of the work it starts (routines, tasks), not those of other runtimes running beside it.
/// </summary>
public static class Log
{
    public static LogLevel minimum = LogLevel.Info;
    static readonly AsyncLocal<Action<LogLevel, string>?> sink = new();
    public static Action<LogLevel, string>? Sink { get => sink.Value; set => sink.Value = value; }
    static readonly ConcurrentDictionary<string, byte> onceKeys = new();

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs a warning the first time a given key is seen, and stays quiet after that.</summary>
    public static void WarningOnce(string key, string message)
    {
        if (onceKeys.TryAdd(key, 0)) Write(LogLevel.Warning, message);
    }

    public static void Write(LogLevel level, string message)
    {
        sink.Value?.Invoke(level, message);
        if (level < minimum) return;
        Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
    }
}
