using System.Diagnostics;
using HueCube.Desktop.Backend;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.State;

namespace HueCube.Bench;

/// <summary>
/// Opening the largest picture in a real window, GPU work included: every frame from the tap to the screen settling,
/// the longest of them, and what the number labels hold on the GPU. Then opening and leaving it again and again, with
/// the resident memory after the first and the last visit.
/// </summary>
public static class OpeningBenchmark
{
    public static void Run(int visits)
    {
        var (c, p, _) = BenchContent.Largest();
        using var game = new BenchGame();
        var runtime = game.runtime;
        for (int i = 0; i < 5; i++) runtime.Step(1f / 60f);
        // As the game does once its menu is up (on a background thread there).
        int prepared = HueCube.Desktop.Prejit.Run(typeof(HueCubeGame).Assembly, typeof(EngineRuntime).Assembly, typeof(RaylibBackend).Assembly);
        Console.WriteLine($"prepared {prepared} methods");

        var frames = Open(runtime, c, p);
        Console.WriteLine($"picture {c}/{p}, first opening in this process: {frames.Count} frames, longest {frames.Max():0.0} ms, " +
            $"then {string.Join(" ", frames.Take(6).Select(f => f.ToString("0.0")))} ms");
        Console.WriteLine($"label memory on the GPU: render targets {game.backend.gpu.Bytes(GpuResources.RenderTarget) / 1e6:0.00} MB, " +
            $"all textures {game.backend.gpu.Bytes(GpuResources.Texture) / 1e6:0.00} MB");
        Leave(runtime);

        double first = 0, last = 0, longest = 0, firstHeap = 0;
        for (int v = 1; v <= visits; v++)
        {
            longest = Math.Max(longest, Open(runtime, c, p).Max());
            Leave(runtime);
            if (v == 1) { first = Rss(); firstHeap = Heap(); }
            last = Rss();
            // Where the growth happens: early (caches filling up) or steadily (a leak).
            if (v % 10 == 0) Console.Write($"  visit {v}: {last:0.0} MB (managed heap committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1e6:0.0} MB)\n");
        }
        Console.WriteLine($"managed heap in use after the first {firstHeap:0.0} MB, after the last {Heap():0.0} MB");
        Console.WriteLine($"{visits} more visits: longest opening frame {longest:0.0} ms; resident memory after the first {first:0.0} MB, after the last {last:0.0} MB ({(last - first) / first * 100:+0.0;-0.0} %)");
    }

    static List<double> Open(EngineRuntime runtime, int c, int p)
    {
        if (!GameAutomation.TryOpen(runtime, "picture", c, p, out var why)) throw new InvalidOperationException(why);
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < 40; i++)
        {
            sw.Restart();
            runtime.Step(1f / 60f);
            times.Add(sw.Elapsed.TotalMilliseconds);
            if (sw.Elapsed.TotalMilliseconds > 50) Console.WriteLine($"  long frame {i}: update {runtime.lastUpdateMs:0.0} ms, draw {runtime.lastDrawMs:0.0} ms");
        }
        if (GameAutomation.FindPixelArt(runtime) == null) throw new InvalidOperationException("the picture did not open");
        return times;
    }

    static void Leave(EngineRuntime runtime)
    {
        var gm = GameAutomation.FindPixelArt(runtime)!;
        gm.back();
        for (int i = 0; i < 600 && runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene) != null; i++) runtime.Step(1f / 60f);
        for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);
    }

    static double Heap() => GC.GetGCMemoryInfo().HeapSizeBytes / 1e6;

    static double Rss()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
