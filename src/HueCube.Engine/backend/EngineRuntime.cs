namespace HueCube.Engine;

/// <summary>
/// The running engine: clock, scenes, routines, tweens, input, UI events, physics and drawing, stepped one frame at a time.
/// Components reach it through their object; several runtimes can live in one process (tests run side by side).
/// </summary>
public sealed class EngineRuntime
{
    public IBackend backend { get; }
    public FrameClock time { get; } = new();
    public RoutineScheduler routines { get; }
    public TweenService tweens { get; } = new();
    public SceneManager scenes { get; }
    public InputState input { get; } = new();
    public EventSystem eventSystem { get; }
    public Physics physics { get; }
    public Resources resources { get; }
    /// <summary>The services the game offers its components: platform, music, toast, sharing, state.</summary>
    public ServiceRegistry services { get; } = new();
    internal FrameRenderer frameRenderer { get; }
    internal readonly HashSet<Camera> cameras = new();
    internal readonly HashSet<Canvas> canvases = new();
    /// <summary>
    /// Objects whose UI placement may have changed since the last layout pass, and whether the UI's structure (what is
    /// shown, in which order, with which drawing, masking, arranging or fading parts) changed; the layout pass clears them.
    /// </summary>
    internal readonly List<GameObject> uiDirtyObjects = new();
    internal bool uiStructureDirty = true;
    /// <summary>
    /// UI objects the layout passes of the last frame placed or arranged afresh (an unchanged object keeps its last
    /// placement), and objects they went through to rebuild the draw and hit lists.
    /// </summary>
    public int uiNodesLaidOut { get; private set; }
    public int uiNodesVisited { get; private set; }
    internal readonly HashSet<WorldRenderer> worldRenderers = new();
    /// <summary>The view of the world pass under way, for renderers that leave out what it cannot show.</summary>
    internal CameraView drawingView;
    internal readonly HashSet<Label> worldLabels = new();
    internal readonly HashSet<AudioSource> audioSources = new();
    // Per-frame lists: components waiting for their Start, and those whose class has an InputUpdate, an Update or a
    // LateUpdate. The input pass is kept sorted by input order, the others are in registration order. A component
    // whose class has none of these steps is in none of them.
    readonly List<Component> pendingStart = new();
    readonly List<Component> inputUpdaters = new();
    readonly List<int> inputOrders = new();
    readonly List<Component> addedDuringInputPass = new();
    bool inInputPass;
    readonly List<Component> updaters = new();
    readonly List<Component> lateUpdaters = new();
    int destroyedCount;
    readonly RawInput raw = new();
    readonly PointerEvents3D pointer3D;
    /// <summary>Time spent in the last frame's update and draw, in milliseconds.</summary>
    public double lastUpdateMs { get; private set; }
    public double lastDrawMs { get; private set; }
    public bool drawEnabled = true;
    /// <summary>
    /// When set, a frame that built a scene only updates and the next frame draws it: building a screen and drawing it
    /// for the first time (texture uploads, first text layouts) then fall in two frames instead of one long one.
    /// The backend keeps showing the last drawn frame meanwhile.
    /// </summary>
    public bool drawAfterSceneBuild;
    /// <summary>
    /// Called once, at the end of the next frame that is drawn, after its drawing and before it is shown: the moment
    /// its pixels can be read (a screenshot).
    /// </summary>
    public void ReadNextDrawnFrame(Action read) => frameReaders.Add(read);
    readonly List<Action> frameReaders = new();

    internal void RunFrameReaders()
    {
        if (frameReaders.Count == 0) return;
        var readers = frameReaders.ToArray();
        frameReaders.Clear();
        foreach (var read in readers) read();
    }

    /// <summary>Whether the last frame was drawn (false when it was left undrawn, see <see cref="drawAfterSceneBuild"/>).</summary>
    public bool lastFrameDrawn { get; private set; }

    public EngineRuntime(IBackend backend)
    {
        this.backend = backend;
        routines = new RoutineScheduler(time);
        physics = new Physics(this);
        scenes = new SceneManager(this);
        eventSystem = new EventSystem(this);
        resources = new Resources(backend.content);
        frameRenderer = new FrameRenderer(this);
        pointer3D = new PointerEvents3D(this);
    }

    /// <summary>The active camera tagged "MainCamera" with the greatest depth, if any.</summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
                if (c.isActiveAndEnabled && c.tag == "MainCamera" && (best == null || c.depth > best.depth)) best = c;
            return best;
        }
    }

    public int screenWidth => backend.screenWidth;
    public int screenHeight => backend.screenHeight;

    /// <summary>
    /// Whether any tween, routine, delayed call or scene load is still running; decorations that run for as long as
    /// their object lives (tweens looping forever, routines and calls marked ambient) do not count.
    /// </summary>
    public bool isIdle => tweens.busyCount == 0 && routines.busyCount == 0 && !scenes.isLoading;

    /// <summary>Why the engine is not idle: the routines, calls, tweens and scene loads still running.</summary>
    public string DescribeBusy()
    {
        var busy = routines.Running().Concat(tweens.Running()).ToList();
        if (scenes.isLoading) busy.Add("a scene load");
        return busy.Count == 0 ? "nothing" : string.Join("; ", busy.Take(12)) + (busy.Count > 12 ? $"; and {busy.Count - 12} more" : "");
    }

    internal void Register(Component c)
    {
        var steps = ComponentSteps.Of(c.GetType());
        if (steps == ComponentSteps.Step.None) return;
        pendingStart.Add(c);
        if ((steps & ComponentSteps.Step.InputUpdate) != 0) AddInputUpdater(c);
        if ((steps & ComponentSteps.Step.Update) != 0) updaters.Add(c);
        if ((steps & ComponentSteps.Step.LateUpdate) != 0) lateUpdaters.Add(c);
    }

    // After every component of the same or a lower order: the sort stays stable, so equal orders run as added.
    void AddInputUpdater(Component c)
    {
        if (inInputPass) { addedDuringInputPass.Add(c); return; }
        int order = ComponentSteps.InputOrderOf(c.GetType()), at = inputOrders.Count;
        while (at > 0 && inputOrders[at - 1] > order) at--;
        inputUpdaters.Insert(at, c);
        inputOrders.Insert(at, order);
    }

    internal void Unregister(Component c)
    {
        if (ComponentSteps.Of(c.GetType()) != ComponentSteps.Step.None) destroyedCount++;
    }

    /// <summary>How many components the per-frame Update and LateUpdate passes go through (destroyed ones until the lists are compacted).</summary>
    public int updateListCount => updaters.Count;
    public int lateUpdateListCount => lateUpdaters.Count;
    /// <summary>Components registered for a Start that has not run yet.</summary>
    public int pendingStartCount => pendingStart.Count;

    /// <summary>Runs one frame: input, scene loads, pointer events, starts, the input pass, updates, routines, tweens, late updates, drawing.</summary>
    public void Step(float deltaTime)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        frameRenderer.laidOut = frameRenderer.visited = 0;
        time.Advance(deltaTime);
        backend.PollInput(raw);
        input.BeginFrame(raw, backend.screenHeight);
        scenes.ProcessPending();
        frameRenderer.RefreshUi();
        eventSystem.Process();
        pointer3D.Process();

        RunStarts();
        RunInputPass();
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (c.effective && c.started) GameObject.SafeCall(c, GameObject.Phase.Update);
        }
        routines.RunFrame();
        tweens.Update(deltaTime);
        count = lateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = lateUpdaters[i];
            if (c.effective && c.started) GameObject.SafeCall(c, GameObject.Phase.LateUpdate);
        }
        foreach (var a in audioSources) backend.audio.Update(a);
        var mid = System.Diagnostics.Stopwatch.GetTimestamp();
        lastUpdateMs = (mid - start) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

        lastFrameDrawn = drawEnabled && !(drawAfterSceneBuild && scenes.builtThisFrame);
        if (lastFrameDrawn)
        {
            frameRenderer.RefreshUi();
            frameRenderer.Draw(backend.renderer);
        }
        uiNodesLaidOut = frameRenderer.laidOut; uiNodesVisited = frameRenderer.visited;
        lastDrawMs = (System.Diagnostics.Stopwatch.GetTimestamp() - mid) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        // A drawn frame ran them between its drawing and its showing.
        if (!lastFrameDrawn) routines.RunEndOfFrame();
        if (destroyedCount > 64 || destroyedCount > updaters.Count / 4) Compact();
    }

    // Components added by an input step join the pass from the next frame on, so the pass never runs one twice.
    void RunInputPass()
    {
        inInputPass = true;
        for (int i = 0; i < inputUpdaters.Count; i++)
        {
            var c = inputUpdaters[i];
            if (c.effective && c.started) GameObject.SafeCall(c, GameObject.Phase.InputUpdate);
        }
        inInputPass = false;
        if (addedDuringInputPass.Count == 0) return;
        foreach (var c in addedDuringInputPass) AddInputUpdater(c);
        addedDuringInputPass.Clear();
    }

    /// <summary>
    /// Starts the waiting components that are now effective, in registration order, and drops them from the waiting
    /// list; ones registered by a Start wait for the next frame, as they would have before.
    /// </summary>
    void RunStarts()
    {
        int count = pendingStart.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var c = pendingStart[i];
            if (c.destroyed || c.started) continue;
            if (!c.effective) { pendingStart[kept++] = c; continue; }
            c.started = true;
            GameObject.SafeCall(c, GameObject.Phase.Start);
        }
        if (kept == count) return;
        for (int i = count; i < pendingStart.Count; i++) pendingStart[kept++] = pendingStart[i];
        pendingStart.RemoveRange(kept, pendingStart.Count - kept);
    }

    void Compact()
    {
        pendingStart.RemoveAll(static c => c.destroyed);
        for (int i = inputUpdaters.Count - 1; i >= 0; i--)
            if (inputUpdaters[i].destroyed) { inputUpdaters.RemoveAt(i); inputOrders.RemoveAt(i); }
        updaters.RemoveAll(static c => c.destroyed);
        lateUpdaters.RemoveAll(static c => c.destroyed);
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
