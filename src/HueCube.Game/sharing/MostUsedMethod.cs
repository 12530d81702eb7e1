using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game.Sharing;

/// <summary>
/// Builds the links the game opens outside itself (rate us, more apps, like us, share us) for the Google Play or the
/// Amazon build, picking an app link when the store or social app is installed and the web page otherwise. Hosts,
/// publisher and social page are settings, with defaults for HueCube's own pages.
/// </summary>
public sealed class MostUsedMethod : GameComponent
{
    public const string ObjectName = "MostUsedMethod";
    public const string AmazonStorePackage = "com.amazon.venezia";
    public const string PlayStorePackage = "com.android.vending";
    public const string OldPlayStorePackage = "com.google.market";
    public const string FacebookPackage = "com.facebook.katana";

    public bool isAmazon;
    public string playStoreDeveloperName = "";
    public string playRateUsLinkHttp = "";
    public string playMoreAppLink = "market://search?q=pub:";
    public string playMoreAppLinkHttp = "";
    public string amazonRateUsLink = "amzn://apps/android?p=";
    public string amazonRateUsLinkHttp = "";
    public string amazonMoreAppLink = "amzn://apps/android?p=x&showAll=1";
    public string amazonMoreAppLinkHttp = "";
    public string fb = "";
    public string facebook = "";

    /// <summary>This application's package name, put into the store links.</summary>
    public string appIdentifier = AppInfo.identifier;

    /// <summary>The service, created with its own object on first use; it survives screen changes.</summary>
    public static MostUsedMethod For(EngineRuntime runtime)
    {
        var existing = runtime.services.Find<MostUsedMethod>();
        if (existing != null) return existing;
        var obj = new GameObject(ObjectName, runtime);
        var service = obj.AddComponent<MostUsedMethod>();
        GameObject.DontDestroyOnLoad(obj);
        runtime.services.Set(service);
        return service;
    }

    protected override void Awake()
    {
        isAmazon = globals.isAmazon;
        ReadSettings(platform.settings);
    }

    protected override void OnDestroy() => runtime.services.Remove(this);

    /// <summary>Fills the link texts from the settings (or their defaults).</summary>
    public void ReadSettings(Platform.ISettingsStore s)
    {
        string play = Host(s, StoreLayout.StoreHost, StoreLayout.StoreHostDefault);
        string amazon = Host(s, StoreLayout.AmazonStoreHost, StoreLayout.AmazonStoreHostDefault);
        playStoreDeveloperName = s.GetString(StoreLayout.PublisherName, StoreLayout.PublisherNameDefault);
        playRateUsLinkHttp = "https://" + play + "/store/apps/details?id=";
        playMoreAppLinkHttp = "http://" + play + "/store/search?q=pub:";
        amazonRateUsLinkHttp = "http://" + amazon + "/gp/mas/dl/android?p=";
        amazonMoreAppLinkHttp = "http://" + amazon + "/gp/mas/dl/android?p=x&showAll=1";
        var pageId = s.GetString(StoreLayout.SocialPageId, StoreLayout.SocialPageIdDefault);
        fb = pageId.Length > 0 && pageId.All(char.IsAsciiDigit) ? "fb://page/" + pageId : "";
        facebook = s.GetString(StoreLayout.SocialPageUrl, StoreLayout.SocialPageUrlDefault);
    }

    // A host is a bare name: anything with a scheme, path or blank in it would change where the link goes.
    static string Host(Platform.ISettingsStore s, string key, string fallback)
    {
        var host = s.GetString(key, fallback).Trim();
        bool plain = host.Length > 0 && host.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '.' or '-');
        if (!plain) Log.Warning($"links: store host \"{host}\" is not a plain host name; using {fallback}");
        return plain ? host : fallback;
    }

    public string getRateUsLink()
    {
        if (!isAmazon) return playRateUsLinkHttp + appIdentifier;
        return (checkPackageAppIsPresent(AmazonStorePackage) ? amazonRateUsLink : amazonRateUsLinkHttp) + appIdentifier;
    }

    public string getMoreAppLink()
    {
        if (isAmazon)
            return (checkPackageAppIsPresent(AmazonStorePackage) ? amazonMoreAppLink : amazonMoreAppLinkHttp).Replace("x", appIdentifier);
        bool store = checkPackageAppIsPresent(PlayStorePackage) || checkPackageAppIsPresent(OldPlayStorePackage);
        return (store ? playMoreAppLink : playMoreAppLinkHttp) + playStoreDeveloperName;
    }

    /// <summary>The social page: the app's link when the app is installed and the page id is known, else the web page.</summary>
    public string getlikeUsLink() => fb.Length > 0 && checkPackageAppIsPresent(FacebookPackage) ? fb : facebook;

    public string getshareUsLink() => (isAmazon ? amazonRateUsLinkHttp : playRateUsLinkHttp) + appIdentifier;

    /// <summary>Asks the platform; any failure counts as not installed, so the web link is chosen.</summary>
    public bool checkPackageAppIsPresent(string package)
    {
        try { return platform.share.IsAppInstalled(package); }
        catch (Exception e)
        {
            Log.Warning($"links: installed-app check for {package} failed: {e.Message}");
            return false;
        }
    }

    public int gamePlayedCount
    {
        get => platform.settings.GetInt(StoreLayout.GamesPlayed, 0);
        set => platform.settings.SetInt(StoreLayout.GamesPlayed, value);
    }

    public bool isRated
    {
        get => platform.settings.GetInt(StoreLayout.IsRated, 0) != 0;
        set => platform.settings.SetInt(StoreLayout.IsRated, value ? 1 : 0);
    }

    public bool ShouldShowRate() => gamePlayedCount >= 6 && !isRated;

}
