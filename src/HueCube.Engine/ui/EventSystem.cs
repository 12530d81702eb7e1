using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// Routes the pointer to UI objects: the top-most raycast target under it gets down, up, click, drag and scroll.
/// The current selection is the control the pointer last went down on; it is cleared when it goes down elsewhere.
/// </summary>
public sealed class EventSystem
{
    public GameObject? currentSelectedGameObject { get; private set; }
    GameObject? pressTarget, dragTarget;
    Vector2 pressPosition;
    bool dragging;
    public float dragThresholdPixels = 10f;
    readonly EngineRuntime runtime;

    internal EventSystem(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// True from a press (of any button) that landed on a UI element catching the pointer until that press is released
    /// (the release frame included): such a press belongs to the UI, and the picture, cameras and 3D objects must ignore it.
    /// </summary>
    public bool pointerCaptured => captured[0] || captured[1] || captured[2];

    /// <summary>Whether the current press of one button (0 left, 1 right, 2 middle) belongs to the UI, release frame included.</summary>
    public bool IsCaptured(int button) => captured[button];

    /// <summary>True on a frame when the wheel turned over a UI element that catches the pointer: the UI takes it, not the cameras.</summary>
    public bool wheelCaptured { get; private set; }

    readonly bool[] captured = new bool[3], releaseCaptured = new bool[3];
    readonly List<IDragHandler> dragHandlers = new();

    public void SetSelectedGameObject(GameObject? obj) => currentSelectedGameObject = obj;

    /// <summary>Whether the pointer is over a UI object that catches it.</summary>
    public bool IsPointerOverGameObject() => HitTest(runtime.input.mousePosition) != null;

    /// <summary>The top-most UI graphic under a screen point (lower-left origin) that catches the pointer.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        var items = runtime.frameRenderer.uiItems;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var g = items[i];
            ref readonly var p = ref g.gameObject.placement;
            if (g.raycastTarget && p.blocksRaycasts && p.alpha > 0f && UiLayout.Contains(p, screen) && runtime.frameRenderer.InsideClip(i, screen)) return g.gameObject;
        }
        return null;
    }

    internal void Process()
    {
        var input = runtime.input;
        var pos = input.mousePosition;
        GameObject? hit = null;
        bool hitTested = false;
        for (int b = 0; b < 3; b++)
        {
            if (releaseCaptured[b]) { captured[b] = false; releaseCaptured[b] = false; }
            if (input.GetMouseButtonDown(b))
            {
                if (!hitTested) { hit = HitTest(pos); hitTested = true; }
                captured[b] = hit != null;
            }
            if (input.GetMouseButtonUp(b)) releaseCaptured[b] = true;
        }
        if (input.GetMouseButtonDown(0))
        {
            pressPosition = pos;
            dragging = false;
            pressTarget = hit == null ? null : Find<IPointerDownHandler, IPointerClickHandler>(hit);
            dragTarget = hit == null ? null : FindUp<IDragHandler>(hit);
            var selectable = hit == null ? null : FindSelectable(hit);
            currentSelectedGameObject = selectable?.gameObject;
            if (selectable != null && selectable.interactable) selectable.pressed = true;
            if (pressTarget != null) foreach (var h in pressTarget.GetComponents<IPointerDownHandler>()) h.OnPointerDown(pos);
        }
        else if (input.GetMouseButton(0) && dragTarget != null)
        {
            if (!dragging && Vector2.Distance(pos, pressPosition) >= dragThresholdPixels)
            {
                dragging = true;
                foreach (var h in dragTarget.GetComponents<IBeginDragHandler>()) h.OnBeginDrag(pos);
                ReleasePressedLook();
            }
            if (dragging)
            {
                // Every frame of a drag: the handlers go into a kept list rather than a new array each time.
                dragHandlers.Clear();
                foreach (var c in dragTarget.components) if (c is IDragHandler h && !c.destroyed) dragHandlers.Add(h);
                foreach (var h in dragHandlers) h.OnDrag(pos, input.mouseDelta);
                dragHandlers.Clear();
            }
        }
        if (input.GetMouseButtonUp(0))
        {
            var target = pressTarget;
            ReleasePressedLook();
            if (dragging && dragTarget != null) foreach (var h in dragTarget.GetComponents<IEndDragHandler>()) h.OnEndDrag(pos);
            if (target != null && !target.isDestroyed)
            {
                foreach (var h in target.GetComponents<IPointerUpHandler>()) h.OnPointerUp(pos);
                var over = HitTest(pos);
                if (!dragging && over != null && IsSelfOrAncestor(target, over) && target.activeInHierarchy)
                    foreach (var h in target.GetComponents<IPointerClickHandler>()) h.OnPointerClick(pos);
            }
            pressTarget = null; dragTarget = null; dragging = false;
        }
        wheelCaptured = false;
        if (input.mouseScrollDelta != 0)
        {
            var over = hitTested ? hit : HitTest(pos);
            wheelCaptured = over != null;
            var scroll = over == null ? null : FindUp<IScrollHandler>(over);
            if (scroll != null) foreach (var h in scroll.GetComponents<IScrollHandler>()) h.OnScroll(input.mouseScrollDelta);
        }
    }

    void ReleasePressedLook()
    {
        var s = currentSelectedGameObject?.GetComponent<Selectable>();
        if (s != null) s.pressed = false;
    }

    static bool IsSelfOrAncestor(GameObject ancestor, GameObject obj)
    {
        for (var o = obj; o != null; o = o.parent) if (o == ancestor) return true;
        return false;
    }

    static GameObject? FindUp<T>(GameObject start) where T : class
    {
        for (var o = start; o != null; o = o.parent) if (o.GetComponent<T>() is Component c && c.enabled) return o;
        return null;
    }

    static GameObject? Find<T1, T2>(GameObject start) where T1 : class where T2 : class
    {
        for (var o = start; o != null; o = o.parent)
            if ((o.GetComponent<T1>() is Component a && a.enabled) || (o.GetComponent<T2>() is Component b && b.enabled)) return o;
        return null;
    }

    static Selectable? FindSelectable(GameObject start)
    {
        for (var o = start; o != null; o = o.parent) if (o.GetComponent<Selectable>() is { enabled: true } s) return s;
        return null;
    }
}
