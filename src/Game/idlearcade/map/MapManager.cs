using System.Globalization;
using System.Text;
using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>
/// Keeps the state of every tile and zone item of the map: restores the stored states when the map
/// starts, stores each change at once, and rebuilds the walkable surface whenever the map grows.
/// </summary>
public class MapManager : SingletonMB<MapManager>
{
    public const string MAP_STATE_KEY = "MAP_STATE_KEY";
    public const string MAP_TILE_KEY_PREFIX = "MAP_";
    public const string ZONE_ITEM_KEY_PREFIX = "ZONE_";
    // One map per game for now: every level shares the first map's entry.
    public const string STORE_KEY = MAP_STATE_KEY + "1";

    [Serializable]
    public class Payload
    {
        public Dictionary<string, IUnlockItem.State> ItemIdToStateDict = new();

        public override string ToString()
        {
            var text = new StringBuilder("\n");
            foreach (var kv in ItemIdToStateDict)
                text.Append("Key - ").Append(kv.Key).Append(", Value - ").Append(kv.Value.ToString()).Append('\n');
            return text.ToString();
        }
    }

    public List<MapTile> MapTiles = new();
    public DBManager m_DBManager;
    public Payload m_CurrentMapState;
    public NavMeshSurface m_MainNavMeshSurface;

    protected override void Awake()
    {
        base.Awake();
        m_DBManager = HalvoSDK.Instance.GetManager<DBManager>();
        m_CurrentMapState = m_DBManager.GetPayload(STORE_KEY, new Payload());
        m_CurrentMapState.ItemIdToStateDict ??= new();

        foreach (var tile in MapTiles)
        {
            tile.OnStateChange += OnTileStateChanged;
            foreach (var zone in tile.ZoneItems) zone.OnStateChange += OnTileStateChanged;
        }
        // Restoring raises no event, so a start writes nothing.
        foreach (var tile in MapTiles)
        {
            Restore(tile, MAP_TILE_KEY_PREFIX);
            foreach (var zone in tile.ZoneItems) Restore(zone, ZONE_ITEM_KEY_PREFIX);
        }
        RebuildNavMesh();
    }

    protected override void OnDestroySpecific()
    {
        foreach (var tile in MapTiles)
        {
            if (tile == null) continue;
            tile.OnStateChange -= OnTileStateChanged;
            foreach (var zone in tile.ZoneItems)
                if (zone != null) zone.OnStateChange -= OnTileStateChanged;
        }
    }

    void Restore(IUnlockItem item, string prefix)
    {
        if (m_CurrentMapState.ItemIdToStateDict.TryGetValue(KeyFor(prefix, item.ItemId), out var stored))
            item.OverrideState(stored);
        else
            item.InitDefailtState();
    }

    static string KeyFor(string prefix, int itemId) => prefix + itemId.ToString(CultureInfo.InvariantCulture);

    public static string KeyFor(IUnlockItem item) =>
        KeyFor(item is IZoneItem ? ZONE_ITEM_KEY_PREFIX : MAP_TILE_KEY_PREFIX, item.ItemId);

    void OnTileStateChanged(IUnlockItem item, IUnlockItem.State oldState, IUnlockItem.State newState)
    {
        Log.Info("Here for item - " + item.ItemId.ToString(CultureInfo.InvariantCulture) + " -- " + item.GetType().FullName);
        m_CurrentMapState.ItemIdToStateDict[KeyFor(item)] = newState;
        m_DBManager.SetPayload(STORE_KEY, m_CurrentMapState);
    }

    /// <summary>Zone item <paramref name="zoneNumber"/> of tile <paramref name="tileNumber"/> is unlocked without payment.</summary>
    public void ManualUnlock(int tileNumber, int zoneNumber) => MapTiles[tileNumber].ZoneItems[zoneNumber].HandleUnlock();

    /// <summary>Bakes the walkable surface again; a map without one has nothing to bake.</summary>
    public void RebuildNavMesh()
    {
        if (m_MainNavMeshSurface != null) m_MainNavMeshSurface.BuildNavMesh();
    }
}
