using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>
/// Copies of a template made on workers come out as the main thread's own copies would: whole, placed under their
/// parent, woken as they are placed; the taker never waits, and the workers keep no more than their limit waiting.
/// </summary>
public class TemplateCopiesTests
{
    /// <summary>A template with a child and a component that points at the child, inactive like the game's templates.</summary>
    static GameObject Template(TestWorld w)
    {
        var shelf = new GameObject("templates", w.runtime);
        shelf.SetActive(false);
        var cube = new GameObject("cube", shelf) { tag = "grey" };
        cube.transform.localScale = new Vector3(100);
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.Cube(0.01f);
        var label = new GameObject("label", cube);
        var collider = cube.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.01f);
        collider.enabled = false;
        cube.AddComponent<PointsAtChild>().child = label;
        return cube;
    }

    sealed class PointsAtChild : Component
    {
        public GameObject? child;
        public bool awake;
        protected override void Awake() => awake = true;
    }

    static void Check(GameObject copy, GameObject template, GameObject parent)
    {
        Assert.NotSame(template, copy);
        Assert.Same(parent, copy.parent);
        Assert.Equal("grey", copy.tag);
        Assert.Equal(new Vector3(100), copy.transform.localScale);
        Assert.NotNull(copy.GetComponent<MeshRenderer>());
        Assert.False(copy.GetComponent<BoxCollider>()!.enabled);
        var points = copy.GetComponent<PointsAtChild>()!;
        Assert.Same(copy.GetChild(0), points.child);
        Assert.True(points.awake);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Every_copy_taken_is_whole_and_placed_whether_a_worker_or_the_taker_made_it(int workers)
    {
        using var w = new TestWorld();
        var template = Template(w);
        var parent = new GameObject("group", w.runtime);
        const int count = 3000;
        using var copies = new TemplateCopies(template, count, workers, aheadLimit: 256);
        // With workers, let them fill their queue first (the pool may be slow to start them), then take faster than
        // they make, so both the workers' copies and the taker's own are handed out.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (workers > 0 && copies.waiting < 256 && DateTime.UtcNow < until) Thread.Sleep(1);
        var taken = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < count; i++)
        {
            var copy = copies.Take(parent);
            Assert.True(taken.Add(copy), $"copy {i} was handed out twice");
        }
        Assert.Equal(count, parent.childCount);
        foreach (var copy in parent.Children) Check(copy, template, parent);
        if (workers == 0) Assert.Equal(0, copies.takenReady);
        else Assert.InRange(copies.takenReady, 256, count);
        // Taking more than was asked for still gives a copy.
        Check(copies.Take(parent), template, parent);
    }

    [Fact]
    public void Workers_keep_no_more_than_their_limit_waiting_and_stop_when_the_template_goes()
    {
        using var w = new TestWorld();
        var template = Template(w);
        var parent = new GameObject("group", w.runtime);
        var copies = new TemplateCopies(template, 100_000, workers: 2, aheadLimit: 64);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (copies.waiting < 64 && DateTime.UtcNow < until) Thread.Sleep(1);
        Thread.Sleep(50);
        Assert.Equal(64, copies.waiting);

        GameObject.Destroy(template);
        Thread.Sleep(200);
        for (int i = 0; i < 64; i++) copies.Take(parent);
        Thread.Sleep(200);
        // With the template gone the workers made no more.
        Assert.Equal(0, copies.waiting);
        copies.Dispose();
    }
}
