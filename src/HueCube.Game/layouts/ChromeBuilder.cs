using System.Numerics;
using HueCube.Engine;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>How a captioned button sits in its bar: its centre's height, its own height, and its disc's and caption's insets.</summary>
public readonly record struct CaptionButtonFrame(float Y, float Height, float IconTop, float CaptionBottom);

/// <summary>The share bar of a colouring screen: its panel and the four captioned buttons on it.</summary>
public readonly record struct ShareBar(GameObject Bar, Button Share, Button Post, Button Save, Button Home);

/// <summary>
/// The chrome both colouring screens wear around their picture or model: round icon buttons, the progress strips,
/// the colour bar, the share bar, and the pool of paint bursts. Each screen passes its own bar colour and the names its controller expects.
/// </summary>
public static class ChromeBuilder
{
    public static readonly Color Ink = new(0.2f, 0.21f, 0.26f);
    public static readonly Color Accent = new(0.95f, 0.45f, 0.35f);
    static readonly Color track = new(0, 0, 0, 0.08f);
    static readonly Color smallTrack = new(0, 0, 0, 0.15f);

    /// <summary>A round button with a glyph; its first child "icon" holds the glyph so it can be swapped.</summary>
    public static GameObject IconButton(GameObject parent, string name, string glyph, Font? iconFont, Vector2 anchor, Vector2 position, Color face)
    {
        var o = Rect(parent, name, anchor, position, new Vector2(120, 120));
        AddImage(o, face, ProceduralSprites.Circle);
        o.AddComponent<Button>();
        var icon = Stretch(o, "icon");
        AddImage(icon, Color.clear, null, raycast: false);
        AddLabel(Stretch(icon, "glyph"), glyph, 56, Ink, iconFont);
        return o;
    }

    /// <summary>An accent disc with a glyph above a caption, centred at x in its bar.</summary>
    public static Button CaptionButton(GameObject parent, string name, string glyph, string caption, Font? iconFont, Font? uiFont, float x, CaptionButtonFrame frame)
    {
        var o = Rect(parent, name, Centre, new Vector2(x, frame.Y), new Vector2(200, frame.Height));
        AddImage(o, Color.clear);
        var b = o.AddComponent<Button>();
        var disc = Rect(o, "icon", new Vector2(0.5f, 1), new Vector2(0, -frame.IconTop), new Vector2(110, 110));
        AddImage(disc, Accent, ProceduralSprites.Circle, raycast: false);
        AddLabel(Stretch(disc, "glyph"), glyph, 52, Color.white, iconFont);
        var text = Rect(o, "caption", new Vector2(0.5f, 0), new Vector2(0, frame.CaptionBottom), new Vector2(200, 44));
        AddLabel(text, caption, 34, Ink, uiFont);
        return b;
    }

    /// <summary>
    /// The share bar at the bottom with share, post, save and home, shrunk to nothing until the picture is done.
    /// The caller adds any further children before it is shown.
    /// </summary>
    public static ShareBar BuildShareBar(GameObject canvas, Font? iconFont, Font? uiFont, Color barColor, CaptionButtonFrame frame)
    {
        var bottom = Rect(canvas, "bottomIcons", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(1000, 260));
        AddImage(bottom, barColor, ProceduralSprites.Rounded).type = ImageType.Sliced;
        var share = CaptionButton(bottom, "share", Icons.Share, "Share", iconFont, uiFont, -375, frame);
        var post = CaptionButton(bottom, "shareFB", Icons.Send, "Post", iconFont, uiFont, -125, frame);
        var save = CaptionButton(bottom, "savetoGallery", Icons.Save, "Save", iconFont, uiFont, 125, frame);
        var home = CaptionButton(bottom, "home", Icons.Home, "Home", iconFont, uiFont, 375, frame);
        bottom.transform.localScale = Vector3.Zero;
        return new ShareBar(bottom, share, post, save, home);
    }

    /// <summary>The row "middleIcons" under the top buttons with the whole-picture progress strip; the fill is its first child.</summary>
    public static (GameObject row, Image fill) BuildProgressRow(GameObject canvas, string fillName, bool fullWidth)
    {
        var middle = Rect(canvas, "middleIcons", new Vector2(0.5f, 1), new Vector2(0, -190), new Vector2(1000, 22));
        if (fullWidth)
        {
            middle.transform.anchorMin = new Vector2(0, 1); middle.transform.anchorMax = new Vector2(1, 1);
            middle.transform.sizeDelta = new Vector2(-80, 22);
        }
        AddImage(middle, track, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        var fill = AddImage(Stretch(middle, fillName), Accent, ProceduralSprites.Rounded, raycast: false);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        return (middle, fill);
    }

    /// <summary>The scrolling colour bar across the bottom; returns the list the colour buttons go in.</summary>
    public static GameObject BuildColorBar(GameObject canvas, string listName, Color barColor, float cell, float spacing)
    {
        var palette = Rect(canvas, "paletteBar", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(1080, 240));
        AddImage(palette, barColor, ProceduralSprites.Rounded).type = ImageType.Sliced;
        palette.transform.anchorMin = new Vector2(0, 0); palette.transform.anchorMax = new Vector2(1, 0);
        palette.transform.sizeDelta = new Vector2(-40, 240);
        var scroll = palette.AddComponent<ScrollView>();
        palette.AddComponent<RectMask>();
        var list = Rect(palette, listName, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(200, 200), pivot: new Vector2(0, 0.5f));
        var layout = list.AddComponent<LayoutGroup>();
        layout.cellSize = new Vector2(cell, cell); layout.spacing = spacing; layout.padding = 24;
        scroll.content = list;
        return list;
    }

    /// <summary>Eight paint bursts under one parent, drawn above the picture; the screens differ only in their numbers.</summary>
    public static GameObject BuildBurstPool(EngineRuntime runtime, string name, int burstCount, float speed, float lifetime, float size, float fall)
    {
        var pool = new GameObject(name, runtime);
        for (int i = 0; i < 8; i++)
        {
            var burst = new GameObject("burst" + i, pool).AddComponent<ParticleSystem>();
            burst.burstCount = burstCount; burst.speed = speed; burst.lifetime = lifetime; burst.size = size; burst.gravity = new Vector3(0, -fall, 0);
            burst.sortingOrder = 7;
        }
        return pool;
    }

    /// <summary>The small hidden bar that shows one colour's progress above its button; the fill is its first child.</summary>
    public static (GameObject bar, Image fill) BuildColorProgress(GameObject canvas, string name, string fillName)
    {
        var bar = Rect(canvas, name, new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(120, 16));
        AddImage(bar, smallTrack, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        var fill = AddImage(Stretch(bar, fillName), Color.white, ProceduralSprites.Rounded, raycast: false);
        fill.type = ImageType.Filled; fill.fillAmount = 0;
        bar.SetActive(false);
        return (bar, fill);
    }
}
