using System.Collections.Concurrent;
using System.Reflection;

namespace HueCube.Engine;

/// <summary>
/// Which per-frame steps a component class has: a class that keeps the base Start, Update or LateUpdate is never
/// called for it, so most components (renderers, colliders, listeners) stay out of the per-frame lists.
/// Decided once per type.
/// </summary>
internal static class ComponentSteps
{
    [Flags]
    internal enum Step { None = 0, Start = 1, Update = 2, LateUpdate = 4, InputUpdate = 8 }

    static readonly ConcurrentDictionary<Type, Step> cache = new();
    static readonly ConcurrentDictionary<Type, int> inputOrders = new();

    public static Step Of(Type type) => cache.GetOrAdd(type, Find);

    /// <summary>The class's place in the input pass (<see cref="InputOrderAttribute"/>), 0 when it names none.</summary>
    public static int InputOrderOf(Type type) => inputOrders.GetOrAdd(type, static t => t.GetCustomAttribute<InputOrderAttribute>(inherit: true)?.order ?? 0);

    static Step Find(Type type)
    {
        var steps = Step.None;
        if (Overrides(type, nameof(Component.InputUpdate))) steps |= Step.InputUpdate;
        if (Overrides(type, nameof(Component.Start))) steps |= Step.Start;
        if (Overrides(type, nameof(Component.Update))) steps |= Step.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) steps |= Step.LateUpdate;
        return steps;
    }

    /// <summary>Whether a class between the type and Component overrides the named step.</summary>
    static bool Overrides(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, flags, null, Type.EmptyTypes, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

/// <summary>
/// Where a component's InputUpdate runs within the frame's input pass: lower first, equal orders in the order the
/// components were added. Read once per class.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class InputOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}
