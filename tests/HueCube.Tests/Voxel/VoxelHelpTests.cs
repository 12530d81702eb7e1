using HueCube.Game;
using HueCube.Tests.Support;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>The voxel screen's help: its button opens the panel; the close button or Escape closes it, and only it.</summary>
public sealed class VoxelHelpTests
{
    const string Orange = "0.9,0.5,0.2";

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
}
