using PaintArena.Engine;

/// <summary>A station a character works with while standing in its trigger volume.</summary>
public abstract class IInteractionZone : Behaviour
{
    public abstract void StartInteraction();
    public abstract void StopInteraction();
}
