/*
 * Builds one hidden tooltip panel per canvas, run by a TooltipView on the canvas itself, and gives
 * buttons their words through Tip.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>The tooltip of a screen's canvas, and the words on its icon buttons.</summary>
public static class TooltipLayout
{
    static readonly Color face = new(0.15f, 0.16f, 0.2f, 0.92f);

    public static TooltipView Build(GameObject canvas, Font? uiFont)
    {
        // With anchor and pivot both at zero, a position is the panel's bottom-left corner
        // measured from the canvas's.
        var panel = Rect(canvas, "tooltip", Vector2.Zero, Vector2.Zero, new Vector2(300, 64), pivot: Vector2.Zero);
        AddImage(panel, face, ProceduralSprites.Rounded, raycast: false).type = ImageType.Sliced;
        var label = AddLabel(Stretch(panel, "Text"), "", 30, Color.white, uiFont);
        label.raycastTarget = false;
        panel.SetActive(false);
        var view = canvas.AddComponent<TooltipView>();
        view.panel = panel;
        view.label = label;
        // The object passed in must already carry a Canvas component.
        view.canvas = canvas.GetComponent<Canvas>()!;
        return view;
    }

    public static void Tip(GameObject button, string text) => button.AddComponent<Tooltip>().text = text;
}
