/*
 * Drives the pixel-art screen through PixelArtWorld and checks the hint, the paint bucket, the
 * ways of leaving, the completion view, the analytics events, the web pages and the share panel. A
 * test adds its picture to the world's content, opens the screen, then acts by tapping cells or
 * calling GameManager directly. Animations and scene changes advance only as the test runs frames,
 * so frame counts are part of what is checked. Results are read from the GameManager, the settings
 * store, the PNG files under the data folder and the loaded scenes, where "Main" is the colouring
 * screen.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

public class CompletionAndHelpsTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);
    /// <summary>
    /// Turns the letters of the row strings given to AddPicture into colours. The first string is
    /// the top row while cell y counts from the bottom, so in { "rr", "bb" } cell (0, 0) is blue.
    /// </summary>
    static readonly Dictionary<char, Color> key = new() { ['r'] = red, ['b'] = blue };

    [Fact]
    public void Hint_centres_the_first_remaining_cell_and_zooms_to_8()
    {
        using var pw = new PixelArtWorld();
        // Selected colour 0 covers (0..3, 0) painted and its first remaining cell is (4, 0).
        pw.content.AddPicture(0, 0, 20, 30, (x, y) => y == 0 || x == 19 ? red : blue);
        var gm = pw.Open();
        for (int x = 0; x < 4; x++) pw.TapCell(x, 0);
        // Cells are stored as x + y * width, so (4, 0) in a picture 20 wide is 4.
        Assert.Equal(4, gm.currentList[0]);
        gm.hint(1f);
        Assert.False(gm.canReset);
        gm.hint(1f); // ignored while the animation runs
        // The picture moves and not the camera: its middle is (10, 15) and the cell's middle is
        // (4.5, 0.5), which gives (5.5, 14.5). The move has ended after 61 frames but the zoom has
        // not, so the two are checked at different times.
        pw.w.Frames(61);
        Assert.Equal(new Vector3(5.5f, 14.5f, 0), gm.spriteController.transform.position);
        Assert.NotEqual(8f, gm.mainCamera.orthographicSize);
        pw.w.Frames(31);
        Assert.Equal(8f, gm.mainCamera.orthographicSize);
        Assert.True(gm.canReset);
        // The hinted cell's highlight has an alpha of 0.4, which is 102 in bytes after rounding.
        Assert.Equal((int)(0.4f * 255 + 0.5f), gm.highlightedImage.GetPixel32(4, 0).Item4);
        // The hinted cell now sits in the middle of the view.
        var centre = pw.CellPixel(4, 0);
        Assert.Equal(540, centre.X, 1);
        Assert.Equal(960, centre.Y, 1);
    }

    [Fact]
    public void Paint_bucket_fills_the_colour_and_moves_on_or_says_it_is_done()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, 6, 3, (x, y) => y < 2 ? red : blue); // 12 red cells, 6 blue
        var gm = pw.Open();
        gm.paintbucket();
        Assert.Equal(12, gm.totalColorPixels);
        Assert.Equal(gm.check, gm.colorButtonList.GetChild(0).GetChild(0).GetComponent<Label>()!.text);
        // Filling colour 0 selects the next colour, and the 12 of 18 cells now painted give the
        // progress bar its fill.
        Assert.Equal(1, gm.currentIndex);
        Assert.Equal(12f / 18f, gm.completeProgress.fillAmount, 4);
        Assert.True(gm.IsUserColorTheTexture);

        // Goes back to the finished colour by hand. The old selection is cleared first, while
        // currentColorButton still points at it; then the button is replaced and the new one
        // selected.
        gm.unSlectPerviousColorNumbers();
        gm.currentColorButton = gm.colorButtonList.GetChild(0);
        gm.selectcurrentColorNumbers();
        gm.paintbucket();
        // Nothing was left to fill, so the count stays at 12 and only the toast reports it. Its
        // text ends in a space, which the comparison needs.
        Assert.Equal(12, gm.totalColorPixels);
        var toast = pw.runtime.toast!;
        Assert.Equal("Already colored ", toast.toast_Text!.text);
    }

    [Fact]
    public void Leaving_saves_both_pictures_the_percentage_and_moves_the_entry_to_the_end()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(3, 12, new[] { "rr", "bb" }, key);
        // The same list is put in the settings and in both globals, so that the stored and the
        // in-memory copies agree before the screen opens.
        pw.w.settings.SetString(StoreLayout.Progress, "0-3,3-12,2-7");
        pw.globals.trackList = WorkEntry.ParseList("0-3,3-12,2-7");
        pw.globals.progressString = "0-3,3-12,2-7";
        var gm = pw.Open(3, 12);
        pw.TapCell(0, 0);
        pw.TapCell(1, 0);
        gm.back();
        // back() does not unload the scene at once; it is still there after the call and gone
        // within 14 frames.
        Assert.NotNull(pw.w.runtime.scenes.GetSceneByName("Main"));
        pw.w.Frames(14);
        Assert.Null(pw.w.runtime.scenes.GetSceneByName("Main"));
        // Two of the four cells were painted, hence 50. The key and the list entry both use the
        // numbers given to Open, 3 and 12.
        Assert.Equal(50f, pw.w.settings.GetFloat("P3-12"));
        Assert.Equal("0-3,2-7,3-12", pw.w.settings.GetString(StoreLayout.Progress));
        var layer = Texture2D.FromPng(File.ReadAllBytes(pw.w.dataFolder + "/List/3/12c.png"))!;
        var combined = Texture2D.FromPng(File.ReadAllBytes(pw.w.dataFolder + "/List/3/12.png"))!;
        // Both sides are quantised because 0.1 is 25.5 in bytes, so a colour read back from a PNG
        // cannot match the float exactly.
        Assert.Equal(Quantizer.Quantize(layer.GetPixel(0, 0)), Quantizer.Quantize(blue));
        // The layer file keeps unpainted cells transparent, while the combined picture shows the
        // same cell as grey 220.
        Assert.Equal(0, layer.GetPixel32(0, 1).Item4);
        Assert.Equal((220, 220, 220), (combined.GetPixel32(0, 1).Item1, combined.GetPixel32(0, 1).Item2, combined.GetPixel32(0, 1).Item3));
        Assert.NotNull(pw.globals.sprite);
        // The pivot is in pixels: the middle of a 2 × 2 picture is (1, 1).
        Assert.Equal(new Vector2(1, 1), pw.globals.sprite!.pivot);

        // Reopening restores the painted cells.
        var again = pw.Open(3, 12);
        Assert.Equal(2, again.totalColorPixels);
        Assert.True(again.isColorImageExist);
    }

    /// <summary>
    /// The three cases are an entry already listed, which moves to the end, an entry not yet
    /// listed, which is appended, and an empty list, which gets its first entry without a comma.
    /// </summary>
    [Theory]
    [InlineData("0-3,2-7", 0, 3, "2-7,0-3")]
    [InlineData("2-7,0-3", 1, 5, "2-7,0-3,1-5")]
    [InlineData("", 4, 0, "4-0")]
    public void Progress_list_moves_or_appends_the_saved_entry(string before, int c, int p, string after)
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(c, p, new[] { "rb" }, key);
        pw.globals.trackList = WorkEntry.ParseList(before);
        pw.globals.progressString = before;
        var gm = pw.Open(c, p);
        gm.progressRecord();
        Assert.Equal(after, pw.w.settings.GetString(StoreLayout.Progress));
        Assert.Equal(after, pw.globals.progressString);
    }

    [Fact]
    public void Leaving_an_untouched_picture_writes_nothing()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(1, 2, new[] { "rb" }, key);
        var gm = pw.Open(1, 2);
        // Counted after opening, so that a write made while the screen opens is not blamed on
        // leaving.
        int writes = pw.w.settings.writes;
        gm.home();
        pw.w.Frames(20);
        Assert.Equal(writes, pw.w.settings.writes);
        Assert.False(Directory.Exists(pw.w.dataFolder + "/List"));
    }

    [Fact]
    public void A_failed_save_keeps_the_earlier_state_and_the_player_on_the_screen()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(1, 2, new[] { "rb" }, key);
        // An earlier percentage that differs from the 50 a successful save would store, so an
        // overwrite would show.
        pw.w.settings.SetFloat("P1-2", 10f);
        var gm = pw.Open(1, 2);
        pw.TapCell(0, 0);
        // A folder where the picture file should go makes the write fail.
        Directory.CreateDirectory(pw.w.dataFolder + "/List/1/2c.png");
        gm.back();
        pw.w.Frames(20);
        // The screen would have gone within these frames had the save worked. The percentage and
        // the My Work list also stay as they were, so neither gets ahead of the picture file.
        Assert.NotNull(pw.w.runtime.scenes.GetSceneByName("Main"));
        Assert.Equal(10f, pw.w.settings.GetFloat("P1-2"));
        Assert.Equal("", pw.w.settings.GetString(StoreLayout.Progress));
        gm.back(); // a second press leaves without saving
        pw.w.Frames(20);
        Assert.Null(pw.w.runtime.scenes.GetSceneByName("Main"));
    }

    [Fact]
    public void Overview_hides_the_controls_and_back_returns_to_colouring()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, new[] { "rb" }, key);
        var gm = pw.Open();
        gm.done(true);
        Assert.True(gm.isDone);
        Assert.False(gm.topIcons.GetChild(1).activeSelf);
        Assert.True(gm.topIcons.GetChild(0).activeSelf);
        Assert.False(gm.colorButtonList.parent!.activeSelf);
        // Taps must not paint while the completion view is showing.
        pw.TapCell(0, 0);
        Assert.Equal(0, gm.totalColorPixels);
        // The first back only ends the completion view, so the scene has to stay loaded.
        gm.back();
        Assert.False(gm.isDone);
        Assert.True(gm.topIcons.GetChild(1).activeSelf);
        Assert.Equal(Vector3.Zero, gm.bottomIcons.transform.localScale);
        Assert.NotNull(pw.w.runtime.scenes.GetSceneByName("Main"));
    }

    [Fact]
    public void Screen_events_carry_the_exact_ids()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(4, 1, new[] { "rb" }, key);
        var gm = pw.Open(4, 1);
        gm.share();
        gm.shareFB(null);
        gm.savetoGallery();
        // The comparison covers order and count: opening the picture logs the first event, and
        // each of the three calls adds one.
        Assert.Equal(new[]
        {
            "HueCube:1.3:Characters:UnLockedStart:1",
            "HueCube:1.3:Social:ShareEvent =0",
            "HueCube:1.3:Social:FaceBookShareEvent =0",
            "HueCube:1.3:Social:SaveToGallery =0",
        }, pw.w.analytics.events);
        Assert.True(pw.w.analytics.initialised >= 1);
    }

    [Fact]
    public void Privacy_and_terms_open_secure_pages_on_the_configured_site()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, new[] { "rb" }, key);
        var gm = pw.Open();
        gm.privacyPolicy();
        // Once the configured host is plain http, the page opened is still on DefaultWebHost.
        pw.w.settings.SetString(StoreLayout.WebHost, "http://insecure.example");
        gm.termofUse();
        var urls = (RecordingUrls)pw.w.platform.urls;
        Assert.Equal(new[] { GameManager.DefaultWebHost + "/privacypolicy/", GameManager.DefaultWebHost + "/terms-of-service/" }, urls.opened);
    }
}

public class SharePanelOnScreenTests
{
    [Fact]
    public void Escape_closes_an_open_share_panel_first_and_only_then_leaves_the_screen()
    {
        using var pw = new PixelArtWorld();
        var sheet = new HueCube.Game.Sharing.InGameShareSheet(new HueCube.Tests.Sharing.FakeDesktopActions());
        // The share sheet has to be in place before the screen opens and share() is called.
        pw.w.UsePlatform(HueCube.Tests.Sharing.ShareWorld.PlatformWith(pw.w, sheet));
        pw.content.AddPicture(0, 0, new[] { "rb" }, new Dictionary<char, Color> { ['r'] = new(0.9f, 0.1f, 0.1f), ['b'] = new(0.1f, 0.2f, 0.9f) });
        var gm = pw.Open();
        gm.share();
        pw.w.Frames(3);
        Assert.True(pw.runtime.services.Find<HueCube.Game.Sharing.SharePanel>()!.isOpen);

        // Holds the key for one frame and then runs a frame without it, so that a second call
        // counts as a new press.
        void Escape() { pw.w.backend.nextInput.keysDown.Add("ESCAPE"); pw.w.Frames(); pw.w.backend.nextInput.keysDown.Clear(); pw.w.Frames(); }
        Escape();
        Assert.False(pw.runtime.services.Find<HueCube.Game.Sharing.SharePanel>()!.isOpen);
        // Enough frames for the screen to have gone if the first Escape had also started leaving.
        pw.w.Frames(20);
        Assert.NotNull(pw.w.runtime.scenes.GetSceneByName("Main"));
        Escape();
        pw.w.Frames(20);
        Assert.Null(pw.w.runtime.scenes.GetSceneByName("Main"));
    }
}
