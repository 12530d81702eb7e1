using System.Numerics;

namespace HueCube.Engine;

/// <summary>A list of handlers bound to a control, copied (not shared) when the control is copied from a template.</summary>
public sealed class UIEvent : ICloneOnInstantiate
{
    readonly List<Action> handlers = new();
    public void AddListener(Action handler) => handlers.Add(handler);
    public void RemoveAllListeners() => handlers.Clear();
    public int listenerCount => handlers.Count;
    public void Invoke()
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"click handler failed: {e}"); }
        }
    }
    public object CloneFor(IReadOnlyDictionary<object, object> remap)
    {
        var copy = new UIEvent();
        copy.handlers.AddRange(handlers);
        return copy;
    }
}

public sealed class UIEvent<T> : ICloneOnInstantiate
{
    readonly List<Action<T>> handlers = new();
    public void AddListener(Action<T> handler) => handlers.Add(handler);
    public void RemoveAllListeners() => handlers.Clear();
    public void Invoke(T value)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { Log.Error($"value handler failed: {e}"); }
        }
    }
    public object CloneFor(IReadOnlyDictionary<object, object> remap)
    {
        var copy = new UIEvent<T>();
        copy.handlers.AddRange(handlers);
        return copy;
    }
}

public interface IPointerDownHandler { void OnPointerDown(Vector2 screen); }
public interface IPointerUpHandler { void OnPointerUp(Vector2 screen); }
public interface IPointerClickHandler { void OnPointerClick(Vector2 screen); }
public interface IBeginDragHandler { void OnBeginDrag(Vector2 screen); }
public interface IDragHandler { void OnDrag(Vector2 screen, Vector2 delta); }
public interface IEndDragHandler { void OnEndDrag(Vector2 screen); }
public interface IScrollHandler { void OnScroll(float delta); }

/// <summary>A control that can become the current selection when the pointer goes down on it.</summary>
public abstract class Selectable : Component
{
    public bool interactable = true;
    /// <summary>The image tinted when pressed or disabled; defaults to the image on the same object.</summary>
    public Graphic? targetGraphic;
    internal bool pressed;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    /// <summary>Tint applied on top of the graphic's own colour while drawing.</summary>
    public float tintFactor => !interactable ? 0.55f : pressed ? 0.82f : 1f;
}

/// <summary>Calls its click handlers when pressed and released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick = new();
    public void OnPointerClick(Vector2 screen) { if (interactable) onClick.Invoke(); }
}

/// <summary>An on/off control; <see cref="graphic"/> is shown while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool _isOn;
    public GameObject? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) { graphic?.SetActive(value); return; }
        _isOn = value;
        graphic?.SetActive(value);
        if (notify) onValueChanged.Invoke(value);
    }

    protected internal override void Start() => graphic?.SetActive(_isOn);
    public void OnPointerClick(Vector2 screen) { if (interactable) isOn = !isOn; }
}
