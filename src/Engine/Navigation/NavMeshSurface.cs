using System.Numerics;

namespace PaintArena.Engine;

public enum CollectObjects
{
    /// <summary>Every collider in the loaded scenes.</summary>
    All = 0,
    /// <summary>The colliders on the surface's object and below it.</summary>
    Children = 1,
}

/// <summary>
/// Bakes the walkable area at run time from the colliders on chosen layers (triggers included: the
/// layers say what is ground) and keeps it in use while enabled. Colliders of objects that carry a
/// <see cref="NavMeshAgent"/> are left out: walkers are not ground.
/// </summary>
public sealed class NavMeshSurface : Component
{
    /// <summary>Layers whose colliders are baked; all by default.</summary>
    public LayerMask layerMask = new(~0);
    public CollectObjects collectObjects = CollectObjects.All;
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    public float agentClimb = 0.75f;
    public float agentSlope = 45f;
    public float cellSize = 0.5f;

    NavMeshData m_Data;
    NavMeshDataInstance m_Instance;

    /// <summary>The baked data; setting it while enabled puts the new data in use instead.</summary>
    public NavMeshData navMeshData
    {
        get => m_Data;
        set
        {
            if (ReferenceEquals(m_Data, value)) return;
            RemoveData();
            m_Data = value;
            if (isActiveAndEnabled) AddData();
        }
    }

    public NavMeshBuildSettings buildSettings => new()
    {
        agentRadius = agentRadius,
        agentHeight = agentHeight,
        agentClimb = agentClimb,
        agentSlope = agentSlope,
        cellSize = cellSize,
    };

    /// <summary>Bakes the walkable area now and puts it in use in place of the previous one. When the
    /// bake fails, an error is logged and the previous area stays.</summary>
    public void BuildNavMesh()
    {
        var sources = CollectSources();
        NavMeshData data;
        try { data = NavMeshBuilder.BuildNavMeshData(buildSettings, sources); }
        catch (ArgumentException e)
        {
            Log.Error($"NavMeshSurface \"{name}\": {e.Message}");
            return;
        }
        RemoveData();
        m_Data = data;
        if (isActiveAndEnabled) AddData();
    }

    /// <summary>Puts the baked data in use (done on enable).</summary>
    public void AddData()
    {
        if (m_Data == null || m_Instance.valid) return;
        m_Instance = NavMesh.AddNavMeshData(m_Data);
    }

    /// <summary>Takes the baked data out of use; the data itself is kept (done on disable).</summary>
    public void RemoveData()
    {
        m_Instance.Remove();
        m_Instance = default;
    }

    protected internal override void EngineEnable() => AddData();
    protected internal override void EngineDisable(bool byDeactivation) => RemoveData();

    /// <summary>The solids the bake would use now.</summary>
    public List<NavMeshBuildSource> CollectSources()
    {
        var runtime = gameObject.Runtime;
        // Most objects carry one collider at most: room for one each saves regrowing for thousands.
        var result = new List<NavMeshBuildSource>(runtime.ObjectCount);
        var colliders = new List<Collider>();
        var underAgent = new Dictionary<Transform, bool>();
        foreach (var go in runtime.AllObjects())
        {
            if (!go.activeInHierarchy || !layerMask.Contains(go.layer)) continue;
            if (collectObjects == CollectObjects.Children && !go.transform.IsChildOf(transform)) continue;
            colliders.Clear();
            go.GetComponents(colliders);
            if (colliders.Count == 0 || go.GetComponent<NavMeshAgent>() != null || UnderAgent(go.transform.parent, underAgent)) continue;
            foreach (var c in colliders)
                if (c.enabled) result.Add(SourceOf(c));
        }
        return result;
    }

    // Whether an object on the way up carries an agent, remembered per parent: thousands of
    // siblings share their parents. Every parent of an active object is active.
    static bool UnderAgent(Transform t, Dictionary<Transform, bool> known)
    {
        if (t == null) return false;
        if (known.TryGetValue(t, out bool under)) return under;
        under = t.gameObject.GetComponent<NavMeshAgent>() != null || UnderAgent(t.parent, known);
        known[t] = under;
        return under;
    }

    static NavMeshBuildSource SourceOf(Collider c)
    {
        var t = c.transform;
        Vector3 scale = Vector3.Abs(t.lossyScale);
        Vector3 center = t.TransformPoint(c.center);
        switch (c)
        {
            case BoxCollider box:
                return NavMeshBuildSource.Box(center, box.size * scale, t.rotation);
            case SphereCollider sphere:
                return NavMeshBuildSource.Sphere(center, sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            case CapsuleCollider capsule:
            {
                int axis = capsule.direction;
                float along = scale[axis], across = MathF.Max(scale[(axis + 1) % 3], scale[(axis + 2) % 3]);
                // The capsule's length runs along the source's Y: turn that onto the collider's axis.
                Quaternion toAxis = axis switch
                {
                    0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
                    2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
                    _ => Quaternion.Identity,
                };
                return NavMeshBuildSource.Capsule(center, capsule.radius * across, capsule.height * along, t.rotation * toAxis);
            }
            default:
            {
                var b = c.bounds;
                return NavMeshBuildSource.Box(b.center, b.size);
            }
        }
    }
}
