using PaintArena.Engine;

/// <summary>The gun on a rival's station: fires its whole load, then tells the station.</summary>
public class AICannon : CannonBase
{
    public AICannonZone m_CannonZone;
    public Transform m_CannonRotatingModel;

    public void StartShooting() => m_StartShooting = true;

    protected override void Update()
    {
        if (!m_StartShooting) return;
        var zone = m_CannonZone;
        if (zone.m_NumberOfBlobsInCannon <= 0)
        {
            // Started with nothing loaded (the rival lost its load while unloading): no free shot.
            m_StartShooting = false;
            zone.StoppedShooting();
            return;
        }
        if (ShotDue() && FireOne(zone.m_AssignedColor, zone.m_BulletColor, zone.UniqueID, zone.m_VoxelGroup, ref zone.m_NumberOfBlobsInCannon))
            zone.StoppedShooting();
    }
}
