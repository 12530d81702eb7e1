using HueCube.Engine;

namespace HueCube.Game.Layouts;

/// <summary>The voxel screen's colour palette, background button and paint-texture drop-down.</summary>
public static class VoxelPaletteLayout
{
    /// <summary>Builds the palette panel, the background button and the drop-down under the canvas and sets the controller's fields.</summary>
    public static void Build(GameObject canvas, VoxelProject.GameManager gm) { }
}
