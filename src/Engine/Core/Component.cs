namespace PaintArena.Engine;

internal enum PhysicsPart : byte { None, Collider, Body }

/// <summary>
/// A part attached to a <see cref="GameObject"/>. Engine components (colliders, renderers...)
/// override the <c>Engine*</c> hooks; game code derives from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    GameObject m_GameObject;
    bool m_Enabled = true;
    internal bool m_Awoken;
    internal bool m_Live; // enabled and in an active hierarchy, hooks delivered
    // Set by Collider and Rigidbody: the physics world sorts the components of every object that
    // moved at each step, and a field is cheaper there than type tests.
    internal PhysicsPart m_PhysicsPart;

    public GameObject gameObject => m_GameObject;
    public Transform transform => m_GameObject?.transform;

    internal void Attach(GameObject go) => m_GameObject = go;

    public new string name
    {
        get => m_GameObject != null ? m_GameObject.name : base.name;
        set { if (m_GameObject != null) m_GameObject.name = value; }
    }

    public string tag
    {
        get => m_GameObject.tag;
        set => m_GameObject.tag = value;
    }

    public bool CompareTag(string t) => m_GameObject.CompareTag(t);

    /// <summary>Whether the component wants to run. Transforms ignore it.</summary>
    public bool enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            m_GameObject?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    public bool isActiveAndEnabled => m_Live;

    /// <summary>Called once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void EngineAwake() { }
    /// <summary>Called each time the component becomes enabled in an active hierarchy.</summary>
    protected internal virtual void EngineEnable() { }
    /// <summary>Called when it stops being enabled in an active hierarchy.
    /// <paramref name="byDeactivation"/> is true when the object (or a parent) was deactivated or destroyed.</summary>
    protected internal virtual void EngineDisable(bool byDeactivation) { }
    /// <summary>Called when destroyed, if it was awoken.</summary>
    protected internal virtual void EngineDestroy() { }

    public T GetComponent<T>() where T : class => m_GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => m_GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => m_GameObject.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentsInChildren<T>(includeInactive);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => m_GameObject.GetComponentsInParent<T>(includeInactive);
}
