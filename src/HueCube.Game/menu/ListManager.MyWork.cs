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

    /// <summary>The flow that imports the player's files and keeps the Created grid.</summary>
    public Create.CreateFlow? createFlow;

    /// <summary>The Created mode: the create entry first, then the works the player made, newest first.</summary>
    public void Created(GameObject button)
    {
        music?.clickSource.Play();
        if (!globals.myWork) globals.scrollPosition[currentCategoryNumber] = simpleDemo.scrollPosition;
        globals.myWork = true;
        globals.created = true;
        ReloadCreated();
        simpleDemo.scrollPosition = 0;
        SwitchModeButtons(button, showCategories: false);
        filterStrip.SetActive(false);
        if (emptyMyWork != null) emptyMyWork.SetActive(false);
    }

    /// <summary>Reads the made works again and refills the grid.</summary>
    public void ReloadCreated()
    {
        var list = Create.CreatedWorks.List(platform);
        list.Reverse();
        globals.createdWorks = list;
        simpleDemo.loadData();
    }

    public void Library(GameObject button)
    {
        music?.clickSource.Play();
        globals.created = false;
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
        if (!globals.myWork) globals.scrollPosition[currentCategoryNumber] = simpleDemo.scrollPosition;
        globals.myWork = true;
        globals.created = false;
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
        // A filter's number is its child position in myWorkList; numbers outside the list are
        // ignored without a click sound.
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

    /// <summary>
    /// The kind of work comes from the tag of the tapped cell; with no cell it counts as a picture.
    /// </summary>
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
        if (!TryEraseCurrent(voxel, "restart")) return;
        HidePanelAt(resumePanel, keepScale: true);
        if (voxel) loadingAsynVoxelScene(); else loadingAsynScene();
    }

    /// <summary>The timelapse of the selected finished work.</summary>
    public void timelapse()
    {
        music?.clickSource.Play();
        if (currentIsVoxel) createFlow?.MakeVoxelTimelapse(globals.currentCategory, globals.currentVoxelModel);
        else createFlow?.MakeTimelapse(globals.currentCategory, globals.currentModel);
    }

    /// <summary>The selected work as a file in the Pictures folder: a model as a voxel file, a picture as a PNG.</summary>
    public void exportWork()
    {
        music?.clickSource.Play();
        bool voxel = currentIsVoxel;
        int c = globals.currentCategory, n = voxel ? globals.currentVoxelModel : globals.currentModel;
        byte[]? bytes;
        try { bytes = voxel ? Create.WorkExport.VoxelWork(platform, c, n) : Create.WorkExport.PictureWork(platform, runtime.resources, c, n); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            Log.Error($"export of {(voxel ? "model" : "picture")} {c}/{n} failed: {e.Message}");
            bytes = null;
        }
        if (bytes == null) { toast?.Show("This work could not be exported", 2f); return; }
        bool saved = Create.WorkExport.Save(platform, bytes, voxel ? ".vox" : ".png", out _);
        toast?.Show(saved ? "Saved to Pictures/" + AppInfo.productName : "The export could not be saved", 2f);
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
        if (!TryEraseCurrent(voxel, "delete")) return;
        HidePanelAt(resumePanel, keepScale: false);
        globals.myWorkScrollPosition[0] = simpleDemo.scrollPosition;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = globals.myWorkScrollPosition[0];
        if (emptyMyWork != null) emptyMyWork.SetActive(globals.myWork && globals.totalIcons == 0);
    }

    /// <summary>
    /// Removes a work's progress setting(s), its saved pictures and its My Work entry, and stores the list, as one unit
    /// (<see cref="WorkErase"/>). The seen marker, custom colours and paint texture stay, unless a made work is deleted
    /// (<paramref name="deleteWork"/>): then they and the work itself go in the same unit. Files already gone are skipped.
    /// Throws, with nothing erased, when the settings cannot be changed.
    /// </summary>
    public static void EraseWork(EngineRuntime runtime, bool voxel, int c, int n, bool deleteWork = false)
    {
        var p = runtime.platform;
        var globals = runtime.globals;
        var data = p.persistentDataPath;
        var list = WorkErase.Run(p, voxel, c, n, deleteWork);
        Thumbnails.For(runtime).Forget(voxel ? StoreLayout.VoxelPictureFile(data, c, n) : StoreLayout.CombinedPictureFile(data, c, n));
        globals.trackList = list;
        globals.progressString = WorkEntry.JoinList(list);
    }

    /// <summary>Erases the current work; false, with the player told, when it could not be.</summary>
    bool TryEraseCurrent(bool voxel, string what)
    {
        try
        {
            EraseWork(runtime, voxel, globals.currentCategory, voxel ? globals.currentVoxelModel : globals.currentModel);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not {what} the work: {e.Message}");
            toast?.Show($"Could not {what} this work. Nothing was changed.", 3f);
            return false;
        }
    }

    internal static void DeleteIfPresent(Platform.IFileSystem files, string path)
    {
        try { if (files.FileExists(path)) files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"could not delete {path}: {e.Message}"); }
    }
}
