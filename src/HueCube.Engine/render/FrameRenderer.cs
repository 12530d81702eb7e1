using System.Numerics;

namespace HueCube.Engine;

/// <summary>Walks the loaded scenes each frame: lays out the UI, then draws cameras' world passes and the UI on top.</summary>
internal sealed class FrameRenderer
{
    readonly EngineRuntime runtime;
    internal readonly List<(Graphic g, UiPlacement p)> uiItems = new();
    readonly List<UiDraw> uiDraws = new();
    readonly Dictionary<GameObject, UiPlacement> placements = new();
    readonly List<Canvas> canvasOrder = new();
    readonly List<Camera> cameraOrder = new();
    readonly List<WorldRenderer> rendererOrder = new();
    readonly List<Rect?> clipOfItem = new();
    readonly List<Label> labelOrder = new();
    static readonly Comparison<Label> byLabelSorting = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    static void DrawLabel(IRenderer r, Label l) => r.DrawWorldText(l, l.transform.localToWorldMatrix, l.color);
    static readonly Comparison<Canvas> byCanvasOrder = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);
    static readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);
    static readonly Comparison<WorldRenderer> bySorting = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    readonly record struct UiDraw(Graphic? g, UiPlacement p, int clip, Rect clipRect);

    public FrameRenderer(EngineRuntime runtime) => this.runtime = runtime;
    readonly ClaimingRenderer claiming = new();

    public void RefreshUi()
    {
        uiItems.Clear(); uiDraws.Clear(); placements.Clear(); clipOfItem.Clear();
        canvasOrder.Clear();
        foreach (var c in runtime.canvases) if (c.renderMode == CanvasMode.ScreenOverlay && c.isActiveAndEnabled) canvasOrder.Add(c);
        canvasOrder.Sort(byCanvasOrder);
        foreach (var canvas in canvasOrder)
        {
            var root = new UiPlacement(Vector2.Zero, canvas.size, Matrix3x2.CreateScale(canvas.scaleFactor), 1f, true, true);
            if (canvas.GetComponent<FadeGroup>() is { enabled: true } fade)
                root = root with { alpha = fade.alpha, interactable = fade.interactable, blocksRaycasts = fade.blocksRaycasts };
            placements[canvas.gameObject] = root;
            foreach (var child in canvas.gameObject.children) Visit(child, root, null);
        }
    }

    void Visit(GameObject o, in UiPlacement parent, Rect? clip)
    {
        if (!o.activeSelf) return;
        if (o.GetComponent<LayoutGroup>() is { enabled: true } group) group.Arrange();
        var p = UiLayout.Child(parent, o);
        placements[o] = p;
        var g = o.GetComponent<Graphic>();
        if (g != null && g.enabled)
        {
            uiItems.Add((g, p)); clipOfItem.Add(clip);
            // A picture wholly outside its mask (a page scrolled away) is not drawn, nor uploaded for nothing.
            if (!(g is Image && clip is Rect shown && !Overlaps(UiLayout.ScreenRectTopLeft(p, runtime.screenHeight), shown)))
                uiDraws.Add(new UiDraw(g, p, 0, default));
        }
        bool masks = o.GetComponent<RectMask>() is { enabled: true } && o.children.Count > 0;
        if (masks)
        {
            var r = UiLayout.ScreenRectTopLeft(p, runtime.screenHeight);
            if (clip is Rect outer) r = Intersect(r, outer);
            uiDraws.Add(new UiDraw(null, p, 1, r));
            clip = r;
        }
        foreach (var child in o.children) Visit(child, p, clip);
        if (masks) uiDraws.Add(new UiDraw(null, p, 2, default));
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
        if (clipOfItem[i] is not Rect r) return true;
        var p = new Vector2(screenBottomLeft.X, runtime.screenHeight - screenBottomLeft.Y);
        return p.X >= r.x && p.X <= r.xMax && p.Y >= r.y && p.Y <= r.yMax;
    }

    public void Draw(IRenderer backendRenderer)
    {
        claiming.inner = backendRenderer;
        claiming.user = null;
        var r = claiming;
        cameraOrder.Clear();
        foreach (var c in runtime.cameras) if (c.isActiveAndEnabled) cameraOrder.Add(c);
        cameraOrder.Sort(byDepth);
        rendererOrder.Clear();
        foreach (var w in runtime.worldRenderers) if (w.isActiveAndEnabled) rendererOrder.Add(w);
        rendererOrder.Sort(bySorting);
        labelOrder.Clear();
        foreach (var l in runtime.worldLabels) if (l.isActiveAndEnabled && l.text.Length > 0) labelOrder.Add(l);
        labelOrder.Sort(byLabelSorting);

        r.BeginFrame(cameraOrder.Count > 0 ? cameraOrder[0].backgroundColor : Color.black);
        foreach (var cam in cameraOrder)
        {
            var view = cam.ResolveView();
            r.BeginWorld(view);
            // Sprites, meshes and world text in one order, so text can sit between picture layers.
            int li = 0;
            foreach (var w in rendererOrder)
            {
                while (li < labelOrder.Count && labelOrder[li].sortingOrder < w.sortingOrder) DrawLabel(r, labelOrder[li++]);
                if ((w.layer & cam.cullingMask) != 0) { claiming.user = w.gameObject; w.Draw(r); }
            }
            while (li < labelOrder.Count) DrawLabel(r, labelOrder[li++]);
            r.EndWorld();
        }
        int h = runtime.screenHeight;
        foreach (var d in uiDraws)
        {
            if (d.clip == 1) { r.PushClip(d.clipRect); continue; }
            if (d.clip == 2) { r.PopClip(); continue; }
            var g = d.g!;
            claiming.user = g.gameObject;
            var tint = g.GetComponent<Selectable>()?.tintFactor ?? 1f;
            if (tint != 1f)
            {
                var original = g.color;
                g.color = new Color(original.r * tint, original.g * tint, original.b * tint, original.a);
                g.DrawUi(r, d.p, h);
                g.color = original;
            }
            else g.DrawUi(r, d.p, h);
        }
        claiming.user = null;
        // Routines waiting for the end of the frame read what was drawn before it is shown: once shown, what is left
        // behind in the drawing buffer is up to the graphics driver.
        r.FinishDrawing();
        runtime.routines.RunEndOfFrame();
        runtime.RunFrameReaders();
        r.EndFrame();
    }

    public Rect? ScreenRectOf(GameObject obj)
    {
        if (placements.TryGetValue(obj, out var p)) return UiLayout.ScreenRectTopLeft(p, runtime.screenHeight);
        var col = obj.GetComponent<BoxCollider>();
        var cam = runtime.mainCamera;
        if (col == null || cam == null) return null;
        var m = obj.transform.localToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var half = col.size / 2;
        for (int i = 0; i < 8; i++)
        {
            var corner = col.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, runtime.screenHeight - y1, x1 - x0, y1 - y0);
    }
}
