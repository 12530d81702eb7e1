using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// A big group's tree built on a worker. The main thread copies the live boxes' ids and bounds in; the worker reads
/// only that copy and writes only its own tree, which the main thread swaps in once the task is done.
/// </summary>
internal sealed class TreeBuildJob
{
    /// <summary>The group's item id of each snapshot box, rising; box i of the tree is ids[i].</summary>
    public readonly int[] ids;
    public readonly Vector3[] min, max;
    public readonly int[] leafOf;
    public readonly BoxTree tree;
    public readonly int count;
    /// <summary>The group's item count at the snapshot: ids from there on were added during the build.</summary>
    public readonly int itemCountAtSnapshot;
    public Task task = Task.CompletedTask;

    public TreeBuildJob(int count, int itemCountAtSnapshot, BoxTree tree)
    {
        this.count = count;
        this.itemCountAtSnapshot = itemCountAtSnapshot;
        this.tree = tree;
        // Every slot is written before it is read (the snapshot fills the first three, the build the last): not cleared.
        ids = GC.AllocateUninitializedArray<int>(count); leafOf = GC.AllocateUninitializedArray<int>(count);
        min = GC.AllocateUninitializedArray<Vector3>(count); max = GC.AllocateUninitializedArray<Vector3>(count);
    }

    public void Start(ManualResetEventSlim gate) =>
        task = Task.Run(() =>
        {
            gate.Wait();
            tree.Build(min, max, count, leafOf);
        });
}
