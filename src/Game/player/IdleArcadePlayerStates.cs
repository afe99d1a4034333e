using Halvo.Tech;
using PaintArena.Engine;

/// <summary>What both walking states share: move and turn every frame, let the walk animation follow the stick.</summary>
public abstract class IdleArcadePlayerMovingState : IState
{
    /// <summary>How fast the "Forward" parameter may follow the stick, per second.</summary>
    public const float FORWARD_RATE = 5f;

    public IdleArcadePlayer player;
    public float m_CurrentForward;

    protected IdleArcadePlayer Player => player ??= SO<IdleArcadePlayer>();

    public override void OnUpdate()
    {
        Player.MovementHandler.Move();
        Player.MovementHandler.Rotate();
    }

    public override void OnLateUpdate()
    {
        Player.Animator.SetFloat("Forward", m_CurrentForward);
        m_CurrentForward = Mathf.MoveTowards(m_CurrentForward, Player.MovementHandler.CurrentSpeed(), FORWARD_RATE * Time.deltaTime);
    }
}

[StateFor(typeof(IdleArcadePlayer))]
public class IdleArcadePlayerMovingWithoutItems : IdleArcadePlayerMovingState
{
    public override void OnStateEnter()
    {
        m_CurrentForward = 0f;
        Player.Animator.SetTrigger("Reset");
        Player.Animator.SetLayerWeight(1, 0f);
    }
}

[StateFor(typeof(IdleArcadePlayer))]
public class IdleArcadePlayerMovingWithItems : IdleArcadePlayerMovingState
{
    public override void OnStateEnter()
    {
        Player.Animator.ResetTrigger("Reset");
        Player.Animator.SetTrigger("Carrying");
        Player.Animator.SetLayerWeight(1, 1f);
    }
}
