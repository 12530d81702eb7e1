/*
 * Checks the share service: the file it writes, what it hands to the share sheet, and when it runs
 * the after-share hook. ShareWorld starts the service in a TestWorld whose sheet records shares
 * instead of opening anything, and sends the log to a list. A share with a picture is done within
 * the call. One without a picture asks for a screen capture and leaves a routine looking for the
 * file, so those tests step frames and check what has happened by each. PlatformWith and Picture
 * serve the share panel tests too.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;
using SharingService = HueCube.Game.Sharing.Sharing;

namespace HueCube.Tests.Sharing;

/// <summary>A test world with a started share service, a recording share sheet and the log captured.</summary>
sealed class ShareWorld : IDisposable
{
    public readonly TestWorld w;
    public readonly SharingService sharing;
    public readonly RecordingShareSheet sheet;
    public readonly List<string> log = new();

    public ShareWorld(DateTime? now = null)
    {
        w = new TestWorld();
        // The cast relies on the test world's platform carrying a recording sheet, and throws if
        // it carries another.
        sheet = (RecordingShareSheet)w.platform.share;
        // A fixed clock has to be in place before the service starts. Without one, the test
        // world's own platform stays.
        if (now is DateTime fixedNow) w.runtime.services.Set(PlatformWith(w, sheet, () => fixedNow));
        // The sink is shared by the whole process, so Dispose must clear it, or later log lines
        // would still land in this list. The lock lets lines come from several threads.
        Log.Sink = (_, m) => { lock (log) log.Add(m); };
        sharing = new GameObject("Sharing", w.runtime).AddComponent<SharingService>();
        w.Frames(); // started: registered
    }

    /// <summary>
    /// Tests compare this with the service's path as text, so the separator must be "/" here too.
    /// </summary>
    public string sharePath => w.dataFolder + "/" + StoreLayout.ShareFileName;

    /// <summary>
    /// Everything but the share sheet and the clock comes from the test world. Without a clock
    /// given, localNow is the real local time.
    /// </summary>
    public static HueCube.Game.Platform.Platform PlatformWith(TestWorld w, IShareSheet share, Func<DateTime>? now = null) => new()
    {
        settings = w.settings, files = w.platform.files, persistentDataPath = w.dataFolder, streamingAssetsPath = w.platform.streamingAssetsPath,
        share = share, gallery = w.platform.gallery, urls = w.platform.urls, analytics = w.analytics, localNow = now ?? (() => DateTime.Now),
    };

    public static Texture2D Picture(int width, int height, string name = "picture")
    {
        var t = new Texture2D(width, height) { name = name };
        t.Fill(new Color(0.2f, 0.6f, 0.4f));
        return t;
    }

    public void Dispose()
    {
        Log.Sink = null;
        w.Dispose();
    }
}

public class SharingTests
{
    const string Web = "/store/apps/details?id=";

    /// <summary>
    /// A stored host replaces just the host name; the scheme, the path and the app's identifier
    /// stay.
    /// </summary>
    [Theory]
    [InlineData(null, "http://play.google.com" + Web)]
    [InlineData("store.example.org", "http://store.example.org" + Web)]
    public void A_share_with_a_picture_writes_it_at_once_and_opens_the_sheet_in_the_same_frame(string? host, string urlStart)
    {
        using var s = new ShareWorld();
        // The service has already started, so this also shows that the host is read no earlier
        // than the share.
        if (host != null) s.w.settings.SetString(StoreLayout.StoreHost, host);
        s.sharing.ShareScreenshotWithText(ShareWorld.Picture(6, 4), isFB: false);

        var written = Texture2D.FromPng(File.ReadAllBytes(s.sharePath))!;
        Assert.Equal((6, 4), (written.width, written.height));
        var url = urlStart + AppInfo.identifier;
        Assert.Equal(url, s.sharing.url);
        var share = Assert.Single(s.sheet.shares);
        // The parts are file, subject, text and target app; a null target names no particular app.
        Assert.Equal((s.sharePath, AppInfo.productName, "Explore and release your Inner artist as did I\n" + url + "\n", (string?)null), share);
        Assert.Contains("Texture Name : picture", s.log);
    }

    [Fact]
    public void A_share_without_a_picture_waits_for_the_capture_written_at_the_end_of_the_frame()
    {
        using var s = new ShareWorld();
        // The headless screen cannot be read, so the test supplies its pixels, at the backend's
        // own size of 1080 by 1920.
        s.w.backend.screenPixels = () => ShareWorld.Picture(s.w.backend.screenWidth, s.w.backend.screenHeight, "screen");
        // If this file stayed, the waiting routine would find it and share the old bytes as the
        // new capture.
        File.WriteAllBytes(s.sharePath, new byte[] { 1, 2, 3 }); // an old share file goes first

        s.sharing.ShareScreenshotWithText(null, isFB: false);
        Assert.False(File.Exists(s.sharePath));
        Assert.Empty(s.sheet.shares);
        Assert.Contains("if FB  : False", s.log);

        s.w.Frames();
        var written = Texture2D.FromPng(File.ReadAllBytes(s.sharePath))!;
        Assert.Equal((1080, 1920), (written.width, written.height));
        Assert.Empty(s.sheet.shares); // the routine looks again 0.05 s after it first looked

        // 0.05 s is three frames at 60 a second. The 30 frames after that show that the routine
        // has ended and shares nothing more.
        s.w.Frames(3);
        Assert.Single(s.sheet.shares);
        s.w.Frames(30);
        Assert.Single(s.sheet.shares);
    }

    [Fact]
    public void A_second_request_while_the_first_waits_rewrites_the_file_and_both_open_the_sheet()
    {
        using var s = new ShareWorld();
        s.w.backend.screenPixels = () => ShareWorld.Picture(10, 10, "screen");
        s.sharing.ShareScreenshotWithText(null, isFB: false);
        s.w.Frames(); // capture written; the first routine still sleeps

        s.sharing.ShareScreenshotWithText(ShareWorld.Picture(3, 2), isFB: false);
        // This one share is the second request's, done within its call; the first has yet to look
        // again.
        Assert.Single(s.sheet.shares);
        s.w.Frames(3);
        Assert.Equal(2, s.sheet.shares.Count);
        Assert.All(s.sheet.shares, x => Assert.Equal(s.sharePath, x.file));
        // Both requests use one path, so the first routine shares the newer picture: width 3, not
        // the captured 10.
        Assert.Equal(3, Texture2D.FromPng(File.ReadAllBytes(s.sharePath))!.width);
    }

    [Fact]
    public void A_capture_that_never_comes_is_given_up_after_ten_seconds_with_a_log_line()
    {
        using var s = new ShareWorld(); // the headless screen cannot be read
        s.sharing.ShareScreenshotWithText(null, isFB: false);
        s.w.Frames();
        Assert.Contains(s.log, l => l.Contains("screen could not be read"));

        // 541 frames have now run, about 9 s, so the routine must still be looking. The next 60
        // make 601, just past the ten-second limit.
        s.w.Frames(9 * 60);
        Assert.DoesNotContain(s.log, l => l.Contains("giving up"));
        Assert.Equal(1, s.w.runtime.routines.runningCount);

        s.w.Frames(60);
        Assert.Contains(s.log, l => l.Contains(s.sharePath) && l.Contains("giving up"));
        Assert.Equal(0, s.w.runtime.routines.runningCount);
        Assert.Empty(s.sheet.shares);
    }

    /// <summary>
    /// Any one of the Facebook packages counts as installed, yet the share is always aimed at
    /// com.facebook.katana. The last case has none and ends with a log line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "com.facebook.orca" }, true)]
    [InlineData(new[] { "com.facebook.android" }, true)]
    [InlineData(new[] { "com.facebook.katana", "com.example.facebook" }, true)]
    [InlineData(new string[0], false)]
    public void The_Facebook_share_hands_over_the_file_alone_to_the_Facebook_app(string[] installed, bool shared)
    {
        using var s = new ShareWorld();
        foreach (var p in installed) s.sheet.installed.Add(p);
        s.sharing.ShareScreenshotWithText(ShareWorld.Picture(2, 2), isFB: true);
        if (shared)
        {
            Assert.Equal((s.sharePath, (string?)null, (string?)null, (string?)"com.facebook.katana"), Assert.Single(s.sheet.shares));
            Assert.DoesNotContain("Facebook Isn't installed at this device !", s.log);
        }
        else
        {
            Assert.Empty(s.sheet.shares);
            Assert.Contains("Facebook Isn't installed at this device !", s.log);
        }
    }

    /// <summary>
    /// NotReported is treated like NotShared: when the sheet cannot tell, the hook does not run.
    /// </summary>
    [Theory]
    [InlineData(ShareResult.Shared, 1)]
    [InlineData(ShareResult.NotShared, 0)]
    [InlineData(ShareResult.NotReported, 0)]
    public void The_after_share_hook_runs_once_and_only_for_a_done_share(ShareResult result, int calls)
    {
        using var s = new ShareWorld();
        int ran = 0;
        s.sharing.AppShared = () => ran++;
        s.sheet.result = result;
        s.sharing.ShareScreenshotWithText(ShareWorld.Picture(2, 2), isFB: false);
        Assert.Equal(calls, ran);
        // The hook is cleared when it runs and kept otherwise, so it stays ready for a later
        // share.
        Assert.Equal(calls == 0, s.sharing.AppShared != null);

        // A share that succeeds now runs a kept hook for the first time. If it already ran, it is
        // gone, so the count is 1 either way.
        s.sheet.result = ShareResult.Shared;
        s.sharing.ShareScreenshotWithText(ShareWorld.Picture(2, 2), isFB: false);
        Assert.Equal(1, ran);
        Assert.Null(s.sharing.AppShared);
    }

    [Fact]
    public void A_screenshot_is_saved_under_the_local_time_and_shared_with_the_placeholder_texts()
    {
        using var s = new ShareWorld(new DateTime(2026, 3, 5, 14, 7, 9));
        s.w.backend.screenPixels = () => ShareWorld.Picture(1080, 1920, "screen");
        s.sharing.TakeScreenshot();
        Assert.Empty(s.sheet.shares);
        s.w.Frames();
        // The day comes first and each part has two digits: 5 March, 14:07:09 becomes
        // 05-03-2026_14:07:09.
        var path = s.w.dataFolder + "/05-03-2026_14:07:09_screenshot.png";
        Assert.True(File.Exists(path));
        Assert.Equal((path, (string?)"Subject goes here", (string?)"Hello world!", (string?)null), Assert.Single(s.sheet.shares));
        // The service keeps the screen's size, not just the file.
        Assert.Equal((1080f, 1920f), (s.sharing.width, s.sharing.height));
    }

    [Fact]
    public void The_last_started_instance_answers_and_the_one_below_takes_over_when_it_goes()
    {
        using var s = new ShareWorld();
        var second = new GameObject("Sharing 2", s.w.runtime).AddComponent<SharingService>();
        Assert.Same(s.sharing, s.w.runtime.sharing); // registered when it starts, not before
        s.w.Frames();
        Assert.Same(second, s.w.runtime.sharing);
        // No frame runs between this and the next check, so the destroyed instance must leave the
        // registration at once.
        GameObject.Destroy(second.gameObject);
        Assert.Same(s.sharing, s.w.runtime.sharing);
    }
}
