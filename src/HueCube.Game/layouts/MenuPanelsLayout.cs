/*
 * Builds the menu's pop-up panels and connects their buttons to the manager. Panel makes the
 * common shell, Wide and SwitchRow make the repeated rows, and one method per pop-up fills the
 * shell. The manager keeps the inner panels, while the hidden object is each panel's parent
 * backdrop, so showing or hiding one has to act on that parent. BuildPanels runs once the manager
 * exists and leaves all of them hidden.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

// The menu's pop-up panels: settings, rating, exit and resume. Each sits on a full-screen backdrop shown with it.
public static partial class MenuLayout
{
    /// <summary>
    /// Partly transparent, so the menu stays visible but darkened behind an open panel.
    /// </summary>
    static readonly Color dim = new(0.06f, 0.07f, 0.10f, 0.55f);
    static readonly Color danger = new(0.86f, 0.30f, 0.30f);
    static readonly Color good = new(0.40f, 0.70f, 0.45f);

    static void BuildPanels(GameObject canvas, ListManager manager)
    {
        manager.settingPanel = Settings(canvas, manager);
        manager.ratingPanel = Rating(canvas, manager);
        manager.exitPanel = Exit(canvas, manager);
        manager.resumePanel = Resume(canvas, manager);
        // The back key starts from the settings panel, so Escape on the bare menu asks whether to leave.
        manager.currentPanel = manager.settingPanel;
    }

    /// <summary>
    /// Makes the shared shell: a dimmed backdrop, a card with a title, and a round close button
    /// that runs the given action. The title is child 0 and the close button child 1, an order
    /// Resume relies on. Vertical offsets inside a panel count down from its top edge, so they are
    /// negative.
    /// </summary>
    static GameObject Panel(GameObject canvas, string name, Vector2 size, string title, Action close)
    {
        var uiFont = UiFont(canvas);
        var iconFont = IconFont(canvas);
        var back = Stretch(canvas, name + "Back");
        // Left on the default raycast setting, so the backdrop takes taps that miss the card and
        // keeps them from the menu behind.
        AddImage(back, dim);
        var panel = Rect(back, name, Centre, Vector2.Zero, size);
        AddImage(panel, card, ProceduralSprites.Rounded).type = ImageType.Sliced;
        var t = Rect(panel, "title", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(size.X - 160, 90));
        AddLabel(t, title, 58, ink, uiFont);
        var x = Rect(panel, "close", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(84, 84), pivot: new Vector2(1, 1));
        AddImage(x, chip, ProceduralSprites.Circle);
        x.AddComponent<Button>().onClick.AddListener(close);
        AddLabel(Stretch(x, "icon"), Icons.Close, 40, ink, iconFont);
        // Only the backdrop is switched off. The returned card stays active itself and appears as
        // soon as its parent does.
        back.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Adds a text button 110 high, centred across the panel, with y measured down from the top. It
    /// takes no x, so callers that want two side by side set anchoredPosition afterwards and must
    /// repeat the same y there.
    /// </summary>
    static Button Wide(GameObject parent, string name, string caption, float y, Color colour, Color text, Action onClick, float width = 560)
    {
        var uiFont = UiFont(parent);
        var b = AddButton(parent, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(width, 110), colour, caption, 46, text, uiFont);
        // Swaps the look for the nine-sliced rounded shape, so corners keep their form at each
        // width used.
        var img = b.GetComponent<Image>()!;
        img.sprite = ProceduralSprites.Rounded; img.type = ImageType.Sliced;
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Builds the settings panel and, because one of its buttons opens it, the visibility panel
    /// too.
    /// </summary>
    static GameObject Settings(GameObject canvas, ListManager m)
    {
        var uiFont = UiFont(canvas);
        var iconFont = IconFont(canvas);
        // Declared before the call because the close action refers to it. The lambda reads the
        // variable when tapped, by which time it holds the finished panel.
        GameObject panel = null!;
        panel = Panel(canvas, "settingPanel", new Vector2(820, 1040), "Settings", () => m.closepanel(panel));
        var switchOff = MenuSprites.Switch(false);
        var switchOn = MenuSprites.Switch(true);
        // Index 0 is off and index 1 is on, so the order must stay. Both rows, and the visibility
        // panel, share the same two sprites.
        m.musicSprites = new Sprite?[] { switchOff, switchOn };
        m.soundSprites = new Sprite?[] { switchOff, switchOn };
        // The returned images have no sprite yet; the manager holds them together with the sprite
        // arrays so it can show the current state.
        m.musicImage = SwitchRow(panel, "music", "\uf001", "Music", -190, m.musicController);
        m.soundImage = SwitchRow(panel, "sound", "\uf028", "Sound effects", -300, m.soundController);

        var heading = Rect(panel, "tracksTitle", new Vector2(0.5f, 1f), new Vector2(-170, -395), new Vector2(380, 60));
        AddLabel(heading, "Background music", 36, quiet, uiFont, TextAnchor.MiddleLeft);
        var tracks = Rect(panel, "MusicCollection", new Vector2(0.5f, 1f), new Vector2(0, -560), new Vector2(700, 260));
        string[] names = { "Morning sketch", "Quiet studio", "Bright palette" };
        for (int i = 0; i < names.Length; i++)
        {
            // The entries sit at -40, -128 and -216: steps of 88 for a height of 80 leave a gap of
            // 8. A fourth would land at -304, below the 260 high list.
            var entry = Rect(tracks, "track" + i, new Vector2(0.5f, 1f), new Vector2(0, -40 - i * 88), new Vector2(700, 80));
            AddImage(entry, chip, MenuSprites.Pill).type = ImageType.Sliced;
            // All tracks share one handler that gets no argument, so the handler has to find out
            // for itself which entry was tapped.
            entry.AddComponent<Button>().onClick.AddListener(m.BGMusicSelection);
            AddLabel(Rect(entry, "name", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(520, 70), pivot: new Vector2(0, 0.5f)),
                names[i], 38, ink, uiFont, TextAnchor.MiddleLeft);
            var holder = Rect(entry, "tick", new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(60, 60));
            var tick = Stretch(holder, "mark");
            AddLabel(tick, Icons.Check, 36, good, iconFont);
            // Every tick starts hidden, so the panel itself claims no track as chosen; Choice
            // holds the mark that shows the selection.
            tick.SetActive(false);
            entry.AddComponent<Choice>().marker = tick;
        }
        // The manager gets the parent only. Its children are in the order of the names, so child 0
        // is the first track.
        m.MusicCollection = tracks;

        var privacy = Wide(panel, "PrivacyPolicy", "Privacy policy", -800, chip, ink, m.PrivacyPolicy, 330);
        // Moves the button left to make room for its partner. The two are 350 apart and 330 wide,
        // which leaves a gap of 20.
        privacy.transform.anchoredPosition = new Vector2(-175, -800);
        var terms = Wide(panel, "TermsOfuse", "Terms of use", -800, chip, ink, m.TermsOfuse, 330);
        terms.transform.anchoredPosition = new Vector2(175, -800);
        // Built before its button because the button's action captures it. It hangs on the canvas,
        // not inside the settings panel, so it can show while settings is hidden.
        var visibility = Visibility(canvas, m, switchOff, switchOn);
        // Settings is closed first and visibility opened second, so the two panels are not left
        // stacked on each other.
        Wide(panel, "visibility", "Visibility", -915, chip, ink, () => { m.closepanel(panel); m.openPanel(visibility); }, 560);
        var version = Rect(panel, "version", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(600, 50));
        AddLabel(version, AppInfo.productName + " " + AppInfo.version, 30, quiet, uiFont);
        return panel;
    }

    /// <summary>The visibility settings: the highlight strength, the size of the numbers and the colour-blind aid.</summary>
    static GameObject Visibility(GameObject canvas, ListManager m, Sprite switchOff, Sprite switchOn)
    {
        GameObject panel = null!;
        panel = Panel(canvas, "visibilityPanel", new Vector2(820, 670), "Visibility", () => m.closepanel(panel));
        // Must exist before the rows below, since their taps are bound to its methods.
        var view = panel.AddComponent<VisibilityPanel>();
        var strength = SwitchRow(panel, "highlight", "\uf0eb", "Highlight", -190, view.nextHighlight);
        // This setting has more to show than on or off, so the switch image is turned off and a
        // text takes its place. Only the image component is disabled; its object stays active, so
        // the label added under it still appears.
        strength.enabled = false;
        // Starts empty: the text comes from the view, which keeps this label.
        view.highlightValue = AddLabel(Stretch(strength.gameObject, "value"), "", 38, ink, UiFont(panel));
        var size = SwitchRow(panel, "numberSize", "\uf031", "Number size", -300, view.nextNumberSize);
        size.enabled = false;
        view.numberSizeValue = AddLabel(Stretch(size.gameObject, "value"), "", 38, ink, UiFont(panel));
        // The one true switch here, so its image stays enabled and uses the off and on sprites set
        // next.
        view.colorBlindSwitch = SwitchRow(panel, "colorBlind", "\uf06e", "Colour-blind patterns", -410, view.toggleColorBlindAid);
        view.switchSprites = new Sprite?[] { switchOff, switchOn };
        var note = Rect(panel, "note", new Vector2(0.5f, 1f), new Vector2(0, -530), new Vector2(700, 90));
        AddLabel(note, "Each colour gets its own pattern on its button and on painted cells.", 28, quiet, UiFont(panel));
        return panel;
    }

    /// <summary>
    /// Adds a row with an icon, a caption and room for a switch at the right, and returns the
    /// switch's image without a sprite. The row does not know the setting's state: the caller must
    /// keep the image and set its picture.
    /// </summary>
    static Image SwitchRow(GameObject panel, string name, string glyph, string caption, float y, Action onClick)
    {
        var uiFont = UiFont(panel);
        var iconFont = IconFont(panel);
        var row = Rect(panel, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(700, 100));
        AddImage(row, chip, MenuSprites.Pill).type = ImageType.Sliced;
        // The whole row is the button. The switch image ignores raycasts, so a tap on it still
        // reaches the row.
        row.AddComponent<Button>().onClick.AddListener(onClick);
        AddLabel(Rect(row, "icon", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(70, 70)), glyph, 40, ink, iconFont);
        AddLabel(Rect(row, "label", new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(380, 80), pivot: new Vector2(0, 0.5f)),
            caption, 42, ink, uiFont, TextAnchor.MiddleLeft);
        var sw = Rect(row, "switch", new Vector2(1, 0.5f), new Vector2(-100, 0), new Vector2(128, 64));
        return AddImage(sw, Color.white, raycast: false);
    }

    static GameObject Rating(GameObject canvas, ListManager m)
    {
        var uiFont = UiFont(canvas);
        var iconFont = IconFont(canvas);
        GameObject panel = null!;
        // The close button runs the same action as Later, so both ways of declining are handled
        // alike.
        panel = Panel(canvas, "ratingPanel", new Vector2(800, 720), "Enjoying " + AppInfo.productName + "?", m.noRating);
        var stars = Rect(panel, "stars", new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(520, 110));
        AddLabel(stars, "\uf005 \uf005 \uf005 \uf005 \uf005", 80, new Color(0.98f, 0.76f, 0.30f), iconFont);
        stars.AddComponent<Continue>();
        var line = Rect(panel, "line", new Vector2(0.5f, 1f), new Vector2(0, -350), new Vector2(680, 80));
        AddLabel(line, "A rating helps other artists find us.", 36, quiet, uiFont);
        Wide(panel, "yesRating", "Rate now", -480, accent, Color.white, m.yesRating);
        Wide(panel, "noRating", "Later", -610, chip, ink, m.noRating);
        return panel;
    }

    static GameObject Exit(GameObject canvas, ListManager m)
    {
        var uiFont = UiFont(canvas);
        // Closing counts as answering No. As the action is the manager's own method, the panel
        // variable need not be declared ahead here.
        var panel = Panel(canvas, "exitPanel", new Vector2(760, 560), "Leave " + AppInfo.productName + "?", m.no);
        var line = Rect(panel, "line", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(640, 80));
        AddLabel(line, "Your colouring is saved.", 38, quiet, uiFont);
        var yes = Wide(panel, "yes", "Yes", -340, danger, Color.white, m.yes, 300);
        yes.transform.anchoredPosition = new Vector2(-165, -340);
        var no = Wide(panel, "no", "No", -340, chip, ink, m.no, 300);
        no.transform.anchoredPosition = new Vector2(165, -340);
        return panel;
    }

    /// <summary>
    /// Builds the panel for a picture already begun: its preview and the actions on it. Button rows
    /// are 120 apart and 110 high, which leaves 10 between them.
    /// </summary>
    static GameObject Resume(GameObject canvas, ListManager m)
    {
        GameObject panel = null!;
        // No taller than the settings panel, so it fits a landscape window too.
        panel = Panel(canvas, "resumePanel", new Vector2(800, 940), "Your picture", () => m.closepanel(panel));
        // Child 1 is the preview frame; its child 0 shows the work.
        var frame = Rect(panel, "previewFrame", new Vector2(0.5f, 1f), new Vector2(0, -345), new Vector2(390, 390));
        // The shell already holds the title and the close button, so the frame arrives as child 2.
        // Moving it to 1 pushes the close button to 2; without this, code that looks for the
        // preview by index would find the close button.
        frame.SetSiblingIndex(1);
        AddImage(frame, chip, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        var preview = Stretch(frame, "preview", new Vector4(30, 30, 30, 30));
        var img = AddImage(preview, Color.white, raycast: false);
        // Keeps a picture that is not square from being stretched to fill the square frame.
        img.preserveAspect = true;
        // No picture is set here; the manager keeps the image so it can put the chosen work in it.
        m.resumePreview = img;
        Wide(panel, "continueColoring", "Continue", -610, accent, Color.white, m.continueColoring);
        var restart = Wide(panel, "restartColoring", "Restart", -730, chip, ink, m.restartColoring, 270);
        // Two buttons share this row and the next: centres 290 apart and widths of 270 leave a gap
        // of 20.
        restart.transform.anchoredPosition = new Vector2(-145, -730);
        var delete = Wide(panel, "deleteImage", "Delete", -730, danger, Color.white, m.deleteImage, 270);
        delete.transform.anchoredPosition = new Vector2(145, -730);
        var timelapse = Wide(panel, "timelapse", "Timelapse", -850, chip, ink, m.timelapse, 270);
        timelapse.transform.anchoredPosition = new Vector2(-145, -850);
        var export = Wide(panel, "export", "Export", -850, chip, ink, m.exportWork, 270);
        export.transform.anchoredPosition = new Vector2(145, -850);
        return panel;
    }
}
