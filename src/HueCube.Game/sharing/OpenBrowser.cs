using HueCube.Engine;

namespace HueCube.Game.Sharing;

/// <summary>Opens the address a layout gives it with the system's URL handler.</summary>
public sealed class OpenBrowser : GameComponent
{
    public string url = "";

    public void OpenHTML() => OpenHTML(platform.urls, url);

    public static void OpenHTML(HueCube.Game.Platform.IUrlHandler urls, string address)
    {
        if (string.IsNullOrWhiteSpace(address)) { Log.Warning("links: no address to open"); return; }
        urls.Open(address);
    }
}
