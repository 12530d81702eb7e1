using HueCube.Game;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Menu;

public class MenuActionTests
{
    [Theory]
    [InlineData("likeUs", "https://www.facebook.com/HueCubeGame", ":Social:Like us")]
    [InlineData("rateUs", "https://play.google.com/store/apps/details?id=", ":Social:Rate us")]
    [InlineData("PrivacyPolicy", "https://huecube.example/privacypolicy/", null)]
    [InlineData("TermsOfuse", "https://huecube.example/terms-of-service/", null)]
    public void Menu_actions_open_their_page_and_send_their_event(string action, string urlStart, string? eventEnd)
    {
        using var m = new MenuWorld();
        var urls = (RecordingUrls)m.w.runtime.platform.urls;
        typeof(HueCube.Game.Menu.ListManager).GetMethod(action, Type.EmptyTypes)!.Invoke(m.manager, null);
        Assert.Single(urls.opened);
        Assert.StartsWith(urlStart, urls.opened[0]);
        if (eventEnd == null) Assert.Empty(m.w.analytics.events);
        else Assert.Equal(AppInfo.productName + ":" + AppInfo.version + eventEnd, Assert.Single(m.w.analytics.events));
    }

    [Fact]
    public void Share_us_shares_the_app_icon_with_the_store_link()
    {
        using var m = new MenuWorld();
        m.manager.shareUs();
        m.w.Frames(10);
        var share = (RecordingShareSheet)m.w.runtime.platform.share;
        var (file, _, text, _) = Assert.Single(share.shares);
        Assert.True(File.Exists(file));
        Assert.Contains("/store/apps/details?id=", text);
        Assert.Equal(AppInfo.productName + ":" + AppInfo.version + ":Social: Share", Assert.Single(m.w.analytics.events));
    }

    [Fact]
    public void Yes_on_the_rating_panel_opens_the_store_page_and_stops_the_prompt()
    {
        using var m = new MenuWorld();
        m.manager.openRatingPanel();
        m.manager.yesRating();
        var urls = (RecordingUrls)m.w.runtime.platform.urls;
        Assert.StartsWith("https://play.google.com/store/apps/details?id=", Assert.Single(urls.opened));
        Assert.Equal(1, m.w.settings.GetInt(HueCube.Game.State.StoreLayout.RemindLater));
    }
}
