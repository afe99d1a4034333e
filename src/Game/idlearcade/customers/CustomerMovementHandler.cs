using PaintArena.Engine;

/// <summary>Moves a customer by its navigation agent: no input, only destinations.</summary>
public class CustomerMovementHandler : IMovementHandler
{
    public NavMeshAgent m_Agent;

    public override float CurrentSpeed() => m_Agent == null || m_Agent.speed <= 0f ? 0f : m_Agent.velocity.Length() / m_Agent.speed;

    public override void MoveToDestination(System.Numerics.Vector3 destination)
    {
        if (m_Agent == null || !m_Agent.enabled) return;
        if (m_Agent.isStopped) m_Agent.isStopped = false;
        m_Agent.SetDestination(destination);
    }
}
