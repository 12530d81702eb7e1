/*
 * Times undo and redo of one big bucket fill in a running BenchGame. Run opens the picture, finds
 * the colour with the most cells, then repeats fill, undo, redo, undo, stepping a frame between
 * the calls. The closing undo gives every round the same cells to fill. Medians and maxima go to
 * the console.
 */
using System.Diagnostics;
using HueCube.Game;

namespace HueCube.Bench;

/// <summary>
/// Undo and redo of a bucket fill of the largest colour of the largest picture: the time of the call itself and of the
/// frame that shows it, against the frame budget. Needs a display (Xvfb works).
/// </summary>
public static class UndoBenchmark
{
    public static void Run(int rounds)
    {
        var (c, p, _) = BenchContent.Largest();
        using var game = new BenchGame();
        var runtime = game.runtime;
        runtime.Step(1f / 60f);
        if (!GameAutomation.TryOpen(runtime, "picture", c, p, out var why)) throw new InvalidOperationException(why);
        for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);
        var gm = GameAutomation.FindPixelArt(runtime) ?? throw new InvalidOperationException("the picture did not open");
        int largest = 0;
        // Only a strictly larger count replaces the choice, so the lower index wins a tie.
        for (int k = 1; k < gm.mapping.Count; k++) if (gm.mapping[k].Count > gm.mapping[largest].Count) largest = k;
        int cells = gm.mapping[largest].Count;
        var undo = new List<double>(); var redo = new List<double>(); var frames = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            gm.SelectColour(largest);
            runtime.Step(1f / 60f);
            gm.paintbucket();
            runtime.Step(1f / 60f);
            // The fill's own frame was stepped above, so it does not count towards the undo.
            var sw = Stopwatch.StartNew();
            if (!gm.Undo()) throw new InvalidOperationException("nothing to undo");
            undo.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            runtime.Step(1f / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            gm.Redo();
            redo.Add(sw.Elapsed.TotalMilliseconds);
            runtime.Step(1f / 60f);
            gm.Undo();
            runtime.Step(1f / 60f);
        }
        // Sorts in place; four values give v[2], the upper middle. An empty list throws, so rounds
        // must be at least 1.
        static string S(List<double> v) { v.Sort(); return $"median {v[v.Count / 2]:0.000} ms, max {v[^1]:0.000} ms"; }
        Console.WriteLine($"picture {c}/{p}: {gm.textureSize.X}x{gm.textureSize.Y} cells, largest colour {largest} with {cells} cells");
        Console.WriteLine($"undo of its bucket fill:      {S(undo)}");
        Console.WriteLine($"the frame after the undo:     {S(frames)}");
        Console.WriteLine($"redo:                         {S(redo)}");
    }
}
