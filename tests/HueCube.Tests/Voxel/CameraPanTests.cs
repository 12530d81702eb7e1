/*
 * Checks CameraPan: zooming by field of view, the switch between grey and numbered mode at 50
 * degrees, turning the model by a drag, and moving the view with two fingers or the right button.
 * The nested Rig builds a small scene of a perspective camera, an empty model object and an
 * inactive GameManager. Some tests call ZoomCamera or panning directly; others script input
 * through Rig, whose Pointer and Fingers each run one frame, so the number of calls is the length
 * of the gesture in frames. Expected values rest on Rig's start state: field of view 60, camera at
 * z -80, rotationSpeed 0.5.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

public class CameraPanTests
{
    /// <summary>A camera with the orbit component looking at a model root; the controller is not on a scene object.</summary>
    sealed class Rig : IDisposable
    {
        public readonly TestWorld w = new(1000, 1000);
        public readonly Camera cam;
        public readonly CameraPan pan;
        public readonly GameObject model;
        public readonly GameManager gm;
        public readonly Material grey = new() { color = new Color(0.4f, 0.4f, 0.4f) };

        /// <summary>A controller on an object that stays switched off: its own start-up never runs, its runtime is the world's.</summary>
        static GameManager Idle(TestWorld w)
        {
            var holder = new GameObject("GameManager", w.runtime);
            // Switched off before AddComponent, so the controller never sits on an active object.
            holder.SetActive(false);
            return holder.AddComponent<GameManager>();
        }

        public Rig()
        {
            model = new GameObject("model", w.runtime);
            gm = Idle(w);
            var o = new GameObject("Main Camera", w.runtime) { tag = "MainCamera" };
            cam = o.AddComponent<Camera>();
            cam.orthographic = false;
            cam.fieldOfView = 60;
            o.transform.position = new Vector3(0, 0, -80);
            pan = o.AddComponent<CameraPan>();
            pan.gameManager = gm;
            pan.rotationSpeed = 0.5f;
            pan.cameraZoomBounds = new[] { 15, 80 };
            // The idle controller builds no materials, so one grey material and its tone are added
            // by hand. A mode switch then shows in grey.color.
            gm.greyMaterialList.Add(grey);
            gm.greyColorList.Add(grey.color);
            // This is how the camera component gets the model that the drags turn.
            w.globals.character = model;
            w.Frames();
        }

        public void Pointer(float x, float y, bool left = true) { w.backend.nextInput.pointer = new Vector2(x, y); w.backend.nextInput.left = left; w.Frames(); }
        public void Fingers(Vector2 a, Vector2 b)
        {
            // The first finger is the pointer with the left button held, the second an extra
            // touch. The list is cleared first, or each call would add one more finger.
            w.backend.nextInput.pointer = a; w.backend.nextInput.left = true;
            w.backend.nextInput.extraTouches.Clear(); w.backend.nextInput.extraTouches.Add(b);
            w.Frames();
        }
        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// Offsets far beyond the range must land on the bounds 15 and 80 themselves, and
    /// perviousZoomValue must hold the angle from before the step. A positive offset narrows the
    /// view, a negative one widens it.
    /// </summary>
    [Theory]
    [InlineData(20f, 10000f, 15f)]
    [InlineData(70f, -10000f, 80f)]
    public void Zoom_stops_exactly_at_its_bounds(float from, float offset, float expected)
    {
        using var rig = new Rig();
        rig.cam.fieldOfView = from;
        rig.pan.ZoomCamera(offset, 1f);
        Assert.Equal(expected, rig.cam.fieldOfView);
        Assert.Equal(from, rig.pan.perviousZoomValue);
        Assert.Equal(expected, rig.pan.currentZoomValue);
    }

    [Fact]
    public void A_pinch_step_is_proportional_to_the_field_of_view_and_spreading_zooms_in()
    {
        using var rig = new Rig();
        // The step works out as offset × field of view / 60: 6 takes 6 degrees off 60, but only 3
        // off 30.
        rig.pan.ZoomCamera(6f, 1f);
        Assert.Equal(54f, rig.cam.fieldOfView, 4);
        rig.cam.fieldOfView = 30f;
        rig.pan.ZoomCamera(6f, 1f);
        Assert.Equal(27f, rig.cam.fieldOfView, 4);
    }

    [Fact]
    public void Reaching_50_degrees_switches_to_numbered_mode_and_leaving_it_switches_back_to_grey()
    {
        using var rig = new Rig();
        rig.w.globals.isGrayScale = true;
        // The limit itself belongs to numbered mode: landing on 50 already clears isGrayScale and
        // turns the material white.
        rig.pan.ZoomCamera(10f, 1f); // 60 → 50
        Assert.Equal(50f, rig.cam.fieldOfView, 4);
        Assert.False(rig.w.globals.isGrayScale);
        Assert.Equal(Color.white, rig.grey.color);

        // 0.12 × 50 / 60 is 0.1 degrees, just enough to get past the limit and bring back the grey
        // tone.
        rig.pan.ZoomCamera(-0.12f, 1f); // 50 → 50.1
        Assert.Equal(50.1f, rig.cam.fieldOfView, 3);
        Assert.True(rig.w.globals.isGrayScale);
        Assert.Equal(rig.gm.greyColorList[0], rig.grey.color);
    }

    [Theory]
    [InlineData(60f, 6f, true)]   // 60 → 54: stays grey
    [InlineData(45f, 6f, false)]  // already numbered, zooming further in changes nothing
    public void Zooming_on_one_side_of_50_degrees_keeps_the_mode(float from, float offset, bool grey)
    {
        using var rig = new Rig();
        rig.cam.fieldOfView = from;
        rig.w.globals.isGrayScale = grey;
        // A marker colour that is neither white nor the stored grey tone, so a needless mode
        // conversion would overwrite it and be noticed.
        rig.grey.color = new Color(0.3f, 0.2f, 0.1f);
        rig.pan.ZoomCamera(offset, 1f);
        Assert.Equal(grey, rig.w.globals.isGrayScale);
        Assert.Equal(new Color(0.3f, 0.2f, 0.1f), rig.grey.color);
    }

    [Fact]
    public void A_drag_within_3_pixels_of_its_start_does_not_turn_the_model_and_past_it_turns_by_each_frames_movement()
    {
        using var rig = new Rig();
        rig.Pointer(500, 500);
        rig.Pointer(501, 500);
        // This point is 3 px off on both axes, about 4.2 px in a straight line, so the limit holds
        // for each axis on its own and not for the distance.
        rig.Pointer(503, 497);
        rig.Pointer(500, 503);
        Assert.Equal(Quaternion.Identity, rig.model.transform.rotation);

        rig.Pointer(504, 503); // 4 px right of the start: this frame's 4 px turn it about the up axis
        // 4 px × rotationSpeed 0.5 is 2 degrees, negative for a move to the right. The pointer is
        // also 3 px below its start, but did not move vertically in this frame, so there is no
        // tilt. A dot product near 1 means that the two rotations agree.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -4 * 0.5f * Mathf.Deg2Rad);
        Assert.True(Quaternion.Dot(expected, rig.model.transform.rotation) > 0.99999f);
        rig.Pointer(504, 503, left: false);
        rig.w.Frames();
        Assert.False(rig.pan.isRotating);
    }

    [Fact]
    public void A_click_in_the_frame_after_a_drag_ends_does_not_turn_the_model()
    {
        using var rig = new Rig();
        rig.Pointer(500, 500); rig.Pointer(540, 500); rig.Pointer(580, 500);
        var turned = rig.model.transform.rotation;
        Assert.NotEqual(Quaternion.Identity, turned);
        rig.Pointer(580, 500, left: false); // the drag's ended frame, then at once a press far away
        // The pointer jumps 380 px left between two frames. If the press were still taken as part
        // of the old drag, that jump would turn the model.
        rig.Pointer(200, 300);
        rig.Pointer(200, 300, left: false);
        Assert.Equal(turned, rig.model.transform.rotation);
    }

    [Fact]
    public void Drag_colouring_stops_the_turn_and_the_completion_view_always_turns()
    {
        using var rig = new Rig();
        // Colouring by drag clears this flag, so that the finger paints and the model stays still.
        rig.w.globals.isGestureUnlock = false;
        rig.Pointer(500, 500); rig.Pointer(540, 500); rig.Pointer(580, 500);
        Assert.Equal(Quaternion.Identity, rig.model.transform.rotation);
        // The button has to come up here, so that the second series of moves starts as a new drag.
        rig.Pointer(580, 500, left: false);
        rig.w.Frames();

        // isGestureUnlock is still false, so the turn below shows that isDone overrides it.
        rig.w.globals.isDone = true;
        rig.Pointer(500, 500); rig.Pointer(540, 500); rig.Pointer(580, 500);
        Assert.NotEqual(Quaternion.Identity, rig.model.transform.rotation);
    }

    [Fact]
    public void Pinching_then_moving_together_needs_two_frames_of_moving_before_the_view_moves()
    {
        using var rig = new Rig();
        var camera = rig.cam.transform;
        rig.Fingers(new(400, 500), new(600, 500)); // second finger down: nothing happens
        Assert.Equal(60f, rig.cam.fieldOfView);
        rig.Fingers(new(390, 500), new(610, 500)); // apart: zoom in
        Assert.True(rig.cam.fieldOfView < 60f);
        float zoomed = rig.cam.fieldOfView;
        var at = camera.position;

        rig.Fingers(new(400, 500), new(620, 500)); // together, first frame: counted, nothing moves
        // percsionFactor counts frames whose movement fits the other mode. Switching takes two, so
        // a single unsteady frame does not flip zooming into moving.
        Assert.Equal(1, rig.pan.percsionFactor);
        rig.Fingers(new(400, 500), new(620, 500)); // both resting: neither counts nor resets
        Assert.Equal(1, rig.pan.percsionFactor);
        // The frame that completes the switch only changes the mode; its own 10 px are not
        // applied, so position and zoom stay as they were.
        rig.Fingers(new(410, 500), new(630, 500)); // second frame: now in move mode, still nothing moved
        Assert.True(rig.pan.isPanning);
        Assert.Equal(at, camera.position);
        Assert.Equal(zoomed, rig.cam.fieldOfView);

        // Both fingers go 10 px right and the camera goes left, so the scene seems to follow the
        // fingers.
        rig.Fingers(new(420, 500), new(640, 500)); // moves the view against the fingers
        Assert.True(camera.position.X < at.X);
        Assert.Equal(zoomed, rig.cam.fieldOfView);

        // The fingers' distance grows from 220 to 240 px, which would zoom in zoom mode. Here it
        // is only the first of the two frames needed to go back.
        rig.Fingers(new(410, 500), new(650, 500)); // one frame apart in move mode: counted, no zoom
        Assert.Equal(zoomed, rig.cam.fieldOfView);
        rig.Fingers(new(400, 500), new(660, 500)); // second: back to zoom mode
        Assert.False(rig.pan.isPanning);
        // The first spreading frame after the switch back, and so the first that zooms again.
        rig.Fingers(new(390, 500), new(670, 500));
        Assert.True(rig.cam.fieldOfView < zoomed);
    }

    [Fact]
    public void Moving_the_view_stays_within_its_bounds_and_keeps_the_cameras_distance()
    {
        using var rig = new Rig();
        rig.pan.cameraPositionBounds = new[] { 5, 3 };
        // The camera moves against the given movement and is held to 5 sideways and 3 up or down,
        // hence x 5 and y -3. Its z stays at -80.
        rig.pan.panning(new Vector2(-100000, 100000));
        Assert.Equal(new Vector3(5, -3, -80), rig.cam.transform.position);
    }

    [Fact]
    public void The_wheel_zooms_and_a_right_drag_moves_the_view_on_the_desktop()
    {
        using var rig = new Rig();
        rig.w.backend.nextInput.wheel = 1;
        rig.w.Frames();
        Assert.True(rig.cam.fieldOfView < 60f);

        var at = rig.cam.transform.position;
        rig.w.backend.nextInput.pointer = new Vector2(500, 500); rig.w.backend.nextInput.right = true; rig.w.Frames();
        // 40 px to the right with the right button held moves the camera left; the model must not
        // turn, since that belongs to the left button.
        rig.w.backend.nextInput.pointer = new Vector2(540, 500); rig.w.Frames();
        rig.w.backend.nextInput.right = false; rig.w.Frames();
        Assert.True(rig.cam.transform.position.X < at.X);
        Assert.Equal(Quaternion.Identity, rig.model.transform.rotation);
    }

    [Fact]
    public void With_the_palette_open_or_a_press_on_the_ui_nothing_turns_zooms_or_moves()
    {
        using var rig = new Rig();
        rig.w.globals.isPanelOpen = true;
        rig.w.backend.nextInput.wheel = 3;
        rig.Pointer(500, 500); rig.Pointer(560, 540); rig.Pointer(600, 600);
        Assert.Equal(60f, rig.cam.fieldOfView);
        Assert.Equal(Quaternion.Identity, rig.model.transform.rotation);
        // Released before the flag is cleared, so the old press cannot go on as a drag once the
        // palette counts as closed.
        rig.Pointer(600, 600, left: false);
        rig.w.globals.isPanelOpen = false;

        var canvas = new GameObject("canvas", rig.w.runtime);
        canvas.AddComponent<Canvas>();
        canvas.transform.isRect = true;
        var panel = new GameObject("panel", canvas);
        panel.transform.isRect = true;
        panel.transform.sizeDelta = new Vector2(400, 400);
        panel.AddComponent<Image>();
        rig.w.Frames();
        // The press lands on the panel and the drag then goes far from it. The model still must
        // not turn, because where the press began decides.
        rig.Pointer(500, 500); rig.Pointer(560, 540); rig.Pointer(900, 900);
        Assert.Equal(Quaternion.Identity, rig.model.transform.rotation);
    }
}
