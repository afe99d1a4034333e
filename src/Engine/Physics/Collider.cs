using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Base of the collision shapes. A collider with a <see cref="Rigidbody"/> on its object or a
/// parent moves with that body; one without is static. Triggers take no part in the dynamics
/// but report <c>OnTriggerEnter</c>/<c>OnTriggerExit</c> and are found by queries.
/// </summary>
public abstract class Collider : Component
{
    bool m_IsTrigger;
    Vector3 m_Center;

    // Bookkeeping owned by the physics world.
    internal PhysicsWorld m_World;
    internal int m_Slot = -1;
    internal Rigidbody m_Body;
    internal int m_SeenChange = int.MinValue;
    internal Jitter2.Collision.Shapes.RigidBodyShape m_JitterShape;
    internal Jitter2.Dynamics.RigidBody m_StaticBody;
    // The sizes (and, on a body, the placement) the engine's shape was made with.
    internal Vector3 m_BakedHalf, m_BakedOffset;
    internal float m_BakedRadius;
    internal Quaternion m_BakedRotation;
    internal Vector3 m_Sweep; // how far the body carried it in the last step
    internal bool m_SweptLastStep;
    internal Transform m_Parent; // parent when the body was last looked up
    // Trigger pairs this collider owns (see PhysicsWorld), and how many other lists name it.
    internal struct Partner { public Collider Other; public int Stamp; }
    internal Partner[] m_Partners;
    internal int m_PartnerCount;
    internal int m_PartnerRefs;
    internal TriggerListeners m_Listeners;

    protected Collider() => m_PhysicsPart = PhysicsPart.Collider;

    public bool isTrigger
    {
        get => m_IsTrigger;
        set { if (m_IsTrigger != value) { m_IsTrigger = value; Changed(); } }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => m_Center;
        set { if (m_Center != value) { m_Center = value; Changed(); } }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody attachedRigidbody => m_Slot >= 0 ? m_Body : FindBody();

    /// <summary>World-space axis-aligned box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            ComputeShape(out var s);
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        ComputeShape(out var s);
        return Geometry.ClosestPoint(in s, position);
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        ComputeShape(out var s);
        if (!Geometry.Raycast(in s, ray.origin, ray.direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { point = ray.origin + ray.direction * t, normal = n, distance = t, collider = this };
        return true;
    }

    internal Rigidbody FindBody() => FindBody(out _);

    /// <param name="waking">Whether the nearest rigidbody above or on this object is enabled on an active
    /// object but not yet in the world: it joins in the same activation and takes this collider then.</param>
    internal Rigidbody FindBody(out bool waking)
    {
        waking = false;
        var go = gameObject;
        if (go == null) return null;
        bool nearest = true;
        for (Transform t = go.transform; t != null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb == null) continue;
            if (rb.m_Live) return rb;
            if (nearest) waking = !rb.m_Destroyed && rb.enabled && rb.gameObject.activeInHierarchy;
            nearest = false;
        }
        return null;
    }

    /// <summary>Shape or flag changed: the world refreshes its copy at the next use.</summary>
    protected void Changed()
    {
        m_SeenChange = int.MinValue;
        m_World?.OnColliderChanged(this);
    }

    internal void ComputeShape(out WorldShape s)
    {
        var t = transform;
        Vector3 scale = Vector3.Abs(t.lossyScale);
        Quaternion rot = t.rotation;
        Vector3 c = t.TransformPoint(m_Center);
        BuildShape(c, rot, scale, out s);
        Geometry.ComputeBounds(ref s);
    }

    internal abstract void BuildShape(Vector3 worldCenter, Quaternion rotation, Vector3 scale, out WorldShape s);

    protected internal override void EngineEnable() => gameObject.Runtime.GetSystem<PhysicsWorld>().AddCollider(this);
    protected internal override void EngineDisable(bool byDeactivation) => m_World?.RemoveCollider(this);
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, turned and scaled with the transform.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 m_Size = Vector3.One;

    public Vector3 size
    {
        get => m_Size;
        set { if (m_Size != value) { m_Size = Vector3.Abs(value); Changed(); } }
    }

    internal override void BuildShape(Vector3 c, Quaternion rot, Vector3 scale, out WorldShape s)
    {
        s = default;
        s.Kind = ShapeKind.Box;
        s.Center = c;
        s.Rotation = rot;
        s.Half = m_Size * scale * 0.5f;
    }
}

/// <summary>A ball of <see cref="radius"/>, scaled by the largest axis of the transform's scale.</summary>
public sealed class SphereCollider : Collider
{
    float m_Radius = 0.5f;

    public float radius
    {
        get => m_Radius;
        set { value = MathF.Abs(value); if (m_Radius != value) { m_Radius = value; Changed(); } }
    }

    internal override void BuildShape(Vector3 c, Quaternion rot, Vector3 scale, out WorldShape s)
    {
        s = default;
        s.Kind = ShapeKind.Sphere;
        s.Center = s.A = s.B = c;
        s.Rotation = rot;
        s.Radius = m_Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    }
}

/// <summary>A capsule: <see cref="height"/> end to end along the local axis <see cref="direction"/>
/// (0 = X, 1 = Y, 2 = Z), with round ends of <see cref="radius"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    float m_Radius = 0.5f;
    float m_Height = 2f;
    int m_Direction = 1;

    public float radius
    {
        get => m_Radius;
        set { value = MathF.Abs(value); if (m_Radius != value) { m_Radius = value; Changed(); } }
    }

    public float height
    {
        get => m_Height;
        set { value = MathF.Abs(value); if (m_Height != value) { m_Height = value; Changed(); } }
    }

    public int direction
    {
        get => m_Direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "Capsule direction is 0 (X), 1 (Y) or 2 (Z).");
            if (m_Direction != value) { m_Direction = value; Changed(); }
        }
    }

    internal override void BuildShape(Vector3 c, Quaternion rot, Vector3 scale, out WorldShape s)
    {
        s = default;
        s.Kind = ShapeKind.Capsule;
        s.Center = c;
        s.Rotation = rot;
        float along = scale[m_Direction];
        float across = MathF.Max(scale[(m_Direction + 1) % 3], scale[(m_Direction + 2) % 3]);
        s.Radius = m_Radius * across;
        float half = MathF.Max(0f, m_Height * along * 0.5f - s.Radius);
        Vector3 axis = m_Direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        Vector3 d = Vector3.Transform(axis, rot) * half;
        s.A = c - d;
        s.B = c + d;
        s.Half = new Vector3(half);
    }
}
