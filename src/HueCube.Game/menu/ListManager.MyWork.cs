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
        GlobalValues.currentCategory = currentCategoryNumber;
        GlobalValues.myWork = false;
        GlobalValues.myWorkScrollPosition[0] = simpleDemo.scrollPosition;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = GlobalValues.scrollPosition[currentCategoryNumber];
        SwitchModeButtons(button, showCategories: true);
    }

    public void myWork(GameObject button)
    {
        music?.clickSource.Play();
        GlobalValues.myWork = true;
        GlobalValues.scrollPosition[currentCategoryNumber] = simpleDemo.scrollPosition;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = GlobalValues.myWorkScrollPosition[0];
        SwitchModeButtons(button, showCategories: false);
    }

    void SwitchModeButtons(GameObject button, bool showCategories)
    {
        if (currentMode != null)
        {
            SetButtonText(currentMode, unHighlightedColor);
            if (currentMode.GetComponent<Button>() is { } old) old.interactable = true;
            currentMode.GetChild(0).SetActive(false);
        }
        SetButtonText(button, highightedColor);
        button.GetChild(0).SetActive(true);
        currentMode = button;
        categoryStrip.SetActive(showCategories);
        filterStrip.SetActive(!showCategories);
        if (button.GetComponent<Button>() is { } b) b.interactable = false;
        if (emptyMyWork != null) emptyMyWork.SetActive(!showCategories && GlobalValues.totalIcons == 0);
    }

    /// <summary>The note shown over an empty My Work grid.</summary>
    public GameObject? emptyMyWork;

    public void myWorkOptionSelection()
    {
        var target = EngineRuntime.Current.eventSystem.currentSelectedGameObject;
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
        int i = (int)GlobalValues.myWorkOption, t = target.GetSiblingIndex();
        if (t == i) return;
        SetScale(target, 1f);
        target.GetChild(0).SetActive(true);
        SetButtonText(target, highightedColor);
        var old = myWorkList.GetChild(i);
        SetScale(old, 0.95f);
        old.GetChild(0).SetActive(false);
        SetButtonText(old, unHighlightedColor);
        GlobalValues.myWorkScrollPosition[i] = simpleDemo.scrollPosition;
        GlobalValues.myWorkOption = (MyWorkOption)t;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = GlobalValues.myWorkScrollPosition[t];
        if (emptyMyWork != null) emptyMyWork.SetActive(GlobalValues.totalIcons == 0);
    }

    bool currentIsVoxel => currentCell != null && currentCell.CompareTag(CellView.VoxelTag);

    public void continueColoring()
    {
        if (passage.isLoading) return;
        music?.clickSource.Play();
        AnalyticsEvents.ContinueColoring();
        HidePanelAt(resumePanel, keepScale: true);
        if (currentIsVoxel) loadingAsynVoxelScene(); else loadingAsynScene();
    }

    public void restartColoring()
    {
        if (passage.isLoading) return;
        music?.clickSource.Play();
        AnalyticsEvents.RestartColoring();
        bool voxel = currentIsVoxel;
        if (!TryEraseCurrent(voxel, "restart")) return;
        HidePanelAt(resumePanel, keepScale: true);
        if (voxel) loadingAsynVoxelScene(); else loadingAsynScene();
    }

    public void deleteImage()
    {
        music?.clickSource.Play();
        AnalyticsEvents.DeleteImage();
        bool voxel = currentIsVoxel;
        if (!TryEraseCurrent(voxel, "delete")) return;
        HidePanelAt(resumePanel, keepScale: false);
        GlobalValues.myWorkScrollPosition[0] = simpleDemo.scrollPosition;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = GlobalValues.myWorkScrollPosition[0];
        if (emptyMyWork != null) emptyMyWork.SetActive(GlobalValues.myWork && GlobalValues.totalIcons == 0);
    }

    /// <summary>
    /// Removes a work's progress setting(s), its saved pictures and its My Work entry, and stores the list, as one unit
    /// (<see cref="WorkErase"/>). The seen marker, custom colours and paint texture stay. Files already gone are skipped.
    /// Throws, with nothing erased, when the settings cannot be changed.
    /// </summary>
    public static void EraseWork(bool voxel, int c, int n)
    {
        var p = Platform.Platform.Current;
        var data = p.persistentDataPath;
        var list = WorkErase.Run(p, voxel, c, n);
        Thumbnails.Forget(voxel ? StoreLayout.VoxelPictureFile(data, c, n) : StoreLayout.CombinedPictureFile(data, c, n));
        GlobalValues.trackList = list;
        GlobalValues.progressString = WorkEntry.JoinList(list);
    }

    /// <summary>Erases the current work; false, with the player told, when it could not be.</summary>
    bool TryEraseCurrent(bool voxel, string what)
    {
        try
        {
            EraseWork(voxel, GlobalValues.currentCategory, voxel ? GlobalValues.currentVoxelModel : GlobalValues.currentModel);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not {what} the work: {e.Message}");
            Toast.current?.Show($"Could not {what} this work. Nothing was changed.", 3f);
            return false;
        }
    }

    internal static void DeleteIfPresent(string path)
    {
        var files = Platform.Platform.Current.files;
        try { if (files.FileExists(path)) files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"could not delete {path}: {e.Message}"); }
    }
}
