using System.Text.Json;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>Analytics kept locally: one JSON object per line in analytics.jsonl in the data folder, appended off the main thread.</summary>
public sealed class JsonLinesAnalytics : IAnalytics, IDisposable
{
    readonly string path;
    readonly System.Threading.Channels.Channel<string> queue = System.Threading.Channels.Channel.CreateBounded<string>(
        new System.Threading.Channels.BoundedChannelOptions(4096) { FullMode = System.Threading.Channels.BoundedChannelFullMode.DropOldest });
    readonly Task writer;
    readonly Func<DateTime> now;

    public JsonLinesAnalytics(string path, Func<DateTime>? now = null)
    {
        this.path = path;
        this.now = now ?? (() => DateTime.UtcNow);
        writer = Task.Run(WriteLoop);
    }

    public void Initialize() => Enqueue("init", null, null, null, null);
    public void DesignEvent(string id) => Enqueue("design", id, null, null, null);
    public void DesignEvent(string id, float value) => Enqueue("design", id, value, null, null);
    public void ProgressionEvent(ProgressionStatus status, string progression, int score) =>
        Enqueue("progression", progression, null, status.ToString().ToLowerInvariant(), score);

    void Enqueue(string kind, string? id, float? value, string? status, int? score)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, object?>
        {
            ["time"] = now().ToString("O"), ["kind"] = kind, ["id"] = id, ["value"] = value, ["status"] = status, ["score"] = score,
        });
        queue.Writer.TryWrite(line);
    }

    async Task WriteLoop()
    {
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            try
            {
                using var w = new StreamWriter(path, append: true);
                while (reader.TryRead(out var line)) await w.WriteLineAsync(line).ConfigureAwait(false);
            }
            catch (IOException e) { HueCube.Engine.Log.Warning($"analytics: could not append to {path}: {e.Message}"); }
        }
    }

    /// <summary>Writes what is queued and stops.</summary>
    public void Dispose()
    {
        queue.Writer.TryComplete();
        writer.Wait(TimeSpan.FromSeconds(2));
    }
}
