/*
 * Fills the fields of one component type at a time through reflection, instantiates the template
 * and compares the copy field by field. Fill writes recognisable values and references into the
 * template; the test then decides from each field's type and value whether the copy must hold an
 * equal value, the matching part of the copy, a separate collection or the same shared object.
 * Because fields are found at run time, a new field on a listed component is tested without a
 * change here, and one that should not be copied must be named in startsAfresh.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using HueCube.Engine;
using HueCube.Tests.Support;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Engine;

/// <summary>
/// A copy made from a template holds the template's values in every field of every component the game's templates
/// carry, references into the template point into the copy, and nothing mutable is shared between the two.
/// </summary>
public class CloneCopyTests
{
    /// <summary>
    /// DeclaredOnly keeps a field from being listed twice, as FieldsOf visits each base class by
    /// itself.
    /// </summary>
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static TheoryData<Type> TemplateComponents => new()
    {
        typeof(MeshRenderer), typeof(BoxCollider), typeof(MouseListener), typeof(SpriteRenderer), typeof(Button),
        typeof(Toggle), typeof(Image), typeof(Label), typeof(LayoutGroup), typeof(ParticleSystem), typeof(RectMask),
    };

    // Run-time state a copy starts without (a copy has drawn no text and shown no particles yet).
    static readonly HashSet<string> startsAfresh = new() { "ParticleSystem.count", "Label.<textVersion>k__BackingField", "Label.backendCache" };

    /// <summary>
    /// Climbs the base classes because reflection does not return a base class's private fields
    /// from the derived type. It stops before Component, whose state the test checks through
    /// enabled and gameObject.
    /// </summary>
    static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(Declared)) yield return f;
    }

    /// <summary>Sets every plain field to a value unlike its default, and every reference to a part of the template.</summary>
    static void Fill(Component c, GameObject template, GameObject child, Component other)
    {
        // Rises with each field, so two fields of one type get different numbers and a mixed-up
        // copy shows: an int in first place gets 42, in second place 43.
        int n = 1;
        foreach (var f in FieldsOf(c.GetType()))
        {
            n++;
            var t = f.FieldType;
            object? value =
                t == typeof(int) ? 40 + n :
                t == typeof(float) ? 0.5f + n :
                t == typeof(bool) ? !(bool)f.GetValue(c)! :
                t == typeof(string) ? "value" + n :
                t == typeof(Vector2) ? new Vector2(n, -n) :
                t == typeof(Vector3) ? new Vector3(n, 2 * n, -n) :
                t == typeof(Vector4) ? new Vector4(n, 1, 2, 3) :
                t == typeof(Color) ? new Color(0.1f, 0.2f, 0.3f, 0.4f) :
                t.IsEnum && Enum.GetValues(t).Length > 1 ? Enum.GetValues(t).GetValue(1) :
                t == typeof(GameObject) ? child :
                t.IsInstanceOfType(other) ? other :
                null;
            // A field of any other type keeps what the component gave it. A list of GameObjects
            // receives the child, so references inside collections are tested too.
            if (value != null) f.SetValue(c, value);
            else if (f.GetValue(c) is IList list && t.IsGenericType && t.GetGenericArguments()[0] == typeof(GameObject))
                list.Add(child);
        }
    }

    [Theory]
    [MemberData(nameof(TemplateComponents))]
    public void A_copy_holds_the_templates_values_and_shares_nothing_mutable(Type type)
    {
        using var w = new TestWorld();
        // Under an inactive parent neither the template nor its copy is active in the scene.
        var shelf = new GameObject("shelf", w.runtime);
        shelf.SetActive(false);
        var template = new GameObject("cube", shelf) { tag = MouseListener.Grey };
        var child = new GameObject("inner", template);
        var other = template.AddComponent<MeshRenderer>();
        // The generic AddComponent is called through reflection because the type is known only at
        // run time. For MeshRenderer the existing one is reused, since a second would make the
        // Single lookup below throw.
        var source = type == typeof(MeshRenderer) ? other : (Component)typeof(GameObject).GetMethod(nameof(GameObject.AddComponent), 1, Type.EmptyTypes)!
            .MakeGenericMethod(type).Invoke(template, null)!;
        Fill(source, template, child, other);
        // Fill does not reach Component's own fields, so enabled is moved off its default by hand.
        source.enabled = false;
        template.transform.localPosition = new Vector3(1, 2, 3);
        template.transform.localScale = new Vector3(100, 100, 100);

        var copy = GameObject.Instantiate(template, shelf);
        var made = copy.GetComponents<Component>().Single(c => c.GetType() == type);

        Assert.Equal(template.name, copy.name);
        Assert.Equal(template.tag, copy.tag);
        Assert.Equal(template.transform.localPosition, copy.transform.localPosition);
        Assert.Equal(template.transform.localScale, copy.transform.localScale);
        Assert.Equal("inner", copy.GetChild(0).name);
        Assert.False(made.enabled);
        Assert.Same(copy, made.gameObject);
        var copiedOther = copy.GetComponent<MeshRenderer>()!;
        // The order of the tests matters: fields that start afresh come first, then plain values,
        // then references into the template, then listeners and collections. Whatever is left must
        // be the very same object in both.
        foreach (var f in FieldsOf(type))
        {
            object? was = f.GetValue(source), now = f.GetValue(made);
            string what = $"{type.Name}.{f.Name}";
            if (startsAfresh.Contains(what)) { Assert.Equal(f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null, now); continue; }
            // Delegates are compared by target and method, so the copy is expected to call the
            // same handler as the template.
            if (was == null || f.FieldType.IsValueType || was is string || was is Delegate) { Assert.True(Equals(was, now), what); continue; }
            Assert.NotNull(now);
            if (ReferenceEquals(was, child)) Assert.True(ReferenceEquals(copy.GetChild(0), now), what);
            else if (ReferenceEquals(was, other)) Assert.True(ReferenceEquals(copiedOther, now), what);
            else if (ReferenceEquals(was, template)) Assert.True(ReferenceEquals(copy, now), what);
            else if (was is ICloneOnInstantiate)
            {
                // Equal counts show that the listeners came along; adding one to the copy must
                // then leave the template's count behind.
                Assert.False(ReferenceEquals(was, now), what + " is shared");
                Assert.Equal(ListenerCount(was), ListenerCount(now!));
                Listen(now!);
                Assert.NotEqual(ListenerCount(was), ListenerCount(now!));
            }
            else if (was is IList wasList && (was is Array || f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>)))
            {
                var nowList = (IList)now!;
                Assert.False(ReferenceEquals(was, now), what + " is shared");
                Assert.Equal(wasList.Count, nowList.Count);
                for (int i = 0; i < wasList.Count; i++)
                    Assert.True(ReferenceEquals(wasList[i], child) ? ReferenceEquals(nowList[i], copy.GetChild(0)) : Equals(wasList[i], nowList[i]), what);
                // An array cannot shrink, so the clearing test below would tell nothing; it has
                // already been shown to be a separate object.
                if (nowList.IsFixedSize) continue;
                int before = wasList.Count;
                // Emptying the copy's list must not empty the template's.
                nowList.Clear();
                Assert.Equal(before, wasList.Count);
            }
            else Assert.True(ReferenceEquals(was, now), what);
        }
    }

    /// <summary>
    /// Finds the private list by its name, so renaming that field makes these helpers throw instead
    /// of compare.
    /// </summary>
    static IList Handlers(object e) => (IList)e.GetType().GetField("handlers", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(e)!;
    static int ListenerCount(object e) => Handlers(e).Count;
    /// <summary>
    /// A null entry is enough, as the list is only counted and no event is raised.
    /// </summary>
    static void Listen(object e) => Handlers(e).Add(null);
}
