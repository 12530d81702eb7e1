/*
 * Tests the passage from the menu to a colouring screen and back. A tap on a cell sets the current
 * category and model in the globals and loads a scene; once that is built, ScreenStack suspends
 * the menu, and Return resumes it. On the way back the screen hands over its result through shared
 * state: the saved progress, globals.sprite and the flag comingfromVoxelScene. The tests write
 * these themselves, and must do so before calling ComeBack, because the menu's return work reads
 * them.
 */
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Menu;
using HueCube.Game.State;
using Xunit;

namespace HueCube.Tests.Menu;

public class PassageTests
{
    /// <summary>
    /// Returns from the named scene as its own code would, then runs two frames so that the
    /// unloading and the list's redraw can take effect.
    /// </summary>
    static void ComeBack(MenuWorld m, string scene)
    {
        m.runtime.services.Get<ScreenStack>().Return(scene);
        m.w.Frames(2);
    }

    [Fact]
    public void A_model_cell_opens_the_voxel_screen_and_shows_its_new_picture_on_return()
    {
        // The registered scene holds one empty object, so no voxel code runs and the test controls
        // what is saved and handed back.
        using var m = new MenuWorld(w => w.runtime.scenes.Register(HueCubeGame.VoxelScene, s => new GameObject("voxelRoot", s)));
        var cell = m.Cell(8);
        Assert.Equal(CellView.VoxelTag, cell.tag);
        m.w.ClickObject(cell);
        Assert.True(m.w.Find("Menu/Canvas/loadingBarPanel").activeSelf);
        m.w.FramesUntil(() => m.w.runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene) != null);
        m.w.Frames();
        Assert.False(m.w.Find("Menu/Canvas").activeSelf);
        // activeSelf is the panel's own flag. With the canvas off the bar is hidden anyway, but if
        // its flag stayed on it would reappear as soon as the canvas returns.
        Assert.False(m.w.Find("Menu/Canvas/loadingBarPanel").activeSelf);
        Assert.Equal(int.Parse(cell.name), m.globals.currentVoxelModel);
        Assert.False(m.w.settings.HasKey(StoreLayout.SeenKey(AppInfo.version, 0, m.globals.currentVoxelModel)));

        var saved = Sprite.Whole(new Texture2D(4, 4), 100f);
        m.w.settings.SetFloat(StoreLayout.VoxelProgressKey(0, m.globals.currentVoxelModel), 30f);
        m.globals.sprite = saved;
        // Tells the menu to treat the sprite as a model's picture. The return must clear it, or
        // the next return would be taken for a model's as well.
        m.globals.comingfromVoxelScene = true;
        ComeBack(m, HueCubeGame.VoxelScene);
        Assert.Same(saved, m.Thumb(8));
        Assert.False(m.globals.comingfromVoxelScene);
    }

    [Fact]
    public void Back_in_My_Work_the_list_starts_again_at_the_work_just_saved()
    {
        // Works are stored oldest first, 2-0 to 2-11, and My Work shows them in reverse.
        var entries = Enumerable.Range(0, 12).Select(p => "2-" + p).ToArray();
        using var m = new MenuWorld(w =>
        {
            w.settings.SetString(StoreLayout.Progress, string.Join(",", entries));
            foreach (var e in entries) w.settings.SetFloat("P" + e, 20f);
        });
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/MyWork"));
        // Rows outside the view have no cell objects, so the list is scrolled to its end before
        // the last row is looked up.
        m.list.scrollPosition = m.list.scrollSize;
        m.w.Frames();
        var last = m.list.rowCount - 1;
        m.w.ClickObject(m.Row(last).gameObject.GetChild(2)); // the oldest work, 2-0, comes last
        Assert.Equal((2, 0), (m.globals.currentCategory, m.globals.currentModel));
        // In My Work the tap merely selects the work; continueColoring is what opens it.
        m.manager.continueColoring();
        m.w.FramesUntil(() => m.w.runtime.scenes.GetSceneByName("Main") != null);
        // What the pixel-art screen does when it saves: the work moves to the end of the list.
        m.globals.trackList.Remove("2-0");
        m.globals.trackList.Add("2-0");
        m.w.settings.SetFloat("P2-0", 35f);
        ComeBack(m, "Main");
        m.w.Frames(2);
        // Without a reset the list would stay at the bottom, away from the work just saved. A
        // cell's name is its index in trackList: moving 2-0 to the end of twelve entries gives it
        // index 11.
        Assert.Equal(0, m.list.scrollPosition);
        Assert.Equal("11", m.Cell(0).name); // index of 2-0, shown first
    }

    [Fact]
    public void After_a_model_continued_from_My_Work_the_next_picture_from_the_Library_is_a_picture_return()
    {
        using var m = new MenuWorld(w =>
        {
            w.runtime.scenes.Register(HueCubeGame.VoxelScene, s => new GameObject("voxelRoot", s));
            w.runtime.scenes.Register(HueCubeGame.PixelArtScene, s => new GameObject("mainRoot", s));
            // The leading V marks a model's entry; the numbers match the category and model used
            // for its progress key.
            w.settings.SetString(StoreLayout.Progress, "V0-2");
            w.settings.SetFloat(StoreLayout.VoxelProgressKey(0, 2), 40f);
        });
        var data = m.w.dataFolder;
        // My Work: continue the model, and come back from it as the voxel screen does.
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/MyWork"));
        m.w.ClickObject(m.Cell(0));
        m.manager.continueColoring();
        m.w.FramesUntil(() => m.w.runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene) != null);
        m.w.Frames();
        var modelPicture = Sprite.Whole(new Texture2D(4, 4), 100f);
        m.w.settings.SetFloat(StoreLayout.VoxelProgressKey(0, 2), 45f);
        m.globals.sprite = modelPicture;
        m.globals.comingfromVoxelScene = true;
        ComeBack(m, HueCubeGame.VoxelScene);
        // This is what the rest of the test rests on: a flag left over from the model would send
        // the next picture down the wrong path.
        Assert.False(m.globals.comingfromVoxelScene);

        // The Library: a picture coloured for the first time, to the end.
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/Library"));
        m.w.Frames(2);
        var cell = m.Cell(0);
        Assert.Equal(CellView.PlainTag, cell.tag);
        int p = int.Parse(cell.name);
        int finishedBefore = m.globals.completedImages;
        m.w.ClickObject(cell);
        m.w.FramesUntil(() => m.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene) != null);
        m.w.Frames();
        var picture = Sprite.Whole(new Texture2D(4, 4), 100f);
        m.w.settings.SetFloat(StoreLayout.PictureProgressKey(0, p), 30f);
        m.globals.sprite = picture;
        ComeBack(m, HueCubeGame.PixelArtScene);
        Assert.Same(picture, m.Thumb(0));
        Assert.False(m.Cell(0).GetChild(2).activeSelf); // the "new" badge goes
        Assert.True(Thumbnails.For(m.w.runtime).TryGet(StoreLayout.CombinedPictureFile(data, 0, p), out var cached));
        Assert.Same(picture, cached);
        // The picture must not be filed under the earlier model's name. That model may have a
        // cached thumbnail of its own or none, so both are accepted.
        Assert.False(Thumbnails.For(m.w.runtime).TryGet(StoreLayout.VoxelPictureFile(data, 0, 2), out var modelCached) && modelCached == picture);
        // The sprite is cleared once used, so a later return without a new picture cannot show
        // this one in another cell.
        Assert.Null(m.globals.sprite);

        // A first finish counts for the rating prompt as a picture's.
        m.w.ClickObject(m.Cell(0));
        m.w.FramesUntil(() => m.w.runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene) != null);
        m.w.Frames();
        // The second visit takes the progress from 30 to 100, which is the picture's first finish
        // and adds exactly one to the count.
        m.w.settings.SetFloat(StoreLayout.PictureProgressKey(0, p), 100f);
        ComeBack(m, HueCubeGame.PixelArtScene);
        Assert.Equal(finishedBefore + 1, m.globals.completedImages);
    }

    [Fact]
    public void The_menu_is_suspended_once_the_screen_is_built_resumed_by_the_return_and_a_second_return_resumes_nothing()
    {
        using var m = new MenuWorld(w => w.runtime.scenes.Register(HueCubeGame.VoxelScene, s => new GameObject("voxelRoot", s)));
        var screens = m.runtime.services.Get<ScreenStack>();
        GameObject[] menuObjects = { m.globals.menuCameraObject!, m.globals.menuCanvasObject!, m.globals.menuEventObject! };
        // The timer is looked up by method name as a string, so renaming that method means
        // changing it here too.
        Assert.True(m.manager.IsInvoking("dynamicBarAnimation"));
        m.w.ClickObject(m.Cell(8));
        Assert.Null(screens.top); // still loading: the menu shows its bar
        m.w.FramesUntil(() => screens.top != null);
        Assert.Equal(HueCubeGame.VoxelScene, screens.top);
        Assert.All(menuObjects, o => Assert.False(o.activeSelf));
        Assert.False(m.manager.IsInvoking("dynamicBarAnimation"));

        // The resume runs the menu's return work: here, the rating prompt that is due.
        m.globals.completedImages = m.manager.requiredCompletedImages;
        screens.Return(HueCubeGame.VoxelScene);
        Assert.Null(screens.top);
        Assert.All(menuObjects, o => Assert.True(o.activeSelf));
        Assert.True(m.manager.IsInvoking("dynamicBarAnimation"));
        Assert.Equal(m.manager.requiredCompletedImages + 1, m.globals.completedImages);
        // Put back to the required number so that a second run of the return work would show as
        // another step. The stack is already empty, so the count must stay.
        m.globals.completedImages = m.manager.requiredCompletedImages;
        screens.Return(HueCubeGame.VoxelScene);
        Assert.Equal(m.manager.requiredCompletedImages, m.globals.completedImages);
        m.w.Frames(2);
        Assert.Null(m.w.runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene));
    }
}
