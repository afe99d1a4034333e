/*
 * Finger notices set a sideways drag, Update turns it and a constant forward speed into movement,
 * and trigger contacts with idle nodes lengthen the chain kept by the StackManager. The first node
 * of a chain becomes a child of the player; a later one is told to follow the chain's last node
 * and moves itself. The finger handlers are attached in the constructor, while OnEnable and
 * OnDisable switch the tracker's subscription.
 */
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The forward-stack player: runs along +z, steered sideways by horizontal drags, and collects
/// following nodes into the chain it carries in front of it.
/// </summary>
public class ForwardStackController : SingletonMB<ForwardStackController>
{
    public const int IDLE_NODE_LAYER = 7;
    public const int STACK_NODE_LAYER = 6;

    public float m_ForwardSpeed = 5f;
    public float m_SidewaysSpeed = 0.4f;
    public StackManager m_StackManager;
    protected Vector3 m_SwipeDelta;
    protected bool m_IsTouching;
    HapticManager m_HapticManager;
    readonly FingerTracker m_Fingers = new();

    public StackManager StackManager => m_StackManager;

    public ForwardStackController()
    {
        m_Fingers.FingerDown += HandleFingerDown;
        m_Fingers.FingerUpdate += HandleFingerUpdate;
        m_Fingers.FingerUp += HandleFingerUp;
    }

    protected override void OnEnable() => m_Fingers.Subscribe();
    protected override void OnDisable() => m_Fingers.Unsubscribe();

    protected override void Start()
    {
        // Without the SDK the manager stays null, and pick-ups go without haptics.
        if (HalvoSDK.HasInstance) HalvoSDK.Instance.TryGetManager(out m_HapticManager);
    }

    void HandleFingerDown(Finger finger)
    {
        if (!finger.StartedOverGui) m_IsTouching = true;
    }

    void HandleFingerUpdate(Finger finger)
        => m_SwipeDelta = m_IsTouching ? new Vector3(finger.ScaledDelta.X, 0f, 0f) : Vector3.Zero;

    void HandleFingerUp(Finger finger)
    {
        m_IsTouching = false;
        // No update notice follows a lift: the last drag must not keep steering.
        m_SwipeDelta = Vector3.Zero;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float drag = m_SwipeDelta.Length();
        // The guard avoids dividing by a zero length. The clamp limits the sideways step to 1 unit
        // per frame: at dt 0.02, speed 0.4 and drag 50 the step is 0.02 * 0.4 * 50 = 0.4.
        if (drag > 0f)
            transform.position += m_SwipeDelta / drag * Mathf.Clamp01(dt * m_SidewaysSpeed * drag);
        transform.position += Vector3.UnitZ * dt * m_ForwardSpeed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.layer != IDLE_NODE_LAYER) return;
        var node = other.GetComponent<INode>();
        if (node == null || !node.AvaiableForPickup()) return;
        // Read before HeadNodeInStack is overwritten; otherwise the new node would follow itself.
        var last = m_StackManager.HeadNodeInStack;
        node.gameObject.layer = STACK_NODE_LAYER;
        if (last == null)
        {
            m_StackManager.HeadNodeInStack = node;
            m_StackManager.AddNodeToStack(node);
            node.ChangeState(INode.NodeState.IS_HEAD);
            node.transform.SetParent(transform, false);
            node.transform.localPosition = m_StackManager.HeadNodePositionAsChild;
        }
        else
        {
            node.HeadNode = last.transform;
            node.LerpSpeed = StackManager.FollowerLerpSpeed(last);
            m_StackManager.HeadNodeInStack = node;
            m_StackManager.AddNodeToStack(node);
            // HeadNode must be set by now, because Node reads its position on entering SET_POS.
            node.ChangeState(INode.NodeState.SET_POS);
            node.ScaleSignal();
        }
        m_HapticManager?.PlayHaptic(HapticPreset.LightImpact);
    }
}
