using PaintArena.Engine;

/// <summary>A piece that can join a chain of following nodes.</summary>
public abstract class INode : Behaviour
{
    public enum NodeState
    {
        IS_HEAD = 0,
        IDLE = 1,
        SET_POS = 2,
        MOVE = 3,
        HIT_DEBUFF = 4,
        BONUS = 5,
    }

    protected NodeState m_CurretNodeState;
    /// <summary>How fast the sideways place catches up with the followed node.</summary>
    public float LerpSpeed = 40f;

    public NodeState CurrentNodeState => m_CurretNodeState;

    /// <summary>The placement of the node this one follows, or none.</summary>
    public abstract Transform HeadNode { get; set; }
    public abstract bool AvaiableForPickup();
    public abstract void ScaleSignal();
    public abstract void RemoveNodeAfterHit();

    /// <summary>Enters <paramref name="newState"/>, also when it is the current state.</summary>
    public void ChangeState(NodeState newState)
    {
        m_CurretNodeState = newState;
        OnStateChange(newState);
    }

    protected virtual void OnStateChange(NodeState newState) { }
}
