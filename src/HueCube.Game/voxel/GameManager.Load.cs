using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Analytics;
using HueCube.Game.Menu;
using HueCube.Game.State;

namespace VoxelProject;

// Opening the screen: the load sequence, reading the model file and building the cubes, the buttons and the trackers.
public sealed partial class GameManager
{
    public const string UnavailableText = "This model could not be opened";
    /// <summary>How much of the view the model fills when the screen opens, across and up; the bars take the rest.</summary>
    public const float FitAcross = 0.9f, FitUp = 0.86f;
    /// <summary>Reference units the bars take at the top and the colour bar at the bottom (see the screen layout).</summary>
    public const float TopBarsHeight = 215f, ColourBarHeight = 260f, ReferenceShortSide = 1080f;
    /// <summary>
    /// Time one frame of the build spends placing cubes (the batch taking them in included) before the rest waits for
    /// the next frame, checked every <see cref="SliceCheckUnits"/> units of work: it leaves a 60 Hz frame room for the
    /// rest of the frame and the loading screen's drawing, and fills the frames that would otherwise wait for their turn.
    /// </summary>
    public double buildBudgetMs = 12;
    /// <summary>Units of work between two looks at the clock; a slice is a whole number of them unless a colour ends it.</summary>
    public const int SliceCheckUnits = 64;
    /// <summary>Most units of work one frame of the build does whatever the clock says, a unit being a cube placed or
    /// <see cref="CollidersPerUnit"/> colliders switched on.</summary>
    public const int MostUnitsPerSlice = 8000;
    /// <summary>Colliders switched on for one unit of a slice: switching one on costs a small part of placing a cube.</summary>
    public const int CollidersPerUnit = 8;
    /// <summary>A model of at most this many cubes is built at once, before the screen's first frame.</summary>
    public const int BuiltAtOnceCubes = 2000;
    /// <summary>Model files larger than this are parsed on a worker thread.</summary>
    public const long ParseOnWorkerBytes = 64 * 1024;

    static readonly string[] indexNames = Enumerable.Range(0, 64).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    string N(int i) => i < indexNames.Length ? indexNames[i] : i.ToString(CultureInfo.InvariantCulture);

    bool loadStarted;

    /// <summary>True while the load sequence runs: until it is done the screen takes no input but back.</summary>
    public bool isOpeningUnderWay => loadStarted && isOpening;

    /// <summary>Screen set-up: the load sequence, when the screen's objects are created.</summary>
    protected override void Awake()
    {
        loadStarted = true;
        if (mainCamera == null) mainCamera = GetComponent<Camera>()!;
        globals.sprite = null;
        globals.isDone = false;
        globals.time = 0;
        globals.voxelEffectIdentifier = 0;
        // The materials start in the grey look (building leaves them so); the flag must agree with what is shown.
        globals.isGrayScale = true;
        paintTextureSelection();
        colorList = new(); greyColorList = new(); greyMaterialList = new(); colorMaterialList = new();
        analytics.VoxelProgressionStart();
        analytics.VoxelModelOpen();
        int c = globals.currentCategory, m = globals.currentVoxelModel;
        percent = settings.GetFloat(StoreLayout.VoxelProgressKey(c, m), 0f);
        isLongPressEnabled = settings.GetInt(StoreLayout.IsLongPress, StoreLayout.IsLongPressDefault) == 1;

        globals.colorProgressBar = colorProgressBar;
        globals.modelProgressBar = modelProgressBar;
        globals.paintBucket = paintBucket;
        globals.voxelEffectsParent = voxelEffectsParent;
        globals.longPressEffect = longPressEffect;
        StartCoroutine(initilization());
    }

    /// <summary>
    /// The rest of the load sequence: the model file is read (a big one off the main thread), the model is built (a big
    /// one over a few frames, so no frame of the opening is long), then the saved progress and the first selection.
    /// A small model is done before the screen's first frame.
    /// </summary>
    public IEnumerator initilization()
    {
        var frame = new FrameWait(runtime);
        long start = Stopwatch.GetTimestamp();
        var reading = ReadModelAsync();
        while (!reading.IsCompleted) yield return frame.Next();
        if (reading.IsFaulted) lastReadFailure = "could not be read (" + reading.Exception?.InnerException?.Message + ")";
        var data = (reading.IsFaulted ? null : reading.Result) ?? RestoreModel();
        if (data == null)
        {
            isOpening = false;
            ShowUnavailable();
            yield break;
        }
        var read = Stopwatch.GetElapsedTime(start);
        FitCamera(data);
        yield return Build(data, frame);
        isLoaded = true;
        isOpening = false;
        var built = Stopwatch.GetElapsedTime(start) - read;
        Log.Info($"voxel model {globals.currentCategory}/{globals.currentVoxelModel}: {totalCells} cubes, file read in {read.TotalMilliseconds:0} ms, built in {built.TotalMilliseconds:0} ms{buildPhases}");
        AfterBuilding();
        if (builtOverFrames) StartCoroutine(ShowBuiltModel());
        StartCoroutine(loadPaintSamples());
    }

    void AfterBuilding()
    {
        globals.character = character;
        character.GetComponent<LevelCompletion>()?.readTotals();

        initialZoom = mainCamera.fieldOfView;
        initialRotation = character.transform.localEulerAngles;
        initialPosition = transform.position;

        if (percent == 0f)
        {
            defaultColors();
            setButtonsActive();
            colorButtonSelection(0);
            RestorePaintOrder(globals.currentCategory, globals.currentVoxelModel);
        }
        else
        {
            userSelectedColors();
            StartCoroutine(getValues());
            if (percent == 100f) onComplete(true);
        }
        globals.isGestureUnlock = true;
        globals.isPanelOpen = false;
        subscribeColorPicker();
    }

    /// <summary>Reads the working copy; a big one is parsed on a worker so the frame goes on.</summary>
    Task<ModelData?> ReadModelAsync()
    {
        var path = WorkingCopyPath();
        int markers = boundsFrame.childCount;
        var files = platform.files;
        bool big;
        try { big = files.FileExists(path) && new FileInfo(path).Length > ParseOnWorkerBytes; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { big = false; }
        if (!big) return Task.FromResult(ReadModel(workingOnly: true));
        return Task.Run(() => TryRead(path, markers, out var data, out var why) ? data : Failed(why));
    }

    ModelData? Failed(string why)
    {
        lastReadFailure = why;
        return null;
    }

    string lastReadFailure = "";

    string WorkingCopyPath() =>
        platform.persistentDataPath + "/" + StoreLayout.ModelFile(globals.currentCategory, globals.currentVoxelModel);

    /// <summary>The working copy, and unless told otherwise once the shipped copy when the working copy is missing or damaged.</summary>
    ModelData? ReadModel(bool workingOnly)
    {
        int markers = boundsFrame.childCount;
        if (TryRead(WorkingCopyPath(), markers, out var data, out var why)) return data;
        lastReadFailure = why;
        return workingOnly ? null : RestoreModel();
    }

    /// <summary>Puts the shipped copy in place of a missing or damaged working copy, once, and reads it.</summary>
    ModelData? RestoreModel()
    {
        int c = globals.currentCategory, m = globals.currentVoxelModel;
        int markers = boundsFrame.childCount;
        Log.Error($"voxel model {c}/{m}: the working copy {lastReadFailure}; restoring it from the shipped copy");
        if (MoveJSON.Restore(platform, StoreLayout.ModelFile(c, m), json => ModelData.Read(json, markers)) &&
            TryRead(WorkingCopyPath(), markers, out var data, out var why)) return data;
        Log.Error($"voxel model {c}/{m} cannot be opened: there is no sound copy of it");
        return null;
    }

    bool TryRead(string path, int markers, out ModelData? data, out string why)
    {
        data = null;
        var files = platform.files;
        try
        {
            if (!files.FileExists(path)) { why = "is missing"; return false; }
            var bytes = files.ReadAllBytesAtMost(path, ModelData.MaxFileBytes);
            if (bytes == null) { why = $"is larger than {ModelData.MaxFileBytes >> 20} MB"; return false; }
            int bom = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
            data = ModelData.Read(System.Text.Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom), markers);
            why = "";
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            why = "is unreadable (" + e.Message + ")";
            return false;
        }
    }

    IEnumerator Build(ModelData data, FrameWait frame)
    {
        var slice = new BuildSlice(buildBudgetMs);
        var holder = character;
        holder.transform.localScale = data.scale;
        holder.transform.position = data.position;
        holder.transform.eulerAngles = data.rotation;
        character = modelRoot;
        for (int j = 0; j < data.bounds.Count; j++) boundsFrame.GetChild(j).transform.localPosition = data.bounds[j];

        // A model built over several frames shows once it is whole: drawing it half built would slow every frame of the build.
        builtOverFrames = data.cubeCount > BuiltAtOnceCubes;
        var batch = builtOverFrames ? character.GetComponent<VoxelBatch>() : null;
        if (batch != null)
        {
            batch.hidden = batch.holdRebuilds = true;
            // Cubes stay where they are while the screen is open (colouring changes only materials): the faces towards
            // the model's shut-in inside are never seen. The fill that finds them runs on a worker while the cubes are
            // placed, from where the file puts them.
            var toRoot = character.transform.worldToLocalMatrix;
            batch.PrepareInterior(data.colours.SelectMany(c => c.positions).Select(p => Vector3.Transform(p, toRoot)), data.cubeCount);
            // The batch takes in the cubes made so far each time the slice looks at its clock, so that work is part of
            // the slice's budget rather than the frame's end.
            slice.beforeClock = batch.PlaceReportedCubes;
        }
        var cubeTemplate = percent == 100f ? voxelTemplateSecond : voxelTemplateFirst;
        builtCubes = new List<GameObject>(data.cubeCount);
        cubeNumbers = new Dictionary<GameObject, int>(data.cubeCount);
        var resources = runtime.resources;
        for (int i = 0; i < data.colours.Count; i++)
        {
            var colour = data.colours[i];
            var group = GameObject.Instantiate(voxelParentTemplate, character);
            group.SetSiblingIndex(character.childCount - 2);
            group.SetActive(true);
            group.ReserveChildren(colour.positions.Length);

            var grey = resources.LoadMaterial(StoreLayout.ModelMaterial(i + 1)) ?? MissingMaterial(i + 1);
            grey.mainTexture = null;
            greyMaterialList.Add(grey);

            // World positions through the group's inverse, computed once per colour rather than once per cube.
            var toLocal = group.transform.worldToLocalMatrix;
            var rotation = Quaternion.Inverse(group.transform.rotation) * Mathf.Euler(colour.rotation);
            // Most models' cubes are not turned: the template's rotation stands.
            bool turned = rotation != cubeTemplate.transform.localRotation;
            string name = N(i);
            foreach (var p in colour.positions)
            {
                var cube = GameObject.Instantiate(cubeTemplate, group);
                cube.name = name;
                NumberBuiltCube(cube);
                cube.transform.localPosition = Vector3.Transform(p, toLocal);
                if (turned) cube.transform.localRotation = rotation;
                var renderer = cube.GetComponent<MeshRenderer>();
                if (renderer != null) renderer.sharedMaterial = grey;
                cube.SetActive(true);
                totalCells++;
                if (!builtOverFrames || !slice.Spent()) continue;
                yield return frame.Next();
                slice.Begin();
            }

            // Switching a cube's collider on is a unit of the slice too: a colour of tens of thousands of cubes would
            // otherwise switch them all on in one frame.
            var cubes = group.Children;
            for (int k = 0; k < cubes.Count; k++)
            {
                if (cubes[k].GetComponent<BoxCollider>() is { } collider) collider.enabled = true;
                if ((k + 1) % CollidersPerUnit != 0 && k + 1 < cubes.Count) continue;
                if (!builtOverFrames || !slice.Spent()) continue;
                yield return frame.Next();
                slice.Begin();
            }

            colorList.Add(colour.color);
            var tone = GreyTone(colour.color);
            greyColorList.Add(tone);
            grey.color = tone;
            group.name = N(colour.positions.Length);

            CreateColorButton(i, colour.color);

            var material = new Material(colorMaterial) { color = colour.color, name = "color " + name };
            group.GetComponent<ColorCompletion>()?.initilization(material);
            colorMaterialList.Add(material);
        }
        buildSlices = slice.slices;
        largestBuildSlice = slice.largest;
        var placed = slice.Elapsed();
        if (batch == null) character.GetComponent<VoxelBatch>()?.SealInterior();
        else
        {
            batch.BeginSealInterior();
            while (batch.sealingInterior) yield return frame.Next();
            var sealedAt = slice.Elapsed();
            // The chunks' meshes are made once, now that every cube is in place, on workers while the loading shows.
            batch.BeginBuildOffFrame();
            while (batch.buildingOffFrame) yield return frame.Next();
            batch.holdRebuilds = false;
            buildPhases = $" (cubes placed in {placed:0} ms over {buildSlices + 1} frames; the inside {(batch.filledAhead ? "filled ahead" : "filled after")}, " +
                $"waited {sealedAt - placed:0} ms; meshes in {slice.Elapsed() - sealedAt:0} ms; {slice.Collected()})";
        }
        character.name = totalCells.ToString(CultureInfo.InvariantCulture);
        // The model shows a frame after the screen's set-up (see ShowBuiltModel), so the frame that sets the screen up
        // does not also send the model's first meshes to the GPU.
        // A model built in one frame is small; only one built over several frames is worth the collection, which gets a
        // frame of its own, and the screen's set-up another.
        if (builtOverFrames)
        {
            yield return frame.Next();
            PromoteSlice();
            yield return frame.Next();
        }
    }

    /// <summary>How the last build's time went, for its log line; empty for a model built at once.</summary>
    string buildPhases = "";

    /// <summary>
    /// The build's share of a frame: units of work counted, the clock read every <see cref="SliceCheckUnits"/> of them,
    /// and the slice over at the frame's budget or at <see cref="MostUnitsPerSlice"/> units.
    /// </summary>
    sealed class BuildSlice(double budgetMs)
    {
        readonly long started = Stopwatch.GetTimestamp();
        readonly long allocatedBefore = GC.GetTotalAllocatedBytes();
        readonly TimeSpan pausedBefore = GC.GetTotalPauseDuration();
        long sliceStart = Stopwatch.GetTimestamp();
        int units;
        public int slices, largest;
        /// <summary>Run before each look at the clock.</summary>
        public Action? beforeClock;

        /// <summary>Counts a unit done; true when the frame's share is used up and the build should wait for the next.</summary>
        public bool Spent()
        {
            units++;
            largest = Math.Max(largest, units);
            if (units % SliceCheckUnits == 0) beforeClock?.Invoke();
            if (units < MostUnitsPerSlice &&
                (units % SliceCheckUnits != 0 || Stopwatch.GetElapsedTime(sliceStart).TotalMilliseconds < budgetMs)) return false;
            slices++;
            units = 0;
            return true;
        }

        public void Begin() => sliceStart = Stopwatch.GetTimestamp();

        public double Elapsed() => Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        /// <summary>Memory allocated (by every thread) and collection pauses since the build began.</summary>
        public string Collected() =>
            $"{(GC.GetTotalAllocatedBytes() - allocatedBefore) >> 20} MB allocated, collections paused {(GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds:0} ms";
    }

    /// <summary>
    /// The cubes live as long as the screen: once the build is done, collecting the young generations moves the last
    /// cubes to the old one in a frame of its own (collecting after every slice cost more than it saved).
    /// </summary>
    static void PromoteSlice() => GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);

    /// <summary>Frames the build waited for, and the most work one frame did (at most <see cref="MostUnitsPerSlice"/>).</summary>
    public int buildSlices, largestBuildSlice;
    /// <summary>The model was too large to build at once: it is built a slice a frame and shown once whole.</summary>
    bool builtOverFrames;

    /// <summary>The frame after the screen's set-up, the model built over several frames is shown.</summary>
    IEnumerator ShowBuiltModel()
    {
        yield return null;
        if (character.GetComponent<VoxelBatch>() is { } batch) batch.hidden = false;
    }

    static readonly HashSet<int> missingMaterials = new();

    static Material MissingMaterial(int number)
    {
        if (missingMaterials.Add(number)) Log.Warning($"voxel: resource material Models/Materials/{number} is missing; using a plain one");
        return new Material { name = "Models/Materials/" + number.ToString(CultureInfo.InvariantCulture), shader = StoreLayout.StandardShader };
    }

    void CreateColorButton(int i, Color color)
    {
        var button = GameObject.Instantiate(colorButton, buttonList);
        button.name = N(i);
        button.SetActive(true);
        var image = button.GetComponent<Image>();
        if (image != null) image.color = color;
        button.GetComponent<Button>()?.onClick.AddListener(selectColor);
        button.FindChild(EditBadgeName)?.GetComponent<Button>()?.onClick.AddListener(openColorPalleteForSelection);
        if (button.GetComponent<PixelArtProject.ColorButtonParts>()?.number is { } label)
        {
            label.text = (i + 1).ToString(CultureInfo.InvariantCulture);
            label.color = PixelArtProject.GameManager.fontColorCalculation(color);
        }
    }

    /// <summary>
    /// Places the camera so the model fills the view between the top bars and the colour bar, whatever its size and the
    /// window's shape; it stays wide enough for the model to turn about its up axis without leaving the sides.
    /// </summary>
    void FitCamera(ModelData data) => FitCamera(new ModelExtent(data.scale, data.position, data.min, data.max));

    /// <summary>What the camera's fit needs of a model, kept to fit it again when the window changes size.</summary>
    readonly record struct ModelExtent(Vector3 scale, Vector3 position, Vector3 min, Vector3 max);

    ModelExtent? fittedModel;
    (int width, int height) fittedWindow;

    /// <summary>
    /// The window changed size: the camera is placed again for the new shape, keeping the model's turn and the zoom;
    /// the view's reset returns to the new place.
    /// </summary>
    void RefitIfResized()
    {
        if (!isLoaded || leaving || fittedModel is not { } model) return;
        if ((mainCamera.pixelWidth, mainCamera.pixelHeight) == fittedWindow) return;
        runtime.tweens.Cancel(gameObject);
        canReset = true;
        float zoom = mainCamera.fieldOfView;
        mainCamera.fieldOfView = initialZoom;
        FitCamera(model);
        mainCamera.fieldOfView = zoom;
        initialPosition = transform.position;
    }

    void FitCamera(ModelExtent data)
    {
        var rig = gameObject.parent;
        if (rig == null) return;
        fittedModel = data;
        fittedWindow = (mainCamera.pixelWidth, mainCamera.pixelHeight);
        var s = data.scale;
        float across = (MathF.Max(MathF.Max(MathF.Abs(data.min.X), MathF.Abs(data.max.X)), MathF.Max(MathF.Abs(data.min.Z), MathF.Abs(data.max.Z))) + 0.5f) * MathF.Abs(s.X);
        float up = (MathF.Max(MathF.Abs(data.min.Y), MathF.Abs(data.max.Y)) + 0.5f) * MathF.Abs(s.Y);
        float height = Math.Max(1, mainCamera.pixelHeight), width = Math.Max(1, mainCamera.pixelWidth);
        float unit = Math.Min(width, height) / ReferenceShortSide;
        float top = TopBarsHeight * unit, bottom = ColourBarHeight * unit;
        float free = Math.Max(height * 0.3f, height - top - bottom);
        float tanUp = MathF.Tan(mainCamera.fieldOfView * Mathf.Deg2Rad / 2);
        float tanAcross = tanUp * width / height;
        float distance = MathF.Max(up / (FitUp * tanUp * free / height), across / (FitAcross * tanAcross)) + across;
        // The free band's middle sits above the window's middle when the colour bar is the taller one.
        float worldPerPixel = 2 * distance * tanUp / height;
        float lift = (bottom - top) / 2 * worldPerPixel;
        rig.transform.position = new Vector3(data.position.X, data.position.Y - lift, data.position.Z - distance);
        transform.localPosition = Vector3.Zero;
    }

    /// <summary>A model that cannot be built: a message and the way back, nothing else; nothing is saved for it.</summary>
    void ShowUnavailable()
    {
        isLoaded = false;
        isVideoComplete = true;
        setIconsVisibility(false);
        bottomIcons.transform.localScale = Vector3.Zero;
        runtime.tweens.Cancel(bottomIcons);
        if (unavailableMessage != null)
        {
            unavailableMessage.text = UnavailableText;
            unavailableMessage.gameObject.SetActive(true);
        }
        // The message stays with the way back until the player leaves, not only for a toast's while.
        unavailablePanel?.SetActive(true);
        globals.isGestureUnlock = true;
        globals.isPanelOpen = false;
    }
}
