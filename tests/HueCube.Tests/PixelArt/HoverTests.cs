/*
 * Checks the aids that help a player find their way on the picture screen and the model screen:
 * hover outlines, tooltips, the help button, the search for remaining cells or cubes, and the
 * turntable of a finished model. PixelArtWorld and VoxelWorld each host one screen; a test adds
 * its content, opens the screen, sets the pointer or keys in the backend's nextInput and runs
 * frames for them to take effect. The last class walks the canvases of both screens looking for
 * icon buttons that lack a tooltip.
 */
using HueCube.Engine;
using HueCube.Tests.Support;
using HueCube.Tests.Voxel;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>The outline of the cell or cube under the pointer, on both screens.</summary>
public class HoverTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);

    [Fact]
    public void The_cell_under_a_resting_pointer_is_outlined_and_nothing_is_over_a_control_or_off_the_picture()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, new[] { "rrb", "brr" }, new Dictionary<char, Color> { ['r'] = red, ['b'] = blue });
        var gm = pw.Open();
        var outline = gm.hoverOutline!;
        foreach (var (x, y) in new[] { (0, 0), (2, 1), (1, 0) })
        {
            pw.MoveTo(pw.CellPixel(x, y));
            // The picture is 3 wide, so (2, 1) is cell 5; -1 stands for no cell.
            Assert.Equal(x + y * 3, gm.hoveredCell);
            Assert.True(outline.activeSelf);
            var centre = gm.mainCamera.WorldToScreenPoint(outline.transform.position);
            var expected = pw.CellPixel(x, y);
            Assert.Equal(expected.X, centre.X, 1f);
            // WorldToScreenPoint counts y from the bottom of the screen and CellPixel from the
            // top, so one of them is flipped before comparing.
            Assert.Equal(expected.Y, pw.w.runtime.screenHeight - centre.Y, 1f);
        }
        // Over the back button, and far off the picture's side.
        var back = pw.w.runtime.ScreenRectOf(pw.w.Find("Main/Canvas/topIcons/back"))!.Value.center;
        pw.MoveTo(back);
        Assert.Equal(-1, gm.hoveredCell);
        Assert.False(outline.activeSelf);
        pw.MoveTo(pw.CellPixel(1, 1));
        Assert.True(outline.activeSelf);
        // Two pixels from the left edge at mid height, which is beside the picture and not over a
        // cell.
        pw.MoveTo(new System.Numerics.Vector2(2, pw.w.runtime.screenHeight / 2f));
        Assert.False(outline.activeSelf);
    }

    [Fact]
    public void The_cube_under_a_resting_pointer_is_outlined_until_it_is_coloured()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((4, "0.9,0.5,0.2"), (4, "0.2,0.4,0.9")));
        var gm = v.Open();
        var cube = v.Cube(1, 2);
        // The pointer only rests on the cube, with no button pressed; hovering must work for a
        // cube of the second colour as well.
        v.w.backend.nextInput.pointer = v.w.runtime.ScreenRectOf(cube)!.Value.center;
        v.w.Frames(2);
        Assert.Same(cube, gm.hoveredCube);
        Assert.True(gm.hoverOutline!.activeSelf);
        Assert.Equal(cube.transform.position, gm.hoverOutline.transform.position);
        var mine = v.Cube(0, 1);
        v.w.backend.nextInput.pointer = v.w.runtime.ScreenRectOf(mine)!.Value.center;
        v.w.Frames();
        Assert.Same(mine, gm.hoveredCube);
        // The click colours this cube because it has the first colour, the one selected on
        // opening. A coloured cube no longer counts as hovered, so the outline goes too.
        v.w.ClickObject(mine);
        v.w.Frames();
        Assert.Null(gm.hoveredCube);
        Assert.False(gm.hoverOutline.activeSelf);
    }
}

/// <summary>Tooltips on icon buttons: after a short rest of the pointer, gone when it moves off or presses.</summary>
public class TooltipTests
{
    [Fact]
    public void A_pointer_resting_on_an_icon_button_shows_its_words_after_the_delay_and_moving_off_or_pressing_hides_them()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, new[] { "rb" }, new Dictionary<char, Color> { ['r'] = new(0.9f, 0.1f, 0.1f), ['b'] = new(0.1f, 0.2f, 0.9f) });
        pw.Open();
        var view = pw.w.Find("Main/Canvas").GetComponent<HueCube.Game.Menu.TooltipView>()!;
        foreach (var (button, words) in new[] { ("topIcons/undo", "Undo (Ctrl+Z)"), ("middleIcons/zoomIn", "Zoom in (+)"), ("topIcons/hint", "Hint: show a cell of this colour (H)") })
        {
            var at = pw.w.runtime.ScreenRectOf(pw.w.Find("Main/Canvas/" + button))!.Value.center;
            pw.MoveTo(at);
            // Stops 5 frames short of the delay, and the next 10 frames pass it by about 5, so the
            // tooltip is held to the delay from both sides.
            pw.w.Frames((int)(HueCube.Game.Menu.TooltipView.Delay * 60) - 5);
            Assert.Null(view.shown);
            pw.w.Frames(10);
            Assert.Equal(words, view.shown?.text);
            Assert.True(view.panel.activeSelf);
            Assert.Equal(words, view.label.text);
            // Moving onto the picture has to clear both the shown tooltip and its panel, without a
            // further wait.
            pw.MoveTo(pw.CellPixel(0, 0));
            Assert.Null(view.shown);
            Assert.False(view.panel.activeSelf);
        }
        var back = pw.w.runtime.ScreenRectOf(pw.w.Find("Main/Canvas/topIcons/back"))!.Value.center;
        pw.MoveTo(back);
        pw.w.Frames(40);
        Assert.NotNull(view.shown);
        // Pressing hides the words even though the pointer has not left the button.
        pw.Press(back);
        Assert.Null(view.shown);
    }
}

public class HelpTests
{
    [Fact]
    public void The_help_button_opens_the_tutorial_again_after_it_was_closed_and_escape_closes_it_first()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, new[] { "rb" }, new Dictionary<char, Color> { ['r'] = new(0.9f, 0.1f, 0.1f), ['b'] = new(0.1f, 0.2f, 0.9f) });
        var gm = pw.Open();
        Assert.Null(gm.tutorial); // seen before: not shown on opening
        // The second round shows that closing the tutorial leaves the help button able to open it
        // again.
        for (int round = 0; round < 2; round++)
        {
            pw.w.ClickObject(pw.w.Find("Main/Canvas/middleIcons/help"));
            pw.w.Frames(30);
            Assert.True(gm.tutorial!.isOpen);
            Assert.True(gm.tutorial.panel.activeSelf);
            pw.w.backend.nextInput.keysDown.Add("ESCAPE");
            pw.w.Frames();
            pw.w.backend.nextInput.keysDown.Clear();
            // Also gives the screen time to leave, so the check on "Main" proves that Escape was
            // used up by the tutorial.
            pw.w.Frames(30);
            Assert.False(gm.tutorial.isOpen);
            Assert.False(gm.tutorial.panel.activeSelf);
            Assert.NotNull(pw.w.runtime.scenes.GetSceneByName("Main"));
        }
    }
}

public class FindTheRestTests
{
    [Fact]
    public void On_the_picture_the_view_goes_to_the_nearest_remaining_cell_zoomed_in_and_the_remaining_cells_flash_once()
    {
        using var pw = new PixelArtWorld();
        var red = new Color(0.9f, 0.1f, 0.1f); var blue = new Color(0.1f, 0.2f, 0.9f);
        // 40 × 30 blue with two red cells near opposite corners.
        pw.content.AddPicture(0, 0, 40, 30, (x, y) => (x, y) is (1, 1) or (37, 27) ? red : blue);
        var gm = pw.Open();
        // Colours are numbered from 0 in the order they are met from the bottom row up. That row
        // is all blue, so blue is 0 and key 1 selects red with its two cells.
        Keys(pw, "1");
        Assert.Equal(2, gm.currentList.Count);
        gm.cameraHandler.ZoomNotches(2);
        pw.w.Frames();
        // Off centre towards the second cell: it is the nearer one.
        var t = gm.spriteController.transform;
        // Moving the picture left and down brings its upper right part to the middle: from (20,
        // 15) the view goes to about (30, 23), roughly 9 cells from (37, 27) and 36 from (1, 1).
        t.position -= new System.Numerics.Vector3(10, 8, 0);
        Keys(pw, "F");
        Assert.True(gm.isFlashing);
        // The farther cell is checked on purpose: the flash covers the remaining cells of the
        // colour, not just the one the view goes to.
        Assert.Equal(PixelArtProject.GameManager.FlashColor.R8, gm.highlightedImage.GetPixel32(1, 1).r);
        pw.w.Frames(60);
        Assert.False(gm.isFlashing);
        Assert.Equal(gm.highlightColor.R8, gm.highlightedImage.GetPixel32(1, 1).r);
        // A smaller orthographic size is a closer zoom, so FindZoom is an upper limit here.
        Assert.True(gm.mainCamera.orthographicSize <= PixelArtProject.GameManager.FindZoom + 1e-3f);
        // A point straight ahead of the camera projects to the middle of the view, where the found
        // cell must now be.
        var centre = gm.mainCamera.WorldToScreenPoint(gm.mainCamera.transform.position + new System.Numerics.Vector3(0, 0, 10));
        var cell = pw.CellPixel(37, 27);
        Assert.Equal(centre.X, cell.X, 2f);
        Assert.Equal(pw.w.runtime.screenHeight - centre.Y, cell.Y, 2f);
    }

    /// <summary>
    /// Holds a key for exactly one frame. No frame is run after the release, which is enough here
    /// because the calls use different keys.
    /// </summary>
    static void Keys(PixelArtWorld pw, string key)
    {
        pw.w.backend.nextInput.keysDown.Add(key);
        pw.w.Frames();
        pw.w.backend.nextInput.keysDown.Clear();
    }

    [Fact]
    public void On_the_model_a_remaining_cube_of_the_colour_is_turned_to_face_the_player_and_pulses()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((5, "0.9,0.5,0.2"), (5, "0.2,0.4,0.9")));
        var gm = v.Open();
        var root = v.Root.transform;
        // Turns the model by about 143 degrees first, so that facing the camera cannot be left
        // over from the opening pose.
        root.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 2.5f);
        v.w.Frames();
        gm.findTheRest();
        var cube = gm.foundCube!;
        // The grey tag marks a cube that is still to be coloured.
        Assert.Equal(MouseListener.Grey, cube.tag);
        v.w.Frames(60);
        var centre = root.position;
        var d = System.Numerics.Vector3.Normalize(cube.transform.position - centre);
        var toCamera = System.Numerics.Vector3.Normalize(gm.mainCamera.transform.position - centre);
        // Both directions start at the model's centre and have length 1, so a dot product above
        // 0.999 means they are less than 3 degrees apart.
        Assert.True(System.Numerics.Vector3.Dot(d, toCamera) > 0.999f, $"the cube points {d}, the camera is at {toCamera}");
        v.w.Frames(60);
        // By now the pulse is over and the cube is back at its normal scale.
        Assert.Equal(HueCube.Game.Layouts.VoxelLayout.CubeScale, cube.transform.localScale.X, 2f);
    }
}

public class TurntableTests
{
    [Fact]
    public void A_finished_model_turns_on_its_own_in_the_completion_view_until_a_drag_stops_it()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, "0.9,0.5,0.2"), (2, "0.2,0.4,0.9")));
        var gm = v.Open();
        // Not while colouring.
        v.w.Frames(40);
        Assert.False(gm.isTurning);
        // Each call fills the selected colour and moves on to the next, so two calls finish this
        // two-colour model.
        gm.paintbucket();
        v.w.Frames(5);
        gm.paintbucket();
        v.w.Frames(60);
        Assert.True(v.globals.isDone);
        Assert.True(gm.isTurning);
        var before = v.Root.transform.localRotation;
        v.w.Frames(30);
        var after = v.Root.transform.localRotation;
        // The angle between two rotations is twice the arccosine of their dot product. The
        // absolute value is taken because q and -q are the same rotation, and the clamp keeps
        // rounding above 1 from giving NaN.
        float turned = 2f * MathF.Acos(Math.Clamp(MathF.Abs(System.Numerics.Quaternion.Dot(before, after)), 0f, 1f)) * 180f / MathF.PI;
        // 30 frames are half a second, so the turn should be half of TurntableSpeed in degrees,
        // give or take 20 percent.
        Assert.InRange(turned, GameManager.TurntableSpeed * 0.5f * 0.8f, GameManager.TurntableSpeed * 0.5f * 1.2f);

        // A drag on the model: the turntable stops and stays stopped.
        var input = v.w.backend.nextInput;
        // Press, move and release each get their own frame, so the screen sees a drag of 60 pixels
        // to the right.
        input.pointer = new System.Numerics.Vector2(360, 640); input.left = true;
        v.w.Frames();
        input.pointer = new System.Numerics.Vector2(420, 640);
        v.w.Frames();
        input.left = false;
        v.w.Frames();
        Assert.False(gm.isTurning);
        var stopped = v.Root.transform.localRotation;
        v.w.Frames(30);
        Assert.Equal(stopped, v.Root.transform.localRotation);
    }
}

public class EveryIconButtonHasATooltipTests
{
    /// <summary>
    /// Yields the object itself and then its descendants, depth first.
    /// </summary>
    static IEnumerable<GameObject> All(GameObject o)
    {
        yield return o;
        foreach (var c in o.Children) foreach (var d in All(c)) yield return d;
    }

    /// <summary>Icon buttons: a button whose only words are glyphs of the icon font.</summary>
    static List<string> Untipped(GameObject canvas) => All(canvas)
        .Where(o => o.GetComponent<Button>() != null && o.GetComponent<HueCube.Game.Menu.Tooltip>() == null)
        .Where(o =>
        {
            // Empty labels are left out. The count check is needed because All is true for an
            // empty list, which would report buttons that have no words at all; a label without a
            // font does not count as an icon.
            var labels = All(o).Select(d => d.GetComponent<Label>()).Where(l => l != null && l.text.Length > 0).ToList();
            return labels.Count > 0 && labels.All(l => l!.font?.name.Contains("fontAwesome", StringComparison.OrdinalIgnoreCase) == true);
        })
        .Select(o => o.name).ToList();

    [Fact]
    public void On_the_picture_and_the_model_every_icon_button_explains_itself()
    {
        // The block disposes the picture world before the model world is created.
        using (var pw = new PixelArtWorld())
        {
            pw.content.AddPicture(0, 0, new[] { "rb" }, new Dictionary<char, Color> { ['r'] = new(0.9f, 0.1f, 0.1f), ['b'] = new(0.1f, 0.2f, 0.9f) });
            pw.Open();
            Assert.Empty(Untipped(pw.w.Find("Main/Canvas")));
        }
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, "0.9,0.5,0.2"), (2, "0.2,0.4,0.9")));
        v.Open();
        Assert.Empty(Untipped(v.w.Find("Voxel/Canvas")));
    }
}
