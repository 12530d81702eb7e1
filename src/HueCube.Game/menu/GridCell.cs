using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>One cell of a grid row: the parts the grid switches, set by the layout that builds the row.</summary>
public sealed class GridCell : Component
{
    /// <summary>The picture of the work.</summary>
    public Image thumb = null!;
    /// <summary>The ring around the cell last opened.</summary>
    public GameObject marker = null!;
    /// <summary>The "NEW" badge of a picture not seen in this version.</summary>
    public GameObject newBadge = null!;
    /// <summary>The badge of a voxel model.</summary>
    public GameObject voxelBadge = null!;
}
