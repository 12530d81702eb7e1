using System.Numerics;
using System.Runtime.CompilerServices;

namespace HueCube.Engine;

/// <summary>
/// The colliders under one parent, with a bounding-volume tree over their boxes in the parent's space. A box that
/// moves, turns or scales is refitted in place (its leaf and the nodes above it); boxes added after the tree was built
/// are kept in a short side list. The tree is rebuilt only when that list or the holes left by removed boxes grow
/// large, so one animated box costs a few node updates, not a rebuild. A big group's tree is rebuilt on a worker from
/// a copy of its bounds; until it is swapped in, casts test the old tree and every box outside it one by one.
/// </summary>
internal sealed class ColliderGroup
{
    public readonly GameObject? parent;
    readonly Physics physics;

    BoxCollider?[] items = new BoxCollider?[16];
    Vector3[] itemMin = new Vector3[16], itemMax = new Vector3[16];
    int[] leafOf = new int[16];
    bool[] movedFlag = new bool[16];
    int itemCount, live;
    readonly List<int> moved = new();
    /// <summary>Boxes outside the tree, tested one by one; while a worker builds, every box the old tree lacks.</summary>
    readonly List<int> overflow = new();
    bool needsBuild = true;
    BoxTree tree = new();
    TreeBuildJob? job;

    public ColliderGroup(GameObject? parent, Physics physics) { this.parent = parent; this.physics = physics; }
    public int count => live;
    /// <summary>Times the whole tree was built; tests use it to see that moves are refitted, not rebuilt.</summary>
    public int builds { get; private set; }
    /// <summary>A worker is building this group's tree; it is swapped in at the first refresh after it is done.</summary>
    public bool buildPending => job != null;

    public void Add(BoxCollider c)
    {
        if (c.group == this) return;
        Reserve(itemCount + 1);
        int id = itemCount++;
        items[id] = c; c.group = this; c.slot = id; live++;
        leafOf[id] = -1; movedFlag[id] = false;
        // Measured now, while its object is at hand (a model switches its boxes on in timed slices), and kept up to
        // date by its moves: a build on a worker copies bounds, it does not measure thousands of boxes in one frame.
        LocalBounds(c, out itemMin[id], out itemMax[id]);
        if (job != null) { overflow.Add(id); return; }
        if (needsBuild) return;
        overflow.Add(id);
        if (overflow.Count > 32 + live / 8) needsBuild = true;
    }

    public void Remove(BoxCollider c)
    {
        if (c.group != this) return;
        int id = c.slot;
        items[id] = null; c.group = null; c.slot = -1; live--;
        // While a worker builds, the long side list is left as it is: a null item is skipped, and the swap renews it.
        if (leafOf[id] < 0 && job == null) overflow.Remove(id);
        if (itemCount - live > 64 + live) needsBuild = true;
        if (live == 0) job = null;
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
        // A build on this thread now takes every box's bounds afresh; otherwise the moved boxes' bounds are kept.
        bool buildsHere = needsBuild && job == null && live <= Physics.WorkerBuildThreshold;
        for (int i = 0; i < moved.Count; i++)
        {
            int id = moved[i];
            movedFlag[id] = false;
            var c = items[id];
            if (c == null) continue;
            if (c.gameObject.parent != parent) { regroup.Add(c); continue; }
            if (buildsHere) continue;
            LocalBounds(c, out itemMin[id], out itemMax[id]);
            if (leafOf[id] >= 0) Refit(leafOf[id]);
        }
        moved.Clear();
        if (job != null && job.task.IsCompleted) Swap(job);
        if (!needsBuild || job != null) return;
        if (live > Physics.WorkerBuildThreshold) StartBuild();
        else Build();
    }

    /// <summary>Waits for this group's worker, if any; the next refresh swaps its tree in.</summary>
    public void WaitForBuild() => job?.task.Wait();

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
        var t = tree;
        if (t.nodeTotal > 0)
        {
            var nodeMin = t.nodeMin; var nodeMax = t.nodeMax; var nodeLeft = t.nodeLeft;
            var nodeStart = t.nodeStart; var nodeCount = t.nodeCount; var order = t.order;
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
        // The bounds first: they sit in one array, while each box is an object of its own somewhere in memory.
        if (!Physics.IntersectAabb(origin, invDir, itemMin[item], itemMax[item], out var t) || t > bestLocal) return;
        var c = items[item];
        if (c == null || !c.isActiveAndEnabled) return;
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
        var t = tree;
        var min = new Vector3(float.PositiveInfinity); var max = new Vector3(float.NegativeInfinity);
        for (int k = t.nodeStart[node]; k < t.nodeStart[node] + t.nodeCount[node]; k++)
        {
            int id = t.order[k];
            if (items[id] == null) continue;
            min = Vector3.Min(min, itemMin[id]); max = Vector3.Max(max, itemMax[id]);
        }
        while (true)
        {
            if (t.nodeMin[node] == min && t.nodeMax[node] == max) return;
            t.nodeMin[node] = min; t.nodeMax[node] = max;
            int up = t.nodeParent[node];
            if (up < 0) return;
            int l = t.nodeLeft[up];
            node = up;
            min = Vector3.Min(t.nodeMin[l], t.nodeMin[l + 1]);
            max = Vector3.Max(t.nodeMax[l], t.nodeMax[l + 1]);
        }
    }

    /// <summary>Builds the whole tree here and now, over every box's bounds taken afresh (a small group).</summary>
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
        for (int i = 0; i < n; i++) LocalBounds(items[i]!, out itemMin[i], out itemMax[i]);
        tree.Build(itemMin, itemMax, n, leafOf);
    }

    /// <summary>
    /// Copies the live boxes' bounds (kept up to date since each box was added) for a worker to build from; the boxes
    /// the current tree lacks are tested one by one until the new tree is in.
    /// </summary>
    void StartBuild()
    {
        needsBuild = false;
        var j = new TreeBuildJob(live, itemCount, new BoxTree());
        overflow.Clear();
        int n = 0;
        for (int id = 0; id < itemCount; id++)
        {
            var c = items[id];
            if (c == null) continue;
            if (leafOf[id] < 0) overflow.Add(id);
            j.ids[n] = id; j.min[n] = itemMin[id]; j.max[n] = itemMax[id];
            n++;
        }
        job = j;
        j.Start(physics.buildGate);
    }

    /// <summary>
    /// Puts a worker's tree in place: the snapshot's boxes take ids 0.. in its order (a box removed since stays a null
    /// item), boxes added since follow them in the side list, and boxes moved since are refitted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Swap(TreeBuildJob j)
    {
        job = null;
        if (j.task.IsFaulted)
        {
            Log.Error($"picking index: building on a worker failed, building here instead: {j.task.Exception}");
            Build();
            return;
        }
        builds++;
        // Ids only rise between builds, so each box moves down or stays: one pass in place.
        for (int i = 0; i < j.count; i++)
        {
            leafOf[i] = j.leafOf[i];
            int from = j.ids[i];
            if (from == i) continue;
            var c = items[from];
            items[i] = c; itemMin[i] = itemMin[from]; itemMax[i] = itemMax[from]; movedFlag[i] = false;
            if (c != null) c.slot = i;
        }
        overflow.Clear();
        int n = j.count;
        for (int from = j.itemCountAtSnapshot; from < itemCount; from++)
        {
            var c = items[from];
            if (c == null) continue;
            items[n] = c; itemMin[n] = itemMin[from]; itemMax[n] = itemMax[from];
            leafOf[n] = -1; movedFlag[n] = false; c.slot = n;
            overflow.Add(n);
            n++;
        }
        for (int i = n; i < itemCount; i++) items[i] = null;
        itemCount = n;
        tree = j.tree;
        for (int i = 0; i < j.count; i++)
            if (items[i] != null && (itemMin[i] != j.min[i] || itemMax[i] != j.max[i])) Refit(leafOf[i]);
        needsBuild = overflow.Count > 32 + live / 8 || itemCount - live > 64 + live;
    }

    void Reserve(int n)
    {
        if (n <= items.Length) return;
        int size = Math.Max(n, items.Length * 2);
        Array.Resize(ref items, size); Array.Resize(ref itemMin, size); Array.Resize(ref itemMax, size);
        Array.Resize(ref leafOf, size); Array.Resize(ref movedFlag, size);
    }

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
