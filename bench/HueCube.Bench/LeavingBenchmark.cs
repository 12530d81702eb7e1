/*
 * Plays the same leave several times in one game: open the picture, use the bucket, go back, and
 * time each frame until the menu has been up for a while. Each run starts from the menu the
 * previous one returned to. Per-run figures are printed at once, and the longest frame of each
 * feeds the closing summary.
 */
using System.Diagnostics;
using HueCube.Engine;
using HueCube.Game;

namespace HueCube.Bench;

/// <summary>
/// Leaving the largest picture after painting a colour with the bucket, in a real window and uncapped: every frame
/// from the back press until the menu has settled, split into update and draw, several times over.
/// </summary>
public static class LeavingBenchmark
{
    public static void Run(int runs)
    {
        var (c, p, _) = BenchContent.Largest();
        using var game = new BenchGame();
        var runtime = game.runtime;
        for (int i = 0; i < 5; i++) runtime.Step(1f / 60f);
        var longest = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            if (!GameAutomation.TryOpen(runtime, "picture", c, p, out var why)) throw new InvalidOperationException(why);
            for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
            var gm = GameAutomation.FindPixelArt(runtime) ?? throw new InvalidOperationException("the picture did not open");
            gm.paintbucket();
            for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);

            // The call itself is not timed, only the frames after it.
            gm.back();
            var frames = new List<(double total, double update, double draw)>();
            var sw = new Stopwatch();
            int after = 0;
            // Ends at the 20th frame without the picture's scene: if it is gone after frame 40,
            // the loop stops after frame 59. The cap of 600 ends a leave that never finishes.
            while (after < 20 && frames.Count < 600)
            {
                sw.Restart();
                runtime.Step(1f / 60f);
                frames.Add((sw.Elapsed.TotalMilliseconds, runtime.lastUpdateMs, runtime.lastDrawMs));
                if (runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene) == null) after++;
            }
            var worst = frames.MaxBy(f => f.total);
            longest.Add(worst.total);
            Console.WriteLine($"leave {run + 1}: {frames.Count} frames, longest {worst.total:0.0} ms (update {worst.update:0.0}, draw {worst.draw:0.0}) at frame {frames.IndexOf(worst)}; " +
                $"median {frames.Select(f => f.total).Order().ElementAt(frames.Count / 2):0.0} ms");
            // Each entry reads index:total(update+draw), counting frames from 0.
            var slow = frames.Select((f, i) => (f, i)).Where(x => x.f.total > 1000.0 / 60).Select(x => $"{x.i}:{x.f.total:0.0}({x.f.update:0.0}+{x.f.draw:0.0})");
            Console.WriteLine("  frames over 16.7 ms: " + string.Join(" ", slow));
        }
        // Needs at least one run; with four, the median is the third smallest.
        Console.WriteLine($"longest leave frame over {runs} leaves: median {longest.Order().ElementAt(runs / 2):0.0} ms, max {longest.Max():0.0} ms");
    }
}
