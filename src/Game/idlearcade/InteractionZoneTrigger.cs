using PaintArena.Engine;

/// <summary>Sits on a station's trigger volume and tells the station a character came in or left.</summary>
public class InteractionZoneTrigger : Behaviour
{
    public IInteractionZone m_Zone;

    public IInteractionZone Zone => m_Zone;

    public void StartInteraction() => m_Zone.StartInteraction();
    public void EndInteraction() => m_Zone.StopInteraction();
}
