using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>
/// Sharing on the desktop: the file opens in the default viewer (the in-game share panel offers the other ways).
/// Phone apps asked for by package name are never installed here.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    public void Share(string filePath, string? subject, string? text, string? targetApp, Action<ShareResult, string> onResult)
    {
        if (!File.Exists(filePath))
        {
            Log.Warning($"share: {filePath} does not exist");
            onResult(ShareResult.NotShared, targetApp ?? "");
            return;
        }
        bool started = DesktopProcess.Start(OperatingSystem.IsMacOS() ? "open" : "xdg-open", filePath);
        onResult(started ? ShareResult.Shared : ShareResult.NotShared, targetApp ?? "viewer");
    }

    public bool IsAppInstalled(string packageName) =>
        !packageName.Contains('/') && DesktopProcess.OnPath(packageName);
}
