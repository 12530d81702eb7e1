using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

// The dynamic bar at the top of the menu: six pages turning by themselves, two of them promoting other apps.
public sealed partial class ListManager
{
    public const int DynamicBarPages = 6;
    public const int BannerCount = 4;

    // The bar turns its pages for as long as the menu lives: a decoration, not work anybody waits for.
    void ScheduleDynamicBar() => InvokeAmbient(nameof(dynamicBarAnimation), 10f + (float)random.NextDouble() * 15f);

    /// <summary>One automatic turn, then the next one after a new random wait.</summary>
    public void dynamicBarAnimation()
    {
        dynamicBarCounter++;
        HSN?.GoToPage(dynamicBarCounter % DynamicBarPages);
        ScheduleDynamicBar();
    }

    /// <summary>Every page change of the bar is remembered for the tutorial's pages.</summary>
    public void dynamicBarPageChanged(int page) => globals.PageCurrent = page <= 3 ? page : 0;

    public void adsInitlization()
    {
        for (int i = 0; i < adsCellRecord.Count; i++)
        {
            adsCellRecord[i] = BannerOf(settings, i);
            ShowBanner(i);
        }
        appUrls.Clear();
        appUrls.AddRange(PromotedApps);
    }

    /// <summary>The banner a promotion slot shows, as the store remembers it (slot k starts with banner k).</summary>
    public static int BannerOf(ISettingsStore store, int slot) => Math.Clamp(store.GetInt(StoreLayout.AdKey(slot), slot), 0, BannerCount - 1);

    /// <summary>How many promotion slots the bar has.</summary>
    public const int PromotionSlots = 2;

    void ShowBanner(int slot)
    {
        if (slot >= adTiles.Length || adTiles[slot] is not { } tile) return;
        var banner = runtime.resources.LoadSprite(StoreLayout.Banner(adsCellRecord[slot]));
        // Banners are drawn smaller than they are made: smooth them, unlike the pixel art.
        if (banner != null) banner.texture.filterMode = FilterMode.Bilinear;
        tile.sprite = banner;
    }

    /// <summary>The Library mode button; a banner that shows a category switches to it first.</summary>
    public GameObject? libraryMode;

    /// <summary>Banner 2, "New: voxel models", opens the category with the most models.</summary>
    public static int VoxelShowcaseCategory
    {
        get
        {
            var counts = GlobalValues.totalVoxelModels;
            int best = 0;
            for (int i = 1; i < counts.Length; i++) if (counts[i] > counts[best]) best = i;
            return best;
        }
    }

    /// <summary>What a banner shows is what its tap opens: the rating page, the social page, the models, the sharing.</summary>
    void OpenBanner(int banner)
    {
        switch (banner)
        {
            case 0: HueCube.Game.Sharing.PageOpener.Open(runtime, links.getRateUsLink(), "the rating page"); break;
            case 1: HueCube.Game.Sharing.PageOpener.Open(runtime, links.getlikeUsLink(), "the social page"); break;
            case 2:
                music?.clickSource.Play();
                if (globals.myWork && libraryMode != null) Library(libraryMode);
                categorySelectionOnSwipe(VoxelShowcaseCategory);
                break;
            default: shareUs(); break;
        }
    }

    /// <summary>Tap handler of a promotion tile (named by its slot): opens what its banner shows and moves the tile on.</summary>
    public void customAdselection()
    {
        var tile = runtime.eventSystem.currentSelectedGameObject;
        if (tile == null || !int.TryParse(tile.name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var s)) return;
        customAdselection(s);
    }

    public void customAdselection(int s)
    {
        if ((uint)s >= (uint)adsCellRecord.Count) return;
        OpenBanner(adsCellRecord[s]);
        int b = adsCellRecord.Max();
        for (int tries = 0; tries < adsCellRecord.Count; tries++)
        {
            b = (b + 1) % BannerCount;
            if (adsCellRecord.Contains(b)) continue;
            settings.SetInt(StoreLayout.AdKey(s), b);
            adsCellRecord[s] = b;
            ShowBanner(s);
            return;
        }
    }
}
