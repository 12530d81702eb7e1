/*
 * Checks what the start-up compiler chooses to prepare. GenericCallees is tried on the small
 * method Uses and on a library method, and its answers are compared by type and method name. For
 * the WebP rule, TypesNamedBy reads the IL of the prepared types on its own and lists every type
 * their methods name, so that any mention of SkiaSharp can be reported. A last test runs the
 * preparation over a whole assembly.
 */
using System.Reflection;
using System.Reflection.Emit;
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
        // Rect is a value type, so List<Rect> needs machine code of its own, while the list of
        // strings below is the contrast.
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
        // Overloads share one entry, because only the declaring type and the name are kept.
        var callees = Prejit.GenericCallees(Method(nameof(Uses))).Select(m => m.DeclaringType + "." + m.Name).ToHashSet();
        Assert.Contains(typeof(List<Rect>) + ".Add", callees);
        Assert.Contains(typeof(List<Rect>) + "..ctor", callees);
        Assert.Contains(typeof(List<Rect>) + ".get_Count", callees);
        // The initializer [k] = 1.5f compiles to the indexer's setter, not to Add.
        Assert.Contains(typeof(Dictionary<int, float>) + ".set_Item", callees);
        // The shared code over reference types is already in the runtime's images.
        Assert.DoesNotContain(typeof(List<string>) + ".Add", callees);
    }

    [Fact]
    public void Calls_inside_a_library_generic_are_followed_in_its_own_instantiation()
    {
        var add = typeof(List<Rect>).GetMethod("Add")!;
        var inner = Prejit.GenericCallees(add).Select(m => m.DeclaringType + "." + m.Name).ToHashSet();
        // List's Add calls this private method when the array is full. It must be found on
        // List<Rect>, not on the open List<T>.
        Assert.Contains(typeof(List<Rect>) + ".AddWithResize", inner);
    }

    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Keyed by the opcode's value as a short, which makes two-byte opcodes negative: 0xFE01 is
    /// stored as -511.
    /// </summary>
    static readonly Dictionary<short, OpCode> opcodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// <summary>The types a method names: its signature, its locals and every token its code holds.</summary>
    static IEnumerable<Type> TypesNamedBy(MethodBase m)
    {
        if (m is MethodInfo mi) yield return mi.ReturnType;
        foreach (var p in m.GetParameters()) yield return p.ParameterType;
        var body = m.GetMethodBody();
        // Abstract and extern methods have no body, so their signature is all they name.
        if (body == null) yield break;
        foreach (var local in body.LocalVariables) yield return local.LocalType;
        var il = body.GetILAsByteArray()!;
        for (int at = 0; at < il.Length;)
        {
            // 0xFE starts a two-byte opcode, whose second byte completes the key; any other byte
            // is a whole opcode.
            var op = il[at] == 0xFE ? opcodes[(short)(0xFE00 | il[at + 1])] : opcodes[il[at]];
            at += op.Size;
            // One wrong size would make the loop read operand bytes as opcodes. A switch holds a
            // four-byte count and four bytes for each target, so three cases take 4 + 12 = 16.
            int size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                // Inside a generic type or method a token may refer to its type parameters, so the
                // actual arguments are passed along to resolve it.
                var member = m.Module.ResolveMember(BitConverter.ToInt32(il, at),
                    m.DeclaringType?.IsGenericType == true ? m.DeclaringType.GetGenericArguments() : null, m.IsGenericMethod ? m.GetGenericArguments() : null);
                // A method or field counts as naming the type that declares it.
                if (member is Type t) yield return t;
                else if (member?.DeclaringType != null) yield return member.DeclaringType;
            }
            at += size;
        }
    }

    [Fact]
    public void The_code_compiled_at_start_up_names_no_type_of_the_WebP_library_so_it_loads_only_for_a_WebP()
    {
        var skia = typeof(SkiaSharp.SKCodec).Assembly;
        var prepared = Prejit.TypesToPrepare(typeof(Program).Assembly);
        Assert.DoesNotContain(typeof(HueCube.Desktop.Platform.SkiaWebP), prepared);
        // Fields hold no code, so they are paired with a null method. Arrays, references and
        // pointers are also judged by their element type.
        var naming = prepared.SelectMany(t => t.GetMethods(Declared).Cast<MethodBase>().Concat(t.GetConstructors(Declared))
                .Where(m => m.DeclaringType == t).SelectMany(m => TypesNamedBy(m).Select(named => (m, named)))
                .Concat(t.GetFields(Declared).Select(f => ((MethodBase)null!, f.FieldType))))
            .Where(x => x.Item2.Assembly == skia || (x.Item2.HasElementType && x.Item2.GetElementType()!.Assembly == skia))
            .Select(x => $"{x.Item1?.DeclaringType}.{x.Item1?.Name} names {x.Item2}").Distinct().ToList();
        // Asserting on the count lets the message list every offending method.
        Assert.True(naming.Count == 0, string.Join("\n", naming));
    }

    [Fact]
    public void Preparing_a_whole_assembly_ahead_compiles_its_methods()
    {
        // Run returns a count; the test asks for a lower bound, so adding methods does not break
        // it.
        Assert.True(Prejit.Run(typeof(Rect).Assembly) > 100);
    }
}
