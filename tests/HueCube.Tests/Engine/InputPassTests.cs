/*
 * Records the order in which components get their input and update calls during a frame. Each Step
 * writes its object's name and the phase to a log shared by the whole test, and the tests compare
 * that log with the full expected sequence, so a missing or repeated call fails as well.
 */
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>The frame's input pass: before every Update, ordered by input order, equal orders as added.</summary>
public class InputPassTests
{
    abstract class Step : Component
    {
        public List<string> log = null!;
        /// <summary>
        /// Runs inside the input pass, which lets a test change the set of components while it is
        /// being gone through.
        /// </summary>
        public Action? onInput;
        protected override void InputUpdate() { log.Add(name + ":input"); onInput?.Invoke(); }
        protected override void Update() => log.Add(name + ":update");
    }

    /// <summary>
    /// Plain has no attribute and is expected between -5 and 10.
    /// </summary>
    [InputOrder(10)] sealed class Late : Step { }
    sealed class Plain : Step { }
    [InputOrder(-5)] sealed class Early : Step { }

    static T Add<T>(TestWorld w, string name, List<string> log) where T : Step, new()
    {
        var s = new GameObject(name, w.runtime).AddComponent<T>();
        s.log = log;
        return s;
    }

    [Fact]
    public void Input_steps_run_before_every_update_by_order_and_as_added_within_an_order()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        // Added out of input order on purpose: the updates must still follow the order of adding.
        Add<Late>(w, "late", log);
        Add<Plain>(w, "plain1", log);
        Add<Early>(w, "early", log);
        Add<Plain>(w, "plain2", log);
        w.Frames();
        Assert.Equal(new[]
        {
            "early:input", "plain1:input", "plain2:input", "late:input",
            "late:update", "plain1:update", "early:update", "plain2:update",
        }, log);
    }

    [Fact]
    public void A_component_added_by_an_input_step_joins_the_pass_on_the_next_frame_and_none_runs_twice()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var first = Add<Late>(w, "late", log);
        // Clears itself after one call, so the second frame adds nothing more.
        first.onInput = () => { Add<Early>(w, "early", log); first.onInput = null; };
        w.Frames();
        Assert.Equal(new[] { "late:input", "late:update" }, log); // the new one waits for its Start
        log.Clear();
        w.Frames();
        Assert.Equal(new[] { "early:input", "late:input", "late:update", "early:update" }, log);
    }
}
