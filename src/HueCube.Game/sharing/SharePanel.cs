using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.Platform;

namespace HueCube.Game.Sharing;

/// <summary>
/// The in-game share panel: a picture, its text and the ways to pass it on (open, copy, show in its folder), over a
/// backdrop that keeps touches from the screen below. It lives on its own overlay for the whole run.
/// </summary>
public sealed class SharePanel : GameComponent
{
    public const string OpenedTarget = "viewer", CopiedTarget = "clipboard", FolderTarget = "folder";

    // Set by the layout.
    public GameObject? window;
    public GameObject? card;
    public Label? title;
    public Label? caption;
    public Image? preview;
    public Button? openButton, copyButton, folderButton, cancelButton;

    IDesktopShareActions? actions;
    Action<ShareResult, string>? onResult;
    string file = "";
    string? targetApp;

    /// <summary>Whether a share waits for the player's choice.</summary>
    public bool isOpen => onResult != null;
    public string filePath => file;

    /// <summary>Whether a panel can show shares in a runtime.</summary>
    public static bool IsUsable(SharePanel? p, EngineRuntime runtime) =>
        p != null && !p.gameObject.isDestroyed && p.runtime == runtime;

    protected override void Awake()
    {
        runtime.services.Set(this);
    }

    protected override void OnDestroy()
    {
        runtime.services.Remove(this);
        Finish(ShareResult.NotShared, "");
    }

    /// <summary>Shows a file; a share still waiting is answered as not shared first.</summary>
    public void Show(IDesktopShareActions actions, string path, string? subject, string? text, string? targetApp, Action<ShareResult, string> onResult)
    {
        if (isOpen) Finish(ShareResult.NotShared, this.targetApp ?? "");
        this.actions = actions;
        this.onResult = onResult;
        this.targetApp = targetApp;
        file = path;
        if (title != null) title.text = string.IsNullOrEmpty(subject) ? "Share" : subject;
        if (caption != null) caption.text = text ?? "";
        ShowPreview(path);
        window?.SetActive(true);
        if (card != null)
        {
            var tweens = runtime.tweens;
            tweens.Cancel(card);
            card.transform.localScale = new Vector3(0.9f, 0.9f, 1f);
            tweens.Scale(card, Vector3.One, 0.2f).SetEase(Ease.EaseOutBack);
        }
    }

    public void Open() => Act(a => a.OpenFile(file), OpenedTarget);
    public void Copy() => Act(a => a.CopyImage(file), CopiedTarget);
    public void ShowInFolder() => Act(a => a.ShowInFolder(file), FolderTarget);

    public void Cancel()
    {
        if (!isOpen) return;
        music?.click();
        Finish(ShareResult.NotShared, targetApp ?? "");
    }

    protected override void Update()
    {
        if (isOpen && runtime.input.backKeyDown)
        {
            backFrame = runtime.time.frameCount;
            Cancel();
        }
    }

    int backFrame = -1;

    /// <summary>Whether this frame's back key belongs to the panel: it is open, or the key just closed it.</summary>
    public static bool TakesBackKey(EngineRuntime runtime) =>
        runtime.services.Find<SharePanel>() is { } current && !current.gameObject.isDestroyed
        && (current.isOpen || current.backFrame == runtime.time.frameCount);

    void Act(Func<IDesktopShareActions, bool> action, string how)
    {
        if (!isOpen || actions == null) return;
        music?.click();
        bool done;
        try { done = action(actions); }
        catch (Exception e)
        {
            Log.Error($"share panel: {how} of {file} failed: {e}");
            done = false;
        }
        if (!done)
        {
            Log.Warning($"share panel: {how} of {file} did not work");
            toast?.Show(FailureMessage(how), 2.5f);
        }
        Finish(done ? ShareResult.Shared : ShareResult.NotShared, targetApp ?? how);
    }

    /// <summary>What the player is told when an action of the panel could not be done on this desktop.</summary>
    public static string FailureMessage(string how) => how switch
    {
        CopiedTarget => "Could not copy the picture: install wl-copy or xclip",
        FolderTarget => "Could not show the picture's folder: no file manager was found",
        _ => "Could not open the picture: no image viewer was found",
    };

    void Finish(ShareResult result, string target)
    {
        var callback = onResult;
        onResult = null;
        actions = null;
        if (preview != null) preview.sprite = null;
        if (window != null && !window.isDestroyed) window.SetActive(false);
        if (callback == null) return;
        try { callback(result, target); }
        catch (Exception e) { Log.Error($"share panel: the result handler failed: {e}"); }
    }

    void ShowPreview(string path)
    {
        if (preview == null) return;
        preview.sprite = null;
        try
        {
            var texture = Texture2D.FromPng(platform.files.ReadAllBytes(path), Path.GetFileName(path));
            if (texture == null) { Log.Warning($"share panel: {path} is not a readable PNG"); return; }
            texture.Apply();
            preview.sprite = Sprite.Whole(texture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"share panel: no preview of {path}: {e.Message}");
        }
    }
}
