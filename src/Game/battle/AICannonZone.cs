using System.Collections;
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>A rival's cannon station: creates the rival, takes its whole load and fires it.</summary>
public class AICannonZone : Behaviour
{
    public const float TIME_FOR_TRANSFER = 0.05f;

    public AICannon m_Cannon;
    public Transform m_CannonModelToRotate;
    public int m_BlobToBulletConversionRate = 1;
    public Transform m_BlobDropPoint;
    public MeshRenderer[] m_Renderers = Array.Empty<MeshRenderer>();
    public Transform m_PlayerWaitPoint;
    public Transform m_PlayerParent;
    public Template m_AIPrefab;
    public Transform m_IKTarget;
    public GameObject m_SingleCannonModel;
    public GameObject m_FracturedCannonHolder;
    public Transform m_FracturedRotator;
    public MeshRenderer[] m_FracturedColoredRenderers = Array.Empty<MeshRenderer>();
    public Rigidbody[] m_RBPieces = Array.Empty<Rigidbody>();
    public float m_Force = 300f;
    public int m_NumberOfBlobsInCannon;
    public Color m_AssignedColor;
    public Color m_LightColor;
    public Color m_DarkColor;
    public Color m_BulletColor;
    public VoxelGroup m_VoxelGroup;
    public int UniqueID;
    public float MaxAngleDeflection = 60f;
    public float SpeedOfPendulum = 1f;
    /// <summary>Degrees the swing is centred on, about the station's forward: the middle of the arena as the cannon sees it.</summary>
    public float SwingCentre;
    public AIController m_AssignedAI;

    /// <summary>How much the swing closes on the group the rival aims at (0: the whole arena). See <see cref="BattleSettings.RivalAim"/>.</summary>
    public float m_Aim;

    // Carried over from the player's station template; a rival station does not use them.
    public float m_PlayerInteractionDelay = 0.5f;
    public float m_Timer;
    public bool m_StartTransfer;
    public bool m_IsPlayerSeated;
    public bool m_PlayerHasBeenStopppedOnce;
    public bool CanPlayerBeMoved = true;

    bool m_Started;

    public bool HasBlobsInCapacity => m_NumberOfBlobsInCannon > 0;
    public bool IsPlayerSeated => m_IsPlayerSeated;
    public Color GetAssignedColor => m_AssignedColor;
    public Color GetLightColor => m_LightColor;
    public Color GetBulletColor => m_BulletColor;
    public Transform GetPlayerWaitPoint => m_PlayerWaitPoint;
    public Transform GetPlayerParent => m_PlayerParent;
    public Transform GetIkTarget => m_IKTarget;
    public VoxelGroup GetVoxelGroup => m_VoxelGroup;

    public void InitialiseCannon(Color color, int uniqueID, VoxelGroup voxelGroup)
    {
        UniqueID = uniqueID;
        m_VoxelGroup = voxelGroup;
        m_AssignedColor = color;
        (m_LightColor, m_DarkColor) = StationBreaker.Tint(color, m_Renderers, m_FracturedColoredRenderers);
        if (m_Aim > 0f) PrepareSeen(GameManager.Current?.m_CanvasCreator?.CreatedVoxels.Count ?? 0);
        var go = m_AIPrefab.Instantiate(transform.position, Quaternion.Identity);
        m_AssignedAI = go.GetComponent<AIController>();
        m_AssignedAI.InitiazeAI(this, m_DarkColor, m_LightColor);
    }

    protected override void Start()
    {
        m_BulletColor = GameManager.Current.ColorSetup.ColorConfigs[m_VoxelGroup.UniqueID].BulletColor;
        GameManager.OnLevelCompleteEvent += OnLevelComplete;
        m_Unloading = new Unloading(this); // made while the level loads, not at the first visit
        m_Started = true;
    }

    protected override void OnEnable()
    {
        if (m_Started) GameManager.OnLevelCompleteEvent += OnLevelComplete;
    }

    protected override void OnDisable() => GameManager.OnLevelCompleteEvent -= OnLevelComplete;

    /// <summary>Seconds between two looks at the arena for the group to aim at.</summary>
    public const float AIM_INTERVAL = 0.5f;

    float m_AimTimer;

    // Where each voxel of the arena stood at the last look (by its arena index) and the angle it was
    // seen at from the pivot and facing below. Voxels only hop, so most stand where they stood, and
    // the same point seen from the same place gives the same angle: an angle is worked out again
    // only for a voxel whose position differs in any bit. Entries start as NaN: a voxel standing at
    // that NaN would be seen at a NaN angle either way.
    const float OUT_OF_REACH = float.PositiveInfinity;
    Vector3[] m_SeenAt = Array.Empty<Vector3>();
    float[] m_SeenAngle = Array.Empty<float>();
    Vector3 m_SeenPivot = new(float.NaN);
    Quaternion m_SeenFacing = new(float.NaN, float.NaN, float.NaN, float.NaN);

    bool m_HasFit;
    float m_FitCentre, m_FitHalfWidth;

    protected override void Update()
    {
        if (m_Aim > 0f)
        {
            m_AimTimer -= Time.deltaTime;
            if (m_AimTimer <= 0f)
            {
                m_AimTimer = AIM_INTERVAL;
                Aim();
            }
        }
        StationBreaker.Swing(m_CannonModelToRotate, MaxAngleDeflection, SpeedOfPendulum, SwingCentre);
    }

    /// <summary>Whom a clever rival aims at: the person while the person leads, so nobody runs away with
    /// the match; otherwise the weakest other group, the cheapest voxels to take.</summary>
    VoxelGroup AimTarget(IReadOnlyList<VoxelGroup> groups)
    {
        VoxelGroup leader = null, weakest = null;
        // Indexed, not foreach: the list comes as an interface, whose enumerator would be boxed each frame.
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g == m_VoxelGroup || g.ActiveVoxels.Count == 0) continue;
            if (leader == null || g.ActiveVoxels.Count > leader.ActiveVoxels.Count) leader = g;
            if (weakest == null || g.ActiveVoxels.Count < weakest.ActiveVoxels.Count) weakest = g;
        }
        return leader != null && leader.UniqueID == 0 ? leader : weakest;
    }

    /// <summary>Closes the swing on the voxels of the group it aims at (<see cref="AimTarget"/>), by
    /// <see cref="m_Aim"/>: a clever rival stops painting the empty corners.</summary>
    internal void Aim()
    {
        if (!m_HasFit)
        {
            (m_FitCentre, m_FitHalfWidth, m_HasFit) = (SwingCentre, MaxAngleDeflection, true);
        }
        var groups = GameManager.Current?.m_CanvasCreator?.CreatedGroups;
        if (groups == null || m_CannonModelToRotate == null) return;
        var target = AimTarget(groups);
        if (target == null) return;
        Vector3 pivot = m_CannonModelToRotate.position;
        Quaternion facing = transform.rotation;
        var span = new SwingSpan(pivot, facing);
        if (!SameBits(pivot, m_SeenPivot) || !SameBits(facing, m_SeenFacing))
        {
            PrepareSeen(m_SeenAt.Length);
            (m_SeenPivot, m_SeenFacing) = (pivot, facing);
        }
        var seenAt = m_SeenAt;
        var seenAngle = m_SeenAngle;
        foreach (var voxel in target.ActiveVoxels)
        {
            var point = voxel.transform.position;
            int i = voxel.m_ArenaIndex;
            if ((uint)i >= (uint)seenAt.Length) { span.Add(point); continue; }
            if (!SameBits(seenAt[i], point))
            {
                seenAt[i] = point;
                seenAngle[i] = span.TryAngle(point, out float a) ? a : OUT_OF_REACH;
            }
            float angle = seenAngle[i];
            if (angle != OUT_OF_REACH) span.AddAngle(angle);
        }
        if (span.IsEmpty) return;
        float centre = span.Centre, half = MathF.Min(span.HalfWidth, m_FitHalfWidth);
        SwingCentre = m_FitCentre + (centre - m_FitCentre) * m_Aim;
        MaxAngleDeflection = m_FitHalfWidth + (half - m_FitHalfWidth) * m_Aim;
    }

    /// <summary>Drops what the last looks saw: the next look works out every angle.</summary>
    internal void ForgetSeen() => PrepareSeen(m_SeenAt.Length);

    void PrepareSeen(int voxels)
    {
        if (m_SeenAt.Length != voxels)
        {
            m_SeenAt = new Vector3[voxels];
            m_SeenAngle = new float[voxels];
        }
        Array.Fill(m_SeenAt, new Vector3(float.NaN));
        Array.Fill(m_SeenAngle, float.NaN);
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z))
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    // Shared by every rival's unloads: the wait holds nothing but its length.
    static readonly WaitForSeconds s_TransferPause = new(TIME_FOR_TRANSFER);

    Unloading m_Unloading;

    /// <summary>Moves the rival's whole load into the cannon, one item per pause, then fires.</summary>
    public void AI_AddBlobsInCannons()
    {
        // A station unloads once per visit, so one routine object serves every visit; a new one is
        // made only if the last never finished (stopped with the station, or still under way).
        if (m_Unloading == null || m_Unloading.Busy) m_Unloading = new Unloading(this);
        m_Unloading.Begin();
        RunCoroutine(m_Unloading);
    }

    /// <summary>The unload as a routine: takes one item off the stack at each step (a hit may have
    /// emptied it meanwhile: the missing items are simply not loaded), pauses after each, and starts
    /// the cannon at the step after the last pause.</summary>
    sealed class Unloading : IEnumerator
    {
        readonly AICannonZone m_Zone;
        int m_Left = -1; // steps with an item still to take; -1 once done

        public Unloading(AICannonZone zone) => m_Zone = zone;

        public bool Busy => m_Left >= 0;
        public object Current => s_TransferPause;

        public void Begin() => m_Left = m_Zone.m_AssignedAI.GetStackingSystem.GetStackSize();

        public bool MoveNext()
        {
            if (m_Left < 0) return false;
            if (m_Left == 0)
            {
                m_Left = -1;
                m_Zone.m_Cannon.StartShooting();
                return false;
            }
            m_Left--;
            m_Zone.TransferOne();
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    void TransferOne()
    {
        var item = m_AssignedAI.GetStackingSystem.RemoveItem();
        if (item == null) return;
        item.MoveToWithY(m_BlobDropPoint.position, Vector3.Zero, null);
        m_NumberOfBlobsInCannon += m_BlobToBulletConversionRate;
    }

    /// <summary>The load is used up: the rival gets up, unless the match has ended (it then stays seated).</summary>
    public void StoppedShooting()
    {
        if (GameManager.Current is { HasEnded: true }) return;
        m_AssignedAI.ChangeState<AIStates.AI_ShootingComplete>();
    }

    public void OnBulletUsed() => m_NumberOfBlobsInCannon = Math.Max(m_NumberOfBlobsInCannon - 1, 0);

    void OnLevelComplete(int voxelGroupID)
    {
        m_AssignedAI.ChangeState<AIStates.AI_Exit>();
        if (voxelGroupID == UniqueID) return;
        StationBreaker.Break(m_Cannon, m_SingleCannonModel, m_FracturedCannonHolder, m_FracturedRotator, m_CannonModelToRotate,
            m_FracturedColoredRenderers, m_RBPieces, m_DarkColor, m_Force);
    }
}
