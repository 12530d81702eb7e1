using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>The menu screen: camera, canvas with the title, a few pictures to open, and the start button.</summary>
public static class MenuLayout
{
    static readonly Color background = new(0.96f, 0.95f, 0.92f);
    static readonly Color accent = new(0.95f, 0.45f, 0.35f);
    static readonly Color ink = new(0.17f, 0.18f, 0.22f);

    /// <summary>Pictures offered on the first menu, as (category, picture).</summary>
    public static readonly (int c, int p)[] Featured = { (0, 0), (1, 3), (5, 10) };

    public static void Build(Scene scene)
    {
        var runtime = EngineRuntime.Current;
        runtime.backend.windowTitle = AppInfo.productName;
        var uiFont = runtime.resources.LoadFont("Fonts/ui");
        var iconFont = runtime.resources.LoadFont("Fonts/fontAwesome");

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 10;
        camera.backgroundColor = background;
        cameraObject.transform.position = new Vector3(0, 0, -10);
        var eventObject = new GameObject("EventSystem");

        var canvas = Canvas("Canvas");
        var title = Rect(canvas, "title", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(900, 160));
        AddLabel(title, AppInfo.productName, 120, ink, uiFont);
        var subtitle = Rect(canvas, "subtitle", new Vector2(0.5f, 1f), new Vector2(0, -310), new Vector2(900, 80));
        AddLabel(subtitle, "Colour by number, cell by cell", 44, ink.WithAlpha(0.7f), uiFont);

        var cards = Rect(canvas, "pictures", new Vector2(0.5f, 1f), new Vector2(0, -560), new Vector2(1000, 320));
        var passage = canvas.AddComponent<ScreenPassage>();
        for (int i = 0; i < Featured.Length; i++)
        {
            var (c, p) = Featured[i];
            var card = Rect(cards, "picture" + i, Centre, new Vector2((i - 1) * 330, 0), new Vector2(300, 300));
            AddImage(card, Color.white, ProceduralSprites.Rounded).type = ImageType.Sliced;
            var button = card.AddComponent<Button>();
            var thumb = Rect(card, "thumbnail", Centre, Vector2.Zero, new Vector2(250, 250));
            var sprite = runtime.resources.LoadSprite(StoreLayout.GreyPicture(c, p)) ?? runtime.resources.LoadSprite(StoreLayout.GreyPictureNew(c, p));
            var image = AddImage(thumb, Color.white, sprite, raycast: false);
            image.preserveAspect = true;
            button.onClick.AddListener(() =>
            {
                GlobalValues.currentCategory = c;
                GlobalValues.currentModel = p;
                passage.Open(HueCubeGame.PixelArtScene);
            });
        }

        var resultPanel = Rect(canvas, "resultPanel", Centre, new Vector2(0, -120), new Vector2(360, 360));
        AddImage(resultPanel, new Color(0.78f, 0.78f, 0.78f));
        var resultText = Stretch(resultPanel, "Text");
        var resultLabel = AddLabel(resultText, "?", 160, Color.white, iconFont ?? uiFont);

        var start = AddButton(canvas, "startButton", new Vector2(0.5f, 0f), new Vector2(0, 220), new Vector2(520, 150),
            accent, "Start", 64, Color.white, uiFont);

        var loading = Stretch(canvas, "loadingBarPanel");
        var barBack = Rect(loading, "bar", Centre, Vector2.Zero, new Vector2(700, 36));
        var bar = AddImage(barBack, accent, ProceduralSprites.Rounded, raycast: false);
        bar.type = ImageType.Filled;
        bar.fillAmount = 0;
        AddImage(loading, new Color(0.96f, 0.95f, 0.92f, 0.85f));
        loading.SetActive(false);

        passage.loadingBarPanel = loading;
        passage.cameraObject = cameraObject;
        passage.canvasObject = canvas;
        passage.eventObject = eventObject;
        canvas.AddComponent<MenuStartup>();

        var demo = canvas.AddComponent<MenuDemo>();
        demo.resultPanel = resultPanel;
        demo.resultImage = resultPanel.GetComponent<Image>();
        demo.resultLabel = resultLabel;
        start.onClick.AddListener(demo.onStartClicked);
    }
}
