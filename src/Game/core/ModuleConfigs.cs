using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Base of every module's configuration asset; a module may contribute bindings.</summary>
public abstract class IModuleConfig
{
    public abstract void Setup();

    public virtual List<CodeGenerator.Binding> Bindings() => new();
}

/// <summary>How levels are built and which template belongs to which object key.</summary>
public class GameConfig : IModuleConfig
{
    public class ObjectEntry
    {
        public string ObjectKey;
        public Template Prefab;
    }

    public bool NeedSplinesInLevelGeneration = true;
    public bool NeedNavmeshInLevelGeneration = true;
    public List<string> LevelObjectPrefabPaths = new() { "Assets/Art-Game/LevelObjects/" };
    public List<ObjectEntry> ObjectDB = new();
    Dictionary<string, ObjectEntry> m_ObjectDict = new();
    public bool DrawRulesetGUIHandles = true;

    public void Init()
    {
        m_ObjectDict = new Dictionary<string, ObjectEntry>();
        // A repeated key keeps the later entry.
        foreach (var entry in ObjectDB) m_ObjectDict[entry.ObjectKey] = entry;
    }

    public Template GetPrefabFor(string objectKey)
        => m_ObjectDict.TryGetValue(objectKey, out var entry)
            ? entry.Prefab
            : throw new KeyNotFoundException($"The game configuration has no object '{objectKey}'.");

    public void AddToObjectDB(ObjectEntry entry)
    {
        if (!m_ObjectDict.ContainsKey(entry.ObjectKey)) ObjectDB.Add(entry);
    }

    public override void Setup() { }
}

/// <summary>The SDK module: the lists behind the particle, sound, event and slow-motion bindings.</summary>
public class HalvoSDKModuleConfig : IModuleConfig
{
    public static string ASSET_PATH = "Assets/Halvo/Modules/SDK-Module/Managers/Prefabs";

    public class ManagerPrefabs
    {
        public string Type;
        public Template Prefab;
    }

    public List<string> Particles = new() { "DummyParticle" };
    public List<string> Sounds = new() { "DummySound" };
    public List<string> Events = new() { "OnGameStart", "OnGameEnd" };
    public List<string> TimeConfigs = new() { "DefaultSlowMo" };
    public List<ManagerPrefabs> m_AvailableManagerPrefabs = new();

    public override List<CodeGenerator.Binding> Bindings() => new()
    {
        new CodeGenerator.Binding("Particles", Particles),
        new CodeGenerator.Binding("Sounds", Sounds),
        new CodeGenerator.Binding("Events", Events),
        new CodeGenerator.Binding("TimeConfig", TimeConfigs),
    };

    /// <summary>Author time: creates the SDK root unless the scene has one.</summary>
    public void AddHalvoManagerObjectToScene()
    {
        var existing = EngineObject.FindObjectOfType<HalvoSDK>(true);
        if (existing != null)
        {
            Log.Error("We already have the SDK manager on the scene! -> " + existing.name);
            return;
        }
        new GameObject("HalvoSDK").AddComponent<HalvoSDK>();
    }

    public void LoadAvailableManagerPrefabs() => m_AvailableManagerPrefabs = new List<ManagerPrefabs>();

    /// <summary>No manager template is used: managers are created on new objects.</summary>
    public Template LoadAndGetManagerPrefabForType(Type type) => null;

    public override void Setup() { }
}
