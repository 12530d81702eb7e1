using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game.Layouts;

/// <summary>Small helpers that screen layouts use to place UI objects, like a scene file would.</summary>
public static class UiBuilder
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GameObject Canvas(EngineRuntime runtime, string name, int sortingOrder = 0)
    {
        var o = new GameObject(name, runtime);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        o.transform.isRect = true;
        return o;
    }

    /// <summary>A rectangle anchored at a point of its parent (0..1 each way), offset and sized in reference units.</summary>
    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new GameObject(name, parent);
        var t = o.transform;
        t.isRect = true;
        t.anchorMin = t.anchorMax = anchor;
        t.pivot = pivot ?? Centre;
        t.anchoredPosition = position;
        t.sizeDelta = size;
        return o;
    }

    /// <summary>A rectangle stretched over its parent with margins (left, bottom, right, top).</summary>
    public static GameObject Stretch(GameObject parent, string name, Vector4 margins = default)
    {
        var o = new GameObject(name, parent);
        var t = o.transform;
        t.isRect = true;
        t.anchorMin = Vector2.Zero; t.anchorMax = Vector2.One;
        t.pivot = Centre;
        t.sizeDelta = new Vector2(-margins.X - margins.Z, -margins.Y - margins.W);
        t.anchoredPosition = new Vector2((margins.X - margins.Z) / 2, (margins.Y - margins.W) / 2);
        return o;
    }

    public static Image AddImage(GameObject o, Color color, Sprite? sprite = null, bool raycast = true)
    {
        var img = o.AddComponent<Image>();
        img.color = color; img.sprite = sprite; img.raycastTarget = raycast;
        return img;
    }

    public static Label AddLabel(GameObject o, string text, float size, Color color, Font? font = null, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var l = o.AddComponent<Label>();
        l.text = text; l.fontSize = size; l.color = color; l.font = font; l.alignment = align; l.raycastTarget = false;
        return l;
    }

    /// <summary>A button: a coloured rectangle with a centred caption as its first child.</summary>
    public static Button AddButton(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string caption, float captionSize, Color captionColor, Font? font = null)
    {
        var o = Rect(parent, name, anchor, position, size);
        AddImage(o, color);
        var b = o.AddComponent<Button>();
        var text = Stretch(o, "Text");
        AddLabel(text, caption, captionSize, captionColor, font);
        return b;
    }
}
