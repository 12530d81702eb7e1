using System.Collections.Concurrent;

namespace HueCube.Engine;

/// <summary>
/// Copies of one template made ahead on worker threads while the main thread takes them one at a time and puts them in
/// place: making a copy is most of the cost of placing one of a big model's cubes, and only putting it in the scene
/// must happen on the main thread. A taker that finds none ready makes its own, so it never waits for the workers.
/// The workers keep at most <see cref="aheadLimit"/> copies waiting: made far ahead, a big model's copies would come in
/// one burst of allocation whose collections hold the main thread for long. The template must not change while copies
/// are made; the workers stop once every copy is made, when the template is destroyed, or at <see cref="Dispose"/>.
/// </summary>
public sealed class TemplateCopies : IDisposable
{
    readonly GameObject template;
    readonly ConcurrentQueue<GameObject> ready = new();
    // One permit a copy that may wait in the queue: a worker takes one before making a copy, the taker gives it back.
    readonly SemaphoreSlim room;
    public readonly int aheadLimit;
    // Copies still to be made, by a worker or by the taker: each maker claims one before making it.
    int unclaimed;
    volatile bool stopped;

    public TemplateCopies(GameObject template, int count, int workers, int aheadLimit = 4096)
    {
        this.template = template;
        this.aheadLimit = aheadLimit;
        room = new SemaphoreSlim(aheadLimit);
        unclaimed = count;
        working = workers;
        for (int i = 0; i < workers; i++) Task.Run(Make);
    }

    /// <summary>Copies made and not taken yet.</summary>
    public int waiting => ready.Count;

    /// <summary>Copies the workers made that were taken.</summary>
    public int takenReady { get; private set; }

    /// <summary>A copy, placed under <paramref name="parent"/>.</summary>
    public GameObject Take(GameObject parent)
    {
        var copy = Next();
        GameObject.Attach(copy, parent);
        return copy;
    }

    GameObject Next()
    {
        var spin = new SpinWait();
        while (true)
        {
            if (ready.TryDequeue(out var made)) { takenReady++; room.Release(); return made; }
            if (Interlocked.Decrement(ref unclaimed) >= 0) return GameObject.InstantiateDetached(template);
            // Every copy is claimed: a worker is microseconds from finishing the last ones, unless none is working
            // any more (they stopped, or more copies are taken than were asked for).
            if (stopped || Volatile.Read(ref working) == 0) return GameObject.InstantiateDetached(template);
            spin.SpinOnce();
        }
    }

    // Workers between their start and their end; one claims a copy only while counted here.
    int working;

    void Make()
    {
        try
        {
            while (true)
            {
                // A worker waits while the queue is full, looking now and then whether it should stop.
                while (!room.Wait(50)) if (stopped || template.isDestroyed) return;
                if (stopped || template.isDestroyed || Interlocked.Decrement(ref unclaimed) < 0) { room.Release(); return; }
                ready.Enqueue(GameObject.InstantiateDetached(template));
            }
        }
        catch (Exception e) { Log.Warning($"copies of \"{template.name}\" made ahead stopped: {e.Message}"); }
        finally { Interlocked.Decrement(ref working); }
    }

    /// <summary>Stops the workers; copies made and not taken are left to the collector.</summary>
    public void Dispose()
    {
        stopped = true;
        ready.Clear();
    }
}
