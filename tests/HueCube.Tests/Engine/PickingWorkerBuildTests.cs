using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>
/// A big colour group's picking tree is built on a worker: casts before, during and after that build, with boxes added,
/// removed, moved and regrouped while it runs, hit exactly what a test of every live box hits. The worker is held
/// until the test lets it go, so "during" is a state, not a race.
/// </summary>
public class PickingWorkerBuildTests
{
    const int Side = 48, Layers = 2; // 4,608 boxes in the big group, over the worker threshold

    sealed class Scene : IDisposable
    {
        public readonly TestWorld w = new();
        public readonly GameObject root, big, other;
        public readonly List<GameObject> cubes = new();
        public readonly Random rng = new(19);
        public Physics physics => w.runtime.physics;

        public Scene()
        {
            root = new GameObject("model", w.runtime);
            // Turned and moved, so the casts go through the group's own space.
            root.transform.localPosition = new Vector3(3, -2, 5);
            root.transform.localEulerAngles = new Vector3(0, 0, 10);
            big = new GameObject("big", root);
            other = new GameObject("other", root);
        }

        // A failed test lets its held workers go too.
        public void Dispose()
        {
            physics.holdPendingBuilds = false;
            w.Dispose();
        }

        public GameObject Cube(GameObject parent, Vector3 at)
        {
            var c = new GameObject("cube " + cubes.Count, parent);
            c.transform.localPosition = at;
            c.AddComponent<BoxCollider>();
            cubes.Add(c);
            return c;
        }

        public void FillBig()
        {
            for (int x = 0; x < Side; x++)
                for (int y = 0; y < Side; y++)
                    for (int z = 0; z < Layers; z++)
                        Cube(big, new Vector3(x, y, z));
        }

        public GameObject RandomLive(GameObject parent)
        {
            while (true)
            {
                var c = cubes[rng.Next(cubes.Count)];
                if (!c.isDestroyed && c.parent == parent) return c;
            }
        }

        /// <summary>A place in front of the grid at its own depth, so that no two boxes tie for a ray.</summary>
        public Vector3 FreePlace() =>
            new(rng.NextSingle() * (Side + 6) - 3, rng.NextSingle() * (Side + 6) - 3, -1.5f - rng.NextSingle() * 3);

        public void Add(int n, GameObject parent)
        {
            for (int i = 0; i < n; i++) Cube(parent, FreePlace());
        }

        public void Remove(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var c = RandomLive(big);
                if (i % 2 == 0) GameObject.Destroy(c);
                else c.GetComponent<BoxCollider>()!.enabled = false;
            }
        }

        public void Move(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var c = RandomLive(big);
                c.transform.localPosition = FreePlace();
                if (i % 3 == 0) c.transform.localScale = new Vector3(1.7f, 0.6f, 1.2f);
                if (i % 3 == 1) c.transform.localEulerAngles = new Vector3(20, 35, 0);
            }
        }

        public void Regroup(int n)
        {
            for (int i = 0; i < n; i++) RandomLive(big).SetParent(other);
        }

        /// <summary>Many rays through the grid and around it; each must hit what a test of every live box hits.</summary>
        public void Check(string when, int fewestHits = 50)
        {
            var live = new List<(BoxCollider c, Matrix4x4 inv)>();
            foreach (var o in cubes)
                if (!o.isDestroyed && o.GetComponent<BoxCollider>() is { isActiveAndEnabled: true } c)
                    live.Add((c, c.transform.worldToLocalMatrix));
            var toWorld = root.transform.localToWorldMatrix;
            var aim = new Random(7);
            int hits = 0;
            for (int r = 0; r < 300; r++)
            {
                var from = new Vector3(aim.NextSingle() * (Side + 8) - 4, aim.NextSingle() * (Side + 8) - 4, -20);
                var dir = Vector3.Normalize(new Vector3(aim.NextSingle() * 0.6f - 0.3f, aim.NextSingle() * 0.6f - 0.3f, 1));
                var ray = new Ray(Vector3.Transform(from, toWorld), Vector3.TransformNormal(dir, toWorld));
                var (expected, distance) = Nearest(live, ray);
                bool hit = physics.Raycast(ray, out var got);
                Assert.True(hit == (expected != null), $"{when}, ray {r}: hit {(hit ? got.gameObject.name : "nothing")}, expected {expected?.gameObject.name ?? "nothing"}");
                if (!hit) continue;
                hits++;
                Assert.True(expected == got.collider, $"{when}, ray {r}: hit {got.gameObject.name}, expected {expected!.gameObject.name}");
                Assert.Equal(distance, got.distance, 3);
            }
            Assert.True(hits >= fewestHits, $"{when}: only {hits} rays hit");
        }
    }

    /// <summary>Every live box tested in its own space.</summary>
    static (BoxCollider? c, float t) Nearest(List<(BoxCollider c, Matrix4x4 inv)> live, Ray ray)
    {
        BoxCollider? best = null;
        float bestT = float.PositiveInfinity;
        foreach (var (c, inv) in live)
        {
            var o = Vector3.Transform(ray.origin, inv);
            var d = Vector3.TransformNormal(ray.direction, inv);
            var lo = c.center - c.size / 2; var hi = c.center + c.size / 2;
            float near = 0, far = float.PositiveInfinity;
            bool miss = false;
            for (int a = 0; a < 3 && !miss; a++)
            {
                float oa = o[a], da = d[a];
                if (MathF.Abs(da) < 1e-12f) { miss = oa < lo[a] || oa > hi[a]; continue; }
                float t1 = (lo[a] - oa) / da, t2 = (hi[a] - oa) / da;
                near = MathF.Max(near, MathF.Min(t1, t2));
                far = MathF.Min(far, MathF.Max(t1, t2));
                miss = near > far;
            }
            if (!miss && near < bestT) { bestT = near; best = c; }
        }
        return (best, bestT);
    }

    /// <summary>(case, a tree already built before the big change, boxes added / removed / moved / regrouped while the worker builds).</summary>
    public static TheoryData<string, bool, int, int, int, int> Cases => new()
    {
        { "first build, nothing changes meanwhile", false, 0, 0, 0, 0 },
        { "first build, boxes added meanwhile", false, 800, 0, 0, 0 },
        { "first build, boxes removed meanwhile", false, 0, 700, 0, 0 },
        { "first build, boxes moved meanwhile", false, 0, 0, 600, 0 },
        { "first build, boxes regrouped meanwhile", false, 0, 0, 0, 300 },
        { "first build, everything meanwhile", false, 400, 400, 400, 100 },
        { "rebuild over an old tree, nothing changes meanwhile", true, 0, 0, 0, 0 },
        { "rebuild over an old tree, everything meanwhile", true, 700, 500, 500, 100 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Casts_before_during_and_after_a_worker_build_hit_what_every_live_box_test_hits(
        string name, bool builtBefore, int add, int remove, int move, int regroup)
    {
        using var s = new Scene();
        s.FillBig();
        s.Add(40, s.other);
        if (builtBefore)
        {
            s.Check(name + ", before");
            s.physics.FinishPendingBuilds();
            s.Check(name + ", old tree");
            s.physics.holdPendingBuilds = true;
            // Holes in the old tree, then more boxes than the side list takes: the tree is rebuilt, on the worker.
            s.Remove(300);
            s.Add(Side * Side * Layers / 4, s.big);
        }
        else s.physics.holdPendingBuilds = true;
        s.Check(name + ", while the worker is held");
        Assert.Equal(1, s.physics.pendingBuilds);
        int builds = s.physics.indexBuilds;
        s.Add(add, s.big);
        s.Remove(remove);
        s.Move(move);
        s.Regroup(regroup);
        s.Check(name + ", changed while the worker is held");
        Assert.Equal(1, s.physics.pendingBuilds);
        // The big group was not built on this thread; the small one the regrouped boxes join is, at once.
        Assert.Equal(builds + (regroup > 0 ? 1 : 0), s.physics.indexBuilds);

        s.physics.holdPendingBuilds = false;
        s.physics.FinishPendingBuilds();
        Assert.Equal(0, s.physics.pendingBuilds);
        Assert.True(s.physics.indexBuilds > builds, "the worker's tree is swapped in");
        s.Check(name + ", after the swap");

        // The swapped-in tree is refitted, not rebuilt, when boxes move, and boxes removed since stay gone.
        int after = s.physics.indexBuilds;
        s.Move(40);
        s.Remove(20);
        s.Check(name + ", moved after the swap");
        Assert.Equal(after, s.physics.indexBuilds);
        Assert.Equal(s.cubes.Count(c => !c.isDestroyed && c.GetComponent<BoxCollider>()!.enabled), s.physics.colliderCount);
    }

    [Fact]
    public void A_small_group_builds_at_once_and_a_big_one_waits_for_its_worker_without_blocking_casts()
    {
        using var s = new Scene();
        s.physics.holdPendingBuilds = true;
        s.Add(Physics.WorkerBuildThreshold, s.other);
        s.Check("small group");
        Assert.Equal(1, s.physics.indexBuilds);
        Assert.Equal(0, s.physics.pendingBuilds);

        s.FillBig();
        s.Check("big group held");
        Assert.Equal(1, s.physics.indexBuilds);
        Assert.Equal(1, s.physics.pendingBuilds);
        Assert.Throws<InvalidOperationException>(() => s.physics.FinishPendingBuilds());

        // Let go, the worker's tree comes in at a later cast by itself.
        s.physics.holdPendingBuilds = false;
        Assert.True(SpinWait.SpinUntil(() =>
        {
            s.physics.Raycast(new Ray(new Vector3(0, 0, -20), Vector3.UnitZ), out var _);
            return s.physics.pendingBuilds == 0;
        }, TimeSpan.FromSeconds(30)), "the worker's tree is swapped in at a cast");
        Assert.Equal(2, s.physics.indexBuilds);
        s.Check("big group built");
    }

    [Fact]
    public void A_group_emptied_while_its_worker_builds_drops_the_result_and_a_new_one_under_the_same_parent_works()
    {
        using var s = new Scene();
        s.physics.holdPendingBuilds = true;
        s.FillBig();
        s.Add(30, s.other);
        s.Check("held");
        Assert.Equal(1, s.physics.pendingBuilds);

        foreach (var c in s.cubes.Where(c => c.parent == s.big).ToList()) GameObject.Destroy(c);
        Assert.Equal(0, s.physics.pendingBuilds);
        s.Check("emptied", fewestHits: 1);
        s.physics.holdPendingBuilds = false;
        s.physics.FinishPendingBuilds();

        s.Add(3000, s.big);
        s.physics.FinishPendingBuilds();
        Assert.Equal(0, s.physics.pendingBuilds);
        s.Check("filled again");
        Assert.Equal(30 + 3000, s.physics.colliderCount);
    }

    [Fact]
    public void A_copy_of_an_object_with_a_switched_on_box_is_hit_where_it_is_put_and_so_is_a_box_resized_in_place()
    {
        using var s = new Scene();
        var original = s.Cube(s.other, new Vector3(2, 2, 0));
        s.Check("the original", fewestHits: 1);
        var copy = GameObject.Instantiate(original, s.other);
        copy.transform.localPosition = new Vector3(9, 9, -1);
        s.cubes.Add(copy);
        s.Check("the copy", fewestHits: 1);
        Assert.Equal(2, s.physics.colliderCount);

        // A box grown where it stands, its object not moved: the index takes its new size.
        original.GetComponent<BoxCollider>()!.size = new Vector3(12, 12, 1);
        s.Check("resized", fewestHits: 1);
        original.GetComponent<BoxCollider>()!.center = new Vector3(20, 0, -0.5f);
        s.Check("its centre moved", fewestHits: 1);
    }
}
