using HueCube.Engine;

namespace VoxelProject;

/// <summary>The voxel screen's orbit camera: turns the model, zooms by field of view, moves the view.</summary>
public sealed class CameraPan : Component
{
    public GameManager gameManager = null!;
}
