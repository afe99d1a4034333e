/*
 * Spends the load kept in its CannonZone one shot at a time, with FireOne lowering the firing flag
 * when that load runs out.
 */
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>The gun on the player's station: fires pooled bullets while loaded and the match is on.</summary>
public class Cannon : CannonBase
{
    public CannonZone m_CannonZone;
    HapticManager m_HapticManager;

    protected override void Start()
    {
        m_HapticManager = HalvoSDK.Instance.GetManager<HapticManager>();
        base.Start();
    }

    public void StartShooting()
    {
        if (m_CannonZone.m_NumberOfBlobsInCannon > 0 && m_CannonZone.IsPlayerSeated) m_StartShooting = true;
    }

    protected override void Update()
    {
        // ShotDue is tested last because it advances the clock, so time counts only while firing
        // is on and the match is playing.
        if (!m_StartShooting || !m_CannonZone.CanShoot || !ShotDue()) return;
        var zone = m_CannonZone;
        FireOne(zone.m_AssignedColor, zone.m_BulletColor, zone.UniqueID, zone.m_VoxelGroup, ref zone.m_NumberOfBlobsInCannon);
        m_HapticManager?.PlayHaptic(HapticPreset.LightImpact);
    }
}
