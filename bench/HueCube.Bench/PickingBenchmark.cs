/*
 * Times ray casts against a grid of box colliders without a window or any drawing, calling the
 * physics directly and never stepping the runtime. Run goes from a cold first cast to repeated
 * casts, casts after a move and casts during scaling, all on the same cubes, then builds a second
 * grid to time its first cast once the code is warm. The order matters: any earlier cast would
 * spoil the first figure.
 */
using HueCube.Game;
using System.Diagnostics;
using System.Numerics;
using HueCube.Engine;

namespace HueCube.Bench;

/// <summary>
/// A tap on a model of 16,000 unit cubes in colour groups (the voxel screen's shape): the first tap builds the index,
/// later taps walk it, also right after one cube moved and while cubes pop (scale tweens).
/// </summary>
public static class PickingBenchmark
{
    public static void Run()
    {
        var runtime = new EngineRuntime(new HeadlessBackend(720, 1280)) { drawEnabled = false };
        var root = new GameObject("model", runtime);
        var groups = Enumerable.Range(0, 20).Select(g => new GameObject("group " + g, root)).ToArray();
        var cubes = new List<GameObject>();
        for (int x = 0; x < 40; x++)
            for (int y = 0; y < 40; y++)
                for (int z = 0; z < 10; z++)
                {
                    // Spreads neighbouring cubes over the groups, 800 to each: cube (3,0,0) gives
                    // 21 % 20, group 1, while (1,2,3) gives group 16.
                    var c = new GameObject($"{x},{y},{z}", groups[(x * 7 + y * 3 + z) % groups.Length]);
                    c.transform.localPosition = new Vector3(x, y, z);
                    c.AddComponent<BoxCollider>();
                    cubes.Add(c);
                }
        var physics = runtime.physics;
        // The fixed seed repeats the same rays and cube choices on every run, so results can be
        // compared.
        var rng = new Random(7);
        // X and y run from -0.5 to 39.5, half a unit beyond the outermost cube centres, and the
        // ray starts in front of the grid looking along +z.
        Ray RandomRay() => new(new Vector3(rng.NextSingle() * 40 - 0.5f, rng.NextSingle() * 40 - 0.5f, -30), Vector3.UnitZ);

        var sw = Stopwatch.StartNew();
        physics.Raycast(RandomRay(), out _);
        double first = sw.Elapsed.TotalMilliseconds;

        double tap = Median(2000, () => physics.Raycast(RandomRay(), out _));
        // Each timing covers the random choice and the move as well as the cast. The shifts only
        // add up, by less than 0.01 a time, so the grid keeps its shape.
        double afterMove = Median(2000, () =>
        {
            var c = cubes[rng.Next(cubes.Count)];
            c.transform.localPosition += new Vector3(0, 0, rng.NextSingle() * 0.01f);
            physics.Raycast(RandomRay(), out _);
        });
        // 50 cubes popping at once, each tweened every frame, with the frame's hover pick.
        var popping = Enumerable.Range(0, 50).Select(_ => cubes[rng.Next(cubes.Count)]).ToArray();
        // Kept outside the lambda so that the scale moves on with each call.
        int frame = 0;
        double popFrame = Median(600, () =>
        {
            // Swings between 0.6 and 1.4, about 31 calls to a cycle: call 0 gives 1, call 8 about
            // 1.4.
            float s = 1f + 0.4f * MathF.Sin(frame++ * 0.2f);
            foreach (var c in popping) c.transform.localScale = new Vector3(s);
            physics.Raycast(RandomRay(), out _);
        });
        // A second model of the same size, with everything compiled: what building its index costs by itself.
        GameObject.Destroy(root);
        var root2 = new GameObject("model 2", runtime);
        var groups2 = Enumerable.Range(0, 20).Select(g => new GameObject("group " + g, root2)).ToArray();
        for (int x = 0; x < 40; x++)
            for (int y = 0; y < 40; y++)
                for (int z = 0; z < 10; z++)
                {
                    var c = new GameObject($"{x},{y},{z}", groups2[(x * 7 + y * 3 + z) % groups2.Length]);
                    c.transform.localPosition = new Vector3(x, y, z);
                    c.AddComponent<BoxCollider>();
                }
        // Restarted only now, so creating the objects is left out of the figure.
        sw.Restart();
        physics.Raycast(RandomRay(), out _);
        double second = sw.Elapsed.TotalMilliseconds;

        Console.WriteLine($"cubes: {physics.colliderCount} in {groups.Length} groups");
        Console.WriteLine($"first tap on a second model:      {second:0.000} ms (its index built, code already compiled)");
        Console.WriteLine($"first tap (builds the index):     {first:0.000} ms");
        Console.WriteLine($"tap:                              {tap * 1000:0.0} µs (median)");
        Console.WriteLine($"move one cube, then tap:          {afterMove * 1000:0.0} µs (median)");
        Console.WriteLine($"50 cubes popping, then tap:       {popFrame * 1000:0.0} µs (median)");
        Console.WriteLine($"index builds in all:              {physics.indexBuilds}");
    }

    /// <summary>
    /// Runs the action n times and returns the middle time in milliseconds, which a few slow calls
    /// barely shift. For an even n it is the upper of the two middle values, t[1000] for 2000 runs;
    /// n must be at least 1.
    /// </summary>
    static double Median(int n, Action a)
    {
        var t = new double[n];
        var sw = new Stopwatch();
        for (int i = 0; i < n; i++) { sw.Restart(); a(); t[i] = sw.Elapsed.TotalMilliseconds; }
        Array.Sort(t);
        return t[n / 2];
    }
}
