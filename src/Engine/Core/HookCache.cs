using System.Collections.Concurrent;

namespace PaintArena.Engine;

internal static class HookCache
{
    static readonly ConcurrentDictionary<Type, HookMask> s_Cache = new();

    /// <summary>The hooks of <paramref name="b"/>'s class, found once per class.</summary>
    public static HookMask For(Behaviour b)
    {
        var type = b.GetType();
        return s_Cache.TryGetValue(type, out var mask) ? mask : s_Cache.GetOrAdd(type, b.OverriddenHooks());
    }
}
