using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// Plays the player the way a person would, through the joystick only: walk to the nearest free
/// blob until the pile is full or none is free, walk into the station, wait while the cannon fires,
/// step out and start again.
/// </summary>
public class AutoplayBot : Behaviour
{
    enum Goal { Collect, Station, Wait, Leave }

    /// <summary>How close a path corner must be before steering to the next one.</summary>
    public float m_CornerReach = 0.6f;
    /// <summary>Seconds between path refreshes.</summary>
    public float m_RepathInterval = 0.25f;
    /// <summary>Distance walked away from the station to leave its trigger.</summary>
    public float m_LeaveDistance = 4f;

    public IdleArcadePlayer m_Player;
    /// <summary>Never touches the stick: a player who stands still, to measure the rivals alone.</summary>
    public bool m_Idle;

    Goal m_Goal = Goal.Collect;
    readonly NavMeshPath m_Path = new();
    Vector3[] m_Corners = new Vector3[16]; // the path's corners, copied when it is planned
    int m_CornerCount;
    int m_Corner;
    float m_RepathTimer;
    Vector3 m_Target;
    Vector3 m_LeaveFrom;

    CannonZone Station => FindStation();
    CannonZone m_Station;
    GameManager m_GameManager;
    BlobSpawner m_Spawner;

    CannonZone FindStation()
    {
        if (m_Station == null) m_Station = FindObjectOfType<CannonZone>();
        return m_Station;
    }

    protected override void Update()
    {
        if (m_Player == null) return;
        var gm = m_GameManager ??= GameManager.Current;
        if (gm == null || !gm.IsPlaying || m_Idle)
        {
            Stick(Vector2.Zero);
            return;
        }
        var station = Station;
        var stack = m_Player.StackingSystem;
        var spawner = m_Spawner ??= BlobSpawner.Instance;
        Vector3 pos = m_Player.transform.position;

        switch (m_Goal)
        {
            case Goal.Collect:
            {
                Item blob = spawner != null && !stack.IsStackFull() ? NearestBlob(spawner, pos) : null;
                if (blob != null && Stuck(pos))
                {
                    // Pressed against an edge, or standing on a blob that came to lie under us (a
                    // touch only counts on the way in): give that one up for a while.
                    m_Skipped = blob;
                    m_SkipUntil = Time.time + m_SkipSeconds;
                    blob = NearestBlob(spawner, pos);
                }
                if (blob == null || stack.IsStackFull())
                {
                    if (!stack.IsStackEmpty() && station != null) SetGoal(Goal.Station);
                    else Steer(Vector3.Zero, false);
                    return;
                }
                Steer(blob.transform.position, true);
                return;
            }
            case Goal.Station:
                if (station == null) { SetGoal(Goal.Collect); return; }
                if (station.m_PlayerHasBeenStopppedOnce)
                {
                    SetGoal(Goal.Wait);
                    return;
                }
                if (stack.IsStackEmpty() && station.m_NumberOfBlobsInCannon == 0) { SetGoal(Goal.Collect); return; }
                Steer(station.GetPlayerWaitPoint.position, true);
                return;
            case Goal.Wait:
                Stick(Vector2.Zero);
                // Stay while blobs still fly in or the cannon still fires; then step out to re-arm the
                // seat (blobs left over when the cannon was full only go in on the next visit).
                bool busy = station.m_StartTransfer || station.m_Cannon.m_StartShooting || station.IsPlayerSeated;
                if (!busy)
                {
                    m_LeaveFrom = pos;
                    SetGoal(Goal.Leave);
                }
                return;
            case Goal.Leave:
            {
                if (Vector3.Distance(pos.WithY(0f), m_LeaveFrom.WithY(0f)) >= m_LeaveDistance || !station.m_PlayerHasBeenStopppedOnce)
                {
                    SetGoal(Goal.Collect);
                    return;
                }
                // Walk back towards the middle of the arena.
                Vector3 away = (-station.transform.position).WithY(0f);
                if (away.LengthSquared() < 1e-4f) away = Vector3.UnitZ;
                SteerDirection(Vector3.Normalize(away));
                return;
            }
        }
    }

    /// <summary>Seconds without progress that count as being stuck.</summary>
    public float m_StuckSeconds = 0.75f;
    /// <summary>How long a blob that could not be reached is left alone.</summary>
    public float m_SkipSeconds = 6f;

    Item m_Skipped;
    float m_SkipUntil;
    Vector3 m_LastProgressAt;
    float m_StuckTimer;

    Item NearestBlob(BlobSpawner spawner, Vector3 pos)
    {
        Item best = null;
        float bestDistance = float.PositiveInfinity;
        var blobs = spawner.GetAllBlobsInLevel();
        for (int i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            if (!b.IsAvailableForPickup || (ReferenceEquals(b, m_Skipped) && Time.time < m_SkipUntil)) continue;
            float d = Vector3.DistanceSquared(b.transform.position, pos);
            if (d < bestDistance) { best = b; bestDistance = d; }
        }
        return best;
    }

    /// <summary>True once the player has kept (nearly) still for a while although the stick is deflected.</summary>
    bool Stuck(Vector3 pos)
    {
        if (Vector3.DistanceSquared(pos.WithY(0f), m_LastProgressAt.WithY(0f)) > 0.01f)
        {
            m_LastProgressAt = pos;
            m_StuckTimer = 0f;
            return false;
        }
        m_StuckTimer += Time.deltaTime;
        if (m_StuckTimer < m_StuckSeconds) return false;
        m_StuckTimer = 0f;
        return true;
    }

    void SetGoal(Goal g)
    {
        m_Goal = g;
        m_RepathTimer = 0f;
        m_Path.ClearCorners();
        m_CornerCount = 0;
    }

    void Steer(Vector3 target, bool usePath)
    {
        if (!usePath)
        {
            Stick(Vector2.Zero);
            return;
        }
        Vector3 pos = m_Player.transform.position;
        m_RepathTimer -= Time.deltaTime;
        if (m_RepathTimer <= 0f || Vector3.DistanceSquared(target, m_Target) > 0.25f)
        {
            m_Target = target;
            m_RepathTimer = m_RepathInterval;
            m_Corner = 0;
            if (!NavMesh.CalculatePath(pos, target, NavMesh.AllAreas, m_Path)) m_Path.ClearCorners();
            if (m_Corners.Length < m_Path.cornerCount) m_Corners = new Vector3[m_Path.cornerCount * 2];
            m_CornerCount = m_Path.GetCornersNonAlloc(m_Corners);
        }
        Vector3 next = target;
        var corners = m_Corners;
        while (m_Corner < m_CornerCount)
        {
            if (Vector3.Distance(corners[m_Corner].WithY(0f), pos.WithY(0f)) > m_CornerReach) { next = corners[m_Corner]; break; }
            m_Corner++;
        }
        Vector3 d = (next - pos).WithY(0f);
        if (d.LengthSquared() < 1e-6f) { Stick(Vector2.Zero); return; }
        SteerDirection(Vector3.Normalize(d));
    }

    void SteerDirection(Vector3 worldDirection) => Stick(new Vector2(worldDirection.X, worldDirection.Z));

    /// <summary>Deflects the stick as a person's thumb would; the joystick turns it into the player's direction.</summary>
    static void Stick(Vector2 direction) => InputSystem.Get().virtualStick = direction;

    protected override void OnDisable() => Stick(Vector2.Zero);
}
