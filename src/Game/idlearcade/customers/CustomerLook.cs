using PaintArena.Engine;

/// <summary>Gives each customer that comes out of its pool one of a few shirt colours, so a line of them reads as people.</summary>
public class CustomerLook : Behaviour, IPoolable
{
    public MeshRenderer[] m_Shirt = Array.Empty<MeshRenderer>();
    public Color[] m_Colors = Array.Empty<Color>();

    public void OnSpawned()
    {
        if (m_Colors.Length == 0) return;
        var color = m_Colors[Rng.Range(0, m_Colors.Length)];
        foreach (var r in m_Shirt) if (r != null) r.material.color = color;
    }

    public void OnDespawned() { }
}
