using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game.Platform;
using Xunit;

namespace HueCube.Tests.Analytics;

/// <summary>An HTTP endpoint on 127.0.0.1 that records every body it is sent and answers with a chosen status.</summary>
sealed class Collector : IDisposable
{
    readonly HttpListener listener = new();
    readonly Task serving;
    readonly object gate = new();
    readonly List<(string body, string url, string? auth)> requests = new();
    readonly Func<int, int> status;
    public readonly int port;

    public Collector(int port, Func<int, int>? status = null)
    {
        this.port = port;
        this.status = status ?? (_ => 200);
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        serving = Task.Run(Serve);
    }

    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public string url => $"http://127.0.0.1:{port}/collect";

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            using var reader = new StreamReader(ctx.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            int n;
            lock (gate)
            {
                requests.Add((body, ctx.Request.RawUrl ?? "", ctx.Request.Headers["Authorization"]));
                n = requests.Count;
                Monitor.PulseAll(gate);
            }
            ctx.Response.StatusCode = status(n);
            ctx.Response.Close();
        }
    }

    public List<(string body, string url, string? auth)> Requests { get { lock (gate) return requests.ToList(); } }

    /// <summary>All events received so far, in the order the batches arrived.</summary>
    public List<JsonElement> Events() => Requests.SelectMany(r => Batch(r.body)).ToList();

    public static IEnumerable<JsonElement> Batch(string body)
    {
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>Waits until the condition on the requests holds; false if it did not within the bound.</summary>
    public bool WaitFor(Func<List<(string body, string url, string? auth)>, bool> condition, int boundMs = 10_000)
    {
        var until = Environment.TickCount64 + boundMs;
        lock (gate)
        {
            while (!condition(requests))
            {
                var left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, 200));
            }
            return true;
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        serving.Wait(2000);
    }
}

[Collection(LocalServers.Name)]
public sealed class HttpAnalyticsTests
{
    static readonly DateTime fixedTime = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    static HttpAnalyticsOptions Fast(int capacity = 1024, TimeSpan? linger = null) => new()
    {
        capacity = capacity,
        linger = linger ?? TimeSpan.FromMilliseconds(20),
        firstRetryDelay = TimeSpan.FromMilliseconds(20),
        maxRetryDelay = TimeSpan.FromMilliseconds(80),
        now = () => fixedTime,
    };

    static List<string> Ids(IEnumerable<JsonElement> events) => events.Select(e => e.GetProperty("id").GetString() ?? "(none)").ToList();

    /// <summary>Waits, within a bound, for a condition the worker makes true.</summary>
    static bool Eventually(Func<bool> condition, int boundMs = 10_000)
    {
        var until = Environment.TickCount64 + boundMs;
        while (!condition())
        {
            if (Environment.TickCount64 > until) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public void Events_arrive_in_order_in_batches_of_at_most_fifty_with_the_product_once_per_batch()
    {
        using var server = new Collector(Collector.FreePort());
        using var client = new HttpAnalytics(server.url, Fast());
        var sent = Enumerable.Range(0, 120).Select(i => "HueCube:1.3:Nature:UnLockedStart:" + i).ToList();
        foreach (var id in sent) client.DesignEvent(id);

        Assert.True(server.WaitFor(r => r.Sum(x => Collector.Batch(x.body).Count()) >= sent.Count), "events not delivered");
        var requests = server.Requests;
        Assert.True(requests.Count >= 3);
        foreach (var (body, url, _) in requests)
        {
            Assert.Equal("/collect", url);
            using var doc = JsonDocument.Parse(body);
            Assert.Equal(AppInfo.productName, doc.RootElement.GetProperty("product").GetString());
            Assert.Equal(AppInfo.version, doc.RootElement.GetProperty("version").GetString());
            Assert.InRange(doc.RootElement.GetProperty("events").GetArrayLength(), 1, 50);
        }
        Assert.Equal(sent, Ids(server.Events()));
        // The server records a body before it answers; the client counts it once the answer is back.
        Assert.True(Eventually(() => client.deliveredCount == sent.Count), $"delivered {client.deliveredCount}");
        Assert.Equal(0, client.keptCount);
    }

    [Fact]
    public void An_unreachable_endpoint_keeps_the_newest_events_and_delivers_them_when_it_comes_up()
    {
        int port = Collector.FreePort();
        using var client = new HttpAnalytics($"http://127.0.0.1:{port}/collect", Fast());
        for (int i = 0; i < 10_000; i++) client.DesignEvent("e" + i);

        Assert.Equal(client.capacity, client.keptCount);
        Assert.Equal(10_000 - client.capacity, client.droppedCount);
        Assert.True(Eventually(() => client.failedPostCount >= 2), "the worker did not retry");
        Assert.Equal(0, client.deliveredCount);

        using var server = new Collector(port);
        Assert.True(Eventually(() => client.deliveredCount == client.capacity), $"delivered {client.deliveredCount}");
        var expected = Enumerable.Range(10_000 - client.capacity, client.capacity).Select(i => "e" + i).ToList();
        Assert.Equal(expected, Ids(server.Events()));
        Assert.Equal(0, client.keptCount);
    }

    [Theory]
    [InlineData(503, true)]
    [InlineData(429, true)]
    [InlineData(400, false)]
    [InlineData(404, false)]
    public void A_failed_answer_is_retried_and_a_refusal_is_dropped_without_holding_up_later_events(int firstAnswer, bool retried)
    {
        using var server = new Collector(Collector.FreePort(), n => n == 1 ? firstAnswer : 200);
        using var client = new HttpAnalytics(server.url, Fast(linger: TimeSpan.FromMilliseconds(50)));
        client.DesignEvent("a");
        client.DesignEvent("b");
        Assert.True(server.WaitFor(r => r.Count >= (retried ? 2 : 1)));
        Assert.True(Eventually(() => client.keptCount == 0));
        client.DesignEvent("c");
        Assert.True(Eventually(() => client.deliveredCount == (retried ? 3 : 1)), $"delivered {client.deliveredCount}");

        var delivered = server.Requests.Skip(1).SelectMany(r => Collector.Batch(r.body));
        Assert.Equal(retried ? new[] { "a", "b", "c" } : new[] { "c" }, Ids(delivered));
        Assert.Equal(retried ? 0 : 2, client.droppedCount);
        Assert.Equal(retried ? 1 : 0, client.failedPostCount);
    }

    [Fact]
    public void Dispose_sends_what_is_queued_without_waiting_for_the_linger()
    {
        using var server = new Collector(Collector.FreePort());
        var client = new HttpAnalytics(server.url, Fast(linger: TimeSpan.FromMinutes(5)));
        client.Initialize();
        client.DesignEvent("x");
        client.Dispose();
        Assert.Equal(new[] { "(none)", "x" }, Ids(server.Events()));
        client.DesignEvent("after"); // ignored, and does not throw
        Assert.Equal(2, client.deliveredCount);
    }

    [Fact]
    public void Dispose_with_the_endpoint_down_gives_up_and_says_how_many_were_lost()
    {
        var lines = new List<string>();
        Log.Sink = (_, line) => { lock (lines) lines.Add(line); };
        try
        {
            var client = new HttpAnalytics($"http://127.0.0.1:{Collector.FreePort()}/", Fast(linger: TimeSpan.FromMinutes(5)));
            for (int i = 0; i < 7; i++) client.DesignEvent("e" + i);
            client.Dispose();
            Assert.Equal(0, client.deliveredCount);
            lock (lines) Assert.Contains(lines, l => l.Contains("7 events not delivered"));
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void Events_have_the_same_fields_and_values_as_the_local_file()
    {
        var file = Path.Combine(Path.GetTempPath(), "huecube-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
        try
        {
            using var server = new Collector(Collector.FreePort());
            var local = new JsonLinesAnalytics(file, () => fixedTime);
            var http = new HttpAnalytics(server.url, Fast());
            foreach (IAnalytics a in new IAnalytics[] { local, http })
            {
                a.Initialize();
                a.DesignEvent("HueCube:1.3:Social:Like us");
                a.DesignEvent("HueCube:1.3:Social:SaveToGallery", 0f);
                a.DesignEvent("v", 2.5f);
                a.ProgressionEvent(ProgressionStatus.Start, "VoxelAnimals", 4);
            }
            local.Dispose();
            http.Dispose();

            var expected = File.ReadAllLines(file).Select(l => Normal(JsonDocument.Parse(l).RootElement)).ToList();
            var actual = server.Events().Select(Normal).ToList();
            Assert.Equal(5, expected.Count);
            Assert.Equal(expected, actual);
        }
        finally { File.Delete(file); }
    }

    /// <summary>An event as sorted name=value pairs, numbers compared by value.</summary>
    static string Normal(JsonElement e) => string.Join(", ", e.EnumerateObject().OrderBy(p => p.Name, StringComparer.Ordinal).Select(p =>
        p.Name + "=" + (p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetDouble().ToString(System.Globalization.CultureInfo.InvariantCulture) : p.Value.GetRawText())));

    [Theory]
    [InlineData("http://127.0.0.1:9/collect", true)]
    [InlineData("https://analytics.example.org/v1/events?key=k", true)]
    [InlineData("ftp://example.org/collect", false)]
    [InlineData("file:///tmp/events", false)]
    [InlineData("/collect", false)]
    [InlineData("not an address", false)]
    [InlineData("", false)]
    public void Only_http_and_https_endpoints_are_accepted(string endpoint, bool accepted)
    {
        Assert.Equal(accepted, HttpAnalytics.TryParseEndpoint(endpoint, out _));
        if (!accepted) Assert.Throws<ArgumentException>(() => new HttpAnalytics(endpoint));
    }

    [Fact]
    public void The_logged_endpoint_hides_the_key_and_credentials_which_are_still_sent()
    {
        var lines = new List<string>();
        Log.Sink = (_, line) => { lock (lines) lines.Add(line); };
        try
        {
            using var server = new Collector(Collector.FreePort());
            using (var client = new HttpAnalytics($"http://user:s3cret@127.0.0.1:{server.port}/collect?key=k3y", Fast()))
                client.DesignEvent("x");
            var (_, url, auth) = Assert.Single(server.Requests);
            Assert.Equal("/collect?key=k3y", url);
            Assert.Equal("Basic " + Convert.ToBase64String("user:s3cret"u8.ToArray()), auth);
            lock (lines)
            {
                Assert.Contains(lines, l => l.Contains($"http://127.0.0.1:{server.port}/collect"));
                Assert.DoesNotContain(lines, l => l.Contains("s3cret") || l.Contains("k3y"));
            }
        }
        finally { Log.Sink = null; }
    }
}

/// <summary>
/// Tests that listen on a local port run one at a time and apart from the rest: a port picked as free can be taken by
/// another test's connection before the listener binds it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocalServers
{
    public const string Name = "local HTTP servers";
}
