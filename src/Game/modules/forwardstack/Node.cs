/*
 * OnStateChange does the work of entering a state, and Update moves the node according to the
 * current one. Once picked up, a node goes from IDLE to SET_POS, closes in on its place, then
 * follows in MOVE; a hit throws it through HIT_DEBUFF back to IDLE. Nodes in the chain collect
 * idle ones themselves and use the player's StackManager, which holds the order and the last node.
 * Debuff contacts go to that manager, which calls RemoveNodeAfterHit on the nodes it throws off.
 */
using System.Collections;
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// A following node: idle on the track until the chain touches it, then it slides into place one
/// node-distance beyond the chain's last node and follows it with a sideways lag. Obstacles that
/// touch it cut the chain here.
/// </summary>
public class Node : INode
{
    const float JOIN_SPEED = 150f;
    const float JOINED_DISTANCE = 0.5f;
    const float FOLLOW_RATE = 40f;
    const float PULSE_STEP = 0.1f;
    const float PULSE_TRAVEL_DELAY = 0.065f;
    const float THROW_TIME = 0.5f;
    const float THROW_HEIGHT = 4f;
    static readonly WaitForSeconds s_PulseTravelDelay = new(PULSE_TRAVEL_DELAY);

    protected Transform m_HeadNode;
    public bool m_IsFirstNode;
    public Transform m_TweenModel;
    public int m_IdleNodeLayer = 7;
    public int m_StackNodeLayer = 6;
    public int m_NormalDebuffLayer = 8;
    public int m_KillerDebuffLayer = 9;
    public Ease m_Ease = Ease.OutQuad;
    public float m_ScaleDelta = 0.6f;
    public float m_ZOffset = 2.25f;
    protected bool m_IsAvailableForPickup;
    /// <summary>
    /// False from a hit until the node is idle again, so a node in flight starts no pick-up and no
    /// second cut.
    /// </summary>
    protected bool m_CanCollide = true;
    /// <summary>
    /// A world position, not a relative offset: the place the node heads for while in SET_POS.
    /// </summary>
    protected Vector3 m_Offset;
    protected Vector3 m_InitialScale;
    protected StackManager m_PlayerStackManager;
    protected float xDir;

    public override Transform HeadNode
    {
        get => m_HeadNode;
        set => m_HeadNode = value;
    }

    public override bool AvaiableForPickup() => m_IsAvailableForPickup;

    protected override void Start()
    {
        m_PlayerStackManager = ForwardStackController.Instance.StackManager;
        m_InitialScale = m_TweenModel.localScale;
        m_ZOffset = m_PlayerStackManager.DistanceBetweenNodes;
        if (m_IsFirstNode) ChangeState(NodeState.IS_HEAD);
        else
        {
            m_CurretNodeState = NodeState.IDLE;
            m_IsAvailableForPickup = true;
        }
    }

    protected override void OnStateChange(NodeState newState)
    {
        switch (newState)
        {
            case NodeState.IS_HEAD:
            case NodeState.BONUS:
                m_IsAvailableForPickup = false;
                break;
            case NodeState.IDLE:
                m_IsAvailableForPickup = true;
                m_CanCollide = true;
                gameObject.layer = m_IdleNodeLayer;
                break;
            case NodeState.SET_POS:
                m_IsAvailableForPickup = false;
                var head = m_HeadNode.position;
                m_Offset = new Vector3(head.X, transform.position.Y, head.Z + m_ZOffset);
                // Following starts from the head's present x, not from a value left over from an
                // earlier chain.
                xDir = head.X;
                break;
            case NodeState.HIT_DEBUFF:
                m_HeadNode = null;
                break;
        }
    }

    protected override void Update()
    {
        switch (m_CurretNodeState)
        {
            case NodeState.SET_POS:
                if (m_HeadNode == null) return;
                var head = m_HeadNode.position;
                var position = transform.position;
                m_Offset = new Vector3(head.X, position.Y, head.Z + m_ZOffset);
                // At dt 0.02 the step is up to 3 units, towards a target taken anew from the
                // moving head; within 0.5 of it the node counts as joined.
                transform.position = Vector3.MoveTowards(position, m_Offset, JOIN_SPEED * Time.deltaTime);
                if (Vector3.Distance(transform.position, m_Offset) < JOINED_DISTANCE) ChangeState(NodeState.MOVE);
                break;
            case NodeState.MOVE:
                if (m_HeadNode == null) return;
                Follow();
                Spin();
                break;
            case NodeState.IS_HEAD:
                Spin();
                break;
        }
    }

    void Follow()
    {
        var head = m_HeadNode.position;
        var position = transform.position;
        // LerpSpeed falls by 1 per link, down to 1, so later nodes close less of the gap and the
        // chain bends: at dt 0.01, a speed of 40 closes 0.4 of it and 20 closes 0.2. The clamp
        // stops a long frame from overshooting.
        xDir = Mathf.Lerp(xDir, head.X, Mathf.Clamp01(LerpSpeed * Time.deltaTime));
        var target = new Vector3(xDir, position.Y, head.Z + m_ZOffset);
        position = Vector3.Lerp(position, target, Mathf.Clamp01(FOLLOW_RATE * Time.deltaTime));
        transform.position = position;
        // The head's position mirrored through the node makes it face away from the head: node z
        // 12 and head z 10 give a look-at z of 14.
        if (m_PlayerStackManager.NodesHaveSnakeLikeMovement) transform.LookAt(2f * position - head);
    }

    void Spin()
    {
        if (m_PlayerStackManager.NodesRotateWhileMoving)
            m_TweenModel.Rotate(new Vector3(m_PlayerStackManager.RotationSpeed, 0f, 0f));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only a node in the chain reacts to what it touches.
        if (m_IsAvailableForPickup || !m_CanCollide) return;
        int layer = other.gameObject.layer;
        if (layer == m_IdleNodeLayer)
        {
            var node = other.GetComponent<INode>();
            if (node != null && node.AvaiableForPickup()) PickupNode(node);
        }
        else if (layer == m_NormalDebuffLayer) m_PlayerStackManager.RemoveAllUptoThis(this);
        else if (layer == m_KillerDebuffLayer) m_PlayerStackManager.KillUptoThis(this);
    }

    public void PickupNode(INode node)
    {
        node.gameObject.layer = m_StackNodeLayer;
        // The new node joins at the chain's end, whichever node touched it, so the chain must
        // already have a last node.
        var last = m_PlayerStackManager.HeadNodeInStack;
        node.HeadNode = last.transform;
        node.LerpSpeed = StackManager.FollowerLerpSpeed(last);
        m_PlayerStackManager.HeadNodeInStack = node;
        m_PlayerStackManager.AddNodeToStack(node);
        node.ChangeState(NodeState.SET_POS);
        node.ScaleSignal();
    }

    /// <summary>A pulse of the model; it travels on to the followed node, one link every 0.065 s.</summary>
    public override void ScaleSignal()
    {
        // Pulses come with every pick-up and run down the whole chain: the tweens are reused, and a
        // new pulse replaces one still running on this model.
        m_TweenModel.DOKill();
        // With initial scale 1 and delta 0.6 the model goes to 1.6, then 0.5, then 1, in 0.3 s.
        // DOKill finds the sequence by the target set on it.
        DOTween.Sequence()
            .Append(m_TweenModel.DOScale(m_InitialScale + new Vector3(m_ScaleDelta), PULSE_STEP).SetEase(m_Ease).SetRecyclable())
            .Append(m_TweenModel.DOScale(m_InitialScale - new Vector3(m_ScaleDelta - 0.1f), PULSE_STEP).SetEase(m_Ease).SetRecyclable())
            .Append(m_TweenModel.DOScale(m_InitialScale, PULSE_STEP).SetEase(m_Ease).SetRecyclable())
            .SetTarget(m_TweenModel)
            .SetRecyclable();
        StartCoroutine(PassSignalOn());
    }

    IEnumerator PassSignalOn()
    {
        yield return s_PulseTravelDelay;
        // Checked after the wait, since a hit may have cleared the link meanwhile; the pulse ends
        // at a node that follows none.
        if (m_IsFirstNode || m_HeadNode == null) yield break;
        m_HeadNode.GetComponent<INode>()?.ScaleSignal();
    }

    /// <summary>Thrown off the chain: it flies ahead and lands idle, ready to be collected again.</summary>
    public override void RemoveNodeAfterHit()
    {
        gameObject.layer = m_IdleNodeLayer;
        m_CanCollide = false;
        ChangeState(NodeState.HIT_DEBUFF);
        // Detaching comes before the positions are read: without a parent, local y equals world y.
        transform.SetParent(null, true);

        var t = transform;
        // x is an absolute world place, while z is added to the present one. The height rises by 4
        // in the first 0.25 s and falls back in the next, during the 0.5 s glide.
        float x = Rng.Range(-3, 3);
        float z = t.position.Z + Rng.Range(20, 25);
        float y = t.localPosition.Y;
        t.DOKill();
        DOTween.Sequence()
            .Append(t.DOMoveX(x, THROW_TIME).SetEase(Ease.InOutSine))
            .Join(t.DOMoveZ(z, THROW_TIME).SetEase(Ease.InOutSine))
            .Join(t.DOLocalMoveY(y + THROW_HEIGHT, THROW_TIME / 2f))
            .Insert(THROW_TIME / 2f, t.DOLocalMoveY(y, THROW_TIME / 2f))
            .SetTarget(t)
            .OnComplete(() => ChangeState(NodeState.IDLE));
    }

    /// <summary>A quick squash of the whole node.</summary>
    public void AnimatePaste()
    {
        // With the transform as its target, this squash is also ended by the DOKill of a throw.
        DOTween.Sequence()
            .Append(transform.DOScale(1.5f, PULSE_STEP).SetEase(Ease.Linear))
            .Append(transform.DOScale(1f, PULSE_STEP).SetEase(Ease.Linear))
            .SetTarget(transform);
    }
}
