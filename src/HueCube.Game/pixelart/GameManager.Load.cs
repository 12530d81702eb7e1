using System.Collections;
using System.Numerics;
using System.Text;
using HueCube.Engine;
using HueCube.Game.Analytics;
using HueCube.Game.Menu;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace PixelArtProject;

// Loading a picture: sources, camera fit, the three layers, palette analysis, number labels, first selection.
public sealed partial class GameManager
{
    /// <summary>
    /// Cells after which the number text moves on to a new label, always at the start of a row.
    /// </summary>
    public const int CellsPerLabel = 2500;
    public const float LabelBaseline = 0.285f;

    /// <summary>Screen set-up: runs when the screen's objects are created.</summary>
    protected override void Awake()
    {
        int c = globals.currentCategory, p = globals.currentModel;
        // A thumbnail left by an earlier screen belongs to another work.
        globals.sprite = null;
        fileName = StoreLayout.ColorLayerFile(platform.persistentDataPath, c, p);
        cameraHandler = GetComponent<CameraHandler>()!;
        initialPosition = layoutPosition = spriteController.transform.position;
        try
        {
            ReadHighlightSetting();
            initilization();
            if (isLoaded) gridMapping();
            ApplyColorBlindAid();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Half a screen must never be saved over the player's work: without isLoaded nothing is written.
            ShowUnavailable($"picture {c}/{p} could not be loaded: {e.Message}");
        }
    }

    /// <summary>First-frame step.</summary>
    protected override void Start()
    {
        globals.PageCurrent = 0;
        analytics.Initialize();
        if (isLoaded) analytics.PictureStarted();
    }

    public void initilization()
    {
        int c = globals.currentCategory, p = globals.currentModel;
        var resources = runtime.resources;

        if (settings.GetInt(StoreLayout.IsLearning, 0) == 0 && videoPlayer != null && background != null)
        {
            var tutorial = GameObject.Instantiate(videoPlayer, background);
            tutorial.SetActive(true);
            firstVisitTutorial = tutorial.GetComponent<VideoTutorial>();
            firstVisitTutorial?.openTutorialPanel();
        }

        Sprite? greySprite;
        Texture2D? bitmap;
        if (HueCube.Game.Create.CreatedWorks.IsCreated(c))
        {
            // The player's own pictures live in the data folder, in the same format as the shipped ones.
            var grey = HueCube.Game.Create.CreatedWorks.LoadPictureLayer(platform, p, grey: true);
            greySprite = grey == null ? null : Sprite.Whole(grey, 1f);
            bitmap = HueCube.Game.Create.CreatedWorks.LoadPictureLayer(platform, p, grey: false);
        }
        else
        {
            greySprite = resources.LoadSprite(StoreLayout.GreyPicture(c, p)) ?? resources.LoadSprite(StoreLayout.GreyPictureNew(c, p));
            bitmap = resources.LoadTexture(StoreLayout.ColorBitmap(c, p));
        }
        if (greySprite == null || bitmap == null)
        {
            ShowUnavailable($"picture {p} of category {c} is missing its {(bitmap == null ? "colour bitmap" : "grey picture")}");
            return;
        }
        var spriteRenderer = spriteController.GetComponent<SpriteRenderer>()!;
        spriteRenderer.sprite = greySprite;
        greyImage = greySprite.texture;
        sourceImage = bitmap;
        if (greyImage.width != sourceImage.width || greyImage.height != sourceImage.height)
            Log.Warning($"picture {c}/{p}: grey picture is {greyImage.width}x{greyImage.height}, bitmap {sourceImage.width}x{sourceImage.height}");

        textureSize = new Vector2(sourceImage.width, sourceImage.height);
        FitCamera();
        offset = textureSize * 0.5f;

        highlightedImage = NewLayer();
        ShowLayer(highlightRenderer, highlightedImage);
        colorImage = NewLayer();
        isLoaded = true;
        loadColorImage();
        cameraHandler.enabled = true;
    }

    /// <summary>The colour bitmap and the grey picture that opening picture c/p reads, in the order it reads them.</summary>
    public static string[] ImagePaths(Resources resources, int c, int p) =>
        new[] { resources.Exists(StoreLayout.GreyPicture(c, p), ".png") ? StoreLayout.GreyPicture(c, p) : StoreLayout.GreyPictureNew(c, p), StoreLayout.ColorBitmap(c, p) };

    /// <summary>
    /// The view the picture opens at, and the completion view's: the screen's usual zoom for the picture's size, made
    /// smaller where needed so the whole picture lies between the bars, in a window of any shape.
    /// </summary>
    void FitCamera()
    {
        var cam = mainCamera;
        int W = Math.Max(1, cam.pixelWidth), H = Math.Max(1, cam.pixelHeight);
        fittedWindow = (W, H);
        float extra = 0;
        if (w > 15) extra = (w - 15) * ((float)H / W);
        if (h > 20) extra += h - 20;
        float usual = HueCube.Game.Layouts.MainLayout.CameraSize + extra * 0.5f;
        var home = new Vector3(cam.transform.position.X, cam.transform.position.Y, layoutPosition.Z);
        var band = PictureFit.Colouring(W, H);
        initialZoom = PictureFit.Size(usual, w, h, band, H);
        initialPosition = home + new Vector3(PictureFit.Offset(w, h, initialZoom, band, W, H), 0);
        var doneBand = PictureFit.Completion(W, H);
        doneZoom = PictureFit.Size(usual, w, h, doneBand, H);
        donePosition = home + new Vector3(PictureFit.Offset(w, h, doneZoom, doneBand, W, H), 0);
        cam.orthographicSize = initialZoom;
        spriteController.transform.position = initialPosition;
    }

    /// <summary>The window size the views were fitted to; another size fits them again.</summary>
    (int width, int height) fittedWindow;
    Vector3 layoutPosition;
    public float doneZoom;
    public Vector3 donePosition;

    /// <summary>The band the bars leave free in the view now shown: colouring, or the completion view.</summary>
    public PixelArea currentBand => isvisible
        ? PictureFit.Completion(mainCamera.pixelWidth, mainCamera.pixelHeight)
        : PictureFit.Colouring(mainCamera.pixelWidth, mainCamera.pixelHeight);

    /// <summary>The window changed size: both views are fitted again and the one shown snaps to its fit.</summary>
    void RefitIfResized()
    {
        if (!isLoaded || (mainCamera.pixelWidth, mainCamera.pixelHeight) == fittedWindow) return;
        runtime.tweens.Cancel(spriteController);
        runtime.tweens.Cancel(gameObject);
        canReset = true;
        FitCamera();
        cameraHandler.Refit();
        if (isvisible) { mainCamera.orthographicSize = doneZoom; spriteController.transform.position = donePosition; }
        cameraHandler.UpdateTheLimit();
        cameraHandler.ZommingOutResettingImage();
    }

    /// <summary>
    /// Point filtering keeps the cell edges sharp when one pixel is drawn large.
    /// </summary>
    Texture2D NewLayer() => new(w, h) { filterMode = FilterMode.Point, name = "layer" };

    static void ShowLayer(SpriteRenderer renderer, Texture2D image)
    {
        renderer.sprite = Sprite.Whole(image, 1f);
    }

    public void loadColorImage()
    {
        if (platform.files.FileExists(fileName))
        {
            IsUserColorTheTexture = true;
            var saved = ReadSavedLayer(out bool empty, out var why);
            if (saved != null)
            {
                isColorImageExist = true;
                colorImage = saved.width == w && saved.height == h ? saved : Resized(saved);
                colorImage.filterMode = FilterMode.Point;
            }
            else if (!empty)
            {
                // The file stays as it is until the player paints again; the picture starts fresh.
                Log.Error($"saved progress {fileName} refused ({why}); starting the picture fresh");
                toast?.Show("Saved progress could not be read", 2f);
                IsUserColorTheTexture = false;
            }
        }
        if ((long)w * h > CellsPerSlice)
        {
            // A large picture is read in slices of rows over the next frames; until then it is not loaded (nothing
            // is painted or saved).
            isLoaded = false;
            StartCoroutine(AnalyseInSlices());
        }
        else
        {
            texutreReading();
            paintOrder = ReadPaintOrder();
        }
    }

    /// <summary>Cells the palette analysis reads in one frame; a picture of more cells is read over several frames.</summary>
    public const int CellsPerSlice = 65536;
    /// <summary>Frames the last analysis took, and the most cells one of them read (never more than <see cref="CellsPerSlice"/>).</summary>
    public int analysisSlices, largestAnalysisSlice;

    IEnumerator AnalyseInSlices()
    {
        var slices = Analyse(CellsPerSlice);
        while (true)
        {
            bool more;
            try { more = slices.MoveNext(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                ShowUnavailable($"picture {globals.currentCategory}/{globals.currentModel} could not be read: {e.Message}");
                yield break;
            }
            if (!more) break;
            yield return null;
        }
        isLoaded = true;
        paintOrder = ReadPaintOrder();
        gridMapping();
        analytics.PictureStarted();
    }

    /// <summary>The stored paint order, squared with the layer as loaded: painted cells it lacks follow in reading order.</summary>
    HueCube.Game.Create.PaintOrder ReadPaintOrder()
    {
        int c = globals.currentCategory, p = globals.currentModel;
        var path = StoreLayout.PaintOrderFile(platform.persistentDataPath, c, p);
        byte[]? bytes = null;
        try { if (platform.files.FileExists(path)) bytes = platform.files.ReadAllBytesAtMost(path, HueCube.Game.Create.PaintOrder.MaxBytes(w, h)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"paint order {path} not readable: {e.Message}"); }
        // The analysis has just seen which cells the layer shows painted; asking the images again cell by cell took a
        // frame of nearly 200 ms for a million cells.
        var painted = paintedAtAnalysis ?? Array.Empty<bool>();
        paintedAtAnalysis = null;
        return HueCube.Game.Create.PaintOrder.Restore(bytes, w, h, i => i < painted.Length && painted[i]);
    }

    /// <summary>The cells the last analysis found painted in the player's colour, until the paint order has read them.</summary>
    bool[]? paintedAtAnalysis;

    /// <summary>The saved layer, checked before it is decoded against limits that fit this picture.</summary>
    Texture2D? ReadSavedLayer(out bool empty, out string why)
    {
        empty = false;
        var limits = PngLimits.Fitting(w, h);
        byte[]? bytes;
        try { bytes = platform.files.ReadAllBytesAtMost(fileName, limits.maxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = "not readable: " + e.Message;
            return null;
        }
        if (bytes == null) { why = "larger than a layer of this picture can be"; return null; }
        if (bytes.Length == 0) { empty = true; why = ""; return null; }
        return PictureProgress.DecodeLayer(bytes, w, h, out why);
    }

    /// <summary>A saved layer of another size (the picture changed): keep what overlaps.</summary>
    Texture2D Resized(Texture2D saved)
    {
        Log.Warning($"saved progress {fileName} is {saved.width}x{saved.height}, the picture {w}x{h}; keeping the overlap");
        var layer = NewLayer();
        // Cells keep their x and y from corner 0, 0: a 20x30 save in a 25x25 picture copies 20x25
        // cells.
        for (int y = 0; y < Math.Min(h, saved.height); y++)
            for (int x = 0; x < Math.Min(w, saved.width); x++)
            {
                var (r, g, b, a) = saved.GetPixel32(x, y);
                layer.SetPixel32(x, y, r, g, b, a);
            }
        return layer;
    }

    /// <summary>Palette analysis: one pass over the cells, numbering colours in the order they are met.</summary>
    public void texutreReading()
    {
        for (var all = Analyse(int.MaxValue); all.MoveNext();) { }
    }

    /// <summary>The analysis, pausing between rows once a slice has read <paramref name="cellsPerSlice"/> cells.</summary>
    IEnumerator Analyse(int cellsPerSlice)
    {
        analysisSlices = 1;
        largestAnalysisSlice = 0;
        int sliceCells = 0;
        ShowLayer(colorLayerRenderer, colorImage);
        int labelsMade = 0, d = 0;
        Label? currentLabel = null;
        var row = new RowReading();
        paintedAtAnalysis = row.painted = new bool[w * h];
        var text = row.text;
        var buttons = row.buttons;
        highlightedImage.Fill(Color.clear);

        for (int y = 0; y < h; y++)
        {
            if (sliceCells > 0 && sliceCells + w > cellsPerSlice)
            {
                analysisSlices++;
                sliceCells = 0;
                yield return null;
            }
            sliceCells += w;
            largestAnalysisSlice = Math.Max(largestAnalysisSlice, sliceCells);
            if (d / CellsPerLabel == labelsMade)
            {
                if (currentLabel != null) currentLabel.text = text.ToString();
                var labelObject = GameObject.Instantiate(textTemplate, canvas);
                labelObject.SetActive(true);
                labelObject.name = "Font";
                labelObject.transform.position = new Vector3(-offset.X, y - offset.Y + LabelBaseline, 0);
                currentLabel = labelObject.GetComponent<Label>();
                labelsMade++;
                text.Clear();
            }
            text.EnsureCapacity(text.Length + w * NumberText.EmptyCell.Length + 1);
            AnalyseRow(y, row);
            d = w * (y + 1) - 1;
            text.Append('\n');
        }
        if (currentLabel != null) currentLabel.text = text.ToString();

        highlightedImage.Apply();
        if (!isColorImageExist) colorImage.Apply();

        isTextureComplete = true;
        for (int n = 0; n < mapping.Count; n++)
        {
            if (mapping[n].Count == 0) ShowCheck(buttons[n]);
            else if (isTextureComplete)
            {
                progressBar.SetActive(true);
                currentColorButton = buttons[n];
                selectcurrentColorNumbers();
                isTextureComplete = false;
            }
        }
        if (isTextureComplete) done(false);
        completeProgress.fillAmount = totalPixels == 0 ? 1f : (float)totalColorPixels / totalPixels;
    }

    /// <summary>What the analysis carries from row to row.</summary>
    sealed class RowReading
    {
        public int k;
        public readonly StringBuilder text = new();
        public readonly List<GameObject> buttons = new();
        // Colours are told apart by their quantised channels, so a cell is looked up by its four tenths rather than by
        // a float colour, and a number's text is made once per colour: a million cells take tens of ms, not hundreds.
        public readonly int[] numberOf = MakeUnnumbered();
        public readonly List<string> cellText = new();
        /// <summary>Cells whose layer shows the picture's own colour.</summary>
        public bool[] painted = Array.Empty<bool>();

        static int[] MakeUnnumbered()
        {
            var n = new int[QuantisedKeys];
            Array.Fill(n, -1);
            return n;
        }
    }

    void AnalyseRow(int y, RowReading row)
    {
        var source = sourceImage.rawPixels;
        var layer = colorImage.rawPixels;
        for (int x = 0; x < w; x++)
        {
            int i = (x + w * y) * 4;
            byte oa = source[i + 3];
            if (oa / 255f < 0.5f)
            {
                row.text.Append(NumberText.EmptyCell);
                if (!isColorImageExist) colorImage.SetPixel32(x, y, 255, 255, 255, 255);
                continue;
            }
            int key = QuantisedKey(source[i], source[i + 1], source[i + 2], oa);
            // A layer made here is clear until painted; clear never equals an opaque cell's colour.
            int savedKey = -1;
            if (isColorImageExist) savedKey = QuantisedKey(layer[i], layer[i + 1], layer[i + 2], layer[i + 3]);
            else colorImage.SetPixel32(x, y, 0, 0, 0, 0);
            int n = row.numberOf[key];
            if (n < 0)
            {
                n = row.numberOf[key] = row.k++;
                var q = Quantizer.Quantize(source[i], source[i + 1], source[i + 2], oa);
                colorTrack[q] = n;
                mapping.Add(new List<int>());
                colorCountList.Add(0);
                row.cellText.Add(NumberText.Cell(n));
                row.buttons.Add(CreateColorButton(q, n));
            }
            totalPixels++;
            colorCountList[n]++;
            if (key == savedKey)
            {
                totalColorPixels++;
                row.painted[x + w * y] = true;
                row.text.Append(NumberText.EmptyCell);
            }
            else
            {
                mapping[n].Add(x + w * y);
                row.text.Append(row.cellText[n]);
            }
        }
    }

    /// <summary>Eleven tenths per channel, four channels.</summary>
    const int QuantisedKeys = 11 * 11 * 11 * 11;
    static readonly byte[] tenthOfByte = MakeTenths();

    /// <summary>The quantiser's tenth (0 to 10) of every byte value, taken from the quantiser itself.</summary>
    static byte[] MakeTenths()
    {
        var t = new byte[256];
        for (int v = 0; v < 256; v++) t[v] = (byte)MathF.Round(Quantizer.Quantize(Color.FromBytes((byte)v, 0, 0, 0)).r * 10f);
        return t;
    }

    /// <summary>One number per quantised colour: equal exactly when <see cref="Quantizer.Quantize(byte, byte, byte, byte)"/> gives equal colours.</summary>
    static int QuantisedKey(byte r, byte g, byte b, byte a) =>
        ((tenthOfByte[r] * 11 + tenthOfByte[g]) * 11 + tenthOfByte[b]) * 11 + tenthOfByte[a];

    GameObject CreateColorButton(Color q, int n)
    {
        var button = GameObject.Instantiate(colorButtonTemplate, colorButtonList);
        button.SetActive(true);
        button.name = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        button.GetComponent<Image>()!.color = q;
        button.GetComponent<Button>()!.onClick.AddListener(colorSelection);
        var label = ColorButtonParts.Of(button);
        label.text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.color = fontColorCalculation(q);
        return button;
    }

    void ShowCheck(GameObject button)
    {
        var label = ColorButtonParts.Of(button);
        label.text = check;
        label.fontSize = 40;
        if (checkFont != null) label.font = checkFont;
    }

    /// <summary>Black or white, whichever reads better on the colour.</summary>
    public static Color fontColorCalculation(Color color)
    {
        // Weighted brightness from 0 to 1: pure blue gives 0.114 and white text, while 0.98, 0.75,
        // 0.25 gives about 0.76 and black text. Exactly 0.5 gives white.
        float luma = (299 * color.r + 587 * color.g + 114 * color.b) / 1000f;
        return luma > 0.5f ? Color.black : Color.white;
    }

    public void gridMapping()
    {
        var s = grid.transform.localScale;
        grid.transform.localScale = new Vector3(w, h, s.Z);
        var material = grid.GetComponent<MeshRenderer>()?.sharedMaterial;
        // Repeats the texture once per cell across the stretched grid. The material is shared, so
        // other objects using it change as well.
        if (material != null) material.mainTextureScale = new Vector2(w, h);
    }

    void ShowUnavailable(string why)
    {
        Log.Error("pixel-art screen: " + why);
        isLoaded = false;
        isTextureComplete = false;
        for (int i = 1; i < topIcons.childCount; i++) topIcons.GetChild(i).SetActive(false);
        middleIcons.SetActive(false);
        colorButtonList.parent?.SetActive(false);
        grid.SetActive(false);
        showAlertMessage("This picture could not be opened");
        toast?.Show("This picture could not be opened", 2f);
    }
}
