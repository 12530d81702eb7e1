/*
 * Turns a voxel model into a bitmap without changing the model. Render projects the cell centres,
 * fits them to a square of twice the requested size, and draws the cells from far to near so that
 * nearer faces cover farther ones. Project supplies both screen position and depth, and Shade
 * colours each face by its light. The large picture is then scaled down, which smooths the edges
 * drawn without antialiasing.
 */
using System.Numerics;
using SkiaSharp;

namespace HueCube.ContentBuilder.Voxels;

/// <summary>Draws a model as seen from the front, a little to the right and above, on a transparent square.</summary>
public static class PreviewRenderer
{
    /// <summary>
    /// The signs of these angles are tied to Faces: they turn the -z, +x and +y sides towards the
    /// viewer. Changing a sign would require a different set of faces.
    /// </summary>
    const float Yaw = 35f * MathF.PI / 180f, Pitch = -28f * MathF.PI / 180f;

    // Visible faces: normal, the four corner offsets, and how much light they get.
    static readonly (Vector3 n, Vector3[] corners, float light)[] Faces =
    {
        (new(0, 0, -1), new Vector3[] { new(-.5f, -.5f, -.5f), new(.5f, -.5f, -.5f), new(.5f, .5f, -.5f), new(-.5f, .5f, -.5f) }, 0.95f),
        (new(1, 0, 0), new Vector3[] { new(.5f, -.5f, -.5f), new(.5f, -.5f, .5f), new(.5f, .5f, .5f), new(.5f, .5f, -.5f) }, 0.72f),
        (new(0, 1, 0), new Vector3[] { new(-.5f, .5f, -.5f), new(.5f, .5f, -.5f), new(.5f, .5f, .5f), new(-.5f, .5f, .5f) }, 1.12f),
    };

    /// <summary>
    /// The model needs at least one cell, since Min fails on an empty list. The caller owns the
    /// returned bitmap.
    /// </summary>
    public static SKBitmap Render(VoxelModel model, int size = 256)
    {
        int big = size * 2;
        var cells = model.Cells.ToList();
        var proj = cells.Select(kv => Project(new Vector3(kv.Key.x, kv.Key.y, kv.Key.z))).ToList();
        // Cells are measured by their centres; the extra unit leaves room for cube corners, which
        // project less than 0.8 away.
        float minU = proj.Min(p => p.X) - 1, maxU = proj.Max(p => p.X) + 1;
        float minV = proj.Min(p => p.Y) - 1, maxV = proj.Max(p => p.Y) + 1;
        float scale = big * 0.9f / Math.Max(maxU - minU, maxV - minV);
        float offU = big / 2f - (minU + maxU) / 2 * scale, offV = big / 2f + (minV + maxV) / 2 * scale;
        SKPoint ToScreen(Vector3 p) { var q = Project(p); return new SKPoint(offU + q.X * scale, offV - q.Y * scale); }

        var palette = model.Colours.Select(VoxelModel.HexToRgb).ToList();
        using var canvas2x = new SKBitmap(big, big);
        using (var canvas = new SKCanvas(canvas2x))
        {
            canvas.Clear(SKColors.Transparent);
            using var fill = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Fill };
            using var edge = new SKPaint { IsAntialias = false, Style = SKPaintStyle.Stroke, StrokeWidth = 1 };
            bool drawEdges = scale >= 7;
            // Larger Z is farther away. Equal depths are ordered by cell position, so the drawing
            // order is repeatable.
            var order = Enumerable.Range(0, cells.Count).OrderByDescending(i => proj[i].Z).ThenBy(i => cells[i].Key).ToList();
            foreach (int i in order)
            {
                var (k, colour) = (cells[i].Key, cells[i].Value);
                var centre = new Vector3(k.x, k.y, k.z);
                foreach (var (n, corners, light) in Faces)
                {
                    // A neighbour on this side hides the face completely.
                    if (model.Has(k.x + (int)n.X, k.y + (int)n.Y, k.z + (int)n.Z)) continue;
                    using var builder = new SKPathBuilder();
                    builder.MoveTo(ToScreen(centre + corners[0]));
                    for (int c = 1; c < 4; c++) builder.LineTo(ToScreen(centre + corners[c]));
                    builder.Close();
                    using var path = builder.Detach();
                    fill.Color = Shade(palette[colour], light);
                    canvas.DrawPath(path, fill);
                    if (drawEdges)
                    {
                        edge.Color = Shade(palette[colour], light * 0.82f);
                        canvas.DrawPath(path, edge);
                    }
                }
            }
        }
        var result = new SKBitmap(size, size);
        canvas2x.ScalePixels(result, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return result;
    }

    /// <summary>
    /// Turns about y, then about x, returning right, up and depth. A step of 1 in z becomes about
    /// (0.57, 0.38, 0.72): right, up and farther away.
    /// </summary>
    static Vector3 Project(Vector3 p)
    {
        float x1 = p.X * MathF.Cos(Yaw) + p.Z * MathF.Sin(Yaw);
        float z1 = -p.X * MathF.Sin(Yaw) + p.Z * MathF.Cos(Yaw);
        float y2 = p.Y * MathF.Cos(Pitch) - z1 * MathF.Sin(Pitch);
        float z2 = p.Y * MathF.Sin(Pitch) + z1 * MathF.Cos(Pitch);
        return new Vector3(x1, y2, z2);
    }

    static SKColor Shade(Vector3 rgb, float light)
    {
        // Light may exceed 1, so clamping must precede the cast: 242 at 1.12 gives 271, held at
        // 255 instead of wrapping to 15.
        byte Ch(float v) => (byte)Math.Clamp((int)MathF.Round(v * light * 255), 0, 255);
        return new SKColor(Ch(rgb.X), Ch(rgb.Y), Ch(rgb.Z), 255);
    }
}
