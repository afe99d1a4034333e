/*
 * Looks up the current runtime's library on every call and keeps no state, so results follow a
 * runtime switch.
 */
namespace PaintArena.Engine;

/// <summary>Shortcuts to the current runtime's <see cref="MaterialLibrary"/>.</summary>
public static class Materials
{
    public static Material Get(string name) => Runtime.Current.GetSystem<MaterialLibrary>().Get(name);
    /// <summary>
    /// Unlike Get, a miss creates nothing.
    /// </summary>
    public static bool TryGet(string name, out Material material) => Runtime.Current.GetSystem<MaterialLibrary>().TryGet(name, out material);
    /// <summary>
    /// Replaces any entry with the same name.
    /// </summary>
    public static void Register(Material material) => Runtime.Current.GetSystem<MaterialLibrary>().Register(material);
}
