using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Create;
using HueCube.Game.Menu;
using HueCube.Game.State;
using StbImageSharp;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>The order a voxel work's cubes were coloured in: kept with the work, squared with its record, erased with it.</summary>
public sealed class PaintOrderTests
{
    const string Orange = "0.9,0.5,0.2", Blue = "0.2,0.4,0.9", Green = "0.2,0.8,0.3";

    // Cubes are numbered colour by colour in the model file's order: orange 0-5, blue 6-8, green 9-10.
    static VoxelWorld Open()
    {
        var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((6, Orange), (3, Blue), (2, Green)));
        v.Open();
        v.w.Frames();
        return v;
    }

    static void Settle(VoxelWorld v) => v.w.Frames(30);

    static void Tap(VoxelWorld v, int g, int k) { v.w.ClickObject(v.Cube(g, k)); Settle(v); }

    static string OrderFile(VoxelWorld v) => StoreLayout.VoxelPaintOrderFile(v.w.dataFolder, 0, 0);

    static void Leave(VoxelWorld v) { v.gm.Home(); v.FramesUntilLeft(); }

    /// <summary>Opens the model again and waits out the replay of its saved progress.</summary>
    static VoxelProject.GameManager Reopen(VoxelWorld v)
    {
        var gm = v.Open();
        v.w.FramesUntil(() => gm.isVideoComplete);
        return gm;
    }

    [Fact]
    public void The_order_follows_colouring_undo_and_redo_and_is_kept_through_leaving_and_reopening()
    {
        using var v = Open();
        var gm = v.gm;
        Assert.Empty(gm.paintedOrder!);
        Tap(v, 0, 3);
        Tap(v, 0, 1);
        gm.colorButtonSelection(2);
        gm.paintbucket();
        Settle(v);
        Assert.Equal(new[] { 3, 1, 9, 10 }, gm.paintedOrder);
        Assert.True(gm.Undo()); Settle(v);
        Assert.Equal(new[] { 3, 1 }, gm.paintedOrder);
        Assert.True(gm.Redo()); Settle(v);
        Assert.Equal(new[] { 3, 1, 9, 10 }, gm.paintedOrder);
        Assert.True(gm.Undo()); Assert.True(gm.Undo()); Settle(v);
        Assert.Equal(new[] { 3 }, gm.paintedOrder);
        Assert.True(gm.Redo()); Settle(v); // selects orange again
        Assert.Equal(new[] { 3, 1 }, gm.paintedOrder);
        Tap(v, 0, 5);
        Assert.Equal(new[] { 3, 1, 5 }, gm.paintedOrder);

        Leave(v);
        var bytes = File.ReadAllBytes(OrderFile(v));
        Assert.True(bytes.Length <= PaintOrder.MaxBytes(11, 1) && bytes.Length <= 17 + 3, $"{bytes.Length} bytes for three cubes");
        var reopened = Reopen(v);
        Assert.Equal(new[] { 3, 1, 5 }, reopened.paintedOrder);

        // The background save keeps it too, and a tap after it goes on at the end.
        Tap(v, 0, 0);
        Leave(v);
        Assert.Equal(new[] { 3, 1, 5, 0 }, Reopen(v).paintedOrder);
    }

    public static TheoryData<string, int[], int[]> Stored => new()
    {
        // Names a grey cube (9) and lacks a coloured one (1): the grey one goes, the missing one follows in model order.
        { "stale", new[] { 5, 9, 3 }, new[] { 5, 3, 1 } },
        { "missing", Array.Empty<int>(), new[] { 1, 3, 5 } },
        { "foreign", new[] { -1 }, new[] { 1, 3, 5 } },
        { "garbage", new[] { -2 }, new[] { 1, 3, 5 } },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void The_stored_order_is_squared_with_the_record_when_read(string what, int[] stored, int[] expected)
    {
        using var v = Open();
        foreach (var k in new[] { 3, 1, 5 }) { v.Tap(0, k); Settle(v); }
        Leave(v);
        var path = OrderFile(v);
        if (what == "missing") File.Delete(path);
        else if (what == "foreign") File.WriteAllBytes(path, new PaintOrder(12, 1).Encode());
        else if (what == "garbage") File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4 });
        else
        {
            var order = new PaintOrder(11, 1);
            foreach (var k in stored) order.Add(k);
            File.WriteAllBytes(path, order.Encode());
        }
        var gm = Reopen(v);
        Assert.Equal(3, v.Colored());
        Assert.Equal(expected, gm.paintedOrder);
    }

    [Fact]
    public void Delete_erases_the_order_with_the_work()
    {
        using var v = Open();
        Tap(v, 0, 2);
        Leave(v);
        Assert.True(File.Exists(OrderFile(v)));
        ListManager.EraseWork(v.w.runtime, true, 0, 0);
        Assert.False(File.Exists(OrderFile(v)));
        Assert.Empty(Reopen(v).paintedOrder!);
    }

    [Fact]
    public void The_voxel_timelapse_fills_in_cube_by_cube_along_the_order_painted()
    {
        // A column with gaps: every cube shows its top whatever the turn, each in a colour of its own.
        const int n = 24;
        var cubes = Enumerable.Range(0, n)
            .Select(k => new VoxelTimelapse.Cube(new Vector3(0, 2 * k, 0), ((byte)(20 + 9 * k), (byte)(230 - 7 * k), (byte)60), true)).ToList();
        var painted = Enumerable.Range(0, n).Select(k => (k * 7) % n).ToArray(); // 7 and 24 share no factor: all once
        var gif = VoxelTimelapse.Make(cubes, painted);
        var frames = ImageResult.AnimatedGifFramesFromStream(new MemoryStream(gif), ColorComponents.RedGreenBlueAlpha)
            .Select(f => (Data: f.Data.ToArray(), f.DelayInMs)).ToList(); // the reader reuses one frame object
        Assert.True(frames.Sum(f => f.DelayInMs) / 1000.0 is >= Timelapse.MinSeconds and <= Timelapse.MaxSeconds, $"{frames.Count} frames, {frames.Sum(f => f.DelayInMs)} ms");
        var colourOf = cubes.Select((c, k) => (c.colour, k)).ToDictionary(p => p.colour, p => p.k);
        int before = 0;
        bool partway = false;
        foreach (var f in frames)
        {
            var shown = new HashSet<int>();
            var d = f.Data;
            for (int i = 0; i < d.Length; i += 4)
                if (d[i + 3] > 0 && colourOf.TryGetValue((d[i], d[i + 1], d[i + 2]), out var k)) shown.Add(k);
            // What is coloured is always the first cubes of the order, never fewer than the frame before.
            Assert.True(shown.Count >= before, $"{shown.Count} after {before}");
            Assert.Equal(painted.Take(shown.Count).ToHashSet(), shown);
            partway |= shown.Count > 0 && shown.Count < n;
            before = shown.Count;
        }
        Assert.True(partway);
        Assert.Equal(n, before);
    }
}
