using Halvo.Tech;
using PaintArena.Engine;

/// <summary>The gun on the player's station: fires pooled bullets while loaded and the match is on.</summary>
public class Cannon : Behaviour
{
    public string m_PoolName = "Bullet";
    public CannonZone m_CannonZone;
    public float m_TimeBetweenShots = 0.12f;
    public Template m_BulletPrefab;
    public Transform m_Nozzle;
    public float m_Timer;
    public bool m_StartShooting;
    HapticManager m_HapticManager;
    GlobalPoolManager m_GlobalPoolManager;

    protected override void Start()
    {
        m_HapticManager = HalvoSDK.Instance.GetManager<HapticManager>();
        m_GlobalPoolManager = HalvoSDK.Instance.GetManager<GlobalPoolManager>();
    }

    public void StartShooting()
    {
        if (m_CannonZone.m_NumberOfBlobsInCannon > 0 && m_CannonZone.IsPlayerSeated) m_StartShooting = true;
    }

    public void StopShooting() => m_StartShooting = false;

    protected override void Update()
    {
        if (!m_StartShooting || !m_CannonZone.CanShoot) return;
        m_Timer += Time.deltaTime;
        if (m_Timer < m_TimeBetweenShots) return;
        m_Timer = 0f;
        Shoot();
    }

    void Shoot()
    {
        var bullet = BulletLauncher.Fire(m_GlobalPoolManager, m_PoolName, m_Nozzle, m_CannonZone.m_AssignedColor,
            m_CannonZone.m_BulletColor, m_CannonZone.UniqueID, m_CannonZone.m_VoxelGroup);
        m_CannonZone.m_NumberOfBlobsInCannon = Math.Max(m_CannonZone.m_NumberOfBlobsInCannon - 1, 0);
        if (m_CannonZone.m_NumberOfBlobsInCannon <= 0) m_StartShooting = false;
        m_HapticManager?.PlayHaptic(HapticPreset.LightImpact);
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
