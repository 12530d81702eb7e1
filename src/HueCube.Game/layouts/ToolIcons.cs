namespace HueCube.Game.Layouts;

/// <summary>Glyphs of the icon font for the history, zoom and help buttons.</summary>
public static class ToolIcons
{
    public const string Undo = "\uf0e2";
    public const string Redo = "\uf01e";
    public const string ZoomIn = "\uf00e";
    public const string ZoomOut = "\uf010";
    public const string Help = "\uf128";
    public const string Find = "\uf002";
}
