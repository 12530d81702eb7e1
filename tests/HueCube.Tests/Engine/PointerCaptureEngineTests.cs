/*
 * Checks that the event system gives a mouse press or a wheel turn either to the UI or to the 3D
 * object behind it. Each test builds a world with a panel on the left and a collider behind it,
 * edits the backend's `nextInput`, steps frames, then reads the capture flags or the box's press
 * count. A changed input takes effect only when a frame is stepped, so the order is set, step,
 * assert.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>A press that lands on a panel belongs to the UI until its release, whichever button made it.</summary>
public class PointerCaptureEngineTests
{
    sealed class Presses : Component, IPointer3DHandler
    {
        public int downs;
        public void OnMouseDown() => downs++;
    }

    /// <summary>A plain panel (no button) over the left half of an 800 × 600 window, and a box behind all of it.</summary>
    static (TestWorld w, Presses box) Scene()
    {
        var w = new TestWorld(800, 600);
        var cam = new GameObject("cam", w.runtime) { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true; camera.orthographicSize = 5;
        cam.transform.position = new Vector3(0, 0, -10);
        var box = new GameObject("box", w.runtime);
        box.AddComponent<BoxCollider>().size = new Vector3(40, 40, 1);
        var canvas = UiBuilder.Canvas(w.runtime, "Canvas");
        // The size passed here is replaced below: with anchors from (0, 0) to (0.5, 1) and a zero
        // `sizeDelta` the panel fills x 0 to 400 and y 0 to 600. That puts x = 100 on it and x =
        // 700 beside it.
        var panel = UiBuilder.Rect(canvas, "panel", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 100));
        panel.transform.anchorMin = new Vector2(0, 0); panel.transform.anchorMax = new Vector2(0.5f, 1);
        panel.transform.pivot = new Vector2(0, 0.5f); panel.transform.sizeDelta = Vector2.Zero;
        UiBuilder.AddImage(panel, Color.white);
        w.Frames();
        return (w, box.AddComponent<Presses>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_press_on_a_panel_is_captured_until_its_release_frame_included(int button)
    {
        var (w, _) = Scene();
        // A tuple taken apart cannot be declared with `using`, so this second name is what
        // disposes the world.
        using var _w = w;
        var input = w.backend.nextInput;
        void Set(bool down) { if (button == 0) input.left = down; else if (button == 1) input.right = down; else input.middle = down; }
        input.pointer = new Vector2(100, 300);
        Set(true);
        w.Frames();
        Assert.True(w.runtime.eventSystem.IsCaptured(button));
        Assert.True(w.runtime.eventSystem.pointerCaptured);
        input.pointer = new Vector2(700, 300); // dragged off the panel: still the UI's
        w.Frames(3);
        Assert.True(w.runtime.eventSystem.IsCaptured(button));
        Set(false);
        w.Frames();
        Assert.True(w.runtime.eventSystem.IsCaptured(button)); // the release frame
        w.Frames();
        Assert.False(w.runtime.eventSystem.pointerCaptured);

        // A press beside the panel is nobody's.
        Set(true);
        w.Frames();
        Assert.False(w.runtime.eventSystem.IsCaptured(button));
        Set(false);
        w.Frames();
    }

    [Fact]
    public void Objects_behind_a_panel_get_no_press_and_the_wheel_over_it_is_the_uis()
    {
        var (w, box) = Scene();
        using var _w = w;
        w.Click(100, 300);
        Assert.Equal(0, box.downs);
        // The box does get this press, so the zero above is the panel's doing and not a collider
        // out of reach.
        w.Click(700, 300);
        Assert.Equal(1, box.downs);

        var input = w.backend.nextInput;
        input.pointer = new Vector2(100, 300);
        input.wheel = 1;
        w.Frames();
        Assert.True(w.runtime.eventSystem.wheelCaptured);
        input.pointer = new Vector2(700, 300);
        // Set again so that the pointer's place alone decides the result.
        input.wheel = 1;
        w.Frames();
        Assert.False(w.runtime.eventSystem.wheelCaptured);
    }
}
