using HueCube.Engine;

namespace HueCube.Game.Sharing;

/// <summary>Opens the address a layout gives it with the system's URL handler.</summary>
public sealed class OpenBrowser : GameComponent
{
    public string url = "";

    public void OpenHTML()
    {
        if (string.IsNullOrWhiteSpace(url)) { Log.Warning("links: no address to open"); return; }
        PageOpener.Open(runtime, url, "the page");
    }
}
