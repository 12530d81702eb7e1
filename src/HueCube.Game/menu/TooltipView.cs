using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>
/// One tooltip for a screen's canvas: when the pointer has rested on a control with a <see cref="Tooltip"/> for a
/// moment, with no button held, its words show beside the pointer; moving off, pressing or the control going hides it.
/// </summary>
public sealed class TooltipView : GameComponent
{
    public const float Delay = 0.5f;
    public GameObject panel = null!;
    public Label label = null!;
    public Canvas canvas = null!;

    Vector2 lastPointer = new(float.NaN);
    Tooltip? over;
    float rested;

    /// <summary>The tooltip shown now, or null.</summary>
    public Tooltip? shown { get; private set; }

    protected override void Update()
    {
        var pointer = input.mousePosition;
        if (input.touchCount > 0 || input.GetMouseButton(0) || input.GetMouseButton(1) || input.GetMouseButton(2))
        {
            Hide();
            over = null;
            lastPointer = new Vector2(float.NaN);
            return;
        }
        if (pointer != lastPointer)
        {
            lastPointer = pointer;
            var tip = Find(runtime.eventSystem.HitTest(pointer));
            if (tip != over) { over = tip; rested = 0; Hide(); }
        }
        if (over == null) return;
        if (over.gameObject.isDestroyed || !over.gameObject.activeInHierarchy) { over = null; Hide(); return; }
        rested += clock.deltaTime;
        if (rested >= Delay && shown != over) Show(over, pointer);
    }

    static Tooltip? Find(GameObject? hit)
    {
        for (var o = hit; o != null; o = o.parent)
            if (o.GetComponent<Tooltip>() is { } tip) return tip;
        return null;
    }

    void Show(Tooltip tip, Vector2 pointer)
    {
        shown = tip;
        label.text = tip.text;
        float s = Math.Max(0.01f, canvas.scaleFactor);
        var size = canvas.size;
        var box = panel.transform.sizeDelta;
        box.X = Math.Max(160f, runtime.backend.fonts.Measure(label.font, tip.text, label.fontSize).X + 48f);
        panel.transform.sizeDelta = box;
        // Below and to the right of the pointer, kept inside the window.
        float x = Math.Clamp(pointer.X / s + 16f, 0f, Math.Max(0f, size.X - box.X));
        float y = pointer.Y / s - 40f - box.Y;
        if (y < 0f) y = pointer.Y / s + 40f;
        panel.transform.anchoredPosition = new Vector2(x, Math.Clamp(y, 0f, Math.Max(0f, size.Y - box.Y)));
        panel.transform.SetAsLastSibling();
        panel.SetActive(true);
    }

    void Hide()
    {
        if (shown == null) return;
        shown = null;
        panel.SetActive(false);
    }
}
