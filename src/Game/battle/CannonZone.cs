/*
 * Runs the player's visits to the cannon. StartInteraction begins unloading the carried stack and
 * seats the player; Update then moves one blob at a time into the load and, once the seat tween
 * has landed, times the hold after which the player may walk. Firing starts through
 * CannonStartCheck, called on sitting down and as the callback of each loaded blob, and Cannon
 * takes its shots off the same load field. StopInteraction ends the visit and readies the next
 * one.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>The player's cannon station: takes the carried blobs, seats the player and fires.</summary>
public class CannonZone : IInteractionZone
{
    public const float TIME_FOR_TRANSFER = 0.05f;

    public CannonZoneType m_CannonZoneType;
    public Cannon m_Cannon;
    public Transform m_CannonModelToRotate;
    public int m_StartingCapacity = 20;
    /// <summary>
    /// Shots each blob adds. Load and capacity are counted in shots: at a rate of 1 a blob is one
    /// shot, while at 3 the first blob into an empty cannon makes the load 3.
    /// </summary>
    public int m_BlobToBulletConversionRate = 1;
    public Transform m_BlobDropPoint;
    public GameObject m_ZoneTrigger;
    public MeshRenderer[] m_Renderers = Array.Empty<MeshRenderer>();
    public Transform m_PlayerIKTarget;
    public Transform m_PlayerWaitPoint;
    public Transform m_PlayerParent;
    public float m_PlayerInteractionDelay = 0.5f;
    public GameObject m_SingleCannonModel;
    public GameObject m_FracturedCannonHolder;
    public Transform m_FracturedRotator;
    public MeshRenderer[] m_FracturedColoredRenderers = Array.Empty<MeshRenderer>();
    public Rigidbody[] m_RBPieces = Array.Empty<Rigidbody>();
    public float m_Force = 300f;
    public int m_NumberOfBlobsInCannon;
    public int m_MaxCapacity;
    public float m_Timer;
    public float m_PlayerInteractionTimer;
    public bool m_StartTransfer;
    public bool m_IsPlayerSeated;
    /// <summary>
    /// Set on sitting down and cleared by StopInteraction, so a repeated StartInteraction in the
    /// same visit does not take the player's movement away again.
    /// </summary>
    public bool m_PlayerHasBeenStopppedOnce;
    public IdleArcadePlayer m_Player;
    public HapticManager m_HapticManager;
    public GameManager m_GameManager;
    public VoxelGroup m_VoxelGroup;
    public Color m_AssignedColor;
    public Color m_LightColor;
    public Color m_DarkColor;
    public Color m_BulletColor;
    public int UniqueID;
    public bool CanPlayerBeMoved = true;
    public float MaxAngleDeflection = 60f;
    public float SpeedOfPendulum = 1f;
    /// <summary>Degrees the swing is centred on, about the station's forward: the middle of the arena as the cannon sees it.</summary>
    public float SwingCentre;

    /// <summary>The seated player has reached the seat; the hold runs from then, so the stick cannot lift the
    /// player off a seat it has not sat on yet.</summary>
    bool m_PlayerArrived;

    /// <summary>
    /// Raised by CannonStartCheck, so one seating can raise it several times as blobs land. A
    /// handler has to be removed under the runtime it was added in.
    /// </summary>
    public static event Action OnPlayerSeatedOnCannonEvent
    {
        add => Listeners.Here.Seated += value;
        remove => Listeners.Here.Seated -= value;
    }

    public static event Action OnPlayerSeatExitCannonEvent
    {
        add => Listeners.Here.SeatExit += value;
        remove => Listeners.Here.SeatExit -= value;
    }

    // The class-wide events' subscribers, held per runtime (tests run many at once).
    sealed class Listeners
    {
        public Action Seated, SeatExit;
        public static Listeners Here => Runtime.CurrentLocal<Listeners>();
    }

    public bool HasReachedMaxCapacity => m_NumberOfBlobsInCannon >= m_MaxCapacity;
    public bool HasBlobsInCapacity => m_NumberOfBlobsInCannon > 0;
    public bool IsPlayerSeated => m_IsPlayerSeated;
    /// <summary>
    /// False until Start has found the match manager, which holds Cannon's fire until then.
    /// </summary>
    public bool CanShoot => m_GameManager != null && m_GameManager.IsPlaying;
    public CannonZoneType GetCannonZoneType => m_CannonZoneType;
    public Color GetAssignedColor => m_AssignedColor;
    public Color GetLightColor => m_LightColor;
    public Color GetBulletColor => m_BulletColor;
    public Transform GetPlayerWaitPoint => m_PlayerWaitPoint;
    public Transform GetPlayerParent => m_PlayerParent;
    public VoxelGroup GetVoxelGroup => m_VoxelGroup;

    /// <summary>
    /// Gives the station its owner and colours and empties the load. The dark tint is kept for the
    /// broken pieces; the bullets' look is set in Start instead.
    /// </summary>
    public void InitialiseCannon(Color color, CannonZoneType cannonZoneType, int uniqueID, VoxelGroup voxelGroup)
    {
        UniqueID = uniqueID;
        m_VoxelGroup = voxelGroup;
        m_CannonZoneType = cannonZoneType;
        m_AssignedColor = color;
        (m_LightColor, m_DarkColor) = StationBreaker.Tint(color, m_Renderers, m_FracturedColoredRenderers);
        m_NumberOfBlobsInCannon = 0;
        if (cannonZoneType == CannonZoneType.PLAYER && m_ZoneTrigger != null) m_ZoneTrigger.SetActive(true);
    }

    /// <summary>
    /// The match manager must exist by now, as the player and the bullet colour are read from it.
    /// The load callback is made here too, before any blob can be taken.
    /// </summary>
    protected override void Start()
    {
        m_GameManager = GameManager.Current;
        m_MaxCapacity = m_StartingCapacity;
        m_Player = m_GameManager.IdleArcadePlayerController;
        m_HapticManager = HalvoSDK.Instance.GetManager<HapticManager>();
        m_BulletColor = m_GameManager.ColorSetup.ColorConfigs[0].BulletColor;
        m_OnBlobLoaded = CannonStartCheck;
        GameManager.OnLevelCompleteEvent += OnLevelComplete;
    }

    protected override void OnEnable()
    {
        // Re-subscribe after a disable; the first subscription happens at start, once the match manager is known.
        if (m_GameManager != null) GameManager.OnLevelCompleteEvent += OnLevelComplete;
    }

    protected override void OnDisable() => GameManager.OnLevelCompleteEvent -= OnLevelComplete;

    /// <summary>
    /// A player with an empty stack is still seated if shots remain from an earlier visit; with
    /// neither, the player just walks on.
    /// </summary>
    public override void StartInteraction()
    {
        if (m_CannonZoneType != CannonZoneType.PLAYER || m_Player == null) return;
        TransferCheck();
        if (m_NumberOfBlobsInCannon > 0 || !m_Player.StackingSystem.IsStackEmpty()) SeatPlayer();
    }

    void TransferCheck()
        => m_StartTransfer = !m_Player.StackingSystem.IsStackEmpty() && m_NumberOfBlobsInCannon < m_MaxCapacity;

    /// <summary>
    /// Walking and the agent are switched off before the tween moves the player. The seated flag is
    /// set before CannonStartCheck, which needs it, so a cannon that already has a load starts
    /// firing while the player is still on the way to the seat.
    /// </summary>
    void SeatPlayer()
    {
        if (m_IsPlayerSeated || m_PlayerHasBeenStopppedOnce) return;
        m_PlayerHasBeenStopppedOnce = true;
        m_Player.MovementHandler.CanMove = false;
        m_Player.GetNavmeshAgent.enabled = false;
        m_PlayerInteractionTimer = 0f;
        m_IsPlayerSeated = true;
        m_PlayerArrived = false;
        CanPlayerBeMoved = false;
        CannonStartCheck();
        m_SeatingPlayer = m_Player.transform;
        m_SeatingPlayer.DOMove(m_PlayerWaitPoint.position, SEAT_MOVE_TIME).SetEase(Ease.InOutSine).SetRecyclable().OnComplete(s_Seated, this);
    }

    // The player sits down many times a match: the seat's tweens are reused and its landing is a
    // static callback given the zone, with the player moved kept here.
    Transform m_SeatingPlayer;
    static readonly Action<object> s_Seated = static o => ((CannonZone)o).Seated();

    void Seated()
    {
        // Set before the early return: if the visit ended during the tween, the player is not
        // attached to the seat, but the hold in Update still runs and gives movement back.
        m_PlayerArrived = true;
        var player = m_SeatingPlayer;
        if (player == null || !m_PlayerHasBeenStopppedOnce) return;
        player.SetParent(m_PlayerParent, true);
        player.DORotate(Vector3.Zero, 0.1f).SetRecyclable();
        m_Player.EnableIK(m_PlayerIKTarget);
    }

    /// <summary>Seconds the seated player takes to move onto the seat.</summary>
    public const float SEAT_MOVE_TIME = 0.6f;

    /// <summary>
    /// Needs both a load and a seated player. After the hold clears the seated flag, firing already
    /// under way goes on, because Cannon's Update does not look at it.
    /// </summary>
    void CannonStartCheck()
    {
        if (m_NumberOfBlobsInCannon > 0 && m_IsPlayerSeated)
        {
            m_Cannon.m_StartShooting = true;
            Listeners.Here.Seated?.Invoke();
        }
    }

    protected override void Update()
    {
        if (m_StartTransfer)
        {
            m_Timer += Time.deltaTime;
            // At most one blob leaves per frame, and they are at least 0.05 seconds apart, so 20
            // blobs need a second or more. TransferCheck then decides whether another follows.
            if (m_Timer >= TIME_FOR_TRANSFER)
            {
                m_StartTransfer = false;
                m_Timer = 0f;
                LoadOneBlob();
                TransferCheck();
            }
        }
        // With the default delay the player is held for about 1.1 seconds: 0.6 for the move and
        // 0.5 counted from arrival.
        if (m_IsPlayerSeated && m_PlayerArrived)
        {
            m_PlayerInteractionTimer += Time.deltaTime;
            if (m_PlayerInteractionTimer >= m_PlayerInteractionDelay)
            {
                m_IsPlayerSeated = false;
                CanPlayerBeMoved = true;
                m_PlayerInteractionTimer = 0f;
                // After the end of the match nobody walks again.
                m_Player.MovementHandler.CanMove = m_GameManager == null || !m_GameManager.HasEnded;
                Log.Info("Resetted movement");
            }
        }
        StationBreaker.Swing(m_CannonModelToRotate, MaxAngleDeflection, SpeedOfPendulum, SwingCentre);
    }

    void LoadOneBlob()
    {
        var stack = m_Player.StackingSystem;
        if (stack.IsStackEmpty() || m_NumberOfBlobsInCannon >= m_MaxCapacity) return;
        var item = stack.RemoveItem();
        if (item == null) return;
        item.MoveToWithY(m_BlobDropPoint.position, Vector3.Zero, null, m_OnBlobLoaded);
        // Counted as the blob sets off, not in its callback, so the next TransferCheck already
        // sees its room as taken.
        m_NumberOfBlobsInCannon += m_BlobToBulletConversionRate;
    }

    Action m_OnBlobLoaded; // one delegate for every blob loaded, made at start

    /// <summary>
    /// Firing stops but the load stays in the cannon, which lets a later visit start shooting
    /// without new blobs.
    /// </summary>
    public override void StopInteraction()
    {
        m_StartTransfer = false;
        m_Timer = 0f;
        m_PlayerHasBeenStopppedOnce = false;
        m_Cannon.m_StartShooting = false;
        // Hands and gaze leave the handle with the player.
        if (m_Player != null && m_Player.IsIKEnabled) m_Player.DisableIK();
        Listeners.Here.SeatExit?.Invoke();
    }

    public void OnBulletUsed() => m_NumberOfBlobsInCannon = Math.Max(m_NumberOfBlobsInCannon - 1, 0);

    /// <summary>
    /// The station whose id comes with the event is left standing; a station with another id breaks
    /// apart.
    /// </summary>
    void OnLevelComplete(int voxelGroupID)
    {
        if (voxelGroupID == UniqueID) return;
        StationBreaker.Break(m_Cannon, m_SingleCannonModel, m_FracturedCannonHolder, m_FracturedRotator, m_CannonModelToRotate,
            m_FracturedColoredRenderers, m_RBPieces, m_DarkColor, m_Force);
    }
}
