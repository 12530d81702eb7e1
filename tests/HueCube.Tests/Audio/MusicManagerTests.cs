/*
 * Checks the music controller that SharedLayout.CreateMusicManager builds: its start from stored
 * settings, its mute switches, its track choice and its effect sounds. A Rig seeds the settings,
 * hooks the log and only then creates the controller, because the start already reads settings and
 * may warn. The tests then call the controller and read mute, clip and playCount from its sources,
 * and the stored values from the in-memory settings. Log.Sink is static, so a Rig has to be
 * disposed to detach its warning list.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.Layouts;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Audio;

public sealed class MusicManagerTests
{
    /// <summary>Every sound path has a clip, so sources really start playing on the silent backend.</summary>
    sealed class SoundContent : IContentLoader
    {
        public Texture2D? LoadTexture(string path) => null;
        public TextAsset? LoadText(string path) => null;
        public Font? LoadFont(string path) => null;
        /// <summary>
        /// Each call makes a new clip, so the Assert.Same checks below prove that a source holds
        /// the very object kept in the controller's field, not just an equal path.
        /// </summary>
        public AudioClip? LoadAudio(string path) => new(path, path);
        public bool Exists(string path, string extension) => false;
    }

    sealed class Rig : IDisposable
    {
        public readonly TestWorld w;
        public readonly MusicManager m;
        public readonly List<string> warnings = new();

        /// <summary>
        /// The order matters: settings are seeded before the controller exists, the write counter
        /// is zeroed so that seeding does not count, and the sink is in place before creation so
        /// that warnings from the start are caught. The closing frame lets the controller start
        /// before a test looks at it.
        /// </summary>
        public Rig(IContentLoader? content = null, Action<MemorySettings>? stored = null)
        {
            w = new TestWorld(content: content ?? new SoundContent());
            stored?.Invoke(w.settings);
            w.settings.writes = 0;
            Log.Sink = (level, line) => { if (level >= LogLevel.Warning) warnings.Add(line); };
            m = SharedLayout.CreateMusicManager(w.runtime);
            w.Frames();
        }

        /// <summary>
        /// The three sources the sound setting governs; the background source is left out because
        /// the music setting governs it.
        /// </summary>
        public AudioSource[] effects => new[] { m.clickSource, m.colorSource, m.colorButtonSource };

        /// <summary>
        /// The sink goes first, so nothing logged while the world is torn down reaches the list or
        /// a later test.
        /// </summary>
        public void Dispose()
        {
            Log.Sink = null;
            w.Dispose();
        }
    }

    /// <summary>
    /// A null leaves its key absent, which is how the tests tell a first run from a stored 0.
    /// </summary>
    static Action<MemorySettings> Stored(int? musicOn, int? soundOn, int? track) => s =>
    {
        if (musicOn is int a) s.SetInt(StoreLayout.IsMusicOn, a);
        if (soundOn is int b) s.SetInt(StoreLayout.IsSoundOn, b);
        if (track is int c) s.SetInt(StoreLayout.MusicCollection, c);
    };

    /// <summary>
    /// Columns are the stored music, sound and track, then the expected music mute, effects mute
    /// and track index. Row three stores 1, 0, 2: music is heard, effects are muted and bgSounds[2]
    /// plays. A missing key counts as on, and a missing track as 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false, false, 0)] // first run
    [InlineData(0, 1, null, true, false, 0)]
    [InlineData(1, 0, 2, false, true, 2)]
    [InlineData(0, 0, 1, true, true, 1)]
    [InlineData(7, 7, null, false, false, 0)] // only 0 means off
    public void Start_up_applies_the_stored_choices(int? musicOn, int? soundOn, int? track, bool musicMuted, bool effectsMuted, int playing)
    {
        using var r = new Rig(stored: Stored(musicOn, soundOn, track));
        var m = r.m;
        Assert.Same(m, r.w.runtime.music);
        Assert.Equal(musicMuted, m.backgroundSource.mute);
        Assert.All(r.effects, s => Assert.Equal(effectsMuted, s.mute));
        // The track plays even when muted (silently), so unmuting later needs no restart.
        Assert.Same(m.bgSounds[playing], m.backgroundSource.clip);
        Assert.True(m.backgroundSource.isPlaying);
        Assert.Equal(1, m.backgroundSource.playCount);
        // Starting only reads the settings; a default must not be written back as if the player
        // had chosen it.
        Assert.Equal(0, r.w.settings.writes);
        Assert.Empty(r.warnings);
    }

    /// <summary>
    /// Valid tracks here are 0 to 2, so 3 is the first index past the end. The bad number stays in
    /// the settings; only the playback falls back.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_stored_track_outside_the_list_plays_the_first_track_with_one_log_line(int stored)
    {
        using var r = new Rig(stored: Stored(null, null, stored));
        Assert.Same(r.m.bgSounds[0], r.m.backgroundSource.clip);
        Assert.True(r.m.backgroundSource.isPlaying);
        Assert.Single(r.warnings);
        Assert.Equal(stored, r.w.settings.GetInt(StoreLayout.MusicCollection));
    }

    [Fact]
    public void The_controller_survives_the_unload_of_the_scene_that_created_it()
    {
        using var r = new Rig(stored: null);
        var w = r.w;
        // Loading this scene creates a second controller, which takes the place of the first in
        // runtime.music. Unloading the scene must then leave that second one alive, in the scene
        // named DontDestroyOnLoad.
        w.runtime.scenes.Register("Other", _ => SharedLayout.CreateMusicManager(w.runtime));
        w.runtime.scenes.LoadSceneAsync("Other");
        w.Frames(2);
        var second = w.runtime.music!;
        Assert.NotSame(r.m, second);
        w.runtime.scenes.UnloadSceneAsync("Other");
        w.Frames(2);
        Assert.False(second.gameObject.isDestroyed);
        Assert.Equal("DontDestroyOnLoad", second.gameObject.scene!.name);
        Assert.True(second.backgroundSource.isPlaying);
    }

    [Fact]
    public void The_painting_source_keeps_the_clip_set_last()
    {
        using var r = new Rig();
        var m = r.m;
        // Painting, completion and success share this one source. The latter two swap its clip,
        // and colorVoxelSound plays whatever clip is there, so after a completion a painted voxel
        // sounds like the completion.
        var s = m.colorSource;
        var paint = s.clip;
        Assert.NotNull(paint);

        m.colorVoxelSound();
        Assert.Same(paint, s.clip);

        m.completionSound();
        m.completionSound();
        Assert.Same(m.completion, s.clip);
        m.colorVoxelSound(); // not put back
        Assert.Same(m.completion, s.clip);

        m.successSound();
        Assert.Same(m.success, s.clip);
        m.successSound();
        Assert.Same(m.success, s.clip);
        m.completionSound();
        Assert.Same(m.completion, s.clip);

        // One play for each of the seven calls above: 1 paint, 2 completion, 1 paint, 2 success, 1
        // completion. Repeating a sound restarts it even when the clip is unchanged.
        Assert.Equal(7, s.playCount);
        Assert.True(s.isPlaying);
    }

    [Theory]
    [InlineData(0)] // the track already playing starts again
    [InlineData(2)]
    public void Choosing_a_track_stores_it_and_starts_it_from_the_beginning(int chosen)
    {
        using var r = new Rig();
        var bg = r.m.backgroundSource;
        r.m.chooseTrack(chosen);
        Assert.Same(r.m.bgSounds[chosen], bg.clip);
        // The fallback of -1 keeps a missing key from passing as track 0.
        Assert.Equal(chosen, r.w.settings.GetInt(StoreLayout.MusicCollection, -1));
        // One play from the start and one from the choice, even when the same track is chosen
        // again.
        Assert.Equal(2, bg.playCount);
        Assert.True(bg.isPlaying);
    }

    [Fact]
    public void A_track_the_list_does_not_have_is_refused_and_not_stored()
    {
        using var r = new Rig();
        r.m.chooseTrack(3);
        Assert.False(r.w.settings.HasKey(StoreLayout.MusicCollection));
        Assert.Equal(1, r.m.backgroundSource.playCount);
        Assert.Single(r.warnings);
    }

    /// <summary>
    /// An absent setting behaves as on, so the first toggle mutes and stores 0. The second toggle
    /// must restore the opposite, hence 1 - storedAfter: 0 becomes 1 and 1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0)]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 1)]
    public void The_music_toggle_flips_the_background_and_the_setting(int? stored, bool mutedAfter, int storedAfter)
    {
        using var r = new Rig(stored: Stored(stored, null, null));
        r.m.toggleMusic();
        Assert.Equal(mutedAfter, r.m.backgroundSource.mute);
        Assert.Equal(storedAfter, r.w.settings.GetInt(StoreLayout.IsMusicOn, -1));
        Assert.All(r.effects, s => Assert.False(s.mute));
        r.m.toggleMusic();
        Assert.Equal(!mutedAfter, r.m.backgroundSource.mute);
        Assert.Equal(1 - storedAfter, r.w.settings.GetInt(StoreLayout.IsMusicOn, -1));
    }

    [Theory]
    [InlineData(null, true, 0)]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 1)]
    public void The_sound_toggle_flips_all_three_effect_sources_and_the_setting(int? stored, bool mutedAfter, int storedAfter)
    {
        using var r = new Rig(stored: Stored(null, stored, null));
        r.m.toggleSound();
        Assert.All(r.effects, s => Assert.Equal(mutedAfter, s.mute));
        Assert.Equal(storedAfter, r.w.settings.GetInt(StoreLayout.IsSoundOn, -1));
        // The two switches are independent: turning effects off leaves the music audible, just as
        // the music toggle leaves the effects alone.
        Assert.False(r.m.backgroundSource.mute);
        r.m.toggleSound();
        Assert.All(r.effects, s => Assert.Equal(!mutedAfter, s.mute));
        Assert.Equal(1 - storedAfter, r.w.settings.GetInt(StoreLayout.IsSoundOn, -1));
    }

    [Fact]
    public void A_muted_effect_is_still_played_so_callers_need_not_check_the_settings()
    {
        using var r = new Rig(stored: Stored(null, 0, null));
        r.m.click();
        r.m.colorButtonSound();
        // playCount rises although the source is muted, so mute silences the output without
        // blocking the play call.
        Assert.Equal(1, r.m.clickSource.playCount);
        Assert.Equal(1, r.m.colorButtonSource.playCount);
        Assert.True(r.m.clickSource.mute);
    }

    [Fact]
    public void Without_sound_content_everything_still_runs()
    {
        using var r = new Rig(content: new HeadlessBackend().content);
        var m = r.m;
        Assert.Same(m, r.w.runtime.music);
        Assert.All(m.bgSounds, Assert.Null);
        m.click(); m.colorButtonSound(); m.colorVoxelSound(); m.completionSound(); m.successSound(); m.chooseTrack(1);
        // The start and chooseTrack(1) each count as a play, but with a null clip the source never
        // reports that it is playing. The choice is stored all the same.
        Assert.Equal(2, m.backgroundSource.playCount);
        Assert.False(m.backgroundSource.isPlaying);
        Assert.Equal(1, r.w.settings.GetInt(StoreLayout.MusicCollection));
    }

    [Fact]
    public void A_controller_of_an_earlier_engine_is_not_the_current_one()
    {
        // The using ends the first world before the second is built. The second never creates a
        // controller, so anything but null would have leaked from the first.
        using (var first = new Rig()) Assert.NotNull(first.w.runtime.music);
        using var w = new TestWorld();
        Assert.Null(w.runtime.music);
    }
}
