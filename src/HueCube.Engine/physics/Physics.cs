using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// Ray casts against box colliders. Colliders are grouped by their parent and indexed in the parent's local space,
/// so turning or moving a whole model costs nothing; a box that moves or scales is refitted in its group's index.
/// </summary>
public sealed class Physics
{
    readonly Dictionary<GameObject, ColliderGroup> groups = new();
    readonly List<BoxCollider> regroup = new();
    readonly GameObject noParent;
    int total;

    /// <summary>Groups with more boxes than this build their tree on a worker; smaller ones build at once.</summary>
    public const int WorkerBuildThreshold = 2048;
    /// <summary>Workers wait on this before building; tests close it to cast while a build is under way.</summary>
    internal readonly ManualResetEventSlim buildGate = new(true);

    internal Physics(EngineRuntime runtime) => noParent = GameObject.CreateDetached("(root)", runtime);

    internal void Add(BoxCollider c)
    {
        if (c.group != null) return;
        var key = c.gameObject.parent ?? noParent;
        if (!groups.TryGetValue(key, out var g)) groups[key] = g = new ColliderGroup(key == noParent ? null : key, this);
        g.Add(c);
        total++;
    }

    internal void Remove(BoxCollider c)
    {
        var g = c.group;
        if (g == null) return;
        g.Remove(c);
        total--;
        if (g.count == 0) groups.Remove(g.parent ?? noParent);
    }

    public int colliderCount => total;

    /// <summary>Whole-index builds so far, over all groups: adding many boxes builds, moving or scaling boxes refits.</summary>
    public int indexBuilds
    {
        get { int n = 0; foreach (var g in groups.Values) n += g.builds; return n; }
    }

    /// <summary>Groups whose tree a worker is building; casts meanwhile test their boxes without it.</summary>
    public int pendingBuilds
    {
        get { int n = 0; foreach (var g in groups.Values) if (g.buildPending) n++; return n; }
    }

    /// <summary>
    /// Holds the workers before they build, so that a test can cast while builds are pending; released, they go on.
    /// </summary>
    public bool holdPendingBuilds
    {
        get => !buildGate.IsSet;
        set { if (value) buildGate.Reset(); else buildGate.Set(); }
    }

    /// <summary>Brings every group's tree up to date, waiting for the workers (tests and benchmarks that count builds).</summary>
    public void FinishPendingBuilds()
    {
        if (holdPendingBuilds) throw new InvalidOperationException("the pending builds are held");
        Refresh();
        // A swap can leave enough boxes outside the new tree to start another build.
        while (pendingBuilds > 0)
        {
            foreach (var g in groups.Values) g.WaitForBuild();
            Refresh();
        }
    }

    /// <summary>Applies the moves since the last cast: refits in place, and boxes that changed parent change group.</summary>
    void Refresh()
    {
        regroup.Clear();
        foreach (var g in groups.Values) g.Refresh(regroup);
        if (regroup.Count == 0) return;
        foreach (var c in regroup) { Remove(c); Add(c); }
        regroup.Clear();
        foreach (var g in groups.Values) g.Refresh(regroup);
    }

    /// <summary>The nearest collider the ray hits, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        Refresh();
        float best = maxDistance;
        BoxCollider? bestCollider = null;
        foreach (var g in groups.Values)
        {
            if (g.parent != null && (g.parent.isDestroyed || !g.parent.activeInHierarchy)) continue;
            var c = g.Raycast(ray, ref best);
            if (c != null) bestCollider = c;
        }
        if (bestCollider == null) return false;
        hit = new RaycastHit(bestCollider, best, ray.GetPoint(best));
        return true;
    }

    /// <summary>Slab test of a ray against an axis-aligned box; returns the entry distance (0 when inside).</summary>
    internal static bool IntersectAabb(Vector3 origin, Vector3 invDir, Vector3 min, Vector3 max, out float tNear)
    {
        var t1 = (min - origin) * invDir;
        var t2 = (max - origin) * invDir;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        tNear = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        float tFar = MathF.Min(MathF.Min(tmax.X, tmax.Y), tmax.Z);
        return tNear <= tFar;
    }

    internal static Vector3 Inverse(Vector3 d) => new(
        d.X == 0 ? float.PositiveInfinity : 1f / d.X,
        d.Y == 0 ? float.PositiveInfinity : 1f / d.Y,
        d.Z == 0 ? float.PositiveInfinity : 1f / d.Z);
}
