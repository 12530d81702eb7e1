using System.Net;
using HueCube.Desktop.Platform;
using Xunit;

namespace HueCube.Tests.Analytics;

/// <summary>Endpoints that misbehave: the sender must keep going for the whole session.</summary>
[Collection(LocalServers.Name)]
public class HostileEndpointTests
{
    static HttpAnalyticsOptions Quick(HttpMessageHandler? handler = null) => new()
    {
        linger = TimeSpan.FromMilliseconds(10), firstRetryDelay = TimeSpan.FromMilliseconds(20),
        maxRetryDelay = TimeSpan.FromMilliseconds(50), requestTimeout = TimeSpan.FromSeconds(5), handler = handler,
    };

    static void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException(what);
            Thread.Sleep(10);
        }
    }

    [Theory]
    [InlineData(302, "file:///etc/passwd")]
    [InlineData(307, "file:///tmp/huecube-analytics")]
    [InlineData(301, "http://127.0.0.2:9/elsewhere")]
    public void A_redirect_is_not_followed_and_sending_goes_on(int code, string location)
    {
        using var listener = new HttpListener();
        int port = Collector.FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        int served = 0, delivered = 0;
        var serving = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                await ctx.Request.InputStream.CopyToAsync(Stream.Null);
                if (Interlocked.Increment(ref served) == 1)
                {
                    ctx.Response.StatusCode = code;
                    ctx.Response.RedirectLocation = location;
                }
                else { ctx.Response.StatusCode = 200; Interlocked.Increment(ref delivered); }
                ctx.Response.Close();
            }
        });
        using (var a = new HttpAnalytics($"http://127.0.0.1:{port}/collect", Quick()))
        {
            a.DesignEvent("first");
            Until(() => a.droppedCount == 1, "the redirected batch was counted as dropped");
            a.DesignEvent("second");
            Until(() => a.deliveredCount == 1, "a later batch was delivered");
            Assert.Equal(1, a.droppedCount);
        }
        Assert.Equal(1, Volatile.Read(ref delivered));
        listener.Stop();
        Assert.False(File.Exists("/tmp/huecube-analytics"));
    }

    /// <summary>Throws whatever it is told to on the first sends, then answers 200.</summary>
    sealed class ThrowingHandler : HttpMessageHandler
    {
        public int calls;
        readonly Exception[] first;
        public ThrowingHandler(params Exception[] first) => this.first = first;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token)
        {
            int n = Interlocked.Increment(ref calls);
            if (n <= first.Length) throw first[n - 1];
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));
        }
    }

    [Fact]
    public void Any_exception_from_the_network_stack_is_a_failed_attempt_not_the_end_of_the_sender()
    {
        var handler = new ThrowingHandler(new InvalidOperationException("bad state"), new NotSupportedException("scheme"),
            new UriFormatException("bad uri"), new ArgumentException("odd"));
        using var a = new HttpAnalytics("http://127.0.0.1:9/collect", Quick(handler));
        a.DesignEvent("kept");
        Until(() => a.deliveredCount == 1, "the event was delivered after the failures");
        Assert.Equal(0, a.droppedCount);
        Assert.Equal(4, a.failedPostCount);
    }
}
