using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace HueCube.Engine;

/// <summary>A field value that knows how to copy itself when its component is copied from a template.</summary>
public interface ICloneOnInstantiate
{
    object CloneFor(IReadOnlyDictionary<object, object> remap);
}

/// <summary>Deep copy of an object subtree; component fields that point inside the subtree are pointed into the copy.</summary>
internal static class ObjectCloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    // Per component type, the remapping of its fields compiled once: a model copies its cube thousands of times, and
    // reading and writing fields by reflection was most of the copy's own work. Null when the type has no such field.
    static readonly ConcurrentDictionary<Type, Action<Component, Dictionary<object, object>>?> remappers = new();
    // One map reused per thread (a model makes thousands of clones in a row); a nested clone (from OnCloned) takes a fresh one.
    [ThreadStatic] static Dictionary<object, object>? spareRemap;

    public static GameObject Clone(GameObject template, GameObject? parent)
    {
        var remap = spareRemap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        spareRemap = null;
        var runtime = parent?.runtime ?? template.runtime;
        var root = CopyTree(template, runtime, remap);
        foreach (var (original, copy) in remap)
            if (original is Component) RemapFields((Component)copy, remap);
        foreach (var (original, copy) in remap)
            if (original is Component oc) ((Component)copy).OnCloned(oc);
        remap.Clear();
        spareRemap = remap;

        if (parent != null) root.SetParentInternal(parent);
        else runtime.scenes.AdoptRoot(root);
        RegisterAll(root, runtime);
        root.RefreshHierarchy();
        return root;
    }

    static GameObject CopyTree(GameObject original, EngineRuntime runtime, Dictionary<object, object> remap)
    {
        var copy = GameObject.CreateDetached(original.name, runtime);
        copy.tag = original.tag;
        copy.SetActiveSilently(original.activeSelf);
        copy.transform.CopyFrom(original.transform);
        remap[original] = copy;
        remap[original.transform] = copy.transform;
        foreach (var c in original.components)
        {
            if (c.destroyed) continue;
            var cc = c.CloneShallow();
            cc.gameObject = copy;
            cc.awoken = cc.started = cc.destroyed = cc.effective = false;
            copy.components.Add(cc);
            remap[c] = cc;
        }
        foreach (var child in original.children)
        {
            var childCopy = CopyTree(child, runtime, remap);
            childCopy.SetParentInternal(copy);
        }
        return copy;
    }

    static void RegisterAll(GameObject obj, EngineRuntime runtime)
    {
        foreach (var c in obj.components) runtime.Register(c);
        foreach (var child in obj.children) RegisterAll(child, runtime);
    }

    static void RemapFields(Component copy, Dictionary<object, object> remap) =>
        remappers.GetOrAdd(copy.GetType(), CompileRemapper)?.Invoke(copy, remap);

    /// <summary>
    /// For each field of <see cref="FieldsOf"/>: read it, and when <see cref="Remap"/> gives another object write that back.
    /// Read-only fields cannot be written by a compiled expression, so those few go through reflection.
    /// </summary>
    static Action<Component, Dictionary<object, object>>? CompileRemapper(Type type)
    {
        var fields = FieldsOf(type);
        if (fields.Length == 0) return null;
        var component = Expression.Parameter(typeof(Component), "component");
        var remap = Expression.Parameter(typeof(Dictionary<object, object>), "remap");
        var typed = Expression.Variable(type, "typed");
        var value = Expression.Variable(typeof(object), "value");
        var mapped = Expression.Variable(typeof(object), "mapped");
        var remapCall = typeof(ObjectCloner).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
        var setByReflection = typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), new[] { typeof(object), typeof(object) })!;
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(component, type)) };
        foreach (var field in fields)
        {
            var access = Expression.Field(typed, field);
            Expression write = field.IsInitOnly
                ? Expression.Call(Expression.Constant(field), setByReflection, typed, mapped)
                : Expression.Assign(access, Expression.Convert(mapped, field.FieldType));
            body.Add(Expression.Assign(value, Expression.Convert(access, typeof(object))));
            body.Add(Expression.IfThen(Expression.NotEqual(value, Expression.Constant(null)), Expression.Block(
                Expression.Assign(mapped, Expression.Call(remapCall, value, remap)),
                Expression.IfThen(Expression.Not(Expression.ReferenceEqual(mapped, value)), write))));
        }
        return Expression.Lambda<Action<Component, Dictionary<object, object>>>(
            Expression.Block(new[] { typed, value, mapped }, body), component, remap).Compile();
    }

    static object Remap(object value, Dictionary<object, object> remap)
    {
        if (remap.TryGetValue(value, out var direct)) return direct;
        if (value is ICloneOnInstantiate cloneable) return cloneable.CloneFor(remap);
        if (value is GameObject || value is Component || value is Transform) return value;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            for (int i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } e && remap.TryGetValue(e, out var m)) copy.SetValue(m, i);
            return copy;
        }
        if (value is IList list && value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(value.GetType())!;
            foreach (var e in list) copy.Add(e != null && remap.TryGetValue(e, out var m) ? m : e);
            return copy;
        }
        return value;
    }

    /// <summary>
    /// The fields whose value can change in a copy: references other than strings, and values that copy themselves.
    /// Plain values (numbers, vectors, colours) are left out: they are copied already, and reading them would box.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            fields.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => MayRemap(f.FieldType) && (!f.IsInitOnly || !f.FieldType.IsValueType)));
        return fields.ToArray();
    });

    static bool MayRemap(Type fieldType) =>
        fieldType != typeof(string) && (!fieldType.IsValueType || typeof(ICloneOnInstantiate).IsAssignableFrom(fieldType));
}
