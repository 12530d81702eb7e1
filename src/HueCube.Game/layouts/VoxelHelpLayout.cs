/*
 * Builds the help card under the given canvas and puts its VoxelHelp on a separate host object,
 * which the voxel screen passes as its camera object. The component holds the backdrop as its
 * panel, so dimming, card and text show and hide together. The panel starts hidden, and the caller
 * connects a button to open it.
 */
using System.Numerics;
using HueCube.Engine;
using VoxelProject;
using static HueCube.Game.Layouts.ChromeBuilder;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>The voxel screen's help panel: a card over a dimmed screen, sized to fit a landscape window too.</summary>
public static class VoxelHelpLayout
{
    static readonly Color dim = new(0.06f, 0.07f, 0.10f, 0.55f);
    static readonly Color card = new(1f, 1f, 1f, 0.98f);
    static readonly Color chip = new(0.93f, 0.93f, 0.95f);

    /// <summary>
    /// Plain text, not read from the input code: a changed key or gesture has to be changed here
    /// too.
    /// </summary>
    public const string Words =
        "Turn the model: drag it with the left button.\n" +
        "Zoom: the mouse wheel, + and -, or the zoom buttons.\n" +
        "Move the view: drag with the right or middle button.\n" +
        "Colour: pick a colour below, then click its numbered cubes.\n" +
        "Hold a cube for a moment, then drag to colour many at once.\n" +
        "Bucket: fills every cube left of the chosen colour (B).\n" +
        "Pencil badge on the chosen colour: change that colour.\n" +
        "Undo and redo: the arrows, or Ctrl+Z and Ctrl+Y.\n" +
        "Find the rest: turns the model to a cube still to paint (F).\n" +
        "Keys 1-9 pick a colour, N or Tab the next one, R puts the view back.";

    public static VoxelHelp Build(GameObject canvas, GameObject host, Font? iconFont, Font? uiFont)
    {
        var back = Stretch(canvas, "helpPanel");
        AddImage(back, dim);
        var panel = Rect(back, "card", Centre, Vector2.Zero, new Vector2(1000, 620));
        AddImage(panel, card, ProceduralSprites.Rounded).type = ImageType.Sliced;
        AddLabel(Rect(panel, "title", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(760, 80)), "How to play", 54, Ink, uiFont);
        // Margins run left, bottom, right, top: on the 1000 by 620 card they leave 900 by 440,
        // starting 30 below the title's lower edge.
        AddLabel(Stretch(panel, "words", new Vector4(50, 40, 50, 140)), Words, 33, Ink, uiFont, TextAnchor.UpperLeft);
        // The pivot is the top-right corner, so the button spans 30 to 114 in from the card's
        // right edge and just clears the title, which ends at 120.
        var x = Rect(panel, "close", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(84, 84), pivot: new Vector2(1, 1));
        AddImage(x, chip, ProceduralSprites.Circle);
        var help = host.AddComponent<VoxelHelp>();
        help.panel = back;
        x.AddComponent<Button>().onClick.AddListener(help.close);
        TooltipLayout.Tip(x, "Close");
        AddLabel(Stretch(x, "icon"), Icons.Close, 40, Ink, iconFont);
        back.SetActive(false);
        return help;
    }
}
