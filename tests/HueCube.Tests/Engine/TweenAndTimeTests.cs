/*
 * Exercises everything that runs over time: easing curves, tweens, coroutines, delayed calls and
 * the engine's idle state. The tests start some work, step a known number of frames of 1/60 s and
 * look at the result, so their frame counts follow from the durations: 0.5 s is 30 frames. Those
 * that wait for a tween use `FramesUntil` with `IsTweening` instead. Comparisons of end values are
 * exact, because a tween has to land on its target and not just near it.
 */
using HueCube.Game;
using System.Collections;
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

public class TweenAndTimeTests
{
    sealed class Host : Component
    {
        public readonly List<int> resumedFrames = new();
        public int calls;
        public IEnumerator WaitHalfSecond()
        {
            yield return new WaitForSeconds(0.5f);
            resumedFrames.Add(clock.frameCount);
        }
        public void Ping() => calls++;
    }

    /// <summary>
    /// Built from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Eases_start_at_zero_and_end_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Move_scale_rotate_and_value_tweens_end_exactly_on_their_targets(Ease ease)
    {
        using var w = new TestWorld();
        var o = new GameObject("o", w.runtime);
        var target = new Vector3(3.3f, -1.7f, 0.25f);
        // NaN equals no target, so the final check fails if the update callback never ran.
        float lastValue = float.NaN;
        bool completed = false;
        // The durations are not whole numbers of frames: 0.37 s is 22.2 frames, so the last step
        // goes past the end and the value must be held at the target. They also differ, so the
        // tweens finish on different frames and the wait lasts until none is left on the object.
        w.runtime.tweens.Move(o, target, 0.37f).SetEase(ease).SetOnComplete(() => completed = true);
        w.runtime.tweens.Scale(o, new Vector3(0.1f, 2.9f, 1f), 0.23f).SetEase(ease).SetDelay(0.05f);
        w.runtime.tweens.RotateZ(o, 123.4f, 0.31f).SetEase(ease);
        w.runtime.tweens.Value(o, 7f, -2.2f, 0.29f).SetEase(ease).SetOnUpdate(v => lastValue = v);
        w.FramesUntil(() => !w.runtime.tweens.IsTweening(o));
        Assert.True(completed);
        Assert.Equal(target, o.transform.position);
        Assert.Equal(new Vector3(0.1f, 2.9f, 1f), o.transform.localScale);
        Assert.Equal(123.4f, o.transform.localEulerAngles.Z);
        Assert.Equal(-2.2f, lastValue);
    }

    [Fact]
    public void Axis_tweens_leave_the_other_axes_alone_and_punch_returns_to_the_start()
    {
        using var w = new TestWorld();
        var o = new GameObject("o", w.runtime);
        o.transform.position = new Vector3(1, 2, 3);
        o.transform.localScale = new Vector3(2, 2, 2);
        w.runtime.tweens.MoveY(o, -5f, 0.2f);
        w.runtime.tweens.PunchScale(o, new Vector3(0.3f, 0.3f, 0), 0.25f);
        // Three frames are 0.05 s of the punch's 0.25 s, so the scale must be away from its start
        // by now.
        w.Frames(3);
        Assert.NotEqual(new Vector3(2, 2, 2), o.transform.localScale);
        w.FramesUntil(() => !w.runtime.tweens.IsTweening(o));
        Assert.Equal(new Vector3(1, -5, 3), o.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), o.transform.localScale);
    }

    [Fact]
    public void Ping_pong_loop_comes_back_and_cancel_stops_where_it_is()
    {
        using var w = new TestWorld();
        var a = new GameObject("a", w.runtime);
        w.runtime.tweens.MoveX(a, 4f, 0.1f).SetEase(Ease.Linear).SetLoop(LoopType.PingPong, 1);
        w.FramesUntil(() => !w.runtime.tweens.IsTweening(a));
        // A ping-pong loop count of 1 includes the way back, so the tween ends at 0, where it
        // began, and not at 4.
        Assert.Equal(0f, a.transform.position.X);

        var b = new GameObject("b", w.runtime);
        w.runtime.tweens.MoveX(b, 10f, 1f).SetEase(Ease.Linear);
        w.Frames(30);
        w.runtime.tweens.Cancel(b);
        var stopped = b.transform.position.X;
        w.Frames(30);
        // Half of a one-second linear move to 10 is about 5. One frame moves it by about 0.17, so
        // the range allows for a few frames either way; the check after it shows that cancelling
        // neither finishes nor rewinds the move.
        Assert.InRange(stopped, 4f, 6f);
        Assert.Equal(stopped, b.transform.position.X);
    }

    [Fact]
    public void Routine_waiting_half_a_second_resumes_on_the_first_frame_at_or_after_it()
    {
        using var w = new TestWorld();
        var host = new GameObject("host", w.runtime).AddComponent<Host>();
        // Moves the frame counter away from its initial value, so the wait has to be measured from
        // the routine's start.
        w.Frames(7);
        int startFrame = w.runtime.time.frameCount;
        host.StartCoroutine(host.WaitHalfSecond());
        w.Frames(40);
        var resumed = Assert.Single(host.resumedFrames);
        // 0.5 s at 1/60 s a frame is exactly 30 frames later.
        Assert.Equal(startFrame + 30, resumed);
    }

    [Fact]
    public void Delayed_call_by_name_runs_once_after_its_delay_and_can_be_cancelled()
    {
        using var w = new TestWorld();
        var host = new GameObject("host", w.runtime).AddComponent<Host>();
        host.Invoke("Ping", 0.2f);
        // A delay of 0.2 s is 12 frames: after 11 the call must still be pending, and after 13 it
        // must have run.
        w.Frames(11);
        Assert.Equal(0, host.calls);
        w.Frames(2);
        Assert.Equal(1, host.calls);
        host.Invoke("Ping", 0.2f);
        Assert.True(host.IsInvoking("Ping"));
        host.CancelInvoke("Ping");
        w.Frames(30);
        Assert.Equal(1, host.calls);
    }

    [Fact]
    public void Routines_stop_with_their_object()
    {
        using var w = new TestWorld();
        var host = new GameObject("host", w.runtime).AddComponent<Host>();
        host.StartCoroutine(host.WaitHalfSecond());
        w.Frames(5);
        host.gameObject.SetActive(false);
        // The wait would have ended 30 frames after its start, well within these 40, so an empty
        // list means the routine was stopped and not just late.
        w.Frames(40);
        Assert.Empty(host.resumedFrames);
        Assert.True(w.runtime.isIdle);
    }

    /// <summary>
    /// Each string must match a case label in the test below; one that matches none would start
    /// nothing and leave the world idle anyway.
    /// </summary>
    public static TheoryData<string> Decorations() => new() { "looping tween", "ambient routine", "ambient call" };

    [Theory]
    [MemberData(nameof(Decorations))]
    public void Decorations_that_run_for_the_object_life_do_not_keep_the_engine_busy(string kind)
    {
        using var w = new TestWorld();
        var host = new GameObject("host", w.runtime).AddComponent<Host>();
        switch (kind)
        {
            case "looping tween": w.runtime.tweens.RotateZ(host.gameObject, 90f, 1f).SetLoop(LoopType.Restart); break;
            case "ambient routine": host.StartCoroutine(Forever()).ambient = true; break;
            // The 30 s delay is 1800 frames, so the call stays pending for the whole test and the
            // engine is idle in spite of it.
            case "ambient call": host.InvokeAmbient(nameof(Host.Ping), 30f); break;
        }
        w.Frames(2);
        Assert.True(w.runtime.isIdle, w.runtime.DescribeBusy());

        // Work that ends still counts, next to the decoration.
        w.runtime.tweens.Scale(host.gameObject, Vector3.One * 2, 0.5f);
        // This routine and the scale tween both last 30 frames, so the engine is busy after 2 and
        // idle again after 40 more, with the decoration still there.
        host.StartCoroutine(host.WaitHalfSecond());
        w.Frames(2);
        Assert.False(w.runtime.isIdle);
        Assert.Contains("tween Scale on host", w.runtime.DescribeBusy());
        w.Frames(40);
        Assert.True(w.runtime.isIdle, w.runtime.DescribeBusy());
    }

    static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    sealed class FrameReader : Component
    {
        public readonly List<(int finished, int shown)> seen = new();
        public IEnumerator ReadAtEndOfFrame(HeadlessBackend backend)
        {
            for (int i = 0; i < 2; i++)
            {
                yield return WaitForEndOfFrame.instance;
                // Records both counters at the moment of resuming; a frame that is finished but
                // not yet shown leaves the first one ahead by 1.
                seen.Add((backend.recorder.finished, backend.recorder.shown));
            }
        }
    }

    [Fact]
    public void End_of_frame_routines_read_the_frame_after_its_drawing_and_before_it_is_shown()
    {
        using var w = new TestWorld();
        new GameObject("cam", w.runtime).AddComponent<Camera>();
        var reader = new GameObject("reader", w.runtime).AddComponent<FrameReader>();
        w.Frames();
        int shownBefore = w.backend.recorder.shown;
        reader.StartCoroutine(reader.ReadAtEndOfFrame(w.backend));
        w.Frames(3);
        // If 1 frame had been shown before, the pairs would be (2, 1) and (3, 2).
        Assert.Equal(new[] { (shownBefore + 1, shownBefore), (shownBefore + 2, shownBefore + 1) }, reader.seen);
    }
}
