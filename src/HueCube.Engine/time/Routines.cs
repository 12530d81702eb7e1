using System.Collections;
using System.Reflection;

namespace HueCube.Engine;

/// <summary>Yield this from a routine to resume it once game time has advanced by the given seconds.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Yield this to resume after the frame has been drawn, when screen pixels can be read.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>Yield this to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
}

/// <summary>A running routine; nested enumerators run to their end before the outer one resumes.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal double resumeAt;
    internal bool atEndOfFrame;
    internal Func<bool>? until;
    internal AsyncOperation? waitOp;
    public bool isDone { get; internal set; }
    /// <summary>A decoration that runs for its object's whole life (a colour cycle): nothing waits for it to end.</summary>
    public bool ambient { get; set; }

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }
}

/// <summary>Resumes routines once per frame, after a time, or at the end of the frame; runs delayed calls by name.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> routines = new();
    readonly List<DelayedCall> calls = new();
    readonly FrameClock clock;

    sealed class DelayedCall
    {
        public required Component owner;
        public required string name;
        public required MethodInfo method;
        public double at;
        public bool cancelled;
        public bool ambient;
    }

    internal RoutineScheduler(FrameClock clock) => this.clock = clock;

    public int runningCount => routines.Count(r => !r.isDone) + calls.Count(c => !c.cancelled);
    /// <summary>Running routines and pending calls that are not ambient decorations: work that will come to an end.</summary>
    public int busyCount => routines.Count(r => !r.isDone && !r.ambient) + calls.Count(c => !c.cancelled && !c.ambient);

    /// <summary>What is still running, for messages: each routine's body and each pending call, with its object.</summary>
    internal IEnumerable<string> Running()
    {
        foreach (var r in routines)
            if (!r.isDone && r.stack.Count > 0) yield return $"routine {r.stack.Peek().GetType().Name} on {r.owner.name}{(r.ambient ? ", ambient" : "")}";
        foreach (var c in calls)
            if (!c.cancelled) yield return $"call {c.name} on {c.owner.name}{(c.ambient ? ", ambient" : "")}";
    }

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        routines.Add(r);
        Step(r, endOfFrame: false); // a routine runs up to its first yield at once
        return r;
    }

    internal void Stop(Routine r) => r.isDone = true;

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (r.owner == owner) r.isDone = true;
    }

    internal void Invoke(Component owner, string name, MethodInfo method, float delay, bool ambient = false) =>
        calls.Add(new DelayedCall { owner = owner, name = name, method = method, at = clock.time + Math.Max(0, delay) - 1e-9, ambient = ambient });

    internal void CancelInvoke(Component owner, string? name)
    {
        foreach (var c in calls) if (c.owner == owner && (name == null || c.name == name)) c.cancelled = true;
    }

    internal bool IsInvoking(Component owner, string name) => calls.Any(c => !c.cancelled && c.owner == owner && c.name == name);

    /// <summary>Called once per frame after the per-frame calls.</summary>
    internal void RunFrame()
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.cancelled || c.owner.destroyed) { c.cancelled = true; continue; }
            if (clock.time < c.at || !c.owner.gameObject.activeInHierarchy) continue;
            c.cancelled = true;
            try { c.method.Invoke(c.owner, null); }
            catch (TargetInvocationException e) { Log.Error($"{c.owner.GetType().Name}.{c.name}: {e.InnerException}"); }
        }
        calls.RemoveAll(c => c.cancelled);

        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.isDone || r.atEndOfFrame) continue;
            if (!Alive(r)) { r.isDone = true; continue; }
            if (r.until != null && !r.until()) continue;
            if (r.waitOp != null && !r.waitOp.isDone) continue;
            if (clock.time < r.resumeAt) continue;
            Step(r, endOfFrame: false);
        }
        routines.RemoveAll(r => r.isDone);
    }

    /// <summary>Called after the frame was drawn.</summary>
    internal void RunEndOfFrame()
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.isDone || !r.atEndOfFrame) continue;
            if (!Alive(r)) { r.isDone = true; continue; }
            Step(r, endOfFrame: true);
        }
        routines.RemoveAll(r => r.isDone);
    }

    static bool Alive(Routine r) => !r.owner.destroyed && r.owner.gameObject.activeInHierarchy;

    void Step(Routine r, bool endOfFrame)
    {
        r.atEndOfFrame = false; r.until = null; r.waitOp = null; r.resumeAt = 0;
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {r.owner.GetType().Name} on \"{r.owner.gameObject.name}\" failed: {e}");
                r.isDone = true;
                return;
            }
            if (!moved) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return; // next frame
                case WaitForSeconds w: r.resumeAt = clock.time + w.seconds - 1e-9; return;
                case WaitForEndOfFrame: r.atEndOfFrame = true; return;
                case WaitUntil u: r.until = u.condition; return;
                case AsyncOperation op: r.waitOp = op; return;
                case IEnumerator nested: r.stack.Push(nested); continue;
                default: return;
            }
        }
        r.isDone = true;
    }
}
