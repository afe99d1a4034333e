using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Walks its object over the walkable area in use (<see cref="NavMesh"/>): along a path to a
/// destination, with acceleration and braking, turning towards its motion, or moved directly with
/// <see cref="Move"/>. A path asked for with <see cref="SetDestination"/> is computed on a later
/// frame; until then <see cref="pathPending"/> is true. A disabled agent neither moves nor turns
/// its object; enabling it puts the object on the nearest walkable point.
/// </summary>
public sealed class NavMeshAgent : Component
{
    /// <summary>Top speed along a path, units per second.</summary>
    public float speed = 3.5f;
    /// <summary>Fastest turn towards the motion, degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>Largest change of velocity, units per second per second.</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops when the rest of its path is this short.</summary>
    public float stoppingDistance;
    /// <summary>Slow down before the end of the path so as to stop on it rather than past it.</summary>
    public bool autoBraking = true;
    /// <summary>Height of the object's origin above the walking surface.</summary>
    public float baseOffset;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Whether the agent writes its position to the object.</summary>
    public bool updatePosition = true;
    /// <summary>Whether the agent turns the object towards its motion.</summary>
    public bool updateRotation = true;
    public int areaMask = NavMesh.AllAreas;

    internal int m_SystemIndex = -1;
    NavigationSystem m_System;
    NavMeshData m_Data;
    int m_DataId, m_Cell = -1, m_SeenVersion = -1, m_SeenChange = int.MinValue;
    Vector3 m_Position, m_Velocity, m_DesiredVelocity, m_Destination;
    readonly CornerList m_Corners = new();
    int m_CornerIndex, m_RequestFrame;
    bool m_HasPath, m_PathPending, m_IsStopped;
    NavMeshPathStatus m_PathStatus = NavMeshPathStatus.PathInvalid;
    float m_Remaining;

    // ---- state ---------------------------------------------------------------------------

    /// <summary>Whether the agent is enabled and stands on walkable data in use.</summary>
    public bool isOnNavMesh => m_Live && EnsureFooting();

    /// <summary>True from <see cref="SetDestination"/> until the path has been computed, on a later frame.</summary>
    public bool pathPending => m_PathPending;

    /// <summary>Whether the agent has a path to follow (it keeps it after arriving, until reset).</summary>
    public bool hasPath => m_HasPath;

    public NavMeshPathStatus pathStatus => m_PathStatus;

    /// <summary>Length of the rest of the path; 0 without a path; infinite while the first path is pending.</summary>
    public float remainingDistance => m_HasPath ? m_Remaining : m_PathPending ? float.PositiveInfinity : 0f;

    /// <summary>Current velocity. Exactly zero once it has come to rest.</summary>
    public Vector3 velocity
    {
        get => m_Velocity;
        set => m_Velocity = value;
    }

    /// <summary>The velocity the agent is steering towards.</summary>
    public Vector3 desiredVelocity => m_DesiredVelocity;

    /// <summary>Stops following the path (braking to rest) while keeping it.</summary>
    public bool isStopped
    {
        get => m_IsStopped;
        set => m_IsStopped = value;
    }

    /// <summary>The point last asked for with <see cref="SetDestination"/>.</summary>
    public Vector3 destination
    {
        get => m_Destination;
        set => SetDestination(value);
    }

    /// <summary>The agent's position on the walkable area.</summary>
    public Vector3 nextPosition => m_Position;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 steeringTarget => m_HasPath && m_CornerIndex < m_Corners.count ? m_Corners.items[m_CornerIndex] : m_Position;

    /// <summary>A copy of the current path.</summary>
    public NavMeshPath path
    {
        get
        {
            var p = new NavMeshPath();
            if (m_HasPath) { p.m_Corners.CopyFrom(m_Corners); p.status = m_PathStatus; }
            return p;
        }
    }

    // ---- orders --------------------------------------------------------------------------

    /// <summary>Asks for a path to <paramref name="target"/>; it is computed on a later frame.
    /// False when the agent is disabled or not on the walkable area.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!m_Live || !EnsureFooting()) return false;
        m_Destination = target;
        if (!m_PathPending)
        {
            m_PathPending = true;
            m_RequestFrame = gameObject.Runtime.Clock.frameCount;
        }
        return true;
    }

    /// <summary>Drops the path and any pending request; the agent brakes to rest.</summary>
    public void ResetPath()
    {
        m_HasPath = false;
        m_PathPending = false;
        m_Corners.Clear();
        m_PathStatus = NavMeshPathStatus.PathInvalid;
        m_Remaining = 0f;
    }

    /// <summary>Moves the agent by <paramref name="offset"/> at once, sliding along the edge of the
    /// walkable area rather than leaving it. Ignores its path and speed.</summary>
    public void Move(Vector3 offset)
    {
        if (!m_Live || !EnsureFooting()) return;
        SyncFromTransform();
        m_Position = m_Data.MoveAlong(m_Position, offset, ref m_Cell, out _);
        if (m_HasPath) m_Remaining = Remaining();
        WriteTransform();
    }

    /// <summary>Puts the agent on the walkable point nearest to <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!m_Live) return false;
        m_System ??= gameObject.Runtime.GetSystem<NavigationSystem>();
        if (!Bind(position)) return false;
        ResetPath();
        m_Velocity = m_DesiredVelocity = Vector3.Zero;
        WriteTransform();
        return true;
    }

    /// <summary>Computes a path from the agent to <paramref name="target"/> now, without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.ClearCorners();
        if (!m_Live || !EnsureFooting()) return false;
        SyncFromTransform();
        if (!m_Data.FindNearest(target, float.PositiveInfinity, out var end, out int endCell)) return false;
        result.status = m_Data.FindPath(m_Position, m_Cell, end, endCell, result.m_Corners);
        return result.status != NavMeshPathStatus.PathInvalid;
    }

    // ---- lifecycle -----------------------------------------------------------------------

    protected internal override void EngineEnable()
    {
        m_System = gameObject.Runtime.GetSystem<NavigationSystem>();
        m_System.AddAgent(this);
        ResetPath();
        m_Velocity = m_DesiredVelocity = Vector3.Zero;
        m_Data = null;
        if (Bind(transform.position - new Vector3(0f, baseOffset, 0f))) WriteTransform();
    }

    protected internal override void EngineDisable(bool byDeactivation)
    {
        m_System?.RemoveAgent(this);
        ResetPath();
        m_Velocity = m_DesiredVelocity = Vector3.Zero;
        m_Data = null;
    }

    // ---- footing -------------------------------------------------------------------------

    /// <summary>Stands the agent on the walkable point nearest to <paramref name="p"/>, over all data in use.</summary>
    bool Bind(Vector3 p)
    {
        m_SeenVersion = m_System.version;
        if (!m_System.FindNearest(p, float.PositiveInfinity, out var q, out int cell, out var data, out int id))
        {
            m_Data = null;
            m_Cell = -1;
            return false;
        }
        m_Data = data;
        m_DataId = id;
        m_Cell = cell;
        m_Position = q;
        m_Position.Y = data.SurfaceHeight(q, cell);
        return true;
    }

    /// <summary>After data was added or removed: keep standing on ours if it is still in use, or
    /// move to the nearest walkable point of what there is now.</summary>
    bool EnsureFooting()
    {
        if (m_System == null) return false;
        if (m_SeenVersion == m_System.version) return m_Data != null;
        if (m_Data != null && m_System.Contains(m_DataId))
        {
            m_SeenVersion = m_System.version;
            return true;
        }
        Vector3 from = m_Data != null ? m_Position : transform.position - new Vector3(0f, baseOffset, 0f);
        bool had = m_Data != null;
        if (!Bind(from)) return false;
        // The ground changed under a walking agent: walk on over the new ground.
        if (had && m_HasPath && !m_PathPending)
        {
            m_PathPending = true;
            m_RequestFrame = gameObject.Runtime.Clock.frameCount;
        }
        if (m_Live) WriteTransform();
        return true;
    }

    /// <summary>Someone moved the object: take it from where it is now.</summary>
    void SyncFromTransform()
    {
        if (!updatePosition) return;
        var t = transform;
        if (t.changeCount == m_SeenChange) return;
        Vector3 p = t.position - new Vector3(0f, baseOffset, 0f);
        if (m_Data.CellAt(p.X, p.Z, out int c) && m_Data.m_Walkable[c])
        {
            m_Cell = c;
            m_Position = new Vector3(p.X, m_Data.SurfaceHeight(p, c), p.Z);
        }
        else if (m_Data.FindNearest(p, float.PositiveInfinity, out var q, out c))
        {
            m_Cell = c;
            m_Position = new Vector3(q.X, m_Data.SurfaceHeight(q, c), q.Z);
        }
        WriteTransform();
    }

    void WriteTransform()
    {
        var t = transform;
        if (updatePosition) t.position = m_Position + new Vector3(0f, baseOffset, 0f);
        m_SeenChange = t.changeCount;
    }

    // ---- the frame -----------------------------------------------------------------------

    internal void Tick(float dt, int frame)
    {
        if (!EnsureFooting())
        {
            m_Velocity = m_DesiredVelocity = Vector3.Zero;
            return;
        }
        SyncFromTransform();
        if (m_PathPending && frame > m_RequestFrame) ComputePath();
        if (dt <= 0f) return;
        Steer(dt);
    }

    void ComputePath()
    {
        m_PathPending = false;
        if (!m_Data.FindNearest(m_Destination, float.PositiveInfinity, out var end, out int endCell))
        {
            ResetPath();
            return;
        }
        m_PathStatus = m_Data.FindPath(m_Position, m_Cell, end, endCell, m_Corners);
        m_HasPath = m_PathStatus != NavMeshPathStatus.PathInvalid;
        m_CornerIndex = 1;
        m_Remaining = m_HasPath ? Remaining() : 0f;
    }

    float Remaining()
    {
        if (!m_HasPath || m_CornerIndex >= m_Corners.count) return 0f;
        var c = m_Corners.items;
        float d = Vector3.Distance(m_Position, c[m_CornerIndex]);
        for (int i = m_CornerIndex + 1; i < m_Corners.count; i++) d += Vector3.Distance(c[i - 1], c[i]);
        return d;
    }

    void Steer(float dt)
    {
        Vector3 before = m_Position;
        float accel = MathF.Max(0f, acceleration);
        if (!m_HasPath || m_IsStopped)
        {
            m_DesiredVelocity = Vector3.Zero;
            m_Velocity = Vector3.MoveTowards(Flat(m_Velocity), Vector3.Zero, accel * dt);
            if (m_Velocity != Vector3.Zero) m_Position = m_Data.MoveAlong(m_Position, m_Velocity * dt, ref m_Cell, out _);
            if (m_HasPath) m_Remaining = Remaining();
        }
        else
        {
            m_Remaining = Remaining();
            if (m_Remaining <= stoppingDistance)
            {
                m_Velocity = m_DesiredVelocity = Vector3.Zero;
                return;
            }
            int last = m_Corners.count - 1;
            Vector3 target = m_Corners.items[m_CornerIndex];
            Vector3 toTarget = Flat(target - m_Position);
            float toCorner = toTarget.Length();
            float top = MathF.Max(0f, speed);
            if (autoBraking) top = MathF.Min(top, MathF.Sqrt(2f * accel * MathF.Max(0f, m_Remaining - stoppingDistance)));
            m_DesiredVelocity = toCorner > 1e-6f ? toTarget * (top / toCorner) : Vector3.Zero;
            m_Velocity = Vector3.MoveTowards(Flat(m_Velocity), m_DesiredVelocity, accel * dt);
            Vector3 step = m_Velocity * dt;
            float stepLength = step.Length();
            if (stepLength >= toCorner || toCorner < 0.05f)
            {
                // Reached the corner this frame: stand on it and head for the next.
                m_Position = m_Data.MoveAlong(m_Position, target - m_Position, ref m_Cell, out _);
                if (m_CornerIndex < last) m_CornerIndex++;
            }
            else if (stepLength > 0f)
            {
                m_Position = m_Data.MoveAlong(m_Position, step, ref m_Cell, out _);
            }
            m_Remaining = Remaining();
            if (m_Remaining <= stoppingDistance + 1e-4f || (m_CornerIndex == last && Flat(m_Corners.items[last] - m_Position).LengthSquared() < 1e-8f))
                m_Velocity = Vector3.Zero;
        }
        if (updateRotation && updatePosition)
        {
            Vector3 moved = Flat(m_Position - before);
            if (moved.LengthSquared() > 1e-10f)
            {
                var t = transform;
                var look = Quaternion.LookRotation(m_Velocity.LengthSquared() > 1e-10f ? Flat(m_Velocity) : moved);
                t.rotation = Quaternion.RotateTowards(t.rotation, look, MathF.Max(0f, angularSpeed) * dt);
            }
        }
        WriteTransform();
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
