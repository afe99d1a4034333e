/*
 * Builds the set of type-to-type uses inside one assembly by reflection. Of walks each type's
 * declared members and passes the types it finds to a local function that unwraps and filters
 * them; for method bodies it asks Tokens, which steps through the IL and resolves the metadata
 * tokens. Written folds compiler-made types into the type around them, on both sides of a pair.
 * The walk in Tokens relies on the opcode table for the length of each instruction.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace PaintArena.Tests;

/// <summary>
/// Which types each type of an assembly uses: base types, interfaces, fields, signatures and
/// everything its method bodies touch, read from the compiled code so no use goes unseen.
/// Compiler-made types (closures, iterators) count for the type they were written in.
/// </summary>
public static class ReferenceMap
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: 0xFE01 is
    /// stored as -511, and Tokens must cast the same way to find it.
    /// </summary>
    static readonly Dictionary<short, OpCode> s_OpCodes = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null))
        .ToDictionary(o => o.Value);

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them, which the loop visits
    /// by itself.
    /// </summary>
    const BindingFlags ALL = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                             | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>The type a compiler-made type was written in.</summary>
    public static Type Written(Type t)
    {
        while (t.DeclaringType != null && t.Name.Contains('<')) t = t.DeclaringType;
        // A closure class such as Outer.<>c climbs to Outer. A top-level type keeps its own name
        // even if it contains '<', as there is nothing to climb to.
        return t;
    }

    /// <summary>Pairs (user, used) for every type of <paramref name="assembly"/>, used types from the same assembly only.</summary>
    public static HashSet<(Type User, Type Used)> Of(Assembly assembly)
    {
        // A set, because the same use turns up many times. It also holds pairs of a type with
        // itself, which callers have to filter out.
        var pairs = new HashSet<(Type, Type)>();
        foreach (var type in assembly.GetTypes())
        {
            var user = Written(type);
            void Use(Type used)
            {
                if (used == null) return;
                if (used.IsArray || used.IsByRef || used.IsPointer) { Use(used.GetElementType()); return; }
                if (used.IsGenericType && !used.IsGenericTypeDefinition)
                {
                    // Arguments are taken before the assembly check, since the generic type is
                    // often foreign: List<Foo[]> records Foo, then List itself is dropped.
                    foreach (var a in used.GetGenericArguments()) Use(a);
                    used = used.GetGenericTypeDefinition();
                }
                // A type parameter T reports the assembly that declares it, so without this test
                // it would be recorded as a type.
                if (used.IsGenericParameter || used.Assembly != assembly) return;
                pairs.Add((user, Written(used)));
            }

            Use(type.BaseType);
            foreach (var i in type.GetInterfaces()) Use(i);
            foreach (var f in type.GetFields(ALL)) Use(f.FieldType);
            foreach (var p in type.GetProperties(ALL)) Use(p.PropertyType);
            foreach (var e in type.GetEvents(ALL)) Use(e.EventHandlerType);
            foreach (var m in type.GetMethods(ALL).Cast<MethodBase>().Concat(type.GetConstructors(ALL)))
            {
                if (m is MethodInfo mi) Use(mi.ReturnType);
                foreach (var p in m.GetParameters()) Use(p.ParameterType);
                // Null for methods without IL, such as abstract ones; their signature has been
                // counted by then.
                var body = m.GetMethodBody();
                if (body == null) continue;
                foreach (var l in body.LocalVariables) Use(l.LocalType);
                foreach (var member in Tokens(m, body.GetILAsByteArray()))
                {
                    switch (member)
                    {
                        case Type t: Use(t); break;
                        case FieldInfo f: Use(f.DeclaringType); Use(f.FieldType); break;
                        case MethodBase mb:
                            Use(mb.DeclaringType);
                            if (mb is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) Use(a);
                            break;
                    }
                }
            }
        }
        return pairs;
    }

    static IEnumerable<MemberInfo> Tokens(MethodBase method, byte[] il)
    {
        // Tokens inside generic code can refer to T, which ResolveMember can only resolve when
        // given the surrounding type and method arguments.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            // 0xFE announces a two-byte opcode, so the next byte completes the key.
            short code = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            i += il[i] == 0xFE ? 2 : 1;
            var op = s_OpCodes[code];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget:
                case OperandType.ShortInlineI:
                case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8:
                case OperandType.InlineR: i += 8; break;
                // A switch stores a 4-byte count and 4 bytes per target, so three targets take 16
                // bytes. A wrong length here or in another case would make the next read start in
                // the middle of an instruction.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField:
                case OperandType.InlineMethod:
                case OperandType.InlineTok:
                case OperandType.InlineType:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo member = null;
                    // A token that raises ArgumentException yields nothing and the walk goes on.
                    // The yield stands outside because C# forbids it in a try block with a catch.
                    try { member = method.Module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member != null) yield return member;
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, floats and
                // strings, take 4 bytes.
                default: i += 4; break;
            }
        }
    }
}
