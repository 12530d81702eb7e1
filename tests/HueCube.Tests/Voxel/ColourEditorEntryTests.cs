using System.Numerics;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>The colour editor has its own entry on the selected button; a press on the selected button itself is harmless.</summary>
public class ColourEditorEntryTests
{
    [Fact]
    public void Pressing_the_selected_colour_again_changes_nothing_and_its_edit_badge_opens_the_editor()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, "1,0.5,0"), (3, "0,0,1")));
        var gm = v.Open();
        v.w.Frames(30);
        var first = gm.buttonList.GetChild(0);
        var second = gm.buttonList.GetChild(1);
        Assert.Equal(0, gm.colorIdentifer);
        Assert.True(first.FindChild(GameManager.EditBadgeName)!.activeSelf);
        Assert.False(second.FindChild(GameManager.EditBadgeName)!.activeSelf);

        v.w.ClickObject(first);
        v.w.Frames(2);
        Assert.False(v.globals.isPanelOpen);
        Assert.Equal(0, gm.colorIdentifer);

        // The badge follows the selection.
        v.w.ClickObject(second);
        Assert.Equal(1, gm.colorIdentifer);
        Assert.False(first.FindChild(GameManager.EditBadgeName)!.activeSelf);
        var badge = second.FindChild(GameManager.EditBadgeName)!;
        Assert.True(badge.activeSelf);
        v.w.ClickObject(badge);
        Assert.True(v.globals.isPanelOpen);
        Assert.Equal(second, gm.colorPalleteOpener);
        // The editor's card grows into view.
        var card = v.w.Find("Voxel/Canvas/colorPallete/card");
        Assert.True(card.transform.localScale.X < 1f);
        v.w.Frames(40);
        Assert.Equal(Vector3.One, card.transform.localScale);
    }
}
