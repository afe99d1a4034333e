using Halvo.Tech;
using PaintArena.Engine;

/// <summary>The gun on a rival's station: fires its whole load, then tells the station.</summary>
public class AICannon : Behaviour
{
    public string m_PoolName = "Bullet";
    public AICannonZone m_CannonZone;
    public float m_TimeBetweenShots = 0.12f;
    public Template m_BulletPrefab;
    public Transform m_CannonRotatingModel;
    public Transform m_Nozzle;
    public GlobalPoolManager m_GlobalPoolManager;
    public float m_Timer;
    public bool m_StartShooting;

    protected override void Start() => m_GlobalPoolManager = HalvoSDK.Instance.GetManager<GlobalPoolManager>();

    public void StartShooting() => m_StartShooting = true;
    public void StopShooting() => m_StartShooting = false;

    protected override void Update()
    {
        if (!m_StartShooting) return;
        if (m_CannonZone.m_NumberOfBlobsInCannon <= 0)
        {
            // Started with nothing loaded (the rival lost its load while unloading): no free shot.
            m_StartShooting = false;
            m_CannonZone.StoppedShooting();
            return;
        }
        m_Timer += Time.deltaTime;
        if (m_Timer < m_TimeBetweenShots) return;
        m_Timer = 0f;
        Shoot();
    }

    void Shoot()
    {
        var zone = m_CannonZone;
        BulletLauncher.Fire(m_GlobalPoolManager, m_PoolName, m_Nozzle, zone.m_AssignedColor, zone.m_BulletColor, zone.UniqueID, zone.m_VoxelGroup);
        zone.m_NumberOfBlobsInCannon = Math.Max(zone.m_NumberOfBlobsInCannon - 1, 0);
        if (zone.m_NumberOfBlobsInCannon <= 0)
        {
            m_StartShooting = false;
            zone.StoppedShooting();
        }
    }
}
