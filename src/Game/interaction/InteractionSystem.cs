using PaintArena.Engine;

namespace Halvo.Tech;

public delegate void ZoneActivateEvent(InteractionZone zone);
public delegate void ZoneDeActivateEvent(InteractionZone zone);

/// <summary>Names the one object the scene's interaction zones watch, and tells listeners when a
/// zone starts and finishes its interaction.</summary>
public class InteractionSystem : SingletonMB<InteractionSystem>
{
    public GameObject m_InteractionHost;

    public GameObject InteractionHost => m_InteractionHost;

    public event ZoneActivateEvent OnZoneActivate;
    public event ZoneDeActivateEvent OnZoneDeactivate;

    public void ZoneActivated(InteractionZone zone) => OnZoneActivate?.Invoke(zone);

    public void ZoneDeactivated(InteractionZone zone) => OnZoneDeactivate?.Invoke(zone);
}
