using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>Lets an unlock trigger's volume work as an interaction zone: the player pays while standing in it.</summary>
public class UnlockTriggerZone : IInteractionZone
{
    public IUnlockTrigger m_Trigger;

    public override void StartInteraction() => m_Trigger.StartUnlock();
    public override void StopInteraction() => m_Trigger.EndUnlock();
}
