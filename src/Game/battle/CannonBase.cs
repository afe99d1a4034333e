using Halvo.Tech;
using PaintArena.Engine;

/// <summary>What the player's and the rivals' guns share: the bullet pool, the shot clock, and firing
/// one shot of the station's load.</summary>
public abstract class CannonBase : Behaviour
{
    public string m_PoolName = "Bullet";
    public float m_TimeBetweenShots = 0.12f;
    public Template m_BulletPrefab;
    public Transform m_Nozzle;
    public float m_Timer;
    public bool m_StartShooting;
    public GlobalPoolManager m_GlobalPoolManager;

    protected override void Start() => m_GlobalPoolManager = HalvoSDK.Instance.GetManager<GlobalPoolManager>();

    public void StopShooting() => m_StartShooting = false;

    /// <summary>Counts this frame towards the next shot: true when one is due, the clock then starting again.
    /// The clock is not reset when firing starts or stops, so the first shot after a pause can come early.</summary>
    protected bool ShotDue()
    {
        m_Timer += Time.deltaTime;
        if (m_Timer < m_TimeBetweenShots) return false;
        m_Timer = 0f;
        return true;
    }

    /// <summary>Fires one shot from the nozzle and takes it off <paramref name="load"/> (never below 0);
    /// true when that used the load up, firing then having stopped.</summary>
    protected bool FireOne(Color paint, Color look, int uniqueID, VoxelGroup group, ref int load)
    {
        BulletLauncher.Fire(m_GlobalPoolManager, m_PoolName, m_Nozzle, paint, look, uniqueID, group);
        load = Math.Max(load - 1, 0);
        if (load > 0) return false;
        m_StartShooting = false;
        return true;
    }
}

/// <summary>How every cannon fires: take a bullet from the pool, place it at the nozzle, arm it, launch it.</summary>
public static class BulletLauncher
{
    public static Bullet Fire(GlobalPoolManager pools, string poolName, Transform nozzle, Color paint, Color look, int uniqueID, VoxelGroup group)
    {
        var go = pools.GetItemFromPool(poolName);
        go.transform.position = nozzle.position;
        go.SetActive(true);
        var bullet = go.GetComponent<Bullet>();
        // Bullets are pooled for the whole run; speed and strength are the level's.
        if (GameManager.Current is { } gm)
        {
            bullet.m_MoveSpeed = gm.Battle.BulletSpeed;
            bullet.m_MaxHealth = gm.Battle.VoxelsPerShot;
        }
        bullet.AssignColorAndID(paint, look, uniqueID, group);
        bullet.BulletShot(nozzle.forward);
        ShotCounter.Fired();
        // Scenes without a sound player (tests, tools) fire silently.
        if (SoundManager.HasInstance) SoundManager.Instance.PlayAudio(Bindings.Sounds.Shot, false);
        return bullet;
    }
}
