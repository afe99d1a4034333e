using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Decides when a zone's interaction is over.</summary>
public abstract class IInteractionZoneExitHandler : Behaviour
{
    public abstract void InitializeWithZone(InteractionZone zone);
    public abstract bool ShouldExitZone();
}

/// <summary>Over once as many interactables have reported completion as the zone lists.</summary>
public class AllInteractableInteractionChecker : IInteractionZoneExitHandler
{
    public InteractionZone m_InteractionZone;

    public override void InitializeWithZone(InteractionZone zone) => m_InteractionZone = zone;

    /// <summary>A checker that was never handed its zone (the zone's exit-handler switch is off)
    /// has nothing to count and keeps the interaction going.</summary>
    public override bool ShouldExitZone()
        => m_InteractionZone != null
           && m_InteractionZone.InteractablesInZone.Count == m_InteractionZone.InteractablesWithCompletedInteractions.Count;
}
