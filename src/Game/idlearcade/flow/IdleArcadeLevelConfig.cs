using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// An idle-arcade world: the ordinary level objects, then a zone manager with every configured
/// zone placed under it, the zones chained by the rule sets, and the manager started.
/// </summary>
public class IdleArcadeLevelConfig : HCLevelConfig
{
    public class Config
    {
        public IZone.States DefaultState = IZone.States.AVAILABLE_FOR_UNLOCK;
        public Template Zone;
        public Vector3 LocalPostion;
        public Vector3 LocalRotation;
    }

    /// <summary>Zone records by key, in the order they were added.</summary>
    public class ZoneConfigDict
    {
        readonly List<KeyValuePair<string, Config>> m_Entries = new();

        public int Count => m_Entries.Count;
        public IReadOnlyList<KeyValuePair<string, Config>> Entries => m_Entries;

        public bool ContainsKey(string key) => IndexOf(key) >= 0;

        public void Add(string key, Config config)
        {
            if (ContainsKey(key)) throw new ArgumentException($"The world already has a zone '{key}'.");
            m_Entries.Add(new(key, config));
        }

        public Config this[string key]
        {
            get
            {
                int i = IndexOf(key);
                return i >= 0 ? m_Entries[i].Value : throw new KeyNotFoundException($"The world has no zone '{key}'.");
            }
        }

        int IndexOf(string key)
        {
            for (int i = 0; i < m_Entries.Count; i++)
                if (m_Entries[i].Key == key) return i;
            return -1;
        }
    }

    public class Ruleset
    {
        public IdleArcadeLevelConfig blueprintLevelSO;
        public string Source;
        public List<string> Destinations = new();

        public Ruleset(IdleArcadeLevelConfig owner) => blueprintLevelSO = owner;
    }

    public Template DragAndDropZone;
    public int m_LastZoneIndex = 1;
    public ZoneConfigDict ZoneDict = new();
    public List<Ruleset> Rulesets = new();

    /// <summary>False while the world is built for a preview: the zones are placed but not started.</summary>
    public bool StartZoneManager = true;

    protected override Transform _BuildLevel(GameConfig gameConfig)
    {
        var levelParent = base._BuildLevel(gameConfig);
        BuildZones(levelParent);
        return levelParent;
    }

    void BuildZones(Transform levelParent)
    {
        var manager = new GameObject("ZoneManager").AddComponent<ZoneManager>();
        manager.GameConfig = m_GameConfig;
        manager.transform.SetParent(levelParent, true);

        var byKey = new Dictionary<string, IZone>(StringComparer.Ordinal);
        foreach (var (key, config) in ZoneDict.Entries)
        {
            var go = config.Zone.Instantiate(manager.transform);
            go.transform.position = manager.transform.TransformPoint(config.LocalPostion);
            go.transform.localRotation = Quaternion.Euler(config.LocalRotation);
            var zone = go.GetComponent<IZone>();
            zone.UniqueZoneId = key;
            zone.DefaultState = config.DefaultState;
            manager.AllZones.Add(zone);
            byKey[key] = zone;
        }
        foreach (var rule in Rulesets)
        {
            var source = byKey[rule.Source];
            foreach (var destination in rule.Destinations) source.ChainedZones.Add(byKey[destination]);
        }
        if (StartZoneManager) manager.Init();
    }

    /// <summary>Author time: adds the dropped template as the next zone ("Z1", "Z2", ...).</summary>
    public void OnDragAndDrop()
    {
        if (DragAndDropZone == null || !CarriesZone(DragAndDropZone)) return;
        ZoneDict.Add("Z" + m_LastZoneIndex.ToString(CultureInfo.InvariantCulture), new Config { Zone = DragAndDropZone });
        DragAndDropZone = null;
        m_LastZoneIndex += 1;
    }

    /// <summary>Author time: a new, empty rule set.</summary>
    public void CustomAddFunction() => Rulesets.Add(new Ruleset(this));

    static bool CarriesZone(Template template)
    {
        // Built inside a build scope and thrown away before anything in it wakes.
        var rt = Runtime.Current;
        rt.BeginBuild();
        try
        {
            var probe = template.Instantiate();
            bool carries = probe.GetComponent<IZone>() != null;
            EngineObject.DestroyImmediate(probe);
            return carries;
        }
        finally
        {
            rt.EndBuild();
        }
    }
}
