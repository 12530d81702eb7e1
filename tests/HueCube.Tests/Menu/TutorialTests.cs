/*
 * Checks the video tutorial from the panel down to its parts: opening, swiping and closing the
 * panel, cutting a sheet into frames, timing the player and snapping the page list. ClipContent
 * supplies a small synthetic sheet whose red value tells which frame a pixel belongs to.
 * TutorialWorld loads the scenes, copies the inactive template and opens the copy, so panel tests
 * start with a clip already selected. Drag feeds pointer input frame by frame and serves both the
 * panel tests and the page list tests.
 */
using HueCube.Game;
using System.Numerics;
using System.Text;
using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Menu;

/// <summary>Tutorial clips of 8 frames (2×2 pixels, 4 columns, 2 rows) at 12 fps; frame f has red = 10·f.</summary>
sealed class ClipContent : IContentLoader
{
    public const int Frames = 8;

    public static Texture2D Sheet()
    {
        var t = new Texture2D(8, 4) { name = "sheet" };
        for (int f = 0; f < Frames; f++)
        {
            // Texture rows count from the bottom, hence the 3 - below. Frame 5 has x0 = 5 % 4 * 2
            // = 2 and yTop = 5 / 4 * 2 = 2, so it fills x 2 to 3 and y 1 down to 0 with red 50.
            int x0 = f % 4 * 2, yTop = f / 4 * 2; // rows counted from the top of the picture
            for (int y = 0; y < 2; y++)
                for (int x = 0; x < 2; x++)
                    t.SetPixel32(x0 + x, 3 - (yTop + y), (byte)(10 * f), 0, 0, 255);
        }
        return t;
    }

    public Texture2D? LoadTexture(string path) => path.StartsWith("Tutorial/") ? Sheet() : null;
    /// <summary>
    /// The JSON must agree with what Sheet draws and with Frames; changing one alone makes the cut
    /// rectangles miss their pixels.
    /// </summary>
    public TextAsset? LoadText(string path) => path.StartsWith("Tutorial/")
        ? new TextAsset(Encoding.UTF8.GetBytes("{\"frameWidth\":2,\"frameHeight\":2,\"columns\":4,\"frames\":8,\"fps\":12}"))
        : null;
    public Font? LoadFont(string path) => null;
    public AudioClip? LoadAudio(string path) => null;
    /// <summary>
    /// The extension plays no part: a path exists when it starts with "Tutorial/".
    /// </summary>
    public bool Exists(string path, string extension) => LoadTexture(path) != null;
}

static class Drag
{
    /// <summary>Presses in the middle of an object, moves the pointer sideways by a share of its width over three frames, releases.</summary>
    public static void Across(TestWorld w, GameObject obj, float widths)
    {
        // Measured once, before the press, so the distance is a share of the width at that moment;
        // an object still being scaled would give a wrong one.
        var r = w.runtime.ScreenRectOf(obj)!.Value;
        float cx = r.x + r.width / 2, cy = r.y + r.height / 2;
        w.backend.nextInput.pointer = new Vector2(cx, cy);
        w.backend.nextInput.left = true;
        w.Frames();
        for (int k = 1; k <= 3; k++)
        {
            // For widths = -0.6 the pointer stands 0.2, 0.4 and then 0.6 of the width left of the
            // middle, with a frame run at each stop so the drag is seen as movement.
            w.backend.nextInput.pointer = new Vector2(cx + widths * r.width * k / 3f, cy);
            w.Frames();
        }
        w.backend.nextInput.left = false;
        w.Frames();
    }
}

public class TutorialTests
{
    sealed class TutorialWorld : IDisposable
    {
        public readonly TestWorld w = new(720, 1280, new ClipContent());
        public GlobalValues globals => w.globals;
        public GameObject template = null!, copy = null!;
        public VideoTutorial tutorial = null!;

        /// <summary>
        /// With scenes at 2, Menu is loaded before Main; with another value Main is loaded alone,
        /// which the closing test uses to tell the two cases apart. Loading Main runs the builder
        /// that sets template, so it must come before the Instantiate.
        /// </summary>
        public TutorialWorld(int scenes = 2, int pageCurrent = 0)
        {
            w.runtime.scenes.Register("Menu", _ => { });
            w.runtime.scenes.Register("Main", _ =>
            {
                var canvas = UiBuilder.Canvas(w.runtime, "Canvas");
                var background = UiBuilder.Stretch(canvas, "background");
                template = TutorialLayout.BuildTemplate(background);
            });
            if (scenes == 2) w.runtime.scenes.LoadScene("Menu");
            w.runtime.scenes.LoadScene("Main");
            // Set before openTutorialPanel, which picks the clip to play from this value.
            w.globals.PageCurrent = pageCurrent;
            // What the pixel-art screen does on its first visit.
            copy = GameObject.Instantiate(template, template.parent);
            copy.SetActive(true);
            tutorial = copy.GetComponent<VideoTutorial>()!;
            tutorial.openTutorialPanel();
            w.Frames();
        }

        public GameObject panel => copy.GetChild(0);
        /// <summary>
        /// Returns the indices of all players that are running, so a test comparing it with a
        /// one-element array also fails when two clips play at once.
        /// </summary>
        public int[] Playing() => tutorial.videoPlayer.Select((v, i) => (v, i)).Where(x => x.v.isPlaying).Select(x => x.i).ToArray();
        public int[] On() => tutorial.gestureVideo.Select((t, i) => (t, i)).Where(x => x.t.isOn).Select(x => x.i).ToArray();
        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// There are four clips, so pages 0 to 3 are kept while 5 and -1 both become 0, and the
    /// corrected page is written back to PageCurrent. The panel is below full size after its first
    /// frame and reaches scale 1 once the runtime is idle.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 0)]
    [InlineData(-1, 0)]
    public void Opening_plays_the_current_pages_clip_and_pages_past_the_last_start_over(int pageCurrent, int expected)
    {
        using var t = new TutorialWorld(pageCurrent: pageCurrent);
        Assert.False(t.template.activeSelf);
        Assert.Equal(4, t.tutorial.videoPlayer.Length);
        Assert.Equal(new[] { expected }, t.Playing());
        Assert.Equal(expected, t.globals.PageCurrent);
        Assert.True(t.panel.transform.localScale.X < 1f);
        t.w.FramesUntil(() => t.w.runtime.isIdle);
        Assert.Equal(Vector3.One, t.panel.transform.localScale);
        Assert.True(t.copy.activeInHierarchy);
    }

    [Fact]
    public void Selecting_the_page_that_plays_stops_its_clip_and_switches_its_dot_off()
    {
        using var t = new TutorialWorld();
        Assert.Equal(new[] { 0 }, t.On());
        // Opening has already selected page 0, so this is a second selection of the same page and
        // acts as a switch-off; identifier stays 0.
        t.tutorial.videoSelection();
        Assert.Empty(t.Playing());
        Assert.Empty(t.On());
        Assert.Equal(0, t.tutorial.identifier);
    }

    [Fact]
    public void Swiping_to_the_next_page_moves_the_clip_and_the_dot_with_it()
    {
        using var t = new TutorialWorld();
        // Lets the opening animation finish first, so that the drag is measured on the list at its
        // full size.
        t.w.FramesUntil(() => t.w.runtime.isIdle);
        Drag.Across(t.w, t.tutorial.pageList!.gameObject, -0.6f);
        Assert.Equal(1, t.globals.PageCurrent);
        Assert.Equal(new[] { 1 }, t.Playing());
        Assert.Equal(new[] { 1 }, t.On());
        Assert.Equal(1, t.tutorial.identifier);

        t.tutorial.pageChanged(6); // pages past 3 are kept as 0
        Assert.Equal(0, t.globals.PageCurrent);
        Assert.Equal(new[] { 0 }, t.Playing());
        Assert.Equal(new[] { 0 }, t.On());
    }

    /// <summary>
    /// The clip stops with the click itself, while the panel takes until idle to shrink to half
    /// size and switch off. Without the Menu scene the IsLearning key is not written at all, which
    /// is why HasKey is checked before the value.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Closing_stops_the_clip_shrinks_the_panel_away_and_remembers_it_only_beside_the_menu(int scenes, bool remembered)
    {
        using var t = new TutorialWorld(scenes);
        t.w.FramesUntil(() => t.w.runtime.isIdle);
        t.w.ClickObject(t.tutorial.closeButton!.gameObject);
        Assert.Empty(t.Playing());
        Assert.Equal(remembered, t.w.settings.HasKey(StoreLayout.IsLearning));
        if (remembered) Assert.Equal(1, t.w.settings.GetInt(StoreLayout.IsLearning));
        t.w.FramesUntil(() => t.w.runtime.isIdle);
        Assert.False(t.copy.activeSelf);
        Assert.False(t.panel.activeSelf);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), t.panel.transform.localScale);
        Assert.Equal(Vector3.One, t.template.GetChild(0).transform.localScale); // the template is untouched
    }

    [Fact]
    public void The_clip_cuts_its_frames_left_to_right_from_the_top_row_of_the_sheet()
    {
        using var w = new TestWorld(content: new ClipContent());
        var clip = VideoClip.Load(w.runtime.resources, "Tutorial/1")!;
        Assert.Equal((ClipContent.Frames, 12f), (clip.frameCount, clip.fps));
        for (int f = 0; f < clip.frameCount; f++)
        {
            var r = clip[f].rect;
            Assert.Equal((2f, 2f), (r.width, r.height));
            // The rectangle's corner is enough to identify the frame, because all four of its
            // pixels share the red value 10·f. Frame 0 must therefore start at y = 2, the upper
            // half of the sheet.
            Assert.Equal(10 * f, clip.sheet.GetPixel32((int)r.x, (int)r.y).r);
        }
        Assert.Null(VideoClip.Load(w.runtime.resources, "Nothing/0"));
    }

    /// <summary>
    /// At 60 steps a second and 12 fps a frame lasts 5 steps, so step 39 shows frame 7 and step 40
    /// starts over; step 46 gives (46 - 40) / 5 = 1. Without loop, the player stops at step 40 and
    /// stays on frame 7. An fps of 0 uses the clip's own rate, while 6 overrides it and makes a
    /// frame last 10 steps.
    /// </summary>
    [Theory]
    [InlineData(4, true, 0f, 0, true)]
    [InlineData(5, true, 0f, 1, true)]
    [InlineData(39, true, 0f, 7, true)]
    [InlineData(40, true, 0f, 0, true)]
    [InlineData(46, true, 0f, 1, true)]
    [InlineData(40, false, 0f, 7, false)]
    [InlineData(90, false, 0f, 7, false)]
    [InlineData(10, true, 6f, 1, true)]
    public void The_video_player_shows_a_frame_per_step_of_its_rate_and_loops(int steps, bool loop, float fps, int frame, bool playing)
    {
        using var w = new TestWorld(content: new ClipContent());
        var canvas = UiBuilder.Canvas(w.runtime, "Canvas");
        var o = UiBuilder.Rect(canvas, "video", UiBuilder.Centre, Vector2.Zero, new Vector2(100, 100));
        var image = UiBuilder.AddImage(o, Color.white);
        var player = o.AddComponent<VideoPlayer>();
        player.clip = VideoClip.Load(w.runtime.resources, "Tutorial/0");
        player.loop = loop;
        player.fps = fps;
        w.Frames(3); // idle frames do not count
        player.Play();
        w.Frames(steps);
        Assert.Equal((frame, playing), (player.frame, player.isPlaying));
        Assert.Same(player.clip![frame], image.sprite);

        player.Stop();
        Assert.Equal((0, false), (player.frame, player.isPlaying));
        Assert.Same(player.clip[0], image.sprite);
    }
}

public class TutorialPageListTests
{
    /// <summary>
    /// Builds a list of four pages and attaches the recorder before the first frame, so a page
    /// change reported during start-up would show in events too. The caller owns the returned world
    /// and must dispose it.
    /// </summary>
    static (TestWorld w, PageSnapList list, List<int> events) List()
    {
        var w = new TestWorld(720, 1280);
        var canvas = UiBuilder.Canvas(w.runtime, "Canvas");
        var o = UiBuilder.Rect(canvas, "pages", UiBuilder.Centre, Vector2.Zero, new Vector2(600, 400));
        UiBuilder.AddImage(o, Color.clear);
        o.AddComponent<RectMask>();
        var list = o.AddComponent<PageSnapList>();
        for (int k = 0; k < 4; k++) UiBuilder.AddImage(UiBuilder.Stretch(o, "page" + k), Color.white);
        var events = new List<int>();
        list.onPageChanged.AddListener(events.Add);
        w.Frames();
        return (w, list, events);
    }

    /// <summary>
    /// A drag of -1.6 widths leaves the list at 1.6 pages, nearest to 2. Beyond the ends the result
    /// is held in range: -3.5 gives the last page, 3, and 0.5 gives page 0. The new page is
    /// reported on release, before the list has finished sliding to it.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, 1)]
    [InlineData(-0.3f, 0)]
    [InlineData(-1.6f, 2)]
    [InlineData(-3.5f, 3)]
    [InlineData(0.5f, 0)]
    public void A_drag_settles_on_the_nearest_page_and_reports_only_a_new_page(float widths, int page)
    {
        var (w, list, events) = List();
        using (w)
        {
            Drag.Across(w, list.gameObject, widths);
            Assert.Equal(page, list.currentPage);
            Assert.Equal(page == 0 ? Array.Empty<int>() : new[] { page }, events);
            w.FramesUntil(() => w.runtime.isIdle);
            Assert.Equal(page, list.position);
            // The page on show fills the list.
            var shown = w.runtime.ScreenRectOf(list.gameObject.GetChild(page))!.Value;
            Assert.Equal(w.runtime.ScreenRectOf(list.gameObject)!.Value, shown);
        }
    }

    /// <summary>
    /// The second GoToPage(2) changes nothing and so reports nothing, and 9 is cut to the last
    /// page, 3. SetPageWithoutNotify moves the list in the same call, without an event or a frame.
    /// </summary>
    [Fact]
    public void Going_to_a_page_is_clamped_and_reported_once()
    {
        var (w, list, events) = List();
        using (w)
        {
            list.GoToPage(2);
            list.GoToPage(2);
            list.GoToPage(9);
            list.SetPageWithoutNotify(1);
            Assert.Equal(new[] { 2, 3 }, events);
            Assert.Equal((1, 1f), (list.currentPage, list.position));
        }
    }
}
