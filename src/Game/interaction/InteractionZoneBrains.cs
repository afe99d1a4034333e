using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>How a zone notices its host; the zone's states ask it every step.</summary>
public abstract class IInteractionZoneBrain : Behaviour
{
    public InteractionZone m_InteractionZone;

    public InteractionZone InteractionZone => m_InteractionZone;

    public void InitZoneBrain(InteractionZone interactionZone)
    {
        m_InteractionZone = interactionZone;
        Init();
    }

    public virtual void Init() { }

    /// <summary>The host's placement, from the scene's interaction system, and the zone put into its
    /// family's idle state: what both brains' set-up does.</summary>
    protected Transform StartWatching<TIdle>() where TIdle : IZIdle
    {
        var host = InteractionSystem.Instance.InteractionHost.transform;
        m_InteractionZone.ChangeState<TIdle>();
        return host;
    }
}

/// <summary>Notices anything on its layers inside a sphere around itself.</summary>
public class OverlapBasedInteractionZoneBrain : IInteractionZoneBrain
{
    public LayerMask m_HostOverlapLayerMask;
    public float m_ZoneRadius = 10f;
    public Transform m_HostTransform;

    public Transform HostTransform => m_HostTransform;
    public float ZoneRadius => m_ZoneRadius;
    public LayerMask HostOverlapLayerMask => m_HostOverlapLayerMask;

    public override void Init()
    {
        base.Init();
        m_HostTransform = StartWatching<OverlapBasedIZBIdle>();
    }
}

/// <summary>Casts a ray from the zone towards the host; the first thing hit on its layers decides.</summary>
public class RaycastBasedInteractionZoneBrain : IInteractionZoneBrain
{
    public LayerMask m_HostRaycastLayerMask;
    public float m_InteractionBeginDistance = 10f;
    public Transform m_HostTransform;

    public Transform HostTransform => m_HostTransform;
    public float InteractionBeginDistance => m_InteractionBeginDistance;
    public LayerMask HostRaycastLayerMask => m_HostRaycastLayerMask;

    public override void Init()
    {
        base.Init();
        m_HostTransform = StartWatching<RaycastBasedIZBIdle>();
    }
}
