using HueCube.Game;
using HueCube.Tests.Support;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>
/// The voxel screen's help: its button opens the panel; the close button or Escape closes it, and only it. While it is
/// up the keys are its own: no shortcut acts behind it.
/// </summary>
public sealed class VoxelHelpTests
{
    const string Orange = "0.9,0.5,0.2", Blue = "0.2,0.4,0.9", Green = "0.2,0.8,0.3";

    static void Key(VoxelWorld v, string key)
    {
        v.w.backend.nextInput.keysDown.Add(key);
        v.w.Frames();
        v.w.backend.nextInput.keysDown.Remove(key);
        v.w.Frames();
    }

    [Theory]
    [InlineData(1080, 1920, "button")]
    [InlineData(1920, 1080, "button")]
    [InlineData(1080, 1920, "ESCAPE")]
    [InlineData(1920, 1080, "ESCAPE")]
    public void The_help_button_opens_the_panel_and_its_close_button_or_escape_closes_it_without_leaving(int width, int height, string how)
    {
        using var v = new VoxelWorld(width, height);
        v.WriteModel(0, 0, VoxelWorld.ModelJson((2, Orange)));
        var gm = v.Open();
        var help = gm.GetComponent<UIManager>()!.help!;
        Assert.False(help.isOpen);
        v.w.ClickObject(v.w.Find("Voxel/Canvas/topIcons/help"));
        Assert.True(help.isOpen);
        // The card lies inside the window in either shape, its close button too.
        foreach (var part in new[] { "helpPanel/card", "helpPanel/card/close" })
        {
            var r = v.w.runtime.ScreenRectOf(v.w.Find("Voxel/Canvas/" + part))!.Value;
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.width <= width && r.y + r.height <= height, $"{part} at {r} leaves the {width} × {height} window");
        }
        // A click on the model while the panel is up reaches the panel, not the cube.
        v.w.ClickObject(v.Cube(0, 1));
        Assert.Equal("grey", v.Cube(0, 1).tag);
        if (how == "button") v.w.ClickObject(v.w.Find("Voxel/Canvas/helpPanel/card/close"));
        else Key(v, how);
        Assert.False(help.isOpen);
        Assert.True(v.voxelLoaded);
        // With the panel gone, Escape leaves as before.
        Key(v, "ESCAPE");
        v.FramesUntilLeft();
        Assert.True(v.settings.HasKey("S0-0"));
    }

    /// <summary>Everything a shortcut could change: the colour chosen, every cube, the groups, the view and the model's turn.</summary>
    static string Shown(VoxelWorld v)
    {
        var gm = v.gm;
        var cubes = new System.Text.StringBuilder();
        for (int g = 0; g < v.Root.childCount - 1; g++)
        {
            cubes.Append(v.Group(g).name).Append(':');
            foreach (var c in v.Group(g).Children) cubes.Append(c.tag).Append(',');
        }
        var cam = gm.mainCamera.transform;
        return FormattableString.Invariant(
            $"colour {gm.colorIdentifer} cubes {cubes} fov {gm.mainCamera.fieldOfView:0.###} camera {cam.position:0.###} {cam.localEulerAngles:0.###} model {gm.character.transform.localEulerAngles:0.###} {gm.character.transform.localScale:0.###}");
    }

    static void Press(VoxelWorld v, string keys)
    {
        foreach (var k in keys.Split('+')) v.w.backend.nextInput.keysDown.Add(k);
        v.w.Frames();
        v.w.backend.nextInput.keysDown.Clear();
        // Long enough for the bucket, the turn towards a cube and the view's reset to play out.
        v.w.Frames(60);
    }

    [Theory]
    [InlineData("B")]
    [InlineData("F")]
    [InlineData("R")]
    [InlineData("N")]
    [InlineData("TAB")]
    [InlineData("LEFT_SHIFT+TAB")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("LEFT_CONTROL+Z")]
    [InlineData("RIGHT_CONTROL+Y")]
    [InlineData("LEFT_CONTROL+LEFT_SHIFT+Z")]
    [InlineData("EQUAL")]
    [InlineData("MINUS")]
    [InlineData("KP_ADD")]
    [InlineData("KP_SUBTRACT")]
    public void With_the_help_open_no_shortcut_acts_and_once_it_is_closed_they_act_again(string keys)
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, Orange), (2, Blue), (2, Green)));
        var gm = v.Open();
        // Something to undo, or to redo, and a view away from the one R puts back.
        v.Tap(0, 0);
        v.w.Frames(30);
        if (keys.EndsWith("+Y") || keys.Contains("SHIFT+Z")) { gm.Undo(); v.w.Frames(30); }
        if (keys == "R")
        {
            gm.mainCamera.fieldOfView = 30f;
            gm.character.transform.localEulerAngles = new System.Numerics.Vector3(20, 300, 0);
        }
        var help = gm.GetComponent<UIManager>()!.help!;
        v.w.ClickObject(v.w.Find("Voxel/Canvas/topIcons/help"));
        Assert.True(help.isOpen);
        var before = Shown(v);

        Press(v, keys);

        Assert.Equal(before, Shown(v));
        Assert.True(help.isOpen);
        Assert.True(v.voxelLoaded);

        Press(v, "ESCAPE");
        Assert.False(help.isOpen);
        Assert.Equal(before, Shown(v));
        Press(v, keys);
        Assert.NotEqual(before, Shown(v));
    }
}
