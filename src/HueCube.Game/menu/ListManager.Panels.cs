/*
 * Shows and hides the menu's pop-up panels with scale tweens and runs the actions behind their
 * buttons and the menu's links. openPanel records the panel in currentPanel, and the closing
 * methods leave that field set, so whether a panel is up is read from its active state. A closing
 * panel is switched off when its tween completes, or at once through HidePanelAt. The web links
 * are handed to PageOpener.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Analytics;
using HueCube.Game.Sharing;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

// Pop-up panels (settings, rating, exit, resume), the back key, and the like, rate, share, privacy and terms actions.
public sealed partial class ListManager
{
    public GameObject? currentPanel;
    public GameObject settingPanel = null!, ratingPanel = null!, exitPanel = null!;
    public Texture2D? Appicon;
    public int requiredCompletedImages;
    public string privacyPath = "/privacypolicy/", termsPath = "/terms-of-service/";

    public void openPanel(GameObject p)
    {
        currentPanel = p;
        p.parent?.SetActive(true);
        p.SetActive(true);
        var tweens = runtime.tweens;
        // A closing tween may still be running on this panel; left alone, it would shrink the
        // panel and hide it on completion. The scale then restarts at 0.5 whatever the last close
        // left behind.
        tweens.Cancel(p);
        p.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        tweens.Scale(p, Vector3.One, 0.35f).SetEase(Ease.EaseOutBack);
    }

    public void closepanel(GameObject p)
    {
        var tweens = runtime.tweens;
        tweens.Cancel(p);
        tweens.Scale(p, Vector3.Zero, 0.3f).SetEase(Ease.EaseInBack).SetOnComplete(() => deactivePanel(p));
    }

    /// <summary>
    /// Undoes both activations made by openPanel; the parent goes off too, so anything else under
    /// it is hidden with the panel.
    /// </summary>
    public void deactivePanel(GameObject p)
    {
        p.parent?.SetActive(false);
        p.SetActive(false);
    }

    /// <summary>
    /// Hides the panel at once, without the closing tween. Either value of keepScale suits a later
    /// openPanel, which sets the scale itself.
    /// </summary>
    void HidePanelAt(GameObject p, bool keepScale)
    {
        runtime.tweens.Cancel(p);
        if (!keepScale) p.transform.localScale = Vector3.Zero;
        deactivePanel(p);
    }

    /// <summary>
    /// Stays true during the 0.3 seconds of a closing tween, because the panel is deactivated only
    /// at its end; Update ignores the swipe keys until then.
    /// </summary>
    bool PanelIsOpen() => currentPanel != null && currentPanel.activeInHierarchy;

    /// <summary>Escape: closes the panel that is up, or asks whether to leave.</summary>
    public void backKey()
    {
        if (passage.isLoading || currentPanel == null) return;
        if (currentPanel.activeInHierarchy) closepanel(currentPanel);
        else openPanel(exitPanel);
    }

    public void setting()
    {
        music?.clickSource.Play();
        openPanel(settingPanel);
    }

    public void musicController()
    {
        if (music == null) { Log.Error("menu: no audio controller for the music switch"); return; }
        bool on = music.toggleMusic();
        if (musicImage != null) musicImage.sprite = musicSprites[on ? 1 : 0];
    }

    public void soundController()
    {
        if (music == null) { Log.Error("menu: no audio controller for the sound switch"); return; }
        bool on = music.toggleSound();
        if (soundImage != null) soundImage.sprite = soundSprites[on ? 1 : 0];
    }

    public void openRatingPanel() => openPanel(ratingPanel);

    /// <summary>
    /// The panel closes whether or not the page opened. A non-zero RemindLater makes ratingCheck
    /// return early, which ends the prompts.
    /// </summary>
    public void yesRating()
    {
        bool opened = PageOpener.Open(runtime, links.getRateUsLink(), "the rating page");
        closepanel(ratingPanel);
        // Asked again later when the page could not be shown.
        if (opened) settings.SetInt(StoreLayout.RemindLater, 1);
    }

    public void noRating() => closepanel(ratingPanel);

    /// <summary>Exit panel "yes": the window closes after this frame, and the stores are closed after their last write.</summary>
    public void yes()
    {
        music?.clickSource.Play();
        Log.Info("menu: leaving the game");
        platform.quit();
    }

    public void no()
    {
        music?.clickSource.Play();
        if (currentPanel != null) closepanel(currentPanel);
    }

    public void likeUs()
    {
        analytics.LikeUs();
        music?.clickSource.Play();
        PageOpener.Open(runtime, links.getlikeUsLink(), "the social page");
    }

    public void rateUs()
    {
        analytics.RateUs();
        music?.clickSource.Play();
        PageOpener.Open(runtime, links.getRateUsLink(), "the rating page");
    }

    public void shareUs()
    {
        music?.clickSource.Play();
        analytics.ShareUs();
        var sharing = this.sharing;
        // The click and the analytics event have already happened by now; only the sharing itself
        // is skipped.
        if (sharing == null || Appicon == null) { Log.Warning("menu: nothing to share with"); return; }
        sharing.ShareScreenshotWithText(Appicon, false);
    }

    public void PrivacyPolicy() => OpenWebPage(privacyPath, "the privacy policy");
    public void TermsOfuse() => OpenWebPage(termsPath, "the terms of use");

    void OpenWebPage(string path, string what)
    {
        // The paths begin with a slash, so slashes at the end of the stored host are trimmed to
        // avoid a double one.
        var host = settings.GetString(StoreLayout.WebHost, StoreLayout.WebHostDefault).TrimEnd('/');
        // The comparison is case-sensitive, so a host stored with an upper-case scheme also falls
        // back to the default.
        if (!host.StartsWith("https://", StringComparison.Ordinal))
        {
            Log.Warning($"links: web host \"{host}\" is not a secure address; using {StoreLayout.WebHostDefault}");
            host = StoreLayout.WebHostDefault;
        }
        PageOpener.Open(runtime, host + path, what);
    }
}
