using System.Numerics;

namespace HueCube.Desktop.Backend;

/// <summary>
/// The engine's matrices are System.Numerics row-vector ones with a 0..1 depth range; Raylib takes column-vector
/// matrices and OpenGL wants depth in -1..1. These turn one into the other.
/// </summary>
public static class GlMatrices
{
    /// <summary>Remaps clip depth from 0..1 to -1..1 (z' = 2z - w), leaving x, y and w alone.</summary>
    static readonly Matrix4x4 depthToGl = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 2, 0, 0, 0, -1, 1);

    /// <summary>The engine's projection with OpenGL's depth range, still row-vector.</summary>
    public static Matrix4x4 GlProjection(in Matrix4x4 engineProjection) => engineProjection * depthToGl;

    /// <summary>A row-vector matrix as Raylib's functions taking a Matrix4x4 expect it.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
