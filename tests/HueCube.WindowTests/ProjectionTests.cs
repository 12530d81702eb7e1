using System.Numerics;
using HueCube.Desktop.Backend;
using HueCube.Engine;
using Raylib_cs;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>
/// The renderer loads the engine's view and projection into rlgl as they are in memory; rlgl then multiplies them
/// with its own functions. These cases push world points through that same path and check where they land.
/// </summary>
public sealed class ProjectionTests
{
    /// <summary>Clip position as rlgl's shader computes it: mvp = MatrixMultiply(modelview, projection), then mvp · v.</summary>
    static Vector3 Ndc(Camera cam, Vector3 world)
    {
        var gl = GlMatrices.GlProjection(cam.projectionMatrix);
        // rlMultMatrixf reads the row-vector matrix's memory as column-major, which is its transpose in Raymath's terms.
        var mvp = Raymath.MatrixMultiply(Matrix4x4.Transpose(cam.viewMatrix), Matrix4x4.Transpose(gl));
        var clip = Vector4.Transform(new Vector4(world, 1), Matrix4x4.Transpose(mvp));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    static Camera MenuCamera(bool orthographic)
    {
        var runtime = new EngineRuntime(new HeadlessBackend(720, 1280));
        var o = new GameObject("Main Camera", runtime);
        var cam = o.AddComponent<Camera>();
        cam.orthographic = orthographic;
        cam.orthographicSize = 5;
        o.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WorldAxesAppearRightAndUpWithDepthGrowingAway(bool orthographic)
    {
        var cam = MenuCamera(orthographic);
        var centre = Ndc(cam, Vector3.Zero);
        var right = Ndc(cam, Vector3.UnitX);
        var up = Ndc(cam, Vector3.UnitY);
        Assert.InRange(centre.X, -1e-4f, 1e-4f);
        Assert.InRange(centre.Y, -1e-4f, 1e-4f);
        Assert.True(right.X > 0.05f && MathF.Abs(right.Y) < 1e-4f, $"+x lands at {right}");
        Assert.True(up.Y > 0.05f && MathF.Abs(up.X) < 1e-4f, $"+y lands at {up}");
        var near = Ndc(cam, new Vector3(0, 0, -5));
        var far = Ndc(cam, new Vector3(0, 0, 5));
        Assert.True(near.Z > -1 && near.Z < far.Z && far.Z < 1, $"depth near {near.Z}, far {far.Z}");
    }

    [Fact]
    public void OrthographicSizeIsHalfTheViewHeightAndClipPlanesMapToGlDepth()
    {
        var cam = MenuCamera(true);
        Assert.Equal(1f, Ndc(cam, new Vector3(0, 5, 0)).Y, 4);
        Assert.Equal(1f, Ndc(cam, new Vector3(5 * 720f / 1280f, 0, 0)).X, 4);
        Assert.Equal(-1f, Ndc(cam, new Vector3(0, 0, -10 + cam.nearClipPlane)).Z, 4);
        Assert.Equal(1f, Ndc(cam, new Vector3(0, 0, -10 + cam.farClipPlane)).Z, 3);
    }

    [Fact]
    public void RowVectorMatricesPassedToRaylibMatchItsOwnConstruction()
    {
        var mine = GlMatrices.ToRaylib(Matrix4x4.CreateTranslation(1, 2, 3) * Matrix4x4.CreateScale(2));
        var theirs = Raymath.MatrixMultiply(Raymath.MatrixTranslate(1, 2, 3), Raymath.MatrixScale(2, 2, 2));
        Assert.Equal(theirs, mine);
    }
}
