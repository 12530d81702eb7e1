using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Game.Platform;

namespace HueCube.Game.Sharing;

/// <summary>What a desktop can do with a picture file; each answers whether it got the job going.</summary>
public interface IDesktopShareActions
{
    /// <summary>Opens the file in the default image viewer.</summary>
    bool OpenFile(string path);
    /// <summary>Puts the image on the clipboard as a PNG, where a clipboard tool exists.</summary>
    bool CopyImage(string path);
    /// <summary>Opens the folder that holds the file.</summary>
    bool ShowInFolder(string path);
}

/// <summary>
/// The share sheet of a machine without one: an in-game panel offering the desktop's ways to pass a picture on.
/// Every share gets exactly one answer: shared once an action worked, not shared when cancelled or when it failed.
/// </summary>
public sealed class InGameShareSheet : IShareSheet
{
    readonly IDesktopShareActions actions;
    SharePanel? panel;
    EngineRuntime? runtime;

    public InGameShareSheet(IDesktopShareActions actions) => this.actions = actions;

    public void BindTo(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>The panel that shows the shares, built on first use.</summary>
    public SharePanel Panel()
    {
        var rt = runtime ?? throw new InvalidOperationException("the share sheet is not bound to a runtime");
        if (SharePanel.IsUsable(panel, rt)) return panel!;
        var existing = rt.services.Find<SharePanel>();
        panel = SharePanel.IsUsable(existing, rt) ? existing : SharePanelLayout.Build(rt);
        return panel!;
    }

    public void Share(string filePath, string? subject, string? text, string? targetApp, Action<ShareResult, string> onResult)
    {
        if (!(runtime ?? throw new InvalidOperationException("the share sheet is not bound to a runtime")).platform.files.FileExists(filePath))
        {
            Log.Warning($"share: {filePath} does not exist");
            onResult(ShareResult.NotShared, targetApp ?? "");
            return;
        }
        Panel().Show(actions, filePath, subject, text, targetApp, onResult);
    }

    /// <summary>Apps are asked for by their phone package names, and none of those is ever installed on a desktop.</summary>
    public bool IsAppInstalled(string packageName) => false;
}
