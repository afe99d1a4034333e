using System.Numerics;
using System.Runtime.CompilerServices;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>A paint shot: converts the first voxel of another group it touches, knocks loads off rivals' characters.</summary>
public class Bullet : Behaviour, IPoolable
{
    const int VoxelLayer = 6;
    const int PlayerLayer = 3;
    const int RivalLayer = 12;

    public string m_PoolID = "Bullet";
    public Rigidbody m_RB;
    public float m_MoveSpeed = 40f;
    public MeshRenderer m_BulletRenderer;
    public TrailRenderer m_Trail;
    public int m_MaxHealth = 1;
    // Made with the shot (pooled shots are made while the level loads), not at its first firing.
    public MaterialPropertyBlock m_PropBlock = new();
    public GlobalPoolManager m_GlobalPoolManager;
    public VoxelGroup m_VoxelGroup;
    public Color m_AssignedColor;
    public int m_UniqueID;
    public int m_CurrentHealth;
    /// <summary>Beyond this box around the arena (or below the ground) a bullet that hit nothing goes home.</summary>
    public BulletBounds m_Bounds = BulletBounds.Unlimited;

    bool m_Subscribed;
    bool m_TouchedArena;

    // Bullets come and go many times a second; one shared subscription stands for every bullet
    // out of the pool, so spawning neither allocates a delegate nor copies a long invocation list.
    // Per runtime, as the event's subscribers are.
    sealed class OutOfPool
    {
        // Room for a busy match's shots in flight, so the list does not grow while they fly.
        public readonly List<Bullet> Bullets = new(128);
        public bool Listening;
    }

    static void OnLevelCompleteForAll(int voxelGroupID)
    {
        var bullets = Runtime.CurrentLocal<OutOfPool>().Bullets;
        for (int i = bullets.Count - 1; i >= 0; i--)
            if (i < bullets.Count) bullets[i].OnLevelComplete(voxelGroupID);
    }

    static void Listen(Bullet b) => Listening().Bullets.Add(b);

    static OutOfPool Listening()
    {
        var out_ = Runtime.CurrentLocal<OutOfPool>();
        if (!out_.Listening)
        {
            GameManager.OnLevelCompleteEvent += OnLevelCompleteForAll;
            out_.Listening = true;
        }
        return out_;
    }

    static void StopListening(Bullet b) => Runtime.CurrentLocal<OutOfPool>().Bullets.Remove(b);

    /// <summary>The bullets out of the pool now (the rivals look at them to dodge).</summary>
    public static IReadOnlyList<Bullet> InFlight => Runtime.CurrentLocal<OutOfPool>().Bullets;

    /// <summary>While the level loads, makes what the first shots would otherwise make in play: this
    /// runtime's list of bullets in flight (the rivals look at it from their first moves) with room for
    /// <paramref name="shots"/>, its subscription to the match's end, its shot counts and the bounds
    /// around <paramref name="arenaGroup"/>'s arena.</summary>
    public static void PrepareForPlay(VoxelGroup arenaGroup, int shots)
    {
        Listening().Bullets.EnsureCapacity(shots);
        ShotCounter.Prepare();
        if (arenaGroup != null) BulletBounds.AroundArenaOf(arenaGroup);
    }

    public void OnSpawned()
    {
        if (!m_Subscribed)
        {
            Listen(this);
            m_Subscribed = true;
        }
    }

    public void OnDespawned()
    {
        if (m_Trail != null)
        {
            m_Trail.emitting = false;
            m_Trail.Clear();
        }
        if (m_Subscribed)
        {
            StopListening(this);
            m_Subscribed = false;
        }
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed) StopListening(this);
        m_Subscribed = false;
    }

    public void AssignColorAndID(Color assignedColor, Color lightColor, int uniqueID, VoxelGroup group)
    {
        m_UniqueID = uniqueID;
        m_AssignedColor = assignedColor;
        m_VoxelGroup = group;
        // Pooled shots are recoloured on every use: one block per shot, cleared, not one per firing.
        m_PropBlock ??= new MaterialPropertyBlock();
        m_PropBlock.Clear();
        Color look = lightColor * 1.5f;
        m_PropBlock.SetColor("_Color", look);
        m_BulletRenderer.SetPropertyBlock(m_PropBlock);
        if (m_Trail != null)
        {
            m_Trail.startColor = new Color(look.r, look.g, look.b, 0.35f);
            m_Trail.endColor = new Color(look.r, look.g, look.b, 0.05f);
        }
        m_CurrentHealth = m_MaxHealth;
        m_TouchedArena = false;
        m_Bounds = BulletBounds.AroundArenaOf(group);
        m_GlobalPoolManager = HalvoSDK.Instance.GetManager<GlobalPoolManager>();
    }

    public void BulletShot(Vector3 direction)
    {
        m_RB.velocity = direction * m_MoveSpeed;
        if (m_Trail != null)
        {
            m_Trail.Clear();
            m_Trail.emitting = true;
        }
    }

    protected override void FixedUpdate()
    {
        if (!m_Bounds.Contains(transform.position)) ReturnToPool();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!gameObject.activeInHierarchy) return;
        switch (other.gameObject.layer)
        {
            case VoxelLayer:
            {
                var voxel = other.GetComponent<Voxel>();
                if (voxel == null) return;
                if (!m_TouchedArena)
                {
                    m_TouchedArena = true;
                    ShotCounter.Landed();
                }
                if (voxel.VoxelUniqueID == m_UniqueID) return;
                // Noted first: a conversion that ends the match should find itself as the deciding shot.
                BattleFeedback.Repainted(voxel, m_AssignedColor);
                voxel.ConvertVoxel(m_UniqueID, m_AssignedColor, m_VoxelGroup);
                m_CurrentHealth--;
                if (m_CurrentHealth <= 0) ReturnToPool();
                break;
            }
            case PlayerLayer:
            {
                var player = other.GetComponent<IdleArcadePlayer>() ?? other.GetComponentInParent<IdleArcadePlayer>();
                if (player == null || player.UniqueID == m_UniqueID) return;
                player.HitByBullet();
                BattleFeedback.PlayerHit();
                ReturnToPool();
                break;
            }
            case RivalLayer:
            {
                var rival = other.GetComponent<AIController>() ?? other.GetComponentInParent<AIController>();
                if (rival == null || rival.GetUniqueID == m_UniqueID) return;
                rival.HitByBullet();
                ReturnToPool();
                break;
            }
        }
    }

    void ReturnToPool()
    {
        if (!gameObject.activeInHierarchy) return;
        (m_GlobalPoolManager ?? HalvoSDK.Instance.GetManager<GlobalPoolManager>()).ReturnItemToPool(m_PoolID, gameObject);
    }

    void OnLevelComplete(int voxelGroupID)
    {
        if (gameObject.activeInHierarchy) ReturnToPool();
    }
}

/// <summary>The space a bullet may fly in: a box around the arena, above the ground.</summary>
public readonly struct BulletBounds
{
    public readonly Vector3 Min, Max;

    public BulletBounds(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public static BulletBounds Unlimited => new(new Vector3(float.NegativeInfinity), new Vector3(float.PositiveInfinity));

    /// <summary>How far past the arena's edge shots may fly, and how far below and above it.</summary>
    public const float MARGIN = 12f, BELOW = 2f, ABOVE = 30f;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Transform, StrongBox<BulletBounds>> s_ByArena = new();

    /// <summary>The space around the arena a group belongs to, measured once per arena.</summary>
    public static BulletBounds AroundArenaOf(VoxelGroup group)
    {
        if (group == null) return Unlimited;
        var arena = group.transform.parent ?? group.transform;
        if (s_ByArena.TryGetValue(arena, out var known)) return known.Value;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        Extend(arena, ref min, ref max);
        var bounds = float.IsInfinity(min.X) ? Unlimited
            : new BulletBounds(new Vector3(min.X - MARGIN, min.Y - BELOW, min.Z - MARGIN), new Vector3(max.X + MARGIN, max.Y + ABOVE, max.Z + MARGIN));
        s_ByArena.AddOrUpdate(arena, new StrongBox<BulletBounds>(bounds));
        return bounds;
    }

    // A walk, not a list of every voxel: measured once per arena, while the level loads.
    static void Extend(Transform t, ref Vector3 min, ref Vector3 max)
    {
        if (t.GetComponent<Voxel>() != null)
        {
            var p = t.position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        for (int i = 0; i < t.childCount; i++) Extend(t.GetChild(i), ref min, ref max);
    }

    public bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
