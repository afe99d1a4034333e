/*
 * Steers a navigation agent straight from the input handler's direction, or hands it a destination
 * to walk to by itself. Move shifts the agent and Rotate turns it, each reading the input afresh.
 * Both do nothing while CanMove is false or the stick is idle.
 */
using System.Numerics;
using PaintArena.Engine;

/// <summary>Walks the character's navigation agent along the joystick direction, kept on the walkable area.</summary>
public class NavmeshBasedMovementHandler : IMovementHandler
{
    /// <summary>
    /// Compared with a squared length, so input shorter than 1e-5 counts as none and LookRotation
    /// is not given a zero direction.
    /// </summary>
    const float ZeroSquared = 1e-10f;

    public NavMeshAgent m_Agent;
    public IdleArcadePlayer m_Player;
    public float m_RotationSpeed = 1000f;
    public float m_MoveSpeed = 10f;

    protected override void Start() => CanMove = true;

    public override float CurrentSpeed() => m_InputHandler.SwipeScaledDelta().Length();

    public override void Move()
    {
        if (!CanMove) return;
        Vector3 d = m_InputHandler.SwipeScaledDelta();
        if (d.LengthSquared() < ZeroSquared) return;
        if (!m_Agent.enabled)
        {
            // Getting up from a cannon seat.
            m_Agent.enabled = true;
            m_Player.DisableIK();
        }
        // Detaches with the world pose kept, so a former parent no longer carries the walker
        // along.
        if (transform.parent != null) transform.SetParent(null, true);
        // The input's length scales the speed: a stick pushed halfway gives 0.5 * 10 = 5 units per
        // second.
        m_Agent.Move(d * Time.deltaTime * m_MoveSpeed);
    }

    public override void Rotate()
    {
        if (!CanMove) return;
        Vector3 d = m_InputHandler.SwipeScaledDelta();
        if (d.LengthSquared() < ZeroSquared) return;
        var t = m_Agent.transform;
        // Turns at most 1000 degrees per second, so 20 degrees in a 0.02 s frame, and stops at the
        // target.
        t.rotation = Quaternion.RotateTowards(t.rotation, Quaternion.LookRotation(d), Time.deltaTime * m_RotationSpeed);
    }

    public override void MoveToDestination(Vector3 destination) => m_Agent.SetDestination(destination);
}
