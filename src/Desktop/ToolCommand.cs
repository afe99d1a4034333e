using System.Text.RegularExpressions;

namespace PaintArena.Desktop;

/// <summary>
/// Author-time verbs over the asset files: <c>paintarena tool VERB [args]</c>. A verb registers a
/// one-line summary and its usage ("NAME [ASSETS_DIR] [--check]"); from the usage this class
/// answers <c>--help</c> and refuses options the verb does not declare, so no verb ever reads a
/// flag as a file or folder name.
/// </summary>
public static partial class ToolCommand
{
    sealed record Verb(string Summary, string Usage, Func<string[], int> Run)
    {
        public HashSet<string> Flags { get; } = new(FlagPattern().Matches(Usage).Select(m => m.Value), StringComparer.Ordinal);
    }

    static readonly Dictionary<string, Verb> s_Verbs = new();

    [GeneratedRegex(@"(?<![\w-])--?[a-z][a-z0-9-]*")]
    private static partial Regex FlagPattern();

    /// <summary>Adds a verb. <paramref name="usage"/> starts with the verb's name and lists its
    /// arguments and options, for example "shop-icons [ASSETS_DIR]".</summary>
    public static void Register(string name, string summary, string usage, Func<string[], int> run)
        => s_Verbs[name] = new Verb(summary, usage, run);

    /// <summary>Adds a verb described in one line: "summary: NAME [args]" splits into the two; otherwise
    /// the line is the summary and, after the name, the usage.</summary>
    public static void Register(string name, string help, Func<string[], int> run)
    {
        int at = help.LastIndexOf(": " + name, StringComparison.Ordinal);
        if (at > 0) Register(name, help[..at], help[(at + 2)..], run);
        else Register(name, help, name + " " + help, run);
    }

    public static int Run(string[] args)
    {
        ToolVerbs.RegisterAll();
        if (args.Length == 0 || args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(VerbList());
            return 0;
        }
        if (!s_Verbs.TryGetValue(args[0], out var verb))
        {
            Console.Error.WriteLine($"paintarena tool: unknown verb '{args[0]}'.");
            Console.Error.WriteLine(VerbList());
            return 2;
        }
        string[] rest = args[1..];
        if (rest.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine($"usage: paintarena tool {verb.Usage}");
            Console.WriteLine($"  {verb.Summary}");
            return 0;
        }
        foreach (var a in rest)
        {
            if (a.Length > 1 && a[0] == '-' && !verb.Flags.Contains(a))
            {
                Console.Error.WriteLine($"paintarena tool {args[0]}: unknown option '{a}'.");
                Console.Error.WriteLine($"usage: paintarena tool {verb.Usage}");
                return 2;
            }
        }
        return verb.Run(rest);
    }

    /// <summary>Every verb with its one-line summary.</summary>
    public static string VerbList()
    {
        ToolVerbs.RegisterAll();
        var lines = new List<string> { "usage: paintarena tool VERB [args]   (paintarena tool VERB --help for its usage)", "" };
        int width = s_Verbs.Keys.Max(k => k.Length) + 2;
        foreach (var kv in s_Verbs.OrderBy(k => k.Key, StringComparer.Ordinal))
            lines.Add($"  {kv.Key.PadRight(width)}{kv.Value.Summary}");
        return string.Join(Environment.NewLine, lines);
    }
}

/// <summary>The verbs; each lives in its own file under Tools/ with a <c>static void RegisterX()</c>
/// that calls <see cref="ToolCommand.Register(string, string, string, Func{string[], int})"/>.</summary>
public static partial class ToolVerbs
{
    static bool s_Registered;

    public static void RegisterAll()
    {
        if (s_Registered) return;
        s_Registered = true;
        foreach (var m in typeof(ToolVerbs).GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic))
            if (m.Name.StartsWith("Register") && m.GetParameters().Length == 0) m.Invoke(null, null);
    }
}
