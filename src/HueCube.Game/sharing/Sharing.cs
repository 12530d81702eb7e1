using System.Collections;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace HueCube.Game.Sharing;

/// <summary>Called once after a share the share sheet reports as done.</summary>
public delegate void IsShared();

/// <summary>
/// Turns a picture into a PNG in the data folder and hands it to the share sheet, to the Facebook app, or shares a
/// dated capture of the whole screen. One instance per screen layout; the last one to start is the one callers reach.
/// </summary>
public sealed class Sharing : GameComponent
{
    public const string ShareTextStart = "Explore and release your Inner artist as did I\n";
    public const string FacebookTarget = "com.facebook.katana";
    public const string FacebookMissing = "Facebook Isn't installed at this device !";
    /// <summary>The Facebook apps looked for, in this order; any one of them is enough.</summary>
    public static readonly string[] FacebookPackages = { "com.facebook.orca", "com.facebook.katana", "com.example.facebook", "com.facebook.android" };
    public const string CaptureSubject = "Subject goes here";
    public const string CaptureText = "Hello world!";
    /// <summary>How long a share waits for its file before it gives up.</summary>
    public const float FileWaitLimit = 10f;
    public const float FilePollInterval = 0.05f;

    /// <summary>Name of the file handed to the share sheet, inside the data folder.</summary>
    public string ScreenshotName = StoreLayout.ShareFileName;
    /// <summary>The store page carried by the share text; rebuilt by every share request.</summary>
    public string url = "";

    /// <summary>One-shot hook run after a share that is reported as done, then cleared.</summary>
    public IsShared? AppShared;

    // Every started instance of the runtime, oldest first, so that when a screen goes away the one below it answers again.
    sealed class StartedList : List<Sharing> { }
    List<Sharing> started
    {
        get
        {
            var list = runtime.services.Find<StartedList>();
            if (list == null) runtime.services.Set(list = new StartedList());
            return list;
        }
    }
    static readonly WaitForSeconds poll = new(FilePollInterval);
    static readonly Action<ShareResult, string> ignoreResult = (_, _) => { };

    string dataFolder => platform.persistentDataPath;

    /// <summary>The screen's size in pixels.</summary>
    public float width => runtime.screenWidth;
    public float height => runtime.screenHeight;

    protected override void Start()
    {
        started.Remove(this);
        started.Add(this);
        runtime.services.Set(this);
    }

    protected override void OnDestroy()
    {
        started.Remove(this);
        if (runtime.services.Find<Sharing>() != this) return;
        // A destroyed instance can run no routine; fall back to the one that started before it, if it still lives.
        started.RemoveAll(s => s.gameObject.isDestroyed);
        if (started.Count > 0) runtime.services.Set(started[^1]); else runtime.services.Remove(this);
    }

    /// <summary>Writes the share file (the given picture, or the screen at the end of this frame) and starts the share.</summary>
    /// <param name="withAlpha">false for an opaque picture (a capture of the screen): it is stored as RGB</param>
    public void ShareScreenshotWithText(Texture2D? texture, bool isFB, bool withAlpha = true)
    {
        url = StoreLayout.ShareStoreLink(platform.settings.GetString(StoreLayout.StoreHost, StoreLayout.StoreHostDefault), AppInfo.identifier);
        var screenShotPath = dataFolder + "/" + ScreenshotName;
        var files = platform.files;
        if (files.FileExists(screenShotPath)) files.Delete(screenShotPath);

        if (texture == null)
        {
            Log.Debug("Texture : ");
            Log.Debug("if FB  : " + (isFB ? "True" : "False"));
            StartCoroutine(CaptureScreenTo(screenShotPath));
        }
        else
        {
            Log.Debug("else FB  : " + (isFB ? "True" : "False"));
            Log.Debug("Texture : " + Describe(texture));
            Log.Debug("Texture Name : " + texture.name);
            files.WriteAllBytes(screenShotPath, withAlpha ? texture.EncodeToPNG() : texture.EncodeToPNGRgb());
        }

        StartCoroutine(isFB ? DelayedFacebookShare(screenShotPath) : delayedShare(screenShotPath));
    }

    /// <summary>Waits for the file, then opens the share sheet with the product name and the share text.</summary>
    public IEnumerator delayedShare(string screenShotPath)
    {
        yield return WaitForFile(screenShotPath);
        if (!platform.files.FileExists(screenShotPath)) yield break;
        platform.share.Share(screenShotPath, AppInfo.productName, ShareTextStart + url + "\n", null, ShareCallBack);
    }

    /// <summary>Waits for the file, then hands it alone to the Facebook app if one is installed.</summary>
    public IEnumerator DelayedFacebookShare(string screenShotPath)
    {
        yield return WaitForFile(screenShotPath);
        if (!platform.files.FileExists(screenShotPath)) yield break;
        var share = platform.share;
        bool installed = false;
        foreach (var package in FacebookPackages)
            if (share.IsAppInstalled(package)) { installed = true; break; }
        if (!installed)
        {
            // Said to the player too: a press that does nothing visible looks like a fault.
            Log.Info(FacebookMissing);
            toast?.Show(FacebookMissing, 2.5f);
            yield break;
        }
        share.Share(screenShotPath, null, null, FacebookTarget, ShareCallBack);
    }

    /// <summary>The share sheet's answer: a done share runs <see cref="AppShared"/> once and clears it.</summary>
    public void ShareCallBack(ShareResult shareResult, string shareTarget)
    {
        if (shareResult != ShareResult.Shared) return;
        var hook = AppShared;
        if (hook == null) return;
        // Cleared before the call, so the hook runs once even if it shares again from inside.
        AppShared = null;
        try { hook(); }
        catch (Exception e) { Log.Error($"share: the after-share hook failed: {e}"); }
    }

    /// <summary>Captures the whole screen after this frame is drawn and shares it as a dated file.</summary>
    public IEnumerator Screenshot()
    {
        yield return WaitForEndOfFrame.instance;
        var pixels = runtime.backend.ReadScreenPixels();
        if (pixels == null)
        {
            Log.Error("screenshot: the screen could not be read");
            yield break;
        }
        // The frame is in the display's pixels, more than the window's units on a high-density display.
        float k = runtime.backend.pixelScale;
        int w = (int)MathF.Round(width * k), h = (int)MathF.Round(height * k);
        var screenshot = pixels.width == w && pixels.height == h ? pixels : CopyRegion(pixels, w, h);
        screenshot.Apply();
        Save_Screenshot(screenshot);
    }

    /// <summary>Starts <see cref="Screenshot"/>; for controls that can only call plain methods.</summary>
    public void TakeScreenshot() => StartCoroutine(Screenshot());

    public void Save_Screenshot(Texture2D screenshot)
    {
        var screenShotPath = dataFolder + "/" + StoreLayout.DatedCaptureName(platform.localNow(), ScreenshotName);
        platform.files.WriteAllBytes(screenShotPath, screenshot.EncodeToPNG());
        StartCoroutine(DelayedShare_Image(screenShotPath));
    }

    public IEnumerator DelayedShare_Image(string screenShotPath)
    {
        yield return WaitForFile(screenShotPath);
        if (!platform.files.FileExists(screenShotPath)) yield break;
        platform.share.Share(screenShotPath, CaptureSubject, CaptureText, null, ignoreResult);
    }

    // Polls for the file in short steps; gives up with a log line after the wait limit rather than waiting for ever.
    IEnumerator WaitForFile(string path)
    {
        var files = platform.files;
        double start = runtime.time.time;
        while (!files.FileExists(path))
        {
            if (runtime.time.time - start >= FileWaitLimit - 1e-6)
            {
                Log.Warning($"share: {path} was not written within {FileWaitLimit:0} s; giving up");
                yield break;
            }
            yield return poll;
        }
    }

    IEnumerator CaptureScreenTo(string path)
    {
        yield return WaitForEndOfFrame.instance;
        var pixels = runtime.backend.ReadScreenPixels();
        if (pixels == null)
        {
            Log.Error($"share: the screen could not be read, so {path} is not written");
            yield break;
        }
        platform.files.WriteAllBytes(path, pixels.EncodeToPNG());
    }

    static string Describe(Texture2D t) => $"{t.name} (Texture2D {t.width}x{t.height})";

    static Texture2D CopyRegion(Texture2D source, int w, int h)
    {
        var copy = new Texture2D(Math.Max(1, w), Math.Max(1, h));
        int cw = Math.Min(w, source.width), ch = Math.Min(h, source.height);
        for (int y = 0; y < ch; y++)
            for (int x = 0; x < cw; x++)
            {
                var (r, g, b, a) = source.GetPixel32(x, y);
                copy.SetPixel32(x, y, r, g, b, a);
            }
        return copy;
    }
}
