using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>Tuning of <see cref="HttpAnalytics"/>; the defaults suit the game, tests shorten the waits.</summary>
public sealed record HttpAnalyticsOptions
{
    /// <summary>Events kept while the endpoint cannot be reached; beyond it the oldest are dropped.</summary>
    public int capacity { get; init; } = 1024;
    public int batchSize { get; init; } = 50;
    /// <summary>How long a part batch waits for more events before it is sent.</summary>
    public TimeSpan linger { get; init; } = TimeSpan.FromMilliseconds(250);
    public TimeSpan requestTimeout { get; init; } = TimeSpan.FromSeconds(5);
    public TimeSpan firstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(500);
    public TimeSpan maxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Longest Dispose waits for the queue to drain.</summary>
    public TimeSpan flushTimeout { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>Seed of the retry jitter, so runs can be repeated.</summary>
    public int jitterSeed { get; init; } = 1;
    public Func<DateTime> now { get; init; } = () => DateTime.UtcNow;
    /// <summary>Replaces the network stack (for tests); the client owns and disposes it.</summary>
    public HttpMessageHandler? handler { get; init; }
}

/// <summary>
/// Analytics sent to an HTTP endpoint: each POST carries {"product", "version", "events": [...]} with events shaped
/// like the local JSON-lines file. The game thread only copies the event into a bounded ring; a background worker
/// batches, posts and retries with exponential back-off. Events wait in the ring until a POST of them succeeded, so
/// an outage keeps the newest <see cref="HttpAnalyticsOptions.capacity"/> events and counts the rest as dropped.
/// </summary>
public sealed class HttpAnalytics : IAnalytics, IDisposable
{
    public const string EndpointVariable = "HUECUBE_ANALYTICS_URL";
    // The endpoint is a desktop build setting, read once at start-up.
    public const string EndpointSetting = HueCube.Game.State.StoreLayout.AnalyticsUrl;

    enum Kind : byte { Init, Design, Progression }

    readonly record struct Event(DateTime time, Kind kind, string? id, float value, bool hasValue, ProgressionStatus status, int score);

    readonly HttpAnalyticsOptions options;
    readonly Uri endpoint;
    readonly HttpClient http;
    readonly AuthenticationHeaderValue? auth;
    readonly string safeEndpoint;

    // Ring of events by sequence number: slots [head, tail) are kept; guarded by gate, which is never held across I/O.
    readonly object gate = new();
    readonly Event[] ring;
    long head, tail;
    bool signalled;
    readonly SemaphoreSlim wake = new(0);

    long dropped, delivered;
    int failedPosts;
    volatile bool flushing;
    int disposed;
    readonly CancellationTokenSource flushStarted = new();
    readonly CancellationTokenSource hardStop = new();
    readonly Random jitter;
    readonly Task worker;

    public HttpAnalytics(string endpoint, HttpAnalyticsOptions? options = null)
    {
        if (!TryParseEndpoint(endpoint, out var uri)) throw new ArgumentException("analytics endpoint must be an absolute http or https address", nameof(endpoint));
        this.options = options ??= new HttpAnalyticsOptions();
        if (options.capacity < 1 || options.batchSize < 1) throw new ArgumentOutOfRangeException(nameof(options), "capacity and batch size must be positive");
        safeEndpoint = Redact(uri);
        if (uri.UserInfo.Length > 0)
        {
            // Credentials in the address become a Basic header and never travel in (or get logged with) the address.
            auth = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(Uri.UnescapeDataString(uri.UserInfo))));
            uri = new UriBuilder(uri) { UserName = "", Password = "" }.Uri;
        }
        this.endpoint = uri;
        // Redirects are not followed: a batch goes to the configured endpoint or nowhere (a "file:" or other host
        // address in a Location header must not receive events); a 3xx counts as a refusal.
        http = options.handler != null
            ? new HttpClient(options.handler, disposeHandler: true)
            : new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, PooledConnectionLifetime = TimeSpan.FromMinutes(5) }, disposeHandler: true);
        http.Timeout = options.requestTimeout;
        ring = new Event[options.capacity];
        jitter = new Random(options.jitterSeed);
        Log.Info($"analytics: sending to {safeEndpoint}");
        worker = Task.Run(RunAsync);
    }

    /// <summary>Only absolute http and https addresses are accepted.</summary>
    public static bool TryParseEndpoint(string? text, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        uri = parsed;
        return true;
    }

    /// <summary>The address fit for a log: scheme, host, port and path; no credentials, query or fragment.</summary>
    public static string Redact(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    public int capacity => ring.Length;
    /// <summary>Events dropped because the ring was full, or refused by the endpoint.</summary>
    public long droppedCount => Interlocked.Read(ref dropped);
    public long deliveredCount => Interlocked.Read(ref delivered);
    /// <summary>POSTs that failed and will be tried again.</summary>
    public int failedPostCount => Volatile.Read(ref failedPosts);
    /// <summary>Events kept and not yet delivered, including a batch being sent.</summary>
    public int keptCount { get { lock (gate) return (int)(tail - head); } }

    public void Initialize() => Enqueue(new Event(options.now(), Kind.Init, null, 0, false, default, 0));
    public void DesignEvent(string id) => Enqueue(new Event(options.now(), Kind.Design, id, 0, false, default, 0));
    public void DesignEvent(string id, float value) => Enqueue(new Event(options.now(), Kind.Design, id, value, true, default, 0));
    public void ProgressionEvent(ProgressionStatus status, string progression, int score) =>
        Enqueue(new Event(options.now(), Kind.Progression, progression, 0, false, status, score));

    void Enqueue(in Event e)
    {
        if (Volatile.Read(ref disposed) != 0) { Log.Debug($"analytics: event after shutdown ignored: {e.id}"); return; }
        bool release = false;
        lock (gate)
        {
            if (tail - head == ring.Length)
            {
                head++; // the oldest goes; the newest say more about the session that is running
                dropped++;
            }
            ring[tail % ring.Length] = e;
            tail++;
            if (!signalled) { signalled = true; release = true; }
        }
        if (release) wake.Release();
    }

    /// <summary>Copies up to a batch from the front of the ring; the events stay there until committed.</summary>
    int Peek(Event[] batch, out long first)
    {
        lock (gate)
        {
            first = head;
            int n = (int)Math.Min(tail - head, batch.Length);
            for (int i = 0; i < n; i++) batch[i] = ring[(head + i) % ring.Length];
            return n;
        }
    }

    /// <summary>Removes a sent batch, minus whatever the game thread already dropped to make room.</summary>
    void Commit(long first, int n)
    {
        lock (gate)
        {
            long end = first + n;
            if (end > head) head = end;
        }
    }

    int Count(bool resetSignal)
    {
        lock (gate)
        {
            int n = (int)(tail - head);
            if (n == 0 && resetSignal) signalled = false;
            return n;
        }
    }

    enum Outcome { Delivered, Refused, Failed }

    async Task RunAsync()
    {
        for (int restarts = 0; ; restarts++)
        {
            try
            {
                await SendLoopAsync().ConfigureAwait(false);
                break;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The sender never stops for the session; what it holds waits in the ring for the next attempt.
                if (restarts < 5) Log.Error($"analytics: sender failed ({e.GetType().Name}: {e.Message}); carrying on");
                if (flushing || hardStop.IsCancellationRequested) break;
                await Quietly(Task.Delay(options.firstRetryDelay, flushStarted.Token)).ConfigureAwait(false);
            }
        }
        int left = Count(false);
        if (flushing && left > 0) Log.Warning($"analytics: {left} events not delivered at exit");
    }

    async Task SendLoopAsync()
    {
        var batch = new Event[options.batchSize];
        var body = new ArrayBufferWriter<byte>(16 * 1024);
        var retryDelay = options.firstRetryDelay;
        bool failing = false;
        int failedInRow = 0;
        while (!hardStop.IsCancellationRequested)
        {
            if (Count(resetSignal: true) == 0)
            {
                if (flushing) break;
                await Quietly(wake.WaitAsync(flushStarted.Token)).ConfigureAwait(false);
                continue;
            }
            if (!flushing && !failing && Count(false) < batch.Length && options.linger > TimeSpan.Zero)
                await Quietly(Task.Delay(options.linger, flushStarted.Token)).ConfigureAwait(false);

            int n = Peek(batch, out long first);
            if (n == 0) continue;
            Write(body, batch, n);
            var (outcome, why) = await PostAsync(body.WrittenMemory).ConfigureAwait(false);
            Array.Clear(batch, 0, n); // let the id strings go

            if (outcome != Outcome.Failed)
            {
                Commit(first, n);
                if (outcome == Outcome.Delivered) Interlocked.Add(ref delivered, n);
                else
                {
                    Interlocked.Add(ref dropped, n);
                    Log.Error($"analytics: {safeEndpoint} {why}; {n} events dropped");
                }
                if (failing) Log.Info($"analytics: {safeEndpoint} reachable again after {failedInRow} failed attempts");
                failing = false;
                failedInRow = 0;
                retryDelay = options.firstRetryDelay;
                continue;
            }

            Interlocked.Increment(ref failedPosts);
            failedInRow++;
            // One warning per outage; the retries themselves only go to the debug level.
            if (!failing) Log.Warning($"analytics: cannot deliver to {safeEndpoint}: {why}; retrying with back-off");
            else Log.Debug($"analytics: retry {failedInRow} to {safeEndpoint} failed: {why}");
            failing = true;
            if (flushing) break;
            await Quietly(Task.Delay(WithJitter(retryDelay), flushStarted.Token)).ConfigureAwait(false);
            retryDelay = TimeSpan.FromTicks(Math.Min(retryDelay.Ticks * 2, options.maxRetryDelay.Ticks));
        }
    }

    /// <summary>Between half and the whole delay, so many clients coming back do not retry in step.</summary>
    TimeSpan WithJitter(TimeSpan delay) => TimeSpan.FromTicks((long)(delay.Ticks * (0.5 + 0.5 * jitter.NextDouble())));

    static async Task Quietly(Task wait)
    {
        try { await wait.ConfigureAwait(false); }
        catch (OperationCanceledException) { }
    }

    async Task<(Outcome outcome, string why)> PostAsync(ReadOnlyMemory<byte> json)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new ReadOnlyMemoryContent(json) };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            if (auth != null) request.Headers.Authorization = auth;
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, hardStop.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is >= 200 and < 300) return (Outcome.Delivered, "");
            if (code is >= 500 or (int)HttpStatusCode.RequestTimeout or (int)HttpStatusCode.TooManyRequests)
                return (Outcome.Failed, "answered " + code);
            // Any other refusal would refuse the same batch forever and hold up everything behind it.
            return (Outcome.Refused, "refused a batch with " + code);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return (Outcome.Failed, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the handler or the answer throws, the sender carries on: the batch is tried again later.
            return (Outcome.Failed, e.GetType().Name + ": " + e.Message);
        }
    }

    static void Write(ArrayBufferWriter<byte> into, Event[] batch, int n)
    {
        into.Clear();
        using var w = new Utf8JsonWriter(into);
        w.WriteStartObject();
        w.WriteString("product", AppInfo.productName);
        w.WriteString("version", AppInfo.version);
        w.WriteStartArray("events");
        for (int i = 0; i < n; i++)
        {
            ref readonly var e = ref batch[i];
            w.WriteStartObject();
            w.WriteString("time", e.time.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("kind", e.kind switch { Kind.Init => "init", Kind.Design => "design", _ => "progression" });
            if (e.id != null) w.WriteString("id", e.id); else w.WriteNull("id");
            if (e.hasValue) w.WriteNumber("value", e.value); else w.WriteNull("value");
            if (e.kind == Kind.Progression)
            {
                w.WriteString("status", e.status switch { ProgressionStatus.Start => "start", ProgressionStatus.Complete => "complete", _ => "fail" });
                w.WriteNumber("score", e.score);
            }
            else
            {
                w.WriteNull("status");
                w.WriteNull("score");
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>Sends what is queued, for at most the flush timeout, then stops the worker.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        flushing = true;
        flushStarted.Cancel();
        wake.Release();
        if (!worker.Wait(options.flushTimeout))
        {
            hardStop.Cancel();
            if (!worker.Wait(TimeSpan.FromMilliseconds(500)))
            {
                // Leave its objects to the collector rather than pull them from under a worker still running.
                Log.Warning("analytics: sender did not stop in time");
                return;
            }
        }
        http.Dispose();
        flushStarted.Dispose();
        hardStop.Dispose();
    }
}
