/*
 * Registers the scene's listed managers in Awake, in list order and by class, then wakes the
 * subclass first and the managers after it. Lookups read the class dictionary, so they find
 * nothing before Awake has filled it. The list is prepared at author time: AddManager resolves a
 * class name, has ManagerAuthoring add a child, and rebuilds the list from the children.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A scene manager woken by the scene's <see cref="BaseGameManager"/>.</summary>
public interface IManager
{
    void OnAwake();
}

/// <summary>
/// The level scene's own manager, a scene-level singleton that also keeps the scene's managers:
/// children carrying an <see cref="IManager"/>, registered and woken in child order.
/// </summary>
public abstract class BaseGameManager : SingletonMB<BaseGameManager>
{
    public List<GameObject> m_ManagerTransforms = new();
    bool m_IsSDKInitialized;
    List<IManager> m_OrderedManagers = new();
    public string ManagerToAdd;
    Dictionary<Type, IManager> m_ManagerDict = new();

    public IReadOnlyList<IManager> OrderedManagers => m_OrderedManagers;

    protected sealed override void Awake()
    {
        base.Awake();
        m_OrderedManagers = new List<IManager>();
        m_ManagerDict = new Dictionary<Type, IManager>();
        foreach (var child in m_ManagerTransforms)
        {
            var manager = child.GetComponent<IManager>();
            m_OrderedManagers.Add(manager);
            // The key is the runtime class, so Add throws if two listed objects yield managers of
            // the same class.
            m_ManagerDict.Add(manager.GetType(), manager);
        }
        // Runs after the whole loop so that this hook and each manager's OnAwake can look up any
        // registered manager, even one not yet woken.
        OnAwake();
        foreach (var manager in m_OrderedManagers) manager.OnAwake();
    }

    protected abstract void OnAwake();

    /// <summary>
    /// Matches the exact class only: asking by an interface or base class does not find a derived
    /// manager.
    /// </summary>
    public T GetManager<T>() where T : class
        => m_ManagerDict.TryGetValue(typeof(T), out var m) ? (T)m : null;

    public bool TryGetManager<T>(out T manager) where T : class
    {
        manager = GetManager<T>();
        return manager != null;
    }

    public bool HasManager<T>() where T : class => m_ManagerDict.ContainsKey(typeof(T));

    // ---- author time -----------------------------------------------------------------

    public void RefreshManagersList()
    {
        m_ManagerTransforms.Clear();
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            // Inactive children are left out, so Awake neither registers nor wakes them.
            if (child.activeSelf && child.GetComponent<IManager>() != null) m_ManagerTransforms.Add(child);
        }
    }

    /// <summary>
    /// With no module config there is no prefab lookup; the child is built as a new object.
    /// </summary>
    public void AddManagerOfType(Type type) => ManagerAuthoring.AddComponentChild(this, type, null);

    public void AddManager()
    {
        var type = AssemblyHelpers.GetType(ManagerToAdd)
                   ?? throw new ArgumentException($"No class named '{ManagerToAdd}'.");
        if (!typeof(IManager).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{ManagerToAdd}' is not a scene manager class.");
        AddManagerOfType(type);
        RefreshManagersList();
    }

    public static List<string> GetFilteredTypeList()
        => ManagerAuthoring.ConcreteTypesOf(typeof(IManager)).Select(t => t.FullName).ToList();
}
