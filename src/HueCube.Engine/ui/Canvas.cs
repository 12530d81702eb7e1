using System.Numerics;

namespace HueCube.Engine;

public enum CanvasMode { ScreenOverlay, WorldSpace }

/// <summary>
/// Root of a UI tree. On screen it is laid out in reference units and scaled so the window's shorter side is
/// <see cref="referenceShortSide"/> units, which keeps portrait and landscape windows alike. In world space its children
/// are placed by their world transforms.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode renderMode = CanvasMode.ScreenOverlay;
    public float referenceShortSide = 1080f;
    public int sortingOrder;

    protected internal override void OnEnable() => runtime.canvases.Add(this);
    protected internal override void OnDisable() => runtime.canvases.Remove(this);

    /// <summary>Window pixels per reference unit.</summary>
    public float scaleFactor
    {
        get
        {
            var rt = runtime;
            return Math.Max(1, Math.Min(rt.screenWidth, rt.screenHeight)) / referenceShortSide;
        }
    }

    /// <summary>Size of the canvas in reference units.</summary>
    public Vector2 size
    {
        get
        {
            var rt = runtime;
            float s = scaleFactor;
            return new Vector2(rt.screenWidth / s, rt.screenHeight / s);
        }
    }

    public bool isPortrait => runtime.screenHeight >= runtime.screenWidth;
}

/// <summary>Where a UI object ends up: a local rectangle and the matrix from it to window pixels (lower-left origin).</summary>
public readonly record struct UiPlacement(Vector2 min, Vector2 size, Matrix3x2 toScreen, float alpha, bool interactable, bool blocksRaycasts);

/// <summary>Lays out UI objects from their anchors, pivots, sizes, offsets and scales.</summary>
public static class UiLayout
{
    public static Canvas? CanvasOf(GameObject obj)
    {
        for (var o = obj; o != null; o = o.parent)
        {
            var c = o.GetComponent<Canvas>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Places an object that lives under an on-screen canvas; null if it has none.</summary>
    public static UiPlacement? Place(GameObject obj)
    {
        var canvas = CanvasOf(obj);
        if (canvas == null || canvas.renderMode != CanvasMode.ScreenOverlay) return null;
        var chain = new List<GameObject>();
        for (var o = obj; o != null && o != canvas.gameObject; o = o.parent) chain.Add(o);
        chain.Reverse();
        var root = new UiPlacement(Vector2.Zero, canvas.size, Matrix3x2.CreateScale(canvas.scaleFactor), 1f, true, true);
        if (canvas.GetComponent<FadeGroup>() is { enabled: true } fade)
            root = root with { alpha = fade.alpha, interactable = fade.interactable, blocksRaycasts = fade.blocksRaycasts };
        var p = root;
        foreach (var o in chain) p = Child(p, o);
        return p;
    }

    internal static UiPlacement Child(in UiPlacement parent, GameObject o)
    {
        var t = o.transform;
        if (!t.isRect)
        {
            var m0 = Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y) * Matrix3x2.CreateTranslation(t.localPosition.X, t.localPosition.Y) * parent.toScreen;
            return new UiPlacement(parent.min, parent.size, m0, parent.alpha, parent.interactable, parent.blocksRaycasts);
        }
        var aMin = parent.min + parent.size * t.anchorMin;
        var aMax = parent.min + parent.size * t.anchorMax;
        var size = aMax - aMin + t.sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * t.pivot + t.anchoredPosition;
        var local = Matrix3x2.CreateScale(t.localScale.X, t.localScale.Y)
                    * Matrix3x2.CreateRotation(t.localEulerAngles.Z * Mathf.Deg2Rad)
                    * Matrix3x2.CreateTranslation(pivotPoint);
        float alpha = parent.alpha; bool interactable = parent.interactable, blocks = parent.blocksRaycasts;
        var fade = o.GetComponent<FadeGroup>();
        if (fade != null && fade.enabled) { alpha *= fade.alpha; interactable &= fade.interactable; blocks &= fade.blocksRaycasts; }
        return new UiPlacement(-size * t.pivot, size, local * parent.toScreen, alpha, interactable, blocks);
    }

    /// <summary>Axis-aligned bounds of a placement in window pixels, top-left origin.</summary>
    public static Rect ScreenRectTopLeft(in UiPlacement p, int screenHeight)
    {
        var a = Vector2.Transform(p.min, p.toScreen);
        var b = Vector2.Transform(p.min + p.size, p.toScreen);
        var c = Vector2.Transform(new Vector2(p.min.X, p.min.Y + p.size.Y), p.toScreen);
        var d = Vector2.Transform(new Vector2(p.min.X + p.size.X, p.min.Y), p.toScreen);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, screenHeight - y1, x1 - x0, y1 - y0);
    }

    public static bool Contains(in UiPlacement p, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(p.toScreen, out var inv)) return false;
        var l = Vector2.Transform(screenPoint, inv);
        return l.X >= p.min.X && l.X <= p.min.X + p.size.X && l.Y >= p.min.Y && l.Y <= p.min.Y + p.size.Y;
    }
}
