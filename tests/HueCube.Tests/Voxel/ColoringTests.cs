/*
 * Checks how cubes get coloured, by the bucket, a tap, or a long press followed by a drag, and
 * what that does to the counts, progress bars, buttons and selection. Tests open a small model
 * through VoxelWorld, then call GameManager or script the pointer over a cube. The result is read
 * from the cube's tag: grey for an open cube of the selected colour, empty for one of another
 * colour, color once painted. Group and root names hold the number of cubes still to colour, so
 * they fall with each one painted.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.State;
using VoxelProject;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Voxel;

public sealed class ColoringTests
{
    const string Orange = "0.9,0.5,0.2", Blue = "0.2,0.4,0.9", Green = "0.2,0.8,0.3";

    [Fact]
    public void The_bucket_colours_11_cubes_in_the_frame_of_the_press_then_10_a_frame()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((25, Orange), (2, Blue)));
        var gm = v.Open();
        var counts = new List<int>();
        // Called directly, with no frame in between, so the first count shows what the press
        // itself colours.
        gm.paintbucket();
        counts.Add(v.Colored());
        Assert.Equal(GameManager.BucketRunning, gm.paintBucket.tag);
        Assert.Same(gm.paintBucketSprites[1], gm.paintBucketPicture!.sprite); // the ring shows while it fills
        for (int f = 0; f < 3; f++) { v.w.Frames(); counts.Add(v.Colored()); }
        // 11 at the press, 10 more in the next frame, then the last 4; the third frame finds
        // nothing left. The two blue cubes stay uncoloured.
        Assert.Equal(new[] { 11, 21, 25, 25 }, counts);
        Assert.Equal(GameManager.BucketIdle, gm.paintBucket.tag);
        Assert.Same(gm.paintBucketSprites[0], gm.paintBucketPicture.sprite);
        Assert.Equal("0", v.Group(0).name);
        Assert.Equal(1, gm.colorIdentifer);
    }

    [Fact]
    public void The_bucket_on_a_finished_colour_says_so_and_colours_nothing()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((1, Orange), (2, Blue)));
        var gm = v.Open();
        v.Tap(0, 0);
        // The tap finished the only cube of colour 0 and moved the selection on, so colour 0 has
        // to be selected again for the bucket to meet a finished colour.
        gm.selectCurrentColors(0);
        gm.paintbucket();
        v.w.Frames();
        Assert.Equal(1, v.Colored());
        Assert.Contains(GameManager.AlreadyColored, v.runtime.toast!.toast_Text!.text);
    }

    [Fact]
    public void Finishing_a_colour_checks_its_button_and_selects_the_first_unfinished_colour_before_it()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange), (1, Blue), (1, Green)));
        var gm = v.Open();
        gm.colorButtonSelection(2);
        Assert.Equal(2, gm.colorIdentifer);
        v.Tap(2, 0);
        // Colours 0 and 1 are both unfinished; the search takes the lowest index, not the nearest.
        Assert.Equal(0, gm.colorIdentifer);
        Assert.Equal("\uf00c", gm.buttonList.GetChild(2).GetChild(0).GetComponent<Label>()!.text);
        Assert.Equal("1", gm.buttonList.GetChild(0).GetChild(0).GetComponent<Label>()!.text);
        Assert.All(v.Group(0).Children, c => Assert.Equal("grey", c.tag));
        Assert.Equal("3", v.Root.name);
    }

    [Fact]
    public void A_tap_colours_a_cube_of_the_selected_colour_on_release_and_leaves_other_colours_alone()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, Orange), (3, Blue)));
        var gm = v.Open();
        // A tap on an unselected colour must change nothing, so the counts below reflect only the
        // second tap.
        v.w.ClickObject(v.Cube(1, 1));
        Assert.Equal("empty", v.Cube(1, 1).tag);
        v.w.ClickObject(v.Cube(0, 1));
        Assert.Equal("color", v.Cube(0, 1).tag);
        Assert.Same(gm.colorMaterialList[0], v.Cube(0, 1).GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal("2", v.Group(0).name);
        Assert.Equal("5", v.Root.name);
        // One of the 3 orange cubes is done, and one of the 6 in the whole model.
        Assert.Equal(1f / 3f, v.globals.colorProgressBar!.fillAmount, 4);
        Assert.Equal(1f / 6f, v.globals.modelProgressBar!.fillAmount, 4);
    }

    [Fact]
    public void A_long_press_colours_at_a_quarter_second_and_dragging_then_colours_what_the_finger_moves_onto()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((4, Orange), (4, Blue)));
        v.Open();
        var input = v.w.backend.nextInput;
        Centre(v, v.Cube(0, 0), out var a);
        input.pointer = a; input.left = true;
        // Ten frames at 1/60 s are about 0.17 s, short of the quarter second; ten more make 0.33 s
        // and pass it.
        v.w.Frames(10);
        Assert.Equal("grey", v.Cube(0, 0).tag);
        v.w.Frames(10);
        Assert.Equal("color", v.Cube(0, 0).tag);
        // Cleared while the drag colours, which keeps the camera from turning the model under the
        // finger; the release sets it again.
        Assert.False(v.globals.isGestureUnlock);
        foreach (var k in new[] { 1, 2 })
        {
            Centre(v, v.Cube(0, k), out var p);
            input.pointer = p;
            v.w.Frames();
            Assert.Equal("color", v.Cube(0, k).tag);
        }
        Centre(v, v.Cube(1, 0), out var other);
        input.pointer = other;
        v.w.Frames();
        Assert.Equal("empty", v.Cube(1, 0).tag);
        input.left = false;
        v.w.Frames();
        Assert.True(v.globals.isGestureUnlock);
        Assert.Equal("grey", v.Cube(0, 3).tag);
        // Three of the four orange cubes were painted: one by the hold, two by the drag.
        Assert.Equal("1", v.Group(0).name);
    }

    [Fact]
    public void With_long_press_switched_off_a_hold_only_colours_on_release()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((4, Orange)));
        // Stored before Open, so the screen starts with long press off.
        v.settings.SetInt("IsLongPress", 0);
        v.Open();
        var input = v.w.backend.nextInput;
        Centre(v, v.Cube(0, 0), out var a);
        input.pointer = a; input.left = true;
        // Half a second, twice the long-press time, so a long press left on would have coloured
        // the cube by now.
        v.w.Frames(30);
        Assert.Equal("grey", v.Cube(0, 0).tag);
        input.left = false;
        v.w.Frames();
        Assert.Equal("color", v.Cube(0, 0).tag);
        Assert.True(v.globals.isGestureUnlock);
    }

    [Fact]
    public void A_press_that_starts_on_a_control_colours_no_cube()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((4, Orange)));
        var gm = v.Open();
        // The reset button sits over the view; put a cube right under it by looking through the button.
        var button = v.w.runtime.ScreenRectOf(gm.topIcons.FindChild("reset")!)!.Value;
        var pointer = button.center;
        var cam = gm.mainCamera;
        // The button's rectangle counts y from the top and ScreenPointToRay from the bottom, so y
        // is flipped.
        var ray = cam.ScreenPointToRay(new System.Numerics.Vector2(pointer.X, v.w.runtime.screenHeight - pointer.Y));
        var cube = v.Cube(0, 0);
        // 40 units along the ray puts the cube exactly behind the button's centre. It has the
        // selected colour, so only the button in front keeps the click from colouring it.
        cube.transform.position = ray.GetPoint(40f);
        v.w.Frames();
        v.w.Click(pointer.X, pointer.Y);
        Assert.Equal("grey", cube.tag);
    }

    static void Centre(VoxelWorld v, GameObject cube, out System.Numerics.Vector2 p)
    {
        var r = v.w.runtime.ScreenRectOf(cube)!.Value;
        p = r.center;
    }
}
