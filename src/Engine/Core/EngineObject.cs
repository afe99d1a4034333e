using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null,
/// so game code can test <c>obj == null</c> after <see cref="Destroy"/> has taken effect.
/// </summary>
public abstract class EngineObject
{
    static int s_NextId;

    readonly int m_Id = Interlocked.Increment(ref s_NextId);
    internal bool m_Destroyed;
    string m_Name;

    public string name
    {
        get => m_Name ?? "";
        set => m_Name = value;
    }

    /// <summary>Unique and increasing in creation order.</summary>
    public int GetInstanceID() => m_Id;

    /// <summary>A number from the same count, above every identity handed out so far: a pooled
    /// object placed again can rank as if it had just been made.</summary>
    public static int NewIdentity() => Interlocked.Increment(ref s_NextId);

    public bool IsDestroyed => m_Destroyed;

    static bool Alive(EngineObject o) => o is not null && !o.m_Destroyed;

    public static bool operator ==(EngineObject a, EngineObject b)
    {
        bool la = Alive(a), lb = Alive(b);
        if (!la || !lb) return la == lb;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject a, EngineObject b) => !(a == b);

    public static implicit operator bool(EngineObject o) => Alive(o);

    public override bool Equals(object obj) => obj is EngineObject o ? this == o : obj is null && !Alive(this);
    public override int GetHashCode() => m_Id;
    public override string ToString() => name;

    /// <summary>Destroys at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject obj, float delay = 0f)
    {
        if (!Alive(obj)) return;
        Runtime.Current.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys at once: hooks run before the call returns.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (!Alive(obj)) return;
        Runtime.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        Runtime.Current.Scenes.MakePersistent(go.transform.root.gameObject);
    }

    public static GameObject Instantiate(Template template) => template.Instantiate();
    public static GameObject Instantiate(Template template, Transform parent) => template.Instantiate(parent);
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform parent = null)
        => template.Instantiate(position, rotation, parent);

    public static T FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectsOfType<T>(includeInactive);
}
