/*
 * Checks what the menu grid puts in its cells: the mix of pictures and voxel models, surprise
 * cards, thumbnails loaded from disk, and saved progress that is kept or dropped for new pictures.
 * MenuWorld.Cell and Row scroll a row into view before returning it, so merely asking for a cell
 * can fill it and start its checks. Files and settings must therefore be in place before the cell
 * is requested. Tests that wait for a thumbnail run frames until the row stops loading.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using Xunit;

namespace HueCube.Tests.Menu;

public class GridTests
{
    [Fact]
    public void Category_1_shows_41_cells_in_14_rows_with_voxel_cells_every_eighth_place()
    {
        using var m = new MenuWorld();
        m.manager.categorySelectionOnSwipe(1);
        m.w.Frames();
        // With three cells per row, 41 cells fill 13 rows and leave two for a fourteenth.
        Assert.Equal((41, 14), (m.globals.totalIcons, m.globals.numberofRows));
        var voxels = new List<int>();
        var names = new List<string>();
        // Runs one place past the last cell: 14 rows have 42 places, and place 41 must be present
        // but inactive.
        for (int idx = 0; idx < 42; idx++)
        {
            var cell = m.Cell(idx);
            if (idx == 41) { Assert.False(cell.activeSelf); continue; }
            Assert.True(cell.activeSelf);
            if (cell.CompareTag(CellView.VoxelTag)) { voxels.Add(idx); names.Add(cell.name); }
            // Child 3 must be active on voxel cells and inactive on picture cells.
            Assert.Equal(cell.CompareTag(CellView.VoxelTag), cell.GetChild(3).activeSelf);
        }
        Assert.Equal(new[] { 8, 16, 24, 32, 40 }, voxels);
        Assert.Equal(new[] { "0", "1", "2", "3", "4" }, names); // VoxelModels entries 1 to 5
        // Only the rows in view exist; the rest were made by reusing them.
        Assert.InRange(m.list.createdCellViewCount, 3, 8);
    }

    [Fact]
    public void Pictures_at_11_17_and_23_show_the_surprise_card_until_started()
    {
        using var m = new MenuWorld();
        m.manager.categorySelectionOnSwipe(1);
        m.w.Frames();
        // Kept as a reference, because the checks below compare sprite identity and not looks.
        var surprise = m.Row(0).sprites[2];
        // Picture positions 11, 17, 23 sit at grid places 12, 19, 26 (a voxel cell every eighth place).
        foreach (var (idx, p) in new[] { (12, 11), (19, 17), (26, 23) })
        {
            // A picture's position is its place minus the voxel cells before it. Place 26 has
            // those at 8, 16 and 24 before it, so it shows picture 26 - 3 = 23.
            Assert.Equal(p.ToString(), m.Cell(idx).name);
            Assert.Same(surprise, m.Thumb(idx));
        }
        // The ordinary picture next to place 12 is the control: it must not show the card.
        Assert.NotSame(surprise, m.Thumb(13));

        // Progress and a combined picture file are both supplied before loadData refills the grid,
        // so the refilled cell has something to load.
        m.w.settings.SetFloat(StoreLayout.PictureProgressKey(1, 17), 40f);
        m.WritePng(StoreLayout.CombinedPictureFile(m.w.dataFolder, 1, 17), 23, 28);
        m.manager.simpleDemo.loadData();
        m.w.Frames();
        var row = m.Row(19 / 3);
        // The file is read on a worker, so the sprite can only be judged once cell 19 % 3 = 1 of
        // row 6 has stopped loading.
        m.w.FramesUntilWorkerDone(() => !row.IsLoading(19 % 3));
        var shown = m.Thumb(19);
        Assert.NotNull(shown);
        Assert.NotSame(surprise, shown);
        // 23 x 28 is the size written above, which shows that the sprite comes from the saved
        // file.
        Assert.Equal((23, 28), (shown!.texture.width, shown.texture.height));
        Assert.Equal(FilterMode.Point, shown.texture.filterMode);
        Assert.Equal(Color.white, m.Cell(19).GetChild(0).GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_load_of_a_row_that_scrolls_away_is_dropped()
    {
        using var m = new MenuWorld();
        m.manager.categorySelectionOnSwipe(1);
        for (int p = 0; p < 3; p++)
        {
            m.w.settings.SetFloat(StoreLayout.PictureProgressKey(1, p), 30f);
            m.WritePng(StoreLayout.CombinedPictureFile(m.w.dataFolder, 1, p), 23, 28);
        }
        m.manager.simpleDemo.loadData();
        var row = m.Row(0);
        // Without a load under way there would be nothing to cancel and the test would prove
        // nothing.
        Assert.True(row.IsLoading(0));
        // Taken before scrolling, because the row view may be reused for another row afterwards.
        var load = row.thumbnailLoads[0]!;
        m.list.scrollPosition = m.list.scrollSize; // row 0 leaves the view at once
        m.w.Frames(30);
        Assert.True(load.cancelled);
        Assert.False(HueCube.Game.Menu.Thumbnails.For(m.runtime).TryGet(load.path, out _));
        // A missing sprite passes too; only the abandoned 23-pixel-wide picture may not appear.
        Assert.NotEqual(23, load.target.sprite?.texture.width);
    }

    [Fact]
    public void A_new_picture_keeps_old_progress_whose_colour_layer_fits_it()
    {
        // The callback runs before the menu scene loads, so the menu opens directly in category 1
        // with the old progress already stored.
        using var m = new MenuWorld(w =>
        {
            w.settings.SetInt(StoreLayout.VersionKey(AppInfo.version), 1);
            w.settings.SetInt(StoreLayout.CurrentCategory, 1);
            w.settings.SetFloat(StoreLayout.PictureProgressKey(1, 34), 50f);
        });
        // The saved layer must have the size of the picture's own bitmap to count as fitting, so
        // that size is read from the resources.
        var bitmap = m.w.runtime.resources.LoadTexture(StoreLayout.ColorBitmap(1, 34))!;
        // Written before the grid reaches the cell: the check runs when the cell is first filled.
        m.WritePng(StoreLayout.ColorLayerFile(m.w.dataFolder, 1, 34), bitmap.width, bitmap.height);
        m.WritePng(StoreLayout.CombinedPictureFile(m.w.dataFolder, 1, 34), bitmap.width, bitmap.height);
        int idx = 38; // picture position 34: four voxel cells come before it
        // Asking for cell 38 scrolls to row 12 and fills it, which is what triggers the check of
        // the saved files.
        Assert.Equal("34", m.Cell(idx).name);
        Assert.True(m.Cell(idx).GetChild(2).activeSelf); // "new" badge
        Assert.Equal(50f, m.w.settings.GetFloat(StoreLayout.PictureProgressKey(1, 34)));
        Assert.True(File.Exists(StoreLayout.ColorLayerFile(m.w.dataFolder, 1, 34)));
        Assert.True(File.Exists(StoreLayout.CombinedPictureFile(m.w.dataFolder, 1, 34)));
    }

    [Fact]
    public void A_new_picture_drops_progress_saved_for_another_picture_in_its_slot()
    {
        using var m = new MenuWorld(w =>
        {
            w.settings.SetInt(StoreLayout.VersionKey(AppInfo.version), 1);
            w.settings.SetInt(StoreLayout.CurrentCategory, 1);
            w.settings.SetFloat(StoreLayout.PictureProgressKey(1, 35), 50f);
        });
        // A 7 x 9 layer stands for progress on some other picture: its size does not fit the one
        // now in this slot.
        m.WritePng(StoreLayout.ColorLayerFile(m.w.dataFolder, 1, 35), 7, 9);
        m.WritePng(StoreLayout.CombinedPictureFile(m.w.dataFolder, 1, 35), 7, 9);
        // Four voxel cells, at 8, 16, 24 and 32, come before place 39, so it holds picture 35.
        int idx = 39;
        Assert.Equal("35", m.Cell(idx).name);
        Assert.True(m.Cell(idx).GetChild(2).activeSelf);
        Assert.False(m.w.settings.HasKey(StoreLayout.PictureProgressKey(1, 35)));
        Assert.False(File.Exists(StoreLayout.ColorLayerFile(m.w.dataFolder, 1, 35)));
        Assert.False(File.Exists(StoreLayout.CombinedPictureFile(m.w.dataFolder, 1, 35)));
    }

    [Fact]
    public void A_picture_tap_sets_the_seen_marker_and_a_second_tap_while_loading_is_held_back()
    {
        using var m = new MenuWorld();
        var cell = m.Cell(1);
        m.w.ClickObject(cell);
        Assert.Equal(1, m.w.settings.GetInt(StoreLayout.SeenKey(AppInfo.version, 0, 1)));
        Assert.Equal(1, m.globals.currentModel);
        // The load may still be running or already be done after the click, and both are accepted.
        Assert.True(m.manager.passage.isLoading || m.w.runtime.scenes.GetSceneByName("Main") != null);
        // Calls the handler directly for another cell. currentModel staying at 1 shows that the
        // second choice was ignored.
        m.manager.selection(m.Cell(2));
        Assert.Equal(1, m.globals.currentModel);
        m.w.FramesUntil(() => m.w.runtime.scenes.GetSceneByName("Main") != null);
        Assert.Single(m.w.runtime.scenes.loadedScenes, s => s.name == "Main");
        Assert.False(m.w.Find("Menu/Canvas").activeSelf);
    }
}
