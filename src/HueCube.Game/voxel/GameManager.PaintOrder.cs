using HueCube.Engine;
using HueCube.Game.Create;
using HueCube.Game.State;

namespace VoxelProject;

// The order the player coloured the cubes in, for the timelapse: each cube once, numbered colour by colour in the
// model file's order; undo takes a cube out and redo puts it back at the end.
public sealed partial class GameManager
{
    PaintOrder? paintOrder;
    Dictionary<GameObject, int>? cubeNumbers;
    /// <summary>The cubes in model order as the build made them: numbered then, a slice a frame, not all in one frame later.</summary>
    List<GameObject>? builtCubes;

    void NumberBuiltCube(GameObject cube)
    {
        cubeNumbers![cube] = builtCubes!.Count;
        builtCubes.Add(cube);
    }

    /// <summary>The cubes' numbers in the order they were coloured; null until the saved progress has been replayed.</summary>
    public IReadOnlyList<int>? paintedOrder => paintOrder?.cells;

    /// <summary>
    /// After the replay: the stored order squared with the cubes as they stand, so entries for grey cubes go and
    /// coloured cubes the order lacks (an older save, a crash before the order was written) follow in model order.
    /// </summary>
    void RestorePaintOrder(int c, int m)
    {
        var cubes = builtCubes;
        if (cubes == null || cubes.Count != totalCells || cubeNumbers == null || cubeNumbers.Count != cubes.Count)
        {
            int groups = character.childCount - 1;
            cubes = new List<GameObject>(totalCells);
            for (int i = 0; i < groups; i++) cubes.AddRange(character.GetChild(i).Children);
            cubeNumbers = new Dictionary<GameObject, int>(cubes.Count);
            for (int k = 0; k < cubes.Count; k++) cubeNumbers[cubes[k]] = k;
        }
        var path = StoreLayout.VoxelPaintOrderFile(platform.persistentDataPath, c, m);
        byte[]? bytes = null;
        try { if (platform.files.FileExists(path)) bytes = platform.files.ReadAllBytesAtMost(path, PaintOrder.MaxBytes(cubes.Count, 1)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"paint order {path} not readable: {e.Message}"); }
        paintOrder = PaintOrder.Restore(bytes, cubes.Count, 1, k => cubes[k].tag == MouseListener.Colored);
    }

    void OrderAdd(GameObject cube)
    {
        if (paintOrder != null && cubeNumbers != null && cubeNumbers.TryGetValue(cube, out var k)) paintOrder.Add(k);
    }

    void OrderRemove(GameObject cube)
    {
        if (paintOrder != null && cubeNumbers != null && cubeNumbers.TryGetValue(cube, out var k)) paintOrder.Remove(k);
    }

    /// <summary>The order as stored beside the record; null before it is known, so a save then keeps the file there.</summary>
    byte[]? EncodedPaintOrder() => paintOrder?.Encode();
}
