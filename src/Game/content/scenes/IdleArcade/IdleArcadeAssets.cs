/*
 * Loads the idle-arcade setup from JSON, checks it and turns it into a live controller. Load reads
 * the controller file, then the game configuration, then each world through LoadWorld, which needs
 * that configuration. LoadWorld fills the zone dictionary before the rule sets, because rules
 * refer to zones by key. Build comes last and either copies the loaded values into a new
 * controller or takes over the existing one.
 */
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// The idle-arcade level flow as authored: assets/config/idlearcade/IdleArcadeController.json names
/// its game configuration, the scenes it handles and its worlds, one file each, holding the zone
/// records in key order and the rule sets that chain them.
/// </summary>
public sealed class IdleArcadeControllerDefinition
{
    public const string AssetPath = "config/idlearcade/IdleArcadeController.json";

    public string File;
    public GameConfig GameConfig;
    public int LevelsToLoopFrom = 1;
    public List<string> ScenesToHandleLoad = new();
    public List<IdleArcadeLevelConfig> Worlds = new();

    public static IdleArcadeControllerDefinition Load(string path = null)
    {
        path ??= AssetJson.Resolve(AssetPath);
        var json = AssetJson.Load(path);
        // Climbs three levels: assets/config/idlearcade/IdleArcadeController.json gives assets. A
        // custom path must therefore sit at the same depth, or the files it names are looked up
        // under the wrong root.
        string assetsRoot = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(path)));
        var def = new IdleArcadeControllerDefinition
        {
            File = path,
            LevelsToLoopFrom = json.Value("LevelsToLoopFrom", 1),
            ScenesToHandleLoad = json.Value("ScenesToHandleLoad", new List<string>()),
        };
        // Loaded once and before the worlds, since every world receives this same instance.
        def.GameConfig = ConfigLoaders.LoadGameConfig(AssetJson.Resolve(json.Required<string>("GameConfig"), assetsRoot));
        foreach (var world in json.Value("Worlds", new List<string>()))
            def.Worlds.Add(LoadWorld(AssetJson.Resolve(world, assetsRoot), def.GameConfig));
        if (def.Worlds.Count == 0) throw json.Error("Worlds", "the world list is empty; the game needs at least one world");
        // The value counts from 1: with three worlds, 1 to 3 are accepted and 0 or 4 is reported.
        // The empty list is ruled out first, so the range in the message is never 1..0.
        if (def.LevelsToLoopFrom < 1 || def.LevelsToLoopFrom > def.Worlds.Count)
            throw json.Error("LevelsToLoopFrom", $"{def.LevelsToLoopFrom} lies outside 1..{def.Worlds.Count}, the worlds of the list");
        return def;
    }

    /// <summary>One world: its zone records and rule sets. Keys are checked here, so a typing slip is
    /// reported with the file instead of stopping the world's build.</summary>
    public static IdleArcadeLevelConfig LoadWorld(string path, GameConfig gameConfig)
    {
        var json = AssetJson.Load(path);
        var world = new IdleArcadeLevelConfig
        {
            name = Path.GetFileNameWithoutExtension(path),
            m_GameConfig = gameConfig,
            m_LastZoneIndex = json.Value("LastZoneIndex", 1),
        };
        var zones = json.Array("Zones");
        for (int i = 0; i < zones.Count; i++)
        {
            string where = $"Zones[{i}]";
            var obj = json.Object(zones[i], where);
            string key = json.Required<string>(obj, "Key", where + ".Key");
            if (world.ZoneDict.ContainsKey(key)) throw json.Error(where + ".Key", $"a second zone is keyed '{key}'");
            var parsed = json.Value(obj, "DefaultState", where + ".DefaultState", IZone.States.AVAILABLE_FOR_UNLOCK);
            world.ZoneDict.Add(key, new IdleArcadeLevelConfig.Config
            {
                Zone = ConfigLoaders.Template(json, obj, "Zone", where + ".Zone"),
                DefaultState = parsed,
                LocalPostion = ConfigLoaders.Vector(json, obj, "LocalPostion", where, System.Numerics.Vector3.Zero),
                LocalRotation = ConfigLoaders.Vector(json, obj, "LocalRotation", where, System.Numerics.Vector3.Zero),
            });
        }
        // Needs the complete zone dictionary, so a rule may name any zone regardless of where it
        // stands in the file.
        var rules = json.Array("Rulesets");
        for (int i = 0; i < rules.Count; i++)
        {
            string where = $"Rulesets[{i}]";
            var obj = json.Object(rules[i], where);
            var rule = new IdleArcadeLevelConfig.Ruleset(world) { Source = json.Required<string>(obj, "Source", where + ".Source") };
            if (!world.ZoneDict.ContainsKey(rule.Source)) throw json.Error(where + ".Source", $"no zone is keyed '{rule.Source}'");
            // A rule without destinations is valid and gets an empty list; only keys that are
            // present must match a zone.
            rule.Destinations = json.Value(obj, "Destinations", where + ".Destinations", new List<string>());
            for (int d = 0; d < rule.Destinations.Count; d++)
                if (!world.ZoneDict.ContainsKey(rule.Destinations[d]))
                    throw json.Error($"{where}.Destinations[{d}]", $"no zone is keyed '{rule.Destinations[d]}'");
            world.Rulesets.Add(rule);
        }
        return world;
    }

    /// <summary>The world controller with these authored values, woken; a later call finds the one
    /// that lives on and makes it the SDK root's controller again.</summary>
    public IdleArcadeController Build()
    {
        if (IdleArcadeController.HasInstance)
        {
            var existing = IdleArcadeController.Instance;
            // The existing controller keeps the values it already has; nothing from this
            // definition is applied to it.
            existing.TakeOver();
            return existing;
        }
        var rt = Runtime.Current;
        // The controller's fields are assigned between BeginBuild and EndBuild, so it wakes with
        // them already set. The finally block closes the build even when a step throws, so the
        // runtime is not left inside it.
        rt.BeginBuild();
        try
        {
            var c = new GameObject(nameof(IdleArcadeController)).AddComponent<IdleArcadeController>();
            c.m_GameConfig = GameConfig;
            c.m_LevelsToLoopFrom = LevelsToLoopFrom;
            // Both lists are copied, so entries the controller adds or removes do not change this
            // definition. The world objects inside are still shared.
            c.m_ScenesToHandleLoad = new List<string>(ScenesToHandleLoad);
            c.m_LevelConfigs = new List<IdleArcadeLevelConfig>(Worlds);
            return c;
        }
        finally
        {
            rt.EndBuild();
        }
    }
}
