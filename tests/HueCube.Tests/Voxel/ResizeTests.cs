using System.Numerics;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>A window that changes shape places the camera again, so the model stays between the bars.</summary>
public class ResizeTests
{
    [Theory]
    [InlineData(720, 1280, 1280, 720)]
    [InlineData(1280, 720, 720, 1280)]
    public void After_a_resize_the_model_lies_between_the_top_bars_and_the_colour_bar(int w0, int h0, int w1, int h1)
    {
        using var v = new VoxelWorld(w0, h0);
        // A tall column of cubes, so the height decides the fit.
        var model = new parentInfo { Boundries = "0.5,0,0|-0.5,0,0|0,12.5,0|0,-12.5,0", ParentValues = "1,1,1|0,0,0|0,0,0" };
        model.info.Add(new childInfo
        {
            Positions = string.Join("|", Enumerable.Range(-12, 25).Select(y => ModelFile.FormatGroup(new Vector3(0, y, 0)))),
            Rotation = "0,0,0", Color = "1,0.5,0",
        });
        v.WriteModel(0, 0, ModelFile.Serialize(model));
        var gm = v.Open();
        v.w.Frames(2);
        v.w.backend.screenWidth = w1;
        v.w.backend.screenHeight = h1;
        v.w.Frames(2);
        float unit = Math.Min(w1, h1) / GameManager.ReferenceShortSide;
        float top = h1 - GameManager.TopBarsHeight * unit, bottom = GameManager.ColourBarHeight * unit;
        // The top and the bottom cube.
        foreach (var k in new[] { 0, 24 })
        {
            var p = gm.mainCamera.WorldToScreenPoint(v.Cube(0, k).transform.position);
            Assert.InRange(p.Y, bottom, top);
            Assert.InRange(p.X, 0, w1);
        }
        // The view's reset comes back to the new place.
        Assert.Equal(gm.transform.position, gm.initialPosition);
    }
}
