/*
 * Covers how colouring progress is saved when the voxel screen is left and replayed when it is
 * opened again. Tests write a model, may seed its record (S0-0) and percentage (V0-0), open it
 * through VoxelWorld, then tap cubes and run frames. A record has one section per colour, split by
 * colons: the number of cubes left, a dash, and a 0 or 1 for each cube. The replay runs over
 * several frames until isVideoComplete, and leaving starts a save that finishes later, so tests
 * that check saved results first wait with FramesUntilLeft.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.State;
using VoxelProject;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Voxel;

public sealed class ProgressTests
{
    const string Orange = "0.9,0.5,0.2", Blue = "0.2,0.4,0.9";
    /// <summary>
    /// The window and the textures handed in as its drawn frame share this size.
    /// </summary>
    const int SmallWidth = 400, SmallHeight = 300;

    /// <summary>The two-colour model (2 orange, 6 blue) reopened with a stored record, its replay run to the end.</summary>
    static VoxelWorld ReopenedWith(string record, float percent)
    {
        var v = new VoxelWorld();
        try
        {
            v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange), (6, Blue)));
            v.settings.SetString("S0-0", record);
            v.settings.SetFloat("V0-0", percent);
            var gm = v.Open();
            // The record is painted over several frames, so cube tags and counts are only final
            // once isVideoComplete is set.
            v.w.FramesUntil(() => gm.isVideoComplete);
            // The caller owns the returned world and disposes it. If anything above throws, the
            // caller never receives it, so the catch disposes it instead.
            return v;
        }
        catch { v.Dispose(); throw; }
    }

    /// <summary>A small window whose drawn frame is the given texture, with model 0/0 written (not yet opened).</summary>
    static VoxelWorld InSmallWindow(Texture2D screen, string model)
    {
        var v = new VoxelWorld(SmallWidth, SmallHeight);
        v.WriteModel(0, 0, model);
        // Pictures are taken from this texture instead of a rendered frame, which makes their
        // content known to the test.
        v.w.backend.screenPixels = () => screen;
        return v;
    }

    /// <summary>
    /// The folder number is the first index of the model and the file name the second, matching
    /// WriteModel(0, 0, ...).
    /// </summary>
    static string PicturePath(VoxelWorld v) => Path.Combine(v.w.dataFolder, "List", "0", "Voxel", "0.png");

    [Fact]
    public void Leaving_stores_the_record_the_percentage_and_the_work_entry()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange), (6, Blue)));
        var gm = v.Open();
        // These two taps finish orange, which moves the selection on to colour 1 without a button
        // press.
        v.Tap(0, 0); v.Tap(0, 1);
        Assert.Equal(1, gm.colorIdentifer);
        v.Tap(1, 0); v.Tap(1, 3); v.Tap(1, 5);
        gm.back();
        v.FramesUntilLeft();
        // Orange has 0 of 2 left. Blue was tapped at 0, 3 and 5, so 3 of 6 are left and the flags
        // read 1,0,0,1,0,1.
        Assert.Equal("0-1,1:3-1,0,0,1,0,1", v.settings.GetString("S0-0"));
        // Five of the eight cubes are coloured: 5 / 8 = 62.5 percent.
        Assert.Equal(62.5f, v.settings.GetFloat("V0-0"));
        Assert.Equal("V0-0", v.settings.GetString("Progress"));
        Assert.True(v.globals.comingfromVoxelScene);
        Assert.False(v.voxelLoaded);
    }

    [Fact]
    public void Leaving_with_nothing_coloured_stores_zeros_and_adds_no_work_but_moves_a_listed_one_to_the_end()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange), (1, Blue)));
        v.globals.trackList = new List<string> { "V0-0", "3-4" };
        v.globals.progressString = "V0-0,3-4";
        var gm = v.Open();
        gm.back();
        v.FramesUntilLeft();
        Assert.Equal("2-0,0:1-0", v.settings.GetString("S0-0"));
        // The default of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0f, v.settings.GetFloat("V0-0", -1f));
        // The model was already listed, so its entry moves from the front to the end and is not
        // added twice.
        Assert.Equal("3-4,V0-0", v.settings.GetString("Progress"));

        using var fresh = new VoxelWorld();
        fresh.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange)));
        v.globals.progressString = "";
        fresh.Open().back();
        fresh.FramesUntilLeft();
        // The default "unwritten" shows that the empty list really was stored.
        Assert.Equal("", fresh.settings.GetString("Progress", "unwritten"));
        Assert.Equal("2-0,0", fresh.settings.GetString("S0-0"));
    }

    [Fact]
    public void Reopening_replays_the_record_onto_the_cubes_and_selects_the_first_unfinished_colour()
    {
        using var v = ReopenedWith("0-1,1:3-1,0,0,1,0,1", 62.5f);
        var gm = v.gm;
        Assert.Equal(new[] { "color", "color" }, v.Group(0).Children.Select(c => c.tag));
        Assert.Equal(new[] { "color", "grey", "grey", "color", "grey", "color" }, v.Group(1).Children.Select(c => c.tag));
        // Each group's name holds its count of cubes left and the root's name holds the sum, here
        // 0 + 3.
        Assert.Equal(("0", "3", "3"), (v.Group(0).name, v.Group(1).name, v.Root.name));
        Assert.Equal(1, gm.colorIdentifer);
        Assert.Equal("\uf00c", gm.buttonList.GetChild(0).GetChild(0).GetComponent<Label>()!.text);
        Assert.Equal(5f / 8f, v.globals.modelProgressBar!.fillAmount, 4);
        // Cube 1 of blue is still grey after the replay; tapping it must lower the restored count
        // from 3 to 2.
        v.Tap(1, 1);
        Assert.Equal("2", v.Group(1).name);
    }

    [Fact]
    public void The_replay_paints_a_120th_of_the_model_a_frame_3_in_the_first_frame_then_2()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((240, Orange)));
        // The first 100 of 240 cubes are flagged and 140 are left. With the flagged cubes in
        // front, each early step of the replay shows in the count.
        v.settings.SetString("S0-0", "140-" + string.Join(",", Enumerable.Range(0, 240).Select(k => k < 100 ? "1" : "0")));
        v.settings.SetFloat("V0-0", 100f * 100 / 240);
        var gm = v.Open();
        // Open has already run the first step, which accounts for the 3. A 120th of 240 cubes is
        // 2, so the next three frames give 5, 7 and 9.
        var counts = new List<int> { v.Colored() };
        for (int f = 0; f < 3; f++) { v.w.Frames(); counts.Add(v.Colored()); }
        Assert.Equal(new[] { 3, 5, 7, 9 }, counts);
        Assert.False(gm.isVideoComplete);
        v.w.FramesUntil(() => gm.isVideoComplete);
        Assert.Equal(100, v.Colored());
    }

    /// <summary>
    /// The misfits are text without sections, a missing section, a surplus one, a flag that is not
    /// 0 or 1, too many or too few flags, and counts that contradict the flags. In "2-1,1" both
    /// cubes are coloured, yet 2 are said to be left.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("garbage")]
    [InlineData("1-1,0")]
    [InlineData("0-1,1:9-1,0,1,1,1,1:4-1")]
    [InlineData("0-1,1:0-1,x,1,1,1,1")]
    [InlineData("2-1,1:3-1,0,0,1,0,1")]
    [InlineData("0-1,1,1,1:3-1,0")]
    public void A_record_that_does_not_fit_is_applied_as_far_as_it_fits_and_the_counts_come_from_the_cubes(string record)
    {
        using var v = ReopenedWith(record, 50f);
        var gm = v.gm;
        int total = 0;
        for (int i = 0; i < 2; i++)
        {
            // The expected count is taken from the cube tags, so a wrong number copied from the
            // record into the name would fail here.
            int left = v.Group(i).Children.Count(c => c.tag != "color");
            Assert.Equal(left.ToString(), v.Group(i).name);
            total += left;
        }
        Assert.Equal(total.ToString(), v.Root.name);
        Assert.Contains(v.log, l => l.level == LogLevel.Warning && l.message.Contains("does not match"));
        // Whatever the record said, every colour can still be finished.
        while (gm.colorIdentifer >= 0 && v.Group(gm.colorIdentifer).name != "0")
            v.Tap(gm.colorIdentifer, v.Group(gm.colorIdentifer).Children.ToList().FindIndex(c => c.tag == "grey"));
        Assert.Equal("0", v.Root.name);
        Assert.True(v.globals.isDone);
    }

    [Fact]
    public void Cubes_coloured_while_the_replay_runs_still_let_the_model_finish()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((200, Orange), (40, Blue)));
        // Half of each colour is flagged, 100 of 200 and 20 of 40, so the replay is long enough to
        // tap into.
        v.settings.SetString("S0-0", "100-" + string.Join(",", Enumerable.Range(0, 200).Select(k => k < 100 ? "1" : "0")) + ":20-" + string.Join(",", Enumerable.Range(0, 40).Select(k => k < 20 ? "1" : "0")));
        v.settings.SetFloat("V0-0", 41.7f);
        var gm = v.Open();
        // A colour gets selected before the replay has ended, and from then on taps can count.
        v.w.FramesUntil(() => gm.colorIdentifer == 0);
        Assert.False(gm.isVideoComplete);
        // Cube 150 is flagged 0, so the replay will not colour it and the tap is the only thing
        // that does.
        v.Tap(0, 150);
        v.w.FramesUntil(() => gm.isVideoComplete);
        // Of 240 cubes the replay colours 120 and the tap one more, which leaves 119. A count
        // overwritten by the replay would lose the tap.
        Assert.Equal("119", v.Root.name);
        for (int i = 0; i < 2; i++)
            foreach (var cube in v.Group(i).Children.ToList())
                if (cube.tag != "color") { gm.colorButtonSelection(i); cube.GetComponent<MouseListener>()!.changeColor(false); }
        Assert.Equal("0", v.Root.name);
        Assert.True(v.globals.isDone);
    }

    [Fact]
    public void A_record_that_fits_logs_nothing()
    {
        // The counterpart of the misfit cases: the warning must stay away when the counts, flags
        // and sections all agree.
        using var v = ReopenedWith("0-1,1:3-1,0,0,1,0,1", 62.5f);
        var gm = v.gm;
        Assert.DoesNotContain(v.log, l => l.message.Contains("does not match"));
    }

    [Fact]
    public void Leaving_during_the_replay_stores_nothing_and_shows_the_menu_at_once()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((240, Orange)));
        // 200 of 240 cubes are flagged, 83.3 percent, so the replay is far from done when the
        // screen is left.
        var record = "40-" + string.Join(",", Enumerable.Range(0, 240).Select(k => k < 200 ? "1" : "0"));
        v.settings.SetString("S0-0", record);
        v.settings.SetFloat("V0-0", 83.3f);
        var gm = v.Open();
        gm.back();
        v.w.Frames(2);
        Assert.Null(gm.leaveSave);
        // The cubes show only part of the record at this moment; saving them would replace 200
        // coloured cubes with a handful.
        Assert.Equal(record, v.settings.GetString("S0-0"));
        Assert.Equal(83.3f, v.settings.GetFloat("V0-0"));
        Assert.False(v.voxelLoaded);
        Assert.False(File.Exists(PicturePath(v)));
    }

    [Fact]
    public void Back_and_home_are_ignored_once_a_leave_is_under_way()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange)));
        var gm = v.Open();
        v.Tap(0, 0);
        gm.back();
        // Taken after the first back, so only writes made from here on are counted.
        int writes = v.settings.writes;
        gm.back();
        gm.Home();
        gm.setValues(0);
        v.FramesUntilLeft();
        // One leave writes three settings: the record, the percentage and the work list. A second
        // save would push the count higher.
        Assert.Equal(writes + 3, v.settings.writes);
        Assert.Equal("1-1,0", v.settings.GetString("S0-0"));
    }

    [Fact]
    public void The_done_action_shows_the_completion_view_and_back_returns_to_colouring()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange), (2, Blue)));
        var gm = v.Open();
        // The completion view is opened by hand with no cube coloured, so the fireworks stay off.
        gm.done(true);
        Assert.True(v.globals.isDone);
        Assert.False(gm.fireCrackers.activeSelf);
        Assert.False(gm.paintBucket.activeSelf);
        Assert.Equal(1f, gm.bottomIcons.transform.localScale.X);
        // Here back only closes the completion view; the voxel scene stays loaded and the cubes
        // stay grey.
        gm.back();
        Assert.False(v.globals.isDone);
        Assert.True(gm.paintBucket.activeSelf);
        Assert.Equal(0f, gm.bottomIcons.transform.localScale.X);
        Assert.True(v.voxelLoaded);
        Assert.All(v.Group(0).Children, c => Assert.Equal("grey", c.tag));
    }

    [Fact]
    public void Colouring_the_last_cube_celebrates_and_back_then_leaves()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((1, Orange), (1, Blue)));
        var gm = v.Open();
        v.Tap(0, 0); v.Tap(1, 0);
        Assert.True(v.globals.isDone);
        Assert.True(gm.fireCrackers.activeSelf);
        Assert.Equal(1f, v.globals.modelProgressBar!.fillAmount);
        // The model is finished, so this back leaves the screen instead of returning to colouring.
        gm.back();
        v.FramesUntilLeft();
        Assert.Equal(100f, v.settings.GetFloat("V0-0"));
        Assert.False(v.voxelLoaded);
    }

    [Fact]
    public void The_picture_is_the_drawn_frame_inside_the_markers_clamped_to_the_window_in_8_bit_rgb()
    {
        var screen = new Texture2D(SmallWidth, SmallHeight);
        screen.Fill(new Color(0.2f, 0.4f, 0.6f));
        using var v = InSmallWindow(screen, VoxelWorld.ModelJson((4, Orange)));
        var gm = v.Open();
        v.Tap(0, 0);
        gm.imageSizeLimit = 2000f; // far larger than the window: the rectangle must be clamped
        gm.back();
        v.FramesUntilLeft();
        var bytes = File.ReadAllBytes(PicturePath(v));
        // Byte 25 of a PNG follows the 8-byte signature, the header's length and type (4 + 4),
        // width and height (4 + 4) and the bit depth (1).
        Assert.Equal(2, bytes[25]); // colour type 2: RGB without alpha
        var picture = Texture2D.FromPng(bytes)!;
        Assert.Equal((picture.width, picture.height), ((int)gm.rect.width, (int)gm.rect.height));
        Assert.True(picture.width > SmallWidth || picture.height > SmallHeight);
        Assert.NotNull(v.globals.sprite);
        Assert.Equal(25f, v.settings.GetFloat("V0-0"));
    }

    [Fact]
    public void A_model_without_bounds_saves_its_record_but_no_picture()
    {
        // The removed text is the four bounds points as ModelJson writes them. It must match
        // exactly, because Replace changes nothing when it finds no match.
        using var v = InSmallWindow(new Texture2D(SmallWidth, SmallHeight), VoxelWorld.ModelJson((4, Orange)).Replace("4.5,0,0|-4.5,0,0|0,4.5,0|0,-4.5,0", ""));
        var gm = v.Open();
        v.Tap(0, 0);
        gm.back();
        v.FramesUntilLeft();
        Assert.Equal("3-1,0,0,0", v.settings.GetString("S0-0"));
        Assert.False(File.Exists(PicturePath(v)));
        Assert.Null(v.globals.sprite);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_keeps_the_earlier_progress_says_so_and_still_leaves()
    {
        using var v = InSmallWindow(new Texture2D(SmallWidth, SmallHeight), VoxelWorld.ModelJson((4, Orange)));
        // Earlier progress is seeded with values that differ from what this session would save, so
        // any partial write shows up.
        v.settings.SetString("S0-0", "4-0,0,0,0");
        v.settings.SetFloat("V0-0", 0f);
        v.settings.SetString("Progress", "2-3");
        v.globals.trackList = new List<string> { "2-3" };
        v.globals.progressString = "2-3";
        // A file where the picture's folder should be makes the write fail.
        Directory.CreateDirectory(Path.Combine(v.w.dataFolder, "List", "0"));
        File.WriteAllText(Path.Combine(v.w.dataFolder, "List", "0", "Voxel"), "in the way");
        var gm = v.Open();
        v.Tap(0, 0);
        gm.back();
        v.FramesUntilLeft();
        // The save is one unit: without its picture nothing of it lands.
        Assert.Equal("4-0,0,0,0", v.settings.GetString("S0-0"));
        Assert.Equal(0f, v.settings.GetFloat("V0-0", -1f));
        Assert.Equal("2-3", v.settings.GetString("Progress"));
        Assert.Equal("2-3", v.globals.progressString);
        Assert.Null(v.globals.sprite);
        // The log entry has to name the model, here as 0/0.
        Assert.Contains(v.log, l => l.level == LogLevel.Error && l.message.Contains("0/0"));
        Assert.Equal(GameManager.ProgressNotSaved, v.runtime.toast!.toast_Text!.text);
        Assert.True(v.globals.comingfromVoxelScene);
    }

    [Fact]
    public void The_leave_frame_writes_nothing_itself_the_files_come_with_the_save_and_the_screen_goes_after()
    {
        using var v = InSmallWindow(new Texture2D(SmallWidth, SmallHeight), VoxelWorld.ModelJson((4, Orange)));
        var picture = PicturePath(v);
        var gm = v.Open();
        v.Tap(0, 0);
        // Hold the save's first file write so it cannot finish before the test has looked.
        using var gate = new ManualResetEventSlim();
        // The new platform reuses every service of the old one except the file system, so the test
        // still sees the same settings and data folder.
        var p = v.w.platform;
        v.w.UsePlatform(new HueCube.Game.Platform.Platform
        {
            settings = p.settings, files = new GatedFileSystem(p.files, gate), persistentDataPath = p.persistentDataPath,
            streamingAssetsPath = p.streamingAssetsPath, share = p.share, gallery = p.gallery, urls = p.urls, analytics = p.analytics,
        });
        gm.back();
        // Three frames let the save start; it then waits at the gate, unfinished, with no settings
        // written and the screen still up.
        v.w.Frames(3);
        var save = gm.leaveSave;
        Assert.NotNull(save);
        Assert.False(save!.isDone);
        Assert.False(v.settings.HasKey("S0-0"));
        Assert.False(v.settings.HasKey("V0-0"));
        Assert.True(v.voxelLoaded);
        Assert.False(File.Exists(picture));
        // Further presses during the wait start nothing.
        gm.back(); gm.Home();
        // The same save object shows that the extra presses neither replaced nor restarted the
        // save.
        Assert.Same(save, gm.leaveSave);
        gate.Set();
        v.FramesUntilLeft();
        Assert.True(save.isDone);
        Assert.Null(save.error);
        Assert.True(File.Exists(picture));
        Assert.Equal("3-1,0,0,0", v.settings.GetString("S0-0"));
        Assert.Equal(25f, v.settings.GetFloat("V0-0"));
        Assert.Equal("V0-0", v.globals.progressString);
        Assert.NotNull(v.globals.sprite);
    }

    /// <summary>Writes wait for the gate; everything else goes straight through.</summary>
    sealed class GatedFileSystem(HueCube.Game.Platform.IFileSystem inner, ManualResetEventSlim gate) : HueCube.Game.Platform.IFileSystem
    {
        /// <summary>
        /// The time limit turns a gate that never opens into a failed write instead of a hung run.
        /// Once set, the gate stays open, so later writes pass straight through.
        /// </summary>
        void Hold() { if (!gate.Wait(TimeSpan.FromSeconds(30))) throw new IOException("gate never opened"); }
        public bool FileExists(string path) => inner.FileExists(path);
        public bool DirectoryExists(string path) => inner.DirectoryExists(path);
        public void CreateDirectory(string path) => inner.CreateDirectory(path);
        public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);
        public string ReadAllText(string path) => inner.ReadAllText(path);
        public void WriteAllBytes(string path, byte[] bytes) { Hold(); inner.WriteAllBytes(path, bytes); }
        public void WriteAllText(string path, string text) { Hold(); inner.WriteAllText(path, text); }
        public void Copy(string from, string to, bool overwrite) { Hold(); inner.Copy(from, to, overwrite); }
        public void Delete(string path) { Hold(); inner.Delete(path); }
        public IReadOnlyList<string> ListPng(string folder) => inner.ListPng(folder);
        public HueCube.Game.Platform.IFileRequest Request(string url) => inner.Request(url);
        public byte[]? ReadAllBytesAtMost(string path, long maxBytes) => inner.ReadAllBytesAtMost(path, maxBytes);
        public IReadOnlyList<string> ListFiles(string folder, string suffix) => inner.ListFiles(folder, suffix);
    }
}
