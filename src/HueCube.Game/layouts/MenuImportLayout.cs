/*
 * Builds the panels for bringing in a picture: the import panel with its preview and choices, the
 * panel for a created picture, and the one where a path is typed. Each method lays out its
 * controls, then connects them to a controller or to the CreateFlow, which do the work when a
 * button is pressed. The first two return their controller; BuildPathPanel returns nothing and
 * leaves its panel and text entry on the flow. Small makes the round buttons of the import panel's
 * steppers.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Create;
using HueCube.Game.Menu;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

// The import panel: the preview of the picture an image makes, and the choices that shape it.
public static partial class MenuLayout
{
    static ImportPanel BuildImportPanel(GameObject canvas, ListManager m, CreateFlow flow)
    {
        GameObject panel = null!;
        // Declared ahead of Panel because the close handler captures the variable and not its
        // value. It is still null while Panel runs and is set just after, so the handler must not
        // be called before then.
        ImportPanel controller = null!;
        // No taller than the settings panel, so it fits a landscape window too.
        panel = Panel(canvas, "importPanel", new Vector2(860, 960), "New picture", () => controller.Hide());
        var uiFont = UiFont(canvas);
        controller = panel.AddComponent<ImportPanel>();
        controller.listManager = m;
        controller.flow = flow;
        controller.panel = panel;

        var frame = Rect(panel, "previewFrame", new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(360, 360));
        AddImage(frame, chip, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        var preview = AddImage(Stretch(frame, "preview", new Vector4(16, 16, 16, 16)), Color.clear, raycast: false);
        preview.preserveAspect = true;
        controller.preview = preview;
        controller.status = AddLabel(Rect(panel, "status", new Vector2(0.5f, 1f), new Vector2(0, -535), new Vector2(760, 56)), "", 32, quiet, uiFont);

        // Makes one row with a value label between two round buttons, which pass -1 and +1 to
        // change. It returns the label so the controller can write the value, as the text starts
        // blank. The label reaches 190 each side of the centre and the buttons begin at 236, so
        // they do not overlap.
        Label Stepper(string name, float y, Action<int> change)
        {
            var row = Rect(panel, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(700, 88));
            var label = AddLabel(Rect(row, "value", Centre, Vector2.Zero, new Vector2(380, 88)), "", 42, ink, uiFont);
            Small(row, "less", "–", new Vector2(-280, 0), () => change(-1));
            Small(row, "more", "+", new Vector2(280, 0), () => change(1));
            return label;
        }
        // Naming a method on controller binds it to the instance at this moment, unlike the close
        // handler's lambda, so controller must already be assigned here.
        controller.sizeLabel = Stepper("size", -615, controller.ChangeSize);
        controller.coloursLabel = Stepper("colours", -710, controller.ChangeColours);

        var presets = Rect(panel, "presets", new Vector2(0.5f, 1f), new Vector2(0, -800), new Vector2(760, 84));
        for (int i = 0; i < ReductionOptions.Presets.Length; i++)
        {
            // A for loop has one variable for all its rounds. Without this copy each handler would
            // see its final value, Presets.Length, and not its own index.
            int k = i;
            // Buttons are 190 apart from -285, so four of them sit at -285, -95, 95 and 285,
            // centred in the row. A fifth would land at 475, outside the row's half width of 380.
            var b = AddButton(presets, ReductionOptions.Presets[i].name, Centre, new Vector2(-285 + i * 190, 0), new Vector2(176, 78), chip,
                ReductionOptions.Presets[i].name, 34, ink, uiFont);
            var img = b.GetComponent<Image>()!;
            img.sprite = ProceduralSprites.Rounded; img.type = ImageType.Sliced;
            b.onClick.AddListener(() => controller.Preset(k));
        }
        var background = AddButton(panel, "background", new Vector2(0.5f, 1f), new Vector2(-195, -895), new Vector2(370, 84), chip, "", 32, ink, uiFont);
        background.GetComponent<Image>()!.sprite = ProceduralSprites.Rounded;
        background.GetComponent<Image>()!.type = ImageType.Sliced;
        background.onClick.AddListener(controller.ToggleBackground);
        // Child 0 of the button is its caption label. It starts blank and is kept on the
        // controller so that the text can be set later.
        controller.backgroundLabel = background.gameObject.GetChild(0).GetComponent<Label>()!;
        controller.createButton = Wide(panel, "create", "Create", -895, accent, Color.white, controller.Create, 370);
        // Wide is given only a height, so the sideways place is set afterwards. At 195 and 370
        // wide, the button runs from 10 to 380 and mirrors the background button at -195, with 20
        // between them.
        controller.createButton.transform.anchoredPosition = new Vector2(195, -895);
        return controller;
    }

    static CreatedPanel BuildCreatedPanel(GameObject canvas, ListManager m, CreateFlow flow)
    {
        // The close handler passes this variable to closepanel, so it is declared first and read
        // only when the handler runs, after Panel has returned.
        GameObject panel = null!;
        panel = Panel(canvas, "createdPanel", new Vector2(800, 940), "", () => m.closepanel(panel));
        var uiFont = UiFont(canvas);
        var controller = panel.AddComponent<CreatedPanel>();
        controller.listManager = m;
        controller.flow = flow;
        controller.panel = panel;
        // Relies on Panel adding the title as its first child. The title is made blank above, and
        // this reference is how the controller can fill it.
        controller.title = panel.GetChild(0).GetComponent<Label>()!;
        var frame = Rect(panel, "previewFrame", new Vector2(0.5f, 1f), new Vector2(0, -345), new Vector2(390, 390));
        AddImage(frame, chip, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        var img = AddImage(Stretch(frame, "preview", new Vector4(30, 30, 30, 30)), Color.white, raycast: false);
        img.preserveAspect = true;
        controller.preview = img;

        // Renaming: the typed name in place of the title, with its own Save.
        var rename = Rect(panel, "renameRow", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(720, 96));
        AddImage(rename, chip, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        // The name starts 24 from the left edge and ends at 504; Save covers 550 to 710 of the 720
        // wide row, so the two stay apart.
        var entryLabel = AddLabel(Rect(rename, "name", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(480, 90), pivot: new Vector2(0, 0.5f)), "", 44, ink, uiFont, TextAnchor.MiddleLeft);
        var entry = rename.AddComponent<TextEntry>();
        entry.label = entryLabel;
        controller.nameEntry = entry;
        var save = AddButton(rename, "save", new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(160, 80), accent, "Save", 38, Color.white, uiFont);
        save.onClick.AddListener(controller.SaveName);
        rename.SetActive(false);
        controller.renameRow = rename;

        Wide(panel, "open", "Open", -610, accent, Color.white, controller.Open);
        var renameButton = Wide(panel, "rename", "Rename", -730, chip, ink, controller.StartRename, 270);
        // Rename and Export share one line: each is 270 wide and moved 145 from the centre, which
        // leaves 20 between them. Both y values must match the height passed to Wide.
        renameButton.transform.anchoredPosition = new Vector2(-145, -730);
        var export = Wide(panel, "export", "Export", -730, chip, ink, controller.Export, 270);
        export.transform.anchoredPosition = new Vector2(145, -730);
        Wide(panel, "delete", "Delete", -850, danger, Color.white, controller.Delete);
        return controller;
    }

    static void BuildPathPanel(GameObject canvas, ListManager m, CreateFlow flow)
    {
        GameObject panel = null!;
        panel = Panel(canvas, "pathPanel", new Vector2(860, 600), "Import a file", () => m.closepanel(panel));
        var uiFont = UiFont(canvas);
        AddLabel(Rect(panel, "hint", new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(760, 100)),
            "Type the path of a picture (PNG, JPEG, BMP, GIF, WebP)\nor of a .vox model", 34, quiet, uiFont);
        var row = Rect(panel, "pathRow", new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(760, 96));
        AddImage(row, chip, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        // The width of 712 is the row's 760 less 24 at each end.
        var label = AddLabel(Rect(row, "path", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(712, 90), pivot: new Vector2(0, 0.5f)), "", 34, ink, uiFont, TextAnchor.MiddleLeft);
        var entry = row.AddComponent<TextEntry>();
        entry.label = label;
        entry.maxLength = 1024;
        // The text is read when the button is pressed, so ImportTyped gets what the entry holds
        // then. It is passed on as it stands, an empty entry included.
        Wide(panel, "import", "Import", -470, accent, Color.white, () => flow.ImportTyped(entry.text));
        flow.pathPanel = panel;
        flow.pathEntry = entry;
    }

    static void Small(GameObject row, string name, string caption, Vector2 at, Action onClick)
    {
        var b = AddButton(row, name, Centre, at, new Vector2(88, 88), chip, caption, 52, ink, UiFont(row));
        // The circle is not sliced as the rounded buttons are; it stays round because the button
        // is square, 88 by 88.
        b.GetComponent<Image>()!.sprite = ProceduralSprites.Circle;
        b.onClick.AddListener(onClick);
    }
}
