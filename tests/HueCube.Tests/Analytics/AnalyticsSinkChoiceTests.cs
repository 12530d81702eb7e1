using HueCube.Desktop.Platform;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Analytics;

public sealed class AnalyticsSinkChoiceTests
{
    [Theory]
    [InlineData(null, null, typeof(JsonLinesAnalytics))]
    [InlineData("http://127.0.0.1:9/collect", null, typeof(HttpAnalytics))]
    [InlineData(null, "https://127.0.0.1:9/collect", typeof(HttpAnalytics))]
    [InlineData("http://127.0.0.1:9/collect", "not an address", typeof(HttpAnalytics))] // the environment wins
    [InlineData("", "http://127.0.0.1:9/collect", typeof(HttpAnalytics))]
    [InlineData("ftp://127.0.0.1/collect", null, typeof(JsonLinesAnalytics))]
    [InlineData(null, "mailto:someone@example.org", typeof(JsonLinesAnalytics))]
    public void The_http_sink_is_used_only_for_a_configured_web_endpoint(string? environment, string? setting, Type expected)
    {
        var data = Path.Combine(Path.GetTempPath(), "huecube-sink-" + Guid.NewGuid().ToString("N"));
        var before = Environment.GetEnvironmentVariable(HttpAnalytics.EndpointVariable);
        try
        {
            Directory.CreateDirectory(data);
            if (setting != null)
                using (var store = new SqliteSettingsStore(Path.Combine(data, "settings.db")))
                    store.SetString(HttpAnalytics.EndpointSetting, setting);
            Environment.SetEnvironmentVariable(HttpAnalytics.EndpointVariable, environment);
            var platform = DesktopPlatform.Create(data, ContentPaths.Content);
            try { Assert.IsType(expected, platform.analytics); }
            finally
            {
                (platform.analytics as IDisposable)?.Dispose();
                (platform.settings as IDisposable)?.Dispose();
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(HttpAnalytics.EndpointVariable, before);
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
