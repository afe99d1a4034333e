using System.Numerics;
using PaintArena.Engine;

/// <summary>Kinds of placeholder a layout may hold.</summary>
public enum Placeholder
{
    Placeholder1 = 0,
}

/// <summary>
/// A recorded layout of placeholder objects under one parent: which template goes where, at what
/// local position and rotation. It rebuilds the layout in the open scene, or reads it back from there.
/// Author-time only: the running game never uses it.
/// </summary>
public class BlueprintSO
{
    public const string BLUEPRINT_OBJECT_NAME = "BlueprintObject";

    /// <summary>Which template stands for which placeholder kind.</summary>
    public class PlaceholderConfig
    {
        public BlueprintSO SOReference;
        public Placeholder Placeholder;
        public Template Prefab;

        public void RecreateBluePrint() => SOReference.RecreateBlueprint();
    }

    /// <summary>One placed object of the layout.</summary>
    public class Config
    {
        public Placeholder Placeholder = Placeholder.Placeholder1;
        public Vector3 LocalPostion;
        /// <summary>Euler angles in degrees.</summary>
        public Vector3 LocalRotation;
    }

    /// <summary>Where the asset was read from, for messages.</summary>
    public string name;
    public List<PlaceholderConfig> PlaceHolderConfigs = new();
    protected Dictionary<Placeholder, PlaceholderConfig> m_PlaceHolderToConfig = new();
    public List<Config> BlueprintConfigs = new();
    protected List<GameObject> m_PlaceholderObjects = new();
    protected Transform m_BlueprintParent;

    public IReadOnlyList<GameObject> PlaceholderObjects => m_PlaceholderObjects;
    public Transform BlueprintParent => m_BlueprintParent;

    /// <summary>Builds the layout anew: the scene's old layout object goes first.</summary>
    public void RecreateBlueprint()
    {
        var old = GameObject.Find(BLUEPRINT_OBJECT_NAME);
        if (old != null) EngineObject.DestroyImmediate(old);
        Build();
    }

    /// <summary>Builds the layout unless the scene has one already.</summary>
    public void Initialise()
    {
        if (GameObject.Find(BLUEPRINT_OBJECT_NAME) == null) Build();
    }

    void Build()
    {
        var parent = new GameObject(BLUEPRINT_OBJECT_NAME);
        m_BlueprintParent = parent.transform;
        parent.AddComponent<BlueprintParent>().BlueprintSO = this;
        m_PlaceholderObjects = new List<GameObject>();
        m_PlaceHolderToConfig = new Dictionary<Placeholder, PlaceholderConfig>();
        if (PlaceHolderConfigs != null)
        {
            foreach (var config in PlaceHolderConfigs)
            {
                config.SOReference = this;
                if (!m_PlaceHolderToConfig.TryAdd(config.Placeholder, config))
                    throw new ArgumentException($"Blueprint '{name}': placeholder kind {config.Placeholder} has two templates.");
            }
        }
        foreach (var entry in BlueprintConfigs)
        {
            if (!m_PlaceHolderToConfig.TryGetValue(entry.Placeholder, out var kind)) continue;
            var go = kind.Prefab.Instantiate(m_BlueprintParent);
            Place(go.transform, entry);
            m_PlaceholderObjects.Add(go);
        }
    }

    void Place(Transform t, Config entry)
    {
        t.position = m_BlueprintParent.TransformPoint(entry.LocalPostion);
        t.localRotation = Quaternion.Euler(entry.LocalRotation);
    }

    /// <summary>The asset's values changed: the built objects follow their entries, matched by index.</summary>
    public void OnValidate()
    {
        if (m_PlaceholderObjects == null || m_PlaceholderObjects.Count == 0) return;
        if (m_PlaceholderObjects.Count != BlueprintConfigs.Count)
            throw new InvalidOperationException(
                $"Blueprint '{name}' has {BlueprintConfigs.Count} entries but {m_PlaceholderObjects.Count} built objects: rebuild it, and give every entry's kind a template.");
        for (int i = 0; i < BlueprintConfigs.Count; i++) Place(m_PlaceholderObjects[i].transform, BlueprintConfigs[i]);
    }

    /// <summary>Reads the layout back from the scene's marked placeholders, in hierarchy order.</summary>
    public void GenerateFromScene()
    {
        BlueprintConfigs = new List<Config>();
        var root = GameObject.Find(BLUEPRINT_OBJECT_NAME);
        if (root == null) return;
        foreach (var placeholder in root.GetComponentsInChildren<BlueprintPlaceholder>())
        {
            var t = placeholder.transform;
            BlueprintConfigs.Add(new Config
            {
                Placeholder = Placeholder.Placeholder1,
                LocalPostion = t.localPosition,
                LocalRotation = t.localEulerAngles,
            });
        }
    }
}
