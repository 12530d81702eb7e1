/*
 * Holds the settings and progress of one animation; it moves nothing itself. TweenService creates
 * it, the chained setters adjust it and return the same object, and the service's next update
 * reads them. Cancel only raises a flag, so the tween stays listed until that update drops it, and
 * its completion handler is not run.
 */
using System.Numerics;

namespace HueCube.Engine;

public enum TweenKind { Move, MoveLocal, Scale, Rotate, PunchScale, Value }

/// <summary>One running animation of a property of an object, or of a plain value.</summary>
public sealed class Tween
{
    public GameObject? target { get; internal set; }
    internal TweenKind kind;
    /// <summary>
    /// For PunchScale, "to" is the amount added to the scale, not a target value.
    /// </summary>
    internal Vector3 from, to;
    internal bool fromSet;
    internal bool axisX = true, axisY = true, axisZ = true;
    /// <summary>
    /// "delay" counts down to zero first; "elapsed" then counts seconds within the current pass and
    /// restarts with each loop.
    /// </summary>
    internal float duration, delay, elapsed;
    internal Ease ease = Ease.EaseOutExpo;
    internal LoopType loop = LoopType.None;
    internal int loopsLeft; // -1: forever
    internal bool forward = true;
    internal Action<float>? onUpdateFloat;
    internal Action<Vector3>? onUpdateVector;
    internal Action? onComplete;
    internal bool started;
    public bool isDone { get; internal set; }

    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetLoop(LoopType type, int loops = -1) { loop = type; loopsLeft = loops; return this; }
    public Tween SetOnUpdate(Action<float> update) { onUpdateFloat = update; return this; }
    public Tween SetOnUpdate(Action<Vector3> update) { onUpdateVector = update; return this; }
    public Tween SetOnComplete(Action complete) { onComplete = complete; return this; }
    public Tween SetFrom(Vector3 value) { from = value; fromSet = true; return this; }
    public void Cancel() => isDone = true;
}
