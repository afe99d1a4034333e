/*
 * Holds the sale state of a map item and makes its scene objects match it. ChangeState is the
 * announced way to move between states, while OverrideState and InitDefailtState apply a state
 * without raising the event, which lets a stored map be restored without being written again. All
 * three end in ApplyState, which switches objects on or off and then calls the hook for that
 * state. HandleUnlock passes the effect on, putting dependent items and the item's own zone items
 * up for sale.
 */
using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>Something on the map that is bought before it can be used: a tile or a zone item on a tile.</summary>
public abstract class IUnlockItem : Behaviour
{
    public enum State
    {
        HIDDEN = 0,
        AVAILABLE = 1,
        AVAILABLE_FOR_UNLOCK = 2,
    }

    public delegate void OnStateChangeEvent(IUnlockItem item, State oldState, State newState);

    public int ItemId;
    public IUnlockTrigger UnlockTrigger;
    public UnlockUI UnlockUI;
    public GameObject DisplayObject;
    public State m_CurrentState = State.HIDDEN;
    public List<IUnlockItem> DependentItemsToNotifyOnUnlock = new();
    public List<IZoneItem> ZoneItems = new();
    public bool ZoneManualUnlock;

    public event OnStateChangeEvent OnStateChange;

    public State CurrentState => m_CurrentState;

    /// <summary>Listeners hear the change while the item still reports the old state.</summary>
    public void ChangeState(State newState)
    {
        // Asking for the current state does nothing at all: no event, and the scene objects are
        // not refreshed.
        if (newState == m_CurrentState) return;
        OnStateChange?.Invoke(this, m_CurrentState, newState);
        m_CurrentState = newState;
        // Must follow the assignment, because ApplyState reads the new state from the field.
        ApplyState();
    }

    /// <summary>
    /// Applies the state already in the field, which ChangeState would skip as unchanged.
    /// </summary>
    public void InitDefailtState() => ApplyState();

    public void OverrideState(State state)
    {
        m_CurrentState = state;
        ApplyState();
    }

    public void HandleUnlock()
    {
        ChangeState(State.AVAILABLE);
        OnUnlock();
        foreach (var dependent in DependentItemsToNotifyOnUnlock)
            dependent.ChangeState(State.AVAILABLE_FOR_UNLOCK);
        // Zone items marked for manual unlock keep their state here and wait for a separate call
        // such as MapManager.ManualUnlock.
        foreach (var zone in ZoneItems)
            if (!zone.ZoneManualUnlock) zone.ChangeState(State.AVAILABLE_FOR_UNLOCK);
    }

    public void HandleMarkAvailableAtStart()
    {
        ChangeState(State.AVAILABLE);
        // Unlike HandleUnlock, this offers manual zone items too, and neither calls OnUnlock nor
        // notifies dependents.
        foreach (var zone in ZoneItems) zone.ChangeState(State.AVAILABLE_FOR_UNLOCK);
    }

    void ApplyState()
    {
        switch (m_CurrentState)
        {
            case State.HIDDEN:
                SetZoneItemsActive(false);
                SetSaleActive(false);
                OnHidden();
                break;
            case State.AVAILABLE:
                // A zone item may have been switched off by its tile, so it has to switch itself
                // on again.
                if (!gameObject.activeSelf) gameObject.SetActive(true);
                SetSaleActive(false);
                DisplayObject?.SetActive(true);
                OnAvailable();
                break;
            case State.AVAILABLE_FOR_UNLOCK:
                if (!gameObject.activeSelf) gameObject.SetActive(true);
                // Zone items stay out of sight while the tile under them is still for sale.
                SetZoneItemsActive(false);
                DisplayObject?.SetActive(false);
                SetSaleActive(true);
                OnAvailableForUnlock();
                break;
        }
    }

    void SetZoneItemsActive(bool active)
    {
        foreach (var zone in ZoneItems) zone.gameObject.SetActive(active);
    }

    /// <summary>Shows or hides the trigger and its price board; an item may have neither.</summary>
    void SetSaleActive(bool active)
    {
        if (UnlockTrigger != null) UnlockTrigger.gameObject.SetActive(active);
        if (UnlockUI != null) UnlockUI.gameObject.SetActive(active);
    }

    public virtual void OnHidden() { }
    public virtual void OnUnlock() { }
    public virtual void OnAvailable() { }
    public virtual void OnAvailableForUnlock() { }
}
