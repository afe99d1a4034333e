using PaintArena.Engine;

/// <summary>A trigger on the track that hears of every chained node passing through it.</summary>
public abstract class IBuff : Behaviour
{
    /// <summary>The layer of nodes in a chain.</summary>
    public const int STACK_NODE_LAYER = 6;

    public virtual void OnNodePass(INode node) { }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != STACK_NODE_LAYER) return;
        var node = other.GetComponent<INode>();
        if (node != null) OnNodePass(node);
    }
}
