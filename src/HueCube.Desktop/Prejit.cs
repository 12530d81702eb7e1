using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using HueCube.Engine;

namespace HueCube.Desktop;

/// <summary>
/// Compiles the game's and the engine's code on a background thread from start-up on, so that neither the first frame
/// nor the first opening of a screen spends its time in the JIT. First the library generics our code uses over its own
/// value types (a list of rectangles, a dictionary of placements): the ahead-of-time images cannot hold those, so
/// without this the first frame compiles them one by one. Then every method of ours that needs no type arguments.
/// </summary>
public static class Prejit
{
    const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    // How deep calls inside library generics are followed (List<T>.Add calls AddWithResize, which calls Grow...).
    const int CalleeDepth = 4;
    const int GenericThreads = 4;
    // A trimmed package trims only the runtime's libraries and keeps the game's assemblies whole, so the types and
    // bodies read here are all there; whatever a trimmed library lacks fails to resolve and is compiled when called.
    const string OwnCodeKeptWhole = "reads only the game's own assemblies, which the package keeps whole";

    public static void Start(params Assembly[] assemblies) =>
        new Thread(() => Run(assemblies)) { IsBackground = true, Name = "prejit" }.Start();

    /// <summary>Prepares the methods now, on the calling thread; returns how many.</summary>
    public static int Run(params Assembly[] assemblies)
    {
        var types = TypesToPrepare(assemblies);
        // The library generics first, found by reading our code and compiled as they are found, on a few threads of
        // their own (not the pool's, which the reads ahead of start-up need): they are what the first frame would
        // otherwise wait for.
        var seen = new ConcurrentDictionary<MethodBase, byte>();
        int prepared = 0, next = -1;
        void Work()
        {
            for (int i = Interlocked.Increment(ref next); i < types.Length; i = Interlocked.Increment(ref next))
                foreach (var m in MethodsOf(types[i]))
                    foreach (var callee in GenericCallees(m)) Interlocked.Add(ref prepared, PrepareGeneric(callee, seen, 1));
        }
        int helpers = Math.Clamp(Environment.ProcessorCount - 2, 0, GenericThreads - 1);
        var threads = Enumerable.Range(0, helpers).Select(k => new Thread(Work) { IsBackground = true, Name = "prejit " + (k + 1) }).ToArray();
        foreach (var t in threads) t.Start();
        Work();
        foreach (var t in threads) t.Join();
        StartupTrace.Mark($"prejit: {prepared} library generics prepared");
        foreach (var type in types)
            foreach (var m in MethodsOf(type))
                if (Prepare(m.MethodHandle, null)) prepared++;
        Log.Debug($"prepared {prepared} methods ahead of use");
        StartupTrace.Mark($"prejit: done, {prepared} methods");
        return prepared;
    }

    /// <summary>Every type with code to compile, but those whose code loads a library on demand only.</summary>
    internal static Type[] TypesToPrepare(params Assembly[] assemblies) => assemblies.SelectMany(TypesOf)
        .Where(t => !t.IsGenericTypeDefinition && !t.IsInterface && !t.IsDefined(typeof(Platform.LoadedOnDemandAttribute), false)).ToArray();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnCodeKeptWhole)]
    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnCodeKeptWhole)]
    static IEnumerable<MethodBase> MethodsOf(Type type) =>
        type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All))
            .Where(m => !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() != null);

    static int PrepareGeneric(MethodBase m, ConcurrentDictionary<MethodBase, byte> seen, int depth)
    {
        if (!seen.TryAdd(m, 0)) return 0;
        var args = (m.DeclaringType?.IsGenericType == true ? m.DeclaringType.GetGenericArguments() : Type.EmptyTypes)
            .Concat(m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes).Select(t => t.TypeHandle).ToArray();
        int prepared = Prepare(m.MethodHandle, args) ? 1 : 0;
        if (depth < CalleeDepth)
            foreach (var callee in GenericCallees(m)) prepared += PrepareGeneric(callee, seen, depth + 1);
        return prepared;
    }

    static bool Prepare(RuntimeMethodHandle handle, RuntimeTypeHandle[]? instantiation)
    {
        try
        {
            if (instantiation is { Length: > 0 }) RuntimeHelpers.PrepareMethod(handle, instantiation);
            else RuntimeHelpers.PrepareMethod(handle);
            return true;
        }
        // Whatever cannot be prepared ahead is simply compiled when first called.
        catch (Exception e) when (e is not OutOfMemoryException) { return false; }
    }

    /// <summary>The closed generic methods a method's code calls, constructs or takes the address of.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnCodeKeptWhole)]
    internal static IEnumerable<MethodBase> GenericCallees(MethodBase m)
    {
        byte[]? il;
        try { il = m.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is not OutOfMemoryException) { yield break; }
        if (il == null) yield break;
        var typeArgs = m.DeclaringType?.IsGenericType == true ? m.DeclaringType.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (int at = 0; at < il.Length;)
        {
            OpCode op;
            if (il[at] == 0xFE) { if (at + 1 >= il.Length) yield break; op = twoByte[il[at + 1]]; at += 2; }
            else op = oneByte[il[at++]];
            // A method defined in the same module (table 6) is never a library generic; the others are references.
            if (op.OperandType == OperandType.InlineMethod && at + 4 <= il.Length && il[at + 3] != MethodDefTable)
            {
                var callee = Resolve(m.Module, BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                if (callee != null && IsClosedGeneric(callee)) yield return callee;
            }
            at += OperandSize(op.OperandType, il, at);
        }
    }

    const byte MethodDefTable = 0x06;
    // Out of any generic context a token always means the same method: each is resolved once.
    static readonly ConcurrentDictionary<(Module, int), MethodBase?> resolved = new();

    static MethodBase? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        if (typeArgs == null && methodArgs == null)
            return resolved.GetOrAdd((module, token), static k => ResolveIn(k.Item1, k.Item2, null, null));
        return ResolveIn(module, token, typeArgs, methodArgs);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnCodeKeptWhole)]
    static MethodBase? ResolveIn(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try { return module.ResolveMethod(token, typeArgs, methodArgs); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>
    /// A generic method or a method of a generic type, closed over at least one value type: over reference types only,
    /// the runtime's own images already hold the shared code.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = OwnCodeKeptWhole)]
    static bool IsClosedGeneric(MethodBase m)
    {
        if (m.ContainsGenericParameters) return false;
        bool valueArgument = false;
        if (m.DeclaringType is { IsGenericType: true } t) valueArgument = t.GetGenericArguments().Any(a => a.IsValueType);
        if (!valueArgument && m.IsGenericMethod) valueArgument = m.GetGenericArguments().Any(a => a.IsValueType);
        return valueArgument && m.GetMethodBody() != null;
    }

    static int OperandSize(OperandType type, byte[] il, int at) => type switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => at + 4 <= il.Length && BitConverter.ToInt32(il, at) is var n && n >= 0 && n < il.Length ? 4 + 4 * n : il.Length,
        _ => 4,
    };

    static readonly OpCode[] oneByte = new OpCode[256], twoByte = new OpCode[256];

    static Prejit()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.GetValue(null) is not OpCode op) continue;
            ushort v = (ushort)op.Value;
            if (v < 0x100) oneByte[v] = op;
            else if ((v & 0xFF00) == 0xFE00) twoByte[v & 0xFF] = op;
        }
    }
}
