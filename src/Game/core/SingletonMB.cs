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

/// <summary>The class-wide state of a scene-level singleton: the found instance and its lock.</summary>
static class SceneSingleton<T> where T : Behaviour
{
    static T _instance;
    // Statics outlive a runtime (tests make many); an instance of another runtime counts as none.
    static Runtime s_Runtime;
    static readonly object _lock = new();
    public static bool IsQuitting;

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (!ReferenceEquals(s_Runtime, Runtime.Current) || _instance == null)
                {
                    _instance = Find();
                    s_Runtime = Runtime.Current;
                }
                return _instance;
            }
        }
    }

    /// <summary>An object of T woke up: it is the instance unless a live one is already known.</summary>
    public static void Register(T candidate)
    {
        lock (_lock)
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(s_Runtime, rt) || _instance == null)
            {
                s_Runtime = rt;
                _instance = candidate;
            }
            else if (!ReferenceEquals(_instance, candidate))
            {
                Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
            }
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
