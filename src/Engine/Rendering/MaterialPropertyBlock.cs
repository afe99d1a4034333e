namespace PaintArena.Engine;

/// <summary>
/// Per-renderer overrides of material properties, so many renderers can share one material
/// and still differ (voxels tinted one by one through "_Color").
/// </summary>
public sealed class MaterialPropertyBlock
{
    // Blocks are made and copied while the game plays (every blob tints its own), and nearly all
    // hold one colour: that one lives in the block itself, so tinting allocates nothing more.
    internal PropertyList<Color> m_Colors;
    internal PropertyList<float> m_Floats;

    public bool isEmpty => m_Colors.Count == 0 && m_Floats.Count == 0;

    public void SetColor(string property, Color value) => m_Colors.Set(property, value);
    public Color GetColor(string property) => m_Colors.TryGet(property, out var c) ? c : Color.clear;
    public bool HasColor(string property) => m_Colors.TryGet(property, out _);
    public void SetFloat(string property, float value) => m_Floats.Set(property, value);
    public float GetFloat(string property) => m_Floats.TryGet(property, out var f) ? f : 0f;
    public bool HasFloat(string property) => m_Floats.TryGet(property, out _);

    public void Clear() { m_Colors.Clear(); m_Floats.Clear(); }

    internal void CopyFrom(MaterialPropertyBlock other)
    {
        if (other == null) { Clear(); return; }
        m_Colors.CopyFrom(in other.m_Colors);
        m_Floats.CopyFrom(in other.m_Floats);
    }
}
