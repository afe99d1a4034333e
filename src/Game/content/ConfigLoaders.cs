using System.Numerics;
using System.Text.Json.Nodes;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>Typed loaders of the configuration assets. Paths inside assets are relative to the
/// assets folder; templates are named templates, registered before the assets are read.</summary>
public static class ConfigLoaders
{
    public const string GameConfigPath = "config/GameConfig.json";

    public static GameConfig LoadGameConfig(string path = null)
    {
        // Its object table names templates: every loader finds them registered, not only after a boot.
        SceneContent.RegisterTemplates();
        var json = AssetJson.Load(path ?? AssetJson.Resolve(GameConfigPath));
        var config = new GameConfig
        {
            NeedSplinesInLevelGeneration = json.Value("NeedSplinesInLevelGeneration", true),
            NeedNavmeshInLevelGeneration = json.Value("NeedNavmeshInLevelGeneration", true),
            DrawRulesetGUIHandles = json.Value("DrawRulesetGUIHandles", true),
        };
        if (json.Has("LevelObjectPrefabPaths")) config.LevelObjectPrefabPaths = json.Value("LevelObjectPrefabPaths", new List<string>());
        var db = json.Array("ObjectDB");
        for (int i = 0; i < db.Count; i++)
        {
            string where = $"ObjectDB[{i}]";
            var obj = json.Object(db[i], where);
            config.ObjectDB.Add(new GameConfig.ObjectEntry
            {
                ObjectKey = json.Required<string>(obj, "ObjectKey", where + ".ObjectKey"),
                Prefab = Template(json, obj, "Prefab", where + ".Prefab"),
            });
        }
        return config;
    }

    /// <summary>A hyper-casual level configuration: its level objects and, through
    /// <see cref="LevelConfigFields"/>, the fields other subsystems add. Its paths are relative to
    /// <paramref name="assetsRoot"/>, which a refused path names as <paramref name="folderName"/>.</summary>
    public static HCLevelConfig LoadHCLevelConfig(string path, GameConfig gameConfig, string assetsRoot = null, string folderName = "assets folder")
    {
        var json = AssetJson.Load(path);
        var config = new HCLevelConfig { name = json.Value("Name", Path.GetFileNameWithoutExtension(path)), m_GameConfig = gameConfig };
        // The picture decodes when the level is built, so a broken one is reported by the arena, not here.
        string image = json.Value<string>("LevelImage", null);
        if (image != null) config.LevelImage = LevelPicture.FromFile(json.Resolve("LevelImage", image, assetsRoot, folderName), image);
        string colors = json.Value<string>("ColorSetup", null);
        if (colors != null)
        {
            try { config.ColorSetup = ColorSetupSO.Load(json.Resolve("ColorSetup", colors, assetsRoot, folderName), colors); }
            catch (InvalidDataException e) { throw json.Error("ColorSetup", e.Message); }
        }
        var list = json.Array("LevelObjectConfigurations");
        for (int i = 0; i < list.Count; i++)
        {
            string where = $"LevelObjectConfigurations[{i}]";
            var obj = json.Object(list[i], where);
            config.LevelObjectConfigurations.Add(new HCLevelConfig.Configuration
            {
                LevelObject = Template(json, obj, "LevelObject", where + ".LevelObject"),
                Position = Vector(json, obj, "Position", where, Vector3.Zero),
                Rotation = Vector(json, obj, "Rotation", where, Vector3.Zero),
                Scale = Vector(json, obj, "Scale", where, Vector3.One),
            });
        }
        foreach (var reader in LevelConfigFields.Readers) reader(json, config);
        return config;
    }

    public static Template Template(AssetJson json, JsonObject obj, string field, string where)
    {
        string name = json.Required<string>(obj, field, where);
        return Templates.TryGet(name, out var t) ? t : throw json.Error(where, $"no template named '{name}'");
    }

    public static Vector3 Vector(AssetJson json, JsonObject obj, string field, string where, Vector3 defaultValue)
    {
        var v = json.Value<float[]>(obj, field, where + "." + field, null);
        if (v == null) return defaultValue;
        if (v.Length != 3) throw json.Error(where + "." + field, $"expected three numbers, found {v.Length}");
        return new Vector3(v[0], v[1], v[2]);
    }
}

/// <summary>Readers of level-configuration fields that other subsystems own (the level picture,
/// the colour setup...). Each reads its fields from the asset into the configuration.</summary>
public static class LevelConfigFields
{
    public static readonly List<Action<AssetJson, HCLevelConfig>> Readers = new();
}

/// <summary>The level-flow controller as authored in assets/config/HCController.json.</summary>
public sealed class ControllerDefinition
{
    public const string AssetPath = "config/HCController.json";

    public string File;
    /// <summary>The controller class: the plain hyper-casual flow, or one that also swaps in each
    /// level's navigation data.</summary>
    public Type Class = typeof(HCController);
    public GameConfig GameConfig;
    public int OverrideLevelIndex = -1;
    public int LevelsToLoopFrom = 2;
    public List<string> ScenesToHandleLoad = new();
    public List<HCLevelConfig> LevelConfigs = new();
    /// <summary>The shipped levels' configuration files as listed, relative to the assets folder.</summary>
    public List<string> LevelFiles = new();
    /// <summary>How many of <see cref="LevelConfigs"/> are shipped; the player's own levels follow them.</summary>
    public int ShippedLevelCount;
    /// <summary>A level played instead of the list's (a picture given on the command line).</summary>
    public HCLevelConfig OverrideLevelConfig;

    /// <summary>Loads the controller's asset with its game configuration and level list. An empty
    /// list or a loop-from value outside 1..count is refused here: the looping rule would never end.
    /// The player's own levels in <paramref name="dataPath"/> (by default the running game's data
    /// folder) follow the shipped ones.</summary>
    public static ControllerDefinition Load(string path = null, string dataPath = null)
    {
        path ??= AssetJson.Resolve(AssetPath);
        var json = AssetJson.Load(path);
        var def = new ControllerDefinition
        {
            File = path,
            OverrideLevelIndex = json.Value("OverrideLevelIndex", -1),
            LevelsToLoopFrom = json.Value("LevelsToLoopFrom", 2),
            ScenesToHandleLoad = json.Value("ScenesToHandleLoad", new List<string>()),
        };
        string className = json.Value<string>("Class", null);
        if (className != null)
        {
            var type = ContentTypes.Find(className);
            if (type == null || !typeof(HCController).IsAssignableFrom(type) || type.IsAbstract)
                throw json.Error("Class", $"'{className}' is no hyper-casual level-flow controller class");
            def.Class = type;
        }
        string assetsRoot = Path.GetDirectoryName(Path.GetDirectoryName(path));
        string gameConfigPath = json.Value("GameConfig", ConfigLoaders.GameConfigPath);
        try { def.GameConfig = ConfigLoaders.LoadGameConfig(json.Resolve("GameConfig", gameConfigPath, assetsRoot)); }
        catch (AssetException e) when (e.File != path) { throw json.Error("GameConfig", e.Message); }

        var levels = json.Value("LevelConfigs", new List<string>());
        string folder = json.Value<string>("LevelConfigFolder", null);
        if (folder != null)
        {
            string dir = json.Resolve("LevelConfigFolder", folder, assetsRoot);
            if (!Directory.Exists(dir)) throw json.Error("LevelConfigFolder", $"the folder '{dir}' does not exist");
            var found = new List<string>();
            foreach (string f in Directory.GetFiles(dir, "*.json"))
            {
                string name = Path.GetFileName(f);
                if (name.StartsWith("Level", StringComparison.Ordinal) && !name.Contains(".colors.", StringComparison.Ordinal))
                    found.Add(Path.GetRelativePath(assetsRoot, f).Replace('\\', '/'));
            }
            // Paths are unique, so an unstable sort gives the same order.
            found.Sort(StringComparer.Ordinal);
            levels.AddRange(found);
        }
        // One bad level costs only that level: it stays in the list (numbers keep their levels) and
        // reports its problem when played, where the player can skip it.
        for (int i = 0; i < levels.Count; i++)
        {
            string level = levels[i];
            def.LevelFiles.Add(level);
            try
            {
                def.LevelConfigs.Add(ConfigLoaders.LoadHCLevelConfig(json.Resolve($"LevelConfigs[{i}]", level, assetsRoot), def.GameConfig, assetsRoot));
            }
            catch (AssetException e)
            {
                Log.Error(e.Message);
                def.LevelConfigs.Add(UnusableLevel(level, e.Message, def.GameConfig));
            }
        }
        def.ShippedLevelCount = def.LevelConfigs.Count;
        def.LevelConfigs.AddRange(UserLevels.Load(dataPath ?? Runtime.Current?.DataPath, def.GameConfig));

        if (def.LevelConfigs.Count == 0)
            throw json.Error("LevelConfigs", "the level list is empty; the game needs at least one level configuration");
        if (def.LevelsToLoopFrom < 1 || def.LevelsToLoopFrom > def.LevelConfigs.Count)
            throw json.Error("LevelsToLoopFrom",
                $"{def.LevelsToLoopFrom} lies outside 1..{def.LevelConfigs.Count}, the levels of the list");
        if (def.OverrideLevelIndex != -1 && def.OverrideLevelIndex < 1)
            throw json.Error("OverrideLevelIndex", $"{def.OverrideLevelIndex} is no level number (-1 for none)");
        return def;
    }

    /// <summary>A stand-in for a level configuration that could not be read: building it reports the reason.</summary>
    public static HCLevelConfig UnusableLevel(string file, string reason, GameConfig gameConfig)
        => new() { name = Path.GetFileNameWithoutExtension(file), m_GameConfig = gameConfig, LevelImage = LevelPicture.Unusable(file, reason) };

    /// <summary>Creates the controller object with these authored values and wakes it.</summary>
    public T Build<T>() where T : HCController, new() => (T)Build(typeof(T));

    /// <summary>Creates the controller of the authored class.</summary>
    public HCController Build() => Build(Class);

    HCController Build(Type type)
    {
        var rt = Runtime.Current;
        rt.BeginBuild();
        try
        {
            var c = (HCController)new GameObject(type.Name).AddComponent(type);
            c.m_GameConfig = GameConfig;
            c.m_OverrideLevelIndex = OverrideLevelIndex;
            c.m_LevelsToLoopFrom = LevelsToLoopFrom;
            c.m_ScenesToHandleLoad = new List<string>(ScenesToHandleLoad);
            c.m_LevelConfigs = new List<HCLevelConfig>(LevelConfigs);
            c.m_OverrideLevelConfig = OverrideLevelConfig;
            return c;
        }
        finally
        {
            rt.EndBuild();
        }
    }
}
