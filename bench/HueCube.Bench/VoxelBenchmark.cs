/*
 * Measures the voxel model with the most cubes in two parts, one after the other. The first builds
 * that model on a bare engine in a Raylib window and times steady frames, recolouring, popping and
 * picking, next to the same exposed faces drawn by Raylib directly. The second opens and leaves
 * the model in the whole game and records the frames of each leave. BenchModel holds the scene of
 * the first part, and its Build must run before its camera, batch or cubes are used. The
 * measurements change materials, scales and colliders as they go, so their order matters.
 */
using System.Diagnostics;
using System.Numerics;
using HueCube.Desktop.Backend;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Layouts;
using HueCube.Game.State;
using VoxelProject;
using static Raylib_cs.Raylib;
using Camera3D = Raylib_cs.Camera3D;
using CameraProjection = Raylib_cs.CameraProjection;
using Color = HueCube.Engine.Color;
using Material = HueCube.Engine.Material;
using Mesh = HueCube.Engine.Mesh;

namespace HueCube.Bench;

/// <summary>
/// The largest voxel model in a real window: the batched cubes against a bare exposed-face mesh of the same cubes
/// drawn by Raylib in the same run, frames while cubes change colour or pop, and the cost of picking a cube under a
/// tap. With a folder argument it also writes screenshots of the model and of the palette in both orientations.
/// Then the same model opened and left in the whole game, every frame of the leave printed.
/// </summary>
public static class VoxelBenchmark
{
    /// <summary>
    /// The window of the first part is disposed when Batched returns, before the leave benchmark
    /// creates its own game. A chunkSize of 0 keeps the batch's own limit. The frames argument
    /// reaches only the first part; the second makes 5 visits.
    /// </summary>
    public static void Run(int frames, string? shotFolder, int chunkSize = 0)
    {
        Batched(frames, shotFolder, chunkSize);
        VoxelLeaveBenchmark.Run(5);
    }

    /// <summary>
    /// One scene serves all the measurements. Screenshots come last because they recolour cubes,
    /// swap textures and resize the window, which would change any figure taken afterwards.
    /// </summary>
    static void Batched(int frames, string? shotFolder, int chunkSize)
    {
        var (c, m, path) = LargestModel();
        var data = Directory.CreateTempSubdirectory("huecube-bench-").FullName;
        using var backend = new RaylibBackend(720, 1280, new FolderContentLoader(BenchContent.Resources));
        var runtime = new EngineRuntime(backend);
        var platform = DesktopPlatform.Create(data, BenchContent.Root);
        GameContext.Install(runtime, platform);

        var readStart = Stopwatch.GetTimestamp();
        var model = ModelFile.Parse(File.ReadAllText(path));
        double readMs = Stopwatch.GetElapsedTime(readStart).TotalMilliseconds;

        // A first copy warms the code paths up, so the figures below are the work itself rather than the JIT.
        var warm = new BenchModel(model, runtime);
        warm.Build();
        _ = warm.batch.ChunkOf(warm.cubes[0]);
        // The root's parent is the holder object that Build makes for the model. Camera and canvas
        // are created outside that holder, so they need their own calls; a warm-up copy left
        // behind would be drawn in the frames measured below.
        GameObject.Destroy(warm.root.parent);
        GameObject.Destroy(warm.camera.gameObject);
        GameObject.Destroy(warm.canvas);
        var scene = new BenchModel(model, runtime) { chunkSize = chunkSize };
        var buildStart = Stopwatch.GetTimestamp();
        scene.Build();
        double buildMs = Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
        var flushStart = Stopwatch.GetTimestamp();
        _ = scene.batch.ChunkOf(scene.cubes[0]); // places every cube and builds the chunks
        double flushMs = Stopwatch.GetElapsedTime(flushStart).TotalMilliseconds;
        var pickStart = Stopwatch.GetTimestamp();
        // Casts along +z from the camera and ignores the result: only the time of the first query
        // after the build is wanted.
        runtime.physics.Raycast(new Ray(scene.camera.transform.position, Vector3.UnitZ), out _);
        double firstPickMs = Stopwatch.GetElapsedTime(pickStart).TotalMilliseconds;
        var firstStart = Stopwatch.GetTimestamp();
        runtime.Step(1f / 60f);
        double firstFrameMs = Stopwatch.GetElapsedTime(firstStart).TotalMilliseconds;
        Console.WriteLine($"model {c}/{m}: {scene.cubes.Count} cubes, {model.info.Count} colours; read and parse {readMs:0.0} ms, objects {buildMs:0.0} ms, batch placing and building {flushMs:0.0} ms, first pick (index built) {firstPickMs:0.0} ms, first frame after that {firstFrameMs:0.0} ms");
        Console.WriteLine($"batch: {scene.batch.chunks.Count} chunks, {scene.batch.faceCount} exposed faces, cell {scene.batch.cell}");

        // Alternate the two a few times and keep each one's best median: other work on the machine comes and goes.
        var batched = Measure(runtime, frames, null);
        var bare = BareMesh.Measure(scene, frames);
        for (int round = 0; round < 2; round++)
        {
            var b = Measure(runtime, frames, null);
            // The whole tuple is replaced, so the printed p95 and maximum come from the same run
            // as the best median.
            if (b.median < batched.median) batched = b;
            var r = BareMesh.Measure(scene, frames);
            if (r.median < bare.median) bare = r;
        }
        // The same with the materials unlit, which is what the bare mesh is drawn with.
        foreach (var g in scene.greyMaterials) g.shader = "Unlit";
        var unlit = Measure(runtime, frames, null);
        // The standard shader goes back on before anything else is measured, so the later frames
        // are lit again.
        foreach (var g in scene.greyMaterials) g.shader = StoreLayout.StandardShader;
        double upd = 0, drw = 0;
        for (int i = 0; i < 60; i++) { runtime.Step(1f / 60f); upd += runtime.lastUpdateMs; drw += runtime.lastDrawMs; }
        Console.WriteLine($"engine frame split: update {upd / 60:0.000} ms, draw {drw / 60:0.000} ms");
        // This counter covers the current thread only. The average is a whole number: 250 bytes
        // over the 100 steps would show as 2.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) runtime.Step(1f / 60f);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;

        // Colouring: ten cubes a frame change material (the paint bucket's pace), and one cube pops each frame.
        int next = 0;
        long bucketBefore = GC.GetAllocatedBytesForCurrentThread();
        int bucketGcs = GC.CollectionCount(1);
        // Ten cubes are used up per frame, so the frame count is capped at a tenth of the cubes:
        // 1,000 cubes allow at most 100 frames, and no timed frame runs short. Below ten cubes the
        // cap is 0, which Measure raises to 1.
        var bucket = Measure(runtime, Math.Min(frames, scene.cubes.Count / 10), () =>
        {
            for (int k = 0; k < 10 && next < scene.cubes.Count; k++, next++)
            {
                var r = scene.cubes[next];
                r.sharedMaterial = scene.colourMaterials[scene.colourOf[next]];
            }
        });
        // Measure runs 30 untimed steps first and their allocations are in the total too, hence
        // the 30 in the divisor. With 500 cubes and 300 frames asked for, it is min(300, 50) + 30
        // = 80.
        long bucketBytes = (GC.GetAllocatedBytesForCurrentThread() - bucketBefore) / Math.Max(1, Math.Min(frames, scene.cubes.Count / 10) + 30);
        // The count for generation 1 includes generation 2 collections, since those collect the
        // younger generations as well.
        bucketGcs = GC.CollectionCount(1) - bucketGcs;
        var tweens = runtime.tweens;
        int popped = 0;
        var pops = Measure(runtime, frames, () =>
        {
            // 7919 is prime, so the walk reaches every cube before it repeats one, unless the cube
            // count is a multiple of 7919. With 1,000 cubes it goes 0, 919, 838 and so on, which
            // spreads the pops over the model.
            var o = scene.cubes[(popped++ * 7919) % scene.cubes.Count].gameObject;
            // A pop lasts 0.2 s up and 0.1 s back, about 18 steps of 1/60 s. With a new one
            // started each frame, some 18 cubes are in motion at once.
            tweens.Scale(o, new Vector3(120), 0.2f).SetEase(Ease.EaseInBounce)
                .SetOnComplete(() => tweens.Scale(o, new Vector3(100), 0.1f).SetEase(Ease.EaseInBounce));
        });

        var (pickUs, pickPopUs, hits) = Picking(runtime, scene);

        // The pops again without colliders: what the drawing costs, apart from the picking index.
        foreach (var r in scene.cubes) r.GetComponent<BoxCollider>()!.enabled = false;
        // The counter popped is shared with the earlier run, so the walk over the cubes carries on
        // from where that one stopped.
        var popsDrawOnly = Measure(runtime, frames, () =>
        {
            var o = scene.cubes[(popped++ * 7919) % scene.cubes.Count].gameObject;
            tweens.Scale(o, new Vector3(120), 0.2f).SetEase(Ease.EaseInBounce)
                .SetOnComplete(() => tweens.Scale(o, new Vector3(100), 0.1f).SetEase(Ease.EaseInBounce));
        });
        // The 30 untimed steps in Measure take 0.5 s of engine time, longer than the 0.3 s of a
        // pop, so the last pops have ended when the timing begins.
        var steadyNoColliders = Measure(runtime, frames, null);

        Console.WriteLine($"frame, batched cubes:      median {batched.median:0.000} ms, p95 {batched.p95:0.000} ms, max {batched.max:0.000} ms");
        Console.WriteLine($"frame, bare Raylib mesh:   median {bare.median:0.000} ms, p95 {bare.p95:0.000} ms ({bare.meshes} meshes)");
        Console.WriteLine($"batched ÷ bare:            {batched.median / bare.median:0.000}");
        Console.WriteLine($"frame, batched and unlit:  median {unlit.median:0.000} ms (÷ bare {unlit.median / bare.median:0.000})");
        Console.WriteLine($"frame, 10 recoloured/frame: median {bucket.median:0.000} ms, max {bucket.max:0.000} ms");
        Console.WriteLine($"  allocated per recolouring frame: {bucketBytes} bytes; collections of generation 1 or 2 meanwhile: {bucketGcs}");
        Console.WriteLine($"frame, a cube popping/frame: median {pops.median:0.000} ms, max {pops.max:0.000} ms");
        Console.WriteLine($"without colliders: steady median {steadyNoColliders.median:0.000} ms; a cube popping/frame median {popsDrawOnly.median:0.000} ms, max {popsDrawOnly.max:0.000} ms");
        Console.WriteLine($"allocated per steady frame: {perFrame} bytes");
        Console.WriteLine($"tap pick (ray cast): {pickUs:0.0} µs; right after a cube's scale changed: {pickPopUs:0.0} µs; {hits} of 200 taps hit a cube");

        if (shotFolder != null) Screenshots(runtime, backend, scene, shotFolder);
        (platform.analytics as IDisposable)?.Dispose();
        (platform.settings as IDisposable)?.Dispose();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>(category, model, path) of the shipped model with the most cubes.</summary>
    internal static (int c, int m, string path) LargestModel()
    {
        (int c, int m, string path, int cubes) best = (0, 0, "", -1);
        // Parses every model file under the folder just to count its cubes, adding up the
        // positions listed for each colour.
        foreach (var file in Directory.GetFiles(Path.Combine(BenchContent.Root, "StreamingAssets", StoreLayout.ModelFolder), "*.json", SearchOption.AllDirectories))
        {
            var model = ModelFile.Parse(File.ReadAllText(file));
            int cubes = model.info.Sum(i => ModelFile.ParseGroups(i.Positions).Count);
            // Category and model number are read from the path: a file 3/12.json gives (3, 12),
            // and a name that is not a number throws. The start value of -1 lets even a model
            // without cubes be chosen; on a tie the file met first stays.
            if (cubes > best.cubes)
                best = (int.Parse(Path.GetFileName(Path.GetDirectoryName(file))!), int.Parse(Path.GetFileNameWithoutExtension(file)), file, cubes);
        }
        return (best.c, best.m, best.path);
    }

    /// <summary>
    /// Returns median, 95th percentile and maximum in milliseconds. Each time covers beforeFrame
    /// together with the step, so the cost of changing the cubes is included. After sorting, 100
    /// frames are read at indexes 50, 95 and 99; a frame count below 1 is treated as 1.
    /// </summary>
    internal static (double median, double p95, double max) Measure(EngineRuntime runtime, int frames, Action? beforeFrame)
    {
        // Warm-up steps that are not timed. The beforeFrame action is not run here, so it uses up
        // no cubes before the timing starts.
        for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
        frames = Math.Max(1, frames);
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            beforeFrame?.Invoke();
            runtime.Step(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return (times[frames / 2], times[(int)(frames * 0.95)], times[^1]);
    }

    /// <summary>
    /// Returns the mean time of a ray cast in microseconds, the mean of a cast that follows a write
    /// to a cube's scale, and how many of the 200 rays hit. It casts rays without stepping the
    /// engine.
    /// </summary>
    static (double us, double afterPopUs, int hits) Picking(EngineRuntime runtime, BenchModel scene)
    {
        var cam = scene.camera;
        // The fixed seed gives the same sequence of taps in each run, so figures can be compared
        // between runs.
        var rng = new Random(7);
        var rays = new Ray[200];
        // Taps fall in the middle 40% of each axis, where the fitted model is: on a view 720
        // pixels wide, x runs from 216 to 504.
        for (int i = 0; i < rays.Length; i++)
            rays[i] = cam.ScreenPointToRay(new Vector2(cam.pixelWidth * (0.3f + 0.4f * (float)rng.NextDouble()), cam.pixelHeight * (0.3f + 0.4f * (float)rng.NextDouble())));
        int hits = 0;
        foreach (var r in rays) if (runtime.physics.Raycast(r, out _)) hits++; // warm
        var sw = Stopwatch.StartNew();
        const int rounds = 10;
        for (int k = 0; k < rounds; k++) foreach (var r in rays) runtime.physics.Raycast(r, out _);
        // Milliseconds times 1000, shared among 10 × 200 = 2,000 casts: 4 ms in total comes out as
        // 2 µs each.
        double us = sw.Elapsed.TotalMilliseconds * 1000 / (rounds * rays.Length);

        double total = 0;
        for (int i = 0; i < 50; i++)
        {
            var o = scene.cubes[(i * 104729) % scene.cubes.Count].transform;
            o.localScale = new Vector3(100 + (i % 2 == 0 ? 10 : 0));
            // The clock restarts after the scale is written, so the assignment itself is left out
            // and only the cast that follows it is timed.
            sw.Restart();
            runtime.physics.Raycast(rays[i], out _);
            total += sw.Elapsed.TotalMilliseconds;
        }
        // The same index walk sets the touched cubes back to 100, the scale they were built with,
        // before the next measurements use the scene.
        for (int i = 0; i < 50; i++) scene.cubes[(i * 104729) % scene.cubes.Count].transform.localScale = new Vector3(100);
        return (us, total * 1000 / 50, hits);
    }

    static void Screenshots(EngineRuntime runtime, RaylibBackend backend, BenchModel scene, string folder)
    {
        Directory.CreateDirectory(folder);
        scene.NumberedMode(selected: 2);
        // Every third cube gets its real colour and the others keep their number texture, so a
        // shot shows both states.
        for (int i = 0; i < scene.cubes.Count; i += 3) scene.cubes[i].sharedMaterial = scene.colourMaterials[scene.colourOf[i]];
        // Every paint texture on the coloured cubes, close up.
        var cam = scene.camera;
        float fov = cam.fieldOfView;
        // A narrower view than the 60 degrees set in Build enlarges the model without moving the
        // camera. The old value is put back after the texture shots, because FitCamera works from
        // it.
        cam.fieldOfView = 22;
        foreach (var name in GameManager.PaintTextures)
        {
            foreach (var material in scene.colourMaterials) GameManager.ApplyPaintTexture(runtime.resources, material, name);
            Shot(runtime, backend, Path.Combine(folder, $"paint-{name}.png"));
        }
        foreach (var material in scene.colourMaterials) GameManager.ApplyPaintTexture(runtime.resources, material, GameManager.PaintTextures[0]);
        cam.fieldOfView = fov;
        var gm = scene.Controller();
        VoxelPaletteLayout.Build(scene.canvas, gm);
        // The controller is not on a scene object, so its enumerator is run to the end here
        // instead of being spread over frames.
        for (var samples = gm.loadPaintSamples(); samples.MoveNext();) { }
        gm.subscribeColorPicker();
        foreach (var (w, h, tag) in new[] { (720, 1280, "portrait"), (1280, 720, "landscape"), (480, 640, "small") })
        {
            backend.ResizeWindow(w, h);
            for (int i = 0; i < 3; i++) runtime.Step(1f / 60f);
            // The camera's distance depends on the shape of the view, so it has to be worked out
            // again for each window size.
            scene.FitCamera();
            Shot(runtime, backend, Path.Combine(folder, $"voxel-{tag}.png"));
            gm.dropDownListFunction();
            for (int i = 0; i < 20; i++) runtime.Step(1f / 60f);
            Shot(runtime, backend, Path.Combine(folder, $"dropdown-{tag}.png"));
            gm.dropDownListFunction();
            gm.openColorPalleteForSelection();
            for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
            Shot(runtime, backend, Path.Combine(folder, $"palette-{tag}.png"));
            gm.saveColor();
        }
    }

    static void Shot(EngineRuntime runtime, RaylibBackend backend, string file)
    {
        // Changes made since the last frame reach the screen only when a frame is drawn, so one
        // step comes before the pixels are read.
        runtime.Step(1f / 60f);
        var t = backend.ReadScreenPixels();
        if (t != null) File.WriteAllBytes(file, t.EncodeToPNGRgb());
        Console.WriteLine("wrote " + file);
    }
}

/// <summary>
/// The largest model opened from the menu and left with a save, as a player does it, in the whole game: the longest
/// frame of each opening, then every frame of each leave from the back press until the menu is back, with the engine's
/// update and draw split. The first visit is the one a player meets; the later ones show what stays once code is warm.
/// </summary>
internal static class VoxelLeaveBenchmark
{
    /// <summary>
    /// Needs at least one visit, because the medians are read at visits / 2 and an empty list would
    /// throw. All visits share one game, so only the first meets cold code.
    /// </summary>
    public static void Run(int visits)
    {
        var (c, m, _) = VoxelBenchmark.LargestModel();
        using var game = new BenchGame();
        var runtime = game.runtime;
        for (int i = 0; i < 5; i++) runtime.Step(1f / 60f);
        var opening = new List<double>();
        var leaving = new List<double>();
        for (int v = 1; v <= visits; v++)
        {
            var (frames, longest) = Open(runtime, c, m);
            opening.Add(longest);
            var gm = VoxelProject.GameManager.Find(runtime)!;
            // Some cubes coloured, so the leave has something to save: the selected colour filled by the bucket.
            gm.paintbucket();
            // Waits until the engine is idle, for at most 600 steps or 10 s of engine time, then
            // 10 steps more, so that work begun by the fill does not show up in the leave frames.
            for (int i = 0; i < 600 && !runtime.isIdle; i++) runtime.Step(1f / 60f);
            for (int i = 0; i < 10; i++) runtime.Step(1f / 60f);
            var leave = Leave(runtime, gm);
            leaving.Add(leave.Max(f => f.total));
            Console.WriteLine($"visit {v}: opening {frames} frames, longest {longest:0.0} ms; leave {leave.Count} frames, longest {leave.Max(f => f.total):0.0} ms");
            Console.WriteLine("  leave frames (total/update/draw ms): " + string.Join("  ", leave.Select(f => $"{f.total:0.0}/{f.update:0.0}/{f.draw:0.0}")));
        }
        opening.Sort(); leaving.Sort();
        Console.WriteLine($"longest opening frame over {visits} visits: median {opening[visits / 2]:0.0} ms, max {opening[^1]:0.0} ms");
        Console.WriteLine($"longest leave frame over {visits} visits: median {leaving[visits / 2]:0.0} ms, max {leaving[^1]:0.0} ms");
    }

    /// <summary>
    /// Returns the number of steps taken and the longest in milliseconds; the TryOpen call itself
    /// is not timed. The loop ends once 10 steps have found the opening complete, or after 1,200
    /// steps. Running out of steps is not an error in itself: the isLoaded check below decides
    /// whether the model opened.
    /// </summary>
    static (int frames, double longest) Open(EngineRuntime runtime, int c, int m)
    {
        if (!GameAutomation.TryOpen(runtime, "voxel", c, m, out var why)) throw new InvalidOperationException(why);
        var sw = new Stopwatch();
        double longest = 0;
        int n = 0;
        // Until the model is built, its progress replayed, and a few frames after.
        for (int settled = 0; n < 1200 && settled < 10; n++)
        {
            sw.Restart();
            runtime.Step(1f / 60f);
            longest = Math.Max(longest, sw.Elapsed.TotalMilliseconds);
            var gm = VoxelProject.GameManager.Find(runtime);
            if (gm is { isOpening: false, isVideoComplete: true }) settled++;
        }
        if (VoxelProject.GameManager.Find(runtime) is not { isLoaded: true }) throw new InvalidOperationException("the model did not open");
        return (n, longest);
    }

    /// <summary>
    /// Records total, update and draw time for each step, from the back call until 10 steps after
    /// the voxel scene is gone. It gives up after 600 steps and throws if the scene is still there.
    /// </summary>
    static List<(double total, double update, double draw)> Leave(EngineRuntime runtime, GameManager gm)
    {
        var frames = new List<(double, double, double)>();
        // Started before the back call, so the first frame's total includes that call as well as
        // its step. The engine's update and draw figures cover the step alone.
        var sw = Stopwatch.StartNew();
        gm.back();
        int after = -1;
        for (int i = 0; i < 600 && after < 10; i++)
        {
            runtime.Step(1f / 60f);
            frames.Add((sw.Elapsed.TotalMilliseconds, runtime.lastUpdateMs, runtime.lastDrawMs));
            sw.Restart();
            // The value -1 means the scene is still open. The step that finds it gone sets 0, and
            // each later step adds one, so 10 further frames are recorded.
            if (after >= 0) after++;
            else if (runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene) == null) after = 0;
        }
        if (runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene) != null) throw new InvalidOperationException("the voxel screen did not close");
        return frames;
    }
}

/// <summary>The cubes of a model built the way the voxel screen builds them, under a root with a batch.</summary>
internal sealed class BenchModel
{
    readonly parentInfo model;
    readonly EngineRuntime runtime;
    /// <summary>
    /// cubes and colourOf run in parallel: cube n has the colour index colourOf[n]. The grey
    /// materials, the colour materials and the colours are in turn indexed by that colour, so all
    /// these lists must be filled in the same order.
    /// </summary>
    public readonly List<MeshRenderer> cubes = new();
    public readonly List<int> colourOf = new();
    public readonly List<Material> greyMaterials = new(), colourMaterials = new();
    public readonly List<Color> colours = new();
    public GameObject root = null!;
    /// <summary>
    /// Read once, in Build, so it must be set before that call; 0 or less leaves the batch's limit
    /// alone.
    /// </summary>
    public int chunkSize;
    public VoxelBatch batch = null!;
    public Camera camera = null!;
    public GameObject canvas = null!;
    public GameObject buttonList = null!;
    /// <summary>
    /// Smallest and largest cube positions, filled by Build for FitCamera. They start reversed so
    /// that the first cube sets both.
    /// </summary>
    Vector3 min = new(float.MaxValue), max = new(float.MinValue);

    public BenchModel(parentInfo model, EngineRuntime runtime) { this.model = model; this.runtime = runtime; }

    /// <summary>
    /// Creates camera, root, batch, one group per colour, the cubes and the canvas. The steps
    /// depend on one another: cubes are placed while the root is still unturned, and the camera is
    /// fitted once the extent is known.
    /// </summary>
    public void Build()
    {
        var camObject = new GameObject("Main Camera", runtime) { tag = "MainCamera" };
        camera = camObject.AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = 60;
        camera.backgroundColor = new Color(0.93f, 0.94f, 0.96f);
        var holder = new GameObject("character", runtime);
        root = new GameObject("root", holder);
        batch = root.AddComponent<VoxelBatch>();
        if (chunkSize > 0) batch.maxCubesPerChunk = chunkSize;
        // An edge of 0.01 at the cubes' scale of 100 makes one unit, the spacing of whole-number
        // positions. A pop to 120 therefore swells a cube to 1.2 units. All cubes share this mesh,
        // and the collider uses the same 0.01.
        var mesh = Mesh.Cube(0.01f);
        var res = runtime.resources;
        for (int i = 0; i < model.info.Count; i++)
        {
            var info = model.info[i];
            var group = new GameObject("0", root);
            // Model materials are numbered from 1 while colours are indexed from 0, hence i + 1.
            // Without a stored material a new one is used. The texture is then cleared, so cubes
            // start as plain grey tones until NumberedMode puts numbers on them.
            var grey = res.LoadMaterial(StoreLayout.ModelMaterial(i + 1)) is { } shared ? shared : new Material();
            grey.mainTexture = null;
            var cv = ModelFile.ParseGroup(info.Color);
            var colour = new Color(cv.X, cv.Y, cv.Z);
            grey.color = GameManager.GreyTone(colour);
            greyMaterials.Add(grey);
            colours.Add(colour);
            colourMaterials.Add(new Material { name = "colour" + i, color = colour });
            foreach (var p in ModelFile.ParseGroups(info.Positions))
            {
                var cube = new GameObject(i.ToString(), group) { tag = "empty" };
                cube.transform.position = p;
                cube.transform.localScale = new Vector3(100);
                var r = cube.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.sharedMaterial = grey;
                cube.AddComponent<BoxCollider>().size = new Vector3(0.01f);
                cubes.Add(r);
                colourOf.Add(i);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
            // The group is named after its number of cubes, which is known only once they have all
            // been added.
            group.name = group.childCount.ToString();
        }
        // Turned only now because cubes are placed by world position. With the root turned first,
        // their positions in the root's space would not be the model's own, and BareMesh rounds
        // those to cells.
        root.transform.localEulerAngles = new Vector3(18, 35, 0);
        canvas = new GameObject("Canvas", runtime);
        canvas.AddComponent<Canvas>().sortingOrder = 10;
        canvas.transform.isRect = true;
        FitCamera();
    }

    /// <summary>The whole model in view, as the screen fits it: the camera on the z axis, looking along +z.</summary>
    public void FitCamera()
    {
        // Half the diagonal between the outermost cube centres, plus 1 as room for the cubes
        // themselves. A cube of 10 × 10 × 10 cells has a diagonal of 15.59, so the radius is 8.79.
        float radius = (max - min).Length() / 2 + 1;
        float aspect = (float)camera.pixelWidth / Math.Max(1, camera.pixelHeight);
        // The field of view is vertical, so a portrait window sees less sideways and the aspect
        // shrinks the half extent; in landscape the factor stays 1. At 60 degrees and 720 × 1280
        // it is 0.577 × 0.5625 = 0.325, which puts a radius of 8.79 at a distance of about 28.4,
        // 5% margin included.
        float half = MathF.Tan(camera.fieldOfView * Mathf.Deg2Rad / 2) * MathF.Min(1f, aspect);
        camera.transform.position = new Vector3(0, 0, -(radius / half) * 1.05f);
    }

    /// <summary>
    /// Takes a colour index counted from 0, while the number textures count from 1. It changes the
    /// shared grey materials, so every cube still wearing one changes at once and cubes already
    /// given a colour material do not.
    /// </summary>
    public void NumberedMode(int selected)
    {
        for (int i = 0; i < greyMaterials.Count; i++)
        {
            greyMaterials[i].mainTexture = runtime.resources.LoadTexture(StoreLayout.NumberTexture(i + 1));
            greyMaterials[i].color = i == selected ? Color.grey : Color.white;
        }
    }

    /// <summary>A controller holding this model's colours, for the palette; not on a scene object.</summary>
    public GameManager Controller()
    {
        // Needs Build to have run, for the camera, the canvas and the materials. Button i, the
        // colour lists and the material lists all follow the model's colour order, so one index
        // fits them all.
        var gm = new GameManager { mainCamera = camera };
        buttonList = new GameObject("buttonList", canvas);
        for (int i = 0; i < colours.Count; i++)
        {
            new GameObject(i.ToString(), buttonList).AddComponent<Image>().color = colours[i];
            gm.colorList.Add(colours[i]);
            gm.greyColorList.Add(GameManager.GreyTone(colours[i]));
        }
        gm.buttonList = buttonList;
        buttonList.transform.isRect = true;
        buttonList.transform.sizeDelta = Vector2.Zero;
        gm.greyMaterialList.AddRange(greyMaterials);
        gm.colorMaterialList.AddRange(colourMaterials);
        // The same index that Screenshots passes to NumberedMode, so the palette and the
        // highlighted cubes agree.
        gm.colorIdentifer = 2;
        return gm;
    }
}

/// <summary>The same exposed faces as one plain mesh set drawn straight through Raylib: the floor to compare with.</summary>
internal static class BareMesh
{
    public static (double median, double p95, int meshes) Measure(BenchModel scene, int frames) =>
        Measure(scene.cubes.Select(r => r.transform).ToList(), scene.root.transform, scene.camera, frames);

    /// <summary>
    /// The cubes' cells in the root's space, drawn from the camera's place along its view: every face no neighbour
    /// covers, or with <paramref name="outsideOnly"/> only those that face empty space joined to the outside (what a
    /// hollow model shows; the game leaves the others out too).
    /// </summary>
    public static (double median, double p95, int meshes) Measure(IReadOnlyList<Transform> cubes, Transform root, Camera cam, int frames, bool outsideOnly = false)
    {
        var cells = new HashSet<(int, int, int)>();
        var positions = new List<Vector3>();
        // Undoes the root's turn, so cubes lie on whole-number cells again apart from float error,
        // which the rounding removes. Two cubes in one cell count once.
        var toRoot = root.worldToLocalMatrix;
        foreach (var t in cubes)
        {
            var local = Vector3.Transform(t.position, toRoot);
            var cell = ((int)MathF.Round(local.X), (int)MathF.Round(local.Y), (int)MathF.Round(local.Z));
            if (cells.Add(cell)) positions.Add(new Vector3(cell.Item1, cell.Item2, cell.Item3));
        }
        var meshes = new List<Raylib_cs.Mesh>();
        var verts = new List<Vector3>(); var normals = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<ushort>();
        (int dx, int dy, int dz, Vector3 n)[] dirs = { (1, 0, 0, Vector3.UnitX), (-1, 0, 0, -Vector3.UnitX), (0, 1, 0, Vector3.UnitY), (0, -1, 0, -Vector3.UnitY), (0, 0, 1, Vector3.UnitZ), (0, 0, -1, -Vector3.UnitZ) };
        var outside = outsideOnly ? Outside(cells) : null;
        foreach (var p in positions)
        {
            foreach (var (dx, dy, dz, n) in dirs)
            {
                var next = ((int)p.X + dx, (int)p.Y + dy, (int)p.Z + dz);
                // A face against another cube is dropped: two touching cubes keep 10 faces of 12.
                // Without outsideOnly the function is null, and null == false is false, so no
                // further face is skipped.
                if (cells.Contains(next) || outside?.Invoke(next) == false) continue;
                // Indices are 16-bit, so a mesh is closed before they could overflow. At four
                // vertices a face, 65532 vertices hold 16,383 faces, and the highest index is
                // 65531.
                if (verts.Count + 4 > 65532) Flush();
                // The helper axis must not be parallel to the normal, or the cross product would
                // be zero. For the +X face it is Y, which gives side = Z and up = Y, and the
                // corners lie half a unit from the cell's centre.
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var side = Vector3.Cross(n, u); var up = Vector3.Cross(side, n);
                int b = verts.Count;
                verts.Add(p + (n - side - up) * 0.5f); verts.Add(p + (n + side - up) * 0.5f); verts.Add(p + (n + side + up) * 0.5f); verts.Add(p + (n - side + up) * 0.5f);
                for (int k = 0; k < 4; k++) normals.Add(n);
                uvs.Add(new(0, 0)); uvs.Add(new(1, 0)); uvs.Add(new(1, 1)); uvs.Add(new(0, 1));
                tris.AddRange(new[] { (ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)b, (ushort)(b + 2), (ushort)(b + 3) });
            }
        }
        Flush();

        // Uploads the collected faces as one mesh and empties the lists, so the next mesh counts
        // its indices from 0 again. It does nothing when no face is waiting, which covers the last
        // call for a model without cubes.
        void Flush()
        {
            if (verts.Count == 0) return;
            var rm = new Raylib_cs.Mesh(verts.Count, tris.Count / 3);
            rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocIndices();
            verts.ToArray().AsSpan().CopyTo(rm.VerticesAs<Vector3>());
            normals.ToArray().AsSpan().CopyTo(rm.NormalsAs<Vector3>());
            uvs.ToArray().AsSpan().CopyTo(rm.TexCoordsAs<Vector2>());
            tris.ToArray().AsSpan().CopyTo(rm.IndicesAs<ushort>());
            UploadMesh(ref rm, false);
            meshes.Add(rm);
            verts.Clear(); normals.Clear(); uvs.Clear(); tris.Clear();
        }

        var material = LoadMaterialDefault();
        var camera3D = new Camera3D(cam.transform.position, cam.transform.position + cam.transform.forward, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);
        // The vertices are in the root's space, so the root's matrix gives the mesh the same turn
        // and place as the batched cubes.
        var model = GlMatrices.ToRaylib(root.localToWorldMatrix);
        var times = new double[Math.Max(1, frames)];
        var sw = new Stopwatch();
        // The negative indexes are 30 untimed warm-up frames, as many as the engine's Measure
        // takes, so both figures start equally warm.
        for (int i = -30; i < times.Length; i++)
        {
            sw.Restart();
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(237, 240, 245, 255));
            BeginMode3D(camera3D);
            foreach (var mesh in meshes) DrawMesh(mesh, material, model);
            EndMode3D();
            // Ends the frame and swaps the buffers, inside the timed span.
            EndDrawing();
            if (i >= 0) times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // The meshes hold native memory and GPU buffers that the garbage collector does not free,
        // and this method runs several times for one scene.
        foreach (var mesh in meshes) UnloadMesh(mesh);
        Array.Sort(times);
        return (times[times.Length / 2], times[(int)(times.Length * 0.95)], meshes.Count);
    }

    /// <summary>Empty cells reached from outside the cells' box (padded by one) through empty cells, six neighbours a cell.</summary>
    static Func<(int x, int y, int z), bool> Outside(HashSet<(int, int, int)> cells)
    {
        // The box is one cell larger on each side: cells 0 to 9 give x0 = -1 and sx = 12. That
        // empty layer joins all the space around the model, and its corner, index 0, is a sure
        // place to start. The set must not be empty, since Min would throw.
        int x0 = cells.Min(c => c.Item1) - 1, y0 = cells.Min(c => c.Item2) - 1, z0 = cells.Min(c => c.Item3) - 1;
        int sx = cells.Max(c => c.Item1) + 2 - x0, sy = cells.Max(c => c.Item2) + 2 - y0, sz = cells.Max(c => c.Item3) + 2 - z0;
        var solid = new bool[sx * sy * sz];
        // Cells are stored flat, x running fastest. In a 12 × 12 × 12 box, cell (0, 0, 0) shifts
        // to (1, 1, 1) and has index (1 × 12 + 1) × 12 + 1 = 157; the division and remainders in
        // the loop below turn 157 back into (1, 1, 1).
        foreach (var (x, y, z) in cells) solid[((z - z0) * sy + (y - y0)) * sx + (x - x0)] = true;
        var reached = new bool[solid.Length];
        var queue = new Queue<int>();
        queue.Enqueue(0);
        reached[0] = true;
        while (queue.Count > 0)
        {
            int i = queue.Dequeue();
            int x = i % sx, y = i / sx % sy, z = i / (sx * sy);
            void Visit(int nx, int ny, int nz)
            {
                if (nx < 0 || ny < 0 || nz < 0 || nx >= sx || ny >= sy || nz >= sz) return;
                int j = (nz * sy + ny) * sx + nx;
                if (solid[j] || reached[j]) return;
                // Marked when queued rather than when taken out, so a cell enters the queue only
                // once even if several neighbours reach it.
                reached[j] = true;
                queue.Enqueue(j);
            }
            Visit(x + 1, y, z); Visit(x - 1, y, z); Visit(x, y + 1, z); Visit(x, y - 1, z); Visit(x, y, z + 1); Visit(x, y, z - 1);
        }
        // Takes a cell in the model's own coordinates. Anything beyond the box counts as outside;
        // within it, solid cells and closed hollows were not reached and give false.
        return c =>
        {
            int x = c.x - x0, y = c.y - y0, z = c.z - z0;
            return x < 0 || y < 0 || z < 0 || x >= sx || y >= sy || z >= sz || reached[(z * sy + y) * sx + x];
        };
    }
}
