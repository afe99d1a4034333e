using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// A one-shot interaction: idle until its brain notices the host, then begins, runs until its exit
/// handler says it is over, and ends for good. The interactables are told when the host comes
/// (as the zone leaves idle) and goes (as it ends).
/// </summary>
public class InteractionZone : IStateBehaviour<InteractionZone>
{
    public static class State
    {
        public const int ZONE_IDLE = 1;
        public const int ZONE_INTERACTION_BEGIN = 2;
        public const int ZONE_INTERACTION_IN_PROGRESS = 3;
        public const int ZONE_INTERACTION_END = 4;
    }

    public IInteractionZoneBrain m_InteractionZoneBrain;
    public bool m_HasZoneExitHandler;
    public IInteractionZoneExitHandler m_InteractionZoneExitHandler;
    public List<IInteractable> m_InteractablesInZone = new();
    protected HashSet<IInteractable> m_InteractablesWithCompletedInteractions;

    public IInteractionZoneBrain InteractionBrain => m_InteractionZoneBrain;
    public IInteractionZoneExitHandler InteractionZoneExitHandler => m_InteractionZoneExitHandler;
    public List<IInteractable> InteractablesInZone => m_InteractablesInZone;
    public HashSet<IInteractable> InteractablesWithCompletedInteractions => m_InteractablesWithCompletedInteractions;

    /// <summary>The current state object (none before the brain set the zone up).</summary>
    public IState CurrentStateObject => m_CurrentState;

    protected override void OnAwake()
    {
        m_InteractionZoneBrain.InitZoneBrain(this);
        if (m_HasZoneExitHandler) m_InteractionZoneExitHandler.InitializeWithZone(this);
        m_InteractablesWithCompletedInteractions = new HashSet<IInteractable>();
    }

    protected override void Start()
    {
        OnStateChange += OnZoneStateChange;
        foreach (var interactable in m_InteractablesInZone)
            interactable.OnInteraction += OnInteraction;
    }

    void OnInteraction(IInteractable interactable, bool wasInteractionSuccesful)
        => m_InteractablesWithCompletedInteractions.Add(interactable);

    void OnZoneStateChange(InteractionZone zone, Type oldState, Type newState)
    {
        // Idle is only ever entered while the zone is created, before it listens here, so the
        // host's arrival is announced when the zone leaves idle.
        if (oldState != null && typeof(IZIdle).IsAssignableFrom(oldState))
        {
            foreach (var interactable in m_InteractablesInZone) interactable.HostEnterZone();
            InteractionSystem.Instance.ZoneActivated(this);
        }
        if (typeof(IZInteractionEnd).IsAssignableFrom(newState))
        {
            InteractionSystem.Instance.ZoneDeactivated(this);
            foreach (var interactable in m_InteractablesInZone) interactable.HostExitZone();
        }
    }
}
