using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;

namespace VoxelProject;

/// <summary>
/// The voxel screen's orbit camera: one finger (the left button) turns the model root, two fingers zoom by field of
/// view or move the view. On the desktop the wheel and the +/- keys zoom like a pinch, and a right or middle drag
/// moves the view. Nothing moves while the palette is open or while a press belongs to the UI.
/// </summary>
public sealed class CameraPan : GameComponent
{
    public Camera cam = null!;
    public int percsionFactor;
    public bool isPanning;
    public float panSpeed = 0.05f;
    public int[] cameraPositionBounds = { 30, 30 };
    public float zoomSpeedTouch = 0.08f;
    public int[] cameraZoomBounds = { 15, 80 };
    public bool isRotating;
    public Vector2[] perviousZoomPositions = new Vector2[2];
    public float rotationSpeed = 0.3f;
    public float perviousZoomValue;
    public float currentZoomValue;
    public Vector2 currentTouch;
    public Vector2 startTouch;
    public Vector2 perviousTouch;

    public GameManager gameManager = null!;

    /// <summary>Pinch offset, in pixels of finger spread, that one wheel notch or one +/- press stands for.</summary>
    public float wheelPinchPixels = 60f;
    /// <summary>Fingers must leave this many pixels around the drag's start on an axis before the model turns about it.</summary>
    public const float DeadZonePixels = 3f;
    /// <summary>The field of view at which uncoloured cubes switch between grey and numbered.</summary>
    public const float NumberedModeFieldOfView = 50f;

    Vector2 lastPanPointer;
    enum DesktopDrag { None, Moving, Ignored }
    DesktopDrag desktopDrag;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>()!;
    }

    protected override void Update()
    {
        // Until the model is built, nothing moves: the zoom it opens at is the one reset and the completion view return to.
        if (globals.isPanelOpen || gameManager is { isOpeningUnderWay: true }) { isRotating = false; desktopDrag = DesktopDrag.None; return; }
        var input = runtime.input;
        DesktopZoomAndMove(input);
        int touches = input.touchCount;
        if (touches == 2) { isRotating = false; zoomingAndPanning(); }
        else if (touches == 1) rotateCharacter();
        else isRotating = false;
    }

    bool uiOwnsPress => runtime.eventSystem.pointerCaptured;

    /// <summary>One-finger step: turns the model root about its own position once the finger leaves the dead zone.</summary>
    public void rotateCharacter()
    {
        var input = runtime.input;
        var touch = input.GetTouch(0);
        // A drag ends with its touch; the next press records a new start, or it would turn by the pointer's jump.
        if (touch.phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled) isRotating = false;
        if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled || uiOwnsPress) return;
        if (!globals.isGestureUnlock && !globals.isDone) return;
        if (!isRotating)
        {
            isRotating = true;
            startTouch = currentTouch = touch.position;
            return;
        }
        perviousTouch = currentTouch;
        currentTouch = touch.position;
        var model = globals.character;
        if (model == null) return;
        var t = model.transform;
        if (MathF.Abs(currentTouch.X - startTouch.X) > DeadZonePixels)
            t.RotateAround(t.position, Vector3.UnitY, -(currentTouch.X - perviousTouch.X) * rotationSpeed);
        if (MathF.Abs(currentTouch.Y - startTouch.Y) > DeadZonePixels)
            t.RotateAround(t.position, new Vector3(-1, 0, 0), -(currentTouch.Y - perviousTouch.Y) * rotationSpeed);
    }

    /// <summary>
    /// Two-finger step: fingers moving against each other zoom, moving the same way move the view; a switch between
    /// the two takes two frames of the other movement.
    /// </summary>
    public void zoomingAndPanning()
    {
        if (uiOwnsPress) return;
        var input = runtime.input;
        var first = input.GetTouch(0);
        var second = input.GetTouch(1);
        var p0 = first.position;
        var p1 = second.position;
        if (second.phase == TouchPhase.Began)
        {
            Store(p0, p1);
            return;
        }
        float current = Vector2.Distance(p0, p1);
        float stored = Vector2.Distance(perviousZoomPositions[0], perviousZoomPositions[1]);
        float d = Vector2.Dot(Unit(first.deltaPosition), Unit(second.deltaPosition));
        if (d == 0f)
        {
            Store(p0, p1);
            return;
        }
        if (d < 0f)
        {
            if (!isPanning)
            {
                percsionFactor = 0;
                ZoomCamera(current - stored, zoomSpeedTouch);
            }
            else if (++percsionFactor >= 2)
            {
                isPanning = false;
                percsionFactor = 0;
            }
        }
        else
        {
            if (isPanning)
            {
                percsionFactor = 0;
                panning(p0 + p1 - (perviousZoomPositions[0] + perviousZoomPositions[1]));
            }
            else if (++percsionFactor >= 2)
            {
                isPanning = true;
                percsionFactor = 0;
            }
        }
        Store(p0, p1);
    }

    void Store(Vector2 p0, Vector2 p1)
    {
        perviousZoomPositions[0] = p0;
        perviousZoomPositions[1] = p1;
    }

    static Vector2 Unit(Vector2 v) => v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);

    /// <summary>Moves the view in its plane against the fingers' movement, further when zoomed out, within the bounds.</summary>
    public void panning(Vector2 directionVector)
    {
        if (cam == null) return;
        float f = cam.fieldOfView;
        var p = cam.transform.position;
        float x = Math.Clamp(p.X - directionVector.X * panSpeed * f / 60f, -cameraPositionBounds[0], cameraPositionBounds[0]);
        float y = Math.Clamp(p.Y - directionVector.Y * panSpeed * f / 60f, -cameraPositionBounds[1], cameraPositionBounds[1]);
        // The camera keeps its distance: a view placed off the z = 0 plane must not jump into the model.
        cam.transform.position = new Vector3(x, y, p.Z);
    }

    /// <summary>
    /// Zooms by field of view in proportion to the current one (a positive offset zooms in), within the bounds, and
    /// switches the uncoloured cubes to numbered mode at 50 degrees and back to grey above it.
    /// </summary>
    public void ZoomCamera(float offset, float speed)
    {
        if (cam == null) return;
        float f = cam.fieldOfView;
        perviousZoomValue = f;
        float next = Math.Clamp(f + offset * speed * f / -60f, cameraZoomBounds[0], cameraZoomBounds[1]);
        cam.fieldOfView = next;
        currentZoomValue = next;
        if (gameManager == null) return;
        if (next <= NumberedModeFieldOfView && f > NumberedModeFieldOfView && globals.isGrayScale) gameManager.convertRGB();
        else if (f <= NumberedModeFieldOfView && next > NumberedModeFieldOfView && !globals.isGrayScale) gameManager.convertGrayScale();
    }

    /// <summary>The zoom buttons: the same steps as the wheel's notches, positive closer.</summary>
    public void ZoomNotches(float notches)
    {
        if (gameManager != null && (!gameManager.isLoaded || gameManager.isOpeningUnderWay)) return;
        ZoomCamera(notches * wheelPinchPixels, zoomSpeedTouch);
    }

    /// <summary>The wheel and +/- stand for a pinch; a right or middle drag for two fingers moving together.</summary>
    void DesktopZoomAndMove(InputState input)
    {
        float notches = 0;
        var events = runtime.eventSystem;
        // The wheel over a control (the colour list) scrolls it instead.
        if (input.mouseScrollDelta != 0 && !events.IsPointerOverGameObject()) notches += input.mouseScrollDelta;
        if (gameManager is not { keysTaken: true })
        {
            if (input.GetKeyDown("EQUAL") || input.GetKeyDown("PLUS") || input.GetKeyDown("KP_ADD")) notches += 1;
            if (input.GetKeyDown("MINUS") || input.GetKeyDown("KP_SUBTRACT")) notches -= 1;
        }
        if (notches != 0) ZoomCamera(notches * wheelPinchPixels, zoomSpeedTouch);

        bool held = input.GetMouseButton(1) || input.GetMouseButton(2);
        if (!held || input.GetMouseButton(0)) { desktopDrag = DesktopDrag.None; return; }
        var pointer = input.mousePosition;
        if (desktopDrag == DesktopDrag.None)
        {
            // A drag that starts on a control is the control's.
            desktopDrag = events.HitTest(pointer) == null ? DesktopDrag.Moving : DesktopDrag.Ignored;
            lastPanPointer = pointer;
            return;
        }
        if (desktopDrag == DesktopDrag.Ignored) return;
        var moved = pointer - lastPanPointer;
        lastPanPointer = pointer;
        if (moved == Vector2.Zero) return;
        // Both fingers of a pinch move together: twice the pointer's movement, as the touch rule sums the two.
        panning(moved * 2f);
    }
}
