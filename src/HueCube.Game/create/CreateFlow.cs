using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;

namespace HueCube.Game.Create;

/// <summary>A file to import as soon as the menu is up (the command line's --import), offered as a runtime service.</summary>
public sealed record ImportRequest(string path);

/// <summary>
/// The way in for the player's own files: a drop onto the window, the create entry or --import. It runs the import
/// off the frame, stores the work and opens it. It lives on a root of its own in the menu scene, so that it hears
/// drops while a screen covers the menu (and says where to drop instead).
/// </summary>
public sealed class CreateFlow : GameComponent
{
    public ListManager listManager = null!;
    public ScreenPassage passage = null!;
    /// <summary>The My Work mode button: a made work opens from My Work, where it is found again afterwards.</summary>
    public GameObject? myWorkButton;
    /// <summary>Where an imported image is tuned before it becomes a picture; without it the middle preset is used.</summary>
    public ImportPanel? importPanel;
    public CreatedPanel? createdPanel;
    /// <summary>Asks for a typed path when the desktop has no file dialog.</summary>
    public GameObject? pathPanel;
    public TextEntry? pathEntry;
    /// <summary>A Create this soon after the file dialog was asked for only says it is open; a later one asks for it again.</summary>
    public double askAgainAfter = 10;
    /// <summary>A file dialog with no answer for this long is given up (closed); Create asks for a new one.</summary>
    public double giveUpAfter = 30 * 60;
    Task<string?>? choosing;
    CancellationTokenSource? choosingStop;
    double choosingSince;

    ImportJob? job;
    Task<ReducedPicture>? reducing;

    /// <summary>What a made picture starts with when it opens without the panel (the middle preset).</summary>
    public static ReductionOptions defaultOptions => new(ReductionOptions.Presets[1].cells, ReductionOptions.Presets[1].colours, false);

    public bool busy => job != null || reducing != null || storing != null;
    public float progress => job is { isDone: false } ? job.progress * 0.6f : reducing != null ? 0.8f : 0f;

    protected override void Update()
    {
        var dropped = input.droppedFiles;
        if (dropped.Count > 0) OnDrop(dropped[0]);
        else if (runtime.services.Find<ImportRequest>() is { } request && CanStart())
        {
            runtime.services.Remove(request);
            Begin(request.path);
        }
        if (choosing is { IsCompleted: true }) FinishChoice();
        else if (choosing != null && clock.time - choosingSince > giveUpAfter)
        {
            Log.Warning($"file chooser: no answer after {giveUpAfter:0} s, given up");
            StopChoosing();
            toast?.Show("The file dialog gave no answer: choose again", 3f);
        }
        if (job is { isDone: true }) Finish(job);
        if (timelapse is { IsCompleted: true }) FinishTimelapse();
        if (storing is { IsCompleted: true }) FinishStore();
        ShowModelProgress();
        if (reducing is { IsCompleted: true }) FinishPicture();
        if (opened && !passage.isLoading && !screenOpen)
        {
            // The menu only refreshes a grid cell it opened from; a made work came from none, so My Work is read again.
            opened = false;
            if (globals.created) listManager.ReloadCreated();
            else if (globals.myWork) listManager.StartCoroutine(listManager.loadData());
        }
    }

    bool opened;

    protected override void Awake() => runtime.services.Set(this);

    protected override void OnDestroy()
    {
        if (runtime.services.Find<CreateFlow>() == this) runtime.services.Remove(this);
        StopChoosing();
    }

    /// <summary>The flow of a runtime's menu, for the screens above it.</summary>
    public static CreateFlow? For(EngineRuntime runtime) => runtime.services.Find<CreateFlow>();

    Task<byte[]>? timelapse;
    public bool makingTimelapse => timelapse != null;

    /// <summary>Writes the timelapse of a picture to the Pictures folder, off the frame; a toast says when it is there.</summary>
    public void MakeTimelapse(Texture2D colour, Texture2D grey, IReadOnlyList<int> order)
    {
        if (timelapse != null) { toast?.Show("A timelapse is being made", 1.5f); return; }
        var c = colour.Copy();
        var g = grey.Copy();
        var o = order.ToArray();
        toast?.Show("Making the timelapse…", 1.5f);
        timelapse = Task.Run(() => Timelapse.Make(c, g, o));
    }

    /// <summary>The timelapse of a finished picture from My Work, in the order kept with it.</summary>
    public void MakeTimelapse(int c, int p)
    {
        if (platform.settings.GetFloat(StoreLayout.PictureProgressKey(c, p), 0f) != 100f) { toast?.Show("Finish the picture first", 2f); return; }
        var colour = CreatedWorks.ColourBitmap(platform, runtime.resources, c, p);
        var grey = CreatedWorks.GreyPicture(platform, runtime.resources, c, p);
        if (colour == null || grey == null) { toast?.Show("This picture could not be opened", 2f); return; }
        var path = StoreLayout.PaintOrderFile(platform.persistentDataPath, c, p);
        byte[]? bytes = null;
        try { if (platform.files.FileExists(path)) bytes = platform.files.ReadAllBytesAtMost(path, PaintOrder.MaxBytes(colour.width, colour.height)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"paint order {path} not readable: {e.Message}"); }
        // A finished picture has every opaque cell painted.
        var order = PaintOrder.Restore(bytes, colour.width, colour.height, i => colour.GetPixel32(i % colour.width, i / colour.width).a >= 128);
        MakeTimelapse(colour, grey, order.cells);
    }

    /// <summary>The timelapse of a finished voxel model: it turns once while its colours come in.</summary>
    /// <param name="finished">Known finished (the completion view, before the leave has saved the percentage).</param>
    public void MakeVoxelTimelapse(int c, int m, bool finished = false)
    {
        if (timelapse != null) { toast?.Show("A timelapse is being made", 1.5f); return; }
        if (!finished && platform.settings.GetFloat(StoreLayout.VoxelProgressKey(c, m), 0f) != 100f) { toast?.Show("Finish the model first", 2f); return; }
        // Settings are read here; the model file is read and drawn on the worker.
        var custom = VoxelTimelapse.CustomColours(platform.settings, c, m, 256);
        var files = platform.files;
        var path = platform.persistentDataPath + "/" + StoreLayout.ModelFile(c, m);
        var orderPath = StoreLayout.VoxelPaintOrderFile(platform.persistentDataPath, c, m);
        toast?.Show("Making the timelapse…", 1.5f);
        timelapse = Task.Run(() =>
        {
            var cubes = VoxelTimelapse.Cubes(files.ReadAllText(path), custom);
            byte[]? bytes = null;
            try { if (files.FileExists(orderPath)) bytes = files.ReadAllBytesAtMost(orderPath, PaintOrder.MaxBytes(cubes.Count, 1)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"paint order {orderPath} not readable: {e.Message}"); }
            var order = PaintOrder.Restore(bytes, cubes.Count, 1, k => cubes[k].coloured);
            return VoxelTimelapse.Make(cubes, order.cells);
        });
    }

    void FinishTimelapse()
    {
        var task = timelapse!;
        timelapse = null;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Error($"timelapse failed: {task.Exception?.GetBaseException().Message}");
            toast?.Show("The timelapse could not be made", 2f);
            return;
        }
        bool saved = WorkExport.Save(platform, task.Result, ".gif", out var fileName);
        if (saved) Log.Info($"timelapse written: {fileName}");
        toast?.Show(saved ? "Timelapse saved to Pictures/" + AppInfo.productName : "The timelapse could not be saved", 2f);
    }

    bool barShown;

    /// <summary>A model has no panel: the menu's loading bar shows how far its import is, the bar filling as it goes.</summary>
    void ShowModelProgress()
    {
        bool model = job is { isDone: false } && !LooksLikeImage(job.path) || storing != null && stored is { voxel: true };
        if (!model)
        {
            if (barShown && !passage.isLoading) passage.loadingBarPanel.SetActive(false);
            barShown = false;
            return;
        }
        barShown = true;
        passage.loadingBarPanel.SetActive(true);
        if (passage.loadingBarFill is { } bar) bar.fillAmount = storing != null ? 0.9f : 0.1f + 0.7f * job!.progress;
    }

    bool screenOpen => runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene) != null ||
                       runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene) != null;

    bool CanStart() => !busy && !passage.isLoading && !screenOpen;

    void OnDrop(string path)
    {
        if (screenOpen) { toast?.Show("Go back to the menu to import a file", 2f); return; }
        if (!CanStart()) { toast?.Show("An import is already running", 2f); return; }
        Begin(path);
    }

    public void Begin(string path)
    {
        Log.Info($"import: {path}");
        job = ImportJob.Start(platform, path);
        if (importPanel != null && LooksLikeImage(path)) importPanel.ShowReading();
        else toast?.Show("Importing…", 1.5f);
    }

    void Finish(ImportJob done)
    {
        job = null;
        if (done.error != null)
        {
            importPanel?.Hide();
            toast?.Show(done.error, 3f);
            return;
        }
        if (done.model != null)
        {
            if (done.note != null) toast?.Show(done.note, 3f);
            var model = done.model;
            var preview = done.modelPreview!;
            StoreOffFrame(CreatedWorks.Reserve(runtime, voxel: true, done.name), work => CreatedWorks.WriteModel(platform, work, model, preview));
            return;
        }
        var image = done.image!;
        if (importPanel != null) { importPanel.Show(image, done.name); return; }
        pendingName = done.name;
        reducing = Task.Run(() => ColorReduction.Reduce(image, defaultOptions));
    }

    string pendingName = "";

    static bool LooksLikeImage(string path) => !path.EndsWith(".vox", StringComparison.OrdinalIgnoreCase);

    void FinishPicture()
    {
        var task = reducing!;
        reducing = null;
        if (task.IsFaulted) { Log.Error($"import: reduction failed: {task.Exception}"); toast?.Show("The picture could not be made", 2f); return; }
        var picture = task.Result;
        if (picture.palette.Length == 0) { toast?.Show("The picture has nothing left to colour", 2f); return; }
        StorePicture(picture, pendingName);
    }

    /// <summary>Stores a made picture off the frame, then opens it.</summary>
    public void StorePicture(ReducedPicture picture, string name) =>
        StoreOffFrame(CreatedWorks.Reserve(runtime, voxel: false, name), work => CreatedWorks.WritePicture(platform, work, picture));

    Task? storing;
    CreatedWork? stored;

    /// <summary>The files are encoded and written on a worker (atomic writes flush to disk); the work opens when they are in.</summary>
    void StoreOffFrame(CreatedWork work, Action<CreatedWork> write)
    {
        stored = work;
        storing = Task.Run(() => write(work));
    }

    void FinishStore()
    {
        var task = storing!;
        var work = stored!;
        storing = null; stored = null;
        if (task.IsCompletedSuccessfully) { Open(work); return; }
        var e = task.Exception?.GetBaseException();
        Log.Error($"import: the work could not be stored: {e?.Message}");
        toast?.Show("The work could not be saved", 2f);
    }

    /// <summary>A tap in the Created grid: the create entry (cell 0) asks for a file, any other cell is a made work.</summary>
    public void Select(int index, GameObject cell)
    {
        if (index == 0) { ChooseFile(); return; }
        var list = globals.createdWorks;
        if (index - 1 >= list.Count || createdPanel == null) return;
        createdPanel.Show(list[index - 1], cell.GetComponent<Menu.GridCell>()?.thumb.sprite);
    }

    /// <summary>
    /// The desktop's file dialog when there is one, else a line to type the path into. While a dialog is open a second
    /// Create says so; after a while it closes that dialog and asks again, so one that never answers blocks nothing.
    /// </summary>
    public void ChooseFile()
    {
        if (!CanStart()) return;
        if (choosing != null)
        {
            if (clock.time - choosingSince < askAgainAfter) { toast?.Show("The file dialog is already open", 2f); return; }
            Log.Info($"file chooser: no answer after {clock.time - choosingSince:0} s, asked again");
            StopChoosing();
        }
        var chooser = platform.fileChooser;
        if (chooser is { available: true })
        {
            choosingStop = new CancellationTokenSource();
            choosingSince = clock.time;
            choosing = chooser.ChooseFile("Import a picture or a voxel model", choosingStop.Token);
            return;
        }
        AskForPath();
    }

    /// <summary>Gives up the dialog being waited for: it is closed and its answer, if one still comes, is dropped.</summary>
    void StopChoosing()
    {
        choosingStop?.Cancel();
        choosingStop = null;
        choosing = null;
    }

    void FinishChoice()
    {
        var task = choosing!;
        choosing = null;
        choosingStop = null;
        if (task.IsCompletedSuccessfully)
        {
            if (task.Result is { } path && CanStart()) Begin(path);
            return;
        }
        if (task.IsCanceled) return;
        // The dialog broke down: the typed path still works, so the choice is not lost.
        Log.Warning($"file chooser failed: {task.Exception?.GetBaseException().Message}");
        toast?.Show("The file dialog failed: type the file's path", 3f);
        AskForPath();
    }

    void AskForPath()
    {
        if (pathPanel == null || pathEntry == null) return;
        pathEntry.SetText("");
        pathEntry.submitted = ImportTyped;
        listManager.openPanel(pathPanel);
    }

    public void ImportTyped(string typed)
    {
        var path = typed.Trim();
        if (path.Length == 0) return;
        if (path.StartsWith("~/", StringComparison.Ordinal)) path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), path[2..]);
        if (pathPanel != null) listManager.HidePanel(pathPanel);
        if (CanStart()) Begin(path);
    }

    /// <summary>Opens a made work from My Work, so that leaving it comes back there; false when a screen is already opening.</summary>
    public bool Open(CreatedWork work)
    {
        if (!globals.myWork && myWorkButton != null) listManager.myWork(myWorkButton);
        globals.currentCategory = CreatedWorks.Category;
        if (work.voxel) globals.currentVoxelModel = work.number; else globals.currentModel = work.number;
        opened = passage.Open(work.voxel ? HueCubeGame.VoxelScene : HueCubeGame.PixelArtScene);
        return opened;
    }
}
