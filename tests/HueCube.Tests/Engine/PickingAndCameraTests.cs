/*
 * Checks that rays, clicks and camera conversions agree on where things are. The ray tests place
 * box colliders with a shared helper and compare the nearest hit with positions worked out by
 * hand, also after boxes are switched off, turned or moved. The pointer test joins both halves:
 * the camera turns a box's position into a screen point, and a click there must come back to that
 * box's handler. The last test sends a point to the screen and back under both projections.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

public class PickingAndCameraTests
{
    sealed class Clicks : Component, IPointer3DHandler
    {
        public readonly List<string> log = new();
        public void OnMouseDown() => log.Add("down");
        public void OnMouseUp() => log.Add("up");
        public void OnMouseEnter() => log.Add("enter");
    }

    /// <summary>
    /// The position is local, so it equals the world position only while the parent, if any, is
    /// unmoved and unturned. Without a parent the object goes straight into the world's runtime.
    /// </summary>
    static GameObject Box(TestWorld w, string name, Vector3 position, GameObject? parent = null, float size = 1f)
    {
        var o = parent != null ? new GameObject(name, parent) : new GameObject(name, w.runtime);
        o.transform.localPosition = position;
        o.AddComponent<BoxCollider>().size = new Vector3(size);
        return o;
    }

    [Fact]
    public void Ray_hits_the_nearest_of_overlapping_boxes_in_any_order_of_creation()
    {
        using var w = new TestWorld();
        // Front faces lie at z = -0.4 (far), -1.3 (near) and -0.9 (middle), and all three boxes
        // cover x = 0, y = 0. The nearest is created second, so neither the first nor the last one
        // made can win by its place.
        var far = Box(w, "far", new Vector3(0, 0, 0.6f), size: 2f);
        var near = Box(w, "near", new Vector3(0.2f, 0, -0.3f), size: 2f);
        var middle = Box(w, "middle", new Vector3(0, 0.1f, 0.1f), size: 2f);
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        Assert.True(w.runtime.physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.gameObject);
        // From z = -10 to the front face at -0.3 - 1 = -1.3 is 8.7.
        Assert.Equal(8.7f, hit.distance, 3);

        near.SetActive(false);
        Assert.True(w.runtime.physics.Raycast(ray, out hit));
        Assert.Same(middle, hit.gameObject);
        // No box reaches beyond x = 1.2 or y = 1.1, so a ray at (5, 5) passes them all.
        Assert.False(w.runtime.physics.Raycast(new Ray(new Vector3(5, 5, -10), Vector3.UnitZ), out _));
        _ = far;
    }

    [Fact]
    public void Picking_follows_a_turned_parent_and_moved_children_among_thousands_of_boxes()
    {
        using var w = new TestWorld();
        var model = new GameObject("model", w.runtime);
        // 30 x 30 x 5 = 4,500 unit boxes, each ray aimed at the centre of a column so that it does
        // not graze a neighbour.
        for (int x = 0; x < 30; x++)
            for (int y = 0; y < 30; y++)
                for (int z = 0; z < 5; z++)
                    Box(w, $"{x},{y},{z}", new Vector3(x, y, z), model);
        var ray = new Ray(new Vector3(3, 4, -20), Vector3.UnitZ);
        Assert.True(w.runtime.physics.Raycast(ray, out var hit));
        Assert.Equal("3,4,0", hit.gameObject.name);

        // Half a turn about y puts the back layer (z = 4) in front, at x = -3.
        model.transform.localEulerAngles = new Vector3(0, 180, 0);
        Assert.True(w.runtime.physics.Raycast(new Ray(new Vector3(-3, 4, -20), Vector3.UnitZ), out hit));
        Assert.Equal("3,4,4", hit.gameObject.name);

        // With the turn undone, the child's local position is its world position again. (50, 50)
        // is well outside the grid, so only the moved box can be hit there, and only if its old
        // place is not used.
        model.transform.localEulerAngles = Vector3.Zero;
        var moved = model.GetChild(0); // "0,0,0"
        moved.transform.localPosition = new Vector3(50, 50, -1);
        Assert.True(w.runtime.physics.Raycast(new Ray(new Vector3(50, 50, -20), Vector3.UnitZ), out hit));
        Assert.Same(moved, hit.gameObject);
    }

    [Fact]
    public void Pointer_events_reach_the_box_under_the_pointer()
    {
        using var w = new TestWorld(800, 600);
        var cam = new GameObject("cam", w.runtime) { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = true; camera.orthographicSize = 5;
        cam.transform.position = new Vector3(0, 0, -10);
        var box = Box(w, "box", new Vector3(2, 1, 0));
        var clicks = box.AddComponent<Clicks>();
        var screen = camera.WorldToScreenPoint(new Vector3(2, 1, 0));
        // Screen points count y up from the bottom, the click takes it from the top, hence the
        // flip. A half height of 5 over 600 pixels gives 60 per unit, so (2, 1) is at (520, 360)
        // and the click goes to (520, 240).
        w.Click(screen.X, 600 - screen.Y);
        Assert.Equal(new[] { "enter", "down", "up" }, clicks.log);
    }

    [Theory]
    [InlineData(true, 1080, 1920)]
    [InlineData(false, 1080, 1920)]
    [InlineData(true, 1600, 900)]
    [InlineData(false, 1600, 900)]
    public void Screen_and_world_conversions_agree(bool orthographic, int width, int height)
    {
        using var w = new TestWorld(width, height);
        var cam = new GameObject("cam", w.runtime);
        var camera = cam.AddComponent<Camera>();
        camera.orthographic = orthographic; camera.orthographicSize = 7; camera.fieldOfView = 50;
        cam.transform.position = new Vector3(1, 2, -12);
        var world = new Vector3(3.5f, -1.25f, 4f);
        var screen = camera.WorldToScreenPoint(world);
        // Screen z is the depth in world units from the camera, 4 - (-12) = 16, under either
        // projection; the way back needs it to choose the point along the line of sight.
        Assert.Equal(16f, screen.Z, 3);
        var back = camera.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
        // The camera's own position is the middle of the screen; +x right, +y up.
        var centre = camera.WorldToViewportPoint(new Vector3(1, 2, 0));
        Assert.Equal(0.5f, centre.X, 4); Assert.Equal(0.5f, centre.Y, 4);
        var right = camera.WorldToViewportPoint(new Vector3(2, 3, 0));
        Assert.True(right.X > 0.5f && right.Y > 0.5f);
        if (orthographic)
        {
            // The orthographic size is half the view's height, so 7 above the camera's y = 2 is
            // the top edge, whatever the width.
            var top = camera.WorldToViewportPoint(new Vector3(1, 2 + 7, 0));
            Assert.Equal(1f, top.Y, 4);
        }
    }
}
