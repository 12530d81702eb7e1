using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// How large a number may be drawn in its cell: a larger size is asked for, but a number of several digits grows only
/// as far as its ink stays inside the cell, clear of the cell's edge by a margin, so it never covers a neighbour's.
/// </summary>
public static class NumberCellFit
{
    /// <summary>Part of the cell's width and height kept clear on each side when a number grows.</summary>
    public const float Margin = 0.06f;
    /// <summary>No number is drawn larger than this, however much room a single digit has.</summary>
    public const float MaxScale = 2f;

    /// <summary>
    /// The scale to draw at. <paramref name="ink"/> is the number's ink at scale 1, relative to the cell's middle
    /// (min x, min y, max x, max y); <paramref name="cellSize"/> is the cell's width and height. Scale 1 and smaller
    /// are drawn as asked (that is the size the cell was laid out for); a larger one is cut to what fits, never below 1.
    /// </summary>
    public static float Scale(float requested, Vector4 ink, Vector2 cellSize)
    {
        if (!(requested > 0f)) return 1f;
        if (requested <= 1f) return requested;
        float fit = MathF.Min(requested, MaxScale);
        var room = cellSize * (0.5f - Margin);
        fit = MathF.Min(fit, Room(room.X, -ink.X));
        fit = MathF.Min(fit, Room(room.X, ink.Z));
        fit = MathF.Min(fit, Room(room.Y, -ink.Y));
        fit = MathF.Min(fit, Room(room.Y, ink.W));
        return MathF.Max(1f, fit);
    }

    /// <summary>How far an edge at <paramref name="reach"/> from the middle may be scaled before it passes <paramref name="room"/>.</summary>
    static float Room(float room, float reach) => reach > 1e-6f ? room / reach : float.MaxValue;

    /// <summary>
    /// The ink of a number of <paramref name="digits"/> digits whose first pen position is <paramref name="startUnits"/>
    /// space widths from the cell's left edge, each digit <paramref name="digitUnits"/> spaces wide, in a cell
    /// <paramref name="cellUnits"/> spaces wide. <paramref name="digitInk"/> is one digit's ink (left, bottom, right,
    /// top) from its pen position and baseline; <paramref name="middleAboveBaseline"/> places the cell's middle. All in
    /// the same length units as <paramref name="space"/>.
    /// </summary>
    public static Vector4 NumberInk(int digits, float startUnits, float space, float digitUnits, float cellUnits, Vector4 digitInk, float middleAboveBaseline)
    {
        float pen = startUnits * space - cellUnits * space / 2f;
        float last = pen + (digits - 1) * digitUnits * space;
        return new Vector4(pen + digitInk.X, digitInk.Y - middleAboveBaseline, last + digitInk.Z, digitInk.W - middleAboveBaseline);
    }
}
