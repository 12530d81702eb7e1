using HueCube.Engine;
using HueCube.Game.Analytics;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

// My Work: the mode buttons, the filters and the resume panel's three actions.
public sealed partial class ListManager
{
    public GameObject? currentMode;
    public GameObject myWorkList = null!;
    public GameObject? currentMyWorkOption;
    public GameObject resumePanel = null!;
    /// <summary>The preview of the work in the resume panel.</summary>
    public Image? resumePreview;

    GameObject categoryStrip => scrollRect.gameObject;
    GameObject filterStrip => myWorkList;

    public void Library(GameObject button)
    {
        music?.clickSource.Play();
        globals.currentCategory = currentCategoryNumber;
        globals.myWork = false;
        globals.myWorkScrollPosition[0] = simpleDemo.scrollPosition;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = globals.scrollPosition[currentCategoryNumber];
        SwitchModeButtons(button, showCategories: true);
    }

    public void myWork(GameObject button)
    {
        music?.clickSource.Play();
        globals.myWork = true;
        globals.scrollPosition[currentCategoryNumber] = simpleDemo.scrollPosition;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = globals.myWorkScrollPosition[0];
        SwitchModeButtons(button, showCategories: false);
    }

    void SwitchModeButtons(GameObject button, bool showCategories)
    {
        if (currentMode != null)
        {
            SetButtonText(currentMode, unHighlightedColor);
            if (currentMode.GetComponent<Button>() is { } old) old.interactable = true;
            Choice.Mark(currentMode, false);
        }
        SetButtonText(button, highightedColor);
        Choice.Mark(button, true);
        currentMode = button;
        categoryStrip.SetActive(showCategories);
        filterStrip.SetActive(!showCategories);
        if (button.GetComponent<Button>() is { } b) b.interactable = false;
        if (emptyMyWork != null) emptyMyWork.SetActive(!showCategories && globals.totalIcons == 0);
    }

    /// <summary>The note shown over an empty My Work grid.</summary>
    public GameObject? emptyMyWork;

    public void myWorkOptionSelection()
    {
        var target = runtime.eventSystem.currentSelectedGameObject;
        if (target == null) return;
        music?.clickSource.Play();
        SwitchFilter(target);
    }

    public void myWorkOptionSelectionOnSwipe(int n)
    {
        if (n < 0 || n >= myWorkList.childCount) return;
        music?.clickSource.Play();
        SwitchFilter(myWorkList.GetChild(n));
    }

    void SwitchFilter(GameObject target)
    {
        currentMyWorkOption = target;
        int i = (int)globals.myWorkOption, t = target.GetSiblingIndex();
        if (t == i) return;
        SetScale(target, 1f);
        Choice.Mark(target, true);
        SetButtonText(target, highightedColor);
        var old = myWorkList.GetChild(i);
        SetScale(old, 0.95f);
        Choice.Mark(old, false);
        SetButtonText(old, unHighlightedColor);
        globals.myWorkScrollPosition[i] = simpleDemo.scrollPosition;
        globals.myWorkOption = (MyWorkOption)t;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = globals.myWorkScrollPosition[t];
        if (emptyMyWork != null) emptyMyWork.SetActive(globals.totalIcons == 0);
    }

    bool currentIsVoxel => currentCell != null && currentCell.CompareTag(CellView.VoxelTag);

    public void continueColoring()
    {
        if (passage.isLoading) return;
        music?.clickSource.Play();
        analytics.ContinueColoring();
        HidePanelAt(resumePanel, keepScale: true);
        if (currentIsVoxel) loadingAsynVoxelScene(); else loadingAsynScene();
    }

    public void restartColoring()
    {
        if (passage.isLoading) return;
        music?.clickSource.Play();
        analytics.RestartColoring();
        bool voxel = currentIsVoxel;
        EraseWork(runtime, voxel, globals.currentCategory, voxel ? globals.currentVoxelModel : globals.currentModel);
        HidePanelAt(resumePanel, keepScale: true);
        if (voxel) loadingAsynVoxelScene(); else loadingAsynScene();
    }

    /// <summary>Seconds within which a second press of Delete deletes a finished work.</summary>
    public const float DeleteConfirmSeconds = 4f;
    public const string ConfirmDeleteText = "This work is finished. Press Delete again to delete it.";
    (bool voxel, int c, int n) deleteAskedFor;
    double deleteAskedUntil = double.NegativeInfinity;

    public void deleteImage()
    {
        music?.clickSource.Play();
        bool voxel = currentIsVoxel;
        var work = (voxel, globals.currentCategory, voxel ? globals.currentVoxelModel : globals.currentModel);
        // A finished work is a lot to lose to one press: the first press asks, a second one soon after deletes.
        var key = voxel ? StoreLayout.VoxelProgressKey(work.Item2, work.Item3) : StoreLayout.PictureProgressKey(work.Item2, work.Item3);
        bool finished = settings.GetFloat(key, 0f) >= 100f;
        if (finished && (deleteAskedFor != work || runtime.time.time > deleteAskedUntil))
        {
            deleteAskedFor = work;
            deleteAskedUntil = runtime.time.time + DeleteConfirmSeconds;
            toast?.Show(ConfirmDeleteText, DeleteConfirmSeconds);
            return;
        }
        deleteAskedUntil = double.NegativeInfinity;
        analytics.DeleteImage();
        EraseWork(runtime, voxel, globals.currentCategory, voxel ? globals.currentVoxelModel : globals.currentModel);
        HidePanelAt(resumePanel, keepScale: false);
        globals.myWorkScrollPosition[0] = simpleDemo.scrollPosition;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = globals.myWorkScrollPosition[0];
        if (emptyMyWork != null) emptyMyWork.SetActive(globals.myWork && globals.totalIcons == 0);
    }

    /// <summary>
    /// Removes a work's progress setting(s), its saved pictures and its My Work entry, and stores the list. The seen marker,
    /// custom colours and paint texture stay. Files that are already gone are skipped.
    /// </summary>
    public static void EraseWork(EngineRuntime runtime, bool voxel, int c, int n)
    {
        var p = runtime.platform;
        var globals = runtime.globals;
        var data = p.persistentDataPath;
        string entry;
        if (voxel)
        {
            // The kept record first: a model picture without one is never brought back after a store reset.
            DeleteIfPresent(p.files, VoxelSaveNote.KeptPathFor(data, c, n));
            DeleteIfPresent(p.files, StoreLayout.VoxelPictureFile(data, c, n));
            p.settings.DeleteKey(StoreLayout.VoxelProgressKey(c, n));
            p.settings.DeleteKey(StoreLayout.VoxelRecordKey(c, n));
            entry = StoreLayout.VoxelEntry(c, n);
        }
        else
        {
            DeleteIfPresent(p.files, StoreLayout.ColorLayerFile(data, c, n));
            DeleteIfPresent(p.files, StoreLayout.CombinedPictureFile(data, c, n));
            p.settings.DeleteKey(StoreLayout.PictureProgressKey(c, n));
            entry = StoreLayout.PictureEntry(c, n);
        }
        Thumbnails.For(runtime).Forget(voxel ? StoreLayout.VoxelPictureFile(data, c, n) : StoreLayout.CombinedPictureFile(data, c, n));
        globals.trackList.Remove(entry);
        globals.progressString = WorkEntry.JoinList(globals.trackList);
        p.settings.SetString(StoreLayout.Progress, globals.progressString);
    }

    internal static void DeleteIfPresent(Platform.IFileSystem files, string path)
    {
        try { if (files.FileExists(path)) files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"could not delete {path}: {e.Message}"); }
    }
}
