using System.Numerics;

namespace HueCube.Engine;

/// <summary>The colliders under one parent, with a bounding-volume tree over their boxes in the parent's space.</summary>
internal sealed class ColliderGroup
{
    public readonly GameObject? parent;
    readonly List<BoxCollider> colliders = new();
    readonly HashSet<BoxCollider> members = new();
    bool dirty = true;
    int[] stamps = Array.Empty<int>();

    // Tree nodes: leaves hold a range of the ordered item list.
    Vector3[] nodeMin = Array.Empty<Vector3>(), nodeMax = Array.Empty<Vector3>();
    int[] nodeLeft = Array.Empty<int>(), nodeStart = Array.Empty<int>(), nodeCount = Array.Empty<int>();
    int nodeTotal;
    int[] order = Array.Empty<int>();
    Vector3[] itemMin = Array.Empty<Vector3>(), itemMax = Array.Empty<Vector3>();
    const int LeafSize = 4;

    public ColliderGroup(GameObject? parent) => this.parent = parent;
    public int count => colliders.Count;

    public void Add(BoxCollider c) { if (members.Add(c)) { colliders.Add(c); dirty = true; } }
    public void Remove(BoxCollider c) { if (members.Remove(c)) { colliders.Remove(c); dirty = true; } }

    public BoxCollider? Raycast(Ray worldRay, ref float best)
    {
        if (dirty || Moved()) Build();
        if (nodeTotal == 0) return null;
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
                {
                    int item = order[k];
                    var c = colliders[item];
                    if (!c.isActiveAndEnabled) continue;
                    if (!Physics.IntersectAabb(origin, invDir, itemMin[item], itemMax[item], out var t) || t > bestLocal) continue;
                    if (!ExactHit(c, worldRay, out var worldT) || worldT * scale > bestLocal) continue;
                    bestLocal = worldT * scale;
                    found = c;
                }
                continue;
            }
            if (sp + 2 > stack.Length) continue;
            stack[sp++] = nodeLeft[n];
            stack[sp++] = nodeLeft[n] + 1;
        }
        if (found != null) best = bestLocal / scale;
        return found;
    }

    /// <summary>Exact test in the box's own space, which handles rotated and scaled boxes.</summary>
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

    bool Moved()
    {
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].transform.stamp != stamps[i]) return true;
        return false;
    }

    void Build()
    {
        dirty = false;
        int n = colliders.Count;
        stamps = new int[n]; itemMin = new Vector3[n]; itemMax = new Vector3[n]; order = new int[n];
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            stamps[i] = c.transform.stamp;
            LocalBounds(c, out itemMin[i], out itemMax[i]);
            order[i] = i;
        }
        int capacity = Math.Max(1, 2 * n / LeafSize + 2) * 2;
        nodeMin = new Vector3[capacity]; nodeMax = new Vector3[capacity];
        nodeLeft = new int[capacity]; nodeStart = new int[capacity]; nodeCount = new int[capacity];
        nodeTotal = 0;
        if (n == 0) return;
        nodeTotal = 1;
        Split(0, 0, n);
    }

    void Split(int node, int start, int count)
    {
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        for (int k = start; k < start + count; k++) { min = Vector3.Min(min, itemMin[order[k]]); max = Vector3.Max(max, itemMax[order[k]]); }
        nodeMin[node] = min; nodeMax[node] = max; nodeStart[node] = start; nodeCount[node] = count; nodeLeft[node] = -1;
        if (count <= LeafSize) return;
        var extent = max - min;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        Array.Sort(order, start, count, Comparer<int>.Create((a, b) => Axis(itemMin[a] + itemMax[a], axis).CompareTo(Axis(itemMin[b] + itemMax[b], axis))));
        int half = count / 2;
        if (nodeTotal + 2 > nodeMin.Length) Grow();
        int left = nodeTotal; nodeTotal += 2;
        nodeLeft[node] = left;
        Split(left, start, half);
        Split(left + 1, start + half, count - half);
    }

    void Grow()
    {
        int size = nodeMin.Length * 2;
        Array.Resize(ref nodeMin, size); Array.Resize(ref nodeMax, size); Array.Resize(ref nodeLeft, size);
        Array.Resize(ref nodeStart, size); Array.Resize(ref nodeCount, size);
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>Bounds of a box in the group parent's space (conservative for rotated boxes).</summary>
    void LocalBounds(BoxCollider c, out Vector3 min, out Vector3 max)
    {
        var m = c.transform.localToWorldMatrix;
        if (parent != null) m *= parent.transform.worldToLocalMatrix;
        var half = c.size / 2;
        min = new Vector3(float.PositiveInfinity); max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            var corner = c.center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = Vector3.Transform(corner, m);
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
    }
}
