using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>Builds the desktop's platform services for a data folder and a content folder.</summary>
public static class DesktopPlatform
{
    /// <summary>Set when the game asks to quit; the main loop ends after the frame, then the stores are closed.</summary>

    /// <summary>The data folder: $XDG_DATA_HOME/HueCube, else ~/.local/share/HueCube.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, AppInfo.productName);
    }

    /// <param name="dataFolder">the persistent data folder; created if missing</param>
    /// <param name="contentRoot">the shipped content folder holding Resources/ and StreamingAssets/</param>
    public static HueCube.Game.Platform.Platform Create(string dataFolder, string contentRoot, QuitRequest? quit = null)
    {
        var data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        Directory.CreateDirectory(data);
        AtomicFile.RemoveLeftovers(data);
        var streaming = Path.Combine(Path.GetFullPath(contentRoot), "StreamingAssets");
        var settings = new SqliteSettingsStore(Path.Combine(data, "settings.db"));
        return new HueCube.Game.Platform.Platform
        {
            settings = settings,
            files = new DesktopFileSystem(data, streaming),
            persistentDataPath = data,
            streamingAssetsPath = streaming,
            share = new DesktopShareSheet(),
            gallery = new DesktopGallery(),
            urls = new DesktopUrlHandler(
                settings.GetString(HueCube.Game.State.StoreLayout.StoreHost, HueCube.Game.State.StoreLayout.StoreHostDefault),
                settings.GetString(HueCube.Game.State.StoreLayout.AmazonStoreHost, HueCube.Game.State.StoreLayout.AmazonStoreHostDefault)),
            analytics = CreateAnalytics(settings, data),
            quit = (quit ?? new QuitRequest()).Request,
        };
    }

    /// <summary>The HTTP sink when an endpoint is configured (environment first, then the setting), else the local file.</summary>
    static IAnalytics CreateAnalytics(SqliteSettingsStore settings, string data)
    {
        var configured = Environment.GetEnvironmentVariable(HttpAnalytics.EndpointVariable);
        if (string.IsNullOrWhiteSpace(configured)) configured = settings.GetString(HttpAnalytics.EndpointSetting, "");
        if (!string.IsNullOrWhiteSpace(configured))
        {
            if (HttpAnalytics.TryParseEndpoint(configured, out _)) return new HttpAnalytics(configured);
            // The address may carry a key, so it is not repeated here.
            Log.Error("analytics: the configured endpoint is not an http or https address; keeping events in analytics.jsonl");
        }
        return new JsonLinesAnalytics(Path.Combine(data, "analytics.jsonl"));
    }
}

/// <summary>The game's wish to end the run (the exit panel's yes); the frame loop ends at the next frame.</summary>
public sealed class QuitRequest
{
    volatile bool requested;
    public bool isRequested => requested;
    public void Request() => requested = true;
}
