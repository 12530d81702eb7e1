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
        ImportPanel controller = null!;
        panel = Panel(canvas, "importPanel", new Vector2(860, 1380), "New picture", () => controller.Hide());
        controller = panel.AddComponent<ImportPanel>();
        controller.listManager = m;
        controller.flow = flow;
        controller.panel = panel;

        var frame = Rect(panel, "previewFrame", new Vector2(0.5f, 1f), new Vector2(0, -430), new Vector2(560, 560));
        AddImage(frame, chip, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        var preview = AddImage(Stretch(frame, "preview", new Vector4(20, 20, 20, 20)), Color.clear, raycast: false);
        preview.preserveAspect = true;
        controller.preview = preview;
        controller.status = AddLabel(Rect(panel, "status", new Vector2(0.5f, 1f), new Vector2(0, -750), new Vector2(760, 60)), "", 34, quiet, uiFont);

        Label Stepper(string name, float y, Action<int> change)
        {
            var row = Rect(panel, name, new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(700, 100));
            var label = AddLabel(Rect(row, "value", Centre, Vector2.Zero, new Vector2(380, 100)), "", 44, ink, uiFont);
            Small(row, "less", "–", new Vector2(-280, 0), () => change(-1));
            Small(row, "more", "+", new Vector2(280, 0), () => change(1));
            return label;
        }
        controller.sizeLabel = Stepper("size", -840, controller.ChangeSize);
        controller.coloursLabel = Stepper("colours", -950, controller.ChangeColours);

        var presets = Rect(panel, "presets", new Vector2(0.5f, 1f), new Vector2(0, -1060), new Vector2(760, 90));
        for (int i = 0; i < ReductionOptions.Presets.Length; i++)
        {
            int k = i;
            var b = AddButton(presets, ReductionOptions.Presets[i].name, Centre, new Vector2(-285 + i * 190, 0), new Vector2(176, 84), chip,
                ReductionOptions.Presets[i].name, 34, ink, uiFont);
            var img = b.GetComponent<Image>()!;
            img.sprite = ProceduralSprites.Rounded; img.type = ImageType.Sliced;
            b.onClick.AddListener(() => controller.Preset(k));
        }
        var background = AddButton(panel, "background", new Vector2(0.5f, 1f), new Vector2(0, -1165), new Vector2(560, 84), chip, "", 36, ink, uiFont);
        background.GetComponent<Image>()!.sprite = ProceduralSprites.Rounded;
        background.GetComponent<Image>()!.type = ImageType.Sliced;
        background.onClick.AddListener(controller.ToggleBackground);
        controller.backgroundLabel = background.gameObject.GetChild(0).GetComponent<Label>()!;
        controller.createButton = Wide(panel, "create", "Create", -1285, accent, Color.white, controller.Create);
        return controller;
    }

    static void Small(GameObject row, string name, string caption, Vector2 at, Action onClick)
    {
        var b = AddButton(row, name, Centre, at, new Vector2(100, 100), chip, caption, 56, ink, uiFont);
        b.GetComponent<Image>()!.sprite = ProceduralSprites.Circle;
        b.onClick.AddListener(onClick);
    }
}
