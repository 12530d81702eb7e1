using System.Numerics;

namespace PixelArtProject;

/// <summary>The grid cells a straight segment passes through, in order, each once (cell (x, y) covers [x, x+1) × [y, y+1)).</summary>
public static class GridLine
{
    /// <summary>Longest walk, in cells: a segment longer than this is cut short (a pointer that jumped across a huge picture).</summary>
    public const int MaxCells = 4096;

    /// <summary>Puts into <paramref name="cells"/> (cleared first) every cell from the one holding <paramref name="from"/> to the one holding <paramref name="to"/>.</summary>
    public static void Walk(Vector2 from, Vector2 to, List<(int x, int y)> cells)
    {
        cells.Clear();
        int x = (int)MathF.Floor(from.X), y = (int)MathF.Floor(from.Y);
        int endX = (int)MathF.Floor(to.X), endY = (int)MathF.Floor(to.Y);
        var d = to - from;
        int stepX = Math.Sign(d.X), stepY = Math.Sign(d.Y);
        // How far along the segment (0 to 1) the next vertical and horizontal grid lines are, and the gap between two.
        float tMaxX = stepX == 0 ? float.PositiveInfinity : ((stepX > 0 ? x + 1 : x) - from.X) / d.X;
        float tMaxY = stepY == 0 ? float.PositiveInfinity : ((stepY > 0 ? y + 1 : y) - from.Y) / d.Y;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : MathF.Abs(1f / d.X);
        float tDeltaY = stepY == 0 ? float.PositiveInfinity : MathF.Abs(1f / d.Y);
        cells.Add((x, y));
        while ((x != endX || y != endY) && cells.Count < MaxCells && Math.Min(tMaxX, tMaxY) <= 1f + 1e-5f)
        {
            if (tMaxX < tMaxY) { x += stepX; tMaxX += tDeltaX; }
            else { y += stepY; tMaxY += tDeltaY; }
            cells.Add((x, y));
        }
    }
}
