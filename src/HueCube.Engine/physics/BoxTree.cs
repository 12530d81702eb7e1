using System.Numerics;
using System.Runtime.CompilerServices;

namespace HueCube.Engine;

/// <summary>
/// A bounding-volume tree over boxes given only by their bounds, split at the median of the longest axis. It reads
/// nothing but the arrays it is given, so a big group's tree can be built on a worker from a snapshot.
/// </summary>
internal sealed class BoxTree
{
    public const int LeafSize = 4;

    public Vector3[] nodeMin = Array.Empty<Vector3>(), nodeMax = Array.Empty<Vector3>();
    public int[] nodeLeft = Array.Empty<int>(), nodeStart = Array.Empty<int>(), nodeCount = Array.Empty<int>(), nodeParent = Array.Empty<int>();
    public int nodeTotal;
    /// <summary>Box ids in leaf order: a leaf holds order[nodeStart .. nodeStart + nodeCount].</summary>
    public int[] order = Array.Empty<int>();
    float[] keys = Array.Empty<float>();
    Vector3[] min = Array.Empty<Vector3>(), max = Array.Empty<Vector3>();
    int[] leafOf = Array.Empty<int>();

    /// <summary>Builds over boxes 0..n-1 with the given bounds; leafOf[i] gets the leaf holding box i. Arrays are reused when big enough.</summary>
    // Runs over thousands of boxes the first time a model is picked: compiled optimised at once, not after warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(Vector3[] boxMin, Vector3[] boxMax, int n, int[] leafOfBox)
    {
        min = boxMin; max = boxMax; leafOf = leafOfBox;
        if (order.Length < n) { order = new int[n]; keys = new float[n]; }
        for (int i = 0; i < n; i++) order[i] = i;
        int capacity = Math.Max(1, 2 * n / LeafSize + 2) * 2;
        if (nodeMin.Length < capacity)
        {
            nodeMin = new Vector3[capacity]; nodeMax = new Vector3[capacity];
            nodeLeft = new int[capacity]; nodeStart = new int[capacity]; nodeCount = new int[capacity]; nodeParent = new int[capacity];
        }
        nodeTotal = 0;
        if (n > 0)
        {
            nodeTotal = 1;
            nodeParent[0] = -1;
            Split(0, 0, n);
        }
        min = max = Array.Empty<Vector3>(); leafOf = Array.Empty<int>();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Split(int node, int start, int count)
    {
        var lo = new Vector3(float.PositiveInfinity); var hi = new Vector3(float.NegativeInfinity);
        for (int k = start; k < start + count; k++) { lo = Vector3.Min(lo, min[order[k]]); hi = Vector3.Max(hi, max[order[k]]); }
        nodeMin[node] = lo; nodeMax[node] = hi; nodeStart[node] = start; nodeCount[node] = count; nodeLeft[node] = -1;
        if (count <= LeafSize)
        {
            for (int k = start; k < start + count; k++) leafOf[order[k]] = node;
            return;
        }
        var extent = hi - lo;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        for (int k = start; k < start + count; k++) { int id = order[k]; keys[k] = Axis(min[id] + max[id], axis); }
        int half = count / 2;
        // Only the median split matters, not the order within each half: select it in linear time.
        Select(start, start + count - 1, start + half);
        if (nodeTotal + 2 > nodeMin.Length) Grow();
        int left = nodeTotal; nodeTotal += 2;
        nodeLeft[node] = left;
        nodeParent[left] = node; nodeParent[left + 1] = node;
        Split(left, start, half);
        Split(left + 1, start + half, count - half);
    }

    /// <summary>Rearranges keys[lo..hi] (and order with them) so that position k holds the value a sort would put there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Select(int lo, int hi, int k)
    {
        while (hi > lo)
        {
            float pivot = keys[(lo + hi) >> 1];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (keys[i] < pivot) i++;
                while (keys[j] > pivot) j--;
                if (i > j) break;
                (keys[i], keys[j]) = (keys[j], keys[i]);
                (order[i], order[j]) = (order[j], order[i]);
                i++; j--;
            }
            if (k <= j) hi = j;
            else if (k >= i) lo = i;
            else return;
        }
    }

    void Grow()
    {
        int size = nodeMin.Length * 2;
        Array.Resize(ref nodeMin, size); Array.Resize(ref nodeMax, size); Array.Resize(ref nodeLeft, size);
        Array.Resize(ref nodeStart, size); Array.Resize(ref nodeCount, size); Array.Resize(ref nodeParent, size);
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
}
