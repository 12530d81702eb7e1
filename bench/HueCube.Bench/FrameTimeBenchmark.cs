/*
 * Opens the largest picture in a real window and measures it at two zooms, stepping the runtime by
 * hand. Compare runs first at the fitted zoom, then allocations are counted, then the camera moves
 * in and Compare runs again. The order matters: the fitted figures must be taken before the zoom
 * changes, and the allocation count relies on Compare leaving the labels on. Results are printed
 * together at the end.
 */
using System.Diagnostics;
using HueCube.Desktop.Backend;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.State;

namespace HueCube.Bench;

/// <summary>
/// Frame time of the largest picture at its farthest and its closest zoom in a real window, with the number labels and without them.
/// Needs a display (Xvfb works).
/// </summary>
public static class FrameTimeBenchmark
{
    public static void Run(int frames)
    {
        var (c, p, _) = BenchContent.Largest();
        using var game = new BenchGame();
        var runtime = game.runtime;
        runtime.Step(1f / 60f);
        if (!GameAutomation.TryOpen(runtime, "picture", c, p, out var why)) throw new InvalidOperationException(why);
        // These frames give the picture time to open before it is looked up.
        for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);
        var gm = GameAutomation.FindPixelArt(runtime) ?? throw new InvalidOperationException("the picture did not open");
        Console.WriteLine($"picture {c}/{p}: {gm.textureSize.X}x{gm.textureSize.Y} cells, camera size {gm.mainCamera.orthographicSize:0.0} (farthest zoom)");

        var (with, without) = Compare(runtime, gm.canvas, frames);
        // Counts this thread's allocations only, averaged over 100 frames with the labels shown.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) runtime.Step(1f / 60f);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;

        // Fully zoomed in: the closest camera size.
        gm.cameraHandler.zoomingCamera(-15f * (PixelArtProject.CameraHandler.ClosestZoom - gm.mainCamera.orthographicSize));
        var (closeWith, closeWithout) = Compare(runtime, gm.canvas, frames);

        Console.WriteLine($"fitted, labels:       median {with.median:0.000} ms, p95 {with.p95:0.000} ms");
        Console.WriteLine($"fitted, no labels:    median {without.median:0.000} ms, p95 {without.p95:0.000} ms");
        // Above 1 the labels cost time: 1.25 means a median frame a quarter longer.
        Console.WriteLine($"fitted, on ÷ off:     {with.median / without.median:0.000}");
        Console.WriteLine($"closest, labels:      median {closeWith.median:0.000} ms, p95 {closeWith.p95:0.000} ms");
        Console.WriteLine($"closest, no labels:   median {closeWithout.median:0.000} ms, p95 {closeWithout.p95:0.000} ms");
        Console.WriteLine($"closest, on ÷ off:    {closeWith.median / closeWithout.median:0.000}");
        Console.WriteLine($"allocated per frame:  {perFrame} bytes");
    }

    /// <summary>Labels on and off in alternating blocks, so a busy machine weighs on both alike.</summary>
    static ((double median, double p95) on, (double median, double p95) off) Compare(EngineRuntime runtime, GameObject labels, int frames)
    {
        const int Block = 30;
        var on = new List<double>(); var off = new List<double>();
        var sw = new Stopwatch();
        // Whole blocks are run, so the count rounds up: 100 frames give four blocks, or 120
        // samples per side. It must be above zero, since Stats cannot index an empty list.
        for (int done = 0; done < frames; done += Block)
            foreach (var show in new[] { true, false })
            {
                labels.SetActive(show);
                // Unmeasured frames absorb the cost of the switch itself.
                for (int i = 0; i < 5; i++) runtime.Step(1f / 60f);
                for (int i = 0; i < Block; i++)
                {
                    sw.Restart();
                    runtime.Step(1f / 60f);
                    (show ? on : off).Add(sw.Elapsed.TotalMilliseconds);
                }
            }
        // The last block ran with labels hidden, so they are put back for the caller.
        labels.SetActive(true);
        return (Stats(on), Stats(off));
    }

    static (double median, double p95) Stats(List<double> times)
    {
        var t = times.ToArray();
        Array.Sort(t);
        // With 120 sorted samples these are indexes 60 and 114.
        return (t[t.Length / 2], t[(int)(t.Length * 0.95)]);
    }
}
