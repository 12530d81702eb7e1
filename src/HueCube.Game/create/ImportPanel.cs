using HueCube.Engine;
using HueCube.Game.Menu;

namespace HueCube.Game.Create;

/// <summary>
/// The panel between an imported image and its picture: size, colours, a preset for both and the background switch,
/// with a preview that follows every change. Each change starts a reduction on a worker (the one before it is
/// cancelled); the preview and the Create button wait for the newest one, so the frame never does.
/// </summary>
public sealed class ImportPanel : GameComponent
{
    public const int SizeStep = 16, ColourStep = 2;

    public ListManager listManager = null!;
    public CreateFlow flow = null!;
    public GameObject panel = null!;
    public Image preview = null!;
    public Label sizeLabel = null!, coloursLabel = null!, backgroundLabel = null!, status = null!;
    public Button createButton = null!;

    SourceImage? image;
    string workName = "";
    ReductionOptions options = CreateFlow.defaultOptions;
    Task<ReducedPicture>? running;
    CancellationTokenSource? cancel;
    ReductionOptions runningOptions;
    ReducedPicture? shown;
    bool dirty;
    Texture2D? texture;

    public ReductionOptions current => options;
    /// <summary>The picture the preview shows, once it is the one for the current options.</summary>
    public ReducedPicture? ready => !dirty && running == null ? shown : null;
    public bool isOpen => panel.activeInHierarchy;

    /// <summary>Opens the panel with a progress note while the file is still being read.</summary>
    public void ShowReading()
    {
        image = null; shown = null; dirty = false;
        ClearPreview();
        status.text = "Reading the file…";
        createButton.interactable = false;
        UpdateLabels();
        if (!isOpen) listManager.openPanel(panel);
    }

    public void Show(SourceImage source, string workName)
    {
        image = source;
        this.workName = workName;
        options = CreateFlow.defaultOptions;
        shown = null;
        if (!isOpen) listManager.openPanel(panel);
        Changed();
    }

    public void Hide()
    {
        cancel?.Cancel();
        image = null;
        if (isOpen) listManager.closepanel(panel);
    }

    public void ChangeSize(int steps) { options = (options with { cells = options.cells + steps * SizeStep }).Clamped(); Changed(); }
    public void ChangeColours(int steps) { options = (options with { colours = options.colours + steps * ColourStep }).Clamped(); Changed(); }
    public void Preset(int i)
    {
        var p = ReductionOptions.Presets[Math.Clamp(i, 0, ReductionOptions.Presets.Length - 1)];
        options = options with { cells = p.cells, colours = p.colours };
        Changed();
    }
    public void ToggleBackground() { options = options with { dropBackground = !options.dropBackground }; Changed(); }

    void Changed()
    {
        dirty = true;
        UpdateLabels();
    }

    void UpdateLabels()
    {
        sizeLabel.text = $"Size  {options.cells}";
        coloursLabel.text = $"Colours  {options.colours}";
        backgroundLabel.text = options.dropBackground ? "Background: dropped" : "Background: kept";
    }

    protected override void Update()
    {
        if (image == null) return;
        // Closed another way (the back key): the image is let go.
        if (!isOpen) { cancel?.Cancel(); image = null; running = null; return; }
        if (running is { IsCompleted: true })
        {
            var task = running;
            running = null;
            if (task.IsCompletedSuccessfully && runningOptions == options) Present(task.Result);
            else if (task.IsFaulted) { Log.Error($"import preview failed: {task.Exception}"); status.text = "The picture could not be made"; }
        }
        if (dirty && running == null)
        {
            dirty = false;
            cancel?.Cancel();
            cancel = new CancellationTokenSource();
            var source = image;
            var wanted = runningOptions = options;
            var token = cancel.Token;
            running = Task.Run(() => ColorReduction.Reduce(source, wanted, token), token);
            status.text = "Making the preview…";
            createButton.interactable = false;
        }
    }

    void Present(ReducedPicture p)
    {
        shown = p;
        DrawPreview(p);
        int colours = p.palette.Length;
        status.text = $"{p.width} × {p.height} cells, {colours} colour{(colours == 1 ? "" : "s")}" + (options.dropBackground && !p.backgroundDropped ? " (no plain background found)" : "");
        createButton.interactable = colours > 0 && !dirty;
    }

    void ClearPreview()
    {
        preview.color = Color.clear;
    }

    /// <summary>
    /// One texture of the picture's own size, drawn point-filtered and scaled on the screen: a change of colours redraws
    /// it, a change of size replaces it and the old copy is let go at once.
    /// </summary>
    Texture2D Texture(int w, int h)
    {
        if (texture != null && texture.width == w && texture.height == h) return texture;
        texture?.ReleaseBackendCopy(runtime.backend);
        texture = new Texture2D(w, h) { filterMode = FilterMode.Point, name = "import preview" };
        texture.SetOwner(gameObject);
        preview.sprite = Sprite.Whole(texture, 1f);
        return texture;
    }

    void DrawPreview(ReducedPicture p)
    {
        var t = Texture(p.width, p.height);
        for (int y = 0; y < p.height; y++)
            for (int x = 0; x < p.width; x++)
            {
                int c = p.cells[y * p.width + x];
                // Textures keep row 0 at the bottom; the picture's row 0 is its top.
                if (c < 0) { t.SetPixel32(x, p.height - 1 - y, 0, 0, 0, 0); continue; }
                var (r, g, b) = p.palette[c];
                t.SetPixel32(x, p.height - 1 - y, r, g, b, 255);
            }
        t.Apply();
        preview.color = Color.white;
    }

    /// <summary>Stores the picture the preview shows and opens it.</summary>
    public void Create()
    {
        var picture = ready;
        if (picture == null || picture.palette.Length == 0) return;
        if (flow.busy) return;
        Hide();
        flow.StorePicture(picture, workName);
    }

    protected override void OnDestroy() => cancel?.Cancel();
}
