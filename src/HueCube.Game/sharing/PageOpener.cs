using HueCube.Engine;

namespace HueCube.Game.Sharing;

/// <summary>Opens a web page for a control; when the desktop cannot, the player is told so instead of nothing happening.</summary>
public static class PageOpener
{
    /// <param name="what">what the page is, as the message names it: "the privacy policy", "the rating page"</param>
    public static bool Open(EngineRuntime runtime, string url, string what)
    {
        if (runtime.platform.urls.Open(url)) return true;
        Log.Warning($"links: {url} could not be opened");
        runtime.toast?.Show($"Could not open {what}: no web browser was found", 2.5f);
        return false;
    }
}
