using System.Diagnostics;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Generated;
using static HueCube.Bench.VoxelBenchmark;

namespace HueCube.Bench;

/// <summary>
/// Content far beyond the shipped library in the whole game and a real window: generated pictures of 512 and 1024 cells
/// a side and ball shells of 100,000 and 250,000 cubes, each put in place of the largest shipped picture or model in a
/// temporary copy of the content, with a fresh data folder. For each: the opening's longest frame and its total, the
/// steady frame fitted and zoomed in, painting, the leave's longest frame and the resident memory; for a model also
/// its build time and its frame against a bare exposed-face mesh of the same cubes.
/// </summary>
public static class ScaleBenchmark
{
    const int SteadyFrames = 240;
    const int PictureColours = 30, ModelColours = 12;

    public static void Run(string[] what)
    {
        if (what.Length == 0) what = new[] { "512", "1024", "100000", "250000" };
        Console.WriteLine($"load: {File.ReadAllText("/proc/loadavg").Trim()}");
        foreach (var item in what)
        {
            int n = int.Parse(item, System.Globalization.CultureInfo.InvariantCulture);
            if (n <= 4096) Picture(n);
            else Model(n);
            Console.WriteLine($"load: {File.ReadAllText("/proc/loadavg").Trim()}");
        }
    }

    /// <summary>Set by "scale-open": a model is only opened, for the build's figures.</summary>
    public static bool openOnly;

    static void Picture(int side)
    {
        var (c, p, _) = BenchContent.Largest();
        var root = LargeContent.CopyWith(BenchContent.Root, (c, p, side, PictureColours), null);
        try
        {
            using var game = new BenchGame(root);
            var runtime = game.runtime;
            Warm(runtime);
            double rssBefore = Rss();

            if (!GameAutomation.TryOpen(runtime, "picture", c, p, out var why)) throw new InvalidOperationException(why);
            var open = Frames(runtime, () => GameAutomation.FindPixelArt(runtime) is { isLoaded: true } && runtime.isIdle);
            var gm = GameAutomation.FindPixelArt(runtime) ?? throw new InvalidOperationException("the picture did not open");
            Console.WriteLine($"picture {side}x{side} ({gm.colorTrack.Count} colours, {gm.totalPixels} cells) as {c}/{p}:");
            Print("  open", open);
            double rssOpen = Rss();

            var fitted = Steady(runtime);
            gm.cameraHandler.zoomingCamera(-15f * (PixelArtProject.CameraHandler.ClosestZoom - gm.mainCamera.orthographicSize));
            var zoomed = Steady(runtime);
            gm.cameraHandler.zoomingCamera(1e6f);
            Console.WriteLine($"  steady fitted p50 {fitted.p50:0.0} ms (p95 {fitted.p95:0.0}), zoomed in p50 {zoomed.p50:0.0} ms (p95 {zoomed.p95:0.0})");

            gm.paintbucket();
            var paint = Frames(runtime, () => runtime.isIdle);
            Print("  bucket fill", paint);

            gm.back();
            var leave = Frames(runtime, () => runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene) == null && runtime.isIdle);
            Print("  leave", leave);
            Console.WriteLine($"  resident memory: menu {rssBefore:0} MB, picture open {rssOpen:0} MB, after the leave {Rss():0} MB");
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// A content folder like the benchmark's, left in place, with the largest model or picture replaced: the game itself
    /// run on it (<c>HUECUBE_CONTENT</c>) shows the build as a player meets it, frames paced at 60 Hz.
    /// </summary>
    public static string ContentFor(int n)
    {
        if (n <= 4096)
        {
            var (c, p, _) = BenchContent.Largest();
            return $"{LargeContent.CopyWith(BenchContent.Root, (c, p, n, PictureColours), null)} (picture {c} {p})";
        }
        var (mc, mm, _) = LargestModel();
        return $"{LargeContent.CopyWith(BenchContent.Root, null, (mc, mm, n, ModelColours))} (voxel {mc} {mm})";
    }

    static void Model(int cubes)
    {
        var (c, m, _) = LargestModel();
        var root = LargeContent.CopyWith(BenchContent.Root, null, (c, m, cubes, ModelColours));
        try
        {
            using var game = new BenchGame(root);
            var runtime = game.runtime;
            Warm(runtime);
            double rssBefore = Rss();

            if (!GameAutomation.TryOpen(runtime, "voxel", c, m, out var why)) throw new InvalidOperationException(why);
            long tap = Stopwatch.GetTimestamp();
            double builtMs = 0;
            var open = Frames(runtime, () =>
            {
                var v = VoxelProject.GameManager.Find(runtime);
                if (v is { isOpening: false } && builtMs == 0) builtMs = Stopwatch.GetElapsedTime(tap).TotalMilliseconds;
                return v is { isOpening: false, isVideoComplete: true } && runtime.isIdle;
            });
            var gm = VoxelProject.GameManager.Find(runtime) ?? throw new InvalidOperationException("the model did not open");
            if (!gm.isLoaded) throw new InvalidOperationException("the model did not open");
            Console.WriteLine($"model of {gm.totalCells} cubes, {gm.colorList.Count} colours, as {c}/{m}:");
            Print("  open", open);
            Console.WriteLine($"  from the tap to built: {builtMs:0} ms");
            double rssOpen = Rss();
            Console.WriteLine($"  resident memory: menu {rssBefore:0} MB, model open {rssOpen:0} MB");
            if (openOnly) return;

            var fitted = Steady(runtime);
            if (gm.character.GetComponent<VoxelBatch>() is { } batch)
                Console.WriteLine($"  batch: {batch.chunks.Count} chunks, {batch.faceCount} exposed faces as {batch.chunks.Sum(ch => ch.quadCount)} rectangles; " +
                    $"a fitted frame draws {batch.drawnChunks} chunks, {batch.drawnIndices / 6} rectangles");
            var pan = gm.GetComponent<VoxelProject.CameraPan>() ?? gm.gameObject.GetComponentInChildren<VoxelProject.CameraPan>(includeInactive: true);
            float fov = gm.mainCamera.fieldOfView;
            // Close enough for numbers on the cubes, as the wheel gets there.
            for (int i = 0; i < 40 && gm.mainCamera.fieldOfView > 20; i++) pan?.ZoomCamera(40, pan.zoomSpeedTouch);
            var zoomed = Steady(runtime);
            Console.WriteLine($"  steady fitted p50 {fitted.p50:0.0} ms (p95 {fitted.p95:0.0}), zoomed in (field of view {gm.mainCamera.fieldOfView:0}) p50 {zoomed.p50:0.0} ms (p95 {zoomed.p95:0.0})");
            for (int i = 0; i < 80 && gm.mainCamera.fieldOfView < fov; i++) pan?.ZoomCamera(-40, pan.zoomSpeedTouch);
            for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);

            // The same cubes as one bare mesh drawn straight through Raylib, against the game's steady frame, alternately.
            var cubeTransforms = new List<Transform>();
            for (int g = 0; g < gm.character.childCount; g++)
                foreach (var cube in gm.character.GetChild(g).Children)
                    if (cube.GetComponent<MeshRenderer>() != null) cubeTransforms.Add(cube.transform);
            // Two bare meshes: every exposed face, and only the faces seen from outside (the game leaves a hollow
            // model's inside out, so that one compares like with like).
            var game1 = Measure(runtime, SteadyFrames, null);
            var bare = BareMesh.Measure(cubeTransforms, gm.character.transform, gm.mainCamera, SteadyFrames);
            var outer = BareMesh.Measure(cubeTransforms, gm.character.transform, gm.mainCamera, SteadyFrames, outsideOnly: true);
            var game2 = Measure(runtime, SteadyFrames, null);
            var bare2 = BareMesh.Measure(cubeTransforms, gm.character.transform, gm.mainCamera, SteadyFrames);
            var outer2 = BareMesh.Measure(cubeTransforms, gm.character.transform, gm.mainCamera, SteadyFrames, outsideOnly: true);
            double gameP50 = Math.Min(game1.median, game2.median), bareP50 = Math.Min(bare.median, bare2.median), outerP50 = Math.Min(outer.median, outer2.median);
            Console.WriteLine($"  game frame p50 {gameP50:0.0} ms against the bare exposed-face mesh {bareP50:0.0} ms ({bare.meshes} meshes): {gameP50 / bareP50:0.00} times");
            Console.WriteLine($"    against the bare mesh of the faces seen from outside {outerP50:0.0} ms ({outer.meshes} meshes): {gameP50 / outerP50:0.00} times");

            // Colouring: one cube tapped a frame for a second, then the bucket.
            var tapped = new List<double>();
            var sw = new Stopwatch();
            var group = gm.character.GetChild(1);
            for (int i = 0; i < 60; i++)
            {
                sw.Restart();
                group.GetChild(i * 7 % group.childCount).GetComponent<VoxelProject.MouseListener>()?.changeColor(false);
                runtime.Step(1f / 60f);
                tapped.Add(sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  a cube tapped a frame: longest {tapped.Max():0.0} ms, p50 {tapped.Order().ElementAt(30):0.0} ms");
            // A model's fill runs at the game's pace of cubes a frame; its first 240 frames tell what a frame costs.
            gm.paintbucket();
            var paint = Frames(runtime, () => runtime.isIdle, most: 240);
            Print("  bucket fill", paint);

            gm.back();
            var leave = Frames(runtime, () => runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene) == null && runtime.isIdle);
            Print("  leave", leave);
            double rssLeft = Rss();
            Console.WriteLine($"  resident memory after the leave {rssLeft:0} MB");
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    /// <summary>
    /// The same generated model opened, a few cubes coloured, a fill started, and left while it runs, <paramref name="times"/>
    /// times: each leave's longest frame and the memory after it, so a fault of taking a big model down shows. The visits
    /// are shared between two windows opened one after the other, as a benchmark of several sizes opens them: the second
    /// window's leaves read the screen through what that window loaded.
    /// </summary>
    public static void LeaveLoop(int cubes, int times)
    {
        var (c, m, _) = LargestModel();
        var root = LargeContent.CopyWith(BenchContent.Root, null, (c, m, cubes, ModelColours));
        try
        {
            for (int window = 0, visit = 0; window < 2; window++)
            {
                using var game = new BenchGame(root);
                var runtime = game.runtime;
                Warm(runtime);
                Console.WriteLine($"window {window + 1}, load: {File.ReadAllText("/proc/loadavg").Trim()}");
                for (int last = window == 0 ? times / 2 : times; visit < last; visit++) Visit(game, c, m, visit);
            }
            Console.WriteLine($"load: {File.ReadAllText("/proc/loadavg").Trim()}");
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    static void Visit(BenchGame game, int c, int m, int visit)
    {
        var runtime = game.runtime;
        if (!GameAutomation.TryOpen(runtime, "voxel", c, m, out var why)) throw new InvalidOperationException(why);
        var open = Frames(runtime, () => VoxelProject.GameManager.Find(runtime) is { isOpening: false, isVideoComplete: true } && runtime.isIdle);
        var gm = VoxelProject.GameManager.Find(runtime) ?? throw new InvalidOperationException("the model did not open");
        var group = gm.character.GetChild(visit % Math.Max(1, gm.character.childCount - 1));
        for (int i = 0; i < 20; i++)
        {
            group.GetChild((i * 37 + visit) % group.childCount).GetComponent<VoxelProject.MouseListener>()?.changeColor(false);
            runtime.Step(1f / 60f);
        }
        // The leave comes while a fill is still under way, as a player's back may.
        gm.paintbucket();
        for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
        gm.back();
        var leave = Frames(runtime, () => runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene) == null && runtime.isIdle);
        Console.WriteLine($"visit {visit + 1}: open longest {open.Max(f => f.total):0} ms, leave {leave.Count - 9} frames, longest {leave.Max(f => f.total):0} ms, " +
            $"resident memory {Rss():0} MB, GPU meshes {game.backend.gpu.Count(HueCube.Desktop.Backend.GpuResources.Mesh)}");
    }

    static void Warm(EngineRuntime runtime)
    {
        for (int i = 0; i < 5; i++) runtime.Step(1f / 60f);
        HueCube.Desktop.Prejit.Run(typeof(HueCubeGame).Assembly, typeof(EngineRuntime).Assembly, typeof(HueCube.Desktop.Backend.RaylibBackend).Assembly);
        for (int i = 0; i < 5; i++) runtime.Step(1f / 60f);
    }

    /// <summary>Every frame until <paramref name="done"/> has held for ten frames (at most <paramref name="most"/> frames).</summary>
    /// <summary>One frame: its time, the engine's update and draw, and the collections' pause within it.</summary>
    internal readonly record struct Frame(double total, double update, double draw, double collecting);

    static List<Frame> Frames(EngineRuntime runtime, Func<bool> done, int most = 1800)
    {
        var frames = new List<Frame>();
        var sw = new Stopwatch();
        int gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int settled = 0; settled < 10 && frames.Count < most;)
        {
            var paused = GC.GetTotalPauseDuration();
            sw.Restart();
            runtime.Step(1f / 60f);
            frames.Add(new Frame(sw.Elapsed.TotalMilliseconds, runtime.lastUpdateMs, runtime.lastDrawMs, (GC.GetTotalPauseDuration() - paused).TotalMilliseconds));
            settled = done() ? settled + 1 : 0;
        }
        if (frames.Count >= most) Console.WriteLine($"  (still busy after {most} frames)");
        lastCollections = (GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        return frames;
    }

    /// <summary>Set HUECUBE_BENCH_FRAMES to list every frame of a phase, as frame:total(update+draw, collecting).</summary>
    static readonly bool listFrames = Environment.GetEnvironmentVariable("HUECUBE_BENCH_FRAMES") is { Length: > 0 };

    static void Print(string what, List<Frame> frames)
    {
        var worst = frames.MaxBy(f => f.total);
        int busy = frames.Count - 9; // the last ten frames met the condition; the first of them is the one that got there
        Console.WriteLine($"{what}: {busy} frames, {frames.Take(busy).Sum(f => f.total):0} ms in all; longest {worst.total:0.0} ms " +
            $"(update {worst.update:0.0}, draw {worst.draw:0.0}) at frame {frames.IndexOf(worst)}");
        var slow = frames.Select((f, i) => (f, i)).Where(x => x.f.total > 1000.0 / 60).Take(12).Select(x => $"{x.i}:{x.f.total:0}({x.f.update:0}+{x.f.draw:0})");
        Console.WriteLine($"    frames over 16.7 ms: {frames.Count(f => f.total > 1000.0 / 60)} {string.Join(" ", slow)}");
        if (listFrames) Console.WriteLine("    " + string.Join(" ", frames.Select((f, i) => $"{i}:{f.total:0.0}({f.update:0.0}+{f.draw:0.0}, {f.collecting:0.0})")));
        var longestPause = frames.MaxBy(f => f.collecting);
        Console.WriteLine($"    collections: {lastCollections.gen1} of generation 1, {lastCollections.gen2} of generation 2, pausing {frames.Sum(f => f.collecting):0} ms " +
            $"in all, at most {longestPause.collecting:0.0} ms in a frame (frame {frames.IndexOf(longestPause)})");
    }

    static (int gen1, int gen2) lastCollections;

    static (double p50, double p95) Steady(EngineRuntime runtime)
    {
        var (median, p95, _) = Measure(runtime, SteadyFrames, null);
        return (median, p95);
    }

    static double Rss()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }
}
