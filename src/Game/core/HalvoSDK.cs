using System.Reflection;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The SDK root: a persistent singleton whose direct children carry the application-wide
/// managers. Managers are found by their exact class.
/// </summary>
public class HalvoSDK : SingletonInstance<HalvoSDK>
{
    public HalvoSDKModuleConfig m_HalvoSDKConfiguration;
    public bool m_InitOnAwake;
    public List<GameObject> m_ManagerTransforms = new();
    bool m_IsSDKInitialized;
    List<IHalvoManager> m_OrderedManagers;
    public string ManagerToAdd;
    Dictionary<Type, IHalvoManager> m_ManagerDict;

    public IGameController Controller { get; set; }

    /// <summary>The registered managers in initialisation order.</summary>
    public IReadOnlyList<IHalvoManager> OrderedManagers => m_OrderedManagers ?? (IReadOnlyList<IHalvoManager>)Array.Empty<IHalvoManager>();

    public bool IsSDKInitialized => m_IsSDKInitialized;

    public T GetManager<T>() where T : class
        => m_ManagerDict != null && m_ManagerDict.TryGetValue(typeof(T), out var m) ? (T)m : null;

    public bool TryGetManager<T>(out T manager) where T : class
    {
        manager = GetManager<T>();
        return manager != null;
    }

    public bool HasManager<T>() where T : class => m_ManagerDict != null && m_ManagerDict.ContainsKey(typeof(T));

    /// <summary>The registered controller as <typeparamref name="T"/>; a controller of another class throws.</summary>
    public T GetGameController<T>() where T : class, IGameController
        => Controller == null ? null : (T)Controller;

    protected override void Setup()
    {
        if (m_IsSDKInitialized) return;
        m_IsSDKInitialized = true;
        m_OrderedManagers = new List<IHalvoManager>();
        m_ManagerDict = new Dictionary<Type, IHalvoManager>();
        foreach (var child in m_ManagerTransforms)
        {
            var manager = child.GetComponent<IHalvoManager>();
            m_OrderedManagers.Add(manager);
            m_ManagerDict.Add(manager.GetType(), manager);
        }
        if (m_InitOnAwake) Init();
    }

    /// <summary>Runs <see cref="Setup"/> again; it does nothing after the first time.</summary>
    public void RunSetup() => Setup();

    public void Init()
    {
        foreach (var manager in m_OrderedManagers) manager.Init();
    }

    // ---- author time -----------------------------------------------------------------

    /// <summary>Collects the active direct children that carry a manager, in child order.</summary>
    public void RefreshManagersList()
    {
        m_ManagerTransforms.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<IHalvoManager>() != null) m_ManagerTransforms.Add(child);
        }
    }

    /// <summary>Adds a child carrying a <paramref name="type"/> unless the root or an active descendant has one.</summary>
    public void AddManagerOfType(Type type) => ManagerAuthoring.AddComponentChild(this, type, m_HalvoSDKConfiguration);

    public void AddManager()
    {
        var type = AssemblyHelpers.GetType(ManagerToAdd)
                   ?? throw new ArgumentException($"No class named '{ManagerToAdd}'.");
        if (!typeof(IHalvoManager).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{ManagerToAdd}' is not a manager class.");
        AddManagerOfType(type);
        RefreshManagersList();
    }

    /// <summary>Full names of the managers every game scene starts with, in their order.</summary>
    public static readonly string[] NecessaryManagers =
    {
        "Halvo.Tech.DBManager", "Halvo.Tech.UIManager", "Halvo.Tech.EventManager", "Halvo.Tech.CurrencyManager",
        "Halvo.Tech.SettingsManager", "Halvo.Tech.HapticManager", "Halvo.Tech.ParticleManager",
    };

    /// <summary>Adds the necessary managers that exist in the game's code; returns the names it could not find.</summary>
    public List<string> AddAllNecessaryManagers()
    {
        var missing = new List<string>();
        foreach (var name in NecessaryManagers)
        {
            var type = AssemblyHelpers.GetType(name);
            if (type == null) { missing.Add(name); continue; }
            AddManagerOfType(type);
        }
        RefreshManagersList();
        return missing;
    }

    public static List<string> GetFilteredTypeList()
        => ManagerAuthoring.ConcreteTypesOf(typeof(IHalvoManager)).Select(t => t.FullName).ToList();
}

/// <summary>What the SDK root and the scene manager registry share at author time.</summary>
static class ManagerAuthoring
{
    public static void AddComponentChild(Behaviour owner, Type type, HalvoSDKModuleConfig config)
    {
        if (HasComponentInActiveTree(owner.gameObject, type)) return;
        var template = config?.LoadAndGetManagerPrefabForType(type);
        GameObject child;
        if (template != null)
        {
            child = template.Instantiate(owner.transform);
            child.name = type.Name;
        }
        else
        {
            child = new GameObject(type.Name);
            child.transform.SetParent(owner.transform, false);
            child.AddComponent(type);
        }
        foreach (var required in type.GetCustomAttributes<RequireComponent>(true))
            if (child.GetComponent(required.Type) == null) child.AddComponent(required.Type);
    }

    static bool HasComponentInActiveTree(GameObject go, Type type)
    {
        if (go.GetComponent(type) != null) return true;
        for (int i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i).gameObject;
            if (child.activeSelf && HasComponentInActiveTree(child, type)) return true;
        }
        return false;
    }

    public static IEnumerable<Type> ConcreteTypesOf(Type baseType)
        => typeof(ManagerAuthoring).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && baseType.IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
}

/// <summary>Components that must sit on the same object as the annotated one.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponent : Attribute
{
    public Type Type { get; }
    public RequireComponent(Type type) => Type = type;
}
