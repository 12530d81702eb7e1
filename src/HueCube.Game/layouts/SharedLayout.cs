using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.Menu;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>Objects that live for the whole run rather than in one screen: the audio controller and the toast overlay.</summary>
public static class SharedLayout
{
    public const string MusicObjectName = "Music";
    public const string ToastObjectName = "Toast";
    public const int ToastSortingOrder = 100;

    public static readonly string[] MusicTracks = { "Audio/Music/0", "Audio/Music/1", "Audio/Music/2" };
    public const string ClickClip = "Audio/Sfx/click";
    public const string ColorButtonClip = "Audio/Sfx/colorButton";
    public const string ColorClip = "Audio/Sfx/color";
    public const string CompletionClip = "Audio/Sfx/completion";
    public const string SuccessClip = "Audio/Sfx/success";

    static readonly Color toastBacking = new(0.09f, 0.09f, 0.11f, 0.88f);

    /// <summary>
    /// The audio controller named "Music" with its four sources. Missing clips stay null: the sources then play
    /// nothing, which keeps a build without sound content (and the tests) running.
    /// </summary>
    public static MusicManager CreateMusicManager(EngineRuntime runtime)
    {
        var resources = runtime.resources;
        var root = new GameObject(MusicObjectName, runtime);

        var tracks = new AudioClip?[MusicTracks.Length];
        for (int i = 0; i < tracks.Length; i++) tracks[i] = resources.LoadAudio(MusicTracks[i]);
        if (Array.TrueForAll(tracks, t => t == null)) Log.Warning("music: no background tracks found under Audio/Music");

        var manager = root.AddComponent<MusicManager>();
        manager.backgroundSource = Source(root, "Background", null, volume: 0.5f, loop: true);
        manager.clickSource = Source(root, "Click", resources.LoadAudio(ClickClip), volume: 0.8f);
        manager.colorSource = Source(root, "Color", resources.LoadAudio(ColorClip), volume: 0.7f);
        manager.colorButtonSource = Source(root, "ColorButton", resources.LoadAudio(ColorButtonClip), volume: 0.7f);
        manager.success = resources.LoadAudio(SuccessClip);
        manager.completion = resources.LoadAudio(CompletionClip);
        manager.bgSounds = tracks;
        return manager;
    }

    static AudioSource Source(GameObject parent, string name, AudioClip? clip, float volume, bool loop = false)
    {
        var source = new GameObject(name, parent).AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        return source;
    }

    /// <summary>
    /// The toast overlay: its own canvas above every screen, kept across scene changes, with a dark rounded pill
    /// near the bottom centre. Nothing in it catches the pointer, so a message never blocks a touch.
    /// </summary>
    public static Toast CreateToast(EngineRuntime runtime)
    {
        var font = runtime.resources.LoadFont("Fonts/ui");
        var root = Canvas(runtime, ToastObjectName, ToastSortingOrder);
        var fade = root.AddComponent<FadeGroup>();
        fade.alpha = 0f;
        fade.interactable = false;
        fade.blocksRaycasts = false;

        // Above the colour bar of the colouring screens and the menu's start button.
        var pill = Rect(root, "Panel", new Vector2(0.5f, 0f), new Vector2(0, 430), new Vector2(600, 112));
        var backing = AddImage(pill, toastBacking, ProceduralSprites.Rounded, raycast: false);
        backing.type = ImageType.Sliced;
        var text = Stretch(pill, "toast_Text", new Vector4(0, 8, 0, 8));
        AddLabel(text, "", 44, Color.white, font);

        var toast = root.AddComponent<Toast>();
        GameObject.DontDestroyOnLoad(root);
        return toast;
    }
}
