using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using HueCube.Tests.Voxel;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>A tap on a cell or cube of another colour gives a short nod of the selected colour's button and changes nothing.</summary>
public class WrongColourFeedbackTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);

    /// <summary>The largest change of the object's scale over the next frames, and its scale at the end.</summary>
    static (float swing, Vector3 end) Watch(TestWorld w, GameObject o, int frames)
    {
        var start = o.transform.localScale;
        float swing = 0;
        for (int i = 0; i < frames; i++)
        {
            w.Frames();
            swing = MathF.Max(swing, MathF.Abs(o.transform.localScale.X - start.X));
        }
        return (swing, o.transform.localScale);
    }

    [Fact]
    public void A_tap_on_a_cell_of_another_colour_nods_the_selected_button_and_paints_nothing()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, new[] { "rb", "br" }, new Dictionary<char, Color> { ['r'] = red, ['b'] = blue });
        var gm = pw.Open();
        var button = gm.currentColorButton!;
        var rest = button.transform.localScale;
        var layer = gm.colorImage.rawPixels.ToArray();
        int index = gm.currentIndex;
        // Colour 0 is the first cell's in scan order, (0, 0); (1, 0) is the other colour.
        pw.TapCell(1, 0);
        var (swing, end) = Watch(pw.w, button, (int)(PixelArtProject.GameManager.NudgeTime * 60) + 5);
        Assert.True(swing > 0.02f, "the selected colour's button did not move");
        Assert.Equal(rest, end);
        Assert.Equal(layer, gm.colorImage.rawPixels.ToArray());
        Assert.Equal(index, gm.currentIndex);
        Assert.False(gm.IsUserColorTheTexture);

        // A tap on a cell of the selected colour paints it, with no nod.
        pw.TapCell(0, 0);
        Assert.True(pw.IsPainted(0, 0));
    }

    [Fact]
    public void A_tap_on_a_cube_of_another_colour_nods_the_selected_button_and_colours_nothing()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, "1,0.5,0"), (3, "0,0,1")));
        var gm = v.Open();
        v.w.Frames(30);
        var button = gm.buttonList.GetChild(0);
        var rest = button.transform.localScale;
        var r = v.w.runtime.ScreenRectOf(v.Cube(1, 0))!.Value;
        v.w.Click(r.center.X, r.center.Y);
        var (swing, end) = Watch(v.w, button, (int)(VoxelProject.GameManager.NudgeTime * 60) + 5);
        Assert.True(swing > 0.02f, "the selected colour's button did not move");
        Assert.Equal(rest, end);
        Assert.Equal(0, v.Colored());
        Assert.Equal(0, gm.colorIdentifer);
    }
}
