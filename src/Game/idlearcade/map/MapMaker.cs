/*
 * Turns a picture into a tile map under one parent object, working in passes that depend on each
 * other. Tiles are made and numbered first, then linked to their neighbours; missing neighbours
 * decide where walls go, and zone items and unlock triggers are attached to tiles by number. A
 * tile's number is its index in m_MapTilesOrdered, and the map settings and the debug unlock
 * methods all refer to tiles that way. ResetToInitialState is a separate step that needs the
 * generated tiles.
 */
using System.Globalization;
using System.Numerics;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

/// <summary>
/// Builds a tile map from its picture: numbered tiles linked to their grid neighbours, walls where
/// the map ends, zone items, price boards and unlock triggers, and the map manager over them all.
/// An authoring step: its result is what the scene starts from.
/// </summary>
public class MapMaker : Behaviour
{
    public MapObject m_MapObject;
    /// <summary>
    /// Keyed by exact colour, so a pixel even slightly off a listed colour makes no tile.
    /// </summary>
    public Dictionary<Color, ColorSettings> m_ColorSettingsDict = new(ExactColor.Comparer);
    public Dictionary<int, ZoneSettings> m_TileToZoneSettingsDict = new();
    public List<MapTile> m_MapTilesOrdered = new();
    public GameObject m_TileParent;
    /// <summary>
    /// Indexed [y, x], with null where the picture has no tile.
    /// </summary>
    public MapTile[,] m_MapTile2DGrid;
    public int m_DebugUnlockTileNumner;
    /// <summary>
    /// An index into the chosen tile's ZoneItems list, not the zone's ItemId.
    /// </summary>
    public int m_DebugUnlockZoneNumber;

    public void GenerateFromMap()
    {
        var runtime = Runtime.Current;
        // The new objects wake together once the map is whole, so the manager sees every tile.
        runtime.BeginBuild();
        try
        {
            Generate();
        }
        finally
        {
            // Runs even when Generate throws, so a failed map does not leave the build scope open.
            runtime.EndBuild();
        }
    }

    void Generate()
    {
        var map = m_MapObject ?? throw new InvalidOperationException("The map maker has no map configuration.");
        var picture = map.MapTexture ?? throw new InvalidOperationException($"Map '{map.name}' has no picture.");

        m_MapTilesOrdered.Clear();
        m_ColorSettingsDict.Clear();
        m_TileToZoneSettingsDict.Clear();
        // The first child is taken to be the tile parent of the previous run, so nothing else
        // should be kept in that place.
        if (transform.childCount > 0) DestroyImmediate(transform.GetChild(0).gameObject);
        m_TileParent = new GameObject(MapObject.TILES_PARENT_NAME);
        m_TileParent.transform.SetParent(transform, true);

        // When a colour or a tile number is listed twice, the later setting replaces the earlier
        // one.
        foreach (var setting in map.ColorSettings) m_ColorSettingsDict[setting.Color] = setting;
        foreach (var setting in map.ZoneSettings) m_TileToZoneSettingsDict[setting.TileNumber] = setting;

        int width = picture.width, height = picture.height;
        var pixels = picture.GetPixels();
        m_MapTile2DGrid = new MapTile[height, width];
        // Tiles are numbered along y within each x, and pixels without a tile use up no number. A
        // full picture 2 wide and 3 high gives (0,0) to (0,2) the numbers 0 to 2 and (1,0) the
        // number 3. Swapping the loops would renumber the tiles, so settings and stored states
        // would point at different ones.
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                var tile = MakeTile(map, pixels[y * width + x], x, y);
                if (tile == null) continue;
                m_MapTile2DGrid[y, x] = tile;
                tile.ItemId = m_MapTilesOrdered.Count;
                m_MapTilesOrdered.Add(tile);
            }
        }

        // Needs the whole grid, and must come before the walls, which are placed where a neighbour
        // is null.
        LinkNeighbours(width, height);
        AddBoundaries(map);

        var manager = m_TileParent.AddComponent<MapManager>();
        manager.MapTiles.AddRange(m_MapTilesOrdered);

        AddZoneItems();
        AddUnlockTriggers(map);

        var parent = m_TileParent.transform;
        // SetParent kept the world pose, so only here is the parent aligned with the map maker,
        // taking the finished tiles along.
        parent.localPosition = Vector3.Zero;
        parent.localRotation = Quaternion.Identity;
        parent.localScale = Vector3.One;
    }

    MapTile MakeTile(MapObject map, Color pixel, int x, int y)
    {
        // A fully transparent pixel or an unlisted colour leaves a hole in the map.
        if (pixel.a == 0f || !m_ColorSettingsDict.TryGetValue(pixel, out var setting)) return null;
        // Picture x becomes world x and picture y becomes world z: with a spacing of 2, pixel
        // (3,1) stands at (6, 0, 2).
        var go = setting.PlaceholderTile.Instantiate(new Vector3(map.Spacing * x, 0f, map.Spacing * y), Quaternion.Identity, m_TileParent.transform);
        var tile = go.GetComponent<MapTile>()
            ?? throw new InvalidOperationException($"Tile template '{setting.PlaceholderTile.Name}' has no map tile on its root.");
        var display = setting.DisplayPrefab.Instantiate(go.transform);
        display.transform.localPosition = Vector3.Zero;
        // Stays off until the tile becomes AVAILABLE, when ApplyState switches it on.
        display.SetActive(false);
        tile.DisplayObject = display;
        return tile;
    }

    void LinkNeighbours(int width, int height)
    {
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                var tile = m_MapTile2DGrid[y, x];
                if (tile == null) continue;
                var n = tile.Neighbours;
                // Up and Down run along x, Left and Right along y. At the picture's edge the link
                // is left unassigned, and a hole inside the picture gives null.
                if (x - 1 >= 0) n.Up = m_MapTile2DGrid[y, x - 1];
                if (x + 1 < width) n.Down = m_MapTile2DGrid[y, x + 1];
                if (y - 1 >= 0) n.Left = m_MapTile2DGrid[y - 1, x];
                if (y + 1 < height) n.Right = m_MapTile2DGrid[y + 1, x];
            }
        }
    }

    void AddBoundaries(MapObject map)
    {
        // Walls stand on the tile's edge, half a spacing from its centre.
        float half = 0.5f * map.Spacing;
        foreach (var tile in m_MapTilesOrdered)
        {
            bool ignored = false;
            foreach (int number in map.TilesToIgnoreBoundaryWalls)
            {
                // Each listed number must be an existing tile index, or the lookup throws.
                if (m_MapTilesOrdered[number] != tile) continue;
                Log.Info("Continue Called");
                ignored = true;
            }
            if (ignored) continue;
            var n = tile.Neighbours;
            var walls = tile.BoundaryRefs;
            if (n.Left == null) walls.LBoundary = Wall(map, tile, "L-Boundary", null, new Vector3(0f, 0f, -half));
            if (n.Right == null) walls.RBoundary = Wall(map, tile, "R-Boundary", null, new Vector3(0f, 0f, half));
            if (n.Up == null) walls.UBoundary = Wall(map, tile, "U-Boundary", new Vector3(0f, 90f, 0f), new Vector3(-half, 0f, 0f));
            if (n.Down == null) walls.DBoundary = Wall(map, tile, "D-Boundary", new Vector3(0f, -90f, 0f), new Vector3(half, 0f, 0f));
        }
    }

    static GameObject Wall(MapObject map, MapTile tile, string name, Vector3? euler, Vector3 position)
    {
        // Hung under the display object, so a wall appears only together with its tile.
        var wall = map.BoundaryObject.Instantiate(tile.DisplayObject.transform);
        wall.name = name;
        // Without an angle the wall keeps the rotation its template gives it.
        if (euler is { } e) wall.transform.localRotation = Quaternion.Euler(e.X, e.Y, e.Z);
        wall.transform.localPosition = position;
        return wall;
    }

    void AddZoneItems()
    {
        // Counts across the whole map, not per tile. MapManager stores zone states under this
        // number, so adding a zone to an early tile shifts the numbers, and the stored states, of
        // those after it.
        int counter = 0;
        for (int k = 0; k < m_MapTilesOrdered.Count; k++)
        {
            if (!m_TileToZoneSettingsDict.TryGetValue(k, out var settings)) continue;
            var tile = m_MapTilesOrdered[k];
            foreach (var config in settings.ZonesConfig)
            {
                var go = config.Zone.Instantiate(tile.transform);
                go.transform.localRotation = Quaternion.Euler(config.RotOffset.X, config.RotOffset.Y, config.RotOffset.Z);
                go.transform.localPosition = config.PosOffset;
                var zone = go.GetComponent<IZoneItem>()
                    ?? throw new InvalidOperationException($"Zone template '{config.Zone.Name}' has no zone item on its root.");
                zone.ItemId = counter++;
                if (zone.UnlockTrigger != null) zone.UnlockTrigger.BaseUnlockCost = config.Cost;
                ShowPrice(zone.UnlockUI, config.Cost);
                tile.ZoneItems.Add(zone);
                zone.ZoneManualUnlock = config.ManualUnlock;
            }
        }
    }

    void AddUnlockTriggers(MapObject map)
    {
        for (int i = 0; i < map.TileUnlockSettings.Length; i++)
        {
            var setting = map.TileUnlockSettings[i];
            // The first listed tile carries the board and trigger for the whole group, so the list
            // must not be empty. With tiles 4, 5 and 6, both stand on tile 4 and one payment
            // unlocks all three.
            var tile = m_MapTilesOrdered[setting.TileNumbers[0]];
            var board = map.UnlockUIPrefab.Instantiate(tile.transform).GetComponent<UnlockUI>();
            Place(board.transform, setting.PosCanvas, setting.RotCanvas);
            ShowPrice(board, setting.Cost);
            var trigger = map.MapTileUnlockTriggerPrefab.Instantiate(tile.transform).GetComponent<IUnlockTrigger>();
            Place(trigger.transform, setting.PosTrigger, setting.RotTrigger);
            tile.UnlockTrigger = trigger;
            tile.UnlockUI = board;
            trigger.UnlockUI = board;
            trigger.ItemId = i;
            trigger.BaseUnlockCost = setting.Cost;
            foreach (int number in setting.TileNumbers) trigger.ItemsToUnlock.Add(m_MapTilesOrdered[number]);
            // Unlocking the dependent tile puts this first tile up for sale. A setting that leaves
            // DependentTile at 0 hangs on tile 0.
            m_MapTilesOrdered[setting.DependentTile].DependentItemsToNotifyOnUnlock.Add(tile);
        }
    }

    static void Place(Transform t, Vector3 position, Vector3 euler)
    {
        t.localPosition = position;
        t.localRotation = Quaternion.Euler(euler.X, euler.Y, euler.Z);
    }

    static void ShowPrice(UnlockUI board, int cost)
    {
        if (board != null && board.CoinText != null) board.CoinText.text = cost.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Puts every tile into the state the map starts with.</summary>
    public void ResetToInitialState()
    {
        var map = m_MapObject;
        var offered = new HashSet<int>();
        foreach (var setting in map.TileUnlockSettings)
        {
            foreach (int number in setting.TileNumbers)
            {
                var tile = m_MapTilesOrdered[number];
                // Applies the current state first, because ChangeState skips an unchanged one: a
                // lazy tile that is already HIDDEN would otherwise never have its sale objects
                // switched off.
                tile.InitDefailtState();
                tile.ChangeState(setting.LazyUnlock ? IUnlockItem.State.HIDDEN : IUnlockItem.State.AVAILABLE_FOR_UNLOCK);
                offered.Add(number);
            }
        }
        for (int n = 0; n < m_MapTilesOrdered.Count; n++)
        {
            var tile = m_MapTilesOrdered[n];
            // Tiles that no trigger sells are free from the start.
            if (!offered.Contains(n))
            {
                tile.InitDefailtState();
                tile.ChangeState(IUnlockItem.State.AVAILABLE);
            }
            // Comes last, so it overrides an offered or hidden state. For a tile already AVAILABLE
            // it only puts the zone items up for sale.
            if (map.TileToBeAvailableAtStart.Contains(n)) tile.HandleMarkAvailableAtStart();
        }
    }

    public void GenerateFromScene() => m_MapObject.GenerateFromScene();

    /// <summary>Unlocks the chosen tile's trigger without payment, to try a map out.</summary>
    public void UnlockTile()
    {
        var trigger = m_MapTilesOrdered[m_DebugUnlockTileNumner].UnlockTrigger;
        if (trigger != null) trigger.TriggerUnlock();
    }

    public void UnlockZone()
    {
        var trigger = m_MapTilesOrdered[m_DebugUnlockTileNumner].ZoneItems[m_DebugUnlockZoneNumber].UnlockTrigger;
        if (trigger != null) trigger.TriggerUnlock();
    }

    public void ShowAllDisplayObjects()
    {
        // Only the objects are shown; the tiles' states do not change.
        foreach (var tile in m_MapTilesOrdered) tile.DisplayObject.SetActive(true);
    }
}

/// <summary>Pixel colours compared component by component, exactly, alpha included.</summary>
sealed class ExactColor : IEqualityComparer<Color>
{
    public static readonly ExactColor Comparer = new();

    public bool Equals(Color a, Color b) => a.r == b.r && a.g == b.g && a.b == b.b && a.a == b.a;

    /// <summary>
    /// Built from the same four components as Equals, so equal colours share a hash.
    /// </summary>
    public int GetHashCode(Color c) => HashCode.Combine(c.r, c.g, c.b, c.a);
}
