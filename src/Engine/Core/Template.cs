using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// A named factory that builds a fresh hierarchy with its authored values. Instantiating builds
/// it, places it, and only then wakes it, so behaviours see their authored fields in <c>Awake</c>.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> m_Build;

    public string Name { get; }

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        m_Build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public GameObject Instantiate() => Instantiate(null, false);

    /// <summary>Under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public GameObject Instantiate(Transform parent, bool worldPositionStays = false)
        => Build(parent, worldPositionStays, false, default, default);

    /// <summary>At a world position and rotation, optionally under a parent.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform parent = null)
        => Build(parent, false, true, position, rotation);

    public T Instantiate<T>(Vector3 position, Quaternion rotation, Transform parent = null) where T : class
        => Instantiate(position, rotation, parent).GetComponent<T>();

    // Placement passed as values, not a closure: games instantiate while they play.
    GameObject Build(Transform parent, bool worldPositionStays, bool place, Vector3 position, Quaternion rotation)
    {
        var rt = Runtime.Current;
        rt.BeginBuild();
        GameObject go;
        try
        {
            go = m_Build() ?? throw new InvalidOperationException($"Template '{Name}' built nothing.");
            if (go.name == "GameObject") go.name = Name;
            if (parent != null) go.transform.SetParent(parent, worldPositionStays);
            if (place) go.transform.SetPositionAndRotation(position, rotation);
        }
        finally
        {
            rt.EndBuild();
        }
        return go;
    }

    public override string ToString() => Name;
}

/// <summary>The named templates of the game, registered at start-up.</summary>
public static class Templates
{
    static readonly Dictionary<string, Template> s_Templates = new();
    static readonly object s_Lock = new();

    public static Template Register(string name, Func<GameObject> build)
    {
        var t = new Template(name, build);
        lock (s_Lock) s_Templates[name] = t;
        return t;
    }

    public static bool TryGet(string name, out Template template)
    {
        lock (s_Lock) return s_Templates.TryGetValue(name ?? "", out template);
    }

    public static Template Get(string name)
        => TryGet(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");

    public static IReadOnlyCollection<string> Names
    {
        get { lock (s_Lock) return s_Templates.Keys.ToArray(); }
    }
}
