using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A scene-level singleton: looked up among the loaded objects, never created.</summary>
public abstract class SingletonMB<T> : Behaviour where T : Behaviour
{
    static T _instance;
    static Runtime s_Runtime;
    static readonly object _lock = new();
    static bool _isQuitting;

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (!ReferenceEquals(s_Runtime, Runtime.Current) || _instance == null)
                {
                    _instance = SingletonLookup.Find<T>();
                    s_Runtime = Runtime.Current;
                }
                return _instance;
            }
        }
    }

    public static void SetActive(bool active) => Instance.gameObject.SetActive(active);

    protected static bool IsQuitting => _isQuitting;

    protected virtual void OnDestroySpecific() { }

    protected override void OnDestroy() => OnDestroySpecific();

    protected override void OnApplicationQuit() => _isQuitting = true;
}

/// <summary>The same scene-level singleton over a behaviour whose fields the serializer stores.</summary>
public abstract class SerializedSingletonMB<T> : Behaviour where T : Behaviour
{
    static T _instance;
    static Runtime s_Runtime;
    static readonly object _lock = new();
    static bool _isQuitting;

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (!ReferenceEquals(s_Runtime, Runtime.Current) || _instance == null)
                {
                    _instance = SingletonLookup.Find<T>();
                    s_Runtime = Runtime.Current;
                }
                return _instance;
            }
        }
    }

    public static void SetActive(bool active) => Instance.gameObject.SetActive(active);

    protected static bool IsQuitting => _isQuitting;

    protected virtual void OnDestroySpecific() { }

    protected override void OnDestroy() => OnDestroySpecific();

    protected override void OnApplicationQuit() => _isQuitting = true;
}

static class SingletonLookup
{
    public static T Find<T>() where T : Behaviour
    {
        var all = EngineObject.FindObjectsOfType<T>();
        if (all.Length > 1)
            Log.Warning("There is more than one manager of this type in this scene : " + typeof(T).Name);
        return all.Length > 0 ? all[0] : null;
    }
}
