using System.Text.Json;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>
/// Analytics kept locally: one JSON object per line in analytics.jsonl in the data folder, made and appended off the
/// main thread (the serializer's first use costs tens of milliseconds, too much for a frame).
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    readonly string path;
    /// <summary>
    /// With 4096 entries waiting, a new one pushes out the oldest, so TryWrite never blocks the
    /// caller.
    /// </summary>
    readonly System.Threading.Channels.Channel<Entry> queue = System.Threading.Channels.Channel.CreateBounded<Entry>(
        new System.Threading.Channels.BoundedChannelOptions(4096) { FullMode = System.Threading.Channels.BoundedChannelFullMode.DropOldest });
    readonly Task writer;
    readonly Func<DateTime> now;

    readonly string? dataRoot;
    bool warned;

    /// <param name="dataRoot">the data folder, resolved: an analytics file that is a link out of it is not written</param>
    public JsonLinesAnalytics(string path, Func<DateTime>? now = null, string? dataRoot = null)
    {
        this.path = path;
        this.dataRoot = dataRoot;
        this.now = now ?? (() => DateTime.UtcNow);
        writer = Task.Run(WriteLoop);
    }

    public void Initialize() => Enqueue("init", null, null, null, null);
    public void DesignEvent(string id) => Enqueue("design", id, null, null, null);
    public void DesignEvent(string id, float value) => Enqueue("design", id, value, null, null);
    public void ProgressionEvent(ProgressionStatus status, string progression, int score) =>
        Enqueue("progression", progression, null, status.ToString().ToLowerInvariant(), score);

    internal readonly record struct Entry(DateTime time, string kind, string? id, float? value, string? status, int? score);

    /// <summary>
    /// The clock is read on the calling thread, so the time is the event's and not the write's.
    /// </summary>
    void Enqueue(string kind, string? id, float? value, string? status, int? score) =>
        queue.Writer.TryWrite(new Entry(now(), kind, id, value, status, score));

    // Written field by field rather than through the reflection serializer, which a trimmed package does not carry.
    internal static string Line(Entry e)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", e.time.ToString("O"));
            w.WriteString("kind", e.kind);
            w.WriteString("id", e.id);
            if (e.value is float v) w.WriteNumber("value", v); else w.WriteNull("value");
            w.WriteString("status", e.status);
            if (e.score is int s) w.WriteNumber("score", s); else w.WriteNull("score");
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    async Task WriteLoop()
    {
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            try
            {
                if (dataRoot != null) DataFolderGuard.Writable(dataRoot, path);
                using var w = new StreamWriter(RegularFile.OpenAppend(path));
                while (reader.TryRead(out var entry)) await w.WriteLineAsync(Line(entry)).ConfigureAwait(false);
            }
            // Analytics never costs the game anything: what cannot be kept is dropped, said once in the log.
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                while (reader.TryRead(out _)) { }
                if (!warned) HueCube.Engine.Log.Warning($"analytics: could not append to {path}: {e.Message}; events are dropped");
                warned = true;
            }
        }
    }

    /// <summary>Writes what is queued and stops.</summary>
    public void Dispose()
    {
        queue.Writer.TryComplete();
        try { writer.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException e) { HueCube.Engine.Log.Warning($"analytics: the writer stopped: {e.InnerException?.Message}"); }
    }
}
