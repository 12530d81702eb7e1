/*
 * Checks the record of the order in which cells were painted and the animated GIFs made from such
 * an order. PaintOrder is tried alone first, then through a PixelArtWorld that taps, undoes,
 * leaves and reopens a picture. The output of Timelapse and VoxelTimelapse is decoded again with
 * StbImageSharp and judged by its pixels and delays. A cell's index is y * width + x with row 0 at
 * the bottom, while GIF rows run from the top.
 */
using HueCube.Engine;
using HueCube.Game.Create;
using HueCube.Game.State;
using HueCube.Tests.Support;
using StbImageSharp;
using Xunit;

namespace HueCube.Tests.Create;

public class TimelapseTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);
    /// <summary>
    /// Maps the letters in the pictures' rows below to their colours.
    /// </summary>
    static readonly Dictionary<char, Color> key = new() { ['r'] = red, ['b'] = blue };

    [Fact]
    public void The_paint_order_round_trips_and_is_squared_with_the_layer()
    {
        // 300 x 200 is 60,000 cells, so 59,999 is the last valid index and 60,000 the first one
        // outside.
        var order = new PaintOrder(300, 200);
        // The second 5 must vanish: a cell keeps the place of its first painting.
        foreach (var cell in new[] { 59_999, 5, 5, 70, 0, 130 }) order.Add(cell);
        order.Add(-1); order.Add(60_000); // outside: ignored
        Assert.Equal(new[] { 59_999, 5, 70, 0, 130 }, order.cells);
        var bytes = order.Encode();
        // The limit is 17 + 5 * 3 = 32 bytes, so the size has to follow the painted cells and not
        // the picture's 60,000.
        Assert.True(bytes.Length <= 17 + 5 * 3, $"{bytes.Length} bytes for five cells");

        // The layer is the truth: 70 was not painted after all (the order was written before a crash), 9 was.
        var painted = new HashSet<int> { 59_999, 5, 0, 130, 9 };
        // Listed cells that the layer confirms keep their order, and painted cells missing from
        // the list come after them: 70 drops out and 9 goes to the end.
        var back = PaintOrder.Restore(bytes, 300, 200, painted.Contains);
        Assert.Equal(new[] { 59_999, 5, 0, 130, 9 }, back.cells);

        // Unreadable or foreign bytes give reading order, never an exception.
        foreach (var bad in new[] { new byte[] { 1, 2, 3 }, bytes[..^1], new PaintOrder(10, 10).Encode(), Array.Empty<byte>() })
            Assert.Equal(painted.Order(), PaintOrder.Restore(bad, 300, 200, painted.Contains).cells);
    }

    [Fact]
    public void The_order_the_player_painted_in_is_kept_through_leaving_and_reopening()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 1, new[] { "rbr", "brb", "rbr" }, key);
        var gm = pw.Open(0, 1);
        // Colour 0 is red (the first cell met, bottom-left); paint three red cells in an order of our own.
        foreach (var (x, y) in new[] { (2, 2), (0, 0), (1, 1) }) pw.TapCell(x, y);
        // In a picture three cells wide, (2, 2) is 2 * 3 + 2 = 8, (0, 0) is 0 and (1, 1) is 4. Red
        // lies on the even indices.
        Assert.Equal(new[] { 8, 0, 4 }, gm.paintOrder!.cells);
        gm.back();
        // Leaving takes some frames, so the file is looked for only once the Main scene is gone.
        pw.w.FramesUntil(() => pw.w.runtime.scenes.GetSceneByName("Main") == null, 120);
        Assert.True(File.Exists(StoreLayout.PaintOrderFile(pw.w.dataFolder, 0, 1)));

        gm = pw.Open(0, 1);
        Assert.Equal(new[] { 8, 0, 4 }, gm.paintOrder!.cells);
        gm.paintbucket(); // the rest of red, in the bucket's order, after the taps
        Assert.Equal(new[] { 8, 0, 4 }, gm.paintOrder.cells.Take(3));
        // Red has five cells, 0, 2, 4, 6 and 8, so the bucket may add just 2 and 6 and must not
        // enter the tapped ones again.
        Assert.Equal(5, gm.paintOrder.count);
    }

    [Fact]
    public void The_paint_order_follows_undo_and_redo_and_is_saved_as_shown()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 1, new[] { "rbr", "brb", "rbr" }, key);
        var gm = pw.Open(0, 1);
        foreach (var (x, y) in new[] { (2, 2), (0, 0), (1, 1) }) pw.TapCell(x, y);
        // Undo takes the latest tap, (1, 1) or index 4, off the end of the order; redo puts it
        // back in the same place.
        Assert.True(gm.Undo());
        Assert.Equal(new[] { 8, 0 }, gm.paintOrder!.cells);
        Assert.True(gm.Redo());
        Assert.Equal(new[] { 8, 0, 4 }, gm.paintOrder.cells);
        Assert.True(gm.Undo());
        // (2, 0) is index 2. Tapped after an undo, it takes the place of the undone 4, which must
        // not come back after the reload below either.
        pw.TapCell(2, 0);
        Assert.Equal(new[] { 8, 0, 2 }, gm.paintOrder.cells);
        gm.back();
        pw.w.FramesUntil(() => pw.w.runtime.scenes.GetSceneByName("Main") == null, 120);
        gm = pw.Open(0, 1);
        Assert.Equal(new[] { 8, 0, 2 }, gm.paintOrder!.cells);
    }

    /// <summary>
    /// The small picture has 12 cells and the large one 30,000, yet both must play within the same
    /// span of time. Cell 0 stays out of the order, so 11 and 29,999 cells are painted.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 12)]
    [InlineData(200, 150, 30_000)]
    public void The_timelapse_gif_fills_in_along_the_order_in_three_to_eight_seconds(int w, int h, int painted)
    {
        var colour = new Texture2D(w, h);
        var grey = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // One cell is transparent in both textures, to show that neither the grey nor the
                // coloured frames fill it.
                bool hole = x == 0 && y == 0;
                // Red changes with the column and blue with the row, so a shifted or mirrored
                // picture is likely to show a wrong colour.
                colour.SetPixel32(x, y, (byte)(x % 2 == 0 ? 204 : 25), 51, (byte)(y % 2 == 0 ? 230 : 76), hole ? (byte)0 : (byte)255);
                grey.SetPixel32(x, y, 220, 220, 220, hole ? (byte)0 : (byte)255);
            }
        // Painted from the top-right corner backwards.
        var order = Enumerable.Range(1, Math.Min(painted, w * h - 1)).Select(i => w * h - i).ToList();
        // The order runs from w * h - 1 down to 1; for 4 x 3 that is 11 to 1, so the top-right
        // cell comes first and (1, 0) last.
        var gif = Timelapse.Make(colour, grey, order);
        var frames = ImageResult.AnimatedGifFramesFromStream(new MemoryStream(gif), ColorComponents.RedGreenBlueAlpha)
            .Select(f => (data: f.Data.ToArray(), f.DelayInMs, f.Width, f.Height)).ToList();
        // Integer division makes a cell a whole square of pixels, and Max keeps the scale at 1 or
        // more when the picture is larger than MaxSide.
        int scale = Math.Max(1, Timelapse.MaxSide / Math.Max(w, h));
        Assert.All(frames, f => Assert.Equal((w * scale, h * scale), (f.Width, f.Height)));
        double seconds = frames.Sum(f => f.DelayInMs) / 1000.0;
        Assert.InRange(seconds, Timelapse.MinSeconds, Timelapse.MaxSeconds);

        (byte, byte, byte, byte) At(byte[] d, int x, int y)
        {
            // Finds the top-left pixel of a cell's square, at four bytes a pixel. For 4 x 3, cell
            // (3, 2) is in the top row, at byte 3 * scale * 4.
            int i = ((h - 1 - y) * scale * w * scale + x * scale) * 4; // picture row 0 is the GIF's bottom row
            return (d[i], d[i + 1], d[i + 2], d[i + 3]);
        }
        var first = frames[0].data; var last = frames[^1].data;
        // Even the first cell in the order is still grey here, so the GIF opens on the unpainted
        // picture.
        Assert.Equal((220, 220, 220, 255), At(first, w - 1, h - 1));
        Assert.Equal(0, At(first, 0, 0).Item4); // transparent stays transparent
        // Repeats the texture's formula for x = w - 1 and y = h - 1: at 4 x 3 that is column 3 and
        // row 2, giving 25, 51, 230.
        Assert.Equal(((byte)(w % 2 == 1 ? 204 : 25), (byte)51, (byte)((h - 1) % 2 == 0 ? 230 : 76), (byte)255), At(last, w - 1, h - 1));
        Assert.Equal(0, At(last, 0, 0).Item4);
        // Halfway the last-painted half is still grey, the first-painted cell already coloured.
        var middle = frames[frames.Count / 2].data;
        Assert.NotEqual((220, 220, 220, 255), At(middle, w - 1, h - 1));
        Assert.Equal((220, 220, 220, 255), At(middle, 1, 0));
    }

    [Fact]
    public void The_voxel_timelapse_turns_the_model_while_its_colours_come_in()
    {
        var json = File.ReadAllText(Path.Combine(ContentPaths.StreamingAssets, "Json File", "0", "0.json"));
        var model = VoxelProject.ModelFile.Parse(json);
        var custom = new string[model.info.Count];
        Array.Fill(custom, "");
        custom[0] = "0,1,0"; // the player made colour 0 pure green
        var cubes = VoxelTimelapse.Cubes(json, custom);
        // A colour record lists many positions, and each position has to yield one cube.
        Assert.Equal(model.info.Sum(i => VoxelProject.ModelFile.ParseGroups(i.Positions).Count), cubes.Count);
        var gif = VoxelTimelapse.Make(cubes);
        var frames = ImageResult.AnimatedGifFramesFromStream(new MemoryStream(gif), ColorComponents.RedGreenBlueAlpha)
            .Select(f => (data: f.Data.ToArray(), f.DelayInMs)).ToList();
        Assert.InRange(frames.Sum(f => f.DelayInMs) / 1000.0, Timelapse.MinSeconds, Timelapse.MaxSeconds);
        // Collects the distinct colours of visible pixels; transparent ones are left out, or the
        // background would count as a colour.
        static HashSet<(byte, byte, byte)> Colours(byte[] d)
        {
            var set = new HashSet<(byte, byte, byte)>();
            for (int i = 0; i < d.Length; i += 4) if (d[i + 3] > 0) set.Add((d[i], d[i + 1], d[i + 2]));
            return set;
        }
        var first = Colours(frames[0].data);
        var last = Colours(frames[^1].data);
        // Only these two greys may occur in the first frame, so no colour has come in yet.
        Assert.True(first.IsSubsetOf(new[] { ((byte)204, (byte)204, (byte)204), ((byte)153, (byte)153, (byte)153) }), string.Join(" ", first));
        // The player's 0,1,0 appears as 0, 255, 0, which shows that the custom colour reached the
        // frames.
        Assert.Contains(((byte)0, (byte)255, (byte)0), last);
        Assert.DoesNotContain(((byte)204, (byte)204, (byte)204), last);
        // The model turns: the first and a middle frame differ in shape, not only in colour.
        static int Opaque(byte[] d) { int n = 0; for (int i = 3; i < d.Length; i += 4) if (d[i] > 0) n++; return n; }
        // The count of opaque pixels is the area of the outline, which a change of colour alone
        // cannot alter.
        Assert.NotEqual(Opaque(frames[0].data), Opaque(frames[frames.Count / 4].data));
    }
}
