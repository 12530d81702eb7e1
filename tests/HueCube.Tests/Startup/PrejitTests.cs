using System.Reflection;
using HueCube.Desktop;
using HueCube.Engine;
using Xunit;

namespace HueCube.Tests.Startup;

/// <summary>The compiler ahead finds the library generics our code uses over value types by reading its code.</summary>
public sealed class PrejitTests
{
    // Switches, long constants and strings between the calls make the reader step over operands of every size.
    static int Uses(int k)
    {
        var rects = new List<Rect>();
        long big = 1234567890123L;
        switch (k) { case 0: big++; break; case 1: big--; break; case 2: big *= 2; break; }
        var names = new List<string> { "a" + big };
        rects.Add(new Rect(0, 0, k, k));
        var counts = new Dictionary<int, float> { [k] = 1.5f };
        return rects.Count + names.Count + counts.Count;
    }

    static MethodBase Method(string name) => typeof(PrejitTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;

    [Fact]
    public void The_generics_over_value_types_a_method_calls_are_found_and_those_over_references_are_left()
    {
        var callees = Prejit.GenericCallees(Method(nameof(Uses))).Select(m => m.DeclaringType + "." + m.Name).ToHashSet();
        Assert.Contains(typeof(List<Rect>) + ".Add", callees);
        Assert.Contains(typeof(List<Rect>) + "..ctor", callees);
        Assert.Contains(typeof(List<Rect>) + ".get_Count", callees);
        Assert.Contains(typeof(Dictionary<int, float>) + ".set_Item", callees);
        // The shared code over reference types is already in the runtime's images.
        Assert.DoesNotContain(typeof(List<string>) + ".Add", callees);
    }

    [Fact]
    public void Calls_inside_a_library_generic_are_followed_in_its_own_instantiation()
    {
        var add = typeof(List<Rect>).GetMethod("Add")!;
        var inner = Prejit.GenericCallees(add).Select(m => m.DeclaringType + "." + m.Name).ToHashSet();
        Assert.Contains(typeof(List<Rect>) + ".AddWithResize", inner);
    }

    [Fact]
    public void Preparing_a_whole_assembly_ahead_compiles_its_methods()
    {
        Assert.True(Prejit.Run(typeof(Rect).Assembly) > 100);
    }
}
