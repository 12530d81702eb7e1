/*
 * Starts the library menu and turns taps, arrow keys and the back key into selections, category or
 * filter changes and panel actions. Awake registers the menu with the screen service, and Start
 * then fills the strip, the switches and the My Work list. A tap records the chosen work in
 * globals; the passage, resume panel, export and delete code read it from there, so it must be set
 * before any of them runs. OnSuspend and OnResume stop and restart the dynamic bar around a visit
 * to another screen.
 */
using System.Globalization;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.Layouts;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

/// <summary>
/// The library menu: start-up, the category strip, the cell tap, My Work, the passage to a colouring screen and back,
/// the panels and the dynamic bar. It lives for the whole run; its fields are set by the menu layout.
/// </summary>
public sealed partial class ListManager : GameComponent, IMenuScreen
{
    public GameObject cameraObject = null!, canvasObject = null!, eventObject = null!;
    public GameObject loadingBarPanel = null!;
    public ScreenPassage passage = null!;
    public ScrollView scrollRect = null!;
    public GameObject scroller = null!;
    public SimpleDemo simpleDemo = null!;
    public ImageTrackList imageTrackList = null!;
    public GameObject categoryList = null!;
    public GameObject categoryButtonTemplate = null!;
    public Sprite?[] musicSprites = new Sprite?[2], soundSprites = new Sprite?[2];
    public Image? musicImage, soundImage;
    public Color highightedColor = Color.white, unHighlightedColor = Color.grey;
    public GameObject? MusicCollection;
    public PageSnapList? HSN;
    public List<int> adsCellRecord = new() { 0, 1 };
    /// <summary>The promotion tiles, slot by slot.</summary>
    public Image?[] adTiles = Array.Empty<Image?>();
    public List<string> appUrls = new();

    /// <summary>
    /// The last tapped cell, null until the first tap. Its tag tells the resume panel's actions
    /// whether the work is a model or a picture.
    /// </summary>
    public GameObject? currentCell;
    public int currentCellNumber;
    public GameObject? currentCategory;
    /// <summary>
    /// The category chosen on the strip. It can differ from globals.currentCategory, which a tap in
    /// My Work sets to the category of the tapped work.
    /// </summary>
    public int currentCategoryNumber;
    public int dynamicBarCounter;

    /// <summary>Store identifiers of the promoted apps; the tiles use the first four.</summary>
    public static readonly string[] PromotedApps =
    {
        "com.huecube.pixelgarden", "com.huecube.voxelzoo", "com.huecube.mosaicbay", "com.huecube.dotcity", "com.huecube.paintlab",
    };

    readonly System.Random random = new();
    ISettingsStore settings => platform.settings;
    string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the menu start has run; the first canvas activation comes before it.</summary>
    public bool started { get; private set; }

    protected override void Awake()
    {
        // The upper bound is exclusive, so the rating prompt waits for 2 to 6 finished works,
        // drawn anew at each start.
        requiredCompletedImages = random.Next(2, 7);
        screens.RegisterMenu(this, cameraObject, canvasObject, eventObject);
    }

    public void OnSuspend() => CancelInvoke(nameof(dynamicBarAnimation));

    /// <summary>
    /// Before Start has run the bar is left alone, because Start schedules it. menuShownAgain runs
    /// in either case, but leaves the grid untouched while no cell has been tapped.
    /// </summary>
    public void OnResume()
    {
        if (started) ResumeAnimations();
        menuShownAgain();
    }

    protected override void Start()
    {
        adsInitlization();
        var version = AppInfo.version;
        // Runs once per version: the marker is stored under the version's own key, and the current
        // category is written to the store at the same time.
        if (settings.GetInt(StoreLayout.VersionKey(version), 0) == 0)
        {
            settings.SetInt(StoreLayout.VersionKey(version), 1);
            settings.SetInt(StoreLayout.CurrentCategory, globals.currentCategory);
        }
        if (music == null) SharedLayout.CreateMusicManager(runtime);
        if (toast == null) SharedLayout.CreateToast(runtime);
        imageTrackList.Load(GlobalValues.categories.Length);
        categoryCreation();
        // Clamping keeps a stored number outside 0 and 1 within the two sprites: 5 picks index 1,
        // the picture for on. A missing setting counts as on.
        if (musicImage != null) musicImage.sprite = musicSprites[Math.Clamp(settings.GetInt(StoreLayout.IsMusicOn, 1), 0, 1)];
        if (soundImage != null) soundImage.sprite = soundSprites[Math.Clamp(settings.GetInt(StoreLayout.IsSoundOn, 1), 0, 1)];
        loadingBarPanel.SetActive(true);
        // The loop has no end of its own. It belongs to this game object, so gridStarted stops it
        // by cancelling the object's tweens.
        runtime.tweens.Value(gameObject, 0f, 1f, 1.2f).SetEase(Ease.Linear).SetLoop(LoopType.Restart).SetOnUpdate(passage.loadingBarAnimation);
        ScheduleDynamicBar();
        progressRecord();
        ShowTick(settings.GetInt(StoreLayout.MusicCollection, 0), true);
        started = true;
    }

    /// <summary>The grid has started: the start-up loading bar goes away.</summary>
    public void gridStarted()
    {
        runtime.tweens.Cancel(gameObject);
        loadingBarPanel.SetActive(false);
    }

    void ResumeAnimations()
    {
        // The check prevents a second schedule when the bar's repeating call is still active.
        if (!IsInvoking(nameof(dynamicBarAnimation))) ScheduleDynamicBar();
    }

    /// <summary>Loads the My Work list from the settings store.</summary>
    public void progressRecord()
    {
        globals.progressString = settings.GetString(StoreLayout.Progress, StoreLayout.ProgressDefault);
        globals.trackList = WorkEntry.ParseList(globals.progressString);
        // The string is rebuilt from the parsed list so that the two agree in memory; nothing is
        // written back to the store here.
        globals.progressString = WorkEntry.JoinList(globals.trackList);
    }

    // ---- cell tap ----

    /// <summary>Tap handler of every grid cell: the cell is the current selection.</summary>
    public void selection()
    {
        var cell = runtime.eventSystem.currentSelectedGameObject;
        if (cell != null) selection(cell);
    }

    /// <summary>
    /// The cell's name is its number: a row of the shown list in My Work, otherwise the number of
    /// the picture or model. A My Work tap opens the resume panel, while a library tap goes
    /// straight to the colouring screen.
    /// </summary>
    public void selection(GameObject cell)
    {
        if (passage.isLoading) return;
        music?.clickSource.Play();
        // NumberStyles.None accepts digits only, so a name such as "-1" or " 3" is refused before
        // the selection changes.
        if (!int.TryParse(cell.name, NumberStyles.None, CultureInfo.InvariantCulture, out var number)) return;
        currentCell = cell;
        currentCellNumber = number;
        if (globals.myWork)
        {
            // The row number only makes sense in the list the grid was filled from: the filtered
            // one, or the whole list under All.
            var list = globals.myWorkOption != MyWorkOption.All ? globals.subtrackList : globals.trackList;
            // A row past the end or an unreadable entry leaves the work in globals as it was,
            // although currentCell already points at the tapped cell.
            if ((uint)number >= (uint)list.Count || !WorkEntry.TryParse(list[number], out var e)) return;
            globals.currentCategory = e.category;
            // Models and pictures have separate fields, and the one not set keeps its older
            // number. Readers must therefore pick the field by the kind of work.
            if (e.isVoxel) globals.currentVoxelModel = e.number; else globals.currentModel = e.number;
            var thumb = cell.GetComponent<GridCell>()?.thumb;
            var preview = resumePreview;
            if (preview != null) preview.sprite = thumb?.sprite;
            openPanel(resumePanel);
            return;
        }
        // Kept per category, so that Library can put the grid back where the player left it.
        globals.scrollPosition[currentCategoryNumber] = simpleDemo.scrollPosition;
        if (cell.CompareTag(CellView.VoxelTag))
        {
            globals.currentVoxelModel = number;
            loadingAsynVoxelScene();
            return;
        }
        globals.currentModel = number;
        // Only pictures reach this line, as the model branch has already returned.
        settings.SetInt(StoreLayout.SeenKey(AppInfo.version, globals.currentCategory, number), 1);
        loadingAsynScene();
    }

    // ---- music track list ----

    public void BGMusicSelection()
    {
        var entry = runtime.eventSystem.currentSelectedGameObject;
        if (entry != null) BGMusicSelection(entry.GetSiblingIndex());
    }

    public void BGMusicSelection(int n)
    {
        if (music == null) { Log.Error("menu: no audio controller for the music list"); return; }
        ShowTick(settings.GetInt(StoreLayout.MusicCollection, 0), false);
        music.chooseTrack(n);
        // The setting is read again because chooseTrack may have changed it; the tick follows the
        // stored track, not the pressed row.
        ShowTick(settings.GetInt(StoreLayout.MusicCollection, 0), true);
    }

    void ShowTick(int n, bool on)
    {
        // The unsigned comparison rejects negative and too large numbers in one test, since -1
        // becomes 4294967295.
        if (MusicCollection == null || (uint)n >= (uint)MusicCollection.childCount) return;
        // Entry n of the list is track n.
        Choice.Mark(MusicCollection.GetChild(n), on);
    }

    // ---- keys ----

    protected override void Update()
    {
        var input = runtime.input;
        // The share panel answers the back key itself when it is up.
        if (input.backKeyDown && !Sharing.SharePanel.TakesBackKey(runtime)) backKey();
        // This comes after the back key, which must still work while a panel is up. If that key
        // has just opened the exit panel, an arrow pressed in the same frame is ignored too.
        if (passage.isLoading || PanelIsOpen()) return;
        if (input.GetKeyDown("LEFT")) swipe(-1);
        else if (input.GetKeyDown("RIGHT")) swipe(1);
    }

    /// <summary>A swipe across the grid: the neighbouring category, or the neighbouring filter in My Work.</summary>
    public void swipe(int direction)
    {
        if (globals.myWork)
        {
            // Filters do not wrap round: from filter 0 a step of -1 gives -1 and nothing happens.
            int t = (int)globals.myWorkOption + direction;
            if (t >= 0 && t < myWorkList.childCount) myWorkOptionSelectionOnSwipe(t);
            return;
        }
        // Neighbours go by position in categoriesOrder, not by category number: with the order 3,
        // 0, 5, a step right from category 0 leads to 5.
        int at = globals.categoriesOrder.IndexOf(currentCategoryNumber) + direction;
        if (at >= 0 && at < globals.categoriesOrder.Count) categorySelectionOnSwipe(globals.categoriesOrder[at]);
    }

    internal static void SetScale(GameObject o, float s) => o.transform.localScale = new Vector3(s, s, 1);

    internal static void SetButtonText(GameObject button, Color color)
    {
        // Inactive children are searched as well, so the label of a hidden button is also
        // recoloured.
        var label = button.GetComponentInChildren<Label>(includeInactive: true);
        if (label != null) label.color = color;
    }
}
