using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A play module's configuration entry: the templates its asset folders offer, as objects
/// to place and as set-ups to start from.</summary>
public abstract class TemplateFoldersModuleConfig : IModuleConfig
{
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
