/*
 * Compares the engine assembly's visible types and members, found by reflection, with a text list
 * kept in the repository. Describe turns each type and member into one line, using small helpers
 * for kind, bases, modifiers, parameters and type names, and sorts the result. The test then
 * reports the lines found on only one side, or rewrites the file when the update variable is set.
 * The helpers' exact wording is part of the stored format, so changing one means regenerating the
 * list.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using PaintArena.Engine;

namespace PaintArena.Tests.Api;

/// <summary>
/// The engine's public surface is checked in (src/Engine/PublicApi.txt), so that growing or
/// changing it is a difference a reviewer sees. After a deliberate change, rewrite the list with
/// <c>PUBLIC_API_UPDATE=1 dotnet test tests/Engine.Tests --filter PublicApi</c> and commit it.
/// </summary>
public class PublicApiTests
{
    /// <summary>
    /// Protected members count as NonPublic in reflection, so both flags are needed and Usable
    /// filters afterwards. DeclaredOnly keeps an inherited member from being listed again under
    /// each derived type.
    /// </summary>
    const BindingFlags DECLARED = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance
                                  | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [Fact]
    public void The_engines_public_api_is_the_checked_in_list()
    {
        string file = Path.Combine(RepositoryRoot(), "src", "Engine", "PublicApi.txt");
        var actual = Describe(typeof(Runtime).Assembly);
        // In update mode the list is written and the test passes without comparing anything.
        if (Environment.GetEnvironmentVariable("PUBLIC_API_UPDATE") == "1")
        {
            File.WriteAllText(file, string.Join("\n", actual) + "\n");
            return;
        }
        // A missing file reads as an empty list, so the failure message shows the whole surface as
        // added.
        var expected = File.Exists(file) ? File.ReadAllLines(file).Where(l => l.Length > 0).ToList() : new List<string>();
        // Except compares as sets, so line order does not matter here. A changed signature shows
        // up twice, as one added and one removed line.
        var added = actual.Except(expected).ToList();
        var removed = expected.Except(actual).ToList();
        Assert.True(added.Count == 0 && removed.Count == 0,
            "The engine's public API differs from src/Engine/PublicApi.txt. If the change is meant, run\n" +
            "  PUBLIC_API_UPDATE=1 dotnet test tests/Engine.Tests --filter PublicApi\nand commit the list.\n" +
            string.Concat(added.Select(a => "+ " + a + "\n")) + string.Concat(removed.Select(r => "- " + r + "\n")));
    }

    /// <summary>
    /// Climbs from the test binaries' folder until the solution file is found. GetDirectoryName
    /// gives null above the root, which ends the loop and leads to the exception.
    /// </summary>
    static string RepositoryRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "PaintArena.sln"))) dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("PaintArena.sln not found above " + AppContext.BaseDirectory);
    }

    /// <summary>One line per public type and per member others can use (public, or protected on a type
    /// they can derive from), sorted.</summary>
    public static List<string> Describe(Assembly assembly)
    {
        var lines = new List<string>();
        foreach (var type in assembly.GetTypes().Where(Visible))
        {
            string t = Name(type);
            lines.Add($"{t} ({Kind(type)}{(Bases(type) is { Length: > 0 } b ? " " + b : "")})");
            if (type.IsEnum)
            {
                // Only static fields are asked for, which leaves out the instance field holding an
                // enum's value. The number is listed too, so renumbering a member counts as an API
                // change.
                foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
                    lines.Add($"{t}.{f.Name} = {Convert.ToInt64(f.GetRawConstantValue())}");
                continue;
            }
            // Nobody can derive from a sealed type, so its protected members are out of reach and
            // are not listed. Static classes are sealed in metadata and fall under the same rule.
            bool inheritable = !type.IsSealed && !type.IsInterface;
            // Accepts null because a property may lack a getter or a setter. Protected internal
            // members count as usable from outside; private protected ones do not.
            bool Usable(MethodBase m) => m != null && (m.IsPublic || (inheritable && (m.IsFamily || m.IsFamilyOrAssembly)));
            foreach (var c in type.GetConstructors(DECLARED).Where(Usable))
                lines.Add($"{t}.ctor({Parameters(c)})");
            // Property and event accessors are methods with special names; they are skipped here
            // because the loops below list them in their own form.
            foreach (var m in type.GetMethods(DECLARED).Where(Usable).Where(m => !m.IsSpecialName))
                lines.Add($"{t}.{Modifiers(m)}{m.Name}{GenericArgs(m)}({Parameters(m)}) : {Name(m.ReturnType)}");
            foreach (var p in type.GetProperties(DECLARED))
            {
                // Each accessor is judged by itself, so a public getter with a private setter is
                // listed with get only, and a property with neither usable is dropped.
                var get = Usable(p.GetMethod) ? " get;" : "";
                var set = Usable(p.SetMethod) ? " set;" : "";
                if (get.Length + set.Length == 0) continue;
                var index = p.GetIndexParameters();
                string name = index.Length > 0 ? $"this[{string.Join(", ", index.Select(i => Name(i.ParameterType)))}]" : p.Name;
                lines.Add($"{t}.{Modifiers(p.GetMethod ?? p.SetMethod)}{name} {{{get}{set} }} : {Name(p.PropertyType)}");
            }
            foreach (var e in type.GetEvents(DECLARED).Where(e => Usable(e.AddMethod)))
                lines.Add($"{t}.{Modifiers(e.AddMethod)}event {e.Name} : {Name(e.EventHandlerType)}");
            foreach (var f in type.GetFields(DECLARED).Where(f => f.IsPublic || (inheritable && (f.IsFamily || f.IsFamilyOrAssembly))))
            {
                // A const field is also static in reflection, so IsLiteral has to be tested first
                // to print const alone.
                string mods = (f.IsLiteral ? "const " : f.IsStatic ? "static " : "") + (f.IsInitOnly ? "readonly " : "");
                lines.Add($"{t}.{mods}{f.Name} : {Name(f.FieldType)}");
            }
        }
        // Reflection promises no member order, and ordinal comparison does not depend on the
        // machine's culture, so the written file is stable.
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    /// <summary>
    /// Walks outward through the enclosing types, since a nested type can be reached only if each
    /// type around it can. A public class inside an internal one fails on the second round.
    /// </summary>
    static bool Visible(Type t)
    {
        if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return false;
        for (; t != null; t = t.DeclaringType)
            if (!(t.IsPublic || t.IsNestedPublic || t.IsNestedFamily || t.IsNestedFamORAssem)) return false;
        return true;
    }

    /// <summary>
    /// The order of the tests matters: an enum is also a value type, a delegate is also a sealed
    /// class, and a static class is both abstract and sealed in metadata.
    /// </summary>
    static string Kind(Type t) => t.IsEnum ? "enum" : t.IsInterface ? "interface" : t.IsValueType ? "struct"
        : typeof(Delegate).IsAssignableFrom(t) ? "delegate"
        : t.IsAbstract && t.IsSealed ? "static class" : t.IsAbstract ? "abstract class" : t.IsSealed ? "sealed class" : "class";

    /// <summary>
    /// Leaves out the bases that the kind already implies, such as ValueType for a struct.
    /// GetInterfaces also returns inherited interfaces, and they are sorted by name to keep the
    /// line stable.
    /// </summary>
    static string Bases(Type t)
    {
        var bases = new List<string>();
        if (t.BaseType != null && t.BaseType != typeof(object) && t.BaseType != typeof(ValueType) && t.BaseType != typeof(Enum)
            && t.BaseType != typeof(MulticastDelegate)) bases.Add(Name(t.BaseType));
        bases.AddRange(t.GetInterfaces().Where(i => i.IsPublic || i.IsNestedPublic).Select(Name).OrderBy(n => n, StringComparer.Ordinal));
        return bases.Count == 0 ? "" : ": " + string.Join(", ", bases);
    }

    /// <summary>
    /// A virtual method that takes a new slot introduces itself, while one that reuses a slot is an
    /// override. Final methods get neither word, which covers plain methods that merely implement
    /// an interface and are marked virtual and final in metadata.
    /// </summary>
    static string Modifiers(MethodBase m)
    {
        var sb = new StringBuilder();
        if (m.IsFamily || m.IsFamilyOrAssembly) sb.Append("protected ");
        if (m.IsStatic) sb.Append("static ");
        else if (m.IsAbstract) sb.Append("abstract ");
        else if (m.IsVirtual && !m.IsFinal && (m.Attributes & MethodAttributes.NewSlot) != 0) sb.Append("virtual ");
        else if (m.IsVirtual && !m.IsFinal) sb.Append("override ");
        return sb.ToString();
    }

    static string GenericArgs(MethodInfo m)
        => m.IsGenericMethodDefinition ? "<" + string.Join(", ", m.GetGenericArguments().Select(a => a.Name)) + ">" : "";

    /// <summary>
    /// An out parameter is also by reference, so IsOut is tested before ref and in. An optional
    /// parameter shows its default value, with null spelled out.
    /// </summary>
    static string Parameters(MethodBase m) => string.Join(", ", m.GetParameters().Select(p =>
        (p.IsOut ? "out " : p.ParameterType.IsByRef ? (p.IsIn ? "in " : "ref ") : "")
        + (p.IsDefined(typeof(ParamArrayAttribute), false) ? "params " : "")
        + Name(p.ParameterType) + (p.HasDefaultValue ? " = " + (p.DefaultValue ?? "null") : "")));

    /// <summary>
    /// Builds a readable name recursively, so Dictionary of string to int becomes
    /// System.Collections.Generic.Dictionary&lt;System.String, System.Int32&gt;. Types directly in
    /// the engine's namespace lose their prefix. References are unwrapped because Parameters
    /// already writes ref, in or out.
    /// </summary>
    static string Name(Type t)
    {
        if (t.IsByRef) return Name(t.GetElementType());
        if (t.IsArray) return Name(t.GetElementType()) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        if (t.IsGenericParameter) return t.Name;
        if (t.IsPointer) return Name(t.GetElementType()) + "*";
        // FullName is null for a type built over open type parameters, such as a list of a
        // method's own T, and the short name is used then.
        string name = t.IsNested ? Name(t.DeclaringType) + "." + t.Name : (t.Namespace == "PaintArena.Engine" ? t.Name : t.FullName ?? t.Name);
        // Cuts the arity mark and whatever follows it, including the assembly-qualified arguments
        // that FullName appends; the arguments are written again below.
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        if (t.IsGenericType)
        {
            var args = t.GetGenericArguments();
            // A nested type repeats its enclosing type's arguments before its own, so as many as
            // the enclosing type has are skipped.
            if (t.IsNested && t.DeclaringType!.IsGenericType) args = args.Skip(t.DeclaringType.GetGenericArguments().Length).ToArray();
            if (args.Length > 0) name += "<" + string.Join(", ", args.Select(Name)) + ">";
        }
        return name;
    }
}
