using System.Text.Json.Serialization;
using PaintArena.Engine;

namespace Halvo.Tech;

// The four kinds of an interaction zone's state; each brain family supplies one state per kind.
public abstract class IZIdle : IState { }
public abstract class IZInteractionBegin : IState { }
public abstract class IZInteractionInProgress : IState { }
public abstract class IZInteractionEnd : IState { }

/// <summary>Waits for anything on the brain's layers inside its sphere.</summary>
[StateFor(typeof(InteractionZone))]
public class OverlapBasedIZBIdle : IZIdle
{
    [JsonIgnore] public OverlapBasedInteractionZoneBrain m_InteractionBrain;
    readonly Collider[] m_Hits = new Collider[1];

    public override void OnStateEnter() { base.OnStateEnter(); m_InteractionBrain = InteractionZoneSteps.Brain<OverlapBasedInteractionZoneBrain>(this); }

    public override void OnFixedUpdate()
    {
        var brain = m_InteractionBrain;
        if (Physics.OverlapSphereNonAlloc(brain.transform.position, brain.ZoneRadius, m_Hits, brain.HostOverlapLayerMask) > 0)
            SO<InteractionZone>().ChangeState<OverlapBasedIZBInteractionBegin>();
    }
}

/// <summary>Lasts until the next frame update.</summary>
[StateFor(typeof(InteractionZone))]
public class OverlapBasedIZBInteractionBegin : IZInteractionBegin
{
    [JsonIgnore] public OverlapBasedInteractionZoneBrain m_InteractionBrain;

    public override void OnStateEnter() { base.OnStateEnter(); m_InteractionBrain = InteractionZoneSteps.Brain<OverlapBasedInteractionZoneBrain>(this); }

    public override void OnUpdate() => SO<InteractionZone>().ChangeState<OverlapBasedIZBInteractionInProgress>();
}

/// <summary>Asks the exit handler after every frame's updates.</summary>
[StateFor(typeof(InteractionZone))]
public class OverlapBasedIZBInteractionInProgress : IZInteractionInProgress
{
    [JsonIgnore] public OverlapBasedInteractionZoneBrain m_InteractionBrain;

    public override void OnStateEnter() { base.OnStateEnter(); m_InteractionBrain = InteractionZoneSteps.Brain<OverlapBasedInteractionZoneBrain>(this); }

    public override void OnLateUpdate() => InteractionZoneSteps.EndIfOver<OverlapBasedIZBInteractionEnd>(this);
}

/// <summary>Final: nothing leads out of it.</summary>
[StateFor(typeof(InteractionZone))]
public class OverlapBasedIZBInteractionEnd : IZInteractionEnd
{
    [JsonIgnore] public OverlapBasedInteractionZoneBrain m_InteractionBrain;

    public override void OnStateEnter() { base.OnStateEnter(); m_InteractionBrain = InteractionZoneSteps.Brain<OverlapBasedInteractionZoneBrain>(this); }
}

/// <summary>Waits until the first thing on the brain's layers that a ray from the zone towards the
/// host hits lies within the begin distance.</summary>
[StateFor(typeof(InteractionZone))]
public class RaycastBasedIZBIdle : IZIdle
{
    [JsonIgnore] public RaycastBasedInteractionZoneBrain m_InteractionBrain;

    public override void OnStateEnter() { base.OnStateEnter(); m_InteractionBrain = InteractionZoneSteps.Brain<RaycastBasedInteractionZoneBrain>(this); }

    public override void OnFixedUpdate()
    {
        var brain = m_InteractionBrain;
        var zone = SO<InteractionZone>();
        var direction = brain.HostTransform.position - brain.transform.position;
        if (Physics.Raycast(zone.transform.position, direction, out var hit, float.PositiveInfinity, brain.HostRaycastLayerMask)
            && hit.distance <= brain.InteractionBeginDistance)
            zone.ChangeState<RaycastBasedIZBInteractionBegin>();
    }
}

/// <summary>Lasts until the next frame update.</summary>
[StateFor(typeof(InteractionZone))]
public class RaycastBasedIZBInteractionBegin : IZInteractionBegin
{
    [JsonIgnore] public RaycastBasedInteractionZoneBrain m_InteractionBrain;

    public override void OnStateEnter() { base.OnStateEnter(); m_InteractionBrain = InteractionZoneSteps.Brain<RaycastBasedInteractionZoneBrain>(this); }

    public override void OnUpdate() => SO<InteractionZone>().ChangeState<RaycastBasedIZBInteractionInProgress>();
}

/// <summary>Asks the exit handler after every frame's updates.</summary>
[StateFor(typeof(InteractionZone))]
public class RaycastBasedIZBInteractionInProgress : IZInteractionInProgress
{
    [JsonIgnore] public RaycastBasedInteractionZoneBrain m_InteractionBrain;

    public override void OnStateEnter() { base.OnStateEnter(); m_InteractionBrain = InteractionZoneSteps.Brain<RaycastBasedInteractionZoneBrain>(this); }

    public override void OnLateUpdate() => InteractionZoneSteps.EndIfOver<RaycastBasedIZBInteractionEnd>(this);
}

/// <summary>Final: nothing leads out of it.</summary>
[StateFor(typeof(InteractionZone))]
public class RaycastBasedIZBInteractionEnd : IZInteractionEnd
{
    [JsonIgnore] public RaycastBasedInteractionZoneBrain m_InteractionBrain;

    public override void OnStateEnter() { base.OnStateEnter(); m_InteractionBrain = InteractionZoneSteps.Brain<RaycastBasedInteractionZoneBrain>(this); }
}

/// <summary>What the two families' states share.</summary>
static class InteractionZoneSteps
{
    /// <summary>The zone's brain as <typeparamref name="TBrain"/>; none when it is of the other family.</summary>
    public static TBrain Brain<TBrain>(IState state) where TBrain : IInteractionZoneBrain
        => state.SO<InteractionZone>().InteractionBrain as TBrain;

    /// <summary>Ends the interaction once the zone's exit handler says it is over; without one it never is.</summary>
    public static void EndIfOver<TEnd>(IState state) where TEnd : IZInteractionEnd
    {
        var zone = state.SO<InteractionZone>();
        if (zone.InteractionZoneExitHandler != null && zone.InteractionZoneExitHandler.ShouldExitZone()) zone.ChangeState<TEnd>();
    }
}

static class InteractionZoneStateDeclarations
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Declare()
        => StateRegistry.Declare(
            typeof(OverlapBasedIZBIdle), typeof(OverlapBasedIZBInteractionBegin),
            typeof(OverlapBasedIZBInteractionInProgress), typeof(OverlapBasedIZBInteractionEnd),
            typeof(RaycastBasedIZBIdle), typeof(RaycastBasedIZBInteractionBegin),
            typeof(RaycastBasedIZBInteractionInProgress), typeof(RaycastBasedIZBInteractionEnd));
}
