/*
 * Plays each AudioClip through one native object, a decoded Sound or a Music stream, kept in the
 * clip's backendHandle and so shared by the sources that play it. Play loads it through ClipOf on
 * first use; Stop, Update and IsPlaying only look at a handle that is already there. Update has to
 * be called regularly while a stream plays, since it refills the stream's buffers. Successful
 * loads are listed in loaded and reported to gpu until Release or Dispose frees them.
 */
using HueCube.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>
/// Sounds through Raylib: short effects as Sound, long or looping tracks as Music streams. With no sound device
/// it says so once and only remembers what plays, like the headless backend.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Clips longer than this stream from disk instead of being decoded whole.</summary>
    const float StreamAbove = 5f;

    sealed class Clip
    {
        /// <summary>
        /// A failed clip keeps its handle, so an unreadable file is not opened and logged again at
        /// each Play.
        /// </summary>
        public bool isMusic, failed;
        public Sound sound;
        public Music music;
        /// <summary>
        /// The volume last sent to Raylib; -1 lies outside the 0 to 1 that VolumeOf gives.
        /// </summary>
        public float volume = -1;
    }

    readonly SilentAudio silent = new();
    readonly bool ready;
    readonly List<Clip> loaded = new();

    readonly GpuResources gpu;

    public RaylibAudio(GpuResources gpu)
    {
        this.gpu = gpu;
        // Without a sound card the audio libraries print a page of errors; one line of ours says it all.
        SetTraceLogLevel(TraceLogLevel.Error);
        using (new NativeStandardError.Quiet()) InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        // Asked once: a device that appears later is not picked up.
        ready = IsAudioDeviceReady();
        if (!ready) Log.Warning("audio: no sound device, running silently");
    }

    public bool available => ready;

    Clip? ClipOf(AudioSource s)
    {
        var c = s.clip;
        if (c == null) return null;
        if (c.backendHandle is Clip h) return h.failed ? null : h;
        h = new Clip();
        c.backendHandle = h;
        // Opened as a stream first, whatever its length, because that gives the frame count
        // without decoding the whole file.
        var music = LoadMusicStream(c.path);
        if (!IsMusicValid(music)) { h.failed = true; Log.Warning($"audio: cannot read {c.path}"); return null; }
        float seconds = music.Stream.SampleRate > 0 ? (float)music.FrameCount / music.Stream.SampleRate : 0;
        // At 44100 Hz, 220500 frames are exactly 5 seconds and become a Sound, while 264600 are 6
        // seconds and stream. An unknown sample rate counts as 0 seconds. The kind then stays with
        // the handle.
        if (s.loop || seconds > StreamAbove) { h.isMusic = true; h.music = music; }
        else
        {
            UnloadMusicStream(music);
            h.sound = LoadSound(c.path);
            if (!IsSoundValid(h.sound)) { h.failed = true; Log.Warning($"audio: cannot read {c.path}"); return null; }
        }
        loaded.Add(h);
        // The stream may already be unloaded here, but music is a struct and its frame count is
        // still readable.
        gpu.Add(h, GpuResources.Sound, h.isMusic ? 0 : (long)music.FrameCount * 4);
        return h;
    }

    /// <summary>Stops and frees a clip's loaded sound; the clip is read again if it plays again.</summary>
    public void Release(AudioClip clip)
    {
        if (clip.backendHandle is not Clip h) return;
        // A failed clip holds nothing native, and was never added to loaded.
        if (!h.failed)
        {
            if (h.isMusic) { StopMusicStream(h.music); UnloadMusicStream(h.music); }
            else { StopSound(h.sound); UnloadSound(h.sound); }
        }
        loaded.Remove(h);
        gpu.Remove(h);
    }

    static float VolumeOf(AudioSource s) => s.mute ? 0f : Math.Clamp(s.volume, 0f, 1f);

    public void Play(AudioSource s)
    {
        if (!ready) { silent.Play(s); return; }
        var h = ClipOf(s);
        if (h == null) return;
        h.volume = VolumeOf(s);
        if (h.isMusic)
        {
            // Stopping rewinds the stream, so a repeated Play starts from the beginning.
            StopMusicStream(h.music);
            // Raylib takes Music by value, so the flag must be set on the stored struct before the
            // calls that read it.
            h.music.Looping = s.loop;
            SetMusicVolume(h.music, h.volume);
            PlayMusicStream(h.music);
        }
        else
        {
            StopSound(h.sound);
            SetSoundVolume(h.sound, h.volume);
            PlaySound(h.sound);
        }
    }

    public void Stop(AudioSource s)
    {
        if (!ready) { silent.Stop(s); return; }
        if (s.clip?.backendHandle is not Clip h || h.failed) return;
        if (h.isMusic) StopMusicStream(h.music); else StopSound(h.sound);
    }

    public void Update(AudioSource s)
    {
        if (!ready || s.clip?.backendHandle is not Clip h || h.failed) return;
        float v = VolumeOf(s);
        if (h.isMusic)
        {
            h.music.Looping = s.loop;
            if (v != h.volume) { SetMusicVolume(h.music, v); h.volume = v; }
            if (IsMusicStreamPlaying(h.music)) UpdateMusicStream(h.music);
        }
        else if (v != h.volume) { SetSoundVolume(h.sound, v); h.volume = v; }
    }

    public bool IsPlaying(AudioSource s)
    {
        if (!ready) return silent.IsPlaying(s);
        if (s.clip?.backendHandle is not Clip h || h.failed) return false;
        return h.isMusic ? IsMusicStreamPlaying(h.music) : IsSoundPlaying(h.sound);
    }

    public void Dispose()
    {
        if (!ready) return;
        // Failed clips are not in this list, so each entry can be unloaded unchecked, and before
        // the device closes.
        foreach (var h in loaded)
        {
            if (h.isMusic) UnloadMusicStream(h.music); else UnloadSound(h.sound);
            gpu.Remove(h);
        }
        loaded.Clear();
        CloseAudioDevice();
    }
}
