using System.Collections;
using System.Reflection;

namespace HueCube.Engine;

/// <summary>
/// Behaviour attached to an object. The engine calls Awake when the object is first active, OnEnable/OnDisable
/// when it becomes effective or not, Start once before the first Update, then each frame InputUpdate (the input
/// pass, ordered by <see cref="InputOrderAttribute"/>), Update and LateUpdate.
/// </summary>
public abstract class Component
{
    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }
    /// <summary>The runtime this component lives in, set when it is added to an object.</summary>
    public EngineRuntime runtime => gameObject.runtime;
    /// <summary>The runtime's clock and input, for per-frame code.</summary>
    public FrameClock clock => gameObject.runtime.time;
    public InputState input => gameObject.runtime.input;

    bool _enabled = true;
    internal bool awoken, started, destroyed, effective;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject.RefreshComponent(this);
        }
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    /// <summary>The input pass, before every Update: for components that read the frame's input for others to act on.</summary>
    protected internal virtual void InputUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on the copy after a template was instantiated, before Awake; references are already remapped.</summary>
    protected internal virtual void OnCloned(Component original) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    // Routines and delayed calls are owned by the component: they stop when it is destroyed or its object deactivated.
    public Routine StartCoroutine(IEnumerator routine) => runtime.routines.Start(this, routine);
    public void StopCoroutine(Routine? routine) { if (routine != null) runtime.routines.Stop(routine); }
    public void StopAllCoroutines() => runtime.routines.StopAll(this);

    /// <summary>Calls the named method of this component after a delay in seconds.</summary>
    public void Invoke(string methodName, float delaySeconds) => Invoke(methodName, delaySeconds, ambient: false);

    /// <summary>As <see cref="Invoke(string, float)"/>, for a decoration that reschedules itself for as long as the object lives.</summary>
    public void InvokeAmbient(string methodName, float delaySeconds) => Invoke(methodName, delaySeconds, ambient: true);

    void Invoke(string methodName, float delaySeconds, bool ambient)
    {
        var method = FindMethod(methodName);
        if (method == null)
        {
            Log.Error($"{GetType().Name}.Invoke: no method named {methodName}");
            return;
        }
        runtime.routines.Invoke(this, methodName, method, delaySeconds, ambient);
    }

    public void CancelInvoke(string methodName) => runtime.routines.CancelInvoke(this, methodName);
    public void CancelInvoke() => runtime.routines.CancelInvoke(this, null);
    public bool IsInvoking(string methodName) => runtime.routines.IsInvoking(this, methodName);

    MethodInfo? FindMethod(string methodName) =>
        GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);

    internal Component CloneShallow() => (Component)MemberwiseClone();
}
