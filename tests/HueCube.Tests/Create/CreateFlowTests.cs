/*
 * Drives the import of a player's own file from the drop to the stored work, through the menu
 * world and its real buttons. Drop queues a path as input, and Until runs frames until the result
 * shows. A picture goes through the import panel, where each change clears the preview and makes a
 * new one before it can be created; a voxel file opens without a click. CreatedWorks keeps the
 * index of works, whose category and number name their files and progress keys, such as 8-0.
 * Refusals appear as a toast and must store nothing.
 */
using System.Text;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Create;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Menu;
using Xunit;

namespace HueCube.Tests.Create;

public class CreateFlowTests
{
    /// <summary>
    /// Runs frames until the condition holds. It is checked first, so one that is already true
    /// costs no frame and returns at once; a caller waiting for a change must be sure the old state
    /// is gone. The limit is 20 seconds of real time, not a number of frames, and the exception
    /// carries the name of the step that hung.
    /// </summary>
    static void Until(MenuWorld m, Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 20) throw new TimeoutException(what);
            m.w.Frames();
            Thread.Sleep(1);
        }
    }

    static string Write(MenuWorld m, string name, byte[] bytes)
    {
        // Outside the data folder, as a player's file is.
        var dir = Path.Combine(Path.GetTempPath(), "huecube-drop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Three upright bands of 20 pixels, red, near white and blue, so a reduction should find
    /// exactly three colours.
    /// </summary>
    static byte[] Flag() => ImageFileCheckTests.Bmp(60, 40, (x, y) => x < 20 ? ((byte)220, (byte)30, (byte)30) : x < 40 ? ((byte)250, (byte)250, (byte)250) : ((byte)30, (byte)60, (byte)210));

    /// <summary>
    /// Only queues the path for the next input; nothing is imported until frames run.
    /// </summary>
    static void Drop(MenuWorld m, string path) => m.w.backend.nextInput.droppedFiles.Add(path);

    [Fact]
    public void A_dropped_picture_is_made_stored_and_opened_and_found_in_My_Work_after_painting()
    {
        using var m = new MenuWorld(w => w.settings.SetInt(StoreLayout.IsLearning, 1));
        Drop(m, Write(m, "flag.bmp", Flag()));
        // The panel opens at once and shows the picture at the middle preset, then follows every change.
        var panel = m.w.Find("Menu/Canvas/importPanelBack/importPanel").GetComponent<ImportPanel>()!;
        Until(m, () => panel.ready != null, "no preview");
        Assert.True(panel.isOpen);
        // The label says 64, but the image is only 60 pixels wide, so the preview stays at 60 ×
        // 40.
        Assert.Equal((60, 40), (panel.ready!.width, panel.ready.height)); // never more cells than the image has pixels
        Assert.Equal("Size  64", panel.sizeLabel.text);
        m.w.ClickObject(m.w.Find("Menu/Canvas/importPanelBack/importPanel/size/less"));
        // The click clears the old preview at once and disables the button, so a picture of the
        // previous size cannot be created by a quick second click. It also makes the next wait a
        // real one.
        Assert.Null(panel.ready);
        Assert.False(panel.createButton.interactable);
        Until(m, () => panel.ready != null, "no preview after the change");
        // One step down from 64 is 48, and 48 * 40 / 60 = 32 rows.
        Assert.Equal((48, 32), (panel.ready!.width, panel.ready.height));
        Assert.Equal("48 × 32 cells, 3 colours", panel.status.text);
        Assert.True(panel.createButton.interactable);
        m.w.ClickObject(panel.createButton.gameObject);
        Until(m, () => GameAutomation.FindPixelArt(m.w.runtime) is { isLoaded: true }, "the picture did not open");
        var gm = GameAutomation.FindPixelArt(m.w.runtime)!;
        Assert.Equal(CreatedWorks.Category, m.w.globals.currentCategory);
        Assert.Equal(3, gm.mapping.Count);
        Assert.Equal(48, gm.sourceImage.width);
        var work = Assert.Single(CreatedWorks.List(m.w.platform));
        Assert.Equal(("flag", false, 0), (work.name, work.voxel, work.number));
        Assert.True(File.Exists(StoreLayout.CreatedColorFile(m.w.dataFolder, 0)));
        Assert.True(File.Exists(StoreLayout.CreatedGreyFile(m.w.dataFolder, 0)));

        // The test waits for the passage between screens to finish as well, not just for the
        // picture to load, before it clicks on the grid.
        Until(m, () => !m.manager.passage.isLoading, "the passage did not end");
        Assert.True(GameAutomation.TryCellScreenPoint(m.w.runtime, 2, 2, out var p, out var why), why);
        // Cell (2, 2) lies in the red band, which is 16 of the 48 columns wide. Its source colour,
        // once quantized, is the key to colorTrack, whose value is the position of the matching
        // button. That button must be clicked first, so that the click on the cell paints with the
        // right colour.
        var (r, g, b, a) = gm.sourceImage.GetPixel32(2, 2);
        m.w.ClickObject(gm.colorButtonList.GetChild(gm.colorTrack[PixelArtProject.Quantizer.Quantize(r, g, b, a)]));
        m.w.Click(p.X, p.Y);
        Assert.True(gm.colorImage.GetPixel32(2, 2).a > 127, "the cell was not painted");
        gm.back();
        Until(m, () => m.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene) == null, "the screen did not close");
        // The key is category 8 and number 0. Leaving the screen adds it to the track list and
        // stores the progress under the same key with a P in front.
        Assert.Contains("8-0", m.w.globals.trackList);
        Assert.True(m.w.settings.GetFloat("P8-0") > 0);
        Assert.True(m.w.globals.myWork);
        Assert.Equal(1, m.w.globals.totalIcons);
    }

    [Fact]
    public void A_dropped_voxel_file_opens_on_the_voxel_screen()
    {
        using var m = new MenuWorld();
        var vox = new VoxModel { sizeX = 3, sizeY = 3, sizeZ = 3, palette = new (byte, byte, byte, byte)[256] };
        vox.palette[1] = (200, 40, 40, 255); vox.palette[2] = (40, 40, 200, 255);
        // A full 3 × 3 × 3 cube: the 9 voxels of the layer z = 2 use palette entry 2, the other 18
        // use entry 1.
        for (byte x = 0; x < 3; x++) for (byte y = 0; y < 3; y++) for (byte z = 0; z < 3; z++) vox.voxels.Add((x, y, z, (byte)(z == 2 ? 2 : 1)));
        Drop(m, Write(m, "cube.vox", VoxFile.Write(vox)));
        // No button is clicked here; the drop alone has to import the model and open it.
        Until(m, () => VoxelProject.GameManager.Find(m.w.runtime) != null && !m.manager.passage.isLoading, "the model did not open");
        Assert.Equal(CreatedWorks.Category, m.w.globals.currentCategory);
        var work = Assert.Single(CreatedWorks.List(m.w.platform));
        Assert.True(work.voxel);
        Assert.True(File.Exists(m.w.dataFolder + "/" + StoreLayout.ModelFile(CreatedWorks.Category, 0)));
        Assert.True(File.Exists(StoreLayout.CreatedPreviewFile(m.w.dataFolder, 0)));
    }

    [Theory]
    [InlineData("huge.png", "larger than allowed")]
    [InlineData("broken.vox", "cannot be opened")]
    [InlineData("notes.txt", "cannot be imported")]
    public void A_refused_file_says_why_and_stores_nothing(string name, string message)
    {
        using var m = new MenuWorld();
        // The three files fail for different reasons: a picture over the size limit, a voxel file
        // whose MAIN chunk has both lengths zero and so holds no model, and a file of a kind that
        // is not imported.
        var bytes = name switch
        {
            "huge.png" => Support.HostileFiles.Huge(),
            "broken.vox" => Encoding.ASCII.GetBytes("VOX ").Concat(new byte[] { 150, 0, 0, 0 }).Concat(Encoding.ASCII.GetBytes("MAIN")).Concat(new byte[8]).ToArray(),
            _ => Encoding.UTF8.GetBytes("plain words"),
        };
        Drop(m, Write(m, name, bytes));
        Until(m, () => m.w.runtime.toast?.toast_Text?.text.Contains(message) == true, "no refusal was shown");
        // A few more frames after the message, so that a work stored or opened late would still be
        // noticed by the checks below.
        m.w.Frames(5);
        Assert.Empty(CreatedWorks.List(m.w.platform));
        Assert.Null(m.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene));
        Assert.False(Directory.Exists(m.w.dataFolder + "/List/8"));
    }

    [Fact]
    public void A_dropped_folder_or_missing_file_is_told_apart_from_a_picture()
    {
        using var m = new MenuWorld();
        var folder = Directory.CreateTempSubdirectory("huecube-folder-").FullName;
        Drop(m, folder);
        Until(m, () => m.w.runtime.toast?.toast_Text?.text.Contains("not a file that can be imported") == true, "no answer to a folder");
        // Both refusals use the same words, so the old text has to be cleared or the second wait
        // would end at once on the first message.
        m.w.runtime.toast!.toast_Text!.text = "";
        Drop(m, Path.Combine(folder, "gone.png"));
        Until(m, () => m.w.runtime.toast?.toast_Text?.text.Contains("not a file that can be imported") == true, "no answer to a missing file");
        Assert.Empty(CreatedWorks.List(m.w.platform));
    }

    [Fact]
    public void Rename_and_delete_keep_to_the_work_and_remove_its_progress_and_files()
    {
        using var m = new MenuWorld();
        // Works are added directly, without the panel, as this test is about what happens to them
        // afterwards.
        var picture = ColorReduction.Reduce(SourceImage.Decode(Flag(), out _)!, CreatedFlowDefaults);
        var first = CreatedWorks.AddPicture(m.w.runtime, picture, "one");
        var second = CreatedWorks.AddPicture(m.w.runtime, picture, "two\u0007\nthree");
        Assert.Equal((0, 1), (first.number, second.number));
        // Control characters are removed from a name, here a bell and a line break, and nothing
        // takes their place. Rename trims the spaces at both ends.
        Assert.Equal("twothree", second.name);
        Assert.True(CreatedWorks.Rename(m.w.platform, first, "  Sunset  "));
        Assert.Equal(new[] { "Sunset", "twothree" }, CreatedWorks.List(m.w.platform).Select(w => w.name));

        // Progress as a save leaves it.
        var data = m.w.dataFolder;
        File.WriteAllBytes(StoreLayout.ColorLayerFile(data, 8, 0), new byte[] { 1 });
        File.WriteAllBytes(StoreLayout.CombinedPictureFile(data, 8, 0), new byte[] { 1 });
        m.w.settings.SetFloat("P8-0", 40f);
        // The work to delete sits between two others, so the check after the delete shows that
        // just its key goes and the order of the rest is kept.
        m.w.globals.trackList = new() { "8-1", "8-0", "2-3" };
        m.w.settings.SetString(StoreLayout.Progress, WorkEntry.JoinList(m.w.globals.trackList));
        CreatedWorks.Delete(m.w.runtime, first);
        Assert.Equal(new[] { "twothree" }, CreatedWorks.List(m.w.platform).Select(w => w.name));
        Assert.False(File.Exists(StoreLayout.CreatedColorFile(data, 0)));
        Assert.False(File.Exists(StoreLayout.CreatedGreyFile(data, 0)));
        Assert.False(File.Exists(StoreLayout.ColorLayerFile(data, 8, 0)));
        Assert.False(File.Exists(StoreLayout.CombinedPictureFile(data, 8, 0)));
        Assert.False(m.w.settings.HasKey("P8-0"));
        Assert.Equal(new[] { "8-1", "2-3" }, m.w.globals.trackList);
        // The remaining work keeps number 1 and its files. Numbers are not moved up after a
        // delete, since files and progress keys are named by them.
        Assert.True(File.Exists(StoreLayout.CreatedColorFile(data, 1)));
    }

    /// <summary>
    /// Read from CreateFlow, so the test follows the defaults the import itself offers.
    /// </summary>
    static ReductionOptions CreatedFlowDefaults => CreateFlow.defaultOptions;

    [Fact]
    public void The_panel_presets_and_background_switch_shape_the_preview_and_closing_it_stores_nothing()
    {
        using var m = new MenuWorld();
        // A blue disc on a plain white ground, large enough for every preset.
        var bmp = ImageFileCheckTests.Bmp(400, 300, (x, y) => (x - 200) * (x - 200) + (y - 150) * (y - 150) < 100 * 100 ? ((byte)30, (byte)60, (byte)210) : ((byte)250, (byte)250, (byte)250));
        Drop(m, Write(m, "disc.bmp", bmp));
        var panel = m.w.Find("Menu/Canvas/importPanelBack/importPanel").GetComponent<ImportPanel>()!;
        Until(m, () => panel.ready != null, "no preview");
        m.w.ClickObject(m.w.Find("Menu/Canvas/importPanelBack/importPanel/presets/Hard"));
        // Until returns at once if ready is set, so this wait and the one after the background
        // switch depend on the click having cleared the old preview.
        Until(m, () => panel.ready != null, "no preview for the preset");
        Assert.Equal((128, 32), (panel.current.cells, panel.current.colours));
        Assert.Equal(128, panel.ready!.width);
        // The preview of the old size gave its backend copy back at once.
        m.w.Frames(2);
        Assert.Contains(m.w.backend.released, a => a is Texture2D { name: "import preview", width: 64 });
        Assert.DoesNotContain(-1, panel.ready.cells);
        m.w.ClickObject(m.w.Find("Menu/Canvas/importPanelBack/importPanel/background"));
        Until(m, () => panel.ready != null, "no preview without the background");
        Assert.Equal("Background: dropped", panel.backgroundLabel.text);
        Assert.True(panel.ready!.backgroundDropped);
        var d = panel.ready;
        Assert.Equal(-1, d.cells[0]);
        // The ground colour 250 would snap to 255, so a white entry in the palette would mean that
        // some of the ground was kept.
        Assert.DoesNotContain(((byte)255, (byte)255, (byte)255), d.palette);
        // Outside the disc (radius 32 cells at 128 × 96) nothing is left; inside, everything is.
        for (int y = 0; y < d.height; y++)
            for (int x = 0; x < d.width; x++)
            {
                // Distance from the middle of the cell to the middle of the grid. The scale is 400
                // / 128 = 3.125 pixels a cell, so the radius of 100 pixels becomes 32 cells. The
                // ring from 30 to 34 is not checked, because cells on the edge may hold both
                // colours and fall either way.
                float r = MathF.Sqrt((x + 0.5f - 64) * (x + 0.5f - 64) + (y + 0.5f - 48) * (y + 0.5f - 48));
                if (r > 34) Assert.Equal(-1, d.cells[y * d.width + x]);
                if (r < 30) Assert.NotEqual(-1, d.cells[y * d.width + x]);
            }
        m.w.ClickObject(m.w.Find("Menu/Canvas/importPanelBack/importPanel/close"));
        // Frames go on after the close, so that a preview or import still under way would have
        // time to show itself.
        m.w.Frames(30);
        Assert.False(panel.isOpen);
        Assert.Empty(CreatedWorks.List(m.w.platform));
        Assert.Null(m.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene));
    }

    /// <summary>
    /// Text that is not JSON gives an empty list instead of an exception. In the second case number
    /// -4 is out of range and dropped, while the entry with number 2 after it is still listed.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[{\"number\":-4,\"voxel\":false,\"name\":\"x\"},{\"number\":2,\"voxel\":false,\"name\":\"ok\"}]")]
    public void A_damaged_index_lists_only_sound_entries(string text)
    {
        using var m = new MenuWorld();
        Directory.CreateDirectory(m.w.dataFolder + "/Created");
        File.WriteAllText(StoreLayout.CreatedIndexFile(m.w.dataFolder), text);
        var list = CreatedWorks.List(m.w.platform);
        Assert.All(list, w => Assert.InRange(w.number, 0, 999_999));
        // Only the second text starts with a bracket, and one of its two entries is valid; the
        // other text must give none.
        Assert.Equal(text.StartsWith('[') ? 1 : 0, list.Count);
    }
}
