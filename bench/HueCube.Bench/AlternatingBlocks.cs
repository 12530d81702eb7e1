using System.Diagnostics;
using HueCube.Engine;

namespace HueCube.Bench;

/// <summary>
/// Steady frames with something switched on against the same frames with it off, in alternating blocks of 60, so a
/// change of the machine's load falls on both sides alike.
/// </summary>
public static class AlternatingBlocks
{
    const int Block = 60;

    /// <summary>
    /// The median frame with <paramref name="set"/>(true) and with (false), over <paramref name="blocks"/> blocks each,
    /// and the bytes allocated per frame while on. <paramref name="perFrame"/> runs before every frame.
    /// </summary>
    public static (double on, double off, long bytesPerFrameOn) Medians(EngineRuntime runtime, int blocks, Action<bool> set,
        Action? perFrame = null, bool onFirst = true)
    {
        var on = new List<double>(Block * blocks); var off = new List<double>(Block * blocks);
        var sw = new Stopwatch();
        long bytes = 0;
        for (int b = 0; b < blocks * 2; b++)
        {
            bool enable = (b % 2 == 0) == onFirst;
            set(enable);
            for (int i = 0; i < 5; i++) { perFrame?.Invoke(); runtime.Step(1f / 60f); }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Block; i++)
            {
                perFrame?.Invoke();
                sw.Restart();
                runtime.Step(1f / 60f);
                (enable ? on : off).Add(sw.Elapsed.TotalMilliseconds);
            }
            if (enable) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        on.Sort(); off.Sort();
        return (on[on.Count / 2], off[off.Count / 2], bytes / (Block * blocks));
    }

    /// <summary>Leaves the open picture, then opens the largest shipped model and runs frames until it is shown whole.</summary>
    public static (VoxelProject.GameManager model, int c, int m) LeaveForLargestModel(EngineRuntime runtime, PixelArtProject.GameManager picture)
    {
        picture.home();
        for (int i = 0; i < 600 && runtime.scenes.GetSceneByName(HueCube.Game.HueCubeGame.PixelArtScene) != null; i++) runtime.Step(1f / 60f);

        var (c, m, _) = VoxelBenchmark.LargestModel();
        if (!HueCube.Game.GameAutomation.TryOpen(runtime, "voxel", c, m, out var why)) throw new InvalidOperationException(why);
        VoxelProject.GameManager? model = null;
        for (int i = 0; i < 2000 && (model == null || model.isOpening || !model.isVideoComplete); i++)
        {
            runtime.Step(1f / 60f);
            model = HueCube.Game.GameAutomation.FindVoxel(runtime);
        }
        return (model ?? throw new InvalidOperationException("the model did not open"), c, m);
    }
}
