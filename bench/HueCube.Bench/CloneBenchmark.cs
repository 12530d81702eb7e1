/*
 * Builds one template cube in a headless runtime and copies it many times per round, printing
 * time, allocated bytes and collection pauses for each round. The template is set up once and
 * shared by the rounds. Each round hangs its copies under a fresh group, which is destroyed before
 * the next round starts.
 */
using System.Diagnostics;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Layouts;
using VoxelProject;

namespace HueCube.Bench;

/// <summary>
/// The cost of copying the voxel cube's template alone, headless: the part of a model's build that grows with its cubes.
/// The template carries what the voxel screen's cube carries (renderer, switched-off collider, listener).
/// </summary>
public static class CloneBenchmark
{
    public static void Run(int cubes, int rounds)
    {
        var runtime = new EngineRuntime(new HeadlessBackend(720, 1280));
        var templates = new GameObject("templates", runtime);
        templates.SetActive(false);
        var cube = new GameObject("cube", templates) { tag = MouseListener.Empty };
        cube.transform.localScale = new Vector3(VoxelLayout.CubeScale);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.mesh = VoxelLayout.CubeMesh(runtime.resources);
        renderer.sortingOrder = 2;
        var collider = cube.AddComponent<BoxCollider>();
        // The size undoes the transform's scale, so the box spans one unit: at a scale of 0.5 it
        // would be 2, and 0.5 × 2 = 1.
        collider.size = new Vector3(1f / VoxelLayout.CubeScale);
        collider.enabled = false;
        cube.AddComponent<MouseListener>();

        for (int r = 0; r < rounds; r++)
        {
            var group = new GameObject("group", templates);
            // Collecting first keeps earlier garbage out of this round's pauses.
            GC.Collect();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            var pause = GC.GetTotalPauseDuration(); int gcs = GC.CollectionCount(0);
            var start = Stopwatch.GetTimestamp();
            for (int i = 0; i < cubes; i++) GameObject.Instantiate(cube, group);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
            double gcMs = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds; gcs = GC.CollectionCount(0) - gcs;
            // Needs at least one cube, because the byte count is an integer division.
            Console.WriteLine($"clone round {r}: {cubes} cubes {ms:F1} ms, {ms * 1000 / cubes:F2} us/cube, {bytes / cubes} B/cube, {gcs} collections pausing {gcMs:F1} ms");
            GameObject.Destroy(group);
            runtime.Step(1f / 60f);
        }
    }
}
