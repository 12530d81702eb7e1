/*
 * Creates tweens and advances them all from one list. The factory methods only queue a tween
 * through Add, so settings chained onto it take effect before it first runs. Update then uses up
 * the delay, lets Begin read the start value, and has Apply write the eased value and call the
 * update handlers; Complete runs after the last pass. Cancelling or finishing just sets isDone,
 * and entries leave the list only at the end of Update, which lets handlers add or cancel tweens
 * while the list is being walked.
 */
using System.Numerics;

namespace HueCube.Engine;

/// <summary>Runs tweens once per frame; each ends exactly on its target value.</summary>
public sealed class TweenService
{
    readonly List<Tween> active = new();

    public int runningCount { get { int n = 0; foreach (var t in active) if (!t.isDone) n++; return n; } }
    /// <summary>Running tweens that will end: one that loops forever is a decoration nothing waits for.</summary>
    public int busyCount { get { int n = 0; foreach (var t in active) if (!t.isDone && !LoopsForever(t)) n++; return n; } }

    /// <summary>
    /// Both tests are needed: a count of -1 means forever only when a loop type is set, as
    /// SetLoop(LoopType.None) also stores -1.
    /// </summary>
    static bool LoopsForever(Tween t) => t.loop != LoopType.None && t.loopsLeft < 0;

    /// <summary>What is still running, for messages.</summary>
    internal IEnumerable<string> Running()
    {
        foreach (var t in active)
            if (!t.isDone) yield return $"tween {t.kind} on {t.target?.name ?? "nothing"}{(LoopsForever(t) ? ", looping" : "")}";
    }

    public Tween Move(GameObject obj, Vector3 to, float time) => Add(obj, TweenKind.Move, to, time);
    /// <summary>
    /// The zeros are placeholders: Begin replaces them with the object's own y and z when the tween
    /// starts.
    /// </summary>
    public Tween MoveX(GameObject obj, float x, float time) => Axes(Add(obj, TweenKind.Move, new Vector3(x, 0, 0), time), true, false, false);
    public Tween MoveY(GameObject obj, float y, float time) => Axes(Add(obj, TweenKind.Move, new Vector3(0, y, 0), time), false, true, false);
    public Tween MoveLocal(GameObject obj, Vector3 to, float time) => Add(obj, TweenKind.MoveLocal, to, time);
    public Tween MoveLocalX(GameObject obj, float x, float time) => Axes(Add(obj, TweenKind.MoveLocal, new Vector3(x, 0, 0), time), true, false, false);
    public Tween MoveLocalY(GameObject obj, float y, float time) => Axes(Add(obj, TweenKind.MoveLocal, new Vector3(0, y, 0), time), false, true, false);
    public Tween Scale(GameObject obj, Vector3 to, float time) => Add(obj, TweenKind.Scale, to, time);
    public Tween ScaleX(GameObject obj, float x, float time) => Axes(Add(obj, TweenKind.Scale, new Vector3(x, 0, 0), time), true, false, false);
    public Tween Rotate(GameObject obj, Vector3 toEuler, float time) => Add(obj, TweenKind.Rotate, toEuler, time);
    public Tween RotateZ(GameObject obj, float z, float time) => Axes(Add(obj, TweenKind.Rotate, new Vector3(0, 0, z), time), false, false, true);

    /// <summary>Scale bumps by the given amount and settles back where it started.</summary>
    public Tween PunchScale(GameObject obj, Vector3 amount, float time) => Add(obj, TweenKind.PunchScale, amount, time).SetEase(Ease.Linear);

    /// <summary>A float from one value to another, handed to the update callback every frame.</summary>
    public Tween Value(GameObject? owner, float from, float to, float time) =>
        Add(owner, TweenKind.Value, new Vector3(to, 0, 0), time).SetFrom(new Vector3(from, 0, 0));

    public Tween Value(GameObject? owner, Vector3 from, Vector3 to, float time) =>
        Add(owner, TweenKind.Value, to, time).SetFrom(from);

    /// <summary>Stops every tween on the object, leaving it where it is.</summary>
    public void Cancel(GameObject obj)
    {
        // Completion handlers do not run for these tweens, because Update skips whatever is
        // already done.
        foreach (var t in active) if (t.target == obj) t.isDone = true;
    }

    public bool IsTweening(GameObject obj)
    {
        foreach (var t in active) if (t.target == obj && !t.isDone) return true;
        return false;
    }

    Tween Add(GameObject? obj, TweenKind kind, Vector3 to, float time)
    {
        // A negative time becomes zero, which makes the tween reach its end on its first active
        // frame.
        var t = new Tween { target = obj, kind = kind, to = to, duration = Math.Max(0f, time) };
        active.Add(t);
        return t;
    }

    static Tween Axes(Tween t, bool x, bool y, bool z) { t.axisX = x; t.axisY = y; t.axisZ = z; return t; }

    internal void Update(float dt)
    {
        // The count is taken up front, so a tween added by a handler during this loop first
        // advances on the next update.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            float step = dt;
            if (t.isDone) continue;
            // An owner destroyed in the meantime ends its tween without completion, before Apply
            // can touch its transform.
            if (t.target != null && t.target.isDestroyed) { t.isDone = true; continue; }
            if (t.delay > 0f)
            {
                t.delay -= step;
                if (t.delay > 0f) continue;
                // With 0.010 s of delay left and a 0.016 s frame, the delay becomes -0.006 and the
                // animation advances by 0.006 s.
                step = -t.delay; // the part of this frame past the delay
                t.delay = 0f;
            }
            if (!t.started) Begin(t);
            t.elapsed += step;
            // Zero duration counts as finished at once, which also avoids dividing by zero.
            float p = t.duration <= 0f ? 1f : Math.Min(1f, t.elapsed / t.duration);
            Apply(t, t.forward ? p : 1f - p);
            if (p < 1f) continue;
            // A ping-pong loop is a pass out and a pass back, so its last one ends only on the way
            // back, at the start value. A count of 2 therefore gives two passes with Restart but
            // four with PingPong.
            if (t.loop == LoopType.None || t.loopsLeft == 0 || (t.loopsLeft == 1 && (t.loop == LoopType.Restart || !t.forward)))
            {
                // Marked done before the handler runs, so IsTweening no longer counts this tween
                // if the handler asks.
                t.isDone = true;
                Complete(t);
                continue;
            }
            // A negative count is left alone and so never reaches an ending value.
            if (t.loop == LoopType.Restart) { if (t.loopsLeft > 0) t.loopsLeft--; }
            else { if (!t.forward && t.loopsLeft > 0) t.loopsLeft--; t.forward = !t.forward; }
            t.elapsed = 0f;
        }
        active.RemoveAll(t => t.isDone);
    }

    /// <summary>
    /// Runs once, after the delay, so the start value is where the object is at that moment rather
    /// than when the tween was created.
    /// </summary>
    static void Begin(Tween t)
    {
        t.started = true;
        if (t.fromSet) return;
        var tr = t.target?.transform;
        if (tr == null) return;
        t.from = t.kind switch
        {
            TweenKind.Move => tr.position,
            TweenKind.MoveLocal => tr.localPosition,
            TweenKind.Scale or TweenKind.PunchScale => tr.localScale,
            TweenKind.Rotate => tr.localEulerAngles,
            _ => t.from,
        };
        // The punch amount must stay as given; it is not a target to merge with current axes.
        if (t.kind == TweenKind.PunchScale) return;
        // Axes that are not animated keep their current value.
        t.to = new Vector3(t.axisX ? t.to.X : t.from.X, t.axisY ? t.to.Y : t.from.Y, t.axisZ ? t.to.Z : t.from.Z);
    }

    static void Apply(Tween t, float progress)
    {
        Vector3 value;
        if (t.kind == TweenKind.PunchScale)
        {
            // Two damped swings that die out exactly at the end.
            float swing = progress >= 1f ? 0f : MathF.Sin(progress * MathF.PI * 4f) * (1f - progress);
            // At progress 0.125 the sine peaks at 1 and the damping is 0.875, so the scale is off
            // by 87.5% of the amount.
            value = t.from + t.to * swing;
        }
        else
        {
            float e = Easing.Evaluate(t.ease, progress);
            // The ends are assigned directly, since start plus difference could miss the target by
            // a rounding error.
            value = progress >= 1f ? t.to : progress <= 0f ? t.from : t.from + (t.to - t.from) * e;
        }
        var tr = t.target?.transform;
        // Value tweens match no case here: they may have no owner, and only the handlers below
        // receive their result.
        switch (t.kind)
        {
            case TweenKind.Move: tr!.position = value; break;
            case TweenKind.MoveLocal: tr!.localPosition = value; break;
            case TweenKind.Scale: case TweenKind.PunchScale: tr!.localScale = value; break;
            case TweenKind.Rotate: tr!.localEulerAngles = value; break;
        }
        try
        {
            // The float handler gets the X component, which is where the float overload of Value
            // stores its numbers.
            t.onUpdateFloat?.Invoke(value.X);
            t.onUpdateVector?.Invoke(value);
        }
        catch (Exception e) { Log.Error($"tween update failed: {e}"); t.isDone = true; }
    }

    static void Complete(Tween t)
    {
        try { t.onComplete?.Invoke(); }
        catch (Exception e) { Log.Error($"tween completion failed: {e}"); }
    }
}
