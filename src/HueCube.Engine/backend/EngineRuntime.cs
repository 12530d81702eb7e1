namespace HueCube.Engine;

/// <summary>
/// The running engine: clock, scenes, routines, tweens, input, UI events, physics and drawing, stepped one frame at a time.
/// One runtime is current per process; tests make a fresh one for each case.
/// </summary>
public sealed class EngineRuntime
{
    static EngineRuntime? current;
    public static EngineRuntime Current => current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => current != null;

    public IBackend backend { get; }
    public FrameClock time { get; } = new();
    public RoutineScheduler routines { get; }
    public TweenService tweens { get; } = new();
    public SceneManager scenes { get; }
    public InputState input { get; } = new();
    public EventSystem eventSystem { get; }
    public Physics physics { get; } = new();
    public Resources resources { get; }
    internal FrameRenderer frameRenderer { get; }
    internal readonly HashSet<Camera> cameras = new();
    internal readonly HashSet<Canvas> canvases = new();
    internal readonly HashSet<WorldRenderer> worldRenderers = new();
    internal readonly HashSet<Label> worldLabels = new();
    internal readonly HashSet<AudioSource> audioSources = new();
    readonly List<Component> components = new();
    int destroyedCount;
    readonly RawInput raw = new();
    readonly PointerEvents3D pointer3D;
    /// <summary>Time spent in the last frame's update and draw, in milliseconds.</summary>
    public double lastUpdateMs { get; private set; }
    public double lastDrawMs { get; private set; }
    public bool drawEnabled = true;

    public EngineRuntime(IBackend backend)
    {
        this.backend = backend;
        routines = new RoutineScheduler(time);
        scenes = new SceneManager(this);
        eventSystem = new EventSystem(this);
        resources = new Resources(backend.content);
        frameRenderer = new FrameRenderer(this);
        pointer3D = new PointerEvents3D(this);
        current = this;
    }

    public int screenWidth => backend.screenWidth;
    public int screenHeight => backend.screenHeight;

    /// <summary>Whether any tween, routine, delayed call or scene load is still running.</summary>
    public bool isIdle => tweens.runningCount == 0 && routines.runningCount == 0 && !scenes.isLoading;

    internal void Register(Component c) => components.Add(c);
    internal void Unregister(Component c) => destroyedCount++;

    /// <summary>Runs one frame: input, scene loads, pointer events, per-frame calls, routines, tweens, drawing.</summary>
    public void Step(float deltaTime)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        current = this;
        time.Advance(deltaTime);
        backend.PollInput(raw);
        input.BeginFrame(raw, backend.screenHeight);
        scenes.ProcessPending();
        frameRenderer.RefreshUi();
        eventSystem.Process();
        pointer3D.Process();

        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (!c.effective || c.started) continue;
            c.started = true;
            GameObject.SafeCall(c, GameObject.Phase.Start);
        }
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.effective && c.started) GameObject.SafeCall(c, GameObject.Phase.Update);
        }
        routines.RunFrame();
        tweens.Update(deltaTime);
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (c.effective && c.started) GameObject.SafeCall(c, GameObject.Phase.LateUpdate);
        }
        foreach (var a in audioSources) backend.audio.Update(a);
        var mid = System.Diagnostics.Stopwatch.GetTimestamp();
        lastUpdateMs = (mid - start) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

        if (drawEnabled)
        {
            frameRenderer.RefreshUi();
            frameRenderer.Draw(backend.renderer);
        }
        lastDrawMs = (System.Diagnostics.Stopwatch.GetTimestamp() - mid) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        routines.RunEndOfFrame();
        if (destroyedCount > 64 || destroyedCount > components.Count / 4) Compact();
    }

    void Compact()
    {
        components.RemoveAll(c => c.destroyed);
        destroyedCount = 0;
    }

    /// <summary>Finds an object by automation path: scene name, then names or [k] sibling indices from a root down.</summary>
    public GameObject? FindByPath(string path)
    {
        var parts = path.Split('/');
        if (parts.Length < 2) return null;
        Scene? scene = parts[0] == "DontDestroyOnLoad" ? scenes.persistentScene : scenes.GetSceneByName(parts[0]);
        if (scene == null) return null;
        IReadOnlyList<GameObject> level = scene.roots;
        GameObject? found = null;
        for (int i = 1; i < parts.Length; i++)
        {
            found = Pick(level, parts[i]);
            if (found == null) return null;
            level = found.children;
        }
        return found;
    }

    static GameObject? Pick(IReadOnlyList<GameObject> level, string segment)
    {
        if (segment.Length > 2 && segment[0] == '[' && segment[^1] == ']' && int.TryParse(segment[1..^1], out var k))
            return k >= 0 && k < level.Count ? level[k] : null;
        foreach (var o in level) if (o.name == segment) return o;
        return null;
    }

    public IEnumerable<Scene> AllScenes() => scenes.AllScenes();

    /// <summary>Where an object is on screen: a UI rectangle, or the projected bounds of a collider; window pixels, top-left origin.</summary>
    public Rect? ScreenRectOf(GameObject obj) => frameRenderer.ScreenRectOf(obj);
}
