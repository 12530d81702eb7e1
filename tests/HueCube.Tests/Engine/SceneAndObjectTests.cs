/*
 * Pins down how scenes, objects and components behave over frames: when a scene is built and
 * drawn, in which order lifecycle methods run, what a copied object refers to, and how paths and
 * sibling order follow the tree. Each test makes its own `TestWorld` and steps it by hand, so
 * whatever is asserted before `Frames` has happened at once and the rest needed a frame. `Probe`
 * serves two tests, once as a recorder of lifecycle calls and once as a holder of references to be
 * copied.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

public class SceneAndObjectTests
{
    sealed class Probe : Component
    {
        /// <summary>
        /// Static, so that all probes write into one list and their order relative to each other
        /// can be compared. It outlives a test, which is why tests that use probes clear it first.
        /// </summary>
        public static readonly List<string> log = new();
        public GameObject? sibling;
        public Probe? other;
        public List<GameObject> items = new();
        protected override void Awake() => log.Add(name + ":awake");
        protected override void OnEnable() => log.Add(name + ":enable");
        protected override void Start() => log.Add(name + ":start");
        protected override void Update() => log.Add(name + ":update");
        protected override void OnDisable() => log.Add(name + ":disable");
    }

    [Fact]
    public void Additive_load_is_done_on_a_later_frame_and_unload_removes_the_scene()
    {
        using var w = new TestWorld();
        int built = 0;
        w.runtime.scenes.Register("Menu", _ => new GameObject("menuRoot", w.runtime));
        w.runtime.scenes.Register("Main", _ => { built++; new GameObject("mainRoot", w.runtime); });
        w.runtime.scenes.LoadScene("Menu");
        var op = w.runtime.scenes.LoadSceneAsync("Main");
        // `LoadScene` has already added "Menu" without a frame, while the async load has only been
        // queued: the builder has not run and the count is still 1.
        Assert.False(op.isDone);
        Assert.Equal(0, built);
        Assert.Equal(1, w.runtime.scenes.sceneCount);
        w.Frames();
        Assert.True(op.isDone);
        Assert.Equal(2, w.runtime.scenes.sceneCount);
        Assert.NotNull(w.runtime.FindByPath("Main/mainRoot"));

        var unload = w.runtime.scenes.UnloadSceneAsync("Main");
        Assert.False(unload.isDone);
        w.Frames();
        Assert.True(unload.isDone);
        Assert.Equal(1, w.runtime.scenes.sceneCount);
        Assert.Null(w.runtime.FindByPath("Main/mainRoot"));
        Assert.NotNull(w.runtime.FindByPath("Menu/menuRoot"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_that_builds_a_scene_is_drawn_by_the_next_one_when_asked(bool deferred)
    {
        using var w = new TestWorld();
        w.runtime.drawAfterSceneBuild = deferred;
        w.runtime.scenes.Register("Main", _ =>
        {
            var cam = new GameObject("cam", w.runtime).AddComponent<Camera>();
            cam.orthographic = true;
            new GameObject("picture", w.runtime).AddComponent<SpriteRenderer>().sprite = Sprite.Whole(new Texture2D(2, 2), 1f);
        });
        w.Frames();
        // Taken after a plain frame and before the load is asked for, so the difference below
        // covers just the frame that builds the scene: 0 more drawn when deferred, 1 more when
        // not.
        int before = w.backend.recorder.frames;
        var op = w.runtime.scenes.LoadSceneAsync("Main");
        w.Frames();
        Assert.True(op.isDone);
        Assert.Equal(!deferred, w.runtime.lastFrameDrawn);
        Assert.Equal(before + (deferred ? 0 : 1), w.backend.recorder.frames);
        w.Frames();
        Assert.True(w.runtime.lastFrameDrawn);
        Assert.Equal(1, w.backend.recorder.sprites);
    }

    [Fact]
    public void Lifecycle_runs_awake_enable_start_update_and_skips_inactive_objects()
    {
        using var w = new TestWorld();
        Probe.log.Clear();
        var a = new GameObject("a", w.runtime);
        a.AddComponent<Probe>();
        var parent = new GameObject("p", w.runtime);
        // The parent is switched off before the probe is added below it, so "b" must not even
        // wake; only "a" shows up in the first log.
        parent.SetActive(false);
        new GameObject("b", parent).AddComponent<Probe>();
        w.Frames(2);
        Assert.Equal(new[] { "a:awake", "a:enable", "a:start", "a:update", "a:update" }, Probe.log);

        Probe.log.Clear();
        parent.SetActive(true);
        w.Frames();
        // "b:start" comes before "a:update": a component that has just become active is started
        // before the frame's updates, including those of older objects.
        Assert.Equal(new[] { "b:awake", "b:enable", "b:start", "a:update", "b:update" }, Probe.log);
        Probe.log.Clear();
        parent.SetActive(false);
        w.Frames();
        // A disabled component logs its disable and gets no further update, so "b:update" is
        // missing from this frame.
        Assert.Equal(new[] { "b:disable", "a:update" }, Probe.log);
    }

    [Fact]
    public void Instantiate_copies_the_subtree_and_points_inner_references_into_the_copy()
    {
        using var w = new TestWorld();
        Probe.log.Clear();
        var outside = new GameObject("outside", w.runtime);
        var template = new GameObject("template", w.runtime);
        var child = new GameObject("child", template);
        var probe = template.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();
        // Covers a direct object reference, a direct component reference and a list that mixes an
        // object inside the subtree with one outside. The copy must redirect the first kind to its
        // own child and leave the outside one as it is.
        probe.sibling = child; probe.other = childProbe; probe.items.Add(child); probe.items.Add(outside);
        template.transform.localScale = new Vector3(2, 3, 4);
        template.tag = "Voxel";

        var parent = new GameObject("parent", w.runtime);
        var copy = GameObject.Instantiate(template, parent);
        var copyProbe = copy.GetComponent<Probe>()!;
        Assert.Same(parent, copy.parent);
        Assert.Equal("Voxel", copy.tag);
        Assert.Equal(new Vector3(2, 3, 4), copy.transform.localScale);
        Assert.Same(copy.GetChild(0), copyProbe.sibling);
        Assert.Same(copy.GetChild(0).GetComponent<Probe>(), copyProbe.other);
        Assert.NotSame(probe.items, copyProbe.items);
        Assert.Same(copy.GetChild(0), copyProbe.items[0]);
        Assert.Same(outside, copyProbe.items[1]);
        // The template has to keep its own child; rewriting references in place rather than in the
        // copy would fail here.
        Assert.Same(child, probe.sibling);
    }

    [Fact]
    public void Sibling_order_paths_and_destroy()
    {
        using var w = new TestWorld();
        w.runtime.scenes.Register("Menu", _ =>
        {
            var root = new GameObject("Canvas", w.runtime);
            for (int i = 0; i < 4; i++) new GameObject("item" + i, root);
        });
        w.runtime.scenes.LoadScene("Menu");
        var canvas = w.Find("Menu/Canvas");
        var last = canvas.GetChild(3);
        // With four children this is index 2, so the last one moves up by one place: item0, item1,
        // item3, item2.
        last.SetSiblingIndex(canvas.childCount - 2);
        Assert.Equal(new[] { "item0", "item1", "item3", "item2" }, canvas.Children.Select(c => c.name));
        Assert.Same(last, w.Find("Menu/Canvas/[2]"));
        Assert.Same(last, w.Find("Menu/Canvas/item3"));
        Assert.Equal("Menu/Canvas/item3", last.path);
        GameObject.Destroy(canvas.GetChild(0));
        // No frame is stepped in between, so a destroyed child must leave its parent's list and
        // the path lookup at once.
        Assert.Equal(3, canvas.childCount);
        Assert.Null(w.runtime.FindByPath("Menu/Canvas/item0"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(80f, 10f, 5f)]
    public void Euler_angles_survive_a_round_trip_through_rotations(float x, float y, float z)
    {
        using var w = new TestWorld();
        var parent = new GameObject("p", w.runtime);
        var child = new GameObject("c", parent);
        child.transform.localEulerAngles = new Vector3(x, y, z);
        // The angles that come back are not compared with x, y and z, since different triples can
        // describe one rotation. They are turned into a quaternion again and compared there.
        var again = Transform.ToEuler(Mathf.Euler(new Vector3(x, y, z)));
        var q1 = Mathf.Euler(new Vector3(x, y, z));
        var q2 = Mathf.Euler(again);
        // A quaternion and its negative are the same rotation, with a dot product of 1 or -1,
        // hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.99999f, $"{again} does not describe the same rotation");
        // The parent is not rotated, so the child's world rotation has to equal its local one.
        Assert.Equal(child.transform.rotation, q1);
    }
}
