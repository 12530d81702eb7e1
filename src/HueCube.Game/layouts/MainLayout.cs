/*
 * Builds the pixel-art colouring screen in code: Build loads the fonts, creates the objects, hands
 * references to the controller and then connects the buttons. The picture's layers live in world
 * space under one parent, while the controls lie on a canvas above them and the tutorial on a
 * higher one. ChromeBuilder supplies the shared bars and round buttons, and the private helpers
 * here add the smaller pieces. GameManager and CameraHandler are added only once the objects they
 * refer to exist, and the listeners come last because they call into those components.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Sharing;
using PixelArtProject;
using static HueCube.Game.Layouts.ChromeBuilder;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>The pixel-art screen "Main": camera and controller, the picture with its layers, and the controls around it.</summary>
public static class MainLayout
{
    public const float CameraSize = 15f;
    static readonly Color background = new(0.95f, 0.94f, 0.91f);
    static readonly Color bar = new(1f, 1f, 1f, 0.96f);
    static readonly Color numberInk = new(0.22f, 0.23f, 0.28f, 0.92f);
    /// <summary>
    /// The buttons are 170 high and centred 30 above the bar's middle, so in the 260-high bar they
    /// span -55 to 115 and leave the lowest part for the privacy and terms links. The 110-wide disc
    /// centred 55 below the top just touches the button's upper edge; the 44-high caption centred
    /// at 22 just touches its lower edge.
    /// </summary>
    static readonly CaptionButtonFrame captionFrame = new(Y: 30, Height: 170, IconTop: 55, CaptionBottom: 22);

    /// <summary>
    /// Call it once for a scene: it creates new objects on each call and doesn't look for ones
    /// already there.
    /// </summary>
    public static void Build(Scene scene)
    {
        var rt = scene.runtime;
        rt.backend.windowTitle = AppInfo.productName + " — Colouring";
        var res = rt.resources;
        var uiFont = res.LoadFont("Fonts/ui");
        var iconFont = res.LoadFont("Fonts/fontAwesome");
        var numberFont = res.LoadFont("Fonts/numbers");

        // Camera and controller.
        var cameraObject = new GameObject("Main Camera", scene.runtime) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = background;
        camera.depth = 1;
        // The camera stands on the negative z side, which is why the grid quad's normals point to
        // -z.
        cameraObject.transform.position = new Vector3(0, 0, -10);

        // The picture: grey base, colour layer (child 0), highlight layer (child 1), grid, number labels, hint marker.
        var spriteController = new GameObject("spriteController", scene.runtime);
        var grey = spriteController.AddComponent<SpriteRenderer>();
        grey.sortingOrder = 0;
        var colorLayer = new GameObject("colorImage", spriteController);
        var colorRenderer = colorLayer.AddComponent<SpriteRenderer>();
        // Sorting orders stack the picture: grey base 0, highlight 1, numbers 3, colour 4, grid 5,
        // markers 6 and paint bursts 7. At 4 an opaque painted cell covers its number, and the
        // grid lines still show over the paint. A new layer has to fit into this sequence.
        colorRenderer.sortingOrder = 4;
        // Created after the colour layer so that it stays child 1; inserting an object before
        // either of them would shift both indices.
        var highlight = new GameObject("highlightedImage", spriteController);
        var highlightRenderer = highlight.AddComponent<SpriteRenderer>();
        highlightRenderer.sortingOrder = 1;

        var grid = new GameObject("grid", spriteController);
        var gridRenderer = grid.AddComponent<MeshRenderer>();
        gridRenderer.mesh = Quad();
        gridRenderer.sharedMaterial = new Material { name = "grid", shader = "Unlit", mainTexture = ProceduralSprites.GridCell, color = Color.white };
        gridRenderer.sortingOrder = 5;

        // This object, "canvas", holds the numbers in the picture's world units and moves with
        // spriteController. The controls are on a separate object, "Canvas", whose name differs
        // only in its capital.
        var numbers = new GameObject("canvas", spriteController);
        numbers.AddComponent<Canvas>().renderMode = CanvasMode.WorldSpace;
        var textTemplate = new GameObject("textTemplate", numbers);
        var templateLabel = textTemplate.AddComponent<Label>();
        templateLabel.font = numberFont;
        templateLabel.color = numberInk;
        // One unit per line matches the cell height, so each line of numbers falls on the next row
        // of cells.
        templateLabel.worldLineStep = 1f;
        templateLabel.worldFontSize = NumberFontSize(rt, numberFont);
        // Cells are one unit high with the baseline LabelBaseline above their bottom; a larger number size grows about the middle.
        templateLabel.worldCellMiddle = 0.5f - GameManager.LabelBaseline;
        templateLabel.sortingOrder = 3;
        templateLabel.raycastTarget = false;
        // Only a pattern for number labels, kept inactive so that its own label doesn't show.
        textTemplate.SetActive(false);

        var hintMarker = new GameObject("HintAnimation", spriteController);
        var ring = hintMarker.AddComponent<SpriteRenderer>();
        ring.sprite = ProceduralSprites.Ring;
        ring.color = Accent;
        ring.sortingOrder = 6;
        hintMarker.SetActive(false);

        var hover = new GameObject("hoverOutline", spriteController);
        var outline = hover.AddComponent<SpriteRenderer>();
        outline.sprite = ProceduralSprites.CellOutline;
        outline.sortingOrder = 6;
        hover.SetActive(false);

        // Paint bursts and confetti.
        var particlePool = BuildBurstPool(rt, "particlePool", burstCount: 10, speed: 3f, lifetime: 0.45f, size: 0.22f, fall: 4);
        // A child of the camera's object, so the confetti keeps its place in view when the camera
        // moves.
        var confeti = new GameObject("confeti", cameraObject);
        confeti.AddComponent<Confetti>();
        confeti.SetActive(false);

        // Controls.
        var canvas = Canvas(scene.runtime, "Canvas", sortingOrder: 10);
        // The 120-wide buttons stand 150 apart, leaving gaps of 30. From the left of the 1040-wide
        // row redo ends at 435, and overview, 525 from the right, begins at 455, so another button
        // of this size needs a new arrangement.
        var top = Rect(canvas, "topIcons", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1040, 150));
        var backButton = IconButton(top, "back", Icons.Back, iconFont, new Vector2(0, 0.5f), new Vector2(75, 0), bar);
        var hintButton = IconButton(top, "hint", Icons.Hint, iconFont, new Vector2(1, 0.5f), new Vector2(-75, 0), bar);
        var bucketButton = IconButton(top, "paintBucket", Icons.Bucket, iconFont, new Vector2(1, 0.5f), new Vector2(-225, 0), bar);
        var fitButton = IconButton(top, "reset", Icons.Fit, iconFont, new Vector2(1, 0.5f), new Vector2(-375, 0), bar);
        var overviewButton = IconButton(top, "overview", Icons.Eye, iconFont, new Vector2(1, 0.5f), new Vector2(-525, 0), bar);
        var undoButton = IconButton(top, "undo", ToolIcons.Undo, iconFont, new Vector2(0, 0.5f), new Vector2(225, 0), bar);
        var redoButton = IconButton(top, "redo", ToolIcons.Redo, iconFont, new Vector2(0, 0.5f), new Vector2(375, 0), bar);

        var (middle, completeProgress) = BuildProgressRow(canvas, "completeProgress", fullWidth: false);
        // The strip is shortened so its row holds the side buttons: brush and help before it, find and zoom after,
        // all above the picture rather than over its edges.
        middle.transform.sizeDelta = new Vector2(StripWidth, 22);
        // With the strip 520 long and centred at -50, it runs from -310 to 210. The outer side
        // buttons are then centred at -470 and 470, so the whole row is balanced about the
        // screen's middle although the strip isn't.
        middle.transform.anchoredPosition = new Vector2(-50, -205);
        // The side buttons and the percent label join the strip after its fill, which therefore
        // stays the first child, as BuildProgressRow promises.
        var brushToggle = StripButton(middle, "brushToggle", Icons.Hand, iconFont, 0, -160);
        var brushComponent = brushToggle.AddComponent<Brush>();
        // Child 0 is the "icon" object that IconButton makes, whose image starts clear with no
        // sprite; the glyph label lies beneath it.
        brushComponent.handImage = brushToggle.GetChild(0).GetComponent<Image>();
        brushComponent.brushSprites = new Sprite?[] { ProceduralSprites.Ring, ProceduralSprites.Circle };
        var helpButton = StripButton(middle, "help", ToolIcons.Help, iconFont, 0, -60);
        var findButton = StripButton(middle, "findRest", ToolIcons.Find, iconFont, 1, 60);
        var zoomOutButton = StripButton(middle, "zoomOut", ToolIcons.ZoomOut, iconFont, 1, 160);
        var zoomInButton = StripButton(middle, "zoomIn", ToolIcons.ZoomIn, iconFont, 1, 260);
        // On the bar itself, so it takes no room from the picture.
        var percent = Stretch(middle, "percent");
        var percentLabel = AddLabel(percent, "0 %", 22, Ink, uiFont);
        percentLabel.raycastTarget = false;

        // The cell size equals the 150 of the colour button template below; change the two
        // together.
        var list = BuildColorBar(canvas, "colorButtonList", bar, cell: 150, spacing: 22);

        var buttonTemplate = Rect(canvas, "colorButtonTemplate", Centre, Vector2.Zero, new Vector2(150, 150));
        AddImage(buttonTemplate, Color.white, ProceduralSprites.Circle);
        buttonTemplate.AddComponent<Button>();
        var buttonText = Stretch(buttonTemplate, "Text");
        // ColorButtonParts keeps a direct reference to the number label, so it can be reached
        // without searching by child name.
        buttonTemplate.AddComponent<ColorButtonParts>().number = AddLabel(buttonText, "0", 56, Color.black, uiFont);
        // The name comes from GameManager's constant, so renaming it there keeps the label and the
        // controller in step.
        var cellsLeft = Rect(buttonTemplate, GameManager.CellsLeftName, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(140, 36));
        AddLabel(cellsLeft, "", 26, Color.black, uiFont).raycastTarget = false;
        buttonTemplate.SetActive(false);

        var (progressBar, progressFill) = BuildColorProgress(canvas, "progressBar", "fill");

        // Centred 340 above the bottom and 120 high, the disc starts at 280, which is 30 above the
        // colour bar's top edge at 250. It takes no raycasts, so it doesn't block presses on the
        // picture.
        var brush = Rect(canvas, "brush", new Vector2(1, 0), new Vector2(-90, 340), new Vector2(120, 120));
        AddImage(brush, Accent, ProceduralSprites.Circle, raycast: false);
        AddLabel(Stretch(brush, "icon"), Icons.Brush, 60, Color.white, iconFont);
        brush.SetActive(false);

        var shareBar = BuildShareBar(canvas, iconFont, uiFont, bar, captionFrame);
        // The bar is already scaled to zero but still active; children added from here on shrink
        // and grow with it.
        var bottom = shareBar.Bar;
        // The pixel-art screen's bar has a fifth button, the timelapse; the five share the bar evenly.
        var timelapse = CaptionButton(bottom, "timelapse", Icons.Film, "Timelapse", iconFont, uiFont, 0, captionFrame);
        var order = new[] { shareBar.Share, shareBar.Post, timelapse, shareBar.Save, shareBar.Home };
        // Replaces the four-button spacing from BuildShareBar with centres at -400, -200, 0, 200
        // and 400. Each button is 200 wide, so five fill the 1000-wide bar exactly, and a sixth
        // would need narrower ones. The height set by captionFrame is kept.
        for (int i = 0; i < order.Length; i++) order[i].transform.anchoredPosition = new Vector2(-400 + i * 200, order[i].transform.anchoredPosition.Y);
        var privacy = TextButton(bottom, "privacyPolicy", "Privacy", uiFont, new Vector2(-120, -100));
        var terms = TextButton(bottom, "termofUse", "Terms", uiFont, new Vector2(120, -100));

        var alert = Rect(canvas, "alertMessage", new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(1000, 80));
        var alertLabel = AddLabel(alert, "", 40, Ink, uiFont);
        // Only the label is switched off and its object stays active, because the controller
        // receives the label itself.
        alertLabel.enabled = false;

        // This object named "tutorial" is just the short gesture hint given to the camera handler;
        // the tutorial panel is built separately on the overlay.
        var gestureHint = Rect(canvas, "tutorial", Centre, new Vector2(0, -300), new Vector2(700, 110));
        AddImage(gestureHint, new Color(0.15f, 0.16f, 0.2f, 0.85f), ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        AddLabel(Stretch(gestureHint, "Text"), "Drag to move, scroll to zoom", 40, Color.white, uiFont);
        gestureHint.SetActive(false);

        // The tutorial panel sits above everything else.
        var overlay = Canvas(scene.runtime, "TutorialCanvas", sortingOrder: 50);
        var tutorialParent = Stretch(overlay, "background");
        var tutorialTemplate = TutorialLayout.BuildTemplate(overlay);

        var sharing = new GameObject("Sharing", scene.runtime);
        sharing.AddComponent<Sharing.Sharing>();

        var appreciationObject = Rect(canvas, "appreciation", Centre, new Vector2(0, 420), new Vector2(900, 140));
        var appreciation = AppreciationLayout(appreciationObject, uiFont);

        // The controller and the camera handler sit on the camera's object.
        // The controller updates before the camera handler: both act on the gesture state the other left.
        var gm = cameraObject.AddComponent<GameManager>();
        var handler = cameraObject.AddComponent<CameraHandler>();
        // The handler starts disabled, and nothing in this method enables it.
        handler.enabled = false;
        handler.ReferenceImage = grey;
        handler.tutorial = gestureHint;

        // These fields are filled after AddComponent has returned, so code that runs during
        // AddComponent can't rely on them. Here canvas means the number canvas in the picture, not
        // the one with the controls.
        gm.canvas = numbers;
        gm.textTemplate = textTemplate;
        gm.colorButtonTemplate = buttonTemplate;
        gm.colorButtonList = list;
        gm.grid = grid;
        gm.spriteController = spriteController;
        gm.colorLayerRenderer = colorRenderer;
        gm.highlightRenderer = highlightRenderer;
        gm.topIcons = top; gm.middleIcons = middle; gm.bottomIcons = bottom;
        // This is the floating disc at the lower right, not the Brush component on the toggle
        // button.
        gm.brush = brush;
        gm.alertMessage = alertLabel;
        // Despite the field names, videoPlayer receives the tutorial template and background the
        // stretched parent on the overlay.
        gm.videoPlayer = tutorialTemplate;
        gm.background = tutorialParent;
        gm.progressBar = progressBar;
        gm.progressFill = progressFill;
        gm.completeProgress = completeProgress;
        gm.particlePool = particlePool;
        gm.confeti = confeti;
        gm.HintAnimation = hintMarker;
        gm.checkFont = iconFont;
        gm.appreciation = appreciation;
        gm.percentLabel = percentLabel;
        gm.hoverOutline = hover;

        TooltipLayout.Build(canvas, uiFont);
        // The keys in these tips are plain text and no key is bound here, so a changed shortcut
        // needs its tip changed too.
        TooltipLayout.Tip(backButton, "Back to the pictures");
        TooltipLayout.Tip(hintButton, "Hint: show a cell of this colour (H)");
        TooltipLayout.Tip(bucketButton, "Paint bucket: fill the rest of this colour (B)");
        TooltipLayout.Tip(fitButton, "Fit the whole picture (R)");
        TooltipLayout.Tip(overviewButton, "Look at the picture without the numbers");
        TooltipLayout.Tip(undoButton, "Undo (Ctrl+Z)");
        TooltipLayout.Tip(redoButton, "Redo (Ctrl+Y)");
        TooltipLayout.Tip(zoomInButton, "Zoom in (+)");
        TooltipLayout.Tip(zoomOutButton, "Zoom out (-)");
        TooltipLayout.Tip(helpButton, "How to play");
        TooltipLayout.Tip(findButton, "Find the cells of this colour still to paint (F)");
        TooltipLayout.Tip(brushToggle, "Switch between painting and moving by dragging");

        backButton.GetComponent<Button>()!.onClick.AddListener(gm.back);
        // Lambdas are used where a call needs a fixed argument, such as 1f here and 0.5f for the
        // fit button.
        hintButton.GetComponent<Button>()!.onClick.AddListener(() => gm.hint(1f));
        bucketButton.GetComponent<Button>()!.onClick.AddListener(gm.paintbucket);
        fitButton.GetComponent<Button>()!.onClick.AddListener(() => gm.resetButtonClick(0.5f));
        overviewButton.GetComponent<Button>()!.onClick.AddListener(() => gm.done(true));
        helpButton.GetComponent<Button>()!.onClick.AddListener(gm.showHelp);
        findButton.GetComponent<Button>()!.onClick.AddListener(gm.findTheRest);
        undoButton.GetComponent<Button>()!.onClick.AddListener(() => gm.Undo());
        redoButton.GetComponent<Button>()!.onClick.AddListener(() => gm.Redo());
        // Zooming goes straight to the camera handler, one notch in or out, without passing
        // through the controller.
        zoomInButton.GetComponent<Button>()!.onClick.AddListener(() => handler.ZoomNotches(1));
        zoomOutButton.GetComponent<Button>()!.onClick.AddListener(() => handler.ZoomNotches(-1));
        brushToggle.GetComponent<Button>()!.onClick.AddListener(brushComponent.selectBrush);
        shareBar.Share.onClick.AddListener(gm.share);
        shareBar.Post.onClick.AddListener(() => gm.shareFB(null));
        shareBar.Save.onClick.AddListener(gm.savetoGallery);
        timelapse.onClick.AddListener(gm.timelapse);
        shareBar.Home.onClick.AddListener(gm.home);
        privacy.onClick.AddListener(gm.privacyPolicy);
        terms.onClick.AddListener(gm.termofUse);
    }

    /// <summary>The progress strip's length between its side buttons (two before it, three after, 100 apart).</summary>
    const float StripWidth = 520;

    /// <summary>A round button 90 across on the strip's row, centred at x from the strip's left (0) or right (1) end.</summary>
    static GameObject StripButton(GameObject strip, string name, string glyph, Font? iconFont, float end, float x)
    {
        var b = IconButton(strip, name, glyph, iconFont, new Vector2(end, 0.5f), new Vector2(x, 0), bar);
        // IconButton makes a 120-wide button, so it is resized here. The icon and glyph areas
        // stretch with it but the font size doesn't, so the label two levels down goes from 56 to
        // 42, the same three quarters as 120 to 90.
        b.transform.sizeDelta = new Vector2(90, 90);
        b.GetChild(0).GetChild(0).GetComponent<Label>()!.fontSize = 42;
        return b;
    }

    /// <summary>Glyph size in world units that makes six spaces exactly one cell wide.</summary>
    static float NumberFontSize(EngineRuntime runtime, Font? font)
    {
        var metrics = runtime.backend.fonts;
        // Measures at size 100 and divides back to get the space's width at size 1. If that is
        // 0.25, six spaces take 1.5, so the size becomes 1 / 1.5, about 0.67. A width of zero or
        // less gives 0.5 instead, which avoids dividing by zero.
        float spacePerUnitSize = metrics.Measure(font, " ", 100f).X / 100f;
        return spacePerUnitSize <= 0 ? 0.5f : 1f / (6f * spacePerUnitSize);
    }

    /// <summary>
    /// Both triangles run clockwise with x to the right and y up, as the camera sees them.
    /// Reversing the index order would turn the faces away from the normals.
    /// </summary>
    static Mesh Quad()
    {
        // A unit quad from (-0.5, -0.5) to (0.5, 0.5) facing the camera.
        return new Mesh
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            triangles = new ushort[] { 0, 2, 1, 0, 3, 2 },
        };
    }

    static Button TextButton(GameObject parent, string name, string caption, Font? uiFont, Vector2 position)
    {
        var o = Rect(parent, name, Centre, position, new Vector2(200, 50));
        // The clear image gives the button a pressable area of the full 200 by 50 without drawing
        // anything behind the caption.
        AddImage(o, Color.clear);
        var b = o.AddComponent<Button>();
        AddLabel(Stretch(o, "Text"), caption, 28, Ink.WithAlpha(0.6f), uiFont);
        return b;
    }

    static Appreciation AppreciationLayout(GameObject popup, Font? uiFont)
    {
        var text = Stretch(popup, "Text");
        var label = AddLabel(text, "", 72, Accent, uiFont);
        var fade = popup.AddComponent<FadeGroup>();
        // The popup starts active but fully transparent, and it lets presses through to whatever
        // lies under it.
        fade.alpha = 0;
        fade.blocksRaycasts = false;
        var a = popup.AddComponent<Appreciation>();
        a.aprreciatetionText = label;
        a.fadeGroup = fade;
        a.phrases = new[] { "Great job!", "Beautiful!", "Well done!", "Lovely colours!", "Keep going!", "Wonderful!" };
        // The gradient goes on the text's own object, next to the label it colours, while the fade
        // sits on the parent.
        a.gradientText = text.AddComponent<GradientText>();
        a.gradientColorsArray = new[]
        {
            new GradientColors(new Color(0.98f, 0.55f, 0.35f), new Color(0.93f, 0.3f, 0.45f)),
            new GradientColors(new Color(0.35f, 0.7f, 0.95f), new Color(0.45f, 0.4f, 0.9f)),
            new GradientColors(new Color(0.45f, 0.85f, 0.5f), new Color(0.2f, 0.6f, 0.55f)),
        };
        return a;
    }
}
