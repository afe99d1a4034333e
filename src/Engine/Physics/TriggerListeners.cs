using System.Collections.Concurrent;
using System.Reflection;

namespace PaintArena.Engine;

/// <summary>
/// Remembers whether an object has a behaviour that overrides a trigger hook, so the thousands of
/// notices a busy arena produces skip objects nobody listens on. Components are only ever appended
/// or removed, so the count and the last component tell when to look again.
/// </summary>
internal struct TriggerListeners
{
    static readonly ConcurrentDictionary<Type, bool> s_Overrides = new();

    int m_Count;
    Component m_Last;
    bool m_Any;
    ulong m_Mask; // which of the first 64 components listen

    /// <summary>Whether component <paramref name="index"/> of the list last looked at is a behaviour
    /// keeping the base hooks, which do nothing; false once the list changed since.</summary>
    public readonly bool Skips(GameObject.ComponentView comps, int index)
        => index < 64 && (m_Mask & (1UL << index)) == 0 && comps.Count == m_Count && ReferenceEquals(comps[m_Count - 1], m_Last);

    public bool Any(GameObject go)
    {
        var comps = go.ComponentList;
        int n = comps.Count;
        var last = n > 0 ? comps[n - 1] : null;
        if (n == m_Count && ReferenceEquals(last, m_Last)) return m_Any;
        m_Count = n;
        m_Last = last;
        m_Any = false;
        m_Mask = 0;
        for (int i = 0; i < n; i++)
        {
            if (comps[i] is not Behaviour b || !Overrides(b)) continue;
            m_Any = true;
            if (i < 64) m_Mask |= 1UL << i;
        }
        return m_Any;
    }

    // Once per class, from where its virtual calls lead: a reflective member search made ~1.4 KB of
    // caches for each class met in play.
    static bool Overrides(Behaviour b)
    {
        var type = b.GetType();
        return s_Overrides.TryGetValue(type, out bool overrides) ? overrides : s_Overrides.GetOrAdd(type, b.OverridesTriggerHooks());
    }

    /// <summary>The same by reflection, for a class without an instance (the native build's start-up
    /// lookups, which fill the cache before play).</summary>
    internal static bool Overrides(Type type) => s_Overrides.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var enter = t.GetMethod("OnTriggerEnter", flags, null, new[] { typeof(Collider) }, null);
        var exit = t.GetMethod("OnTriggerExit", flags, null, new[] { typeof(Collider) }, null);
        return enter?.DeclaringType != typeof(Behaviour) || exit?.DeclaringType != typeof(Behaviour);
    });
}
