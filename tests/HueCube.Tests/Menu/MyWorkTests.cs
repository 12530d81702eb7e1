/*
 * Checks the menu's list of started works: choosing one, filtering, restarting, deleting and
 * showing its thumbnail. Works are seeded as text entries plus a progress value before the menu
 * loads, then the list is opened by clicking its mode button. It shows the newest entry first, so
 * with two entries the first one seeded is cell 1. Choosing a cell makes it the current work, and
 * only then do restartColoring and deleteImage know what to act on.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using Xunit;

namespace HueCube.Tests.Menu;

public class MyWorkTests
{
    /// <summary>
    /// Stores the entries in the given order, oldest first. An entry ending in "-1" gets progress
    /// 100 and counts as finished; the others get 40. So 4-1 is finished, but 4-12 and 0-11 are
    /// not.
    /// </summary>
    static MenuWorld WithWorks(params string[] entries) => new(w =>
    {
        w.settings.SetString(StoreLayout.Progress, string.Join(",", entries));
        foreach (var e in entries)
        {
            WorkEntry.TryParse(e, out var we);
            w.settings.SetFloat(we.progressKey, e.EndsWith("-1") ? 100f : 40f);
        }
    });

    static void OpenMyWork(MenuWorld m) => m.w.ClickObject(m.w.Find("Menu/Canvas/modes/MyWork"));

    [Theory]
    [InlineData("V2-5", true, 2, 5)]
    [InlineData("4-12", false, 4, 12)]
    public void A_tap_on_a_work_selects_it_and_opens_the_resume_panel(string entry, bool voxel, int c, int n)
    {
        using var m = WithWorks(entry, "0-3");
        OpenMyWork(m);
        // Newest first: the entry saved before 0-3 is the second cell.
        m.w.ClickObject(m.Cell(1));
        Assert.Equal(c, m.globals.currentCategory);
        // Models and pictures keep their chosen number in separate fields, so the one to read
        // depends on the kind of entry.
        Assert.Equal(n, voxel ? m.globals.currentVoxelModel : m.globals.currentModel);
        Assert.Equal(voxel ? CellView.VoxelTag : CellView.PlainTag, m.Cell(1).tag);
        Assert.True(m.manager.resumePanel.activeInHierarchy);
        // The tap must stop at the panel; the colouring scene may not load yet.
        Assert.Null(m.w.runtime.scenes.GetSceneByName("Main"));
    }

    [Fact]
    public void Filters_show_their_works_and_every_mode_and_filter_keeps_its_scroll_position()
    {
        // Of the fourteen entries 1-0 to 1-13 only 1-1 is finished, so the filters must split them
        // into 1 and 13.
        var entries = Enumerable.Range(0, 14).Select(p => "1-" + p).ToArray();
        using var m = WithWorks(entries);
        m.manager.categorySelectionOnSwipe(5);
        m.list.scrollPosition = 600;
        OpenMyWork(m);
        Assert.Equal(14, m.globals.totalIcons);
        Assert.Equal(0, m.list.scrollPosition);
        m.list.scrollPosition = 300;
        m.manager.myWorkOptionSelectionOnSwipe(2);
        // Filter 2 holds finished works, filter 1 the unfinished ones and filter 0 all of them.
        Assert.Equal(new[] { "1-1" }, m.globals.subtrackList);
        m.manager.myWorkOptionSelectionOnSwipe(1);
        Assert.Equal(13, m.globals.totalIcons);
        m.list.scrollPosition = 200;
        m.manager.myWorkOptionSelectionOnSwipe(0);
        Assert.Equal(300, m.list.scrollPosition);
        m.manager.myWorkOptionSelectionOnSwipe(1);
        Assert.Equal(200, m.list.scrollPosition);
        // Leaves the list on filter 0, whose position is 300, so that the return from the library
        // has a known value to restore.
        m.manager.myWorkOptionSelectionOnSwipe(0);
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/Library"));
        // The library's own position, set before the list of works was opened, must survive all
        // the scrolling there.
        Assert.Equal(600, m.list.scrollPosition);
        Assert.Equal(5, m.globals.currentCategory);
        OpenMyWork(m);
        Assert.Equal(300, m.list.scrollPosition);
    }

    [Fact]
    public void Restart_and_delete_of_a_picture_remove_exactly_its_progress_files_and_entry()
    {
        using var m = WithWorks("4-12", "4-3");
        var version = AppInfo.version;
        m.w.settings.SetInt(StoreLayout.SeenKey(version, 4, 12), 1);
        var layer = m.WritePng(StoreLayout.ColorLayerFile(m.w.dataFolder, 4, 12), 4, 4);
        var combined = m.WritePng(StoreLayout.CombinedPictureFile(m.w.dataFolder, 4, 12), 4, 4);
        // The file of a neighbouring work in the same category shows whether the removal reaches
        // too far.
        var other = m.WritePng(StoreLayout.CombinedPictureFile(m.w.dataFolder, 4, 3), 4, 4);
        OpenMyWork(m);
        m.w.ClickObject(m.Cell(1));
        m.manager.restartColoring();
        Assert.False(File.Exists(layer) || File.Exists(combined));
        Assert.True(File.Exists(other));
        Assert.False(m.w.settings.HasKey("P4-12"));
        Assert.Equal(40f, m.w.settings.GetFloat("P4-3"));
        Assert.Equal("4-3", m.w.settings.GetString(StoreLayout.Progress));
        // Restarting erases the progress but not the seen marker, so the picture does not become
        // unseen again.
        Assert.Equal(1, m.w.settings.GetInt(StoreLayout.SeenKey(version, 4, 12)));
        Assert.EndsWith(":RestartColoring:" + GlobalValues.categories[4] + ":12", m.w.analytics.events[^1]);
        // Restarting goes on into the colouring scene, which takes some frames to load.
        m.w.FramesUntil(() => m.w.runtime.scenes.GetSceneByName("Main") != null);
    }

    [Fact]
    public void Delete_of_a_model_keeps_its_custom_colours_and_paint_texture_and_the_grid_shrinks_in_place()
    {
        // Twelve works in four rows; V2-5 is the last but one, so it appears as the second cell.
        var entries = Enumerable.Range(0, 10).Select(p => "0-" + p).Append("V2-5").Append("0-11").ToArray();
        using var m = WithWorks(entries);
        m.w.settings.SetString(StoreLayout.VoxelRecordKey(2, 5), "1,0,1");
        m.w.settings.SetString(StoreLayout.CustomColorKey(2, 5, 0), "0.10,0.20,0.30");
        m.w.settings.SetString(StoreLayout.PaintTextureKey(2, 5), "Glitter");
        var picture = m.WritePng(StoreLayout.VoxelPictureFile(m.w.dataFolder, 2, 5), 8, 8);
        OpenMyWork(m);
        // A small offset that is not zero shows whether the refreshed grid stays put or jumps to
        // the top.
        m.list.scrollPosition = 40;
        m.w.ClickObject(m.Cell(1));
        Assert.Equal(CellView.VoxelTag, m.manager.currentCell!.tag);
        m.manager.deleteImage();
        Assert.False(File.Exists(picture));
        Assert.False(m.w.settings.HasKey("V2-5") || m.w.settings.HasKey("S2-5"));
        // Colours and texture chosen for the model are kept apart from its progress and must
        // outlive the deletion.
        Assert.Equal("0.10,0.20,0.30", m.w.settings.GetString(StoreLayout.CustomColorKey(2, 5, 0)));
        Assert.Equal("Glitter", m.w.settings.GetString(StoreLayout.PaintTextureKey(2, 5)));
        Assert.DoesNotContain("V2-5", m.w.settings.GetString(StoreLayout.Progress));
        Assert.Equal(11, m.globals.totalIcons);
        Assert.Equal(40, m.list.scrollPosition);
        Assert.False(m.manager.resumePanel.activeInHierarchy);
        Assert.EndsWith(":Delete Image:" + GlobalValues.categories[2] + ":" + m.globals.currentModel, m.w.analytics.events[^1]);
    }

    [Fact]
    public void Deleting_a_work_whose_files_are_gone_is_no_error()
    {
        using var m = WithWorks("3-7");
        // The first call erases a listed work that has no files, the second a model that was never
        // started. Neither may throw.
        ListManager.EraseWork(m.runtime, voxel: false, 3, 7);
        ListManager.EraseWork(m.runtime, voxel: true, 3, 2);
        // The fallback "unset" tells an emptied list, which is still stored, from a key that was
        // removed.
        Assert.Equal("", m.w.settings.GetString(StoreLayout.Progress, "unset"));
        Assert.Empty(m.globals.trackList);
    }

    /// <summary>
    /// The flag follows from the seeding: entries ending in "-1" are finished and need a second
    /// press, 4-12 is deleted at once.
    /// </summary>
    [Theory]
    [InlineData("4-1", true)]
    [InlineData("V2-1", true)]
    [InlineData("4-12", false)]
    public void Delete_asks_again_before_it_deletes_a_finished_work(string entry, bool finished)
    {
        using var m = WithWorks(entry, "0-3");
        WorkEntry.TryParse(entry, out var we);
        OpenMyWork(m);
        m.w.ClickObject(m.Cell(1));
        m.manager.deleteImage();
        // After one press the progress key must still exist for a finished work and be gone for an
        // unfinished one.
        Assert.Equal(!finished, !m.w.settings.HasKey(we.progressKey));
        if (!finished) return;
        Assert.Equal(ListManager.ConfirmDeleteText, m.w.runtime.toast!.toast_Text!.text);
        Assert.True(m.manager.resumePanel.activeInHierarchy);
        // Long after, a press asks again; a second press while the question stands deletes.
        m.w.Frames((int)(ListManager.DeleteConfirmSeconds * 60) + 10);
        // The earlier question has lapsed by now, so this press only asks anew and the key must
        // survive it.
        m.manager.deleteImage();
        Assert.True(m.w.settings.HasKey(we.progressKey));
        m.manager.deleteImage();
        Assert.False(m.w.settings.HasKey(we.progressKey));
        Assert.Equal("0-3", m.w.settings.GetString(StoreLayout.Progress));
    }
}

/// <summary>
/// Checks which picture a started work shows in the list: its saved one if there is a file,
/// otherwise the model's preview.
/// </summary>
public class MyWorkThumbnailTests
{
    [Fact]
    public void A_started_work_shows_its_saved_picture_read_from_the_data_folder()
    {
        using var m = new MenuWorld(w =>
        {
            w.settings.SetString(StoreLayout.Progress, "5-3");
            w.settings.SetFloat("P5-3", 40f);
        });
        // Written before the list is opened, so that the file is there when the cell is first
        // filled.
        m.WritePng(StoreLayout.CombinedPictureFile(m.w.dataFolder, 5, 3), 9, 7);
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/MyWork"));
        var row = m.Row(0);
        m.w.FramesUntilWorkerDone(() => !row.IsLoading(0));
        // The unusual size of 9 x 7 identifies the saved file as the source.
        Assert.Equal((9, 7), (m.Thumb(0)!.texture.width, m.Thumb(0)!.texture.height));
        Assert.Equal(Color.white, m.Cell(0).GetChild(0).GetComponent<Image>()!.color);
    }

    [Fact]
    public void A_model_saved_in_the_background_only_shows_its_preview_until_it_has_a_picture()
    {
        // Progress is stored but no picture file is written, which is the state being tested.
        using var m = new MenuWorld(w =>
        {
            w.settings.SetString(StoreLayout.Progress, "V0-1");
            w.settings.SetFloat(StoreLayout.VoxelProgressKey(0, 1), 30f);
        });
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/MyWork"));
        m.w.Frames(2);
        var thumb = m.Thumb(0);
        Assert.NotNull(thumb);
        // Compares the textures and not the sprites, so a separate sprite over the same preview
        // texture also passes.
        Assert.Same(CellView.VoxelPreview(m.w.runtime.resources, 0, 1)!.texture, thumb!.texture);
    }
}
