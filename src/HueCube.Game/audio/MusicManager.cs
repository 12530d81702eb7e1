using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game.Audio;

/// <summary>
/// The one audio controller of the run: background music and every sound effect. It outlives scene changes so the
/// music keeps playing while colouring screens come and go. Muted sources still "play", silently, so callers never
/// check the settings themselves.
/// </summary>
public sealed class MusicManager : Component
{
    public AudioSource backgroundSource = null!;
    public AudioSource clickSource = null!;
    public AudioSource colorSource = null!;
    public AudioSource colorButtonSource = null!;
    public AudioClip? success;
    public AudioClip? completion;
    public AudioClip?[] bgSounds = Array.Empty<AudioClip?>();

    Platform.ISettingsStore settings => runtime.platform.settings;

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        runtime.services.Set(this);
        backgroundSource.mute = settings.GetInt(StoreLayout.IsMusicOn, StoreLayout.IsMusicOnDefault) == 0;
        sound(settings.GetInt(StoreLayout.IsSoundOn, StoreLayout.IsSoundOnDefault) == 0);
        changeMusic(settings.GetInt(StoreLayout.MusicCollection, 0));
    }

    protected override void OnDestroy()
    {
        runtime.services.Remove(this);
    }

    public void click() => clickSource.Play();

    public void colorButtonSound() => colorButtonSource.Play();

    /// <summary>Plays whatever clip the painting source holds; completing a colour or picture changes it.</summary>
    public void colorVoxelSound() => colorSource.Play();

    public void completionSound()
    {
        if (colorSource.clip != completion) colorSource.clip = completion;
        colorSource.Play();
    }

    public void successSound()
    {
        colorSource.clip = success;
        colorSource.Play();
    }

    /// <summary>Starts track i of <see cref="bgSounds"/> from its beginning, even when it is the one playing.</summary>
    public void changeMusic(int i)
    {
        if (bgSounds.Length == 0)
        {
            Log.Warning("music: no background tracks");
            return;
        }
        if ((uint)i >= (uint)bgSounds.Length)
        {
            // A stale setting (say, from a build with more tracks) must not leave the menu silent.
            Log.Warning($"music: track {i} does not exist, playing track 0 of {bgSounds.Length}");
            i = 0;
        }
        backgroundSource.clip = bgSounds[i];
        backgroundSource.Play();
    }

    /// <summary>Mutes the background music when value is true.</summary>
    public void music(bool value) => backgroundSource.mute = value;

    /// <summary>Mutes the three effect sources together when value is true.</summary>
    public void sound(bool value)
    {
        clickSource.mute = value;
        colorSource.mute = value;
        colorButtonSource.mute = value;
    }

    // ---- the switches and the track list: the one path the menu's controls take ----

    /// <summary>Turns the background music on or off and stores the choice; true when it is on afterwards.</summary>
    public bool toggleMusic()
    {
        bool on = settings.GetInt(StoreLayout.IsMusicOn, StoreLayout.IsMusicOnDefault) == 1;
        music(on);
        settings.SetInt(StoreLayout.IsMusicOn, on ? 0 : 1);
        return !on;
    }

    /// <summary>Turns the sound effects on or off and stores the choice; true when they are on afterwards.</summary>
    public bool toggleSound()
    {
        bool on = settings.GetInt(StoreLayout.IsSoundOn, StoreLayout.IsSoundOnDefault) == 1;
        sound(on);
        settings.SetInt(StoreLayout.IsSoundOn, on ? 0 : 1);
        return !on;
    }

    /// <summary>The music list's choice: remembers the track and starts it from the beginning.</summary>
    public void chooseTrack(int index)
    {
        if ((uint)index >= (uint)bgSounds.Length)
        {
            Log.Error($"music: the list offered track {index}, but there are {bgSounds.Length}");
            return;
        }
        settings.SetInt(StoreLayout.MusicCollection, index);
        changeMusic(index);
    }
}
