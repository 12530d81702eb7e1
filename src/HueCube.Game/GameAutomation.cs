using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game;

/// <summary>What the automation interface asks of the game beyond the engine: opening a picture, finding a cell.</summary>
public static class GameAutomation
{
    /// <summary>Opens a pixel-art picture ("picture") or voxel model ("voxel") as a tap on its grid cell would. False with a reason when it cannot.</summary>
    public static bool TryOpen(string kind, int category, int number, out string error)
    {
        error = "opening pictures is not available yet";
        return false;
    }

    /// <summary>Window pixel (top-left origin) of the centre of cell (x, y) of the open pixel-art picture, row 0 at the bottom.</summary>
    public static bool TryCellScreenPoint(int x, int y, out Vector2 windowPixel, out string error)
    {
        windowPixel = default;
        error = "no pixel-art picture is open";
        return false;
    }
}
