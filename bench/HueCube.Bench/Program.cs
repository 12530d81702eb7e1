using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using HueCube.Bench;

// Usage: HueCube.Bench setup   — screen set-up to first frame against decoding the PNG alone (BenchmarkDotNet)
//        HueCube.Bench frames [N] — frame time with and without number labels in a real window
//        HueCube.Bench voxel [N] [DIR|-] [CUBES] — the largest voxel model batched against a bare mesh, picking; screenshots into DIR
//        HueCube.Bench picking    — a tap on 16,000 cubes, also after a move and while cubes pop
//        HueCube.Bench open [N]   — opening the largest picture in a real window, then N visits and the memory after them
//        HueCube.Bench leave [N]  — leaving the largest picture after painting, every frame of it, N times
//        HueCube.Bench create [N] — a 12-megapixel photo's preview after a change, a 100,000-voxel import, the largest timelapse
//        HueCube.Bench scale [SIZE...] — generated 512/1024-cell pictures and 100,000/250,000-cube models in the whole game
//        HueCube.Bench scale-open [CUBES...] — only the opening of generated models: build time, longest frame, memory
//        HueCube.Bench scale-leave [CUBES] [N] — a generated model opened, coloured a little and left N times in one window
//        HueCube.Bench scale-content CUBES|SIDE — a content folder with one generated model or picture, kept, for timing
//                                                 the game itself (HUECUBE_CONTENT=DIR, --open, --frame-stats)
//        HueCube.Bench aids [N]   — the colouring screens' steady frame with the hover outline and tooltips on and off
//        HueCube.Bench numbers [N] — the same steady frames with the numbers at the normal and at the largest size
//        HueCube.Bench undo [N]   — undo and redo of a bucket fill of the largest colour of the largest picture
//        HueCube.Bench windows [N] — N windows one after another in one process, each reading a rectangle of its frame back
//        HueCube.Bench clone [CUBES] [ROUNDS] — copying the voxel cube template alone, headless, per cube
//        HueCube.Bench blank      — process start to the first frame of a blank Raylib window (start-up yardstick)
// Set HUECUBE_BENCH_FRAMES=1 to list every frame of the scale benchmark's phases, HUECUBE_BENCH_GC=1 to print every
// garbage collection as it ends.
using var collections = CollectionLog.StartIfAsked();
var mode = args.Length > 0 ? args[0] : "";
switch (mode)
{
    case "setup":
        BenchmarkRunner.Run<SetupBenchmarks>(DefaultConfig.Instance.AddJob(Job.ShortRun));
        break;
    case "frames":
        FrameTimeBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 600);
        break;
    case "voxel":
        VoxelBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 300, args.Length > 2 && args[2] != "-" ? args[2] : null,
            args.Length > 3 ? int.Parse(args[3]) : 0);
        break;
    case "open":
        OpeningBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 50);
        break;
    case "leave":
        LeavingBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 5);
        break;
    case "scale":
        ScaleBenchmark.Run(args[1..]);
        break;
    case "scale-open":
        ScaleBenchmark.openOnly = true;
        ScaleBenchmark.Run(args[1..]);
        break;
    case "scale-leave":
        ScaleBenchmark.LeaveLoop(args.Length > 1 ? int.Parse(args[1]) : 250_000, args.Length > 2 ? int.Parse(args[2]) : 10);
        break;
    case "scale-content":
        Console.WriteLine(ScaleBenchmark.ContentFor(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)));
        break;
    case "windows":
        return WindowAfterWindow.Run(args.Length > 1 ? int.Parse(args[1]) : 4);
    case "clone":
        CloneBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 100_000, args.Length > 2 ? int.Parse(args[2]) : 5);
        break;
    case "blank":
        BlankWindow.Run();
        break;
    case "picking":
        PickingBenchmark.Run();
        break;
    case "create":
        CreateBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 30);
        break;
    case "aids":
        AidsBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 10);
        break;
    case "numbers":
        NumberSizeBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 10);
        break;
    case "undo":
        UndoBenchmark.Run(args.Length > 1 ? int.Parse(args[1]) : 20);
        break;
    default:
        Console.Error.WriteLine("usage: HueCube.Bench setup | frames [N] | voxel [N] [DIR] | picking | open [N] | leave [N] | create [N] | scale [SIZE...] | undo [N] | aids [N] | numbers [N] | blank");
        return 2;
}
return 0;
