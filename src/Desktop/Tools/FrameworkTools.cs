/*
 * Keeps generated files in line with the code and configurations they come from: the bindings
 * source, the SDK root asset and the state assets. A registered verb enters through FrameworkTool,
 * which parses the shared options, settles the repository root and calls the verb with what is
 * left. The verbs share one pattern: build the wanted text in memory, compare it with the file,
 * then report, fail a check or write. Exit code 0 means current or written, 1 means a check found
 * a difference, and 2 means bad input.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Desktop;

/// <summary>Author-time verbs of the framework: generated bindings, the SDK root's managers, state assets.</summary>
public static partial class ToolVerbs
{
    /// <summary>
    /// Relative to the repository root; it is joined to the root for file access and printed as it
    /// stands in messages.
    /// </summary>
    const string BindingsFile = "src/Game/core/Bindings.cs";

    static void RegisterBindings() => ToolCommand.Register("bindings",
        "regenerate src/Game/core/Bindings.cs from the module configurations",
        "bindings [--check] [--root DIR]",
        args => FrameworkTool(args, Bindings));

    static void RegisterManagers() => ToolCommand.Register("managers",
        "add the necessary managers to the SDK root and refresh its ordered list",
        "managers [add CLASS]... [--root DIR]",
        args => FrameworkTool(args, Managers));

    static void RegisterStates() => ToolCommand.Register("states",
        "bring the state assets in line with the declared state classes",
        "states [--check] [--root DIR]",
        args => FrameworkTool(args, States));

    /// <summary>Runs a verb over the repository's files; bad input ends with a message and exit code 2.</summary>
    static int FrameworkTool(string[] args, Func<string, List<string>, bool, int> verb)
    {
        // Whatever is not a shared option is kept in its order for the verb to judge, so an
        // unknown option such as --foo reaches the verb and is refused there as an unexpected
        // argument.
        var rest = new List<string>();
        string root = null;
        bool check = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guarded case must come first: it takes the following argument as the folder
                // and steps over it, while a --root at the very end falls through to the error
                // case below.
                case "--root" when i + 1 < args.Length: root = args[++i]; break;
                case "--root":
                    Console.Error.WriteLine("paintarena tool: --root needs a folder.");
                    return 2;
                case "--check": check = true; break;
                default: rest.Add(args[i]); break;
            }
        }
        root ??= RepositoryRoot.Find();
        // A folder given with --root is tested as well, so a mistyped one is refused before a verb
        // can write into it.
        if (root == null || !File.Exists(Path.Combine(root, "PaintArena.sln")))
        {
            Console.Error.WriteLine("paintarena tool: run it inside the repository (no PaintArena.sln found), or give --root DIR.");
            return 2;
        }
        // Only these kinds of exception count as bad input and become a short message; another
        // kind passes through with its stack trace.
        try
        {
            return verb(Path.GetFullPath(root), rest, check);
        }
        catch (Exception e) when (e is AssetException or ArgumentException or InvalidDataException or IOException or KeyNotFoundException)
        {
            Console.Error.WriteLine("paintarena tool: " + e.Message);
            return 2;
        }
    }

    /// <summary>
    /// Builds the source text from the module configurations and compares it with the file on disk;
    /// notes of the modules are printed in check mode too.
    /// </summary>
    static int Bindings(string root, List<string> args, bool check)
    {
        if (args.Count > 0) throw new ArgumentException($"bindings takes no argument '{args[0]}'.");
        var modules = new List<ModuleConfigAssets.Module>();
        var bindings = ModuleConfigAssets.AllBindings(Path.Combine(root, "assets"), modules);
        foreach (var m in modules.Where(m => m.Note != null))
            Console.WriteLine($"note: {Path.GetRelativePath(root, m.File)}: {m.Note}");
        string file = Path.Combine(root, BindingsFile);
        string text = CodeGenerator.BindingsSource(bindings);
        // The existence test comes first, so a missing file counts as out of date instead of
        // raising an exception.
        bool same = File.Exists(file) && File.ReadAllText(file) == text;
        string sets = string.Join(", ", bindings.Select(b => $"{b.Name} ({b.Values.Count})"));
        if (same)
        {
            Console.WriteLine($"{BindingsFile}: unchanged; sets {sets}.");
            return 0;
        }
        if (check)
        {
            Console.Error.WriteLine($"{BindingsFile} is out of date with the module configurations; run: paintarena tool bindings");
            return 1;
        }
        CodeGenerator.GenerateBindings(file, bindings);
        Console.WriteLine($"{BindingsFile}: written; sets {sets}.");
        return 0;
    }

    /// <summary>
    /// Loads the SDK root definition, builds its scene without waking it, adds managers there, and
    /// turns the scene back into a definition. The loaded definition stays at hand, as it supplies
    /// InitOnAwake and the names to compare with.
    /// </summary>
    static int Managers(string root, List<string> args, bool check)
    {
        var toAdd = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            // Arguments are read in pairs: "add A add B" gives A and B, while an "add" without a
            // class after it is refused.
            if (args[i] == "add" && i + 1 < args.Count) toAdd.Add(args[++i]);
            else throw new ArgumentException($"managers: unexpected '{args[i]}' (use: managers [add CLASS]...).");
        }
        string assets = Path.Combine(root, "assets");
        string file = Path.Combine(assets, SdkRootDefinition.AssetPath);
        using var runtime = ToolRuntime(assets);
        var before = SdkRootDefinition.Load(file);
        var sdk = SdkRootScene.Build(before, wake: false);

        var missing = sdk.AddAllNecessaryManagers();
        // Requested classes follow the necessary ones, one at a time, because ManagerToAdd holds a
        // single name that AddManager then acts on.
        foreach (var name in toAdd)
        {
            sdk.ManagerToAdd = name;
            sdk.AddManager();
        }
        var after = SdkRootDefinition.From(sdk, before.InitOnAwake);
        foreach (var name in missing) Console.WriteLine($"not in the code yet: {name}");
        // Except is a set difference by name: with A before and A, B after, only B is reported.
        var added = after.Children.Select(c => c.Name).Except(before.Children.Select(c => c.Name)).ToList();
        foreach (var name in added) Console.WriteLine($"added: {name}");
        Console.WriteLine("managers in order: " + string.Join(", ", after.ManagerTransforms));

        string text = SdkRootText(after);
        if (File.ReadAllText(file) == text)
        {
            Console.WriteLine($"{SdkRootDefinition.AssetPath}: unchanged.");
            return 0;
        }
        if (check)
        {
            Console.Error.WriteLine($"assets/{SdkRootDefinition.AssetPath} would change; run: paintarena tool managers");
            return 1;
        }
        AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(text));
        Console.WriteLine($"assets/{SdkRootDefinition.AssetPath}: written.");
        return 0;
    }

    /// <summary>The SDK root asset, one child per line so additions read well in a diff.</summary>
    static string SdkRootText(SdkRootDefinition def)
    {
        // Serialising a string supplies both the surrounding quotes and the escapes JSON needs.
        static string Quote(string v) => System.Text.Json.JsonSerializer.Serialize(v);
        var sb = new System.Text.StringBuilder();
        // Line ends are written as a literal \n, so the text that Managers compares does not vary
        // with the platform.
        sb.Append("{\n  \"InitOnAwake\": ").Append(def.InitOnAwake ? "true" : "false").Append(",\n  \"Children\": [\n");
        for (int i = 0; i < def.Children.Count; i++)
        {
            var c = def.Children[i];
            sb.Append("    { \"Name\": ").Append(Quote(c.Name));
            // A child is described by its template or by its component list, not both; the
            // template wins when it is set.
            if (c.Template != null) sb.Append(", \"Template\": ").Append(Quote(c.Template));
            else sb.Append(", \"Components\": [ ").Append(string.Join(", ", c.Components.Select(Quote))).Append(" ]");
            // Written only for an inactive child, which keeps the usual entry short.
            if (!c.Active) sb.Append(", \"Active\": false");
            // The last entry gets no comma, since JSON allows none before the closing bracket.
            sb.Append(" }").Append(i + 1 < def.Children.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"ManagerTransforms\": [\n");
        for (int i = 0; i < def.ManagerTransforms.Count; i++)
            sb.Append("    \"").Append(def.ManagerTransforms[i]).Append(i + 1 < def.ManagerTransforms.Count ? "\",\n" : "\"\n");
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Works in two passes: existing assets are refreshed for their owner first, then owners
    /// without an asset get a new one. Report returns 0 or 1 for an asset, and the sum decides the
    /// result of a check.
    /// </summary>
    static int States(string root, List<string> args, bool check)
    {
        if (args.Count > 0) throw new ArgumentException($"states takes no argument '{args[0]}'.");
        string assets = Path.Combine(root, "assets");
        string folder = Path.Combine(assets, StateConfigAssets.Folder);
        // Several state classes can name the same state object, so owners are made distinct to
        // yield one asset apiece.
        var owners = StateRegistry.Declared
            .SelectMany(t => t.GetCustomAttributes(typeof(StateFor), false).Cast<StateFor>().Select(a => a.StateObject))
            .Distinct()
            .ToList();
        // A missing folder counts as having no assets, and ordinal sorting keeps the output order
        // the same from run to run.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList() : new List<string>();
        int changed = 0;
        var seen = new HashSet<Type>();
        foreach (var file in files)
        {
            var (owner, config) = StateConfigAssets.Load(file);
            seen.Add(owner);
            // The names are copied into a list before the config is reinitialised, because the
            // same object is changed in place and the old names are needed for the report.
            var old = config.StatesList.Select(e => e.StateName).ToList();
            config.ReinitializeForType(owner);
            var now = config.StatesList.Select(e => e.StateName).ToList();
            changed += Report(file, owner, config, old, now, check);
        }
        foreach (var owner in owners.Where(o => !seen.Contains(o)).OrderBy(o => o.FullName, StringComparer.Ordinal))
        {
            var config = new StateConfigSO();
            config.ReinitializeForType(owner);
            // Null for the old names tells Report that this owner had no asset yet.
            changed += Report(StateConfigAssets.PathFor(owner, assets), owner, config, null, config.StatesList.Select(e => e.StateName).ToList(), check);
        }
        if (files.Count == 0 && owners.Count == 0) Console.WriteLine("no state assets and no declared state classes.");
        if (check && changed > 0)
        {
            Console.Error.WriteLine($"{changed} state asset(s) out of date; run: paintarena tool states");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Compares the asset's new text with the file, prints what changed, and writes it unless only
    /// checking. Returns 1 for a difference and 0 for none, so the caller can add the results up.
    /// </summary>
    static int Report(string file, Type owner, StateConfigSO config, List<string> old, List<string> now, bool check)
    {
        string rel = Path.GetFileName(file);
        string text = StateConfigAssets.ToText(owner, config);
        if (File.Exists(file) && File.ReadAllText(file) == text)
        {
            Console.WriteLine($"{rel}: unchanged ({now.Count} states).");
            return 0;
        }
        if (old == null) Console.WriteLine($"{rel}: created for {owner.FullName} with {string.Join(", ", now)}.");
        else
        {
            // From A, B to B, C this gives C as added and A as dropped. From A, B to B, A both
            // lists are empty, and the message speaks of reordering instead.
            var added = now.Except(old).ToList();
            var dropped = old.Except(now).ToList();
            Console.WriteLine($"{rel}: {now.Count} states" +
                              (added.Count > 0 ? "; added " + string.Join(", ", added) : "") +
                              (dropped.Count > 0 ? "; dropped " + string.Join(", ", dropped) : "") +
                              (added.Count + dropped.Count == 0 ? "; reordered or rewritten" : "") + ".");
        }
        if (!check)
        {
            // The folder may not exist when the first asset is made, as States accepts its
            // absence.
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(text));
        }
        return 1;
    }

    /// <summary>A headless runtime over the repository's assets with the game's templates registered.</summary>
    static Runtime ToolRuntime(string assets)
    {
        // The process id in the data path gives tool processes running at the same time different
        // folders. The caller owns the returned runtime and disposes it.
        var runtime = new Runtime(new RuntimeOptions
        {
            DataPath = Path.Combine(Path.GetTempPath(), "paintarena-tool-" + Environment.ProcessId),
            AssetsPath = assets,
        });
        SceneContent.RegisterTemplates();
        return runtime;
    }
}

/// <summary>Where the repository is: the folder holding PaintArena.sln, above the working folder or the binaries.</summary>
static class RepositoryRoot
{
    /// <summary>
    /// The working folder is tried first, so a tool started inside one checkout works on that one
    /// even when its binaries lie in another. The result is null when neither search succeeds.
    /// </summary>
    public static string Find()
        => Up(Directory.GetCurrentDirectory()) ?? Up(AppContext.BaseDirectory);

    static string Up(string start)
    {
        // Climbs from the start folder itself and stops at the nearest match; the parent of a
        // drive's root is null, which ends the search.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PaintArena.sln"))) return dir.FullName;
        return null;
    }
}
