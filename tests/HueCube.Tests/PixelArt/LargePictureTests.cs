using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Generated;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>
/// Pictures far larger than the shipped ones, generated at test time and passed through PNG as shipped files are: they
/// open in slices, number and paint their cells, save, come back and are completed after a save cut short.
/// </summary>
public class LargePictureTests
{
    const int C = 1, P = 4;

    static PixelArtWorld World(int side, out Texture2D colour)
    {
        var pw = new PixelArtWorld();
        var (c, g) = LargeContent.Picture(side, 30);
        colour = Texture2D.FromPng(c.EncodeToPNG())!;
        pw.content.textures[StoreLayout.ColorBitmap(C, P)] = colour;
        pw.content.textures[StoreLayout.GreyPicture(C, P)] = Texture2D.FromPng(g.EncodeToPNG())!;
        pw.w.Frames();
        return pw;
    }

    static GameManager OpenLoaded(PixelArtWorld pw)
    {
        var gm = pw.Open(C, P);
        pw.w.FramesUntil(() => gm.isLoaded, 200);
        return gm;
    }

    /// <summary>Frames until the screen has gone; a large picture's save runs on a worker, so real time must pass.</summary>
    static void LeaveAndWait(PixelArtWorld pw)
    {
        pw.gm.back();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (pw.w.runtime.scenes.GetSceneByName("Main") != null && DateTime.UtcNow < until)
        {
            pw.w.Frames();
            Thread.Sleep(1);
        }
        Assert.Null(pw.w.runtime.scenes.GetSceneByName("Main"));
    }

    /// <summary>Width of a label line in space widths: a digit is two.</summary>
    static int Units(string line) => line.Sum(ch => char.IsDigit(ch) ? 2 : 1);

    /// <summary>The digits that fall in cell x of a label line (six space widths a cell).</summary>
    static string NumberIn(string line, int x)
    {
        var digits = new System.Text.StringBuilder();
        int u = 0;
        foreach (var ch in line)
        {
            if (u / 6 == x && char.IsDigit(ch)) digits.Append(ch);
            u += char.IsDigit(ch) ? 2 : 1;
        }
        return digits.ToString();
    }

    static int OpaqueCells(Texture2D t)
    {
        int n = 0;
        var px = t.rawPixels;
        for (int i = 3; i < px.Length; i += 4) if (px[i] >= 128) n++;
        return n;
    }

    [Theory]
    [InlineData(512)]
    [InlineData(1024)]
    public void A_large_picture_is_read_in_slices_that_never_pass_their_cells_and_numbers_every_cell(int side)
    {
        using var pw = World(side, out var colour);
        var gm = pw.Open(C, P);
        Assert.False(gm.isLoaded); // nothing to paint or save until the last slice
        pw.w.FramesUntil(() => gm.isLoaded, 200);

        Assert.Equal(side * side / GameManager.CellsPerSlice, gm.analysisSlices);
        Assert.InRange(gm.largestAnalysisSlice, 1, GameManager.CellsPerSlice);
        Assert.Equal(30, gm.colorTrack.Count);
        Assert.Equal(OpaqueCells(colour), gm.totalPixels);
        Assert.Equal(gm.totalPixels, gm.mapping.Sum(m => m.Count));
        // Every cell is in the list of the colour it quantises to.
        var rng = new Random(3);
        for (int k = 0; k < 200; k++)
        {
            int n = rng.Next(gm.mapping.Count);
            int cell = gm.mapping[n][rng.Next(gm.mapping[n].Count)];
            var (r, g, b, a) = colour.GetPixel32(cell % side, cell / side);
            Assert.Equal(n, gm.colorTrack[Quantizer.Quantize(r, g, b, a)]);
        }
        // The labels hold one text line per row, each six spaces a cell wide, with the cell's number in it.
        var labels = gm.canvas.Children.Where(o => o.name == "Font" && o.activeSelf).Select(o => o.GetComponent<Label>()!).ToList();
        var lines = labels.SelectMany(l => l.text.TrimEnd('\n').Split('\n')).ToList();
        Assert.Equal(side, lines.Count);
        Assert.All(lines, line => Assert.Equal(side * 6, Units(line)));
        foreach (int n in new[] { 0, 7, 29 })
            foreach (int cell in new[] { gm.mapping[n][0], gm.mapping[n][^1] })
                Assert.Equal(n.ToString(), NumberIn(lines[cell / side], cell % side));
    }

    [Fact]
    public void A_picture_read_in_slices_numbers_colours_in_the_order_they_are_met_row_by_row()
    {
        using var pw = World(512, out var colour);
        var gm = OpenLoaded(pw);
        Assert.True(gm.analysisSlices > 1);
        // The order a single pass from the bottom row up meets the colours in, and each colour's cells.
        var order = new Dictionary<Color, int>();
        var cells = new List<List<int>>();
        for (int i = 0; i < 512 * 512; i++)
        {
            var (r, g, b, a) = colour.GetPixel32(i % 512, i / 512);
            if (a < 128) continue;
            var q = Quantizer.Quantize(r, g, b, a);
            if (!order.TryGetValue(q, out int n)) { order[q] = n = order.Count; cells.Add(new List<int>()); }
            cells[n].Add(i);
        }
        Assert.Equal(order, gm.colorTrack);
        // The selected colour's list is the screen's own; the others are as met.
        for (int n = 0; n < cells.Count; n++) Assert.Equal(cells[n], gm.mapping[n]);
        Assert.Equal(cells.Select(c => c.Count), gm.colorCountList);
    }

    [Fact]
    public void A_1024_picture_paints_by_tap_at_the_closest_zoom_and_by_bucket_saves_and_comes_back()
    {
        using var pw = World(1024, out _);
        var gm = OpenLoaded(pw);
        // At the closest zoom a cell is large enough to tap and its number to read, also in a far corner.
        gm.cameraHandler.zoomingCamera(-15f * (CameraHandler.ClosestZoom - gm.mainCamera.orthographicSize));
        Assert.Equal(CameraHandler.ClosestZoom, gm.mainCamera.orthographicSize);
        float cellPixels = pw.w.runtime.screenHeight / (2 * gm.mainCamera.orthographicSize);
        Assert.True(cellPixels >= 48, $"a cell is {cellPixels} px at the closest zoom");
        int target = gm.currentList[^1];
        int tx = target % 1024, ty = target / 1024;
        var cam = gm.mainCamera.transform;
        var centre = gm.spriteController.transform.position + new System.Numerics.Vector3(tx - gm.offset.X + 0.5f, ty - gm.offset.Y + 0.5f, 0);
        cam.position = new System.Numerics.Vector3(centre.X, centre.Y, cam.position.Z);
        pw.w.Frames();
        int before = gm.totalColorPixels;
        pw.TapCell(tx, ty);
        Assert.True(pw.IsPainted(tx, ty));
        Assert.Equal(before + 1, gm.totalColorPixels);

        gm.paintbucket();
        pw.w.FramesUntil(() => pw.w.runtime.isIdle, 2000);
        float percent = gm.completeProgress.fillAmount * 100f;
        Assert.True(percent > 0);
        LeaveAndWait(pw);
        Assert.Equal(percent, pw.w.settings.GetFloat(StoreLayout.PictureProgressKey(C, P)));

        var again = OpenLoaded(pw);
        Assert.Equal(percent, again.completeProgress.fillAmount * 100f, 3);
        Assert.True(pw.IsPainted(tx, ty));
    }

    [Fact]
    public void A_1024_save_cut_short_after_its_layer_is_completed_at_the_next_start()
    {
        using var pw = World(1024, out var colour);
        var gm = OpenLoaded(pw);
        gm.paintbucket();
        pw.w.FramesUntil(() => pw.w.runtime.isIdle, 2000);
        float percent = gm.completeProgress.fillAmount * 100f;
        // Down go the note, the staged paint order and the layer, then the crash: no combined picture, no percentage,
        // no My Work entry.
        var plan = new CrashPlan { crashAt = 3 };
        CrashingFileSystem.Install(pw.w, plan);
        gm.back();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!plan.crashed && DateTime.UtcNow < until) { pw.w.Frames(); Thread.Sleep(1); }
        Assert.True(plan.crashed);
        pw.w.Frames(30);
        Assert.False(pw.w.settings.HasKey(StoreLayout.PictureProgressKey(C, P)));

        CrashingFileSystem.Uninstall(pw.w);
        pw.w.runtime.services.Set(new GlobalValues { settings = pw.w.settings });
        SaveRecovery.Run(pw.w.platform, pw.w.runtime.resources);
        Assert.Equal(percent, pw.w.settings.GetFloat(StoreLayout.PictureProgressKey(C, P)), 3);
        var combined = Texture2D.FromPng(File.ReadAllBytes(StoreLayout.CombinedPictureFile(pw.w.dataFolder, C, P)), PngLimits.Fitting(1024, 1024), out var why);
        Assert.True(combined != null, why);
        Assert.Equal((1024, 1024), (combined!.width, combined.height));
        Assert.True(OpaqueCells(colour) > 0);
    }

    /// <summary>A saved layer gets room for twice the picture's sides, never beyond 4096 a side nor 2048 × 2048 cells.</summary>
    [Theory]
    [InlineData(1024, 1024, 1024, 1024, true)]
    [InlineData(1024, 1024, 2048, 2048, true)]
    [InlineData(1024, 1024, 2049, 1024, false)]
    [InlineData(1024, 512, 1024, 1025, false)]
    [InlineData(3000, 16, 4096, 16, true)]
    [InlineData(3000, 16, 4097, 16, false)]
    [InlineData(1024, 1024, 2048, 2049, false)]
    [InlineData(2048, 2048, 4096, 1100, false)]
    public void Saved_layers_of_large_pictures_are_held_to_twice_their_size_and_the_caps(int w, int h, int lw, int lh, bool accepted)
    {
        var layer = new Texture2D(lw, lh);
        layer.Fill(Color.white);
        var decoded = PictureProgress.DecodeLayer(layer.EncodeToPNG(), w, h, out var why);
        Assert.True(accepted == (decoded != null), why);
    }
}
