using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// Picks a colour with the pointer: a saturation/value square for the current hue above a hue bar. Pressing either
/// and dragging follows the pointer until release. Every change of <see cref="color"/>, by the pointer or by code,
/// notifies <see cref="onValueChanged"/>; setting the colour it already has does not.
/// </summary>
public sealed class ColorPicker : Selectable, IPointerDownHandler
{
    /// <summary>The square: x is saturation, y is value.</summary>
    public Image? saturationValueArea;
    /// <summary>The bar: x is hue.</summary>
    public Image? hueArea;
    public GameObject? saturationValueHandle, hueHandle;
    public UIEvent<Color> onValueChanged = new();

    Color _color = Color.white;
    float hue, saturation, brightness = 1f;
    float drawnHue = -1f;
    Texture2D? squareTexture;
    enum Part { None, Square, Hue }
    Part held;

    public Color color
    {
        get => _color;
        set
        {
            value = value with { a = 1f };
            if (value == _color) return;
            _color = value;
            ToHsv(value, out var h, out var s, out var v);
            // Greys and black have no hue of their own: keep the one shown.
            if (s > 0f && v > 0f) hue = h;
            if (v > 0f) saturation = s;
            brightness = v;
            Show();
            onValueChanged.Invoke(_color);
        }
    }

    /// <summary>Hue, saturation and value of the colour shown, each 0..1.</summary>
    public Vector3 hsv => new(hue, saturation, brightness);

    protected internal override void Start() => Show();

    public void OnPointerDown(Vector2 screen)
    {
        if (!interactable) return;
        held = Contains(saturationValueArea, screen) ? Part.Square : Contains(hueArea, screen) ? Part.Hue : Part.None;
        PickAt(screen);
    }

    protected internal override void Update()
    {
        if (held == Part.None) return;
        var input = runtime.input;
        if (!input.GetMouseButton(0)) { held = Part.None; return; }
        PickAt(input.mousePosition);
    }

    /// <summary>Takes the colour under a screen point (lower-left origin) of the part being held.</summary>
    void PickAt(Vector2 screen)
    {
        if (held == Part.Square && Local(saturationValueArea, screen) is Vector2 sv) SetHsv(hue, sv.X, sv.Y);
        else if (held == Part.Hue && Local(hueArea, screen) is Vector2 h) SetHsv(Math.Min(h.X, 0.9999f), saturation, brightness);
    }

    void SetHsv(float h, float s, float v)
    {
        hue = h; saturation = s; brightness = v;
        var c = FromHsv(h, s, v);
        if (c != _color)
        {
            _color = c;
            onValueChanged.Invoke(_color);
        }
        Show();
    }

    static bool Contains(Image? area, Vector2 screen) => area != null && area.isActiveAndEnabled && UiLayout.Place(area.gameObject) is { } p && UiLayout.Contains(p, screen);

    /// <summary>A screen point in an area's own 0..1 square, clamped to it.</summary>
    static Vector2? Local(Image? area, Vector2 screen)
    {
        if (area == null || UiLayout.Place(area.gameObject) is not { } p || !Matrix3x2.Invert(p.toScreen, out var inv)) return null;
        var l = Vector2.Transform(screen, inv);
        if (p.size.X <= 0 || p.size.Y <= 0) return null;
        return new Vector2(Mathf.Clamp01((l.X - p.min.X) / p.size.X), Mathf.Clamp01((l.Y - p.min.Y) / p.size.Y));
    }

    /// <summary>Repaints the square for a new hue and moves both handles.</summary>
    void Show()
    {
        if (saturationValueArea != null && hue != drawnHue)
        {
            drawnHue = hue;
            squareTexture ??= new Texture2D(64, 64) { filterMode = FilterMode.Bilinear, name = "colorPickerSquare" };
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                    squareTexture.SetPixel(x, y, FromHsv(hue, x / 63f, y / 63f));
            squareTexture.Apply();
            saturationValueArea.sprite ??= Sprite.Whole(squareTexture);
        }
        if (hueArea != null && hueArea.sprite == null) hueArea.sprite = Sprite.Whole(runtime.resources.Made("colorPickerHue", HueStrip));
        Place(saturationValueHandle, new Vector2(saturation, brightness));
        Place(hueHandle, new Vector2(hue, 0.5f));
    }

    static void Place(GameObject? handle, Vector2 at)
    {
        if (handle == null) return;
        var t = handle.transform;
        t.anchorMin = t.anchorMax = at;
        t.anchoredPosition = Vector2.Zero;
    }

    static Texture2D HueStrip()
    {
        var t = new Texture2D(256, 1) { filterMode = FilterMode.Bilinear, name = "colorPickerHue" };
        for (int x = 0; x < 256; x++) t.SetPixel(x, 0, FromHsv(x / 256f, 1f, 1f));
        t.Apply();
        return t;
    }

    public static Color FromHsv(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        v = max;
        s = max <= 0f ? 0f : d / max;
        if (d <= 0f) { h = 0f; return; }
        if (max == c.r) h = (c.g - c.b) / d / 6f;
        else if (max == c.g) h = ((c.b - c.r) / d + 2f) / 6f;
        else h = ((c.r - c.g) / d + 4f) / 6f;
        if (h < 0f) h += 1f;
    }

    /// <summary>
    /// Builds a picker under a UI parent: the square on top, the hue bar below, each with a ring handle
    /// (the given sprite, or a plain square when there is none).
    /// </summary>
    public static ColorPicker Create(GameObject parent, string name, Vector2 size, Sprite? handleSprite = null)
    {
        var root = new GameObject(name, parent);
        var rt = root.transform;
        rt.isRect = true;
        rt.sizeDelta = size;
        float barShare = Math.Clamp(64f / Math.Max(1f, size.Y), 0.08f, 0.2f), gap = Math.Clamp(28f / Math.Max(1f, size.Y), 0.03f, 0.08f);

        var square = Area(root, "saturationValue", new Vector2(0, barShare + gap), Vector2.One);
        var bar = Area(root, "hue", Vector2.Zero, new Vector2(1, barShare));
        var picker = root.AddComponent<ColorPicker>();
        picker.saturationValueArea = square.AddComponent<Image>();
        picker.hueArea = bar.AddComponent<Image>();
        picker.saturationValueHandle = Handle(square, handleSprite, 46);
        picker.hueHandle = Handle(bar, handleSprite, Math.Max(30, size.Y * barShare + 16));
        picker.Show();
        return picker;
    }

    static GameObject Area(GameObject parent, string name, Vector2 min, Vector2 max)
    {
        var o = new GameObject(name, parent);
        var t = o.transform;
        t.isRect = true;
        t.anchorMin = min; t.anchorMax = max;
        t.sizeDelta = Vector2.Zero;
        return o;
    }

    static GameObject Handle(GameObject area, Sprite? sprite, float size)
    {
        // A dark ring under a white one reads on light and dark colours alike.
        var outer = new GameObject("handle", area);
        outer.transform.isRect = true;
        outer.transform.sizeDelta = new Vector2(size + 6);
        var dark = outer.AddComponent<Image>();
        dark.sprite = sprite; dark.color = new Color(0, 0, 0, 0.55f); dark.raycastTarget = false;
        var inner = new GameObject("ring", outer);
        inner.transform.isRect = true;
        inner.transform.sizeDelta = new Vector2(size);
        var light = inner.AddComponent<Image>();
        light.sprite = sprite; light.color = Color.white; light.raycastTarget = false;
        return outer;
    }
}
