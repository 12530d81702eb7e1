namespace HueCube.Engine;

/// <summary>Plays one clip at a time; a muted source plays silently, so callers never check settings themselves.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public bool mute;
    public float volume = 1f;
    public bool playOnAwake;
    internal object? backendHandle;
    /// <summary>How many times Play was called; lets tests see a sound was requested even with no audio device.</summary>
    public int playCount { get; private set; }

    public bool isPlaying => runtime.backend.audio.IsPlaying(this);

    protected internal override void OnEnable() { runtime.audioSources.Add(this); if (playOnAwake) Play(); }
    protected internal override void OnDisable() { runtime.audioSources.Remove(this); Stop(); }

    /// <summary>Starts the clip from the beginning.</summary>
    public void Play()
    {
        playCount++;
        if (clip == null) return;
        clip.ClaimFor(gameObject);
        runtime.backend.audio.Play(this);
    }

    public void Stop() => runtime.backend.audio.Stop(this);
}
