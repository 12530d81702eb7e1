using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;

namespace PixelArtProject;

// Colouring by touch: choosing a colour, telling a tap from a hold and a pan, and the painting rule.
public sealed partial class GameManager
{
    /// <summary>
    /// Share of the view a pointer may drift on each axis and still count as still: about 8.6
    /// pixels on a view 1080 wide.
    /// </summary>
    public const float StillnessWindow = 0.008f;
    /// <summary>
    /// Seconds of stillness before a press becomes continuous painting, about 20 frames at 60
    /// frames a second.
    /// </summary>
    public const float HoldTime = 0.32f;
    public const float PointerDepth = 100f;

    /// <summary>
    /// The input pass: the press is classified here first, then the camera acts on that answer in its own input step
    /// (<see cref="CameraHandler"/> comes later in the pass). A press the UI captured (on a button, the colour bar or a
    /// panel) reaches neither.
    /// </summary>
    protected override void InputUpdate()
    {
        RefitIfResized();
        if (!runtime.eventSystem.IsCaptured(0)) coloringDetection();
    }

    protected override void Update()
    {
        if (input.backKeyDown && !HueCube.Game.Sharing.SharePanel.TakesBackKey(runtime))
        {
            // Like every other panel, the tutorial closes first.
            if (firstVisitTutorial is { isOpen: true } tutorial && !tutorial.gameObject.isDestroyed) tutorial.closeTutorialPanel();
            else back();
        }
        Shortcuts();
        HoverStep();
        FlashStep(clock.deltaTime);
        AutosaveStep(clock.deltaTime);
    }

    // Desktop shortcuts for the frequent actions.
    void Shortcuts()
    {
        if (!isLoaded || isDone || isTextureComplete || keysTaken) return;
        if (HistoryShortcuts() || ColourKeys()) return;
        if (input.GetKeyDown("H")) hint(1f);
        if (input.GetKeyDown("F")) findTheRest();
        if (input.GetKeyDown("B")) paintbucket();
        if (input.GetKeyDown("R")) resetButtonClick(0.5f);
        if (input.GetKeyDown("N") || input.GetKeyDown("TAB")) selectNextColor();
    }

    public void coloringDetection()
    {
        var ch = cameraHandler;
        if (input.GetMouseButton(0) && input.touchCount != 2)
        {
            if (ch.mouseGesture == MouseGesture.nothing)
            {
                var pointer = input.mousePosition;
                if (input.GetMouseButtonDown(0)) initialMousePosition = new Vector3(pointer, 0);
                else
                {
                    var cam = mainCamera;
                    float dx = (initialMousePosition.X - pointer.X) / Math.Max(1, cam.pixelWidth);
                    float dy = (initialMousePosition.Y - pointer.Y) / Math.Max(1, cam.pixelHeight);
                    if (MathF.Abs(dx) < StillnessWindow && MathF.Abs(dy) < StillnessWindow)
                    {
                        time += clock.deltaTime;
                        if (time >= HoldTime)
                        {
                            ch.mouseGesture = MouseGesture.consectiveColoring;
                            brush.SetActive(true);
                            runtime.tweens.PunchScale(brush, Vector3.One, 1f);
                        }
                    }
                    else ch.mouseGesture = MouseGesture.gesture;
                }
            }
            else if (ch.mouseGesture == MouseGesture.consectiveColoring) StrokeStep();
        }
        if (input.GetMouseButtonUp(0))
        {
            if (ch.mouseGesture == MouseGesture.nothing) pixelColoring();
            EndStep();
            strokeFrom = null;
            brush.SetActive(false);
            ch.mouseGesture = MouseGesture.nothing;
            time = 0;
        }
    }

    /// <summary>Paints the cell under the pointer if it is an unpainted cell of the selected colour.</summary>
    public void pixelColoring()
    {
        if (isDone || !isLoaded) return;
        var p = PointerOnPicture();
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
        BeginStep();
        if (PaintCell(x, y)) colorImage.Apply();
        else if (IsUnpaintedCellOfAnotherColour(x, y)) NudgeSelectedColour();
        EndStep();
    }

    public const float NudgeTime = 0.35f;
    static readonly Vector3 selectedScale = new(0.85f, 0.85f, 0);

    bool IsUnpaintedCellOfAnotherColour(int x, int y)
    {
        if (x < 0 || y < 0 || x >= w || y >= h) return false;
        var (or, og, ob, oa) = sourceImage.GetPixel32(x, y);
        var q = Quantizer.Quantize(or, og, ob, oa);
        var (sr, sg, sb, sa) = colorImage.GetPixel32(x, y);
        return q.a >= 0.5f && q != currentColor && q != Quantizer.Quantize(sr, sg, sb, sa);
    }

    /// <summary>A tap on a cell of another colour: the selected colour's button gives a short nod, and nothing else changes.</summary>
    void NudgeSelectedColour()
    {
        if (currentColorButton == null) return;
        runtime.tweens.Cancel(currentColorButton);
        currentColorButton.transform.localScale = selectedScale;
        runtime.tweens.PunchScale(currentColorButton, new Vector3(0.12f, 0.12f, 0f), NudgeTime);
    }

    /// <summary>The pointer in cell units of the picture: cell (x, y) covers [x, x+1) × [y, y+1).</summary>
    Vector2 PointerOnPicture()
    {
        var pointer = input.mousePosition;
        var p = mainCamera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, PointerDepth));
        var picture = spriteController.transform.position;
        return new Vector2(p.X + offset.X - picture.X, p.Y + offset.Y - picture.Y);
    }

    /// <summary>Where the stroke of a hold-then-drag was at the last frame, in cell units; null before its first frame.</summary>
    Vector2? strokeFrom;
    readonly List<(int x, int y)> strokeCells = new();

    /// <summary>
    /// One frame of a hold-then-drag: every cell the pointer passed over since the last frame, not only the one under
    /// it now, so a fast stroke leaves no gaps.
    /// </summary>
    void StrokeStep()
    {
        if (isDone || !isLoaded) return;
        var to = PointerOnPicture();
        GridLine.Walk(strokeFrom ?? to, to, strokeCells);
        strokeFrom = to;
        bool painted = false;
        foreach (var (x, y) in strokeCells)
        {
            if (isDone) break;
            painted |= PaintCell(x, y);
        }
        if (painted) colorImage.Apply();
    }

    /// <summary>Paints cell (x, y) if it is an unpainted cell of the selected colour; the caller applies the layer.</summary>
    bool PaintCell(int x, int y)
    {
        if (x < 0 || y < 0 || x >= w || y >= h) return false;
        var (or, og, ob, oa) = sourceImage.GetPixel32(x, y);
        var q = Quantizer.Quantize(or, og, ob, oa);
        var (sr, sg, sb, sa) = colorImage.GetPixel32(x, y);
        var s = Quantizer.Quantize(sr, sg, sb, sa);
        if (q.a < 0.5f || q != currentColor || q == s) return false;

        int cell = x + y * w, at = currentList.IndexOf(cell);
        RecordPaint(x, y, at, q, clearsHighlight: true);
        MarkChanged();
        colorImage.SetPixel(x, y, q);
        var picture = spriteController.transform.position;
        playParticleEffect(x + 0.5f - offset.X + picture.X, y + 0.5f - offset.Y + picture.Y);
        highlightedImage.SetPixel32(x, y, 0, 0, 0, 0);
        if (at >= 0) currentList.RemoveAt(at);
        paintOrder?.Add(x + y * w);
        totalColorPixels++;
        UpdateColorProgress();
        completeProgress.fillAmount = (float)totalColorPixels / totalPixels;
        if (currentList.Count == 0 && currentColorButton != null)
        {
            ShowCheck(currentColorButton);
            isTextureCompletlyColor();
        }
        return true;
    }

    void UpdateColorProgress()
    {
        var fill = progressFill;
        if (fill != null && currentColorCounter > 0) fill.fillAmount = (currentColorCounter - currentList.Count) / currentColorCounter;
    }

    /// <summary>Click of a colour button.</summary>
    public void colorSelection()
    {
        music?.colorButtonSound();
        unSlectPerviousColorNumbers();
        currentColorButton = runtime.eventSystem.currentSelectedGameObject;
        if (currentColorButton != null) selectcurrentColorNumbers();
    }

    /// <summary>Selects the next colour that still has cells, after the current one and wrapping around.</summary>
    public void selectNextColor()
    {
        int n = mapping.Count;
        for (int i = 1; i <= n; i++)
        {
            // With 5 colours and index 3 the order is 4, 0, 1, 2, 3. The current colour comes last
            // and is taken only if no button is selected.
            int j = (currentIndex + i) % n;
            if (mapping[j].Count == 0 || j == currentIndex && currentColorButton != null) continue;
            music?.colorButtonSound();
            unSlectPerviousColorNumbers();
            currentColorButton = colorButtonList.GetChild(j);
            selectcurrentColorNumbers();
            return;
        }
    }

    public void unSlectPerviousColorNumbers()
    {
        if (currentColorButton == null) return;
        foreach (var i in currentList) highlightedImage.SetPixel32(i % w, i / w, 0, 0, 0, 0);
        runtime.tweens.Cancel(currentColorButton);
        currentColorButton.transform.localScale = new Vector3(1, 1, 0);
    }

    public void selectcurrentColorNumbers()
    {
        var button = currentColorButton!;
        currentIndex = button.GetSiblingIndex();
        var c = button.GetComponent<Image>()!.color;
        var fill = progressFill;
        if (fill != null) fill.color = c;
        currentColor = c;
        currentList = mapping[currentIndex];
        currentColorCounter = colorCountList[currentIndex];
        foreach (var i in currentList) highlightedImage.SetPixel(i % w, i / w, highlightColor);
        highlightedImage.Apply();
        runtime.tweens.Cancel(button);
        button.transform.localScale = selectedScale;
        progressBar.SetParent(button, worldPositionStays: false);
        UpdateColorProgress();
        colorButtonList.parent?.GetComponent<ScrollView>()?.Reveal(button);
    }

    public void playParticleEffect(float x, float y)
    {
        var effect = FindUsableObject();
        if (effect == null || currentColorButton == null) return;
        effect.transform.position = new Vector3(x, y, -1);
        var c = ChangeColorBrightness(currentColorButton.GetComponent<Image>()!.color, 0.1f).WithAlpha(0.5f);
        if (effect.colors.Length != 1) effect.colors = new Color[1];
        // Writes into the effect's own array, so pooled effects must not share one.
        effect.colors[0] = c;
        effect.Play();
    }

    public ParticleSystem? FindUsableObject()
    {
        int n = particlePool.childCount;
        for (int i = 0; i < n; i++)
        {
            var e = particlePool.GetChild(i).GetComponent<ParticleSystem>();
            if (e != null && !e.isPlaying) return e;
        }
        // With all effects busy the last one is restarted; an empty pool gives null and no effect.
        return n == 0 ? null : particlePool.GetChild(n - 1).GetComponent<ParticleSystem>();
    }

    /// <summary>
    /// A negative factor scales towards black, a positive one moves towards white: 0.5 with 0.1
    /// gives 0.55, and 0.8 with -0.5 gives 0.4. Factors from -1 to 1 keep channels in range; alpha
    /// becomes 1.
    /// </summary>
    public static Color ChangeColorBrightness(Color color, float correctionFactor)
    {
        float f(float ch) => correctionFactor < 0 ? ch * (1 + correctionFactor) : ch + (1 - ch) * correctionFactor;
        return new Color(f(color.r), f(color.g), f(color.b), 1f);
    }
}
