using System.Numerics;

namespace HueCube.Engine;

/// <summary>A UI object that is drawn and can catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    internal abstract void DrawUi(IRenderer r, in UiPlacement p, int screenHeight);
}

public enum ImageType { Simple, Filled, Sliced }

/// <summary>A sprite or a plain coloured rectangle; can be partly filled for progress bars.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public bool preserveAspect;

    internal override void DrawUi(IRenderer r, in UiPlacement p, int screenHeight)
    {
        var c = color.WithAlpha(color.a * p.alpha);
        if (c.a <= 0.001f) return;
        if (type == ImageType.Filled && fillAmount <= 0f) return;
        var size = p.size;
        var min = p.min;
        if (preserveAspect && sprite != null && sprite.rect.height > 0)
        {
            float aspect = sprite.rect.width / sprite.rect.height;
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fitted) / 2; size = fitted;
        }
        var centreLocal = min + size / 2;
        var centre = Vector2.Transform(centreLocal, p.toScreen);
        float sx = new Vector2(p.toScreen.M11, p.toScreen.M12).Length(), sy = new Vector2(p.toScreen.M21, p.toScreen.M22).Length();
        float rotation = -MathF.Atan2(p.toScreen.M12, p.toScreen.M11) * Mathf.Rad2Deg;
        var px = new Vector2(size.X * sx, size.Y * sy);
        var topLeftCentre = new Vector2(centre.X, screenHeight - centre.Y);
        var src = sprite?.rect ?? default;
        r.DrawScreenImage(sprite?.texture, src, topLeftCentre, px, rotation, c,
            type == ImageType.Filled ? fillMethod : FillMethod.Horizontal, type == ImageType.Filled ? Mathf.Clamp01(fillAmount) : 1f,
            type == ImageType.Sliced && sprite != null ? sprite.border : Vector4.Zero, sx);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Text in a font. On screen it is laid out in its rectangle with an alignment; in the world each line is
/// <see cref="worldLineStep"/> units above the previous one, starting at the object's position.
/// </summary>
public sealed class Label : Graphic
{
    string _text = "";
    public Font? font;
    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public float lineSpacing = 1f;
    /// <summary>World-space labels: distance from one line to the next (positive: upward).</summary>
    public float worldLineStep = 1f;
    /// <summary>World-space labels: glyph height in world units.</summary>
    public float worldFontSize = 1f;
    /// <summary>
    /// World-space number grids (a font with widened digits, cells six spaces wide and one line step high): how much
    /// larger than <see cref="worldFontSize"/> each number is drawn, about the middle of its cell. A number is never drawn
    /// larger than its cell holds (<see cref="NumberCellFit"/>).
    /// </summary>
    public float worldGlyphScale = 1f;
    /// <summary>World-space number grids: height of a cell's middle above its line's baseline, the point numbers scale about.</summary>
    public float worldCellMiddle;
    /// <summary>World-space labels: drawn among sprites by this order.</summary>
    public int sortingOrder;
    /// <summary>Bumped when the text changes, so a backend can keep per-label caches.</summary>
    public int textVersion { get; private set; }
    internal object? backendCache;

    public string text
    {
        get => _text;
        set { value ??= ""; if (_text == value) return; _text = value; textVersion++; }
    }

    protected internal override void OnEnable() { if (UiLayout.CanvasOf(gameObject)?.renderMode == CanvasMode.WorldSpace) runtime.worldLabels.Add(this); }
    protected internal override void OnDisable() => runtime.worldLabels.Remove(this);
    protected internal override void OnCloned(Component original) { backendCache = null; textVersion = 0; }

    // A backend may keep textures for a label's text; they go with the label.
    protected internal override void OnDestroy()
    {
        (backendCache as IDisposable)?.Dispose();
        backendCache = null;
    }

    internal override void DrawUi(IRenderer r, in UiPlacement p, int screenHeight)
    {
        var c = color.WithAlpha(color.a * p.alpha);
        if (c.a <= 0.001f || _text.Length == 0) return;
        float sx = new Vector2(p.toScreen.M11, p.toScreen.M12).Length(), sy = new Vector2(p.toScreen.M21, p.toScreen.M22).Length();
        if (sx <= 1e-4f || sy <= 1e-4f) return; // squashed flat, as a closing list is: nothing to read
        var topLeft = Vector2.Transform(new Vector2(p.min.X, p.min.Y + p.size.Y), p.toScreen);
        var box = new Vector2(p.size.X * sx, p.size.Y * sy);
        float pixelSize = fontSize * sy;
        int lines = 1; foreach (var ch in _text) if (ch == '\n') lines++;
        float textHeight = lines * pixelSize * lineSpacing;
        int row = (int)alignment / 3;
        float y = screenHeight - topLeft.Y;
        y += row == 0 ? 0 : row == 1 ? (box.Y - textHeight) / 2 : box.Y - textHeight;
        r.DrawScreenText(this, new Vector2(topLeft.X, y), pixelSize, box.X, c);
    }

    /// <summary>Horizontal start of a line within a box of the given width, for the label's alignment.</summary>
    public float LineOffset(ReadOnlySpan<char> line, float pixelSize, float boxWidth)
    {
        int column = (int)alignment % 3;
        if (column == 0) return 0;
        float w = runtime.backend.fonts.Measure(font, line, pixelSize).X;
        return column == 1 ? (boxWidth - w) / 2 : boxWidth - w;
    }
}

/// <summary>Sets the opacity of everything under it, and whether it can be pressed.</summary>
public sealed class FadeGroup : Component
{
    float _alpha = 1f;
    bool _interactable = true, _blocksRaycasts = true;
    // Every placement under this object carries these, so a change places the subtree again.
    public float alpha { get => _alpha; set { if (_alpha != value) { _alpha = value; gameObject?.InvalidateLayout(); } } }
    public bool interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; gameObject?.InvalidateLayout(); } } }
    public bool blocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts != value) { _blocksRaycasts = value; gameObject?.InvalidateLayout(); } } }
}
