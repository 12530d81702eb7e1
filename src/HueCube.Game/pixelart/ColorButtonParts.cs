using HueCube.Engine;

namespace PixelArtProject;

/// <summary>A colour button's parts, set by the layout on the template; a copy of the template points into the copy.</summary>
public sealed class ColorButtonParts : Component
{
    /// <summary>The colour's number, or its check mark once the colour is done.</summary>
    public Label number = null!;

    /// <summary>The number label of a colour button made from a template with these parts.</summary>
    public static Label Of(GameObject button) => button.GetComponent<ColorButtonParts>()!.number;
}
