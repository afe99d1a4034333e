using PaintArena.Engine;

namespace Halvo.Tech;

public delegate void InteractEvent(IInteractable interactable, bool interactionSuccesful);

/// <summary>Something placed in an interaction zone: told when the host comes and goes, and
/// reports when its own part of the interaction is over.</summary>
public abstract class IInteractable : Behaviour
{
    public event InteractEvent OnInteraction;

    public abstract void HostEnterZone();
    public abstract void HostExitZone();

    /// <summary>Reports this interactable's interaction as completed (successfully or not).</summary>
    protected void RaiseInteraction(bool interactionSuccesful) => OnInteraction?.Invoke(this, interactionSuccesful);
}
