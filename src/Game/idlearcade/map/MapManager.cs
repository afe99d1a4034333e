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
    /// <summary>The entry of a map without a scope (the tile-map demo's, as first stored).</summary>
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
    /// <summary>Which map of the game this is (a scene, a world): each scope keeps its own tiles and
    /// unlock payments. Empty keeps the first, unscoped keys.</summary>
    public string m_MapScope = "";

    public string StoreKey => ScopedKey(STORE_KEY, m_MapScope);

    /// <summary><paramref name="key"/> for a map of <paramref name="scope"/>: key, "_", scope.</summary>
    public static string ScopedKey(string key, string scope) => string.IsNullOrEmpty(scope) ? key : key + "_" + scope;

    protected override void Awake()
    {
        base.Awake();
        m_DBManager = HalvoSDK.Instance.GetManager<DBManager>();
        m_CurrentMapState = m_DBManager.GetPayload(StoreKey, new Payload());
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
        string key = KeyFor(prefix, item.ItemId);
        if (m_CurrentMapState.ItemIdToStateDict.TryGetValue(key, out var stored))
        {
            if (Enum.IsDefined(stored))
            {
                item.OverrideState(stored);
                return;
            }
            // A number from a newer or edited save: reported, and the entry stays as stored.
            Log.Warning($"Map item '{key}': stored state {(int)stored} is unknown; it starts in its initial state.");
        }
        item.InitDefailtState();
    }

    static string KeyFor(string prefix, int itemId) => prefix + itemId.ToString(CultureInfo.InvariantCulture);

    public static string KeyFor(IUnlockItem item) =>
        KeyFor(item is IZoneItem ? ZONE_ITEM_KEY_PREFIX : MAP_TILE_KEY_PREFIX, item.ItemId);

    void OnTileStateChanged(IUnlockItem item, IUnlockItem.State oldState, IUnlockItem.State newState)
    {
        Log.Info("Here for item - " + item.ItemId.ToString(CultureInfo.InvariantCulture) + " -- " + item.GetType().FullName);
        m_CurrentMapState.ItemIdToStateDict[KeyFor(item)] = newState;
        m_DBManager.SetPayload(StoreKey, m_CurrentMapState);
    }

    /// <summary>Zone item <paramref name="zoneNumber"/> of tile <paramref name="tileNumber"/> is unlocked without payment.</summary>
    public void ManualUnlock(int tileNumber, int zoneNumber) => MapTiles[tileNumber].ZoneItems[zoneNumber].HandleUnlock();

    /// <summary>Bakes the walkable surface again; a map without one has nothing to bake.</summary>
    public void RebuildNavMesh()
    {
        if (m_MainNavMeshSurface != null) m_MainNavMeshSurface.BuildNavMesh();
    }
}
