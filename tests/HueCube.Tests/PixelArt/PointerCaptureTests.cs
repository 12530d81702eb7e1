/*
 * Checks that a press belongs to whatever it started on: one begun on the palette bar never paints
 * or pans the picture, and a pan begun on the picture goes on when the pointer slides over the
 * bar. It also checks that zooming before a press leaves it a normal click, while zooming during
 * it makes it a camera gesture. Tests write to nextInput or use the world's pointer helpers, run
 * frames, and compare the paint count, picture position and gesture. Window pixels count y
 * downwards, so hit tests and camera conversions need y flipped.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>Which presses reach the picture: those the UI did not capture, whatever the wheel did before.</summary>
public class PointerCaptureTests
{
    static readonly Color orange = new(0.9f, 0.6f, 0.2f);

    /// <summary>One colour everywhere, zoomed in to the closest size so the picture fills the screen behind the bars.</summary>
    static PixelArtWorld OpenZoomed()
    {
        var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, 60, 80, (_, _) => orange);
        pw.Open();
        // The argument is the wanted change of size times -15, so this line relies on
        // zoomingCamera changing the size by a fifteenth of its argument with the sign reversed.
        pw.camera.zoomingCamera(-15f * (CameraHandler.ClosestZoom - pw.gm.mainCamera.orthographicSize));
        pw.w.Frames();
        return pw;
    }

    /// <summary>A point on the palette bar's background, right of its only colour button.</summary>
    static Vector2 BarBackground(PixelArtWorld pw)
    {
        var bar = pw.w.runtime.ScreenRectOf(pw.w.Find("Main/Canvas/paletteBar"))!.Value;
        var button = pw.w.runtime.ScreenRectOf(pw.gm.colorButtonList.GetChild(0))!.Value;
        // 60 pixels in from the bar's right edge at half its height. The assertions below stop the
        // test if a layout change ever puts a button there.
        var p = new Vector2(bar.xMax - 60, bar.y + bar.height / 2);
        Assert.True(p.X > button.xMax + 100, "the point must be clear of the button");
        Assert.Null(pw.w.runtime.eventSystem.HitTest(new Vector2(p.X, pw.w.runtime.screenHeight - p.Y))?.GetComponent<Button>());
        return p;
    }

    /// <summary>
    /// Returns the index x + y * width of the cell at a window pixel, for the current camera and
    /// picture position. It fails when the pixel is off the picture, so a caller may use it only as
    /// a check and drop the result.
    /// </summary>
    int CellUnder(PixelArtWorld pw, Vector2 windowPixel)
    {
        var gm = pw.gm;
        var world = gm.mainCamera.ScreenToWorldPoint(new Vector3(windowPixel.X, pw.w.runtime.screenHeight - windowPixel.Y, GameManager.PointerDepth));
        var picture = gm.spriteController.transform.position;
        // World position minus picture position is measured from the picture's middle; adding
        // offset measures it from the bottom left corner, and rounding down gives the cell.
        int x = (int)MathF.Floor(world.X + gm.offset.X - picture.X), y = (int)MathF.Floor(world.Y + gm.offset.Y - picture.Y);
        Assert.InRange(x, 0, (int)gm.textureSize.X - 1); Assert.InRange(y, 0, (int)gm.textureSize.Y - 1);
        return x + y * (int)gm.textureSize.X;
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("hold")]
    [InlineData("drag")]
    [InlineData("right-drag")]
    public void A_press_on_the_palette_bar_background_paints_nothing_and_pans_nothing(string press)
    {
        using var pw = OpenZoomed();
        var p = BarBackground(pw);
        CellUnder(pw, p); // a paintable cell lies under the bar
        var before = pw.gm.spriteController.transform.position;
        var input = pw.w.backend.nextInput;
        input.pointer = p;
        if (press == "right-drag") input.right = true; else input.left = true;
        pw.w.Frames();
        // Twice the 20 frames that start drag painting on the picture, so a press that leaked
        // through would show the brush.
        if (press == "hold") pw.w.Frames(40);
        // Matches drag and right-drag. The pointer moves up and left in six steps, 240 and 180
        // pixels in all, and the picture must stay put throughout.
        if (press.EndsWith("drag")) for (int i = 1; i <= 6; i++) pw.MoveTo(p + new Vector2(-40 * i, -30 * i));
        input.left = false; input.right = false;
        pw.w.Frames(2);
        Assert.Equal(0, pw.gm.totalColorPixels);
        Assert.Equal(before, pw.gm.spriteController.transform.position);
        Assert.False(pw.gm.brush.activeSelf);
        Assert.Equal(MouseGesture.nothing, pw.camera.mouseGesture);
    }

    /// <summary>
    /// The gesture must be back to nothing once the zoom is over; if it stayed a camera gesture,
    /// the next click would paint nothing.
    /// </summary>
    [Theory]
    [InlineData("wheel")]
    [InlineData("wheel-out")]
    [InlineData("EQUAL")]
    [InlineData("MINUS")]
    public void A_zoom_by_wheel_or_key_leaves_the_next_click_a_click(string zoom)
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, 30, 40, (_, _) => orange);
        pw.Open();
        var input = pw.w.backend.nextInput;
        if (zoom == "wheel") input.wheel = 1;
        else if (zoom == "wheel-out") input.wheel = -1;
        else input.keysDown.Add(zoom);
        pw.w.Frames();
        input.keysDown.Clear();
        pw.w.Frames();
        Assert.Equal(MouseGesture.nothing, pw.camera.mouseGesture);
        var p = pw.CellPixel(15, 20);
        // Worked out from the zoomed camera before the click, so the painted cell is checked
        // against what really lay under the pointer. In this 30 wide picture cell (15, 20) is 15 +
        // 20 * 30 = 615, and % and / below turn it back.
        int cell = CellUnder(pw, p);
        pw.w.Click(p.X, p.Y);
        Assert.Equal(1, pw.gm.totalColorPixels);
        int width = (int)pw.gm.textureSize.X;
        Assert.True(pw.IsPainted(cell % width, cell / width));
    }

    /// <summary>
    /// Without the wheel this press and release would be a tap that paints (15, 20).
    /// </summary>
    [Fact]
    public void A_wheel_turned_during_a_press_makes_it_a_camera_gesture_that_paints_nothing()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, 30, 40, (_, _) => orange);
        pw.Open();
        pw.Press(pw.CellPixel(15, 20));
        pw.w.backend.nextInput.wheel = 1;
        pw.w.Frames();
        Assert.Equal(MouseGesture.gesture, pw.camera.mouseGesture);
        pw.Release();
        Assert.Equal(0, pw.gm.totalColorPixels);
    }

    [Fact]
    public void A_pan_started_on_the_picture_continues_under_the_bar()
    {
        using var pw = OpenZoomed();
        var bar = pw.w.runtime.ScreenRectOf(pw.w.Find("Main/Canvas/paletteBar"))!.Value;
        var list = pw.gm.colorButtonList.transform;
        var listBefore = list.localPosition;
        // Starts 200 pixels above the bar, on the picture, so the press is not captured by the UI.
        var start = new Vector2(bar.x + bar.width / 2, bar.y - 200);
        pw.Press(start);
        pw.MoveTo(start + new Vector2(0, 30)); // now a pan
        Assert.Equal(MouseGesture.gesture, pw.camera.mouseGesture);
        var enteringBar = pw.gm.spriteController.transform.position;
        var onBar = new Vector2(start.X - 120, bar.y + bar.height / 2);
        // Two separate steps over the bar show that the pan keeps going there and does not merely
        // finish the move that entered it.
        pw.MoveTo(new Vector2(start.X - 60, bar.y + 20));
        var afterFirstStepOnBar = pw.gm.spriteController.transform.position;
        pw.MoveTo(onBar);
        var overBar = pw.gm.spriteController.transform.position;
        Assert.NotEqual(enteringBar, afterFirstStepOnBar);
        Assert.NotEqual(afterFirstStepOnBar, overBar);
        Assert.True(overBar.X < afterFirstStepOnBar.X, "the picture follows the pointer to the left");
        pw.Release();
        Assert.Equal(0, pw.gm.totalColorPixels);
        Assert.Equal(listBefore, list.localPosition); // the palette did not scroll
    }
}
