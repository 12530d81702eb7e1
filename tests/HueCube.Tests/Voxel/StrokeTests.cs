using System.Numerics;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>Drag colouring colours every cube of the selected colour the pointer crossed between two frames.</summary>
public class VoxelStrokeTests
{
    [Theory]
    [InlineData(1)] [InlineData(3)] [InlineData(15)]
    public void A_fast_drag_along_a_row_colours_every_cube_it_crossed(int frames)
    {
        using var v = new VoxelWorld();
        // A row of 16 cubes of colour 0, with colour 1's row three cubes above it.
        v.WriteModel(0, 0, VoxelWorld.ModelJson((16, "1,0.5,0"), (16, "0,0,1")));
        v.Open();
        v.w.Frames(2);
        var input = v.w.backend.nextInput;
        Vector2 Centre(int i, int k) => v.w.runtime.ScreenRectOf(v.Cube(i, k))!.Value.center;
        var a = Centre(0, 0);
        var b = Centre(0, 15);
        input.pointer = a; input.left = true;
        v.w.Frames(20); // the long press starts drag colouring
        Assert.Equal("color", v.Cube(0, 0).tag);
        for (int f = 1; f <= frames; f++)
        {
            input.pointer = Vector2.Lerp(a, b, f / (float)frames);
            v.w.Frames();
        }
        input.left = false;
        v.w.Frames();
        Assert.All(Enumerable.Range(0, 16), k => Assert.Equal("color", v.Cube(0, k).tag));
        Assert.All(Enumerable.Range(0, 16), k => Assert.NotEqual("color", v.Cube(1, k).tag));
    }
}
