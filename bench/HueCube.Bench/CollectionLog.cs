using System.Diagnostics.Tracing;

namespace HueCube.Bench;

/// <summary>
/// Set HUECUBE_BENCH_GC to print every garbage collection as it ends: its generation, why it ran, whether it ran in
/// the background, and how long it took from start to end (for a background one, not all of that is a pause).
/// </summary>
sealed class CollectionLog : EventListener
{
    public static CollectionLog? StartIfAsked() =>
        Environment.GetEnvironmentVariable("HUECUBE_BENCH_GC") is { Length: > 0 } ? new CollectionLog() : null;

    static readonly string[] reasons = { "small allocation", "induced", "low memory", "empty", "large allocation", "out of space", "out of large space", "induced, not forced", "internal", "induced for low memory" };
    static readonly string[] kinds = { "blocking", "background", "foreground" };
    long startTicks;
    int generation;
    string reason = "", kind = "";

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime's events, the garbage collector's keyword.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == "GCStart_V2" && e.Payload is { Count: >= 4 } p)
        {
            startTicks = e.TimeStamp.Ticks;
            generation = Convert.ToInt32(p[1]);
            reason = Name(reasons, Convert.ToInt32(p[2]));
            kind = Name(kinds, Convert.ToInt32(p[3]));
        }
        else if (e.EventName == "GCEnd_V1")
            Console.WriteLine($"      collection of generation {generation} ({reason}, {kind}): {(e.TimeStamp.Ticks - startTicks) / 10000.0:0.0} ms");
    }

    static string Name(string[] names, int i) => i >= 0 && i < names.Length ? names[i] : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
