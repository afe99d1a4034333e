using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>Sits on a zone item's collider object and names the zone item it belongs to.</summary>
public class ZoneCollider : Behaviour
{
    public IZoneItem m_ZoneItem;

    public IZoneItem ZoneItem => m_ZoneItem;
}
