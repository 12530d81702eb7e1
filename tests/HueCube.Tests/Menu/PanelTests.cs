/*
 * Drives the menu's panels as a player would, through clicks, the Back key and the manager's
 * handlers, and reads the result from panel visibility, stored settings and recorded platform
 * calls. Each test builds its own MenuWorld, so no setting or counter carries over. Opening and
 * closing take time, so panel tests let frames pass before they look. Services that would leave
 * the game, such as sharing, quitting and links, are watched through the platform object.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Menu;

public class PanelTests
{
    [Fact]
    public void Back_key_closes_the_open_settings_panel_and_then_asks_whether_to_leave()
    {
        using var m = new MenuWorld();
        m.w.ClickObject(m.w.Find("Menu/Canvas/header/actions/setting"));
        m.Settle();
        Assert.True(m.manager.settingPanel.activeInHierarchy);
        m.Key("ESCAPE");
        m.Settle();
        Assert.False(m.manager.settingPanel.activeInHierarchy);
        // One key press must do one thing: the press that closed the settings may not also bring
        // up the exit question.
        Assert.False(m.manager.exitPanel.activeInHierarchy);
        m.Key("ESCAPE");
        m.Settle();
        Assert.True(m.manager.exitPanel.activeInHierarchy);
        Assert.Equal(Vector3One, m.manager.exitPanel.transform.localScale);
        m.manager.no();
        m.Settle();
        Assert.False(m.manager.exitPanel.activeInHierarchy);
    }

    [Fact]
    public void Back_key_with_the_share_panel_up_closes_only_the_share_panel()
    {
        using var m = new MenuWorld();
        var sheet = new HueCube.Game.Sharing.InGameShareSheet(new Sharing.FakeDesktopActions());
        // The platform is swapped before shareUs runs, and the sheet is kept in a variable so that
        // its panel can be watched directly.
        m.w.UsePlatform(Sharing.ShareWorld.PlatformWith(m.w, sheet));
        m.manager.shareUs();
        m.w.Frames(10);
        Assert.True(sheet.Panel().isOpen);
        m.Key("ESCAPE");
        m.Settle();
        Assert.False(sheet.Panel().isOpen);
        Assert.False(m.manager.exitPanel.activeInHierarchy);
        m.Key("ESCAPE");
        m.Settle();
        Assert.True(m.manager.exitPanel.activeInHierarchy);
    }

    static readonly System.Numerics.Vector3 Vector3One = System.Numerics.Vector3.One;

    [Fact]
    public void Exit_yes_asks_the_platform_to_quit()
    {
        int quits = 0;
        using var m = new MenuWorld();
        var platform = m.w.runtime.platform;
        // The other members are carried over from the running platform, so the menu keeps its
        // settings and files, and quitting merely adds to a counter. A member added to Platform
        // needs copying here too.
        m.w.UsePlatform(new HueCube.Game.Platform.Platform
        {
            settings = platform.settings, files = platform.files, persistentDataPath = platform.persistentDataPath,
            streamingAssetsPath = platform.streamingAssetsPath, share = platform.share, gallery = platform.gallery,
            urls = platform.urls, analytics = platform.analytics, quit = () => quits++,
        });
        m.manager.yes();
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Music_and_sound_switches_flip_the_settings_and_their_icons()
    {
        using var m = new MenuWorld();
        var music = m.runtime.music!;
        m.manager.musicController();
        // The fallback is 1, so reading 0 proves that the switch wrote the setting. Sprite 0 is
        // the "off" icon and sprite 1 the "on" icon, matching the stored value.
        Assert.Equal(0, m.w.settings.GetInt(StoreLayout.IsMusicOn, 1));
        Assert.True(music.backgroundSource.mute);
        Assert.Same(m.manager.musicSprites[0], m.manager.musicImage!.sprite);
        m.manager.musicController();
        Assert.Equal(1, m.w.settings.GetInt(StoreLayout.IsMusicOn, 1));
        Assert.Same(m.manager.musicSprites[1], m.manager.musicImage!.sprite);
        m.manager.soundController();
        Assert.True(music.clickSource.mute);
        Assert.Same(m.manager.soundSprites[0], m.manager.soundImage!.sprite);
    }

    [Fact]
    public void Choosing_a_track_in_the_music_list_moves_its_tick_and_goes_through_the_audio_controller()
    {
        using var m = new MenuWorld();
        // Finds a track's tick by its position in the list, so the children must stand in the same
        // order as the track numbers.
        bool Ticked(int n) => m.manager.MusicCollection!.Children[n].GetComponent<Choice>()!.marker.activeSelf;
        Assert.True(Ticked(0));
        m.manager.BGMusicSelection(2);
        // The fallback of -1 is no track number, so a setting that was never written cannot pass
        // for a choice.
        Assert.Equal(2, m.w.settings.GetInt(StoreLayout.MusicCollection, -1));
        var music = m.runtime.music!;
        Assert.Same(music.bgSounds[2], music.backgroundSource.clip);
        Assert.Equal(new[] { false, false, true }, new[] { Ticked(0), Ticked(1), Ticked(2) });
        m.manager.BGMusicSelection(7); // no such track: refused, the tick stays
        Assert.Equal(2, m.w.settings.GetInt(StoreLayout.MusicCollection, -1));
        Assert.True(Ticked(2));
    }

    [Fact]
    public void A_tapped_promotion_tile_moves_on_to_the_next_free_app()
    {
        using var m = new MenuWorld();
        var urls = (RecordingUrls)m.w.runtime.platform.urls;
        var seen = new List<int> { m.manager.adsCellRecord[0] };
        var category = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            m.manager.customAdselection(0);
            seen.Add(m.manager.adsCellRecord[0]);
            // Noted after each tap, because a later tap may change the category again.
            category.Add(m.w.settings.GetInt(StoreLayout.CurrentCategory, -1));
        }
        // Tile 0 starts at promotion 0 and skips 1, which tile 1 is showing. It goes on to 2 and
        // 3, then wraps to 0, which is free again because this tile left it.
        Assert.Equal(new[] { 0, 2, 3, 0 }, seen);
        Assert.Equal(1, m.manager.adsCellRecord[1]);
        Assert.Equal(0, m.w.settings.GetInt(StoreLayout.AdKey(0), -1));
        // Each tap opened what its banner showed: "Rate HueCube" the rating page, "New: voxel models" the models.
        Assert.Equal(m.manager.links.getRateUsLink(), Assert.Single(urls.opened));
        Assert.Equal(ListManager.VoxelShowcaseCategory, category[1]);
    }

    [Fact]
    public void The_follow_banner_opens_the_games_own_social_page()
    {
        using var m = new MenuWorld();
        var urls = (RecordingUrls)m.w.runtime.platform.urls;
        Assert.Equal(1, m.manager.adsCellRecord[1]);
        m.manager.customAdselection(1);
        Assert.Equal(m.manager.links.getlikeUsLink(), Assert.Single(urls.opened));
    }

    [Fact]
    public void The_dynamic_bar_turns_by_itself_every_ten_to_twenty_five_seconds()
    {
        using var m = new MenuWorld();
        Assert.Equal(0, m.manager.HSN!.currentPage);
        double start = m.w.runtime.time.time;
        // The limit is 26 seconds at 60 frames a second, just past the longest wait of 25. The
        // time is checked before Settle, which would add to it, with a tenth of a second allowed
        // either way.
        m.w.FramesUntil(() => m.manager.dynamicBarCounter == 1, 60 * 26);
        Assert.InRange(m.w.runtime.time.time - start, 9.9, 25.1);
        m.Settle();
        // The counter moves first and the page follows once the slide has ended, hence the Settle
        // in between.
        Assert.Equal(1, m.manager.HSN.currentPage);
        Assert.Equal(1, m.globals.PageCurrent);
    }

    [Fact]
    public void Finishing_works_opens_the_rating_prompt_once_the_drawn_count_is_reached()
    {
        using var m = new MenuWorld();
        m.manager.requiredCompletedImages = 2;
        for (int p = 0; p < 2; p++)
        {
            m.w.ClickObject(m.Cell(p));
            m.w.FramesUntil(() => m.w.runtime.scenes.GetSceneByName("Main") != null);
            // Written while the screen is open, so that on return the picture has gone from
            // unfinished to 100 and counts as a finish.
            m.w.settings.SetFloat(StoreLayout.PictureProgressKey(0, p), 100f);
            // What the colouring screen does when it leaves.
            m.runtime.services.Get<HueCube.Game.Menu.ScreenStack>().Return("Main");
            m.w.Frames(2);
            Assert.Equal(p == 1, m.manager.ratingPanel.activeInHierarchy);
        }
        // Two finishes bring the count to 2, where the prompt opens, and the check that opens it
        // adds one more. The count thus stands past the required number and does not match it
        // again on the next return.
        Assert.Equal(3, m.globals.completedImages);
        // The finished picture's cell now shows the coloured picture, without its "new" badge.
        Assert.Same(m.w.runtime.resources.LoadSprite(StoreLayout.ColorBitmap(0, 1)), m.Thumb(1));
    }

    [Fact]
    public void No_rating_prompt_once_the_player_agreed_to_rate()
    {
        using var m = new MenuWorld(w => w.settings.SetInt(StoreLayout.RemindLater, 1));
        // The count is set to where the prompt is due, so the stored RemindLater value is what
        // holds it back.
        m.globals.completedImages = m.manager.requiredCompletedImages;
        m.manager.ratingCheck();
        Assert.False(m.manager.ratingPanel.activeInHierarchy);
    }
}
