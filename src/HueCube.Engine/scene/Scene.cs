namespace HueCube.Engine;

/// <summary>A named set of root objects, built by a layout function when it is loaded.</summary>
public sealed class Scene
{
    public string name { get; }
    public bool isLoaded { get; internal set; }
    public EngineRuntime runtime { get; }
    internal readonly List<GameObject> roots = new();
    /// <summary>Assets whose backend copies go when this scene is unloaded.</summary>
    internal readonly List<BackendAsset> ownedAssets = new();

    internal Scene(string name, EngineRuntime runtime) { this.name = name; this.runtime = runtime; }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots;
    public override string ToString() => name;
}

/// <summary>Progress of an asynchronous scene load or unload; done on a later frame than the request.</summary>
public sealed class AsyncOperation
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
    internal Action<AsyncOperation>? completed;
    public event Action<AsyncOperation> Completed { add => completed += value; remove => completed -= value; }
}

/// <summary>Loads scenes additively by name from registered layouts, unloads them, and counts them.</summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> layouts = new();
    readonly List<Scene> loaded = new();
    readonly List<(Scene scene, AsyncOperation op, bool unload, int frame)> pending = new();
    Scene? building;
    internal readonly Scene persistentScene;
    readonly Scene looseScene;
    readonly EngineRuntime runtime;
    const int CollectDelayFrames = 3;
    /// <summary>Whether this frame's pending requests built a scene.</summary>
    internal bool builtThisFrame { get; private set; }
    int collectAtFrame;

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        persistentScene = new("DontDestroyOnLoad", runtime) { isLoaded = true };
        looseScene = new("Loose", runtime) { isLoaded = true };
    }

    public void Register(string sceneName, Action<Scene> layout) => layouts[sceneName] = layout;

    /// <summary>Number of loaded scenes, not counting objects kept alive across loads.</summary>
    public int sceneCount => loaded.Count;
    public IReadOnlyList<Scene> loadedScenes => loaded;
    public Scene? activeScene => loaded.Count > 0 ? loaded[0] : null;
    public bool isLoading => pending.Count > 0;

    public Scene? GetSceneByName(string sceneName) => loaded.FirstOrDefault(s => s.name == sceneName);

    /// <summary>Builds the scene at once; used for the first scene at start-up.</summary>
    public Scene LoadScene(string sceneName)
    {
        var scene = new Scene(sceneName, runtime);
        Build(scene);
        return scene;
    }

    public AsyncOperation LoadSceneAsync(string sceneName)
    {
        if (!layouts.ContainsKey(sceneName)) throw new ArgumentException($"no scene named {sceneName}");
        var op = new AsyncOperation();
        pending.Add((new Scene(sceneName, runtime), op, false, runtime.time.frameCount));
        return op;
    }

    public AsyncOperation UnloadSceneAsync(string sceneName)
    {
        var op = new AsyncOperation();
        var scene = GetSceneByName(sceneName);
        if (scene == null) { Log.Warning($"unload of {sceneName}: not loaded"); op.isDone = true; return op; }
        pending.Add((scene, op, true, runtime.time.frameCount));
        return op;
    }

    /// <summary>Runs at the start of a frame: requests made on an earlier frame are carried out.</summary>
    internal void ProcessPending()
    {
        builtThisFrame = false;
        if (collectAtFrame != 0 && runtime.time.frameCount >= collectAtFrame)
        {
            // A screen just went: collect its garbage now, so the heap does not keep growing into the budget of later
            // screens. In the background: after the largest model a blocking collection took 11 ms of one frame.
            collectAtFrame = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
        for (int i = 0; i < pending.Count; i++)
        {
            var (scene, op, unload, frame) = pending[i];
            if (frame >= runtime.time.frameCount) continue;
            pending.RemoveAt(i--);
            if (unload) Unload(scene); else { Build(scene); builtThisFrame = true; }
            op.isDone = true;
            op.completed?.Invoke(op);
        }
    }

    void Build(Scene scene)
    {
        if (!layouts.TryGetValue(scene.name, out var layout)) throw new ArgumentException($"no scene named {scene.name}");
        loaded.Add(scene);
        var previous = building;
        building = scene;
        try { layout(scene); }
        finally { building = previous; }
        scene.isLoaded = true;
        foreach (var root in scene.roots.ToArray()) root.RefreshHierarchy();
    }

    void Unload(Scene scene)
    {
        foreach (var root in scene.roots.ToArray()) GameObject.Destroy(root);
        BackendAsset.ReleaseAll(scene.ownedAssets, runtime.backend);
        collectAtFrame = runtime.time.frameCount + CollectDelayFrames;
        scene.isLoaded = false;
        loaded.Remove(scene);
    }

    /// <summary>New root objects go to the scene being built, else the first loaded scene.</summary>
    internal void AdoptRoot(GameObject obj) => obj.MoveToScene(building ?? activeScene ?? looseScene);

    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded) yield return s;
        yield return persistentScene;
    }
}
