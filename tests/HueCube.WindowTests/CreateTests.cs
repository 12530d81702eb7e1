/*
 * Runs the game with scripted input on small image and voxel files, then judges the run by what it
 * left on disk. A test writes its input with Fixture, hands it over by a drop-file step or the
 * --import argument, and lets the script play until quit. Exit code 0 is checked first, because
 * the later checks read files that only a completed script leaves. Dumps and screenshots show
 * moments in the middle of a script, while the settings database, the saved layers and the exports
 * show the final state. Made works are expected in group 8 at index 0, so a run has to start
 * without earlier made works.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using HueCube.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>The player's own files in the real window: a dropped photo and a dropped voxel model, coloured and kept.</summary>
[Collection(WindowCollection.Name)]
public sealed class CreateTests(GameProcess game)
{
    /// <summary>
    /// A fresh directory for each call lets two tests use the same file name, such as flag.bmp,
    /// without overwriting each other, and keeps the input out of the searches for exported files.
    /// </summary>
    static string Fixture(string name, byte[] bytes)
    {
        var dir = Directory.CreateTempSubdirectory("huecube-drop-").FullName;
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A 24-bit BMP of three vertical bands: red, white, blue (left to right).</summary>
    static byte[] FlagBmp(int w = 90, int h = 60)
    {
        // BMP rows are padded to a multiple of four bytes: 90 pixels take 270 bytes, and (270 + 3)
        // & ~3 gives 272, so two padding bytes end each row.
        int stride = (w * 3 + 3) & ~3;
        // 54 is the 14-byte file header plus the 40-byte info header; the pixels follow directly,
        // as there is no palette at 24 bits. Fields not written below stay zero, which for the
        // compression field means uncompressed.
        var f = new byte[54 + stride * h];
        f[0] = (byte)'B'; f[1] = (byte)'M';
        BitConverter.TryWriteBytes(f.AsSpan(2), f.Length);
        BitConverter.TryWriteBytes(f.AsSpan(10), 54);
        BitConverter.TryWriteBytes(f.AsSpan(14), 40);
        BitConverter.TryWriteBytes(f.AsSpan(18), w);
        // A positive height means the rows are stored bottom up. That makes no difference to this
        // image, since its rows are identical.
        BitConverter.TryWriteBytes(f.AsSpan(22), h);
        BitConverter.TryWriteBytes(f.AsSpan(26), (short)1);
        BitConverter.TryWriteBytes(f.AsSpan(28), (short)24);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Pixels are stored as blue, green, red, hence the swapped order in the
                // assignment. At the default width the bands change at x = 30 and x = 60.
                int o = 54 + y * stride + x * 3;
                (byte r, byte g, byte b) c = x < w / 3 ? ((byte)220, (byte)30, (byte)30) : x < 2 * w / 3 ? ((byte)250, (byte)250, (byte)250) : ((byte)30, (byte)60, (byte)210);
                (f[o], f[o + 1], f[o + 2]) = (c.b, c.g, c.r);
            }
        return f;
    }

    /// <summary>A flat 4 × 1 × 3 voxel file (one layer facing the viewer), red below and blue on top.</summary>
    static byte[] FlatVox()
    {
        // A chunk is a four-letter id, the content length, the length of its children and then the
        // content. The children length is fixed at 0 here, so MAIN, which has children, is put
        // together by hand below.
        static byte[] Chunk(string id, byte[] content)
        {
            var b = new List<byte>(Encoding.ASCII.GetBytes(id));
            b.AddRange(BitConverter.GetBytes(content.Length));
            b.AddRange(BitConverter.GetBytes(0));
            b.AddRange(content);
            return b.ToArray();
        }
        // The XYZI content starts with the voxel count, which must match the loops below: 4 values
        // of x times 3 of z is 12.
        var voxels = new List<byte>(BitConverter.GetBytes(12));
        // Four bytes per voxel: x, y, z and colour index. The top layer, z = 2, gets index 2 and
        // the two below it index 1.
        for (byte x = 0; x < 4; x++) for (byte z = 0; z < 3; z++) voxels.AddRange(new[] { x, (byte)0, z, (byte)(z == 2 ? 2 : 1) });
        // 256 colours of four bytes. Colour indices count from 1, so index 1 reads bytes 0 to 3
        // (red) and index 2 reads bytes 4 to 7 (blue).
        var palette = new byte[1024];
        (palette[0], palette[1], palette[2], palette[3]) = (220, 40, 40, 255);
        (palette[4], palette[5], palette[6], palette[7]) = (40, 60, 220, 255);
        var children = Chunk("SIZE", new[] { 4, 1, 3 }.SelectMany(BitConverter.GetBytes).ToArray())
            .Concat(Chunk("XYZI", voxels.ToArray())).Concat(Chunk("RGBA", palette)).ToArray();
        var main = new List<byte>(Encoding.ASCII.GetBytes("MAIN"));
        // MAIN has no content of its own; the second length covers SIZE, XYZI and RGBA together
        // and has to equal their total size, headers included.
        main.AddRange(BitConverter.GetBytes(0));
        main.AddRange(BitConverter.GetBytes(children.Length));
        main.AddRange(children);
        return Encoding.ASCII.GetBytes("VOX ").Concat(BitConverter.GetBytes(150)).Concat(main).ToArray();
    }

    static object? Setting(string data, string key)
    {
        // Read-only mode makes a missing database an error instead of creating an empty one, and
        // without pooling the file is closed again on dispose.
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, "settings.db")};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void A_dropped_photo_becomes_a_picture_to_paint_and_is_found_in_My_Work()
    {
        var photo = Fixture("flag.bmp", FlagBmp());
        // The screenshot and the dump are taken back to back with the panel at rest, because the
        // pixel checks below apply the rectangle from the dump to the screenshot. The waits after
        // the drop and after the size change give the preview time to settle.
        var script = string.Join('\n',
            "frames 3",
            $"drop-file {photo}",
            "seconds 1.5",
            "click-object Menu/Canvas/importPanelBack/importPanel/size/less",
            "seconds 1.5",
            "screenshot panel.png",
            "dump panel.json",
            "click-object Menu/Canvas/importPanelBack/importPanel/create",
            "wait-scene Main 20",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
            // Colour 0 is selected at the start: the first opaque cell in scan order, the red band.
            "click-cell 1 1",
            "seconds 0.8",
            // The bucket finishes the three colours; the completion view offers the timelapse.
            string.Concat(Enumerable.Repeat("key B\nframes 2\n", 4)),
            "seconds 3",
            "click-object Main/Canvas/bottomIcons/timelapse",
            "seconds 2",
            "key ESCAPE",
            "wait-scene !Main 5",
            "frames 3",
            "dump menu.json",
            "click-object Menu/Canvas/modes/Created",
            "frames 5",
            "click-object Menu/Canvas/gridArea/scroller/Row 0/[1]",
            "seconds 0.6",
            "screenshot panel-work.png",
            "click-object Menu/Canvas/createdPanelBack/createdPanel/export",
            "frames 3",
            "quit");
        var r = game.Run(script);
        Assert.True(r.exitCode == 0, r.ToString());
        var data = Path.Combine(r.workDir, "data");
        var colour = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(data, "List", "8", "Color", "0.png")))!;
        // The 90 × 60 photo keeps its 3:2 shape: 48 cells wide gives 48 × 60 / 90 = 32 high.
        Assert.Equal((48, 32), (colour.width, colour.height));
        // The panel showed the size chosen and a preview of the three bands.
        using (var panel = JsonDocument.Parse(File.ReadAllBytes(r.File("panel.json"))))
        {
            // ToDictionary throws on a repeated key, so this lookup needs every path in the panel
            // dump to be unique.
            var byPath = panel.RootElement.EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!, o => o, StringComparer.Ordinal);
            Assert.Equal("Size  48", byPath["Menu/Canvas/importPanelBack/importPanel/size/value"].GetProperty("text").GetString());
            Assert.Equal("48 × 32 cells, 3 colours", byPath["Menu/Canvas/importPanelBack/importPanel/status"].GetProperty("text").GetString());
            var rect = byPath["Menu/Canvas/importPanelBack/importPanel/previewFrame/preview"].GetProperty("screenRect");
            float x0 = rect[0].GetSingle(), y0 = rect[1].GetSingle(), w = rect[2].GetSingle(), h = rect[3].GetSingle();
            // At samples the preview at a fraction of its width, halfway up. The row is flipped
            // because screenRect and GetPixel32 count y from opposite edges.
            var shot = Texture2D.FromPng(File.ReadAllBytes(r.File("panel.png")))!;
            (int r, int g, int b) At(float fx) { var (pr, pg, pb, _) = shot.GetPixel32((int)(x0 + fx * w), shot.height - 1 - (int)(y0 + h / 2)); return (pr, pg, pb); }
            // 0.2 and 0.8 lie well inside the outer thirds, away from the band edges at 1/3 and
            // 2/3.
            var left = At(0.2f); var right = At(0.8f);
            // The limits are loose enough for small colour shifts, yet the white band would fail
            // them, as would left and right swapped.
            Assert.True(left.r > 150 && left.b < 100, $"the left band of the preview shows {left}");
            Assert.True(right.b > 150 && right.r < 100, $"the right band of the preview shows {right}");
        }
        // The layer is kept apart from the colour picture, and its alpha tells painted cells from
        // unpainted ones. Cell (1, 1) is the one the script clicked.
        var layer = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(data, "List", "8", "0c.png")))!;
        Assert.True(layer.GetPixel32(1, 1).a > 127, "the painted cell is not in the saved layer");
        Assert.True(Convert.ToDouble(Setting(data, "P8-0"), CultureInfo.InvariantCulture) > 0);
        // Comparing the whole list, not just searching it, also shows that no other work was
        // entered.
        Assert.Equal("8-0", Setting(data, "Progress"));
        // Back in the menu, My Work is shown and holds the work.
        using var dump = JsonDocument.Parse(File.ReadAllBytes(r.File("menu.json")));
        // This dump was taken before the script clicked Created, so it shows the grid the game
        // returned to by itself. Inactive objects are left out, as they would match without being
        // visible.
        var cells = dump.RootElement.EnumerateArray().Where(o => o.GetProperty("path").GetString()!.StartsWith("Menu/Canvas/gridArea", StringComparison.Ordinal)
            && o.GetProperty("name").GetString() == "0" && o.GetProperty("activeInHierarchy").GetBoolean()).ToList();
        Assert.NotEmpty(cells);
        var gifs = Directory.GetFiles(r.workDir, "HueCube_*.gif", SearchOption.AllDirectories);
        var gif = File.ReadAllBytes(Assert.Single(gifs));
        Assert.Equal("GIF89a", Encoding.ASCII.GetString(gif, 0, 6));
        // A GIF stores its width as a 16-bit little-endian number right after the six signature
        // bytes. The timelapse draws 10 pixels per cell, so 480 here.
        Assert.Equal(48 * 10, BitConverter.ToUInt16(gif, 6));
        // The data folder lies inside the working directory and holds the game's own pictures, so
        // it is excluded; what remains must be exactly one export.
        var png = Directory.GetFiles(r.workDir, "HueCube_*.png", SearchOption.AllDirectories).Where(f => !f.StartsWith(data, StringComparison.Ordinal)).ToList();
        var export = Texture2D.FromPng(File.ReadAllBytes(Assert.Single(png)))!;
        // The export uses 22 pixels per cell: 1056 × 704.
        Assert.Equal((48 * 22, 32 * 22), (export.width, export.height));
    }

    [Fact]
    public void A_dropped_voxel_model_opens_and_a_coloured_cube_is_kept()
    {
        var model = Fixture("wall.vox", FlatVox());
        // The dump must come between the tap and the first bucket fill, or the count of coloured
        // cubes would no longer be that of one tap.
        var script = string.Join('\n',
            "frames 3",
            $"drop-file {model}",
            "wait-scene Voxel 20",
            "seconds 1",
            "click-object Voxel/character/[0]/[0]/[0]",
            "seconds 0.8",
            "dump tapped.json",
            // The bucket finishes both colours; the completion view offers the turning timelapse.
            "key B", "frames 30", "key N", "frames 5", "key B",
            "seconds 4",
            "click-object Voxel/Canvas/bottomIcons/timelapse",
            "seconds 3",
            "key ESCAPE",
            "wait-scene !Voxel 5",
            "frames 2",
            "click-object Menu/Canvas/modes/Created",
            "frames 5",
            "dump created.json",
            "click-object Menu/Canvas/gridArea/scroller/Row 0/[1]",
            "seconds 0.6",
            "click-object Menu/Canvas/createdPanelBack/createdPanel/export",
            "frames 3",
            "quit");
        var r = game.Run(script);
        Assert.True(r.exitCode == 0, r.ToString());
        using (var dump = JsonDocument.Parse(File.ReadAllBytes(r.File("tapped.json"))))
        {
            // Four slashes select the cubes themselves, as in Voxel/character/[0]/[0]/[0], and
            // leave out their parents and anything below them.
            var cubes = dump.RootElement.EnumerateArray().Where(o => o.GetProperty("path").GetString()!.StartsWith("Voxel/character/", StringComparison.Ordinal)
                && o.GetProperty("path").GetString()!.Count(ch => ch == '/') == 4 && o.GetProperty("tag").GetString() is "color" or "grey" or "empty").ToList();
            Assert.Equal(12, cubes.Count);
            // Exactly one of the 12 cubes may be coloured: the tap has to work and must not spread
            // to neighbours of the same colour.
            Assert.Single(cubes, c => c.GetProperty("tag").GetString() == "color");
        }
        var data = Path.Combine(r.workDir, "data");
        Assert.True(File.Exists(Path.Combine(data, "Json File", "8", "0.json")));
        Assert.True(Convert.ToDouble(Setting(data, "V8-0"), CultureInfo.InvariantCulture) > 0);
        // Models carry a V before the group and index, which keeps them apart from a picture with
        // the same numbers.
        Assert.Equal("V8-0", Setting(data, "Progress"));
        // The Created grid holds the create entry and the model; its export is a voxel file in the Pictures folder.
        using (var created = JsonDocument.Parse(File.ReadAllBytes(r.File("created.json"))))
        {
            var row = created.RootElement.EnumerateArray().Where(o => o.GetProperty("path").GetString()!.StartsWith("Menu/Canvas/gridArea/scroller/Row 0/", StringComparison.Ordinal)
                && o.GetProperty("path").GetString()!.Count(ch => ch == '/') == 5).ToList();
            // The third cell is inactive, which shows that the grid holds nothing beyond these
            // two. The check relies on the dump listing cells in row order.
            Assert.Equal(new[] { true, true, false }, row.Take(3).Select(o => o.GetProperty("active").GetBoolean()));
            Assert.Equal("Voxel", row[1].GetProperty("tag").GetString());
        }
        var gif = File.ReadAllBytes(Assert.Single(Directory.GetFiles(r.workDir, "HueCube_*.gif", SearchOption.AllDirectories)));
        Assert.Equal("GIF89a", Encoding.ASCII.GetString(gif, 0, 6));
        Assert.Equal(100.0, Convert.ToDouble(Setting(data, "V8-0"), CultureInfo.InvariantCulture));
        var exported = Directory.GetFiles(r.workDir, "*.vox", SearchOption.AllDirectories).Where(f => !f.StartsWith(data, StringComparison.Ordinal)).ToList();
        var file = File.ReadAllBytes(Assert.Single(exported));
        Assert.Equal("VOX ", Encoding.ASCII.GetString(file, 0, 4));
        // The voxel count sits at byte 56: 8 bytes of file header and 12 of MAIN's header make 20,
        // then SIZE's header and content take 12 each, and XYZI's header another 12. This holds
        // only while the export writes SIZE first and XYZI directly after it.
        Assert.Equal(12, BitConverter.ToInt32(file, 20 + 12 + 12 + 12));
    }

    [Fact]
    public void A_dropped_WebP_with_transparency_becomes_a_picture_whose_clear_half_stays_clear()
    {
        var source = Path.Combine(GameProcess.RepoRoot(), "tests", "HueCube.Tests", "Create", "Fixtures", "half-transparent-lossless.webp");
        var photo = Fixture("half.webp", File.ReadAllBytes(source));
        var script = string.Join('\n',
            "frames 3",
            $"drop-file {photo}",
            "seconds 1.5",
            "dump panel.json",
            "click-object Menu/Canvas/importPanelBack/importPanel/create",
            "wait-scene Main 20",
            "frames 3",
            "quit");
        var r = game.Run(script);
        Assert.True(r.exitCode == 0, r.ToString());
        using (var panel = JsonDocument.Parse(File.ReadAllBytes(r.File("panel.json"))))
        {
            var status = panel.RootElement.EnumerateArray().Single(o => o.GetProperty("path").GetString() == "Menu/Canvas/importPanelBack/importPanel/status");
            // The clear half adds no colour to the count, so only red is reported, while the size
            // still covers the full width.
            Assert.Equal("20 × 10 cells, 1 colour", status.GetProperty("text").GetString());
        }
        var colour = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(r.workDir, "data", "List", "8", "Color", "0.png")))!;
        Assert.Equal((20, 10), (colour.width, colour.height));
        // Column 4 lies in the clear left half and column 15 in the red right half of the 20
        // columns, both away from the seam at 10.
        for (int y = 0; y < 10; y++)
        {
            Assert.Equal(0, colour.GetPixel32(4, y).a);
            var (pr, pg, pb, pa) = colour.GetPixel32(15, y);
            Assert.True(pa == 255 && pr > 180 && pg < 80 && pb < 80, $"row {y} of the red half is ({pr}, {pg}, {pb}, {pa})");
        }
    }

    [Fact]
    public void A_made_picture_opens_by_script_from_its_index_entry_and_is_painted()
    {
        var photo = Fixture("flag.bmp", FlagBmp());
        // There is no drop step, since --import brings up the same panel at the start. The first
        // visit leaves without painting, so a painted cell can only come from the second visit,
        // opened by group 8 and index 0.
        var script = string.Join('\n',
            "seconds 1.5",
            "click-object Menu/Canvas/importPanelBack/importPanel/create",
            "wait-scene Main 20",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
            "key ESCAPE",
            "wait-scene !Main 5",
            "frames 3",
            // Nothing is painted yet; the script opens the work again as its Created panel would.
            "open picture 8 0",
            "wait-scene Main 20",
            "seconds 1",
            "click-cell 1 1",
            "seconds 0.8",
            "key ESCAPE",
            "wait-scene !Main 5",
            "frames 3",
            "quit");
        var r = game.Run(script, "--import", photo);
        Assert.True(r.exitCode == 0, r.ToString());
        var layer = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(r.workDir, "data", "List", "8", "0c.png")))!;
        Assert.True(layer.GetPixel32(1, 1).a > 127, "the cell painted in the screen the script opened is not in the saved layer");
    }

    [Fact]
    public void The_command_line_import_opens_the_model_and_a_refused_file_says_why()
    {
        var model = Fixture("wall.vox", FlatVox());
        // A model goes straight to its screen, with no panel to confirm, so waiting for the Voxel
        // scene already proves the import worked.
        var r = game.Run("wait-scene Voxel 20\nframes 2\nquit\n", "--import", model);
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.True(File.Exists(Path.Combine(r.workDir, "data", "Json File", "8", "0.json")));

        var broken = Fixture("broken.vox", Encoding.ASCII.GetBytes("VOX \u0096\0\0\0MAIN\0\0\0\0\u00ff\u00ff\0\0"));
        var refused = game.Run("frames 30\ndump refused.json\nquit\n", "--import", broken);
        // A refused import must leave the game running: the script still reaches quit and the exit
        // code is 0.
        Assert.True(refused.exitCode == 0, refused.ToString());
        Assert.Contains("import of", refused.stderr + refused.stdout);
        // An empty folder is accepted; only a file in it would mean that part of the refused model
        // was stored. The existence test comes first because GetFiles throws on a missing
        // directory.
        Assert.False(Directory.Exists(Path.Combine(refused.workDir, "data", "Json File", "8")) && Directory.GetFiles(Path.Combine(refused.workDir, "data", "Json File", "8")).Length > 0);
    }
}
