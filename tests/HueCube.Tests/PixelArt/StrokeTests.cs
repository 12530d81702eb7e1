using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>Hold, then drag: every cell the pointer passed over is painted, however fast it went.</summary>
public class StrokeTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);

    /// <summary>A 30 × 9 picture of one colour but for a blue cell in a corner, so the colour is not finished by a stroke.</summary>
    static PixelArtWorld Open()
    {
        var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, 30, 9, (x, y) => x == 29 && y == 8 ? blue : red);
        pw.Open();
        return pw;
    }

    /// <summary>Holds still on cell <paramref name="from"/>, then moves to <paramref name="to"/> in equal steps of about the given cells a frame.</summary>
    static void Stroke(PixelArtWorld pw, (int x, int y) from, (int x, int y) to, float cellsPerFrame)
    {
        var a = pw.CellPixel(from.x, from.y);
        var b = pw.CellPixel(to.x, to.y);
        pw.Press(a);
        pw.w.Frames((int)(GameManager.HoldTime * 60) + 5);
        Assert.Equal(MouseGesture.consectiveColoring, pw.camera.mouseGesture);
        float cells = MathF.Max(MathF.Abs(to.x - from.x), MathF.Abs(to.y - from.y));
        int steps = Math.Max(1, (int)MathF.Ceiling(cells / cellsPerFrame));
        for (int i = 1; i <= steps; i++) pw.MoveTo(Vector2.Lerp(a, b, i / (float)steps));
        pw.Release();
    }

    static HashSet<(int, int)> Painted(PixelArtWorld pw)
    {
        var set = new HashSet<(int, int)>();
        for (int y = 0; y < 9; y++)
            for (int x = 0; x < 30; x++)
                if (pw.IsPainted(x, y)) set.Add((x, y));
        return set;
    }

    [Theory]
    [InlineData(0.5f)] [InlineData(1f)] [InlineData(2.5f)] [InlineData(7f)] [InlineData(30f)]
    public void A_straight_stroke_paints_every_cell_between_its_ends_and_no_other(float cellsPerFrame)
    {
        using var pw = Open();
        Stroke(pw, (1, 4), (27, 4), cellsPerFrame);
        var expected = Enumerable.Range(1, 27).Select(x => (x, 4)).ToHashSet();
        Assert.Equal(expected.OrderBy(c => c), Painted(pw).OrderBy(c => c));
    }

    [Theory]
    [InlineData(1f)] [InlineData(4f)] [InlineData(28f)]
    public void A_slanted_stroke_leaves_no_gap(float cellsPerFrame)
    {
        using var pw = Open();
        Stroke(pw, (0, 0), (27, 7), cellsPerFrame);
        var painted = Painted(pw);
        Assert.Contains((0, 0), painted);
        Assert.Contains((27, 7), painted);
        // Connected side to side: from the first cell every painted cell is reached through painted neighbours.
        var seen = new HashSet<(int, int)> { (0, 0) };
        var queue = new Queue<(int x, int y)>(seen);
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            foreach (var n in new[] { (x + 1, y), (x - 1, y), (x, y + 1), (x, y - 1) })
                if (painted.Contains(n) && seen.Add(n)) queue.Enqueue(n);
        }
        Assert.Equal(painted.Count, seen.Count);
        // And thin: about one cell per column and row crossed, not a smear.
        Assert.InRange(painted.Count, 28 + 7, 28 + 7 + 2);
    }

    [Theory]
    [InlineData(0.2f, 0.5f, 9.7f, 0.5f, 10)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 1)]
    [InlineData(3.5f, 3.5f, 0.5f, 0.5f, 7)]
    [InlineData(0.5f, 0.5f, 2.5f, 1.5f, 4)]
    public void The_walk_visits_each_crossed_cell_once_from_start_to_end(float ax, float ay, float bx, float by, int count)
    {
        var cells = new List<(int x, int y)>();
        GridLine.Walk(new Vector2(ax, ay), new Vector2(bx, by), cells);
        Assert.Equal(count, cells.Count);
        Assert.Equal(((int)ax, (int)ay), cells[0]);
        Assert.Equal(((int)bx, (int)by), cells[^1]);
        Assert.Equal(cells.Count, cells.Distinct().Count());
        for (int i = 1; i < cells.Count; i++)
            Assert.Equal(1, Math.Abs(cells[i].x - cells[i - 1].x) + Math.Abs(cells[i].y - cells[i - 1].y));
    }
}
