/*
 * Merges twelve stretched copies of a unit cube, four for each axis, into one mesh centred on the
 * origin.
 */
using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game.Layouts;

/// <summary>The twelve edges of a cube as thin bars in one mesh, so an outlined cube is a single draw.</summary>
public static class OutlineMesh
{
    public static Mesh CubeEdges(float size, float thickness)
    {
        var unit = Mesh.Cube(1f);
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<ushort>();
        float h = size / 2f;
        for (int axis = 0; axis < 3; axis++)
            for (int s = 0; s < 4; s++)
            {
                // The two bits of s pick the signs: 0 to 3 give (-h, -h), (h, -h), (-h, h) and (h,
                // h), the four edges parallel to this axis.
                float a = (s & 1) == 0 ? -h : h, b = (s & 2) == 0 ? -h : h;
                Vector3 scale, centre;
                switch (axis)
                {
                    // The extra thickness closes the corners: size 1 and thickness 0.1 give bars
                    // 1.1 long.
                    case 0: scale = new(size + thickness, thickness, thickness); centre = new(0, a, b); break;
                    case 1: scale = new(thickness, size + thickness, thickness); centre = new(a, 0, b); break;
                    default: scale = new(thickness, thickness, size + thickness); centre = new(a, b, 0); break;
                }
                // Each copy's indices count from zero, so they are shifted past the vertices
                // already added. The sum must fit in a ushort.
                int first = verts.Count;
                foreach (var v in unit.vertices) verts.Add(v * scale + centre);
                norms.AddRange(unit.normals);
                uvs.AddRange(unit.uv);
                foreach (var t in unit.triangles) tris.Add((ushort)(first + t));
            }
        return new Mesh { vertices = verts.ToArray(), normals = norms.ToArray(), uv = uvs.ToArray(), triangles = tris.ToArray() };
    }
}
