using HueCube.Engine;

namespace HueCube.Game.Sharing;

/// <summary>Opens the address a layout gives it with the system's URL handler.</summary>
public sealed class OpenBrowser : Component
{
    public string url = "";

    public void OpenHTML() => OpenHTML(url);

    public static void OpenHTML(string address)
    {
        if (string.IsNullOrWhiteSpace(address)) { Log.Warning("links: no address to open"); return; }
        Platform.Platform.Current.urls.Open(address);
    }
}
