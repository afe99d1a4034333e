using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// The flight of an item knocked off a pile: thrown, spinning, falling under gravity onto the ground,
/// where it bounces a little, slides to a stop and lies. Nothing touches a knocked-off item, so it
/// needs no body in the physics world: a knock-off throws many items at once, and as bodies they
/// cost more to step than the rest of the match.
/// </summary>
public sealed class KnockOffFall : Behaviour
{
    /// <summary>Spin is capped at this many radians per second, as for bodies.</summary>
    public const float MAX_SPIN = 7f;
    /// <summary>Share of the falling speed kept by a bounce.</summary>
    public const float BOUNCE = 0.3f;
    /// <summary>Falling speeds below this stop on the ground instead of bouncing.</summary>
    public const float REST_SPEED = 1f;
    /// <summary>Sliding friction on the ground (a share of gravity).</summary>
    public const float FRICTION = 0.5f;
    /// <summary>How fast the spin dies out on the ground, per second.</summary>
    public const float GROUND_SPIN_DAMPING = 4f;
    /// <summary>The spin's damping in the air, per second.</summary>
    public const float AIR_SPIN_DAMPING = 0.05f;

    Vector3 m_Velocity, m_Spin;
    // What the item does once it has lain long enough, kept for its next knock-off.
    internal StackDropper.Retirement m_Retirement = new();
    float m_RestHeight;
    bool m_Resting;

    /// <summary>Top of the ground the items land on.</summary>
    public static float GroundHeight = 0f;

    public Vector3 velocity => m_Velocity;
    public bool IsResting => m_Resting;

    /// <summary>Starts the flight at the item's current pose; the item rests with its centre
    /// <paramref name="halfHeight"/> above the ground.</summary>
    public void Throw(Vector3 velocity, Vector3 spin, float halfHeight)
    {
        m_Velocity = velocity;
        float l2 = spin.LengthSquared();
        m_Spin = l2 > MAX_SPIN * MAX_SPIN ? spin * (MAX_SPIN / MathF.Sqrt(l2)) : spin;
        m_RestHeight = GroundHeight + halfHeight;
        m_Resting = false;
        enabled = true;
    }

    public void Stop()
    {
        m_Velocity = m_Spin = Vector3.Zero;
        enabled = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f || m_Resting) return;
        var t = transform;
        Vector3 p = t.position;
        bool onGround = p.Y <= m_RestHeight + 1e-4f && m_Velocity.Y <= 0f;
        if (!onGround) m_Velocity += Physics.gravity * dt;
        p += m_Velocity * dt;
        if (p.Y <= m_RestHeight)
        {
            p.Y = m_RestHeight;
            float down = -m_Velocity.Y;
            m_Velocity.Y = down > REST_SPEED ? down * BOUNCE : 0f;
            onGround = m_Velocity.Y == 0f;
        }
        if (onGround)
        {
            var flat = new Vector3(m_Velocity.X, 0f, m_Velocity.Z);
            float speed = flat.Length();
            float slowed = MathF.Max(0f, speed - FRICTION * Physics.gravity.Length() * dt);
            m_Velocity = speed > 0f ? flat * (slowed / speed) : Vector3.Zero;
            m_Spin *= MathF.Max(0f, 1f - GROUND_SPIN_DAMPING * dt);
            if (slowed == 0f && m_Spin.LengthSquared() < 1e-4f) m_Resting = true;
        }
        else m_Spin *= MathF.Max(0f, 1f - AIR_SPIN_DAMPING * dt);

        float angle = m_Spin.Length() * dt;
        if (angle > 0f)
            t.SetPositionAndRotation(p, Quaternion.Normalize(Quaternion.CreateFromAxisAngle(m_Spin / (angle / dt), angle) * t.rotation));
        else
            t.position = p;
    }
}
