using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PaintArena.Engine;

/// <summary>
/// Puts its object under the physics engine. Dynamic bodies are moved by gravity, forces and
/// contacts; kinematic ones are moved by the game (through the transform or
/// <see cref="MovePosition"/>) and push dynamic ones aside. Colliders on the object and its
/// children move with it.
/// </summary>
public sealed class Rigidbody : Component
{
    float m_Mass = 1f;
    bool m_IsKinematic;
    bool m_UseGravity = true;
    float m_Drag;
    float m_AngularDrag = 0.05f;
    RigidbodyConstraints m_Constraints;
    internal Vector3 m_SavedVelocity, m_SavedAngularVelocity; // kept while the body is outside the world

    internal PhysicsWorld m_World;
    internal TriggerListeners m_Listeners;
    internal RigidBody m_J;
    internal int m_Slot = -1;
    internal int m_SeenChange = int.MinValue;
    internal bool m_ShapesDirty;
    // Room for a shot's or a character's own parts from the start: bodies join the world all match long.
    internal readonly List<Collider> m_Colliders = new(2);

    public Rigidbody() => m_PhysicsPart = PhysicsPart.Body;
    // Pose after the last two steps, for interpolation.
    internal Vector3 m_PrevPos, m_CurPos;
    internal Quaternion m_PrevRot = Quaternion.Identity, m_CurRot = Quaternion.Identity;
    internal bool m_HasMoveTarget, m_HasRotateTarget;
    internal Vector3 m_MoveTarget;
    internal Quaternion m_RotateTarget;
    // Forces wait for the next step; the world turns them into velocity then.
    internal Vector3 m_PendingForce, m_PendingTorque;

    public RigidbodyInterpolation interpolation;

    /// <summary>Makes room for <paramref name="more"/> colliders beyond those the body has, for a body
    /// that gathers parts in play (a character whose carried pile keeps its triggers).</summary>
    public void ReserveColliders(int more) => m_Colliders.EnsureCapacity(m_Colliders.Count + more);

    float m_MaxAngularVelocity = 7f;

    /// <summary>Spin is capped at this many radians per second (7 by default, as component engines
    /// do), so a hard twist sets a body turning briskly rather than wildly.</summary>
    public float maxAngularVelocity
    {
        get => m_MaxAngularVelocity;
        set { m_MaxAngularVelocity = MathF.Max(0f, value); ClampSpin(); }
    }

    internal void ClampSpin()
    {
        if (m_J == null) return;
        var w = m_J.AngularVelocity;
        float l2 = w.LengthSquared();
        float max = m_MaxAngularVelocity;
        if (l2 > max * max) m_J.AngularVelocity = w * (max / MathF.Sqrt(l2));
    }

    public float mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a positive number.");
            m_Mass = value;
            m_J?.SetMassInertia(value);
        }
    }

    public bool isKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value) return;
            m_IsKinematic = value;
            if (m_J != null)
            {
                m_J.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { m_J.Velocity = JVector.Zero; m_J.AngularVelocity = JVector.Zero; }
                m_J.SetActivationState(true);
            }
        }
    }

    public bool useGravity
    {
        get => m_UseGravity;
        set { m_UseGravity = value; m_J?.SetActivationState(true); }
    }

    /// <summary>Linear slowing per second (0 = none).</summary>
    public float drag
    {
        get => m_Drag;
        set { m_Drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float angularDrag
    {
        get => m_AngularDrag;
        set { m_AngularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public RigidbodyConstraints constraints
    {
        get => m_Constraints;
        set { m_Constraints = value; ApplyConstraints(); }
    }

    public Vector3 velocity
    {
        get => m_J != null ? JitterConvert.ToVector(m_J.Velocity) : m_SavedVelocity;
        set
        {
            m_SavedVelocity = value;
            if (m_J != null && !m_IsKinematic) { m_J.Velocity = JitterConvert.ToJitter(value); m_J.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => m_J != null ? JitterConvert.ToVector(m_J.AngularVelocity) : m_SavedAngularVelocity;
        set
        {
            m_SavedAngularVelocity = value;
            if (m_J != null && !m_IsKinematic) { m_J.AngularVelocity = JitterConvert.ToJitter(value); ClampSpin(); m_J.SetActivationState(true); }
        }
    }

    /// <summary>The body's pose in the simulation (the transform may show an interpolated one).</summary>
    public Vector3 position
    {
        get => m_J != null ? JitterConvert.ToVector(m_J.Position) : transform.position;
        set
        {
            if (m_J != null) { m_J.Position = JitterConvert.ToJitter(value); m_CurPos = m_PrevPos = value; }
            transform.position = value;
            m_SeenChange = transform.changeCount;
        }
    }

    public Quaternion rotation
    {
        get => m_J != null ? JitterConvert.ToQuaternion(m_J.Orientation) : transform.rotation;
        set
        {
            value = Quaternion.Normalize(value);
            if (m_J != null) { m_J.Orientation = JitterConvert.ToJitter(value); m_CurRot = m_PrevRot = value; }
            transform.rotation = value;
            m_SeenChange = transform.changeCount;
        }
    }

    public bool IsSleeping() => m_J != null && !m_J.IsActive;
    public void WakeUp() => m_J?.SetActivationState(true);
    public void Sleep() => m_J?.SetActivationState(false);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (m_J == null || m_IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                m_PendingForce += force;
                break;
            case ForceMode.Acceleration:
                m_PendingForce += force * m_Mass;
                break;
            case ForceMode.Impulse:
                m_J.Velocity += JitterConvert.ToJitter(force / m_Mass);
                break;
            case ForceMode.VelocityChange:
                m_J.Velocity += JitterConvert.ToJitter(force);
                break;
        }
        m_J.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (m_J == null || m_IsKinematic) return;
        // World-frame torque through the inverse inertia, as the engine integrates it.
        m_World?.EnsureShapes(this);
        JMatrix invI = (JMatrix)m_J.Data.InverseInertiaWorld;
        switch (mode)
        {
            case ForceMode.Force:
                m_PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                m_PendingTorque += JitterConvert.ToVector(JVector.Transform(JitterConvert.ToJitter(torque), Inverse(invI)));
                break;
            case ForceMode.Impulse:
                m_J.AngularVelocity += JVector.Transform(JitterConvert.ToJitter(torque), invI);
                break;
            case ForceMode.VelocityChange:
                m_J.AngularVelocity += JitterConvert.ToJitter(torque);
                break;
        }
        ClampSpin();
        m_J.SetActivationState(true);
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - this.position, force), mode);
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>Moves a kinematic body to the position over the next step (pushing what is in the way);
    /// a dynamic body is placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (m_J == null || !m_IsKinematic) { position = target; return; }
        m_MoveTarget = target;
        m_HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (m_J == null || !m_IsKinematic) { rotation = target; return; }
        m_RotateTarget = Quaternion.Normalize(target);
        m_HasRotateTarget = true;
    }

    static JMatrix Inverse(JMatrix m)
    {
        JMatrix.Inverse(in m, out var r);
        return r;
    }

    internal void ApplyDamping()
    {
        if (m_J == null) return;
        float dt = Time.fixedDeltaTime;
        float lin = m_Drag * dt / (1f + m_Drag * dt), ang = m_AngularDrag * dt / (1f + m_AngularDrag * dt);
        m_J.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    internal void ApplyConstraints()
    {
        if (m_J == null) return;
        var axes = MotionAxes.All;
        var c = m_Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        m_J.AllowedMotion = axes;
    }

    protected internal override void EngineEnable() => gameObject.Runtime.GetSystem<PhysicsWorld>().AddBody(this);
    protected internal override void EngineDisable(bool byDeactivation)
    {
        if (m_J != null) { m_SavedVelocity = JitterConvert.ToVector(m_J.Velocity); m_SavedAngularVelocity = JitterConvert.ToVector(m_J.AngularVelocity); }
        m_World?.RemoveBody(this);
    }
}
