using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>
/// The tutorial template: a dim backdrop over the whole screen holding a card with four gesture clips on swipeable pages,
/// page dots, a caption per page and a close button. Built switched off; a screen copies it, switches the copy on and opens it.
/// </summary>
public static class TutorialLayout
{
    public const string TemplateName = "videoPlayer";
    public static readonly string[] Captions =
    {
        "Tap a cell to paint it",
        "Hold still, then drag to paint",
        "Scroll the wheel to zoom",
        "Drag to move the picture",
    };

    static readonly Color dim = new(0.05f, 0.06f, 0.08f, 0.65f);
    static readonly Color cardColor = new(0.98f, 0.97f, 0.95f);
    static readonly Color ink = new(0.17f, 0.18f, 0.22f);
    static readonly Color accent = new(0.95f, 0.45f, 0.35f);
    static readonly Color dotOff = new(0.8f, 0.8f, 0.82f);

    public static string ClipPath(int page) => "Tutorial/" + page.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <param name="parent">an object under a canvas; the template sits over all of it</param>
    public static GameObject BuildTemplate(GameObject parent)
    {
        var runtime = parent.runtime;
        var font = runtime.resources.LoadFont("Fonts/ui");

        // Off before anything is added, so the template itself never wakes: only its copies do.
        var backdrop = Stretch(parent, TemplateName);
        backdrop.SetActive(false);
        AddImage(backdrop, dim); // catches the touches meant for the picture below

        var panel = Rect(backdrop, "panel", Centre, Vector2.Zero, new Vector2(860, 1000));
        AddImage(panel, cardColor);

        var title = Rect(panel, "title", new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(780, 80));
        AddLabel(title, "How to play", 52, ink, font);

        var pages = Rect(panel, "pages", new Vector2(0.5f, 1f), new Vector2(0, -470), new Vector2(760, 700));
        AddImage(pages, Color.clear); // the list is dragged from anywhere on it
        pages.AddComponent<RectMask>();
        var list = pages.AddComponent<PageSnapList>();

        int count = Captions.Length;
        var players = new VideoPlayer[count];
        var toggles = new Toggle[count];
        const float dotStep = 44f;
        for (int k = 0; k < count; k++)
        {
            var page = Stretch(pages, "page" + k);
            var video = Rect(page, "video", Centre, new Vector2(0, 50), new Vector2(540, 540));
            var image = AddImage(video, Color.white);
            image.preserveAspect = true;
            var player = video.AddComponent<VideoPlayer>();
            player.targetImage = image;
            player.clipPath = ClipPath(k);
            player.loop = true;
            players[k] = player;

            var caption = Rect(page, "caption", new Vector2(0.5f, 0f), new Vector2(0, 45), new Vector2(720, 70));
            AddLabel(caption, Captions[k], 38, ink, font);

            var dot = Rect(panel, "dot" + k, new Vector2(0.5f, 1f), new Vector2((k - (count - 1) / 2f) * dotStep, -860), new Vector2(24, 24));
            AddImage(dot, dotOff, raycast: false);
            var on = Stretch(dot, "on");
            AddImage(on, accent, raycast: false);
            var toggle = dot.AddComponent<Toggle>();
            toggle.graphic = on;
            toggle.interactable = true;
            toggle.SetIsOnWithoutNotify(k == 0);
            toggles[k] = toggle;
        }

        var close = AddButton(panel, "close", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(360, 100), accent, "Close", 44, Color.white, font);

        var tutorial = backdrop.AddComponent<VideoTutorial>();
        tutorial.videoPlayer = players;
        tutorial.gestureVideo = toggles;
        tutorial.pageList = list;
        tutorial.closeButton = close;
        tutorial.panel = panel;
        return backdrop;
    }
}
