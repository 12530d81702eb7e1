using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>
/// The shared one-line message overlay. The last Show wins the text; a scheduled Hide is never cancelled, so an
/// earlier Show can cut a later message short, as players have always seen it.
/// </summary>
public sealed class Toast : GameComponent
{
    public Label? toast_Text;
    public FadeGroup? fadeGroup;
    /// <summary>Widest the message's backing may grow, in reference units; longer texts are set smaller.</summary>
    public float maxWidth = 980f;
    /// <summary>Room left and right of the text inside its backing.</summary>
    public float padding = 64f;
    float baseFontSize;

    protected override void Start()
    {
        runtime.services.Set(this);
        fadeGroup = GetComponent<FadeGroup>();
        toast_Text = FindText();
        if (fadeGroup == null) Log.Error($"toast on \"{name}\" has no fade group; messages cannot be shown");
        if (toast_Text == null) Log.Error($"toast on \"{name}\" has no text label among its children");
        else baseFontSize = toast_Text.fontSize;
        SetOpacity(0f);
    }

    protected override void OnDestroy()
    {
        runtime.services.Remove(this);
    }

    public void Show(string message, float delay)
    {
        if (toast_Text != null)
        {
            toast_Text.text = message;
            FitBacking(message);
        }
        SetOpacity(1f);
        Invoke(nameof(Hide), delay);
    }

    public void Hide() => SetOpacity(0f);

    void SetOpacity(float alpha)
    {
        if (fadeGroup != null) fadeGroup.alpha = alpha;
    }

    Label? FindText()
    {
        foreach (var child in gameObject.Children)
        {
            var label = child.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) return label;
        }
        return null;
    }

    /// <summary>
    /// Labels do not wrap: the backing (the text's parent) grows with the message up to <see cref="maxWidth"/>,
    /// and a message wider than that is set in a smaller size so it never runs off the screen.
    /// </summary>
    void FitBacking(string message)
    {
        var label = toast_Text!;
        var backing = label.gameObject.parent;
        if (backing == null || backing == gameObject || !backing.transform.isRect || baseFontSize <= 0) return;
        float width = runtime.backend.fonts.Measure(label.font, message, baseFontSize).X;
        float room = maxWidth - 2 * padding;
        label.fontSize = width > room && width > 0 ? baseFontSize * room / width : baseFontSize;
        var t = backing.transform;
        t.sizeDelta = new System.Numerics.Vector2(Math.Min(width, room) + 2 * padding, t.sizeDelta.Y);
    }
}
