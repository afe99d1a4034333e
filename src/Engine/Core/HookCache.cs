using System.Collections.Concurrent;
using System.Reflection;

namespace PaintArena.Engine;

internal static class HookCache
{
    static readonly ConcurrentDictionary<Type, HookMask> s_Cache = new();

    public static HookMask For(Type t) => s_Cache.GetOrAdd(t, Compute);

    static HookMask Compute(Type t)
    {
        var mask = HookMask.None;
        if (Overrides(t, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(t, "Update")) mask |= HookMask.Update;
        if (Overrides(t, "LateUpdate")) mask |= HookMask.LateUpdate;
        return mask;
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
