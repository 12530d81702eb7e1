using System.Reflection;
using System.Runtime.CompilerServices;
using HueCube.Engine;

namespace HueCube.Desktop;

/// <summary>
/// Compiles the game's and the engine's code on a background thread from start-up on, so that neither the first frame
/// nor the first opening of a screen spends its time in the JIT. Only methods that need no type arguments are prepared.
/// </summary>
public static class Prejit
{
    public static void Start(params Assembly[] assemblies) =>
        new Thread(() => Run(assemblies)) { IsBackground = true, Name = "prejit" }.Start();

    /// <summary>Prepares the methods now, on the calling thread; returns how many.</summary>
    public static int Run(params Assembly[] assemblies)
    {
        int prepared = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    try { RuntimeHelpers.PrepareMethod(m.MethodHandle); prepared++; }
                    // Whatever cannot be prepared ahead is simply compiled when first called.
                    catch (Exception e) when (e is not OutOfMemoryException) { }
                }
            }
        }
        Log.Debug($"prepared {prepared} methods ahead of use");
        return prepared;
    }
}
