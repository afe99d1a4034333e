/*
 * Rebuilds one blueprint's objects from its stored layout, reads the layout back from them and
 * stores it when the text differs. Blueprint is called through FrameworkTool, which finds the
 * root, takes out the options and turns bad-input exceptions into exit code 2. The load, recreate,
 * generate and serialise steps depend on that order, all within the runtime opened just before
 * them.
 */
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Desktop;

/// <summary>Author-time verb for blueprint layouts.</summary>
public static partial class ToolVerbs
{
    static void RegisterBlueprint() => ToolCommand.Register("blueprint",
        "rebuild a layout of assets/config/blueprints and store the layout read back from it",
        "blueprint NAME [--check] [--root DIR]",
        args => FrameworkTool(args, Blueprint));

    static int Blueprint(string root, List<string> args, bool check)
    {
        if (args.Count != 1) throw new ArgumentException("blueprint takes one blueprint name, for example: paintarena tool blueprint DemoBlueprint");
        string name = args[0];
        // A name, not a path: the verb only touches the blueprint folder.
        if (name.IndexOfAny(new[] { '/', '\\' }) >= 0 || name.Contains("..") || name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"'{name}' is not a blueprint name (give the file name without folder or .json).");
        string assets = Path.Combine(root, "assets");
        string file = BlueprintAssets.PathFor(name, assets);
        if (!File.Exists(file)) throw new ArgumentException($"no blueprint '{name}' ({Path.GetRelativePath(root, file)} does not exist).");

        using var runtime = ToolRuntime(assets);
        var so = BlueprintAssets.Load(file);
        so.RecreateBlueprint();
        // Counted before the layout is generated again, so both messages report the objects built
        // from the stored entries.
        int built = so.PlaceholderObjects.Count;
        so.GenerateFromScene();
        string text = BlueprintAssets.ToText(so);
        string relative = Path.GetRelativePath(root, file);
        // The whole text is compared, so a difference in formatting alone also counts as a change.
        if (File.ReadAllText(file) == text)
        {
            Console.WriteLine($"{relative}: unchanged ({built} objects).");
            return 0;
        }
        // A check ends here with 1 for a differing layout, before anything is written.
        if (check)
        {
            Console.Error.WriteLine($"{relative} differs from the layout it builds; run: paintarena tool blueprint {name}");
            return 1;
        }
        AtomicFile.Write(file, System.Text.Encoding.UTF8.GetBytes(text));
        Console.WriteLine($"{relative}: written from the built layout ({built} objects, {so.BlueprintConfigs.Count} entries).");
        return 0;
    }
}
