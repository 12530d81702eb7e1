using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>The menu screen: camera, canvas with the title, and the start button.</summary>
public static class MenuLayout
{
    static readonly Color background = new(0.96f, 0.95f, 0.92f);
    static readonly Color accent = new(0.95f, 0.45f, 0.35f);
    static readonly Color ink = new(0.17f, 0.18f, 0.22f);

    public static void Build(Scene scene)
    {
        var runtime = EngineRuntime.Current;
        var uiFont = runtime.resources.LoadFont("Fonts/ui");

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 10;
        camera.backgroundColor = background;
        cameraObject.transform.position = new Vector3(0, 0, -10);

        var canvas = Canvas("Canvas");
        var title = Rect(canvas, "title", new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(900, 160));
        AddLabel(title, AppInfo.productName, 120, ink, uiFont);
        var subtitle = Rect(canvas, "subtitle", new Vector2(0.5f, 1f), new Vector2(0, -330), new Vector2(900, 80));
        AddLabel(subtitle, "Colour by number, cell by cell", 44, ink.WithAlpha(0.7f), uiFont);

        var resultPanel = Rect(canvas, "resultPanel", Centre, new Vector2(0, 80), new Vector2(420, 420));
        AddImage(resultPanel, new Color(0.78f, 0.78f, 0.78f));
        var resultText = Stretch(resultPanel, "Text");
        var resultLabel = AddLabel(resultText, "?", 160, Color.white, runtime.resources.LoadFont("Fonts/fontAwesome") ?? uiFont);

        var start = AddButton(canvas, "startButton", new Vector2(0.5f, 0f), new Vector2(0, 260), new Vector2(520, 150),
            accent, "Start", 64, Color.white, uiFont);

        var demo = canvas.AddComponent<MenuDemo>();
        demo.resultPanel = resultPanel;
        demo.resultImage = resultPanel.GetComponent<Image>();
        demo.resultLabel = resultLabel;
        start.onClick.AddListener(demo.onStartClicked);
    }
}
