using System.Numerics;
using System.Runtime.CompilerServices;

namespace HueCube.Engine;

/// <summary>
/// The colliders under one parent, with a bounding-volume tree over their boxes in the parent's space. A box that
/// moves, turns or scales is refitted in place (its leaf and the nodes above it); boxes added after the tree was built
/// are kept in a short side list. The tree is rebuilt only when that list or the holes left by removed boxes grow
/// large, so one animated box costs a few node updates, not a rebuild.
/// </summary>
internal sealed class ColliderGroup
{
    public readonly GameObject? parent;
    const int LeafSize = 4;

    BoxCollider?[] items = new BoxCollider?[16];
    Vector3[] itemMin = new Vector3[16], itemMax = new Vector3[16];
    int[] leafOf = new int[16];
    bool[] movedFlag = new bool[16];
    int itemCount, live;
    readonly List<int> moved = new();
    readonly List<int> overflow = new();
    bool needsBuild = true;

    Vector3[] nodeMin = Array.Empty<Vector3>(), nodeMax = Array.Empty<Vector3>();
    int[] nodeLeft = Array.Empty<int>(), nodeStart = Array.Empty<int>(), nodeCount = Array.Empty<int>(), nodeParent = Array.Empty<int>();
    int nodeTotal;
    int[] order = Array.Empty<int>();
    float[] keys = Array.Empty<float>();

    public ColliderGroup(GameObject? parent) => this.parent = parent;
    public int count => live;
    /// <summary>Times the whole tree was built; tests use it to see that moves are refitted, not rebuilt.</summary>
    public int builds { get; private set; }

    public void Add(BoxCollider c)
    {
        if (c.group == this) return;
        Reserve(itemCount + 1);
        int id = itemCount++;
        items[id] = c; c.group = this; c.slot = id; live++;
        leafOf[id] = -1; movedFlag[id] = false;
        if (needsBuild) return;
        LocalBounds(c, out itemMin[id], out itemMax[id]);
        overflow.Add(id);
        if (overflow.Count > 32 + live / 8) needsBuild = true;
    }

    public void Remove(BoxCollider c)
    {
        if (c.group != this) return;
        int id = c.slot;
        items[id] = null; c.group = null; c.slot = -1; live--;
        if (leafOf[id] < 0) overflow.Remove(id);
        if (itemCount - live > 64 + live) needsBuild = true;
    }

    public void MarkMoved(BoxCollider c)
    {
        int id = c.slot;
        if (id < 0 || movedFlag[id]) return;
        movedFlag[id] = true;
        moved.Add(id);
    }

    /// <summary>Brings the index up to date; boxes whose object changed parent are handed back to be regrouped.</summary>
    public void Refresh(List<BoxCollider> regroup)
    {
        for (int i = 0; i < moved.Count; i++)
        {
            int id = moved[i];
            movedFlag[id] = false;
            var c = items[id];
            if (c == null) continue;
            if (c.gameObject.parent != parent) { regroup.Add(c); continue; }
            if (needsBuild) continue;
            LocalBounds(c, out itemMin[id], out itemMax[id]);
            if (leafOf[id] >= 0) Refit(leafOf[id]);
        }
        moved.Clear();
        if (needsBuild) Build();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public BoxCollider? Raycast(Ray worldRay, ref float best)
    {
        if (live == 0) return null;
        var origin = worldRay.origin; var dir = worldRay.direction;
        float scale = 1f;
        if (parent != null)
        {
            var inv = parent.transform.worldToLocalMatrix;
            origin = Vector3.Transform(worldRay.origin, inv);
            var d = Vector3.TransformNormal(worldRay.direction, inv);
            scale = d.Length();
            if (scale < 1e-12f) return null;
            dir = d / scale; // distances in local space = world distance * scale
        }
        var invDir = Physics.Inverse(dir);
        float bestLocal = best * scale;
        BoxCollider? found = null;
        if (nodeTotal > 0)
        {
            Span<int> stack = stackalloc int[64];
            int sp = 0;
            stack[sp++] = 0;
            while (sp > 0)
            {
                int n = stack[--sp];
                if (!Physics.IntersectAabb(origin, invDir, nodeMin[n], nodeMax[n], out var tn) || tn > bestLocal) continue;
                if (nodeLeft[n] < 0)
                {
                    for (int k = nodeStart[n]; k < nodeStart[n] + nodeCount[n]; k++)
                        Test(order[k], worldRay, origin, invDir, scale, ref bestLocal, ref found);
                    continue;
                }
                if (sp + 2 > stack.Length) continue;
                stack[sp++] = nodeLeft[n];
                stack[sp++] = nodeLeft[n] + 1;
            }
        }
        for (int i = 0; i < overflow.Count; i++) Test(overflow[i], worldRay, origin, invDir, scale, ref bestLocal, ref found);
        if (found != null) best = bestLocal / scale;
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Test(int item, Ray worldRay, Vector3 origin, Vector3 invDir, float scale, ref float bestLocal, ref BoxCollider? found)
    {
        var c = items[item];
        if (c == null || !c.isActiveAndEnabled) return;
        if (!Physics.IntersectAabb(origin, invDir, itemMin[item], itemMax[item], out var t) || t > bestLocal) return;
        if (!ExactHit(c, worldRay, out var worldT) || worldT * scale > bestLocal) return;
        bestLocal = worldT * scale;
        found = c;
    }

    /// <summary>Exact test in the box's own space, which handles rotated and scaled boxes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool ExactHit(BoxCollider c, Ray worldRay, out float worldT)
    {
        var inv = c.transform.worldToLocalMatrix;
        var o = Vector3.Transform(worldRay.origin, inv);
        var d = Vector3.TransformNormal(worldRay.direction, inv);
        var half = c.size / 2;
        if (!Physics.IntersectAabb(o, Physics.Inverse(d), c.center - half, c.center + half, out var t)) { worldT = 0; return false; }
        // t is in units of the local direction vector, which maps back to the unit world direction.
        worldT = t;
        return true;
    }

    /// <summary>Recomputes a leaf from its boxes and the nodes above it, stopping where nothing changes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Refit(int node)
    {
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        for (int k = nodeStart[node]; k < nodeStart[node] + nodeCount[node]; k++)
        {
            int id = order[k];
            if (items[id] == null) continue;
            min = Vector3.Min(min, itemMin[id]); max = Vector3.Max(max, itemMax[id]);
        }
        while (true)
        {
            if (nodeMin[node] == min && nodeMax[node] == max) return;
            nodeMin[node] = min; nodeMax[node] = max;
            int up = nodeParent[node];
            if (up < 0) return;
            int l = nodeLeft[up];
            node = up;
            min = Vector3.Min(nodeMin[l], nodeMin[l + 1]);
            max = Vector3.Max(nodeMax[l], nodeMax[l + 1]);
        }
    }

    // Runs over thousands of boxes the first time a model is picked: compiled optimised at once, not after warming up.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Build()
    {
        needsBuild = false;
        builds++;
        overflow.Clear();
        // Close the holes left by removed boxes.
        int n = 0;
        for (int i = 0; i < itemCount; i++)
        {
            var c = items[i];
            if (c == null) continue;
            items[n] = c; c.slot = n; movedFlag[n] = false;
            n++;
        }
        for (int i = n; i < itemCount; i++) items[i] = null;
        itemCount = n;
        if (order.Length < n) { order = new int[n]; keys = new float[n]; }
        for (int i = 0; i < n; i++)
        {
            LocalBounds(items[i]!, out itemMin[i], out itemMax[i]);
            order[i] = i;
        }
        int capacity = Math.Max(1, 2 * n / LeafSize + 2) * 2;
        if (nodeMin.Length < capacity)
        {
            nodeMin = new Vector3[capacity]; nodeMax = new Vector3[capacity];
            nodeLeft = new int[capacity]; nodeStart = new int[capacity]; nodeCount = new int[capacity]; nodeParent = new int[capacity];
        }
        nodeTotal = 0;
        if (n == 0) return;
        nodeTotal = 1;
        nodeParent[0] = -1;
        Split(0, 0, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Split(int node, int start, int count)
    {
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        for (int k = start; k < start + count; k++) { min = Vector3.Min(min, itemMin[order[k]]); max = Vector3.Max(max, itemMax[order[k]]); }
        nodeMin[node] = min; nodeMax[node] = max; nodeStart[node] = start; nodeCount[node] = count; nodeLeft[node] = -1;
        if (count <= LeafSize)
        {
            for (int k = start; k < start + count; k++) leafOf[order[k]] = node;
            return;
        }
        var extent = max - min;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        for (int k = start; k < start + count; k++) { int id = order[k]; keys[k] = Axis(itemMin[id] + itemMax[id], axis); }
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

    void Reserve(int n)
    {
        if (n <= items.Length) return;
        int size = Math.Max(n, items.Length * 2);
        Array.Resize(ref items, size); Array.Resize(ref itemMin, size); Array.Resize(ref itemMax, size);
        Array.Resize(ref leafOf, size); Array.Resize(ref movedFlag, size);
    }

    void Grow()
    {
        int size = nodeMin.Length * 2;
        Array.Resize(ref nodeMin, size); Array.Resize(ref nodeMax, size); Array.Resize(ref nodeLeft, size);
        Array.Resize(ref nodeStart, size); Array.Resize(ref nodeCount, size); Array.Resize(ref nodeParent, size);
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Bounds of a box in the group parent's space (conservative for rotated boxes); the box is a direct child.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void LocalBounds(BoxCollider c, out Vector3 min, out Vector3 max)
    {
        var m = c.transform.localMatrix;
        var centre = Vector3.Transform(c.center, m);
        var h = c.size / 2;
        // Half extents of the turned and scaled box along the parent's axes (rows are the images of the box's axes).
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        min = centre - e;
        max = centre + e;
    }
}
