using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// The edge of the field: once the arena stands, the walkable ground shrinks to the board and the
/// stations plus a margin (so the navigation surface, and everyone on it, ends there) and a low
/// rail marks that line. Walking away from the arena meets the rail instead of empty fog.
/// </summary>
public sealed class FieldEdge : Behaviour
{
    /// <summary>The ground's collider; the navigation surface is built on it.</summary>
    public BoxCollider m_Ground;
    public float m_Margin = 2.5f;
    public float m_StationRadius = 2.6f;
    public float m_RailHeight = 0.32f, m_RailThickness = 0.3f;
    public Material m_RailMaterial;

    readonly List<Transform> m_Rails = new();

    /// <summary>The walkable rectangle (x and z), after <see cref="FitTo"/>.</summary>
    public (Vector2 Min, Vector2 Max) Field { get; private set; }

    /// <summary>Called by the arena builder before it builds the navigation surface.</summary>
    public void FitTo(CanvasCreator creator)
    {
        if (creator.CreatedVoxels.Count == 0) return;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var v in creator.CreatedVoxels)
        {
            var p = v.transform.position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        foreach (var group in creator.CreatedGroups)
        {
            var at = VoxelGroup.StationPose(group.transform.position).Position;
            min = Vector2.Min(min, new Vector2(at.X - m_StationRadius, at.Z - m_StationRadius));
            max = Vector2.Max(max, new Vector2(at.X + m_StationRadius, at.Z + m_StationRadius));
        }
        min -= new Vector2(m_Margin);
        max += new Vector2(m_Margin);
        Field = (min, max);

        if (m_Ground != null)
        {
            var local = m_Ground.transform.position;
            var size = m_Ground.size;
            m_Ground.size = new Vector3(max.X - min.X, size.Y, max.Y - min.Y);
            m_Ground.center = new Vector3((min.X + max.X) * 0.5f - local.X, m_Ground.center.Y, (min.Y + max.Y) * 0.5f - local.Z);
        }
        BuildRails(min, max);
    }

    void BuildRails(Vector2 min, Vector2 max)
    {
        foreach (var r in m_Rails) if (r != null) Destroy(r.gameObject);
        m_Rails.Clear();
        var centre = (min + max) * 0.5f;
        var size = max - min;
        float t = m_RailThickness, y = m_RailHeight * 0.5f;
        Rail(new Vector3(centre.X, y, min.Y), new Vector3(size.X + t, m_RailHeight, t));
        Rail(new Vector3(centre.X, y, max.Y), new Vector3(size.X + t, m_RailHeight, t));
        Rail(new Vector3(min.X, y, centre.Y), new Vector3(t, m_RailHeight, size.Y + t));
        Rail(new Vector3(max.X, y, centre.Y), new Vector3(t, m_RailHeight, size.Y + t));
    }

    void Rail(Vector3 position, Vector3 scale)
    {
        var rail = new GameObject("Rail");
        rail.transform.SetParent(transform, false);
        rail.transform.position = position;
        rail.transform.localScale = scale;
        var renderer = rail.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.RoundedCube;
        renderer.sharedMaterial = m_RailMaterial;
        m_Rails.Add(rail.transform);
    }
}
