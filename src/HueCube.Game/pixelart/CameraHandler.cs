using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace PixelArtProject;

/// <summary>
/// Pan and zoom of the pixel-art screen. The camera stays put: panning moves the picture, zooming changes the camera's
/// size between the closest zoom and the size fitted at load, and the pan limits widen as the player zooms in.
/// </summary>
[InputOrder(FrameOrder.CameraAfterPress)]
public sealed class CameraHandler : GameComponent
{
    public SpriteRenderer ReferenceImage = null!;
    public GameObject? tutorial;
    public float screenRatio, xRatio, yRatio;
    public float minX, minY, maxX, maxY;
    public float default_minX, default_minY, default_maxX, default_maxY;
    public float default_OrthSize;
    public Vector2 lastMouseWorldPos;
    public Vector3 LastFinger1Pos, LastFinger2Pos;
    public bool isPanning;
    /// <summary>The press shared with the colouring input; <see cref="mouseGesture"/> is its state.</summary>
    PointerGesture? gestureState;
    public PointerGesture gesture => gestureState ??= new PointerGesture(runtime);
    public MouseGesture mouseGesture { get => gesture.state; set => gesture.state = value; }
    public float timer;
    public float timeLimit = 5f;
    public bool nothingHappen;
    /// <summary>Seconds the gesture hint stays before it goes by itself.</summary>
    public float hintShowTime = 3f;
    float hintShown;

    public const float ClosestZoom = 8f;
    /// <summary>
    /// Negative, so fingers moving apart shrink the camera's size and zoom in: a distance grown by
    /// 30 changes the size by -2.
    /// </summary>
    public const float PinchDivisor = -15f;
    public const float WheelFactor = 4f;
    public const float FadeStart = 21f, FadeEnd = 38f;
    /// <summary>One wheel notch on the desktop is this much wheel axis per unit of size over the closest zoom (about 8 % a notch).</summary>
    public const float WheelAxisPerNotch = 2.5f;

    GameManager manager = null!;
    Camera cam = null!;
    Vector2 lastRightPointer;

    protected override void Awake()
    {
        manager = GetComponent<GameManager>()!;
        cam = GetComponent<Camera>() ?? runtime.mainCamera!;
    }

    /// <summary>Set once the start-up has read the fitted view; the camera takes input only from then on.</summary>
    public bool ready { get; private set; }

    protected override void Start()
    {
        // The lower bound of 1 keeps a zero pixel height out of the division.
        screenRatio = (float)cam.pixelWidth / Math.Max(1, cam.pixelHeight);
        CameraInitialization();
        ready = true;
    }

    public void CameraInitialization()
    {
        default_OrthSize = cam.orthographicSize;
        UpdateTheLimit();
        default_minX = minX; default_minY = minY;
        default_maxX = maxX; default_maxY = maxY;
        xRatio = cam.WorldToViewportPoint(new Vector3(maxX, minY, 0)).X - cam.WorldToViewportPoint(new Vector3(minX, minY, 0)).X;
        yRatio = cam.WorldToViewportPoint(new Vector3(maxX, maxY, 0)).Y - cam.WorldToViewportPoint(new Vector3(maxX, minY, 0)).Y;
    }

    /// <summary>World bounds of the grey picture, which moves with the whole picture.</summary>
    public (Vector2 min, Vector2 max) Bounds()
    {
        var s = ReferenceImage.sprite;
        var t = ReferenceImage.transform;
        // Without a sprite both corners fall on the object's position, giving an empty box rather
        // than a failure.
        if (s == null) return (new Vector2(t.position.X, t.position.Y), new Vector2(t.position.X, t.position.Y));
        var scale = t.lossyScale;
        float w = s.rect.width / s.pixelsPerUnit * scale.X, h = s.rect.height / s.pixelsPerUnit * scale.Y;
        // The pivot is a fraction of the size: at pivot 0.5 and width 20 the left edge lies 10
        // left of the position.
        var min = new Vector2(t.position.X - s.pivot.X * w, t.position.Y - s.pivot.Y * h);
        return (min, min + new Vector2(w, h));
    }

    /// <summary>
    /// The camera's part of the input, after the colouring input has classified the press in the same pass, so both
    /// act on the same answer in the same frame.
    /// </summary>
    protected override void InputUpdate()
    {
        if (!ready || !isActiveAndEnabled) return;
        if (runtime.input.touchSupported) handleTouch();
        else handleMouse();
        DesktopExtras();
    }

    protected override void Update()
    {
        if (platform.settings.GetInt(StoreLayout.IsLearning, 0) == 1)
        {
            if (nothingHappen) timer = 0;
            else if (input.mouseScrollDelta != 0 || input.AnyKeyDown() || input.GetMouseButtonDown(0))
            {
                // The player is busy: the hint is not needed on this visit.
                nothingHappen = true;
                DosomeThing();
            }
            else
            {
                timer += clock.deltaTime;
                if (timer > timeLimit) DoNothing();
                // Over the picture, the hint does not stay: it goes by itself after a few seconds.
                if (tutorial is { activeSelf: true } && (hintShown += clock.deltaTime) >= hintShowTime)
                {
                    nothingHappen = true;
                    DosomeThing();
                }
            }
        }
        if (manager.isTextureComplete || manager.isvisible) DosomeThing();
    }

    public void handleTouch()
    {
        if (gesture.leftCaptured) { isPanning = false; return; }
        if (input.touchCount == 2)
        {
            if (mouseGesture == MouseGesture.consectiveColoring) manager.brush.SetActive(false);
            mouseGesture = MouseGesture.gesture;
            touching();
            isPanning = false;
        }
        else if (mouseGesture == MouseGesture.gesture)
        {
            pannning();
            isPanning = true;
        }
        else isPanning = false;
    }

    public void handleMouse()
    {
        if (mouseGesture == MouseGesture.gesture && !gesture.leftCaptured)
        {
            pannning();
            isPanning = true;
        }
        else isPanning = false;
        float notches = gesture.wheelOverUi ? 0 : input.mouseScrollDelta;
        if (!manager.keysTaken)
        {
            if (input.GetKeyDown("EQUAL") || input.GetKeyDown("PLUS") || input.GetKeyDown("KP_ADD")) notches += 1;
            if (input.GetKeyDown("MINUS") || input.GetKeyDown("KP_SUBTRACT")) notches -= 1;
        }
        if (notches != 0)
        {
            float axis = notches * WheelAxisPerNotch * (cam.orthographicSize / ClosestZoom);
            if (gesture.ZoomDuringPress()) manager.brush.SetActive(false);
            zoomingCamera(axis * WheelFactor);
            isPanning = false;
        }
    }

    // A right- or middle-button drag moves the picture too, like a two-finger move.
    // A press of those buttons that went down on the UI stays with the UI.
    void DesktopExtras()
    {
        var events = runtime.eventSystem;
        bool held = (input.GetMouseButton(1) && !events.IsCaptured(1)) || (input.GetMouseButton(2) && !events.IsCaptured(2));
        var pointer = input.mousePosition;
        if (held && (input.GetMouseButtonDown(1) || input.GetMouseButtonDown(2))) lastRightPointer = pointer;
        else if (held && pointer != lastRightPointer)
        {
            var a = cam.ScreenToWorldPoint(new Vector3(lastRightPointer, GameManager.PointerDepth));
            var b = cam.ScreenToWorldPoint(new Vector3(pointer, GameManager.PointerDepth));
            nothingHappen = true;
            DosomeThing();
            MoveWithinLimits(b.X - a.X, b.Y - a.Y);
            lastRightPointer = pointer;
        }
    }

    public void touching()
    {
        var t0 = input.GetTouch(0); var t1 = input.GetTouch(1);
        if (t0.phase == TouchPhase.Began || t1.phase == TouchPhase.Began)
        {
            LastFinger1Pos = new Vector3(t0.position, 0);
            LastFinger2Pos = new Vector3(t1.position, 0);
        }
        float now = Vector2.Distance(t0.position, t1.position);
        float before = Vector2.Distance(new Vector2(LastFinger1Pos.X, LastFinger1Pos.Y), new Vector2(LastFinger2Pos.X, LastFinger2Pos.Y));
        zoomingCamera(now - before);
        LastFinger1Pos = new Vector3(t0.position, 0);
        LastFinger2Pos = new Vector3(t1.position, 0);
        nothingHappen = true;
        DosomeThing();
    }

    public void pannning()
    {
        nothingHappen = true;
        DosomeThing();
        var pointer = input.mousePosition;
        if (input.GetMouseButtonDown(0))
        {
            var down = cam.ScreenToWorldPoint(new Vector3(pointer, GameManager.PointerDepth));
            lastMouseWorldPos = new Vector2(down.X, down.Y);
        }
        if (!input.GetMouseButton(0)) return;
        var p3 = cam.ScreenToWorldPoint(new Vector3(pointer, GameManager.PointerDepth));
        var p = new Vector2(p3.X, p3.Y);
        if (!isPanning)
        {
            lastMouseWorldPos = p;
            return;
        }
        MoveWithinLimits(p.X - lastMouseWorldPos.X, p.Y - lastMouseWorldPos.Y);
        lastMouseWorldPos = p;
    }

    /// <summary>One pan step: each axis moves as far as the limits let it, up to the whole step.</summary>
    void MoveWithinLimits(float dx, float dy)
    {
        var picture = manager.spriteController.transform;
        var (bmin, bmax) = Bounds();
        dx = Within(dx, minX - bmin.X, maxX - bmax.X);
        dy = Within(dy, minY - bmin.Y, maxY - bmax.Y);
        if (dx == 0 && dy == 0) return;
        var pos = picture.position;
        picture.position = new Vector3(pos.X + dx, pos.Y + dy, pos.Z);
    }

    /// <summary>The part of a step that keeps the picture within [lo, hi] of movement; none when it is already outside.</summary>
    static float Within(float step, float lo, float hi)
    {
        if (lo > hi + 1e-4f) return 0;
        if (step < 0) return Math.Max(step, Math.Min(0, lo));
        if (step > 0) return Math.Min(step, Math.Max(0, hi));
        return 0;
    }

    /// <summary>The zoom buttons: the same steps as the wheel's notches, positive closer.</summary>
    public void ZoomNotches(float notches)
    {
        if (!enabled) return;
        zoomingCamera(notches * WheelAxisPerNotch * (cam.orthographicSize / ClosestZoom) * WheelFactor);
    }

    public void zoomingCamera(float offset)
    {
        float s = cam.orthographicSize + offset / PinchDivisor;
        cam.orthographicSize = s;
        float widest = manager.isvisible ? Math.Max(default_OrthSize, manager.doneZoom) : default_OrthSize;
        cam.orthographicSize = Math.Clamp(s, ClosestZoom, Math.Max(ClosestZoom, widest));
        smoothTransition(cam.orthographicSize);
        UpdateTheLimit();
        ZommingOutResettingImage();
    }

    /// <summary>
    /// Fades the grey picture out as the player zooms in: opaque from size 38 up, half transparent
    /// at 29.5, gone at 21 and below.
    /// </summary>
    public void smoothTransition(float size) =>
        ReferenceImage.color = Color.white.WithAlpha(Math.Clamp((size - FadeStart) / (FadeEnd - FadeStart), 0f, 1f));

    /// <summary>
    /// The pan limits at the current zoom, against the band the bars leave free: a picture that fits the band stays at
    /// its fitted place; a larger one moves as long as it covers the band, so its edge rows can always be brought clear
    /// of the bars.
    /// </summary>
    public void UpdateTheLimit()
    {
        var (bmin, bmax) = Bounds();
        float pw = bmax.X - bmin.X, ph = bmax.Y - bmin.Y;
        int W = Math.Max(1, cam.pixelWidth), H = Math.Max(1, cam.pixelHeight);
        float size = Math.Max(1e-3f, cam.orthographicSize), perUnit = H / (2f * size);
        var band = manager.currentBand;
        var centre = cam.transform.position;
        var home = new Vector2(centre.X, centre.Y) + PictureFit.Offset(pw, ph, size, band, W, H);
        float X(float px) => centre.X + (px - W / 2f) / perUnit;
        float Y(float px) => centre.Y + (px - H / 2f) / perUnit;
        (minX, maxX) = PictureFit.Envelope(pw, home.X - pw / 2, X(band.left), X(band.right));
        (minY, maxY) = PictureFit.Envelope(ph, home.Y - ph / 2, Y(band.bottom), Y(band.top));
    }

    /// <summary>After the window changed size: the fitted size and the limits are those of the new fit.</summary>
    public void Refit()
    {
        screenRatio = (float)cam.pixelWidth / Math.Max(1, cam.pixelHeight);
        CameraInitialization();
    }

    public void ZommingOutResettingImage()
    {
        var picture = manager.spriteController.transform;
        void Shift(float x, float y) { var p = picture.position; picture.position = new Vector3(p.X + x, p.Y + y, p.Z); }
        // Zooming out narrows the limits, which can leave the picture outside them, so each
        // overstepping edge is pushed back onto its limit. The bounds are read again after each
        // shift because the shift has moved them. Back at the fitted size, the limits are as wide
        // as the picture, which returns it to its loaded place.
        var (bmin, bmax) = Bounds();
        if (bmin.X < minX) Shift(MathF.Abs(bmin.X - minX), 0);
        (bmin, bmax) = Bounds();
        if (bmax.X > maxX) Shift(-MathF.Abs(bmax.X - maxX), 0);
        (bmin, bmax) = Bounds();
        if (bmin.Y < minY) Shift(0, MathF.Abs(bmin.Y - minY));
        (bmin, bmax) = Bounds();
        if (bmax.Y > maxY) Shift(0, -MathF.Abs(bmax.Y - maxY));
    }

    public void DoNothing() => tutorial?.SetActive(true);
    public void DosomeThing() => tutorial?.SetActive(false);
}
