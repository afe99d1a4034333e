namespace Halvo.Tech.IdleArcade;

/// <summary>An unlockable zone standing on a tile; its collider is live only once it is bought.</summary>
public abstract class IZoneItem : IUnlockItem
{
    public ZoneCollider m_ZoneCollider;

    public override void OnAvailable()
    {
        base.OnAvailable();
        SetColliderActive(true);
    }

    public override void OnUnlock()
    {
        base.OnUnlock();
        SetColliderActive(true);
    }

    public override void OnAvailableForUnlock()
    {
        base.OnAvailableForUnlock();
        SetColliderActive(false);
    }

    void SetColliderActive(bool active)
    {
        if (m_ZoneCollider != null) m_ZoneCollider.gameObject.SetActive(active);
    }

    public abstract void BeginZoneInteraction();
    public abstract void EndZoneInteraction();
}
