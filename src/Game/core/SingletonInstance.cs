using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// A persistent singleton: found or created on first access, kept across scene loads. A second
/// object of the class is destroyed, with its children, as soon as it is created.
/// </summary>
public abstract class SingletonInstance<T> : Behaviour where T : SingletonInstance<T>, new()
{
    // Kept per runtime: tests run many runtimes at once, each with its own instance.
    sealed class Slot
    {
        public T Instance;
    }

    static T Registered
    {
        get
        {
            var found = Runtime.CurrentLocal<Slot>().Instance;
            return found == null ? null : found;
        }
    }

    public static T Instance
    {
        get
        {
            var found = Registered;
            if (found != null) return found;
            found = FindObjectOfType<T>();
            if (found == null) found = new GameObject(typeof(T).Name).AddComponent<T>();
            // Creating the object may already have registered it through its creation step.
            if (Registered == null) Register(found);
            return Runtime.CurrentLocal<Slot>().Instance;
        }
    }

    /// <summary>Whether an instance is registered, without finding or creating one.</summary>
    public static bool HasInstance => Registered != null;

    static void Register(T value) => Runtime.CurrentLocal<Slot>().Instance = value;

    /// <summary>The creation step; overrides call this first.</summary>
    protected override void Awake()
    {
        var registered = Registered;
        if (registered != null && !ReferenceEquals(registered, this))
        {
            // At once, so the copy's children are never woken.
            DestroyImmediate(gameObject);
            return;
        }
        Register((T)this);
        Setup();
        DontDestroyOnLoad(gameObject);
    }

    protected virtual void Setup() { }
}
