using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The forward-stack module's configuration entry: the templates its asset folders offer.</summary>
public class ForwardStackConfig : IModuleConfig
{
    public const string OBJECTS_ASSET_PATH = "Assets/Halvo/Modules/ForwardStack-Module/Prefabs/Objects";
    public const string SETUP_ASSET_PATH = "Assets/Halvo/Modules/ForwardStack-Module/Prefabs/Setup";

    public class ObjectData
    {
        public string Name;
        public Template Prefab;
    }

    public class PrefabData
    {
        public string Name;
        public Template Prefab;
    }

    public List<ObjectData> m_AvailableObjects = new();
    public List<PrefabData> m_AvailablePrefabs = new();

    // The running game has no asset folders to read: the lists start empty.
    public void LoadAvailableObjects() => m_AvailableObjects = new List<ObjectData>();

    public void LoadAvailablePrefabs() => m_AvailablePrefabs = new List<PrefabData>();

    public override void Setup() { }
}
