/*
 * Drives an open voxel screen with key presses, clicks and direct calls, then checks the camera,
 * the selection, the stored settings and the panel flag. Each test writes a small model into a
 * fresh VoxelWorld, opens it and runs frames, because input is handed over through the backend and
 * acts only as frames pass. Tests about pictures replace the backend's screenPixels hook, which
 * doubles as a probe of the scene at the moment of capture.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

public sealed class ControlsTests
{
    const string Orange = "0.9,0.5,0.2", Blue = "0.2,0.4,0.9", Green = "0.2,0.8,0.3";

    /// <summary>
    /// Runs frames with the key held and again with it released, so a second call with the same key
    /// counts as a new press. The Escape test depends on that.
    /// </summary>
    static void Key(VoxelWorld v, string key)
    {
        v.w.backend.nextInput.keysDown.Add(key);
        v.w.Frames();
        v.w.backend.nextInput.keysDown.Remove(key);
        v.w.Frames();
    }

    [Fact]
    public void Sharing_captures_one_frame_without_the_chrome_on_white_and_puts_everything_back()
    {
        using var v = new VoxelWorld(400, 300);
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange)));
        var gm = v.Open();
        var ui = gm.GetComponent<UIManager>()!;
        var chosen = new Color(0.1f, 0.2f, 0.3f);
        gm.mainCamera.backgroundColor = chosen;
        gm.done(true);
        Color seen = default;
        bool chromeSeen = true;
        // Runs inside the capture itself, so the locals record what the picture would show.
        // chromeSeen starts true and seen starts as the default colour, so a capture that never
        // happens fails the checks below.
        v.w.backend.screenPixels = () =>
        {
            seen = gm.mainCamera.backgroundColor;
            chromeSeen = ui.backButton.activeSelf || ui.bottomIcons.activeSelf || ui.fireCrackersCamera!.activeSelf;
            var t = new Texture2D(400, 300);
            t.Fill(Color.white);
            return t;
        };
        ui.share();
        v.w.Frames(3);
        Assert.Equal(Color.white, seen);
        Assert.False(chromeSeen);
        // The model's own background must return, not a fixed colour, which is why an unusual one
        // was set first.
        Assert.Equal(chosen, gm.mainCamera.backgroundColor);
        Assert.True(ui.backButton.activeSelf && ui.bottomIcons.activeSelf);
        var share = (RecordingShareSheet)v.w.platform.share;
        Assert.Single(share.shares);
        Assert.DoesNotContain(v.w.analytics.events, e => e.Contains("Social"));
    }

    [Fact]
    public void Saving_to_the_gallery_hands_over_the_capture()
    {
        using var v = new VoxelWorld(400, 300);
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange)));
        var gm = v.Open();
        v.w.backend.screenPixels = () => new Texture2D(400, 300);
        gm.GetComponent<UIManager>()!.downloadImageToGallery();
        v.w.Frames(2);
        var gallery = (RecordingGallery)v.w.platform.gallery;
        Assert.Single(gallery.saved);
        // Saving a picture must not leave the model screen.
        Assert.True(v.voxelLoaded);
    }

    [Fact]
    public void Escape_with_the_palette_open_only_closes_it_and_the_next_one_leaves()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange)));
        var gm = v.Open();
        gm.openColorPalleteForSelection();
        gm.isFirstTimeColorChange = false;
        gm.onColorPicked(new Color(0.2f, 0.4f, 0.6f));
        Key(v, "ESCAPE");
        Assert.True(v.voxelLoaded);
        Assert.False(v.globals.isPanelOpen);
        // Closed the way its Done button closes it: the picked colour is kept.
        Assert.Equal("0.20,0.40,0.60", v.settings.GetString("C0-0-0", ""));
        // A closed palette is scaled to zero, so its scale tells whether it is shown.
        Assert.Equal(Vector3.Zero, gm.colorPallete!.transform.localScale);
        Key(v, "ESCAPE");
        v.FramesUntilLeft();
        // S0-0 is the colouring record of category 0, model 0; the second Escape must have saved
        // it on the way out.
        Assert.True(v.settings.HasKey("S0-0"));
    }

    [Fact]
    public void Touches_do_nothing_while_the_palette_is_open()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, Orange)));
        v.Open();
        // Only the shared flag is set and no palette is opened, so the flag alone has to stop the
        // tap. The cube then keeps the tag of one that is ready to colour.
        v.globals.isPanelOpen = true;
        v.w.ClickObject(v.Cube(0, 1));
        Assert.Equal("grey", v.Cube(0, 1).tag);
    }

    [Fact]
    public void Shortcuts_fill_with_the_bucket_move_to_the_next_colour_and_reset_the_view()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange), (2, Blue), (2, Green)));
        var gm = v.Open();
        Key(v, "N");
        Assert.Equal(1, gm.colorIdentifer);
        Key(v, "B");
        // A group's name counts its cubes still to colour: 2 at first, 0 once the bucket has
        // filled both.
        Assert.Equal("0", v.Group(1).name);
        Assert.Equal(0, gm.colorIdentifer); // the first unfinished colour
        Key(v, "N");
        Assert.Equal(2, gm.colorIdentifer); // the finished colour 1 is skipped

        gm.mainCamera.fieldOfView = 30f;
        gm.character.transform.localEulerAngles = new System.Numerics.Vector3(20, 300, 0);
        Key(v, "R");
        // Gives the reset time to finish, since the zoom and rotation are compared exactly with
        // their opening values.
        v.w.Frames(40);
        Assert.Equal(gm.initialZoom, gm.mainCamera.fieldOfView);
        Assert.Equal(gm.initialRotation, gm.character.transform.localEulerAngles);
        Assert.True(gm.canReset);
        Assert.True(v.globals.isGrayScale);
    }

    [Fact]
    public void Leaving_puts_the_view_back_white_and_grey_before_the_picture()
    {
        using var v = new VoxelWorld(400, 300);
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange)));
        var gm = v.Open();
        gm.convertRGB();
        gm.mainCamera.fieldOfView = 20f;
        gm.character.transform.localEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        // These starting values differ from the expected ones, so the tuple check also fails if no
        // picture is taken.
        float fov = 0; Color background = default; bool grey = false;
        v.w.backend.screenPixels = () =>
        {
            fov = gm.mainCamera.fieldOfView; background = gm.mainCamera.backgroundColor; grey = v.globals.isGrayScale;
            return new Texture2D(400, 300);
        };
        gm.Home();
        v.FramesUntilLeft();
        Assert.Equal((gm.initialZoom, Color.white, true), (fov, background, grey));
        Assert.False(v.voxelLoaded);
    }
}
