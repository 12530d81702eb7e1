using System.Diagnostics;
using HueCube.Desktop.Backend;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.State;

namespace HueCube.Bench;

/// <summary>
/// Frame time of the largest picture at its farthest zoom in a real window, with the number labels and without them.
/// Needs a display (Xvfb works).
/// </summary>
public static class FrameTimeBenchmark
{
    public static void Run(int frames)
    {
        var (c, p, _) = BenchContent.Largest();
        var data = Directory.CreateTempSubdirectory("huecube-bench-").FullName;
        using var backend = new RaylibBackend(720, 1280, new FolderContentLoader(BenchContent.Resources));
        var runtime = new EngineRuntime(backend);
        var platform = DesktopPlatform.Create(data, BenchContent.Root);
        platform.settings.SetInt(StoreLayout.IsLearning, 1);
        HueCube.Game.Platform.Platform.Current = platform;
        HueCubeGame.Start(runtime);
        runtime.Step(1f / 60f);
        if (!GameAutomation.TryOpen("picture", c, p, out var why)) throw new InvalidOperationException(why);
        for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);
        var gm = GameAutomation.FindPixelArt() ?? throw new InvalidOperationException("the picture did not open");
        Console.WriteLine($"picture {c}/{p}: {gm.textureSize.X}x{gm.textureSize.Y} cells, camera size {gm.mainCamera.orthographicSize:0.0} (farthest zoom)");

        var with = Measure(runtime, frames);
        gm.canvas.SetActive(false);
        var without = Measure(runtime, frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) runtime.Step(1f / 60f);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;

        Console.WriteLine($"frame with labels:    median {with.median:0.000} ms, p95 {with.p95:0.000} ms");
        Console.WriteLine($"frame without labels: median {without.median:0.000} ms, p95 {without.p95:0.000} ms");
        Console.WriteLine($"labels ÷ no labels:   {with.median / without.median:0.000}");
        Console.WriteLine($"allocated per frame:  {perFrame} bytes");
        (platform.analytics as IDisposable)?.Dispose();
        (platform.settings as IDisposable)?.Dispose();
        Directory.Delete(data, recursive: true);
    }

    static (double median, double p95) Measure(EngineRuntime runtime, int frames)
    {
        for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            runtime.Step(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.95)]);
    }
}
