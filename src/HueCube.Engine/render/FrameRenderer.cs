/*
 * Draws one frame through a reused claiming wrapper around the backend, and answers where an
 * object sits on screen. Draw collects the active cameras, world renderers and labels into lists
 * kept between frames, sorts them, runs a world pass per camera, then replays the UI draw list
 * over the result. Once drawing is finished, end-of-frame routines and frame readers run before
 * the frame is ended. The order matters: the view must be stored in the runtime before renderers
 * draw, since a voxel batch culls its chunks against it.
 */
using System.Numerics;

namespace HueCube.Engine;

/// <summary>Walks the loaded scenes each frame: lays out the UI, then draws cameras' world passes and the UI on top.</summary>
internal sealed partial class FrameRenderer
{
    readonly EngineRuntime runtime;
    readonly List<Canvas> canvasOrder = new();
    readonly List<Camera> cameraOrder = new();
    readonly List<WorldRenderer> rendererOrder = new();
    readonly List<Label> labelOrder = new();
    static readonly Comparison<Label> byLabelSorting = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    static void DrawLabel(IRenderer r, Label l) => r.DrawWorldText(l, l.transform.localToWorldMatrix, l.color);
    static readonly Comparison<Canvas> byCanvasOrder = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);
    static readonly Comparison<Camera> byDepth = (a, b) => a.depth.CompareTo(b.depth);
    static readonly Comparison<WorldRenderer> bySorting = (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    public FrameRenderer(EngineRuntime runtime) => this.runtime = runtime;
    readonly ClaimingRenderer claiming = new();

    public void Draw(IRenderer backendRenderer)
    {
        claiming.inner = backendRenderer;
        claiming.user = null;
        var r = claiming;
        cameraOrder.Clear();
        foreach (var c in runtime.cameras) if (c.isActiveAndEnabled) cameraOrder.Add(c);
        // Lower depths draw first, so a higher one lands on top. List.Sort is not stable: cameras
        // of equal depth have no guaranteed order, and the same holds for the two sorts below.
        cameraOrder.Sort(byDepth);
        rendererOrder.Clear();
        foreach (var w in runtime.worldRenderers) if (w.isActiveAndEnabled) rendererOrder.Add(w);
        rendererOrder.Sort(bySorting);
        labelOrder.Clear();
        foreach (var l in runtime.worldLabels) if (l.isActiveAndEnabled && l.text.Length > 0) labelOrder.Add(l);
        labelOrder.Sort(byLabelSorting);

        // The lowest-depth camera supplies the background colour. With no active camera it is
        // black and the UI is still drawn.
        r.BeginFrame(cameraOrder.Count > 0 ? cameraOrder[0].backgroundColor : Color.black);
        foreach (var cam in cameraOrder)
        {
            var view = cam.ResolveView();
            r.BeginWorld(view);
            runtime.drawingView = view;
            // Sprites, meshes and world text in one order, so text can sit between picture layers.
            int li = 0;
            // Merges two sorted lists; at equal order the renderer goes before the label. Labels 1
            // and 3 with renderers 2 and 3 draw as label 1, renderer 2, renderer 3, label 3.
            foreach (var w in rendererOrder)
            {
                while (li < labelOrder.Count && labelOrder[li].sortingOrder < w.sortingOrder) DrawLabel(r, labelOrder[li++]);
                if ((w.layer & cam.cullingMask) != 0) { claiming.user = w.gameObject; w.Draw(r); }
            }
            while (li < labelOrder.Count) DrawLabel(r, labelOrder[li++]);
            r.EndWorld();
        }
        int h = runtime.screenHeight;
        for (int k = 0; k < uiDraws.Count; k++)
        {
            var d = uiDraws[k];
            if (d.kind == UiDrawKind.PushClip) { r.PushClip(maskRects[d.mask]); continue; }
            if (d.kind == UiDrawKind.PopClip) { r.PopClip(); continue; }
            // Tested only after the clip entries, so a culled graphic never unbalances a push and
            // its pop.
            if (culled[k]) continue;
            var g = d.g!;
            claiming.user = g.gameObject;
            var tint = g.GetComponent<Selectable>()?.tintFactor ?? 1f;
            if (tint != 1f)
            {
                // The tint scales red, green and blue but not alpha: 0.5 turns (0.8, 0.4, 0.2, 1)
                // into (0.4, 0.2, 0.1, 1). The colour is put back afterwards, or the tint would
                // compound every frame.
                var original = g.color;
                g.color = new Color(original.r * tint, original.g * tint, original.b * tint, original.a);
                g.DrawUi(r, g.gameObject.placement, h);
                g.color = original;
            }
            else g.DrawUi(r, g.gameObject.placement, h);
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
        if (obj.placedIn == build) return UiLayout.ScreenRectTopLeft(obj.placement, runtime.screenHeight);
        var col = obj.GetComponent<BoxCollider>();
        var cam = runtime.mainCamera;
        if (col == null || cam == null) return null;
        var m = obj.transform.localToWorldMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var half = col.size / 2;
        // The three low bits of i pick the sign per axis, so 5 (binary 101) is +X, -Y, +Z. All
        // eight corners are needed because rotation or perspective can make any of them the
        // outermost.
        for (int i = 0; i < 8; i++)
        {
            var corner = col.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var s = cam.WorldToScreenPoint(Vector3.Transform(corner, m));
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X); y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        // Screen points count y upwards while the result counts from the top: at height 1080, y
        // from 100 to 300 gives a top of 780 and a height of 200.
        return new Rect(x0, runtime.screenHeight - y1, x1 - x0, y1 - y0);
    }
}
