using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

/// <summary>
/// The tutorial: gesture clips on the pages of a page-snap list, shown the first time a picture is opened.
/// This object is the full-screen backdrop; <see cref="panel"/> scales in and out over it.
/// </summary>
public sealed class VideoTutorial : GameComponent
{
    public const float OpenTime = 0.35f, CloseTime = 0.3f, ClosedScale = 0.5f;

    /// <summary>The page whose clip is playing.</summary>
    public int identifier = 0;
    public VideoPlayer[] videoPlayer = Array.Empty<VideoPlayer>();
    public Toggle[] gestureVideo = Array.Empty<Toggle>();

    // Set by the layout; bound here so that every copy of the template answers for itself.
    public PageSnapList? pageList;
    public Button? closeButton;

    Action? hide;

    /// <summary>The panel that scales in and out over the backdrop.</summary>
    public GameObject panel = null!;

    /// <summary>From its opening until its close is asked for: what the back key closes first.</summary>
    public bool isOpen { get; private set; }

    // A copy answers for itself only, whatever its template was bound to.
    protected override void OnCloned(Component original)
    {
        hide = null;
        pageList?.onPageChanged.RemoveAllListeners();
        closeButton?.onClick.RemoveAllListeners();
    }

    protected override void Awake()
    {
        hide = HidePanel;
        pageList?.onPageChanged.AddListener(pageChanged);
        closeButton?.onClick.AddListener(closeTutorialPanel);
    }

    public void openTutorialPanel()
    {
        music?.click();
        isOpen = true;
        var p = panel;
        p.SetActive(true);
        p.parent?.SetActive(true);
        var tweens = runtime.tweens;
        tweens.Cancel(p);
        p.transform.localScale = new Vector3(ClosedScale, ClosedScale, ClosedScale);
        tweens.Scale(p, Vector3.One, OpenTime).SetEase(Ease.EaseOutBack);
        if (globals.PageCurrent > 3 || !Has(videoPlayer, globals.PageCurrent)) globals.PageCurrent = 0;
        // The list shows the page whose clip plays.
        pageList?.SetPageWithoutNotify(globals.PageCurrent);
        if (Has(videoPlayer, globals.PageCurrent)) videoPlayer[globals.PageCurrent].Play();
        else Log.Error($"tutorial: no video player for page {globals.PageCurrent}");
    }

    /// <summary>The page list's handler: the app keeps pages 0 to 3 in PageCurrent, any other page as 0.</summary>
    public void pageChanged(int page)
    {
        globals.PageCurrent = page <= 3 ? page : 0;
        videoSelection();
    }

    public void videoSelection()
    {
        int page = globals.PageCurrent;
        if (!Has(videoPlayer, page) || !Has(gestureVideo, page) || !Has(videoPlayer, identifier) || !Has(gestureVideo, identifier))
        {
            Log.Error($"tutorial: page {page} or {identifier} has no video or toggle ({videoPlayer.Length} videos, {gestureVideo.Length} toggles)");
            return;
        }
        gestureVideo[page].isOn = true;
        videoPlayer[page].Play();
        videoPlayer[identifier].Stop();
        gestureVideo[identifier].isOn = false;
        identifier = page;
    }

    public void closeTutorialPanel()
    {
        music?.click();
        isOpen = false;
        if (Has(videoPlayer, globals.PageCurrent)) videoPlayer[globals.PageCurrent].Stop();
        var p = panel;
        var tweens = runtime.tweens;
        tweens.Cancel(p);
        tweens.Scale(p, new Vector3(ClosedScale, ClosedScale, ClosedScale), CloseTime).SetEase(Ease.EaseInBack).SetOnComplete(hide ??= HidePanel);
        // Seen while a colouring screen is open (the menu and that screen): not shown again.
        if (runtime.scenes.sceneCount == 2) platform.settings.SetInt(StoreLayout.IsLearning, 1);
    }

    void HidePanel()
    {
        if (gameObject.isDestroyed) return;
        var p = panel;
        p.SetActive(false);
        p.parent?.SetActive(false);
    }

    static bool Has<T>(T[] array, int i) => i >= 0 && i < array.Length && array[i] != null;
}
