using System.Numerics;
using HueCube.Engine;
using VoxelProject;
using static HueCube.Game.Layouts.ChromeBuilder;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>
/// The voxel screen "Voxel": the camera with the controller, the model holder with its bounds markers, the cube and
/// colour-group templates, paint bursts and the celebration, and the controls around the model.
/// </summary>
public static class VoxelLayout
{
    public const float FieldOfView = 60f;
    /// <summary>Cubes are drawn at scale 100 (the pop animates around it), so the shared mesh is a hundredth of a unit.</summary>
    public const float CubeScale = 100f;
    public static readonly Color Background = new(0.93f, 0.94f, 0.96f);
    // Opaque: numbers on cubes behind the bars and buttons must not show through.
    static readonly Color bar = Color.white;
    static readonly CaptionButtonFrame captionFrame = new(Y: 0, Height: 190, IconTop: 60, CaptionBottom: 26);

    /// <summary>A fully transparent sprite: an image that shows nothing until it is given another one.</summary>
    static Sprite Blank(Resources resources) => resources.Made("blank", () =>
    {
        var t = new Texture2D(4, 4) { name = "blank" };
        t.Apply();
        return Sprite.Whole(t, 100f);
    });

    /// <summary>The one cube mesh every cube shares: a hundredth of a unit, so a cube at scale 100 fills its cell.</summary>
    public static Mesh CubeMesh(Resources resources) => resources.Made("voxelCube", () => Mesh.Cube(1f / CubeScale));

    public static void Build(Scene scene)
    {
        var rt = scene.runtime;
        rt.backend.windowTitle = AppInfo.productName + " — Voxel";
        var res = rt.resources;
        var uiFont = res.LoadFont("Fonts/ui");
        var iconFont = res.LoadFont("Fonts/fontAwesome");

        // The camera sits in its rig's plane z = 0 and looks along +z at the model; the rig is placed to fit the model.
        var rig = new GameObject("CameraRig", scene.runtime);
        rig.transform.position = new Vector3(0, 0, -60);
        var cameraObject = new GameObject("Main Camera", rig) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = FieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 1000f;
        camera.backgroundColor = Background;
        camera.depth = 1;
        camera.cullingMask = ~(1 << 1);

        // Model holder, model root (its only child before building is the bounds frame with its markers).
        var holder = new GameObject("character", scene.runtime);
        var modelRoot = new GameObject("0", holder);
        modelRoot.AddComponent<LevelCompletion>();
        // Flat stretches of a model drawn as single rectangles: a large model's frame is mostly its triangles.
        modelRoot.AddComponent<VoxelBatch>().mergeFaces = true;
        var bounds = new GameObject("Bounds", modelRoot);
        for (int j = 0; j < 4; j++) new GameObject("marker" + j, bounds);

        // Templates, kept under an inactive parent so they are neither drawn nor touched.
        var templates = new GameObject("templates", scene.runtime);
        templates.SetActive(false);
        var groupTemplate = new GameObject("voxelParentTemplate", templates);
        groupTemplate.AddComponent<ColorCompletion>();
        var first = CubeTemplate(templates, "voxelTemplateFirst");
        // A finished model is only looked at: its cubes take no touches.
        var second = CubeTemplate(templates, "voxelTemplateSecond");
        second.GetComponent<MouseListener>()!.enabled = false;

        var colorMaterial = new Material { name = "colorMaterial", shader = "Standard", color = Color.white };

        // Paint bursts, a long-press ring and the celebration on its own camera.
        var effects = BuildBurstPool(rt, "voxelEffectsParent", burstCount: 12, speed: 7f, lifetime: 0.5f, size: 0.45f, fall: 14);
        var longPress = new GameObject("longPressEffect", scene.runtime).AddComponent<ParticleSystem>();
        longPress.burstCount = 28; longPress.speed = 9f; longPress.lifetime = 0.6f; longPress.size = 0.35f;
        longPress.gravity = Vector3.Zero; longPress.colors = new[] { Accent, Color.white }; longPress.sortingOrder = 8;

        var crackerCameraObject = new GameObject("fireCrackersCamera", scene.runtime);
        crackerCameraObject.transform.position = new Vector3(0, 0, -5000);
        var crackerCamera = crackerCameraObject.AddComponent<Camera>();
        crackerCamera.orthographic = true;
        crackerCamera.orthographicSize = 15f;
        crackerCamera.clearFlags = CameraClear.Depth;
        crackerCamera.depth = 2;
        crackerCamera.cullingMask = 1 << 1;
        var fireCrackers = new GameObject("fireCrackers", crackerCameraObject);
        fireCrackers.AddComponent<FireCrackers>();
        fireCrackers.SetActive(false);

        // The outline of the cube under the pointer.
        var hover = new GameObject("hoverOutline", scene.runtime);
        var outline = hover.AddComponent<MeshRenderer>();
        outline.mesh = res.Made("cubeOutline", () => OutlineMesh.CubeEdges(1.04f / CubeScale, 0.07f / CubeScale));
        outline.sharedMaterial = new Material { name = "hoverOutline", shader = "Unlit", color = new Color(0.1f, 0.1f, 0.14f) };
        outline.sortingOrder = 3;
        hover.SetActive(false);

        // Controls.
        var canvas = Canvas(scene.runtime, "Canvas", sortingOrder: 10);
        // Behind every control: the model's captured picture while its cubes are taken down on the way out.
        var leavePicture = Rect(canvas, "leavePicture", Vector2.Zero, Vector2.Zero, Vector2.Zero, pivot: Vector2.Zero);
        var leaveImage = AddImage(leavePicture, Color.white, Blank(res), raycast: false);
        leavePicture.SetActive(false);
        var top = Rect(canvas, "topIcons", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1040, 150));
        // Across the whole width, so back sits in the corner and the buttons line up with the bucket in landscape too.
        top.transform.anchorMin = new Vector2(0, 1); top.transform.anchorMax = new Vector2(1, 1);
        top.transform.sizeDelta = new Vector2(-40, 150);
        var backButton = IconButton(top, "back", Icons.Back, iconFont, new Vector2(0, 0.5f), new Vector2(75, 0), bar);
        var doneButton = IconButton(top, "done", Icons.Eye, iconFont, new Vector2(1, 0.5f), new Vector2(-375, 0), bar);
        var resetButton = IconButton(top, "reset", Icons.Fit, iconFont, new Vector2(1, 0.5f), new Vector2(-225, 0), bar);
        var undoButton = IconButton(top, "undo", ToolIcons.Undo, iconFont, new Vector2(0, 0.5f), new Vector2(225, 0), bar);
        var redoButton = IconButton(top, "redo", ToolIcons.Redo, iconFont, new Vector2(0, 0.5f), new Vector2(375, 0), bar);
        var helpButton = IconButton(top, "help", ToolIcons.Help, iconFont, new Vector2(0, 0.5f), new Vector2(525, 0), bar);
        var bucket = IconButton(canvas, "paintBucket", Icons.Bucket, iconFont, new Vector2(1, 1), new Vector2(-95, -90), bar);
        bucket.tag = GameManager.BucketIdle;
        // A ring over the button while a fill runs.
        var bucketState = Rect(bucket, "state", Centre, Vector2.Zero, new Vector2(132, 132));
        var bucketPicture = AddImage(bucketState, Accent, Blank(res), raycast: false);
        bucket.GetComponent<Button>()!.interactable = false;

        var (middle, modelProgress) = BuildProgressRow(canvas, "modelProgress", fullWidth: true);
        var zoomInButton = IconButton(middle, "zoomIn", ToolIcons.ZoomIn, iconFont, new Vector2(0, 0), new Vector2(55, -130), bar);
        var zoomOutButton = IconButton(middle, "zoomOut", ToolIcons.ZoomOut, iconFont, new Vector2(0, 0), new Vector2(55, -270), bar);
        var findButton = IconButton(middle, "findRest", ToolIcons.Find, iconFont, new Vector2(0, 0), new Vector2(55, -410), bar);
        // On the bar itself, so it takes no room from the picture.
        var percent = Stretch(middle, "percent");
        var percentLabel = AddLabel(percent, "0 %", 22, Ink, uiFont);
        percentLabel.raycastTarget = false;

        // Six buttons and a part of the seventh fit a portrait bar, so a longer list shows that it scrolls.
        var list = BuildColorBar(canvas, "buttonList", bar, cell: 140, spacing: 20);

        var templateShelf = new GameObject("uiTemplates", canvas);
        templateShelf.transform.isRect = true;
        templateShelf.SetActive(false);
        var buttonTemplate = Rect(templateShelf, "colorButton", Centre, Vector2.Zero, new Vector2(150, 150));
        AddImage(buttonTemplate, Color.white, ProceduralSprites.Circle);
        buttonTemplate.AddComponent<Button>().interactable = false;
        buttonTemplate.AddComponent<PixelArtProject.ColorButtonParts>().number = AddLabel(Stretch(buttonTemplate, "Text"), "1", 56, Color.black, uiFont);
        // A faint edge keeps white and pale colours visible on the white bar.
        AddImage(Stretch(buttonTemplate, "edge"), new Color(0, 0, 0, 0.1f), ProceduralSprites.Ring, raycast: false);
        var cellsLeft = Rect(buttonTemplate, GameManager.CellsLeftName, new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(140, 36));
        AddLabel(cellsLeft, "", 26, Color.black, uiFont).raycastTarget = false;
        // The selected colour's own way into the colour editor, so a press on the button itself stays harmless.
        var editBadge = Rect(buttonTemplate, VoxelProject.GameManager.EditBadgeName, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(64, 64));
        AddImage(editBadge, Ink, ProceduralSprites.Circle);
        editBadge.AddComponent<Button>();
        TooltipLayout.Tip(editBadge, "Change this colour");
        AddLabel(Stretch(editBadge, "icon"), Icons.Pencil, 30, Color.white, iconFont);
        editBadge.SetActive(false);

        var (_, colorProgressBar) = BuildColorProgress(canvas, "colorProgress", "colorProgressBar");

        var shareBar = BuildShareBar(canvas, iconFont, uiFont, bar, captionFrame);
        var bottom = shareBar.Bar;
        // A fifth button, the timelapse of the model turning as it fills in; the five share the bar evenly.
        var timelapse = CaptionButton(bottom, "timelapse", Icons.Film, "Timelapse", iconFont, uiFont, 0, captionFrame);
        var order = new[] { shareBar.Share, shareBar.Post, timelapse, shareBar.Save, shareBar.Home };
        for (int i = 0; i < order.Length; i++) order[i].transform.anchoredPosition = new Vector2(-400 + i * 200, order[i].transform.anchoredPosition.Y);

        var message = Rect(canvas, "unavailableMessage", Centre, Vector2.Zero, new Vector2(900, 200));
        AddImage(message, new Color(0.15f, 0.16f, 0.2f, 0.85f), ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        var messageLabel = AddLabel(Stretch(message, "Text", new Vector4(30, 20, 30, 20)), "", 46, Color.white, uiFont);
        message.SetActive(false);

        var sharing = new GameObject("Sharing", scene.runtime);
        sharing.AddComponent<Sharing.Sharing>();

        // The controller, the camera and the chrome sit on the camera's object, the controller first.
        var gm = cameraObject.AddComponent<GameManager>();
        var ui = cameraObject.AddComponent<UIManager>();
        var orbit = cameraObject.AddComponent<CameraPan>();
        orbit.gameManager = gm;

        gm.mainCamera = camera;
        gm.character = holder;
        gm.modelRoot = modelRoot;
        gm.boundsFrame = bounds;
        gm.voxelParentTemplate = groupTemplate;
        gm.voxelTemplateFirst = first;
        gm.voxelTemplateSecond = second;
        gm.colorButton = buttonTemplate;
        gm.buttonList = list;
        gm.colorMaterial = colorMaterial;
        gm.colorProgressBar = colorProgressBar;
        gm.modelProgressBar = modelProgress;
        gm.paintBucket = bucket;
        gm.paintBucketPicture = bucketPicture;
        gm.paintBucketSprites = new Sprite?[] { Blank(res), ProceduralSprites.Ring };
        gm.voxelEffectsParent = effects;
        gm.longPressEffect = longPress;
        gm.fireCrackers = fireCrackers;
        gm.topIcons = top; gm.middleIcons = middle; gm.bottomIcons = bottom;
        gm.fontAwesome = iconFont;
        gm.unavailableMessage = messageLabel;
        gm.unavailablePanel = message;
        gm.leavePicture = leaveImage;
        gm.percentLabel = percentLabel;
        gm.hoverOutline = hover;

        ui.gameManager = gm;
        ui.backButton = backButton;
        ui.bottomIcons = bottom;
        ui.fireCrackersCamera = crackerCameraObject;

        VoxelPaletteLayout.Build(canvas, gm);
        ui.help = VoxelHelpLayout.Build(canvas, cameraObject, iconFont, uiFont);
        gm.help = ui.help;
        helpButton.GetComponent<Button>()!.onClick.AddListener(ui.help.open);

        TooltipLayout.Build(canvas, uiFont);
        TooltipLayout.Tip(helpButton, "How to play");
        TooltipLayout.Tip(backButton, "Back to the models");
        TooltipLayout.Tip(doneButton, "Look at the finished model");
        TooltipLayout.Tip(resetButton, "Put the view back (R)");
        TooltipLayout.Tip(bucket, "Paint bucket: fill the rest of this colour (B)");
        TooltipLayout.Tip(undoButton, "Undo (Ctrl+Z)");
        TooltipLayout.Tip(redoButton, "Redo (Ctrl+Y)");
        TooltipLayout.Tip(zoomInButton, "Zoom in (+)");
        TooltipLayout.Tip(zoomOutButton, "Zoom out (-)");
        TooltipLayout.Tip(findButton, "Find the cubes of this colour still to paint (F)");

        backButton.GetComponent<Button>()!.onClick.AddListener(ui.back);
        findButton.GetComponent<Button>()!.onClick.AddListener(gm.findTheRest);
        doneButton.GetComponent<Button>()!.onClick.AddListener(() => gm.done(true));
        resetButton.GetComponent<Button>()!.onClick.AddListener(() => { rt.music?.click(); gm.resetWithAnimation(0.5f); });
        bucket.GetComponent<Button>()!.onClick.AddListener(gm.paintbucket);
        undoButton.GetComponent<Button>()!.onClick.AddListener(() => gm.Undo());
        redoButton.GetComponent<Button>()!.onClick.AddListener(() => gm.Redo());
        zoomInButton.GetComponent<Button>()!.onClick.AddListener(() => orbit.ZoomNotches(1));
        zoomOutButton.GetComponent<Button>()!.onClick.AddListener(() => orbit.ZoomNotches(-1));
        shareBar.Share.onClick.AddListener(ui.share);
        shareBar.Post.onClick.AddListener(ui.shareFb);
        shareBar.Save.onClick.AddListener(ui.downloadImageToGallery);
        shareBar.Home.onClick.AddListener(ui.home);
        timelapse.onClick.AddListener(ui.timelapse);
    }

    static GameObject CubeTemplate(GameObject parent, string name)
    {
        var cube = new GameObject(name, parent) { tag = MouseListener.Empty };
        cube.transform.localScale = new Vector3(CubeScale, CubeScale, CubeScale);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.mesh = CubeMesh(parent.runtime.resources);
        renderer.sortingOrder = 2;
        var collider = cube.AddComponent<BoxCollider>();
        collider.size = new Vector3(1f / CubeScale);
        // Switched on a whole colour at a time once its cubes are placed, so the picking index is built once per colour.
        collider.enabled = false;
        cube.AddComponent<MouseListener>();
        return cube;
    }
}
