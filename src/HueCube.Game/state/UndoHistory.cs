namespace HueCube.Game.State;

/// <summary>
/// The steps of one open work, newest last, and the steps undone since, for redo. A new step drops what was undone.
/// The oldest steps go once there are more than <see cref="Limit"/>.
/// </summary>
public sealed class UndoHistory<T> where T : class
{
    public const int Limit = 2000;
    readonly List<T> done = new(), undone = new();

    public bool canUndo => done.Count > 0;
    public bool canRedo => undone.Count > 0;
    public int undoCount => done.Count;
    public int redoCount => undone.Count;

    public void Push(T step)
    {
        undone.Clear();
        if (done.Count >= Limit) done.RemoveRange(0, done.Count - Limit + 1);
        done.Add(step);
    }

    /// <summary>The newest step, moved to the redo side; null when there is none.</summary>
    public T? TakeUndo() => Move(done, undone);

    /// <summary>The newest undone step, moved back; null when there is none.</summary>
    public T? TakeRedo() => Move(undone, done);

    public void Clear() { done.Clear(); undone.Clear(); }

    static T? Move(List<T> from, List<T> to)
    {
        if (from.Count == 0) return null;
        var step = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(step);
        return step;
    }
}
