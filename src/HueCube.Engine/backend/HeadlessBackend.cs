using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// A backend with no window for tests: a fixed screen size, input set by the test before each frame,
/// drawing calls counted but not carried out, and sounds that only remember that they play.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public int screenWidth { get; set; }
    public int screenHeight { get; set; }
    /// <summary>Framebuffer pixels per window unit that screen reads pretend; the pixels tests hand out should match it.</summary>
    public float pixelScale { get; set; } = 1f;
    public string windowTitle { get; set; } = "";
    public readonly RecordingRenderer recorder = new();
    public IRenderer renderer => recorder;
    public IFontMetrics fonts { get; } = new FixedFontMetrics();
    public readonly SilentAudio silentAudio = new();
    public IAudioBackend audio => silentAudio;
    public IContentLoader content { get; }
    /// <summary>The input the next frame sees; tests change it between frames.</summary>
    public readonly RawInput nextInput = new();
    readonly Queue<Action<RawInput>> script = new();

    public HeadlessBackend(int width = 1080, int height = 1920, IContentLoader? content = null)
    {
        screenWidth = width; screenHeight = height;
        this.content = content ?? new EmptyContent();
    }

    /// <summary>Queues a change of input applied at the start of a later frame, one per frame, in order.</summary>
    public void Queue(Action<RawInput> change) => script.Enqueue(change);

    public void PollInput(RawInput into)
    {
        if (script.Count > 0) script.Dequeue()(nextInput);
        into.pointer = nextInput.pointer; into.left = nextInput.left; into.right = nextInput.right; into.middle = nextInput.middle;
        into.wheel = nextInput.wheel; into.wheelX = nextInput.wheelX; into.backPressed = nextInput.backPressed;
        into.keysDown.Clear(); foreach (var k in nextInput.keysDown) into.keysDown.Add(k);
        into.extraTouches.Clear(); into.extraTouches.AddRange(nextInput.extraTouches);
        into.droppedFiles.Clear(); into.droppedFiles.AddRange(nextInput.droppedFiles);
        into.typed.Clear(); into.typed.Append(nextInput.typed);
        nextInput.wheel = 0; nextInput.wheelX = 0; nextInput.backPressed = false; nextInput.droppedFiles.Clear(); nextInput.typed.Clear(); // one-frame events
    }

    /// <summary>What a screen read returns; tests that capture the screen set it. Nothing can be read when unset.</summary>
    public Func<Texture2D?>? screenPixels;

    public Texture2D? ReadScreenPixels() => screenPixels?.Invoke();

    public Texture2D? ReadScreenPixels(int x, int y, int width, int height)
    {
        var screen = screenPixels?.Invoke();
        return screen == null ? null : ScreenArea.Crop(screen, x, y, width, height);
    }

    /// <summary>Assets whose (pretend) copies were released, in order; the recorder makes a copy for whatever it draws.</summary>
    public readonly List<BackendAsset> released = new();
    public void Release(BackendAsset asset) => released.Add(asset);

    sealed class EmptyContent : IContentLoader
    {
        public Texture2D? LoadTexture(string path) => null;
        public TextAsset? LoadText(string path) => null;
        public Font? LoadFont(string path) => null;
        public AudioClip? LoadAudio(string path) => null;
        public bool Exists(string path, string extension) => false;
    }
}

/// <summary>Every glyph is half the pixel size wide; a font's digits follow its digit-space rule.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public Vector2 Measure(Font? font, ReadOnlySpan<char> line, float pixelSize)
    {
        float space = pixelSize * 0.25f, w = 0;
        foreach (var ch in line)
            w += ch == ' ' ? space : char.IsAsciiDigit(ch) && font?.digitSpaces > 0 ? space * font.digitSpaces : pixelSize * 0.5f;
        return new Vector2(w, pixelSize);
    }
}

/// <summary>Counts what would have been drawn, for tests that check culling and batching.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public int frames, sprites, meshes, worldTexts, screenImages, screenTexts, particles;
    /// <summary>Triangle indices of meshes drawn in part this frame (whole meshes are not counted here).</summary>
    public int partIndices;
    public readonly List<string> screenTextLog = new();
    public bool logTexts;
    public void BeginFrame(Color clear) { frames++; partIndices = 0; sprites = meshes = worldTexts = screenImages = screenTexts = particles = 0; screenTextLog.Clear(); }
    public void BeginWorld(in CameraView view) { }
    // Drawing "uploads" the asset, so tests can see copies made and released as a real backend would.
    static readonly object copy = new();
    static void Upload(BackendAsset a) => a.backendHandle ??= copy;
    public void DrawSprite(Texture2D texture, Rect sourcePixels, in Matrix4x4 unitQuadToWorld, Color tint) { sprites++; Upload(texture); }
    public void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld) { meshes++; Upload(mesh); }
    public void DrawMeshParts(Mesh mesh, Material material, in Matrix4x4 localToWorld, ReadOnlySpan<IndexRange> parts)
    {
        meshes++;
        Upload(mesh);
        foreach (var p in parts) partIndices += p.count;
    }
    public void DrawWorldText(Label label, in Matrix4x4 localToWorld, Color color) => worldTexts++;
    public void DrawParticles(ParticleSystem p) => particles++;
    public void EndWorld() { }
    public void DrawScreenImage(Texture2D? texture, Rect sourcePixels, Vector2 centre, Vector2 size, float rotationDegrees, Color tint,
        FillMethod fill, float fillAmount, Vector4 border, float borderScale)
    {
        screenImages++;
        if (texture != null) Upload(texture);
    }
    public void DrawScreenText(Label label, Vector2 topLeft, float pixelSize, float boxWidth, Color color)
    {
        screenTexts++;
        if (logTexts) screenTextLog.Add(label.text);
    }
    public void PushClip(Rect screen) { }
    public void PopClip() { }
    /// <summary>Frames whose drawing was finished, and frames shown.</summary>
    public int finished, shown;
    public void FinishDrawing() => finished++;
    public void EndFrame() => shown++;
}

/// <summary>No sound device: sources remember that they play until stopped or their clip would have ended.</summary>
public sealed class SilentAudio : IAudioBackend
{
    readonly HashSet<AudioSource> playing = new();
    public bool available => false;
    public void Play(AudioSource s) => playing.Add(s);
    public void Stop(AudioSource s) => playing.Remove(s);
    public void Update(AudioSource s) { }
    public bool IsPlaying(AudioSource s) => playing.Contains(s);
}
