namespace HueCube.Game.State;

public sealed partial class GlobalValues
{
    /// <summary>Category titles, in category order; shown on the category buttons and put into analytics events.</summary>
    public static readonly string[] categories = { "Animals", "Food", "Nature", "Vehicles", "Characters", "Objects", "Faces", "Buildings" };

    public List<int> categoriesOrder = new() { 0, 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>Pixel-art pictures per category.</summary>
    public static readonly int[] totalModels = { 14, 36, 15, 18, 18, 40, 14, 15 };

    /// <summary>Every grid position that is a non-zero multiple of this holds a voxel model; 2008 means none.</summary>
    public static readonly int[] VoxelOffset = { 8, 8, 6, 12, 8, 6, 2008, 8 };

    /// <summary>Voxel model files shipped per category.</summary>
    public static readonly int[] totalVoxelModels = { 7, 7, 3, 1, 13, 10, 0, 6 };
}
