using System.Text;

namespace HueCube.Engine;

/// <summary>An object in a scene's hierarchy: a name, a tag, an active flag, a transform, children and components.</summary>
public sealed class GameObject
{
    public string name;
    public string tag = "Untagged";
    public Transform transform { get; }
    public GameObject? parent { get; private set; }
    /// <summary>The children in order; read only (changes go through <see cref="ChildList"/>).</summary>
    internal List<GameObject> children => ownChildren ?? NoChildren;
    // Made with the first child: most objects of a big model (its cubes) have none.
    List<GameObject>? ownChildren;
    static readonly List<GameObject> NoChildren = new(0);
    List<GameObject> ChildList() => ownChildren ??= new List<GameObject>();
    internal readonly List<Component> components = new();
    bool _activeSelf = true;
    internal bool destroyed;
    internal Scene? ownScene;
    /// <summary>Assets whose backend copies go when this object is destroyed.</summary>
    internal List<BackendAsset>? ownedAssets;

    /// <summary>The runtime this object lives in: its components reach their services, clock and input through it.</summary>
    public readonly EngineRuntime runtime;

    /// <summary>A child of an object, in that object's runtime.</summary>
    public GameObject(string name, GameObject parent)
    {
        this.name = name;
        runtime = parent.runtime;
        transform = new Transform(this);
        AttachTo(parent, parent.children.Count);
    }

    /// <summary>A root object of a scene (a layout builds its scene's roots this way).</summary>
    public GameObject(string name, Scene scene)
    {
        this.name = name;
        runtime = scene.runtime;
        transform = new Transform(this);
        MoveToScene(scene);
    }

    /// <summary>A root object in the scene being built, else the first loaded one.</summary>
    public GameObject(string name, EngineRuntime runtime)
    {
        this.name = name;
        this.runtime = runtime;
        transform = new Transform(this);
        runtime.scenes.AdoptRoot(this);
    }

    GameObject(string name, EngineRuntime runtime, bool detached)
    {
        this.name = name;
        this.runtime = runtime;
        transform = new Transform(this);
    }

    internal static GameObject CreateDetached(string name, EngineRuntime runtime) => new(name, runtime, detached: true);
    internal void SetActiveSilently(bool value) => _activeSelf = value;
    internal void SetParentInternal(GameObject newParent)
    {
        Detach();
        AttachTo(newParent, newParent.children.Count);
    }

    public Scene? scene
    {
        get
        {
            var root = this;
            while (root.parent != null) root = root.parent;
            return root.ownScene;
        }
    }

    // UI layout invalidation. layoutDirty: this object's placement may have changed, so it and everything under it is
    // placed again; childrenChanged: its children were added, removed, reordered or shown or hidden, so a layout group
    // on it arranges them again, and the UI's draw and hit lists are rebuilt.
    internal bool layoutDirty = true, childrenChanged;
    /// <summary>Where the last layout pass put this object, kept while nothing it depends on changes.</summary>
    internal UiPlacement placement;
    /// <summary>The UI list build this object is in (not on screen when it differs from the current one), and the mask that clips it.</summary>
    internal int placedIn, uiClip = -1;
    internal bool uiMasks;

    internal void InvalidateLayout()
    {
        if (layoutDirty) return;
        layoutDirty = true;
        runtime.uiDirtyObjects.Add(this);
    }

    void InvalidateChildren()
    {
        childrenChanged = true;
        runtime.uiStructureDirty = true;
    }

    /// <summary>A component that draws, masks, arranges or fades came, went or was switched: place again and rebuild the lists.</summary>
    internal void InvalidateUi()
    {
        InvalidateLayout();
        runtime.uiStructureDirty = true;
    }

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent) if (!o._activeSelf || o.destroyed) return false;
            // A scene counts as loaded only after its layout function returns, so components added
            // during the build wait for the refresh that follows it.
            return scene?.isLoaded ?? false;
        }
    }
    public bool isDestroyed => destroyed;
    public IReadOnlyList<GameObject> Children => children;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        InvalidateLayout();
        parent?.InvalidateChildren();
        runtime.uiStructureDirty = true;
        RefreshHierarchy();
    }

    public bool CompareTag(string t) => tag == t;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.gameObject = this;
        components.Add(component);
        runtime.Register(component);
        if (Component.AffectsLayout(component)) InvalidateUi();
        RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.destroyed) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.destroyed).OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        // Tests own flags from the starting object downward; an inactive ancestor above the start
        // does not matter here.
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in children) child.CollectComponents(list, includeInactive);
    }

    /// <summary>
    /// Brings one component in line with its object's state; repeating it without a change calls
    /// nothing. For example, an enabled component on an active object gets Awake and OnEnable the
    /// first time, only OnDisable after SetActive(false), and only OnEnable after SetActive(true).
    /// </summary>
    internal void RefreshComponent(Component c)
    {
        if (c.destroyed) return;
        bool active = activeInHierarchy;
        if (active && !c.awoken)
        {
            // Set before the call so that a refresh started inside Awake does not run Awake again.
            c.awoken = true;
            SafeCall(c, Phase.Awake);
            // Awake may have destroyed the component, which must then not be enabled.
            if (c.destroyed) return;
        }
        // Read after Awake, so a component that turns itself off there gets no OnEnable.
        bool now = active && c.enabled;
        if (now == c.effective) return;
        c.effective = now;
        if (now) SafeCall(c, Phase.OnEnable);
        else SafeCall(c, Phase.OnDisable);
    }

    internal void RefreshHierarchy()
    {
        // Indexed loops let callbacks add components or children during the walk, where a foreach
        // would throw.
        for (int i = 0; i < components.Count; i++) RefreshComponent(components[i]);
        for (int i = 0; i < children.Count; i++) children[i].RefreshHierarchy();
    }

    internal enum Phase { Awake, OnEnable, Start, InputUpdate, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>Calls one lifecycle step; a failure is logged and the frame goes on. No delegate is made per call.</summary>
    internal static void SafeCall(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: c.Awake(); break;
                case Phase.OnEnable: c.OnEnable(); break;
                case Phase.Start: c.Start(); break;
                case Phase.InputUpdate: c.InputUpdate(); break;
                case Phase.Update: c.Update(); break;
                case Phase.LateUpdate: c.LateUpdate(); break;
                case Phase.OnDisable: c.OnDisable(); break;
                case Phase.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{phase} on \"{c.gameObject.name}\": {e}"); }
    }

    // ---- hierarchy ----

    public int childCount => children.Count;

    /// <summary>Room for this many more children, made at once (a model's colour group takes tens of thousands).</summary>
    public void ReserveChildren(int more) => ChildList().EnsureCapacity(childCount + Math.Max(0, more));
    public GameObject GetChild(int i) => children[i];

    public GameObject? FindChild(string childName)
    {
        foreach (var c in children) if (c.name == childName) return c;
        return null;
    }

    public int GetSiblingIndex()
    {
        if (parent != null) return parent.children.IndexOf(this);
        return ownScene?.roots.IndexOf(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.ChildList() : ownScene?.roots;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent?.InvalidateChildren();
        runtime.uiStructureDirty = true;
    }

    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        if (newParent != null && newParent.runtime != runtime) throw new InvalidOperationException("an object cannot move to another runtime");
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        var world = worldPositionStays ? transform.localToWorldMatrix : Matrix4x4Identity;
        Detach();
        if (newParent != null) AttachTo(newParent, newParent.children.Count);
        else runtime.scenes.AdoptRoot(this);
        if (worldPositionStays)
        {
            var parentInv = newParent?.transform.worldToLocalMatrix ?? System.Numerics.Matrix4x4.Identity;
            var local = world * parentInv;
            if (System.Numerics.Matrix4x4.Decompose(local, out var s, out var r, out var t))
            {
                transform.localScale = s; transform.localRotation = r; transform.localPosition = t;
            }
        }
        transform.Touch();
        RefreshHierarchy();
    }

    static readonly System.Numerics.Matrix4x4 Matrix4x4Identity = System.Numerics.Matrix4x4.Identity;

    void AttachTo(GameObject newParent, int index)
    {
        transform.Touch();
        parent = newParent;
        InvalidateLayout();
        newParent.InvalidateChildren();
        var siblings = newParent.ChildList();
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    void Detach()
    {
        if (parent != null)
        {
            parent.InvalidateChildren();
            // Children taken away from the end, as a model is taken down, go without a search of the whole list.
            var siblings = parent.ChildList();
            if (siblings.Count > 0 && siblings[^1] == this) siblings.RemoveAt(siblings.Count - 1);
            else siblings.Remove(this);
        }
        else ownScene?.roots.Remove(this);
        runtime.uiStructureDirty = true;
        parent = null;
        ownScene = null;
    }

    internal void MoveToScene(Scene target)
    {
        // Works for a root or a child; a child's whole subtree comes along, because scene is
        // looked up through the root.
        Detach();
        ownScene = target;
        target.roots.Add(this);
    }

    // ---- destruction and copies ----

    /// <summary>Destroys an object and everything under it at once: disable and destroy calls, then removal.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        obj.DestroyTree();
        obj.Detach();
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.destroyed) return;
        if (c.effective) { c.effective = false; SafeCall(c, Phase.OnDisable); }
        c.destroyed = true;
        SafeCall(c, Phase.OnDestroy);
        c.gameObject.components.Remove(c);
        if (Component.AffectsLayout(c)) c.gameObject.InvalidateUi();
        c.gameObject.runtime.Unregister(c);
    }

    void DestroyTree()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].DestroyTree();
        foreach (var c in components.ToArray())
        {
            if (c.effective) { c.effective = false; SafeCall(c, Phase.OnDisable); }
            c.destroyed = true;
            SafeCall(c, Phase.OnDestroy);
            runtime.Unregister(c);
        }
        destroyed = true;
        BackendAsset.ReleaseAll(ownedAssets, runtime.backend);
    }

    /// <summary>Copies a template with its whole subtree under a parent; references inside the copy point into it.</summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null) =>
        ObjectCloner.Clone(template, parent);

    public static T Instantiate<T>(T templateComponent, GameObject? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(templateComponent.gameObject, parent);
        // Copies are added in the template's component order, so the same index finds the matching
        // copy.
        int index = templateComponent.gameObject.components.IndexOf(templateComponent);
        return (T)copy.components[index];
    }

    /// <summary>Keeps the object alive when scenes are unloaded.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.parent != null) root = root.parent;
        root.MoveToScene(root.runtime.scenes.persistentScene);
    }

    /// <summary>The path used by automation: scene name, then names from the root down.</summary>
    public string path
    {
        get
        {
            var parts = new List<string>();
            // Gathered from the leaf upward and then reversed, giving for example
            // Menu/Panel/Button; an object outside any scene starts with "?".
            for (var o = this; o != null; o = o.parent) parts.Add(o.name);
            parts.Add(scene?.name ?? "?");
            parts.Reverse();
            var sb = new StringBuilder();
            for (int i = 0; i < parts.Count; i++) { if (i > 0) sb.Append('/'); sb.Append(parts[i]); }
            return sb.ToString();
        }
    }

    public override string ToString() => name;
}
