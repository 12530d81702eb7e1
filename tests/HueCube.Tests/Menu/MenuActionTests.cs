/*
 * Checks the menu's page links, sharing and rating panel, with recorders in place of the browser
 * and the share sheet. Each test calls the action on the ListManager of a fresh MenuWorld, then
 * reads the opened addresses, the analytics events, the toast and the stored reminder flag. The
 * last test makes opening fail, to check the message and that the rating prompt stays alive.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Menu;

public class MenuActionTests
{
    /// <summary>
    /// A null eventEnd means that the action must send no event at all.
    /// </summary>
    [Theory]
    [InlineData("likeUs", "https://www.facebook.com/HueCubeGame", ":Social:Like us")]
    [InlineData("rateUs", "https://play.google.com/store/apps/details?id=", ":Social:Rate us")]
    [InlineData("PrivacyPolicy", "https://huecube.example/privacypolicy/", null)]
    [InlineData("TermsOfuse", "https://huecube.example/terms-of-service/", null)]
    public void Menu_actions_open_their_page_and_send_their_event(string action, string urlStart, string? eventEnd)
    {
        using var m = new MenuWorld();
        var urls = (RecordingUrls)m.w.runtime.platform.urls;
        // Looked up by name with an empty parameter list, which selects the overload without
        // parameters. The string does not follow a rename: GetMethod would return null and the
        // test would fail.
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
        // Sharing is not judged straight after the call; ten frames let the menu finish it first.
        m.w.Frames(10);
        var share = (RecordingShareSheet)m.w.runtime.platform.share;
        var (file, _, text, _) = Assert.Single(share.shares);
        Assert.True(File.Exists(file));
        Assert.Contains("/store/apps/details?id=", text);
        // The space before Share belongs to the event name, unlike in the other social events.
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
        // The flag is set only along with a page that opened; the failing case below expects 0.
        Assert.Equal(1, m.w.settings.GetInt(HueCube.Game.State.StoreLayout.RemindLater));
    }

    [Theory]
    [InlineData("likeUs", "Could not open the social page: no web browser was found")]
    [InlineData("rateUs", "Could not open the rating page: no web browser was found")]
    [InlineData("PrivacyPolicy", "Could not open the privacy policy: no web browser was found")]
    [InlineData("TermsOfuse", "Could not open the terms of use: no web browser was found")]
    [InlineData("yesRating", "Could not open the rating page: no web browser was found")]
    public void Without_a_web_browser_each_link_says_what_could_not_be_opened(string action, string message)
    {
        using var m = new MenuWorld();
        ((RecordingUrls)m.w.runtime.platform.urls).failing = true;
        typeof(HueCube.Game.Menu.ListManager).GetMethod(action, Type.EmptyTypes)!.Invoke(m.manager, null);
        // Each action names its own page in the toast, while rateUs and yesRating share one text.
        Assert.Equal(message, m.w.runtime.toast!.toast_Text!.text);
        // A rating page that never showed does not stop the prompt.
        Assert.Equal(0, m.w.settings.GetInt(HueCube.Game.State.StoreLayout.RemindLater));
    }
}
