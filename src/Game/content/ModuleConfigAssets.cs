using System.Text.Json.Nodes;
using Halvo.Tech;

namespace PaintArena.Game.Content;

/// <summary>
/// The module configurations behind the generated bindings: assets/config/ProjectSettings.json
/// gives the scene tags, the physics layers and the module files in order; each
/// assets/config/modules/NAME.json names its class and holds its fields. A module whose class
/// is not in the code yet may give its lists directly under "Bindings".
/// </summary>
public static class ModuleConfigAssets
{
    public const string ProjectSettingsPath = "config/ProjectSettings.json";
    public const string ModulesFolder = "config/modules";

    public sealed record Module(string File, IModuleConfig Config, List<CodeGenerator.Binding> Bindings, string Note);

    /// <summary>Every binding in generation order: tags, layers, then each module's.</summary>
    public static List<CodeGenerator.Binding> AllBindings(string assetsRoot, List<Module> modules = null)
    {
        var settings = AssetJson.Load(AssetJson.Resolve(ProjectSettingsPath, assetsRoot));
        var bindings = new List<CodeGenerator.Binding>
        {
            new("Tags", settings.Value("Tags", new List<string>())),
            new("Layers", settings.Value("Layers", new List<string>())),
        };
        foreach (var name in settings.Value("Modules", new List<string>()))
        {
            var module = Load(AssetJson.Resolve(Path.Combine(ModulesFolder, name + ".json"), assetsRoot));
            modules?.Add(module);
            bindings.AddRange(module.Bindings);
        }
        return bindings;
    }

    public static Module Load(string path)
    {
        var json = AssetJson.Load(path);
        string className = json.Required<string>("Class");
        var type = ContentTypes.Find(className);
        if (type != null)
        {
            if (!typeof(IModuleConfig).IsAssignableFrom(type) || type.IsAbstract)
                throw json.Error("Class", $"'{className}' is no module configuration class");
            if (json.Has("Bindings"))
                throw json.Error("Bindings", $"{type.Name} is in the code now: give its fields instead of the lists");
            var config = (IModuleConfig)Activator.CreateInstance(type)!;
            json.ReadFields(config, json.Root, null, "Class");
            return new Module(path, config, config.Bindings(), null);
        }
        if (json.Node("Bindings") is not JsonObject lists)
            throw json.Error("Class", $"no class '{className}' in the code, and no \"Bindings\" lists to use instead");
        var bindings = new List<CodeGenerator.Binding>();
        foreach (var (set, _) in lists)
            bindings.Add(new CodeGenerator.Binding(set, json.Value<List<string>>(lists, set, "Bindings." + set, new List<string>())));
        return new Module(path, null, bindings, $"no class '{className}' in the code yet; used the lists under \"Bindings\"");
    }
}
