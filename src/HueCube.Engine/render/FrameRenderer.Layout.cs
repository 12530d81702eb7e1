using System.Numerics;

namespace HueCube.Engine;

// The UI layout pass. Each object keeps its placement until something it depends on changes; the draw and hit lists
// name objects and read those placements, so a moved object is placed again without rebuilding the lists. The lists
// are rebuilt only when the UI's structure changed (shown or hidden, added, removed, reordered, parts switched), the
// canvases or the window changed.
internal sealed partial class FrameRenderer
{
    /// <summary>The graphics that catch the pointer, bottom first, and the mask clipping each (-1: none).</summary>
    internal readonly List<Graphic> uiItems = new();
    readonly List<int> clipOfItem = new();
    readonly List<UiDraw> uiDraws = new();
    /// <summary>Per draw: a picture wholly outside its mask (a page scrolled away) is not drawn, nor uploaded for nothing.</summary>
    readonly List<bool> culled = new();
    readonly List<GameObject> masks = new();
    readonly List<int> outerMask = new();
    readonly List<Rect> maskRects = new();
    bool clipsStale;
    /// <summary>Which build of the lists an object is in; an object whose <c>placedIn</c> differs is not on screen.</summary>
    int build = 1;

    enum UiDrawKind : byte { Graphic, PushClip, PopClip }
    readonly record struct UiDraw(Graphic? g, UiDrawKind kind, int mask);

    // What the last build was for: the on-screen canvases in order, with their sorting and scale, and the window.
    readonly List<(Canvas canvas, int order, float scale, Vector2 size)> laidOutCanvases = new();
    int laidOutWidth = -1, laidOutHeight = -1;
    /// <summary>Objects placed or arranged afresh, and objects gone through, since the frame began.</summary>
    internal int laidOut, visited;

    /// <summary>
    /// Brings the UI's placements and its draw and hit lists up to date. Nothing is done when nothing changed since the
    /// last pass; a moved object is placed again with what is under it, and nothing else is visited.
    /// </summary>
    public void RefreshUi()
    {
        canvasOrder.Clear();
        foreach (var c in runtime.canvases) if (c.renderMode == CanvasMode.ScreenOverlay && c.isActiveAndEnabled) canvasOrder.Add(c);
        canvasOrder.Sort(byCanvasOrder);
        bool windowChanged = runtime.screenWidth != laidOutWidth || runtime.screenHeight != laidOutHeight;
        if (runtime.uiStructureDirty || windowChanged || !SameCanvases()) Rebuild(windowChanged);
        else PlaceDirty();
        runtime.uiDirtyObjects.Clear();
        if (clipsStale) UpdateClips();
    }

    bool SameCanvases()
    {
        if (laidOutCanvases.Count != canvasOrder.Count) return false;
        for (int i = 0; i < canvasOrder.Count; i++)
        {
            var (canvas, order, scale, size) = laidOutCanvases[i];
            var c = canvasOrder[i];
            if (c != canvas || c.sortingOrder != order || c.scaleFactor != scale || c.size != size) return false;
        }
        return true;
    }

    void Rebuild(bool windowChanged)
    {
        runtime.uiStructureDirty = false;
        build++;
        laidOutWidth = runtime.screenWidth; laidOutHeight = runtime.screenHeight;
        uiItems.Clear(); clipOfItem.Clear(); uiDraws.Clear(); masks.Clear(); outerMask.Clear();
        laidOutCanvases.Clear();
        foreach (var canvas in canvasOrder)
        {
            var o = canvas.gameObject;
            var root = RootPlacement(canvas);
            // A canvas that moved to another place in the order keeps its objects' placements; one whose scale or size
            // changed (the window) places them all again.
            bool again = windowChanged || o.layoutDirty || o.placement != root;
            o.placement = root; o.layoutDirty = false;
            o.placedIn = build; o.uiClip = -1; o.uiMasks = false;
            laidOutCanvases.Add((canvas, canvas.sortingOrder, canvas.scaleFactor, canvas.size));
            visited++;
            ArrangeIfNeeded(o, again);
            foreach (var child in o.children) Visit(child, root, -1, again);
            o.childrenChanged = false;
        }
        clipsStale = true;
    }

    static UiPlacement RootPlacement(Canvas canvas)
    {
        var root = new UiPlacement(Vector2.Zero, canvas.size, Matrix3x2.CreateScale(canvas.scaleFactor), 1f, true, true);
        if (canvas.GetComponent<FadeGroup>() is { enabled: true } fade)
            root = root with { alpha = fade.alpha, interactable = fade.interactable, blocksRaycasts = fade.blocksRaycasts };
        return root;
    }

    // A group arranges its children when it or they changed, or when children came, went, moved or were shown or hidden.
    void ArrangeIfNeeded(GameObject o, bool again)
    {
        if (o.GetComponent<LayoutGroup>() is not { enabled: true } group) return;
        bool needed = again || o.layoutDirty || o.childrenChanged;
        for (int i = 0; !needed && i < o.children.Count; i++) needed = o.children[i].layoutDirty;
        if (!needed) return;
        group.Arrange();
        laidOut++;
    }

    void Visit(GameObject o, in UiPlacement parent, int clip, bool again)
    {
        if (!o.activeSelf) return;
        visited++;
        ArrangeIfNeeded(o, again);
        o.childrenChanged = false;
        again |= o.layoutDirty;
        if (again)
        {
            o.placement = UiLayout.Child(parent, o);
            o.layoutDirty = false;
            laidOut++;
        }
        o.placedIn = build; o.uiClip = clip;
        var g = o.GetComponent<Graphic>();
        if (g != null && g.enabled)
        {
            uiItems.Add(g); clipOfItem.Add(clip);
            uiDraws.Add(new UiDraw(g, UiDrawKind.Graphic, clip));
        }
        o.uiMasks = o.GetComponent<RectMask>() is { enabled: true } && o.children.Count > 0;
        int inner = clip;
        if (o.uiMasks)
        {
            inner = masks.Count;
            masks.Add(o); outerMask.Add(clip);
            uiDraws.Add(new UiDraw(null, UiDrawKind.PushClip, inner));
        }
        foreach (var child in o.children) Visit(child, o.placement, inner, again);
        if (o.uiMasks) uiDraws.Add(new UiDraw(null, UiDrawKind.PopClip, inner));
    }

    /// <summary>Places again the objects marked since the last pass, each with what is under it; the lists stay.</summary>
    void PlaceDirty()
    {
        var dirty = runtime.uiDirtyObjects;
        // Placing may mark more (a group arranging its children); those join the end of the list.
        for (int i = 0; i < dirty.Count; i++)
        {
            var o = dirty[i];
            if (!o.layoutDirty || o.placedIn != build) continue; // placed already with an ancestor, or not on screen
            if (o.parent is not { } parent || parent.placedIn != build)
            {
                // A canvas itself (its fade): everything on it is placed again.
                Rebuild(false);
                return;
            }
            // Start from the group that arranges it, or from a marked ancestor right above it.
            var top = o;
            while (top.parent is { } up && up.placedIn == build && up.parent is { } upper && upper.placedIn == build
                   && (up.layoutDirty || up.GetComponent<LayoutGroup>() is { enabled: true }))
                top = up;
            Place(top, top.parent!.placement);
        }
    }

    void Place(GameObject o, in UiPlacement parent)
    {
        visited++;
        ArrangeIfNeeded(o, true);
        o.placement = UiLayout.Child(parent, o);
        o.layoutDirty = false;
        laidOut++;
        if (o.uiClip >= 0 || o.uiMasks) clipsStale = true;
        foreach (var child in o.children)
            if (child.activeSelf && child.placedIn == build) Place(child, o.placement);
    }

    // Mask rectangles in window pixels (each within the masks around it), and which masked pictures lie wholly outside.
    void UpdateClips()
    {
        clipsStale = false;
        int h = runtime.screenHeight;
        maskRects.Clear();
        for (int i = 0; i < masks.Count; i++)
        {
            var r = UiLayout.ScreenRectTopLeft(masks[i].placement, h);
            if (outerMask[i] >= 0) r = Intersect(r, maskRects[outerMask[i]]);
            maskRects.Add(r);
        }
        culled.Clear();
        foreach (var d in uiDraws)
            culled.Add(d.kind == UiDrawKind.Graphic && d.mask >= 0 && d.g is Image
                       && !Overlaps(UiLayout.ScreenRectTopLeft(d.g.gameObject.placement, h), maskRects[d.mask]));
    }

    static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y), x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Whether a UI item at index i is visible at a screen point through its clipping masks.</summary>
    internal bool InsideClip(int i, Vector2 screenBottomLeft)
    {
        if (clipOfItem[i] < 0) return true;
        var r = maskRects[clipOfItem[i]];
        var p = new Vector2(screenBottomLeft.X, runtime.screenHeight - screenBottomLeft.Y);
        return p.X >= r.x && p.X <= r.xMax && p.Y >= r.y && p.Y <= r.yMax;
    }
}
