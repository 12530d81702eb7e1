using HueCube.Engine;
using HueCube.Game.State;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>A big model is read and built over several frames; until that is done the screen takes no input but back.</summary>
public class OpeningInputTests
{
    /// <summary>A model big enough to be read on a worker and built over a few frames.</summary>
    static VoxelWorld BigModel()
    {
        var vw = new VoxelWorld();
        vw.WriteModel(0, 0, VoxelWorld.ModelJson((6000, "1,0,0"), (3000, "0,0,1")));
        return vw;
    }

    static GameObject Descendant(GameObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.name == name) return child;
            if (FindIn(child, name) is { } found) return found;
        }
        throw new InvalidOperationException("no " + name + " under " + root.name);
    }

    static GameObject? FindIn(GameObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.name == name) return child;
            if (FindIn(child, name) is { } found) return found;
        }
        return null;
    }

    [Fact]
    public void Zoom_paint_texture_palette_and_colour_buttons_during_the_opening_change_nothing()
    {
        using var vw = BigModel();
        var gm = vw.StartOpening();
        vw.w.Frames();
        Assert.True(gm.isOpening, "the model was built at once; the test needs an opening over several frames");
        var input = vw.w.backend.nextInput;
        // The file is read on a worker: on a busy machine that takes many frames, so the wait is by the clock.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (gm.isOpening && DateTime.UtcNow < deadline)
        {
            // Every frame of the opening: the wheel, the + key, the background palette, a paint texture, a colour button.
            input.wheel = 3;
            input.keysDown.Add("EQUAL");
            gm.openColorPallete();
            if (gm.shaderBase != null) gm.textureColorSelection(Descendant(gm.shaderBase, "Glitter"));
            if (gm.buttonList.childCount > 0) gm.colorButtonSelection(0);
            vw.w.Frames();
            input.wheel = 0;
            input.keysDown.Remove("EQUAL");
            vw.w.Frames();
        }
        Assert.False(gm.isOpening);
        vw.w.Frames(2);

        Assert.True(vw.globals.isGrayScale, "the cubes went to numbered mode during the opening");
        Assert.Equal(gm.initialZoom, gm.mainCamera.fieldOfView);
        Assert.True(gm.initialZoom > CameraPan.NumberedModeFieldOfView, $"the opening zoom {gm.initialZoom} is a zoomed-in one");
        Assert.False(vw.settings.HasKey(StoreLayout.PaintTextureKey(0, 0)));
        Assert.All(gm.colorMaterialList, m => Assert.Null(m.mainTexture));
        Assert.False(vw.globals.isPanelOpen);
        Assert.True(gm.colorPallete == null || gm.colorPallete.transform.localScale.X == 0f || !gm.colorPallete.activeSelf,
            "the palette opened during the opening is still shown");

        // Once open, the same input acts.
        input.wheel = 3;
        vw.w.Frames();
        input.wheel = 0;
        vw.w.Frames();
        Assert.NotEqual(gm.initialZoom, gm.mainCamera.fieldOfView);
        gm.textureColorSelection(Descendant(gm.shaderBase!, "Glitter"));
        Assert.Equal("Glitter", vw.settings.GetString(StoreLayout.PaintTextureKey(0, 0)));
        Assert.All(gm.colorMaterialList, m => Assert.NotNull(m.mainTexture));
    }

    [Fact]
    public void Back_during_the_opening_still_leaves_and_saves_nothing()
    {
        using var vw = BigModel();
        var gm = vw.StartOpening();
        vw.w.Frames();
        Assert.True(gm.isOpening);
        vw.w.backend.nextInput.keysDown.Add("ESCAPE");
        vw.w.Frames();
        vw.w.backend.nextInput.keysDown.Remove("ESCAPE");
        vw.w.FramesUntil(() => !vw.voxelLoaded, 120);
        Assert.False(vw.settings.HasKey(StoreLayout.VoxelRecordKey(0, 0)));
    }

    [Fact]
    public void The_leave_closes_an_open_palette_before_it_takes_the_model_picture()
    {
        using var vw = new VoxelWorld();
        vw.WriteModel(0, 0, VoxelWorld.ModelJson((3, "1,0,0"), (2, "0,0,1")));
        var gm = vw.Open();
        vw.w.Frames(2);
        gm.openColorPallete();
        Assert.True(vw.globals.isPanelOpen);
        gm.Home();
        Assert.False(vw.globals.isPanelOpen);
        Assert.Equal(0f, gm.colorPallete!.transform.localScale.X);
    }
}
