/*
 * Builds the whole library menu in code, from the camera and canvas down to each button. Build
 * first creates the manager and its companion components, then hands the manager to one builder
 * per part. Those builders connect taps straight to its methods and store the objects it must
 * reach later in its fields. Finished parts go to MenuFrame, which does the placing, so several
 * are created with zero width or at a zero position. The order matters: the app icon must exist
 * before the header and side art, and the mode buttons before the create flow.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>
/// The library menu "Menu": the title bar with its actions, the dynamic bar, the Library and My Work buttons, the
/// category and filter strips, the gallery grid, and the panels above them. <see cref="MenuFrame"/> places the big parts
/// for portrait or landscape windows.
/// </summary>
public static partial class MenuLayout
{
    internal static readonly Color background = new(0.96f, 0.95f, 0.92f);
    internal static readonly Color accent = new(0.95f, 0.45f, 0.35f);
    internal static readonly Color violet = new(0.55f, 0.42f, 0.85f);
    internal static readonly Color ink = new(0.17f, 0.18f, 0.22f);
    internal static readonly Color quiet = new(0.55f, 0.56f, 0.60f);
    internal static readonly Color card = Color.white;
    internal static readonly Color chip = new(0.90f, 0.89f, 0.86f);
    /// <summary>
    /// The title label starts with entry 0 and the three title bars take entries 1 to 3, so
    /// BuildHeader needs at least four colours here.
    /// </summary>
    internal static readonly Color[] titleColors =
    {
        new(0.95f, 0.45f, 0.35f), new(0.55f, 0.42f, 0.85f), new(0.33f, 0.60f, 0.90f), new(0.40f, 0.70f, 0.45f),
    };

    // The runtime's resources keep a loaded font, so these lookups load each only once.
    static Font? UiFont(GameObject o) => o.runtime.resources.LoadFont("Fonts/ui");
    /// <summary>
    /// When the icon font cannot be loaded the text font is used instead, so a missing icon file
    /// does not leave the labels without a font.
    /// </summary>
    static Font? IconFont(GameObject o) => o.runtime.resources.LoadFont("Fonts/fontAwesome") ?? UiFont(o);

    /// <summary>
    /// Fills the given scene with the menu. All objects are created in the scene's runtime, which
    /// also supplies the fonts.
    /// </summary>
    public static void Build(Scene scene)
    {
        var runtime = scene.runtime;
        runtime.backend.windowTitle = AppInfo.productName;
        // The results are dropped on purpose: loading both fonts here means the builders' many
        // lookups find them ready.
        runtime.resources.LoadFont("Fonts/ui");
        runtime.resources.LoadFont("Fonts/fontAwesome");

        var cameraObject = new GameObject("Main Camera", scene.runtime) { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 10;
        camera.backgroundColor = background;
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var eventObject = new GameObject("EventSystem", scene.runtime);
        new GameObject("Sharing", scene.runtime).AddComponent<Sharing.Sharing>();

        var canvas = Canvas(scene.runtime, "Canvas");
        // The holder is switched off before BuildStrips and BuildGrid receive it, so what they
        // keep under it stays out of the visible menu.
        var templates = new GameObject("templates", canvas);
        templates.transform.isRect = true;
        templates.SetActive(false);

        // These components come before any visible part because the builders bind button taps to
        // the manager's methods and read or fill its fields as they go.
        var manager = canvas.AddComponent<ListManager>();
        var passage = canvas.AddComponent<ScreenPassage>();
        var frame = canvas.AddComponent<MenuFrame>();
        var demo = canvas.AddComponent<SimpleDemo>();
        manager.cameraObject = cameraObject;
        manager.canvasObject = canvas;
        manager.eventObject = eventObject;
        manager.passage = passage;
        manager.simpleDemo = demo;
        // The same two colours are used by BuildModes for the starting captions, ink for the
        // current mode and quiet for the others; change them together.
        manager.highightedColor = ink;
        manager.unHighlightedColor = quiet;
        // BuildHeader and BuildSideArt read this texture without a null check, so it has to be set
        // before either runs. Each wraps it in its own sprite.
        manager.Appicon = MenuSprites.AppIcon();
        manager.imageTrackList = canvas.AddComponent<ImageTrackList>();
        manager.imageTrackList.BeginLoad();
        frame.canvas = canvas.GetComponent<Canvas>()!;
        frame.simpleDemo = demo;
        demo.listManager = manager;

        // Canvas children are created from back to front: the menu's parts here, then the panels,
        // then the loading bar that has to cover them.
        var header = BuildHeader(canvas, manager);
        var bar = BuildDynamicBar(canvas, manager);
        var modes = BuildModes(canvas, manager);
        var strips = BuildStrips(canvas, templates, manager);
        var gridArea = BuildGrid(canvas, templates, manager, demo);
        var side = BuildSideArt(canvas, manager);
        frame.header = header; frame.bar = bar; frame.modes = modes; frame.strips = strips; frame.gridArea = gridArea;
        frame.sideArt = side;
        // Read only now, after BuildGrid has been given demo to work with; taken earlier, the
        // frame could receive an empty reference.
        frame.scroller = demo.scroller;

        var create = new GameObject("CreateFlow", scene.runtime).AddComponent<Create.CreateFlow>();
        create.listManager = manager;
        create.passage = passage;
        // Looked up by the name given in BuildModes. If that name changes, the lookup yields null
        // and the create flow gets no button, without an error here.
        create.myWorkButton = modes.transform.Find("MyWork")?.gameObject;

        BuildPanels(canvas, manager);
        create.importPanel = BuildImportPanel(canvas, manager, create);
        create.createdPanel = BuildCreatedPanel(canvas, manager, create);
        BuildPathPanel(canvas, manager, create);
        manager.createFlow = create;
        // One loading panel is shared by the passage and the manager. The bar's image goes
        // directly into the passage through the out argument, so whoever shows the panel and
        // whoever fills it work on the same objects.
        passage.loadingBarPanel = manager.loadingBarPanel = BuildLoadingBar(canvas, out passage.loadingBarFill);
        TooltipLayout.Build(canvas, UiFont(canvas));
    }

    /// <summary>
    /// Builds the title bar: icon, colour-changing title, progress bars and the four action
    /// buttons. It starts with no width because MenuFrame sizes it to the window.
    /// </summary>
    static GameObject BuildHeader(GameObject canvas, ListManager manager)
    {
        var header = Rect(canvas, "header", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, MenuFrame.HeaderHeight));
        var icon = Rect(header, "icon", new Vector2(0, 0.5f), new Vector2(80, 6), new Vector2(96, 96));
        AddImage(icon, Color.white, Sprite.Whole(manager.Appicon!, 100f), raycast: false);
        icon.AddComponent<RotateImage>();

        var title = Rect(header, "title", new Vector2(0, 0.5f), new Vector2(148, 12), new Vector2(420, 100), pivot: new Vector2(0, 0.5f));
        var label = AddLabel(title, AppInfo.productName, 66, titleColors[0], UiFont(title), TextAnchor.MiddleLeft);
        var cycle = title.AddComponent<TitleAnimation>();
        // The colours are copied into the component's own list, so changes to that list leave the
        // shared array as it is.
        cycle.colorList.AddRange(titleColors);
        cycle.text = label;

        // Three bars under the title fill one after another; the sparkle springs up when they are full.
        var bars = Rect(header, "titleBars", new Vector2(0, 0.5f), new Vector2(150, -48), new Vector2(330, 14), pivot: new Vector2(0, 0.5f));
        for (int i = 0; i < 3; i++)
        {
            // Bars 100 wide at steps of 112 start at 0, 112 and 224, which leaves gaps of 12 and
            // ends the last at 324, inside the parent's 330.
            var b = Rect(bars, "bar" + i, new Vector2(0, 0.5f), new Vector2(i * 112, 0), new Vector2(100, 10), pivot: new Vector2(0, 0.5f));
            var img = AddImage(b, titleColors[i + 1], MenuSprites.Pill, raycast: false);
            img.type = ImageType.Filled;
            img.fillAmount = 0;
        }
        var sparkle = Rect(bars, "sparkle", new Vector2(0, 0.5f), new Vector2(352, 0), new Vector2(34, 34));
        AddLabel(sparkle, "\uf005", 30, new Color(0.98f, 0.76f, 0.30f), IconFont(sparkle));
        sparkle.transform.localScale = Vector3.Zero;
        // The animation is given just the parent, so the bars and the sparkle have to stay its
        // children.
        header.AddComponent<AnimationManager>().title = bars;

        // The buttons are placed by their right edges, 86 apart and 76 wide, so the gap is 10. The
        // leftmost reaches 258 + 76 = 334 of the 340 available; a fifth would need a wider strip.
        var actions = Rect(header, "actions", new Vector2(1, 0.5f), new Vector2(-24, 6), new Vector2(340, 100), pivot: new Vector2(1, 0.5f));
        TooltipLayout.Tip(IconButton(actions, "likeUs", "\uf164", new Vector2(-258, 0), manager.likeUs, 76).gameObject, "Like us");
        TooltipLayout.Tip(IconButton(actions, "rateUs", "\uf005", new Vector2(-172, 0), manager.rateUs, 76).gameObject, "Rate this game");
        TooltipLayout.Tip(IconButton(actions, "shareUs", "\uf1e0", new Vector2(-86, 0), manager.shareUs, 76).gameObject, "Tell a friend about this game");
        TooltipLayout.Tip(IconButton(actions, "setting", "\uf013", new Vector2(0, 0), manager.setting, 76).gameObject, "Settings");
        return header;
    }

    /// <summary>
    /// Makes a round button with a glyph on a stretched child. The offset runs from the middle of
    /// the parent's right edge to the button's own right edge, so x is zero or negative to stay
    /// inside. The glyph scales with the button: size 76 gives a font size of about 34.
    /// </summary>
    internal static Button IconButton(GameObject parent, string name, string glyph, Vector2 fromRight, Action onClick, float size = 88)
    {
        var o = Rect(parent, name, new Vector2(1, 0.5f), fromRight, new Vector2(size, size), pivot: new Vector2(1, 0.5f));
        AddImage(o, Color.white, ProceduralSprites.Circle);
        var b = o.AddComponent<Button>();
        var g = Stretch(o, "icon");
        AddLabel(g, glyph, size * 0.45f, ink, IconFont(g));
        b.onClick.AddListener(onClick);
        return b;
    }

    static GameObject BuildModes(GameObject canvas, ListManager manager)
    {
        var modes = Rect(canvas, "modes", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 100));
        AddImage(modes, chip, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        // Makes one tab that spans a third of the strip through its anchors, so it follows the
        // strip's width. The negative size trims 16 from both directions: in a strip 100 high the
        // tab is 84 high.
        GameObject Mode(string name, string caption, float anchorX)
        {
            var o = new GameObject(name, modes);
            var t = o.transform;
            t.isRect = true;
            t.anchorMin = new Vector2(anchorX, 0); t.anchorMax = new Vector2(anchorX + 1f / 3, 1);
            t.sizeDelta = new Vector2(-16, -16);
            // Invisible, but it keeps the default raycast setting, so it is what takes the tap;
            // the marker drawn over it has raycasts off.
            var img = AddImage(o, Color.clear);
            o.AddComponent<Button>().targetGraphic = img;
            var marker = Stretch(o, "selected");
            AddImage(marker, Color.white, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
            o.AddComponent<Choice>().marker = marker;
            var text = Stretch(o, "Text");
            AddLabel(text, caption, 44, quiet, UiFont(text));
            return o;
        }
        var library = Mode("Library", "Library", 0f);
        var myWork = Mode("MyWork", "My Work", 1f / 3);
        var created = Mode("Created", "Created", 2f / 3);
        // Handlers are added after Mode returns because each passes its own tab object to the
        // manager.
        created.GetComponent<Button>()!.onClick.AddListener(() => manager.Created(created));
        Choice.Mark(created, false);
        library.GetComponent<Button>()!.onClick.AddListener(() => manager.Library(library));
        myWork.GetComponent<Button>()!.onClick.AddListener(() => manager.myWork(myWork));
        Choice.Mark(myWork, false);
        // Library is the starting mode: its marker is left on, its caption is dark, and its button
        // is disabled so that tapping the current mode does nothing. The manager's currentMode
        // must name the same tab, so a different start needs all of these changed together.
        library.GetComponentInChildren<Label>(includeInactive: true)!.color = ink;
        library.GetComponent<Button>()!.interactable = false;
        manager.currentMode = library;
        manager.libraryMode = library;
        return modes;
    }

    /// <summary>
    /// Builds the loading cover, hidden and with an empty bar. The caller receives the panel to
    /// show and, through fill, the image whose fillAmount is the progress from 0 to 1.
    /// </summary>
    static GameObject BuildLoadingBar(GameObject canvas, out Image fill)
    {
        // It covers the menu while a screen loads, so a second tap cannot start a second passage.
        var loading = Stretch(canvas, "loadingBarPanel");
        AddImage(loading, background.WithAlpha(0.9f));
        var bar = Rect(loading, "bar", Centre, Vector2.Zero, new Vector2(640, 36));
        fill = AddImage(bar, accent, MenuSprites.Pill, raycast: false);
        fill.type = ImageType.Filled;
        fill.fillAmount = 0;
        var text = Rect(loading, "text", Centre, new Vector2(0, 80), new Vector2(640, 70));
        AddLabel(text, "Loading…", 42, ink, UiFont(text));
        loading.SetActive(false);
        return loading;
    }

    static GameObject BuildSideArt(GameObject canvas, ListManager manager)
    {
        // The card starts 30 from the left and is 60 narrower than the column, which leaves the
        // same 30 free on its right.
        var side = Rect(canvas, "sideArt", new Vector2(0, 0), new Vector2(30, 40), new Vector2(MenuFrame.ColumnWidth - 60, 300), pivot: Vector2.Zero);
        AddImage(side, card, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        var icon = Rect(side, "icon", new Vector2(0, 0.5f), new Vector2(150, 0), new Vector2(190, 190));
        AddImage(icon, Color.white, Sprite.Whole(manager.Appicon!, 100f), raycast: false);
        icon.AddComponent<RotateImage>();
        var text = Rect(side, "text", new Vector2(0, 0.5f), new Vector2(280, 0), new Vector2(360, 220), pivot: new Vector2(0, 0.5f));
        AddLabel(text, "Pick a picture,\ntap the numbers,\nwatch it come alive.", 38, ink, UiFont(text), TextAnchor.MiddleLeft);
        // Hidden until asked for; the frame is given the reference and the manager is not.
        side.SetActive(false);
        return side;
    }
}
