/*
 * Reads the compiled game assembly by reflection and fails when a type names another type from a
 * layer it may not use. For each type, Uses gathers the base type, interfaces, fields and
 * signatures, and TypesInBody walks the raw instruction bytes of each method for the members named
 * there. Layer turns both ends into a two-part namespace, which the test looks up in MayUse.
 * Violations are collected first and asserted together, so one run reports the whole list.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace BusDash.Tests.Game;

/// <summary>
/// The game's folders stack one way: the engine, the saved state, the kit both scenes share, the
/// framework and engagement services, then the menu and the race side by side, and the entry point
/// on top. Every type a piece of code names (in signatures and in method bodies) is checked.
/// </summary>
public sealed class LayeringTests
{
    /// <summary>
    /// Maps a layer to the other layers it may name; use within the same layer needs no entry.
    /// Framework and Engagement list each other, while Frontend and Race leave each other out. A
    /// namespace without a key here is not checked, neither as user nor as used.
    /// </summary>
    private static readonly Dictionary<string, string[]> MayUse = new()
    {
        ["BusDash.Platform"] = [],
        ["BusDash.State"] = ["BusDash.Platform"],
        ["BusDash.Kit"] = ["BusDash.Platform", "BusDash.State"],
        ["BusDash.Framework"] = ["BusDash.Platform", "BusDash.State", "BusDash.Kit", "BusDash.Engagement"],
        ["BusDash.Engagement"] = ["BusDash.Platform", "BusDash.State", "BusDash.Kit", "BusDash.Framework"],
        ["BusDash.Frontend"] = ["BusDash.Platform", "BusDash.State", "BusDash.Kit", "BusDash.Framework", "BusDash.Engagement"],
        ["BusDash.Race"] = ["BusDash.Platform", "BusDash.State", "BusDash.Kit", "BusDash.Framework", "BusDash.Engagement"],
    };

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: ceq, bytes
    /// FE 01, is 0xFE01 or -511.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue =
        typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    [Fact]
    public void Each_folder_uses_only_the_folders_below_it()
    {
        Assembly game = typeof(BusDashGame).Assembly;
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Type type in game.GetTypes())
        {
            string from = Layer(type);
            if (!MayUse.TryGetValue(from, out string[]? allowed))
                continue;
            foreach (Type used in Uses(type).Where(u => u.Assembly == game))
            {
                string to = Layer(used);
                if (to != from && MayUse.ContainsKey(to) && !allowed.Contains(to))
                    wrong.Add($"{Outermost(type).FullName} uses {Outermost(used).FullName}");
            }
        }
        Assert.Empty(wrong);
    }

    private static Type Outermost(Type t) => t.DeclaringType is { } outer ? Outermost(outer) : t;

    /// <summary>The first two parts of the namespace, BusDash.Race for BusDash.Race.Levels.</summary>
    private static string Layer(Type t) => string.Join('.', (Outermost(t).Namespace ?? "").Split('.').Take(2));

    private static IEnumerable<Type> Uses(Type type)
    {
        // DeclaredOnly leaves out inherited members; those that come from a game type are examined
        // when that type has its turn.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (type.BaseType is { } b)
            yield return b;
        foreach (Type i in type.GetInterfaces())
            yield return i;
        foreach (FieldInfo f in type.GetFields(declared))
            yield return f.FieldType;
        foreach (MethodBase m in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
        {
            if (m is MethodInfo mi)
                yield return mi.ReturnType;
            foreach (ParameterInfo p in m.GetParameters())
                yield return p.ParameterType;
            foreach (Type t in TypesInBody(m))
                yield return t;
        }
    }

    /// <summary>The declaring types of the members and the types that a method's instructions name.</summary>
    private static IEnumerable<Type> TypesInBody(MethodBase method)
    {
        // Abstract and extern methods have no body, which gives null here and no types.
        byte[]? il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
            yield break;
        // A token inside generic code can refer to the type parameters around it, so resolving
        // needs them as context.
        Type[]? typeArgs = method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The index must land on the first byte of an instruction on each pass; one wrong operand
        // size would make operand bytes read as opcodes.
        for (int at = 0; at < il.Length;)
        {
            short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
            at += il[at] == 0xFE ? 2 : 1;
            OpCode op = OpCodesByValue[value];
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                MemberInfo? member = Resolve(method.Module, BitConverter.ToInt32(il, at), typeArgs, methodArgs);
                if (member is Type t)
                    yield return t;
                else if (member?.DeclaringType is Type owner)
                    yield return owner;
            }
            at += OperandSize(op, il, at);
        }
    }

    private static MemberInfo? Resolve(Module module, int token, Type[]? typeArgs, Type[]? methodArgs)
    {
        try
        {
            return module.ResolveMember(token, typeArgs, methodArgs);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// Bytes to skip after the opcode. A switch stores a count and then that many 4-byte targets,
    /// so three targets take 4 + 4 * 3 = 16 bytes. The default covers the 4-byte kinds, tokens and
    /// long branches among them.
    /// </summary>
    private static int OperandSize(OpCode op, byte[] il, int at) => op.OperandType switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
        _ => 4,
    };
}
