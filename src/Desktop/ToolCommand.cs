namespace PaintArena.Desktop;

/// <summary>Author-time verbs over the asset files: <c>paintarena tool NAME</c>.</summary>
public static class ToolCommand
{
    static readonly Dictionary<string, (string Help, Func<string[], int> Run)> s_Verbs = new();

    public static void Register(string name, string help, Func<string[], int> run) => s_Verbs[name] = (help, run);

    public static int Run(string[] args)
    {
        ToolVerbs.RegisterAll();
        if (args.Length == 0 || !s_Verbs.TryGetValue(args[0], out var verb))
        {
            if (args.Length > 0) Console.Error.WriteLine($"paintarena tool: unknown verb '{args[0]}'.");
            Console.Error.WriteLine("usage: paintarena tool VERB [args]");
            foreach (var kv in s_Verbs.OrderBy(k => k.Key)) Console.Error.WriteLine($"  {kv.Key,-18} {kv.Value.Help}");
            return 2;
        }
        return verb.Run(args.Skip(1).ToArray());
    }
}

/// <summary>The verbs; each lives in its own file and registers here.</summary>
public static partial class ToolVerbs
{
    public static void RegisterAll()
    {
        foreach (var m in typeof(ToolVerbs).GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic))
            if (m.Name.StartsWith("Register") && m.GetParameters().Length == 0) m.Invoke(null, null);
    }
}
