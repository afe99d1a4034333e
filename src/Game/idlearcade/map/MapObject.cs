using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>How a tile map is made from a picture: one tile per listed pixel colour, with the zone
/// items, price boards and unlock triggers that stand on the tiles.</summary>
public class MapObject
{
    public const string TILES_PARENT_NAME = "TilesParent";

    public string name = "MapObject";
    public LevelPicture MapTexture;
    public float Spacing = 1f;
    public Template UnlockUIPrefab;
    public Template MapTileUnlockTriggerPrefab;
    public Template BoundaryObject;
    public ColorSettings[] ColorSettings = System.Array.Empty<ColorSettings>();
    public ZoneSettings[] ZoneSettings = System.Array.Empty<ZoneSettings>();
    public TileUnlockSettings[] TileUnlockSettings = System.Array.Empty<TileUnlockSettings>();
    public List<int> TileToBeAvailableAtStart = new();
    public List<int> TilesToIgnoreBoundaryWalls = new();

    /// <summary>Copies the price boards and triggers as they now stand on the tiles back into the settings.</summary>
    public void GenerateFromScene()
    {
        var parent = GameObject.Find(TILES_PARENT_NAME)
            ?? throw new InvalidOperationException($"No object named '{TILES_PARENT_NAME}' in the scene: generate the map first.");
        var boards = new Dictionary<int, UnlockUI>();
        var triggers = new Dictionary<int, IUnlockTrigger>();
        var root = parent.transform;
        for (int k = 0; k < root.childCount; k++)
        {
            var child = root.GetChild(k);
            var tile = child.GetComponent<MapTile>();
            var board = FindOnTile<UnlockUI>(child);
            var trigger = FindOnTile<IUnlockTrigger>(child);
            if (tile != null)
            {
                tile.UnlockUI = board;
                tile.UnlockTrigger = trigger;
            }
            boards[k] = board;
            triggers[k] = trigger;
        }
        foreach (var setting in TileUnlockSettings)
        {
            if (setting.TileNumbers == null || setting.TileNumbers.Length == 0) continue;
            int first = setting.TileNumbers[0];
            if (boards.TryGetValue(first, out var board) && board != null)
            {
                setting.PosCanvas = board.transform.localPosition;
                setting.RotCanvas = board.transform.localEulerAngles;
            }
            if (triggers.TryGetValue(first, out var trigger) && trigger != null)
            {
                setting.PosTrigger = trigger.transform.localPosition;
                setting.RotTrigger = trigger.transform.localEulerAngles;
            }
        }
    }

    // The tile's own board and trigger, shown or not; a zone item's are its own business.
    static T FindOnTile<T>(Transform t) where T : Component
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GetComponent<IZoneItem>() != null) continue;
            var found = child.GetComponent<T>() ?? FindOnTile<T>(child);
            if (found != null) return found;
        }
        return null;
    }
}

/// <summary>The zone items standing on one tile.</summary>
public class ZoneSettings
{
    public int TileNumber;
    public List<ZoneConfig> ZonesConfig = new();
}

public class ZoneConfig
{
    public Template Zone;
    public int Cost;
    public Vector3 PosOffset;
    public Vector3 RotOffset;
    public bool ManualUnlock;
}

/// <summary>One unlock trigger: the tiles it sells, its price and where its board and trigger stand.</summary>
public class TileUnlockSettings
{
    public int[] TileNumbers = System.Array.Empty<int>();
    public int Cost;
    public int DependentTile;
    public bool LazyUnlock;
    public Vector3 PosCanvas;
    public Vector3 RotCanvas;
    public Vector3 PosTrigger;
    public Vector3 RotTrigger;
}
