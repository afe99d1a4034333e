/*
 * Start fetches the event manager and the spline, then enters RunnerPlayerMove, which carries the
 * body along the spline. A touched IRunnerObject calls back into this controller; a jumper calls
 * Jump, which leads to RunnerPlayerJumpForward for one push and then to RunnerPlayerIdleScan,
 * which returns to RunnerPlayerMove on landing. The states read their settings and the ground flag
 * from here.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// Runs the player along the level's spline, throws it forward when a jumper is touched, and
/// picks the spline up again where it lands.
/// </summary>
public class RunnerPlayerController : IStateBehaviour<RunnerPlayerController>
{
    public const int JUMP_EVENT_DATA = 10;

    public Rigidbody m_RB;
    public IInputHandler m_InputHandler;
    public Vector3 m_PositionOffset;
    public LayerMask m_RunnerObjectLayer;
    public LayerMask m_GoundLayer;
    public Vector3 m_GroundCheckOffset;
    public float m_GroundCheckRadius = 1f;
    /// <summary>
    /// Seconds to wait after the push, so that ground still in reach at take-off does not end the
    /// jump at once.
    /// </summary>
    public float IdleScanGroundAfter = 0.5f;
    public float MoveSpeed = 1f;
    public float JumpForce = 100f;
    public Vector3 JumpDirection = Vector3.UnitY;

    protected SplineComputer m_Spline;
    protected EventManager m_EventManager;

    public Rigidbody RB => m_RB;
    public IInputHandler InputHandler => m_InputHandler;
    public Vector3 PositionOffset => m_PositionOffset;
    public SplineComputer Spline => m_Spline;
    public bool IsTouchingGround { get; private set; }

    protected override void Start()
    {
        var sdk = HalvoSDK.Instance;
        m_EventManager = sdk.GetManager<EventManager>();
        m_Spline = sdk.GetGameController<HCController>().LevelSpline;
        // Comes after m_Spline is set, because entering RunnerPlayerMove projects the body onto
        // it.
        ChangeState<RunnerPlayerMove>();
    }

    protected override void OnUpdate()
    {
        IsTouchingGround = Physics.CheckSphere(m_RB.position + m_GroundCheckOffset, m_GroundCheckRadius, m_GoundLayer);
    }

    public void Jump()
    {
        ChangeState<RunnerPlayerJumpForward>();
        m_EventManager.TriggerEvent(Bindings.Events.OnCharacterJump, JUMP_EVENT_DATA);
    }

    /// <summary>Keeps only the part of the body's velocity along its own up axis.</summary>
    public void ApplyLocalConstrains()
    {
        var up = m_RB.transform.up;
        // With up (0, 1, 0), a velocity of (3, 4, 0) becomes (0, 4, 0).
        m_RB.velocity = up * Vector3.Dot(m_RB.velocity, up);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!m_RunnerObjectLayer.Contains(other.gameObject.layer)) return;
        var runnerObject = other.GetComponent<IRunnerObject>();
        if (runnerObject != null) runnerObject.HandleInteraction(this);
    }
}
