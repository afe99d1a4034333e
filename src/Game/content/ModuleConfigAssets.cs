using System.Text.Json.Nodes;
using Halvo.Tech;
using PaintArena.Engine;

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

    /// <summary>The module configuration in assets/config/modules/NAME.json, which must name class
    /// <typeparamref name="T"/>; a broken file is reported with its name and field.</summary>
    public static T LoadConfig<T>(string name, string assetsRoot = null) where T : IModuleConfig
    {
        var module = Load(AssetJson.Resolve(Path.Combine(ModulesFolder, name + ".json"), assetsRoot));
        return module.Config as T ?? throw new AssetException(module.File, "Class", $"expected \"{typeof(T).FullName}\"");
    }

    /// <summary>How messages name a module's file: as it sits in the game's folder.</summary>
    public static string FileName(string name) => $"assets/{ModulesFolder}/{name}.json";

    const string ObjectsField = "m_AvailableObjects", PrefabsField = "m_AvailablePrefabs";

    /// <summary>The templates a module offers, each a name and a registered template's name.</summary>
    static void ReadTemplateLists(AssetJson json, TemplateFoldersModuleConfig config)
    {
        (string Name, Template Prefab) Entry(JsonArray list, string field, int i)
        {
            string where = $"{field}[{i}]";
            var obj = json.Object(list[i], where);
            return (json.Required<string>(obj, "Name", where + ".Name"), ConfigLoaders.Template(json, obj, "Prefab", where + ".Prefab"));
        }
        var objects = json.Array(ObjectsField);
        for (int i = 0; i < objects.Count; i++)
        {
            var (name, prefab) = Entry(objects, ObjectsField, i);
            config.m_AvailableObjects.Add(new TemplateFoldersModuleConfig.ObjectData { Name = name, Prefab = prefab });
        }
        var prefabs = json.Array(PrefabsField);
        for (int i = 0; i < prefabs.Count; i++)
        {
            var (name, prefab) = Entry(prefabs, PrefabsField, i);
            config.m_AvailablePrefabs.Add(new TemplateFoldersModuleConfig.PrefabData { Name = name, Prefab = prefab });
        }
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
            if (config is TemplateFoldersModuleConfig folders)
            {
                json.ReadFields(config, json.Root, null, "Class", ObjectsField, PrefabsField);
                ReadTemplateLists(json, folders);
            }
            else json.ReadFields(config, json.Root, null, "Class");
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
