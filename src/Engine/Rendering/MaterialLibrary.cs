namespace PaintArena.Engine;

/// <summary>The runtime's shared materials by name, so configuration (palettes) can address them.</summary>
public sealed class MaterialLibrary : RuntimeSystem
{
    readonly Dictionary<string, Material> m_ByName = new(StringComparer.Ordinal);

    /// <summary>The shared material of this name, created white on first request.</summary>
    public Material Get(string name)
    {
        if (!m_ByName.TryGetValue(name, out var m)) m_ByName[name] = m = new Material(name);
        return m;
    }

    public bool TryGet(string name, out Material material) => m_ByName.TryGetValue(name, out material);

    public void Register(Material material) => m_ByName[material.name] = material;

    public IReadOnlyCollection<Material> all => m_ByName.Values;
}
