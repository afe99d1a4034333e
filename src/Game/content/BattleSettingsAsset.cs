using System.Runtime.CompilerServices;
using Halvo.Tech;

namespace PaintArena.Game.Content;

/// <summary>
/// Reads the battle's authored values: <c>battle.json</c> beside the level configurations, then a
/// level's own "Battle" object over it. Read with every level configuration, through the same loader.
/// </summary>
public static class BattleSettingsAsset
{
    public const string FILE_NAME = "battle.json";
    public const string LEVEL_FIELD = "Battle";

    [ModuleInitializer]
    internal static void Register() => LevelConfigFields.Readers.Add(ReadLevel);

    static readonly object s_Lock = new();
    static string s_CachedPath;
    static DateTime s_CachedStamp;
    static BattleSettings s_Cached;

    static void ReadLevel(AssetJson json, HCLevelConfig config)
    {
        var settings = ForFolder(Path.GetDirectoryName(json.File)).Copy();
        var overrides = json.Node(LEVEL_FIELD);
        if (overrides != null) json.ReadFields(settings, json.Object(overrides, LEVEL_FIELD), LEVEL_FIELD);
        config.Battle = settings;
    }

    /// <summary>The shared values of the levels in <paramref name="folder"/>; without a file, the defaults.
    /// Read once per change of the file: every level configuration starts from them.</summary>
    public static BattleSettings ForFolder(string folder)
    {
        string path = Path.GetFullPath(Path.Combine(folder, FILE_NAME));
        if (!File.Exists(path)) return BattleSettings.Default;
        var stamp = File.GetLastWriteTimeUtc(path);
        lock (s_Lock)
        {
            if (s_Cached != null && s_CachedPath == path && s_CachedStamp == stamp) return s_Cached;
        }
        var loaded = Load(path);
        lock (s_Lock)
        {
            (s_CachedPath, s_CachedStamp, s_Cached) = (path, stamp, loaded);
        }
        return loaded;
    }

    /// <summary>Reads one file of battle values; a field of the wrong kind is an error naming file and field,
    /// an unknown one a warning.</summary>
    public static BattleSettings Load(string path)
    {
        var json = AssetJson.Load(path);
        var settings = new BattleSettings();
        json.ReadFields(settings, json.Root, null);
        return settings;
    }
}
