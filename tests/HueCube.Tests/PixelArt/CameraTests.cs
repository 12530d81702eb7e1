/*
 * Checks panning, zooming and the gesture hint of the pixel-art camera on an opened picture.
 * OpenBig prepares the world; the tests then send pointer and wheel input or call zoomingCamera
 * directly, and read the camera's orthographic size and the picture's position. Panning moves the
 * picture, not the camera, and zooming keeps the size between 8 and the size at which the picture
 * was fitted.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

public class CameraTests
{
    /// <summary>
    /// The picture must be added before Open, which loads it. The default is 60 by 80 cells in a
    /// two-colour checkerboard of 4 by 4 blocks.
    /// </summary>
    static PixelArtWorld OpenBig(int w = 60, int h = 80)
    {
        var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, w, h, (x, y) => (x / 4 + y / 4) % 2 == 0 ? new Color(0.9f, 0.6f, 0.2f) : new Color(0.2f, 0.4f, 0.8f));
        pw.Open();
        return pw;
    }

    /// <summary>
    /// Moves in five even steps, so a pan gets several frames: the first turns the press into a pan
    /// and the others could move the picture.
    /// </summary>
    void Drag(PixelArtWorld pw, Vector2 from, Vector2 to)
    {
        pw.Press(from);
        for (int i = 1; i <= 5; i++) pw.MoveTo(Vector2.Lerp(from, to, i / 5f));
        pw.Release();
    }

    [Fact]
    public void At_the_fitted_size_a_drag_does_not_move_the_picture()
    {
        using var pw = OpenBig();
        var before = pw.gm.spriteController.transform.position;
        Drag(pw, new Vector2(540, 960), new Vector2(700, 800));
        Assert.Equal(before, pw.gm.spriteController.transform.position);
    }

    [Fact]
    public void Zoomed_in_a_drag_moves_the_picture_one_to_one_without_a_jump_on_its_first_frame()
    {
        using var pw = OpenBig();
        // The argument changes the size by minus a fifteenth of itself. From a size of 20 it would
        // be -15 * (8 - 20) = 180, and 20 - 180 / 15 = 8.
        pw.camera.zoomingCamera(-15f * (8f - pw.gm.mainCamera.orthographicSize)); // straight to the closest zoom
        Assert.Equal(8f, pw.gm.mainCamera.orthographicSize);
        var before = pw.gm.spriteController.transform.position;
        var cam = pw.gm.mainCamera;
        // The orthographic size is half the visible height, so twice that over the pixel height
        // gives world units per pixel.
        float unitsPerPixel = 2 * cam.orthographicSize / cam.pixelHeight;
        pw.Press(new Vector2(540, 960));
        pw.MoveTo(new Vector2(560, 960)); // becomes a pan; this movement is not applied
        Assert.Equal(MouseGesture.gesture, pw.camera.mouseGesture);
        Assert.Equal(before, pw.gm.spriteController.transform.position);
        // Measured from the last position, not from the press: 680 - 560 = 120 pixels across and
        // 960 - 900 = 60 up. The 20 pixels of the first move are left out.
        pw.MoveTo(new Vector2(680, 900));
        pw.Release();
        var moved = pw.gm.spriteController.transform.position - before;
        Assert.Equal(120 * unitsPerPixel, moved.X, 3);
        Assert.Equal(60 * unitsPerPixel, moved.Y, 3); // screen y grows downward, world y upward
    }

    [Fact]
    public void Zoom_stays_between_8_and_the_fitted_size_and_the_grey_picture_fades_with_it()
    {
        using var pw = OpenBig();
        var cam = pw.gm.mainCamera;
        float fitted = cam.orthographicSize;
        pw.camera.zoomingCamera(10000);
        Assert.Equal(8f, cam.orthographicSize);
        Assert.Equal(0f, pw.camera.ReferenceImage.color.a);
        pw.camera.zoomingCamera(-10000);
        Assert.Equal(fitted, cam.orthographicSize);

        // The limit and the current size are both set to 40, so the expected values do not depend
        // on how the picture was fitted.
        pw.camera.default_OrthSize = 40;
        cam.orthographicSize = 40;
        pw.camera.zoomingCamera(-15f * -10f); // 40 → 30
        Assert.Equal(30f, cam.orthographicSize, 4);
        // This is about 0.53, whereas a straight line from 0 at size 8 to 1 at size 40 would give
        // 22 / 32, about 0.69. The fade does not spread evenly over the whole zoom range.
        Assert.Equal(9f / 17f, pw.camera.ReferenceImage.color.a, 4);
    }

    [Fact]
    public void The_wheel_zooms_in_and_zooming_out_pulls_a_panned_picture_back_inside()
    {
        using var pw = OpenBig();
        var cam = pw.gm.mainCamera;
        float fitted = cam.orthographicSize;
        pw.w.backend.nextInput.wheel = 3;
        pw.w.Frames();
        Assert.True(cam.orthographicSize < fitted);
        pw.camera.zoomingCamera(-15f * (8f - cam.orthographicSize));
        // Puts the picture off centre by hand at the closest zoom, so that zooming out has
        // something to pull back. The tolerance of 1e-3 below allows for float rounding.
        pw.gm.spriteController.transform.position = new Vector3(pw.camera.maxX - pw.camera.default_maxX, 0, 0);
        pw.camera.zoomingCamera(-10000);
        var (min, max) = pw.camera.Bounds();
        Assert.True(min.X >= pw.camera.minX - 1e-3f && max.X <= pw.camera.maxX + 1e-3f);
        Assert.Equal(pw.gm.initialPosition.X, pw.gm.spriteController.transform.position.X, 3);
    }

    [Fact]
    public void The_gesture_hint_shows_to_idle_players_who_saw_the_tutorial_and_a_pan_hides_it_for_good()
    {
        using var pw = OpenBig();
        var hint = pw.camera.tutorial!;
        // The hint is due between 290 and 310 frames after opening, about 5 s at 60 frames a
        // second.
        pw.w.Frames(290);
        Assert.False(hint.activeSelf);
        pw.w.Frames(20);
        Assert.True(hint.activeSelf);
        pw.camera.pannning();
        Assert.False(hint.activeSelf);
        // Longer than the first wait, so a hint that merely restarted its timer after the pan
        // would show up here.
        pw.w.Frames(400);
        Assert.False(hint.activeSelf);

        using var fresh = new PixelArtWorld();
        fresh.content.AddPicture(0, 0, 20, 20, (_, _) => new Color(0.5f, 0.5f, 0.5f));
        // With IsLearning at 0 the tutorial has not been seen, and the hint must stay away for
        // well over the usual wait.
        fresh.w.settings.SetInt(StoreLayout.IsLearning, 0);
        fresh.Open();
        fresh.w.Frames(400);
        Assert.False(fresh.camera.tutorial!.activeSelf);
    }
}
