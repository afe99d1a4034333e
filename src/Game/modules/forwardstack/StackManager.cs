using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The chain of following nodes: its nodes in order, its last node and how the nodes move.</summary>
public class StackManager : Behaviour
{
    public float m_DistanceBetweenNodes = 2.25f;
    public INode m_StartingHeadNode;
    protected List<INode> m_CollectedNodes = new();
    public bool NodesHaveSnakeLikeMovement;
    public bool NodesRotateWhileMoving;
    public float RotationSpeed;
    /// <summary>Where the first collected node sits under the forward-stack player.</summary>
    public Vector3 HeadNodePositionAsChild;
    /// <summary>The chain's last node, the one a new node follows.</summary>
    public INode HeadNodeInStack;

    public float DistanceBetweenNodes => m_DistanceBetweenNodes;
    public IReadOnlyList<INode> CollectedNodes => m_CollectedNodes;

    /// <summary>A node joining behind <paramref name="last"/> lags one step more, but never below 1.</summary>
    public static float FollowerLerpSpeed(INode last) => MathF.Max(last.LerpSpeed - 1f, 1f);

    protected override void Start()
    {
        if (m_StartingHeadNode != null)
        {
            m_CollectedNodes.Add(m_StartingHeadNode);
            HeadNodeInStack = m_StartingHeadNode;
        }
    }

    public void AddNodeToStack(INode node) => m_CollectedNodes.Add(node);

    /// <summary>Takes a node out of the chain; the nodes behind it follow the one before it.</summary>
    public void SnatchNode(INode node)
    {
        if (!m_CollectedNodes.Remove(node)) return;
        node.gameObject.SetActive(false);
        for (int i = 1; i < m_CollectedNodes.Count; i++) m_CollectedNodes[i].HeadNode = m_CollectedNodes[i - 1].transform;
        // A new node must not follow the one just taken away.
        if (HeadNodeInStack == node) HeadNodeInStack = LastOrNone();
    }

    public void SnatchLastNode()
    {
        if (m_CollectedNodes.Count == 0) return;
        var last = m_CollectedNodes[^1];
        m_CollectedNodes.RemoveAt(m_CollectedNodes.Count - 1);
        last.gameObject.SetActive(false);
        HeadNodeInStack = LastOrNone();
    }

    /// <summary>Removes the chain's last node (whichever node is passed) and destroys it after a while.</summary>
    public void RemoveFromStack(INode node, float timeToDestroy)
    {
        if (m_CollectedNodes.Count == 0) return;
        var last = m_CollectedNodes[^1];
        m_CollectedNodes.RemoveAt(m_CollectedNodes.Count - 1);
        if (m_CollectedNodes.Count > 0) HeadNodeInStack = m_CollectedNodes[^1];
        Destroy(last.gameObject, timeToDestroy);
    }

    /// <summary>Throws off <paramref name="node"/> and every node after it.</summary>
    public void RemoveAllUptoThis(INode node) => CutAt(node, kill: false);

    /// <summary>Destroys <paramref name="node"/> and every node after it.</summary>
    public void KillUptoThis(INode node) => CutAt(node, kill: true);

    void CutAt(INode node, bool kill)
    {
        int k = m_CollectedNodes.IndexOf(node);
        if (k < 0) throw new ArgumentException($"'{node?.name}' is not in the chain.", nameof(node));
        while (m_CollectedNodes.Count > k)
        {
            var last = m_CollectedNodes[^1];
            m_CollectedNodes.RemoveAt(m_CollectedNodes.Count - 1);
            if (kill) Destroy(last.gameObject);
            else last.RemoveNodeAfterHit();
        }
        if (k < 1)
        {
            HeadNodeInStack = null;
            Log.Info("GAME OVER");
        }
        else HeadNodeInStack = m_CollectedNodes[k - 1];
    }

    INode LastOrNone() => m_CollectedNodes.Count > 0 ? m_CollectedNodes[^1] : null;
}
