/*
 * Checks that a component costs per-frame work only if its class has a step to run, by comparing
 * the runtime's list counts and a log of calls. The small component classes write their object's
 * name and step to one static log, so its contents give the exact call order. That log outlives a
 * test, so each one runs a frame to settle, takes its counts as a baseline, and clears the log
 * just before the frames it judges.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

public class PerFrameListTests
{
    static readonly List<string> log = new();

    class Ticker : Component
    {
        protected override void Update() => log.Add(name + ":update");
    }

    /// <summary>
    /// Has no override of its own, so it is listed only if an inherited Update counts as a step.
    /// </summary>
    sealed class DerivedTicker : Ticker { }

    sealed class LateTicker : Component
    {
        protected override void Start() => log.Add(name + ":start");
        protected override void LateUpdate() => log.Add(name + ":late");
    }

    sealed class Passive : Component
    {
        public int awakes;
        protected override void Awake() => awakes++;
    }

    [Fact]
    public void Components_with_a_step_run_in_order_and_ones_without_are_in_no_per_frame_list()
    {
        using var w = new TestWorld();
        w.Frames();
        int updates = w.runtime.updateListCount, lates = w.runtime.lateUpdateListCount;
        log.Clear();
        var a = new GameObject("a", w.runtime);
        a.AddComponent<Ticker>();
        var passives = new List<Passive>();
        for (int i = 0; i < 100; i++) passives.Add(new GameObject("p" + i, w.runtime).AddComponent<Passive>());
        new GameObject("b", w.runtime).AddComponent<LateTicker>();
        new GameObject("c", w.runtime).AddComponent<DerivedTicker>();
        w.Frames(2);

        // Two frames: the start comes once, ahead of the first frame's updates, then updates run
        // in order of creation and the late step follows them.
        Assert.Equal(new[] { "b:start", "a:update", "c:update", "b:late", "a:update", "c:update", "b:late" }, log);
        // Only "a" and "c" add to this list; "b" has just a late step and the 100 passives have
        // neither, though each still got its Awake.
        Assert.Equal(updates + 2, w.runtime.updateListCount);
        Assert.Equal(lates + 1, w.runtime.lateUpdateListCount);
        Assert.All(passives, p => Assert.Equal(1, p.awakes));
    }

    [Fact]
    public void A_clone_of_a_passive_template_is_not_iterated_and_a_clone_with_an_update_is()
    {
        using var w = new TestWorld();
        var passiveTemplate = new GameObject("t", w.runtime);
        passiveTemplate.AddComponent<Passive>();
        var tickerTemplate = new GameObject("u", w.runtime);
        tickerTemplate.AddComponent<Ticker>();
        w.Frames();
        int updates = w.runtime.updateListCount, pending = w.runtime.pendingStartCount;
        for (int i = 0; i < 50; i++) GameObject.Instantiate(passiveTemplate);
        GameObject.Instantiate(tickerTemplate);
        // Read before any frame runs, so the clone must be listed by Instantiate itself; the 50
        // passive clones add nothing here or to the pending starts.
        Assert.Equal(updates + 1, w.runtime.updateListCount);
        Assert.Equal(pending + 1, w.runtime.pendingStartCount);
        log.Clear();
        w.Frames();
        // A clone keeps its template's name, so template and clone log the same text.
        Assert.Equal(new[] { "u:update", "u:update" }, log);
        Assert.Equal(pending, w.runtime.pendingStartCount);
    }

    [Fact]
    public void Destroyed_updaters_are_called_no_more_and_leave_the_list()
    {
        using var w = new TestWorld();
        var tickers = new List<Ticker>();
        for (int i = 0; i < 200; i++) tickers.Add(new GameObject("x" + i, w.runtime).AddComponent<Ticker>());
        w.Frames();
        int before = w.runtime.updateListCount;
        foreach (var t in tickers.Skip(1)) GameObject.Destroy(t.gameObject);
        log.Clear();
        w.Frames(2);
        Assert.Equal(new[] { "x0:update", "x0:update" }, log);
        // 200 tickers less the one skipped makes 199 gone, counted after two frames have run.
        Assert.Equal(before - 199, w.runtime.updateListCount);
    }
}
