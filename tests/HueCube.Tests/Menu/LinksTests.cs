/*
 * Checks the links behind the menu's store, sharing and social buttons, and how the desktop opens
 * them. The first tests build a MostUsedMethod through Make and vary the store variant, the
 * installed apps and the settings; changed link settings take effect through ReadSettings. The
 * later tests use DesktopUrlHandler with launchers replaced by recorders, so no browser starts.
 * There, app links must be turned into web addresses and everything that has no web form must be
 * refused.
 */
using HueCube.Game;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game.Sharing;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Menu;

public class LinksTests
{
    /// <summary>
    /// Returns the world along with the links because the caller has to dispose it. The app
    /// identifier is fixed here so that expected addresses can be written out in full.
    /// </summary>
    static (TestWorld w, MostUsedMethod links, RecordingShareSheet share) Make(bool amazon, params string[] installed)
    {
        var w = new TestWorld();
        var share = (RecordingShareSheet)w.platform.share;
        foreach (var p in installed) share.installed.Add(p);
        w.globals.isAmazon = amazon;
        var links = MostUsedMethod.For(w.runtime);
        links.appIdentifier = "com.huecube.app";
        return (w, links, share);
    }

    /// <summary>
    /// For the first store only the "more apps" link depends on an installed store app; the rating
    /// link keeps its web form. For the Amazon variant both change to the amzn form.
    /// </summary>
    [Theory]
    [InlineData(false, "", "https://play.google.com/store/apps/details?id=com.huecube.app", "http://play.google.com/store/search?q=pub:HueCube")]
    [InlineData(false, "com.google.market", "https://play.google.com/store/apps/details?id=com.huecube.app", "market://search?q=pub:HueCube")]
    [InlineData(false, "com.android.vending", "https://play.google.com/store/apps/details?id=com.huecube.app", "market://search?q=pub:HueCube")]
    [InlineData(true, "", "http://www.amazon.com/gp/mas/dl/android?p=com.huecube.app", "http://www.amazon.com/gp/mas/dl/android?p=com.huecube.app&showAll=1")]
    [InlineData(true, "com.amazon.venezia", "amzn://apps/android?p=com.huecube.app", "amzn://apps/android?p=com.huecube.app&showAll=1")]
    public void Store_links_for_both_variants(bool amazon, string installed, string rate, string more)
    {
        // An empty string in the data means that no app is installed. Passing it on would register
        // an app with an empty name.
        var (w, links, _) = installed.Length > 0 ? Make(amazon, installed) : Make(amazon);
        // A variable from a deconstruction cannot itself be declared with using, so this second
        // name takes care of disposal.
        using var _w = w;
        Assert.Equal(amazon, links.isAmazon);
        Assert.Equal(rate, links.getRateUsLink());
        Assert.Equal(more, links.getMoreAppLink());
        // The share link stays a web address even when the store app is installed and the rating
        // link uses amzn.
        Assert.Equal(amazon ? "http://www.amazon.com/gp/mas/dl/android?p=com.huecube.app" : "https://play.google.com/store/apps/details?id=com.huecube.app",
            links.getshareUsLink());
    }

    [Fact]
    public void Every_x_of_the_amazon_template_becomes_the_app_identifier()
    {
        var (w, links, _) = Make(true);
        using var _w = w;
        // The host contains no x, so only the two parameters can change, and both must.
        links.amazonMoreAppLinkHttp = "http://a.test/?p=x&q=x";
        Assert.Equal("http://a.test/?p=com.huecube.app&q=com.huecube.app", links.getMoreAppLink());
    }

    [Fact]
    public void The_social_page_opens_in_its_app_only_when_the_app_is_there_and_the_page_id_is_known()
    {
        var (w, links, share) = Make(false);
        using var _w = w;
        Assert.Equal(StoreLayout.SocialPageUrlDefault, links.getlikeUsLink());
        w.settings.SetString(StoreLayout.SocialPageId, "12345");
        links.ReadSettings(w.settings);
        // A known page id alone is not enough: the app is still missing.
        Assert.Equal(StoreLayout.SocialPageUrlDefault, links.getlikeUsLink());
        share.installed.Add("com.facebook.katana");
        // No new ReadSettings is needed after the installation, so the app's presence is looked up
        // when the link is asked for.
        Assert.Equal("fb://page/12345", links.getlikeUsLink());
        // One runtime keeps one instance, so settings read through it hold for later callers.
        Assert.Same(links, MostUsedMethod.For(w.runtime));
    }

    [Fact]
    public void A_store_host_that_is_not_a_plain_name_falls_back_to_the_default()
    {
        var (w, links, _) = Make(false);
        using var _w = w;
        // The slash and the question mark would turn the host into a path and a query, so the
        // value must be ignored as a whole.
        w.settings.SetString(StoreLayout.StoreHost, "evil.example/phish?");
        links.ReadSettings(w.settings);
        Assert.StartsWith("https://play.google.com/", links.getRateUsLink());
    }

    /// <summary>
    /// Both conditions must hold: five games are too few, and six do not count once the app is
    /// rated.
    /// </summary>
    [Theory]
    [InlineData(5, 0, false)]
    [InlineData(6, 0, true)]
    [InlineData(6, 1, false)]
    public void The_rating_rule_counts_from_the_sixth_game(int games, int rated, bool expected)
    {
        var (w, links, _) = Make(false);
        using var _w = w;
        links.gamePlayedCount = games;
        w.settings.SetInt(StoreLayout.IsRated, rated);
        Assert.Equal(expected, links.ShouldShowRate());
    }

    /// <summary>
    /// An expected null means that the address has no web form and nothing may be started.
    /// Addresses that are already https pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.a.b", "https://play.google.com/store/apps/details?id=com.a.b")]
    [InlineData("market://search?q=pub:HueCube", "https://play.google.com/store/search?q=pub:HueCube")]
    [InlineData("amzn://apps/android?p=com.a.b&showAll=1", "https://www.amazon.com/gp/mas/dl/android?p=com.a.b&showAll=1")]
    [InlineData("fb://page/12345", "https://www.facebook.com/12345")]
    [InlineData("https://huecube.example/terms-of-service/", "https://huecube.example/terms-of-service/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void The_desktop_opens_web_forms_of_app_links_and_nothing_but_http(string url, string? expected)
    {
        var started = new List<string>();
        // The recorder reports success and gathers the arguments, so the list shows exactly what
        // would have been launched.
        var handler = new DesktopUrlHandler(start: (_, args) => { started.AddRange(args); return true; });
        Assert.Equal(expected, handler.WebForm(url));
        handler.Open(url);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, started);
    }

    [Fact]
    public void Each_desktop_opens_web_links_with_its_own_opener_and_refuses_the_rest_on_all()
    {
        // A null program stands for the system where addresses go to shellOpen instead of a
        // separate opener process.
        var cases = new (DesktopOs os, string? program)[] { (DesktopOs.Linux, "xdg-open"), (DesktopOs.MacOS, "open"), (DesktopOs.Windows, null) };
        foreach (var (os, program) in cases)
        {
            var started = new List<(string program, string[] args)>();
            var shell = new List<string>();
            var handler = new DesktopUrlHandler(start: (p, args) => { started.Add((p, args)); return true; }, shellOpen: u => { shell.Add(u); return true; }, os: os);

            Assert.True(handler.Open("https://huecube.example/privacy/"), $"{os}");
            Assert.True(handler.Open("fb://page/12345"), $"{os}");
            // The second entry is the web form of the fb link; the app address itself must not
            // reach the opener.
            string[] web = ["https://huecube.example/privacy/", "https://www.facebook.com/12345"];
            if (program == null)
            {
                Assert.Empty(started);
                Assert.Equal(web, shell);
            }
            else
            {
                Assert.Empty(shell);
                // Assert.Single also returns the element, so this checks that each start had one
                // argument and that it was the address.
                Assert.Equal(web, started.Select(s => Assert.Single(s.args)));
                Assert.All(started, s => Assert.Equal(program, s.program));
            }

            // The accepted links are cleared away so that the two empty checks below concern the
            // refused ones alone.
            started.Clear(); shell.Clear();
            foreach (var refused in new[] { "file:///C:/Windows/System32/calc.exe", "ms-settings:privacy", "javascript:alert(1)", "\\\\server\\share", "calc.exe", "mailto:a@b.example" })
                Assert.False(handler.Open(refused), $"{os}: {refused}");
            Assert.Empty(started);
            Assert.Empty(shell);
        }
    }
}
