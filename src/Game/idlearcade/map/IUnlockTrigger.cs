using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>Sells a set of items: once paid it unlocks them all, a single time.</summary>
public abstract class IUnlockTrigger : Behaviour
{
    public List<IUnlockItem> ItemsToUnlock = new();
    public int ItemId;
    public UnlockUI UnlockUI;
    public int BaseUnlockCost;
    public bool m_HasTrigerredUnlock;

    public bool HasTrigerredUnlock => m_HasTrigerredUnlock;

    public void TriggerUnlock()
    {
        m_HasTrigerredUnlock = true;
        foreach (var item in ItemsToUnlock) item.HandleUnlock();
        var map = MapManager.Instance;
        if (map != null) map.RebuildNavMesh();
    }

    public abstract void StartUnlock();
    public abstract void EndUnlock();
}
