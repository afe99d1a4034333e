/*
 * Keeps an object's component list and activation state, and answers component searches on the
 * object, down its children and up its parents. Construction registers the object with the
 * thread's current Runtime before adding components, which the Runtime then wakes at once or when
 * an open build ends. SetActive and OnParentChanged leave the effective state to
 * Runtime.RefreshActivation, which recomputes it, stores it through SetActiveInHierarchy, runs the
 * hooks and descends to the children.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>An object in a scene: a transform, components, activation, tag and layer.</summary>
public sealed class GameObject : EngineObject
{
    // An array and a count rather than a list: objects are made while the game plays (a blob per
    // pick), and the list object would be one more allocation each.
    Component[] m_Components = new Component[4];
    int m_ComponentCount;
    bool m_ActiveSelf = true;
    /// <summary>
    /// Cached result of m_ActiveSelf combined with the parent's own cached flag, so reading it
    /// needs no walk up the tree.
    /// </summary>
    bool m_ActiveInHierarchy;
    int m_Layer;

    internal Runtime Runtime { get; }
    internal Scene m_Scene;
    /// <summary>
    /// Slot in the Runtime's object table, used to unregister without a search; it is rewritten
    /// when the table is compacted.
    /// </summary>
    internal int m_CreationIndex;
    internal bool m_Leaving; // being destroyed with its tree

    public Transform transform { get; }
    public string tag = "Untagged";

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components)
    {
        Runtime = Runtime.Current ?? throw new InvalidOperationException("No runtime is running on this thread.");
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        // Listed directly because AddComponent refuses a Transform; it takes index 0.
        AddToList(transform);
        Runtime.Register(this);
        // Must be set before the loop: OnComponentAdded wakes a component only if its object is
        // already active in the hierarchy.
        m_ActiveInHierarchy = true;
        foreach (var t in components) AddComponent(t);
    }

    public int layer
    {
        get => m_Layer;
        set
        {
            // The cast turns negatives into huge values (-1 becomes 4294967295), so one comparison
            // rejects both ends.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            m_Layer = value;
        }
    }

    public bool activeSelf => m_ActiveSelf;
    public bool activeInHierarchy => m_ActiveInHierarchy;
    public Scene scene => m_Scene;

    public bool CompareTag(string t) => tag == t;

    /// <summary>The components in order, read live (a component added while a caller walks them is seen).</summary>
    internal ComponentView ComponentList => new(this);

    internal readonly struct ComponentView
    {
        readonly GameObject m_Owner;
        public ComponentView(GameObject owner) => m_Owner = owner;
        public int Count => m_Owner.m_ComponentCount;
        /// <summary>
        /// Checked against the count, not the array length: with 3 components in 4 slots, index 3
        /// throws instead of returning an empty slot.
        /// </summary>
        public Component this[int index] => (uint)index < (uint)m_Owner.m_ComponentCount ? m_Owner.m_Components[index] : throw new ArgumentOutOfRangeException(nameof(index));
    }

    void AddToList(Component c)
    {
        if (m_ComponentCount == m_Components.Length) Array.Resize(ref m_Components, m_ComponentCount * 2);
        m_Components[m_ComponentCount++] = c;
    }

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value || m_Destroyed) return;
        m_ActiveSelf = value;
        // Under an inactive parent the effective state stays false, so this returns without
        // running hooks.
        Runtime.RefreshActivation(this);
    }

    internal void OnParentChanged()
    {
        if (!m_Destroyed) Runtime.RefreshActivation(this);
        // An object moved to the root has no parent to copy from and keeps the scene it had.
        if (transform.parent != null) m_Scene = transform.parent.gameObject.m_Scene;
    }

    /// <summary>Whether this object is being destroyed or deactivated, itself or through a parent.</summary>
    internal bool IsLeaving()
    {
        // Reads m_ActiveSelf up the chain, not the cached flag: during a deactivation the
        // children's cached flags are still true until the refresh reaches them.
        for (Transform t = transform; t != null; t = t.parent)
            if (t.gameObject.m_Leaving || !t.gameObject.m_ActiveSelf) return true;
        return false;
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!m_ActiveSelf) return false;
        var p = transform.parent;
        // Trusts the parent's cached flag, so parents must be refreshed before their children, as
        // RefreshActivation does.
        return p == null || p.gameObject.m_ActiveInHierarchy;
    }

    internal void SetActiveInHierarchy(bool v) => m_ActiveInHierarchy = v;

    internal int RootIndex() => m_Scene?.RootIndexOf(this) ?? 0;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.");
        // The type needs a public parameterless constructor, or CreateInstance throws.
        return AddComponent((Component)Activator.CreateInstance(type));
    }

    Component AddComponent(Component c)
    {
        if (m_Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        c.Attach(this);
        // Listed before the Runtime is told, since that may wake the component at once and its
        // awake hook may search this object.
        AddToList(c);
        Runtime.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c)
    {
        // By reference: destroyed components compare equal to each other.
        int i = 0;
        while (i < m_ComponentCount && !ReferenceEquals(m_Components[i], c)) i++;
        if (i == m_ComponentCount) return;
        // Shifts the tail left to keep the order: removing A from [T, A, B, C] copies two entries,
        // giving [T, B, C, C], and the next line clears the last slot.
        Array.Copy(m_Components, i + 1, m_Components, i, m_ComponentCount - i - 1);
        m_Components[--m_ComponentCount] = null;
    }

    public T GetComponent<T>() where T : class
    {
        // The first match in list order wins. Destroying a whole object flags its components but
        // leaves them listed, hence the m_Destroyed test.
        for (int i = 0; i < m_ComponentCount; i++)
            if (m_Components[i] is T t && !m_Components[i].m_Destroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        for (int i = 0; i < m_ComponentCount; i++)
            if (type.IsInstanceOfType(m_Components[i]) && !m_Components[i].m_Destroyed) return m_Components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list; CollectInChildren and the Runtime's searches rely on this
    /// to gather many objects into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < m_ComponentCount; i++)
            if (m_Components[i] is T t && !m_Components[i].m_Destroyed) results.Add(t);
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, as nothing below it can be
        // active. Otherwise the order is depth first, the object before its children.
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return;
        GetComponents(list);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform t = transform; t != null; t = t.parent)
        {
            // Skips this object but keeps climbing: an object switched off itself can still have
            // active parents.
            if (!includeInactive && !t.gameObject.m_ActiveInHierarchy) continue;
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (Transform t = transform; t != null; t = t.parent)
            if (includeInactive || t.gameObject.m_ActiveInHierarchy) t.gameObject.GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Finds an active object by name in any loaded scene.</summary>
    public static GameObject Find(string name) => Runtime.Current.FindByName(name);

    /// <summary>
    /// Returns the first active match in creation order, or null.
    /// </summary>
    public static GameObject FindWithTag(string tag) => Runtime.Current.FindByTag(tag);
}
