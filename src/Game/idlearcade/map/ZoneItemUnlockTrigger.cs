namespace Halvo.Tech.IdleArcade;

/// <summary>
/// The trigger that sells a zone item. Zone items are numbered apart from tiles, so under the tile
/// triggers' keys zone item 3 and tile 3 would share a stored price; this one keeps its own keys.
/// </summary>
public class ZoneItemUnlockTrigger : MapTileUnlockTrigger
{
    public const string ZONE_DB_KEY_PREFIX = "ZoneItemUnlockTrigger_Key_";

    protected override string KeyPrefix => ZONE_DB_KEY_PREFIX;
}
