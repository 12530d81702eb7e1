namespace HueCube.Engine;

/// <summary>Two colours a text runs through, from its top edge to its bottom edge.</summary>
public readonly record struct GradientColors(Color top, Color bottom);

/// <summary>
/// Colours the label on the same object from <see cref="topColor"/> at the top to <see cref="bottomColor"/> at the bottom.
/// A renderer that cannot blend text colours draws the label in its own colour; the gradient is kept either way.
/// </summary>
public sealed class GradientText : Component
{
    public Color topColor = Color.white;
    public Color bottomColor = Color.white;
    /// <summary>Bumped whenever the colours change, so a renderer can keep its own copy.</summary>
    public int version { get; private set; }

    public Label? label => GetComponent<Label>();

    public GradientColors gradient
    {
        get => new(topColor, bottomColor);
        set => SetColors(value.top, value.bottom);
    }

    public void SetColors(Color top, Color bottom)
    {
        if (top == topColor && bottom == bottomColor) return;
        topColor = top;
        bottomColor = bottom;
        version++;
    }

    /// <summary>The colour at a height within the text, 0 at the bottom and 1 at the top.</summary>
    public Color Evaluate(float height01) => Color.Lerp(bottomColor, topColor, Mathf.Clamp01(height01));
}
