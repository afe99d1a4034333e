/*
 * Runs a zone as a state machine whose states call back into it. The Set and Mark methods only
 * change state; the state entered then switches the display and price board and calls the matching
 * hook here. StartInteraction and EndInteraction route a player by the current state: to the board
 * while the zone is for sale, to the subclass hooks once it is available.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// A part of the idle-arcade world that is revealed, paid for and then used. Its four states come
/// from its state configuration; the zone manager restores and stores them.
/// </summary>
public abstract class IZone : IStateBehaviour<IZone>
{
    /// <summary>
    /// ZoneManager saves these values, so renumbering them can change what an existing save means.
    /// </summary>
    public enum States
    {
        HIDDEN = 0,
        AVAILABLE = 1,
        AVAILABLE_FOR_UNLOCK = 2,
        UNLOCK = 3,
    }

    /// <summary>
    /// ZoneManager's save key is this id, "_" and the level number, so "shop" on level 2 becomes
    /// "shop_2"; zones sharing an id within a level would share one stored state.
    /// </summary>
    public string UniqueZoneId;
    public ZoneUnlockUI ZoneUnlockUI;
    public ZoneDisplay ZoneDisplay;
    public States DefaultState;
    public List<IZone> ChainedZones = new();

    /// <summary>
    /// Needs an entry for every States value, as SetState throws on a missing key.
    /// </summary>
    protected readonly Dictionary<States, Type> m_StatesToTypeDict = new()
    {
        [States.AVAILABLE] = typeof(IZoneAvailable),
        [States.HIDDEN] = typeof(IZoneHidden),
        [States.AVAILABLE_FOR_UNLOCK] = typeof(IZoneAvailableForUnlock),
        [States.UNLOCK] = typeof(IZoneUnlock),
    };

    protected bool m_IsInteractionOngoing;

    public bool IsInteractionOngoing => m_IsInteractionOngoing;

    public abstract void OnInteractionEnter(IdleArcadePlayer player, string message);
    public abstract void OnInteractionExit(IdleArcadePlayer player, string message);
    public virtual void OnInteractionStay() { }
    public virtual void OnHidden() { }
    public virtual void OnUnlock() { }
    public virtual void OnAvailable() { }
    public virtual void OnAvailableForUnlock() { }

    public void SetDefaultState() => ChangeState(m_StatesToTypeDict[DefaultState]);
    public void SetState(States state) => ChangeState(m_StatesToTypeDict[state]);
    public void MarkHidden() => ChangeState<IZoneHidden>();
    public void MarkAvailable() => ChangeState<IZoneAvailable>();
    public void MarkAvailableForUnlock() => ChangeState<IZoneAvailableForUnlock>();
    public void MarkUnlock() => ChangeState<IZoneUnlock>();

    /// <summary>Whether the zone has entered any state yet (the manager gives it one when it starts).</summary>
    public bool HasState => m_CurrentState != null;

    public void StartInteraction(IdleArcadePlayer player, string message)
    {
        m_IsInteractionOngoing = true;
        if (ZoneUnlockUI != null && m_CurrentState is IZoneAvailableForUnlock && player.IsTheMainPlayer)
        {
            ZoneUnlockUI.InteractionBegin();
            return;
        }
        if (m_CurrentState is IZoneAvailable) OnInteractionEnter(player, message);
    }

    public void EndInteraction(IdleArcadePlayer player, string message)
    {
        m_IsInteractionOngoing = false;
        // The state is read afresh here, so a zone paid for while the player stands in it can get
        // OnInteractionExit without an earlier OnInteractionEnter.
        if (ZoneUnlockUI != null && m_CurrentState is IZoneAvailableForUnlock && player.IsTheMainPlayer)
        {
            ZoneUnlockUI.InteractionExit();
            return;
        }
        if (m_CurrentState is IZoneAvailable) OnInteractionExit(player, message);
    }

    protected override void OnUpdate()
    {
        // Runs in any state, since StartInteraction sets the flag before it looks at the state.
        if (m_IsInteractionOngoing) OnInteractionStay();
    }
}
