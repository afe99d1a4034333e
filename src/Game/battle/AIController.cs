using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>A computer rival: collects the nearest free blobs, carries them to its station, sits while it fires.</summary>
public class AIController : IStateBehaviour<AIController>
{
    /// <summary>Seconds knocked-off items lie before they shrink away.</summary>
    public const float DROPPED_ITEM_LIFETIME = 0.5f;

    public NavMeshAgent m_Agent;
    public Animator m_Animator;
    public StackingSystem m_StackingSystem;
    public MeshRenderer m_BlobRenderer;
    public BipedIK m_IKRig;
    public int m_UniqueID;
    public Color m_AssignedColor;
    public BlobSpawner m_BlobSpawner;
    public Item ItemToPickup;
    public AICannonZone AssignedCannonZone;
    /// <summary>How much the walk from a blob back to the cannon counts when choosing it (0: the nearest blob).</summary>
    public float m_Homeward;
    /// <summary>Extra walking speed per minute of play, as a share of the starting speed.</summary>
    public float m_SpeedGrowthPerMinute;
    /// <summary>How early a walking rival steps out of a shot coming at it, in seconds before it would hit (0: never).</summary>
    public float m_DodgeSeconds;

    /// <summary>How close a shot must pass to be worth a step aside.</summary>
    public const float DODGE_RADIUS = 0.9f;

    float m_StartSpeed;
    float m_PlaySeconds;

    public NavMeshAgent Agent => m_Agent;
    public Animator Animator => m_Animator;
    public StackingSystem GetStackingSystem => m_StackingSystem;
    public Color GetAssignedColor => m_AssignedColor;
    // The spawner may start after the rivals (it waits for the arena), so look again until found.
    public BlobSpawner GetBlobSpawner => m_BlobSpawner ??= BlobSpawner.Instance;
    public int GetUniqueID => m_UniqueID;
    /// <summary>True while the rival sits at its cannon (its agent is off then).</summary>
    public bool IsSeated => CurrentStateIs<AIStates.AI_Shooting>();

    protected override void OnAwake()
    {
        base.OnAwake();
        m_BlobSpawner = BlobSpawner.Instance;
        m_StackingSystem.UpdateMaxCapacity(GameManager.Current.AIStackCapacity);
        m_StartSpeed = m_Agent.speed;
    }

    /// <summary>The blob to fetch next: the nearest, or for a homeward rival the one on the way back.</summary>
    public Item ChooseBlob(BlobSpawner spawner)
        => AssignedCannonZone != null && m_Homeward > 0f
            ? spawner.GetBestAvailableBlob(transform.position, AssignedCannonZone.GetPlayerWaitPoint.position, m_Homeward)
            : spawner.GetNearestAvailableBlob(transform.position);

    protected override void OnUpdate()
    {
        if (m_DodgeSeconds > 0f) Dodge();
        // A rival warms up while the match is played: from the first pick on, it walks faster by the minute.
        if (m_SpeedGrowthPerMinute <= 0f) return;
        var spawner = GetBlobSpawner;
        if (spawner == null || !spawner.CanPickBlobs || GameManager.Current is { HasEnded: true }) return;
        m_PlaySeconds += Time.deltaTime;
        m_Agent.speed = m_StartSpeed * (1f + m_SpeedGrowthPerMinute * m_PlaySeconds / 60f);
    }

    /// <summary>While walking, steps sideways out of the path of the first shot of another group that
    /// would reach it within <see cref="m_DodgeSeconds"/>, and walks on.</summary>
    void Dodge()
    {
        if (!m_Agent.enabled || !(CurrentStateIs<AIStates.AI_MoveToBlob>() || CurrentStateIs<AIStates.AI_MoveToCannon>())) return;
        var bullets = Bullet.InFlight;
        Vector3 me = transform.position;
        for (int i = 0; i < bullets.Count; i++)
        {
            var b = bullets[i];
            if (b == null || b.m_UniqueID == m_UniqueID || b.m_RB == null) continue;
            Vector3 v = b.m_RB.velocity.WithY(0f);
            float speed2 = v.LengthSquared();
            if (speed2 < 1e-4f) continue;
            Vector3 to = (me - b.transform.position).WithY(0f);
            float t = Vector3.Dot(to, v) / speed2;
            if (t <= 0f || t > m_DodgeSeconds) continue;
            Vector3 miss = to - v * t; // from the shot's closest pass to the rival
            if (miss.LengthSquared() > DODGE_RADIUS * DODGE_RADIUS) continue;
            Vector3 side = miss.LengthSquared() > 1e-6f ? Vector3.Normalize(miss) : Vector3.Normalize(new Vector3(-v.Z, 0f, v.X));
            m_Agent.Move(side * (m_Agent.speed * Time.deltaTime));
            return;
        }
    }

    bool CurrentStateIs<TState>() => m_CurrentState != null && m_CurrentState.GetType() == typeof(TState);

    public void InitiazeAI(AICannonZone cannonZone, Color darkerColor, Color lighterColor)
    {
        m_AssignedColor = lighterColor;
        m_UniqueID = cannonZone.GetVoxelGroup.UniqueID;
        AssignedCannonZone = cannonZone;
        ChangeState<AIStates.AI_Idle>();
        var solvers = m_IKRig.Solvers;
        for (int i = 0; i < solvers.Count; i++) solvers[i].target = cannonZone.GetIkTarget;
        if (m_BlobRenderer != null) m_BlobRenderer.material.color = GameManager.Current.ColorSetup.ColorConfigs[m_UniqueID].HumanColor;
    }

    public void MoveTo(Vector3 destination)
    {
        if (m_Agent.isStopped) m_Agent.isStopped = false;
        m_Agent.SetDestination(destination);
    }

    public bool IsAgentMoving() => !NavigationUtility.HasAgentReachedDestination(m_Agent);

    public void HandleAnimatorSpeed(Action onCharacterStop = null)
    {
        if (!NavigationUtility.HasAgentReachedDestination(m_Agent))
        {
            m_Animator.SetFloat("Forward", 1f);
            return;
        }
        m_Animator.SetFloat("Forward", 0f);
        onCharacterStop?.Invoke();
    }

    public void _HandsUpAnimation()
    {
        m_Animator.SetLayerWeight(1, 1f);
        m_Animator.ResetTrigger("Reset");
        m_Animator.SetTrigger("Carrying");
    }

    public void _HandsDownAnimation()
    {
        m_Animator.SetLayerWeight(1, 0f);
        m_Animator.SetTrigger("Reset");
    }

    public void EnableIK() => SetWeights(1f);

    public void DisableIK() => SetWeights(0f);

    // By index: rivals sit down and get up all match long.
    void SetWeights(float weight)
    {
        var solvers = m_IKRig.Solvers;
        for (int i = 0; i < solvers.Count; i++) solvers[i].positionWeight = weight;
    }

    /// <summary>Drops the whole load. A seated rival stays at its cannon, which keeps firing what it
    /// already holds; it gets up when the cannon empties, as after any volley. After the end of the
    /// match a rival stays where it stopped.</summary>
    public void HitByBullet()
    {
        StackDropper.DropAll(m_StackingSystem, this, DROPPED_ITEM_LIFETIME);
        if (IsSeated || CurrentStateIs<AIStates.AI_Exit>()) return;
        if (m_Agent.enabled) m_Agent.isStopped = true;
        ChangeState<AIStates.AI_Idle>();
    }
}
