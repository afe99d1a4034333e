using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A scene-level singleton: looked up among the loaded objects, never created.</summary>
public abstract class SingletonMB<T> : Behaviour where T : Behaviour
{
    public static T Instance => SceneSingleton<T>.Instance;

    public static void SetActive(bool active) => Instance.gameObject.SetActive(active);

    protected static bool IsQuitting => SceneSingleton<T>.IsQuitting;

    /// <summary>Registers the first awoken object, so later lookups cost no search; overrides call this first.</summary>
    protected override void Awake() => SceneSingleton<T>.Register((T)(object)this);

    protected virtual void OnDestroySpecific() { }

    protected override void OnDestroy() => OnDestroySpecific();

    protected override void OnApplicationQuit() => SceneSingleton<T>.IsQuitting = true;
}

/// <summary>The same scene-level singleton over a behaviour whose fields the serializer stores
/// (every behaviour's public fields are, here).</summary>
public abstract class SerializedSingletonMB<T> : Behaviour where T : Behaviour
{
    public static T Instance => SceneSingleton<T>.Instance;

    public static void SetActive(bool active) => Instance.gameObject.SetActive(active);

    protected static bool IsQuitting => SceneSingleton<T>.IsQuitting;

    /// <summary>Registers the first awoken object, so later lookups cost no search; overrides call this first.</summary>
    protected override void Awake() => SceneSingleton<T>.Register((T)(object)this);

    protected virtual void OnDestroySpecific() { }

    protected override void OnDestroy() => OnDestroySpecific();

    protected override void OnApplicationQuit() => SceneSingleton<T>.IsQuitting = true;
}

/// <summary>The class-wide state of a scene-level singleton: the found instance and its lock. What it
/// finds is kept per runtime (tests run many runtimes at once); the lock stays class-wide.</summary>
static class SceneSingleton<T> where T : Behaviour
{
    sealed class Slot
    {
        public T Instance;
        public bool IsQuitting;
        public Runtime Owner;
        // The runtime's findable stamp when a search last found nothing (-1: no such search).
        public int EmptySearch = -1;
        public bool Owned;
    }

    static readonly object _lock = new();
    // The slot used last, with the runtime it belongs to: most lookups come from one runtime, and
    // the runtime's table costs a lock and a hash lookup.
    static Slot s_Last;

    static Slot Here
    {
        get
        {
            var rt = Runtime.Current;
            var last = Volatile.Read(ref s_Last);
            if (last != null && ReferenceEquals(last.Owner, rt)) return last;
            var slot = Runtime.CurrentLocal<Slot>();
            if (!slot.Owned) { slot.Owner = rt; slot.Owned = true; }
            if (ReferenceEquals(slot.Owner, rt)) Volatile.Write(ref s_Last, slot);
            return slot;
        }
    }

    public static bool IsQuitting
    {
        get => Here.IsQuitting;
        set => Here.IsQuitting = value;
    }

    public static T Instance
    {
        get
        {
            var slot = Here;
            var found = slot.Instance;
            if (found != null) return found;
            lock (_lock)
            {
                if (slot.Instance == null)
                {
                    // Nothing was found and nothing became findable since: the answer stands.
                    int stamp = Runtime.Current?.FindableStamp ?? -1;
                    if (stamp >= 0 && slot.EmptySearch == stamp) return null;
                    slot.Instance = Find();
                    slot.EmptySearch = slot.Instance == null ? stamp : -1;
                }
                return slot.Instance;
            }
        }
    }

    /// <summary>An object of T woke up: it is the instance unless a live one is already known.</summary>
    public static void Register(T candidate)
    {
        lock (_lock)
        {
            var slot = Here;
            if (slot.Instance == null) slot.Instance = candidate;
            else if (!ReferenceEquals(slot.Instance, candidate))
                Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
        }
    }

    static T Find()
    {
        var all = EngineObject.FindObjectsOfType<T>();
        if (all.Length > 1)
            Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
        return all.Length > 0 ? all[0] : null;
    }
}
