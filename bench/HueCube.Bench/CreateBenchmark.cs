/*
 * Times the work behind player-made content in four independent stages, run one after another and
 * printed as they finish. The photo and the voxel file are synthesised in memory, while the two
 * timelapses read the largest shipped picture and model from disk. Each stage prepares its input
 * before starting its clock, so generating or loading the material is not counted.
 */
using System.Diagnostics;
using HueCube.Engine;
using HueCube.Game.Create;

namespace HueCube.Bench;

/// <summary>
/// The player's own material: a 12-megapixel photo decoded once and then reduced at 128 cells and 32 colours as the
/// panel's preview does after each change; a 100,000-voxel file imported; the timelapse of the largest shipped picture.
/// All of it runs off the frame in the game; these are the times a worker takes.
/// </summary>
public static class CreateBenchmark
{
    public static void Run(int repeats)
    {
        // Reads the one-minute load from Linux's /proc, so the run needs that file before any
        // stage can start.
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Photo(repeats);
        Voxels();
        Gif();
        VoxelGif();
    }

    static void VoxelGif()
    {
        var folder = Path.Combine(BenchContent.Root, "StreamingAssets", "Json File");
        // Largest means most bytes on disk; the cube count is known only after parsing.
        var largest = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories).MaxBy(f => new FileInfo(f).Length)!;
        var json = File.ReadAllText(largest);
        var clock = Stopwatch.StartNew();
        var cubes = VoxelTimelapse.Cubes(json, Array.Empty<string>());
        var gif = VoxelTimelapse.Make(cubes);
        Console.WriteLine($"voxel timelapse of {Path.GetRelativePath(folder, largest)} ({cubes.Count} cubes): {gif.Length >> 10} KB GIF in {clock.ElapsedMilliseconds} ms");
        // The folder is left in place so that the printed path can be opened afterwards.
        var outDir = Directory.CreateTempSubdirectory("huecube-bench-gif-").FullName;
        File.WriteAllBytes(Path.Combine(outDir, "voxel.gif"), gif);
        // One frame as a PNG, to look at.
        var frames = StbImageSharp.ImageResult.AnimatedGifFramesFromStream(new MemoryStream(gif), StbImageSharp.ColorComponents.RedGreenBlueAlpha).Select(f => f.Data.ToArray()).ToList();
        // Two thirds of the way through: of 90 frames, this takes index 60.
        var middle = frames[frames.Count * 2 / 3];
        var flipped = new byte[middle.Length];
        int stride = VoxelTimelapse.Side * 4;
        // The decoder gives the top row first and the encoder is handed the bottom row first, so
        // row y moves to Side - 1 - y. Without this the PNG would be upside down.
        for (int y = 0; y < VoxelTimelapse.Side; y++) Buffer.BlockCopy(middle, y * stride, flipped, (VoxelTimelapse.Side - 1 - y) * stride, stride);
        File.WriteAllBytes(Path.Combine(outDir, "frame.png"), PngCodec.Encode(VoxelTimelapse.Side, VoxelTimelapse.Side, flipped, withAlpha: true));
        Console.WriteLine($"  written to {outDir}");
    }

    static void Photo(int repeats)
    {
        const int w = 4000, h = 3000;
        var px = new byte[w * h * 4];
        // The fixed seed gives the same photo on each run, which keeps timings comparable.
        var random = new Random(1);
        // A sky, a sun and noise: smooth areas and detail, as a photo has.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // One noise value from 0 to 23 serves all three channels, so the grain changes
                // brightness more than hue. The sun's disc gets none and stays flat.
                int o = (y * w + x) * 4, n = random.Next(24);
                bool sun = (x - 2800) * (x - 2800) + (y - 900) * (y - 900) < 400 * 400;
                // Halfway down (y = 1500) with n = 10, a sky pixel is red 60 + 60 + 10 = 130,
                // green 160 and blue 165.
                px[o] = (byte)Math.Clamp(sun ? 250 : 60 + y * 120 / h + n, 0, 255);
                px[o + 1] = (byte)Math.Clamp(sun ? 210 : 120 + y * 60 / h + n, 0, 255);
                px[o + 2] = (byte)Math.Clamp(sun ? 60 : 230 - y * 150 / h + n, 0, 255);
                px[o + 3] = 255;
            }
        var png = PngCodec.Encode(w, h, px, withAlpha: false);
        var clock = Stopwatch.StartNew();
        var image = SourceImage.Decode(png, out var why) ?? throw new InvalidOperationException(why);
        Console.WriteLine($"photo {w}x{h} ({png.Length >> 20} MB PNG): check, decode and shrink to {image.width}x{image.height} in {clock.ElapsedMilliseconds} ms");
        var times = new List<double>();
        var options = new ReductionOptions(128, 32, false);
        // The three variants take turns, each one change away from the base options, so six
        // repeats run each twice and the median mixes them. At least one repeat is needed, or the
        // sorted list has no element to read.
        for (int i = 0; i < repeats; i++)
        {
            // Each change the panel can make: size, colours, background.
            var o = (i % 3) switch { 0 => options, 1 => options with { cells = 112 }, _ => options with { dropBackground = true } };
            clock.Restart();
            var p = ColorReduction.Reduce(image, o);
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (i == 0) Console.WriteLine($"  first preview: {p.width}x{p.height}, {p.palette.Length} colours");
        }
        times.Sort();
        Console.WriteLine($"  preview after a change at 128 cells, 32 colours: median {times[times.Count / 2]:0.0} ms, max {times[^1]:0.0} ms over {repeats}");
    }

    static void Voxels()
    {
        var vox = new VoxModel { sizeX = 128, sizeY = 128, sizeZ = 128 };
        // The index is spread over x, then y, then z, so no two voxels share a cell: i = 12345
        // gives (45, 23, 1) with colour 1 + 25 = 26. Colours stay within 1 to 40, clear of 0.
        for (int i = 0; i < VoxFile.MaxVoxels; i++)
            vox.voxels.Add(((byte)(i % 100), (byte)(i / 100 % 100), (byte)(i / 10000), (byte)(1 + i % 40)));
        // Writing to bytes first makes the timed part start from a file, as an import does.
        var bytes = VoxFile.Write(vox);
        var clock = Stopwatch.StartNew();
        var read = VoxFile.Read(bytes);
        var model = VoxelModelImport.ToModelFile(read);
        var preview = VoxelPreview.FrontView(model);
        Console.WriteLine($"voxel file of {read.voxels.Count} voxels: read, model file ({model.info.Count} colours) and preview in {clock.ElapsedMilliseconds} ms");
    }

    static void Gif()
    {
        var (c, p, path) = BenchContent.Largest();
        var colour = Texture2D.FromPng(File.ReadAllBytes(path))!;
        var greyPath = Path.Combine(BenchContent.Resources, "List", c.ToString(), "Grey", p + ".png");
        // A grey picture is stored under its number or its number with an n, such as 7.png or
        // 7n.png.
        if (!File.Exists(greyPath)) greyPath = Path.Combine(BenchContent.Resources, "List", c.ToString(), "Grey", p + "n.png");
        var grey = Texture2D.FromPng(File.ReadAllBytes(greyPath))!;
        // Lists the cells that are at least half opaque in a scattered but repeatable painting
        // order. The long multiplier keeps the product from overflowing; cells 1, 2 and 3 get keys
        // 427799, 855598 and 283394, so 3 is painted first of them.
        var order = Enumerable.Range(0, colour.width * colour.height).Where(i => colour.GetPixel32(i % colour.width, i / colour.width).a >= 128)
            .OrderBy(i => (i * 2654435761L) % 1000003).ToList();
        var clock = Stopwatch.StartNew();
        var gif = Timelapse.Make(colour, grey, order);
        Console.WriteLine($"timelapse of picture {c}/{p} ({colour.width}x{colour.height}, {order.Count} cells): {gif.Length >> 10} KB GIF in {clock.ElapsedMilliseconds} ms");
    }
}
