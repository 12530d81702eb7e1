using System.Collections.Concurrent;

namespace HueCube.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The debug log: standard error with levels. Tests can capture lines through <see cref="Sink"/>.</summary>
public static class Log
{
    public static LogLevel minimum = LogLevel.Info;
    public static Action<LogLevel, string>? Sink;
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
        Sink?.Invoke(level, message);
        if (level < minimum) return;
        Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {message}");
    }
}
