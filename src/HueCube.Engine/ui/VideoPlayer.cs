using System.Numerics;
using System.Text.Json;

namespace HueCube.Engine;

/// <summary>
/// A short clip stored as one sprite sheet: frames of the same size laid out left to right, top row first.
/// The frame sprites are cut once, so playing a clip never allocates.
/// </summary>
public sealed class VideoClip
{
    public readonly string name;
    public readonly Texture2D sheet;
    public readonly float fps;
    readonly Sprite[] frames;

    public int frameCount => frames.Length;
    public Sprite this[int frame] => frames[frame];
    /// <summary>Length of one pass through the clip, in seconds.</summary>
    public float length => frames.Length / fps;

    public VideoClip(Texture2D sheet, int frameWidth, int frameHeight, int columns, int frameCount, float fps, string name = "")
    {
        if (frameWidth <= 0 || frameHeight <= 0 || columns <= 0 || frameCount <= 0 || !(fps > 0))
            throw new ArgumentException($"clip {name}: bad layout {frameWidth}x{frameHeight}, {columns} columns, {frameCount} frames, {fps} fps");
        int rows = (frameCount + columns - 1) / columns;
        if (columns * frameWidth > sheet.width || rows * frameHeight > sheet.height)
            throw new ArgumentException($"clip {name}: {frameCount} frames of {frameWidth}x{frameHeight} in {columns} columns do not fit a {sheet.width}x{sheet.height} sheet");
        this.name = name; this.sheet = sheet; this.fps = fps;
        frames = new Sprite[frameCount];
        var pivot = new Vector2(0.5f, 0.5f);
        for (int f = 0; f < frameCount; f++)
        {
            // Image rows count from the bottom, the sheet's rows from the top.
            int column = f % columns, row = f / columns;
            var rect = new Rect(column * frameWidth, sheet.height - (row + 1) * frameHeight, frameWidth, frameHeight);
            frames[f] = Sprite.Create(sheet, rect, pivot, 1f);
            frames[f].name = name + "#" + f;
        }
    }

    /// <summary>
    /// Loads the clip at a resource path: the sheet image and a JSON description beside it
    /// ({"frameWidth","frameHeight","columns","frames","fps"}). Null, with a log line, when either is missing or wrong.
    /// </summary>
    public static VideoClip? Load(Resources resources, string path)
    {
        var sheet = resources.LoadTexture(path);
        var meta = resources.LoadText(path);
        if (sheet == null || meta == null)
        {
            Log.Error($"video clip {path}: {(sheet == null ? "sheet image" : "description")} not found");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(meta.text);
            var root = doc.RootElement;
            return new VideoClip(sheet, root.GetProperty("frameWidth").GetInt32(), root.GetProperty("frameHeight").GetInt32(),
                root.GetProperty("columns").GetInt32(), root.GetProperty("frames").GetInt32(), root.GetProperty("fps").GetSingle(), path);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            Log.Error($"video clip {path}: {e.Message}");
            return null;
        }
    }
}

/// <summary>
/// Plays a <see cref="VideoClip"/> on an image, one sprite per frame at the clip's rate (or <see cref="fps"/> when set).
/// Stop rewinds to the first frame; a clip that does not loop stops on its last frame.
/// </summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? clip;
    /// <summary>Resource path of a clip loaded on first play, when <see cref="clip"/> is not set.</summary>
    public string? clipPath;
    /// <summary>The image the frames are shown on; the image on the same object when not set.</summary>
    public Image? targetImage;
    public bool loop = true;
    public bool playOnAwake;
    /// <summary>Frames per second; 0 uses the clip's own rate.</summary>
    public float fps;

    double playClock, lastTime;
    int shown = -1;
    public bool isPlaying { get; private set; }
    /// <summary>The frame on screen now.</summary>
    public int frame { get; private set; }

    public float frameRate => fps > 0 ? fps : clip?.fps ?? 0f;

    protected internal override void Awake()
    {
        targetImage ??= GetComponent<Image>();
        ShowFrame(0);
        if (playOnAwake) Play();
    }

    // A copy starts from the first frame whatever the template was doing.
    protected internal override void OnCloned(Component original) { playClock = lastTime = 0; shown = -1; frame = 0; isPlaying = false; }

    public void Play()
    {
        // Clips are large; one named by path is read the first time it plays, not when its screen is built.
        if (clip == null && clipPath != null) clip = VideoClip.Load(runtime.resources, clipPath);
        if (clip == null)
        {
            Log.Warning($"video player \"{name}\": nothing to play");
            return;
        }
        if (isPlaying) return;
        isPlaying = true;
        // Time counts from the call, so a clip started during a frame shows its first frame for a full frame time.
        lastTime = runtime.time.time;
    }

    public void Pause() => isPlaying = false;

    public void Stop()
    {
        isPlaying = false;
        playClock = 0;
        shown = -1;
        ShowFrame(0);
    }

    protected internal override void Update()
    {
        if (!isPlaying || clip == null) return;
        double now = runtime.time.time;
        playClock += now - lastTime;
        lastTime = now;
        // A tiny slack so that frame boundaries land on the frame they are due, whatever the rounding of the step.
        long due = (long)(playClock * frameRate + 1e-4);
        int count = clip.frameCount;
        if (due >= count && !loop)
        {
            ShowFrame(count - 1);
            isPlaying = false;
            return;
        }
        ShowFrame((int)(due % count));
    }

    void ShowFrame(int f)
    {
        frame = f;
        if (clip == null || targetImage == null || f == shown || f >= clip.frameCount) return;
        shown = f;
        targetImage.sprite = clip[f];
    }
}
