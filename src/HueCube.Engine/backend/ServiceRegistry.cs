namespace HueCube.Engine;

/// <summary>
/// The services one runtime offers its components (the platform, the music, the toast, sharing, the game's state),
/// one instance per type. A lookup is an array index (each service type gets a slot number once per process), so
/// it is cheap; still, code that runs per cell or per cube keeps the service in a field.
/// </summary>
public sealed class ServiceRegistry
{
    static int slotCount;
    static class Slot<T> { public static readonly int index = Interlocked.Increment(ref slotCount) - 1; }

    object?[] slots = new object?[16];

    /// <summary>Offers a service, replacing any earlier one of the same type.</summary>
    public void Set<T>(T service) where T : class
    {
        int i = Slot<T>.index;
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        slots[i] = service;
    }

    /// <summary>The service of a type; throws when none was offered, since that is a fault in set-up.</summary>
    public T Get<T>() where T : class => Find<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service");

    /// <summary>The service of a type, or null when there is none (a screen without music, a test without a toast).</summary>
    public T? Find<T>() where T : class
    {
        int i = Slot<T>.index;
        return i < slots.Length ? slots[i] as T : null;
    }

    /// <summary>Withdraws a service, if it is still this one (a component offered in its Awake, withdrawn when it goes).</summary>
    public void Remove<T>(T service) where T : class
    {
        int i = Slot<T>.index;
        if (i < slots.Length && ReferenceEquals(slots[i], service)) slots[i] = null;
    }
}
