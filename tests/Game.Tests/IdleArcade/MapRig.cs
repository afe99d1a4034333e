/*
 * Builds the scene that the map tests run in: registered templates, an economy rig for store and
 * coins, and a map made from letter rows. The constructor prepares the map, lets the caller's
 * callback change it, and then calls Generate, unless the test wants to call that itself. The
 * accessors read tiles, managers and stored states from the result. AcrossRestart runs two such
 * rigs one after the other on the same data folder, to test what survives a restart.
 */
using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Tests.Economy;

namespace PaintArena.Game.Tests.IdleArcade;

/// <summary>An SDK root with the store and the coins, and a tile map generated from a small picture
/// with the game's map templates, woken as a scene that was saved after generation would be.</summary>
sealed class MapRig : IDisposable
{
    public static readonly Color Grass = Color.FromBytes(80, 200, 90, 255);
    public static readonly Color Sand = Color.FromBytes(230, 210, 150, 255);

    public readonly EconomyRig Economy;
    public MapMaker Maker { get; private set; }
    public MapObject Map { get; }

    public MapRig(string[] rowsBottomFirst, Action<MapObject> author = null, Runtime runtime = null, bool generate = true)
    {
        // Has to come before NewMap and the author callback, both of which may look templates up
        // by name.
        MapTemplates.RegisterTemplates();
        Economy = new EconomyRig(runtime);
        Map = NewMap(rowsBottomFirst);
        // Runs before generation, so changes to the map's lists take effect in the tiles.
        author?.Invoke(Map);
        if (generate) Generate();
    }

    public static MapObject NewMap(string[] rowsBottomFirst) => new()
    {
        name = "test-map",
        MapTexture = Picture(rowsBottomFirst),
        Spacing = MapTemplates.TILE_SIZE,
        UnlockUIPrefab = Templates.Get(MapTemplates.UNLOCK_BOARD),
        MapTileUnlockTriggerPrefab = Templates.Get(MapTemplates.UNLOCK_TRIGGER),
        BoundaryObject = Templates.Get(MapTemplates.BOUNDARY),
        ColorSettings = new[]
        {
            new ColorSettings { Color = Grass, PlaceholderTile = Templates.Get(MapTemplates.TILE), DisplayPrefab = Templates.Get(MapTemplates.GRASS) },
            new ColorSettings { Color = Sand, PlaceholderTile = Templates.Get(MapTemplates.TILE), DisplayPrefab = Templates.Get(MapTemplates.SAND) },
        },
    };

    /// <summary>'g' grass, 's' sand, anything else a transparent gap; the first row is the picture's bottom.</summary>
    public static LevelPicture Picture(string[] rowsBottomFirst, params (int x, int y, Color c)[] overrides)
    {
        // The width is taken from the first row, so the other rows must be at least as long.
        int h = rowsBottomFirst.Length, w = rowsBottomFirst[0].Length;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                pixels[y * w + x] = rowsBottomFirst[y][x] switch { 'g' => Grass, 's' => Sand, _ => new Color(0, 0, 0, 0) };
        // Applied last, so an override wins over the letter. Index example: x = 1, y = 1 in a
        // picture 3 wide is 1 * 3 + 1 = 4.
        foreach (var (x, y, c) in overrides) pixels[y * w + x] = c;
        return LevelPicture.FromPixels(w, h, pixels);
    }

    /// <summary>Generates and sets the initial states in one build, so the manager wakes last.</summary>
    public void Generate()
    {
        var rt = Runtime.Current;
        rt.BeginBuild();
        try
        {
            Maker = new GameObject("Map").AddComponent<MapMaker>();
            Maker.m_MapObject = Map;
            Maker.GenerateFromMap();
            Maker.ResetToInitialState();
        }
        finally
        {
            // Ends the build even when generation throws, as the tests with tile numbers outside
            // the map expect it to.
            rt.EndBuild();
        }
    }

    public MapTile Tile(int n) => Maker.m_MapTilesOrdered[n];
    public MapManager Manager => MapManager.Instance;
    public DBManager Store => Economy.Sdk.Get<DBManager>();
    public CurrencyManager Currency => Economy.Currency;
    public MapTileUnlockTrigger Trigger(int tile) => (MapTileUnlockTrigger)Tile(tile).UnlockTrigger;

    /// <summary>
    /// Returns -1, which the tests compare against as "nothing stored", when the key has no entry;
    /// a missing payload reads as an empty one.
    /// </summary>
    public IUnlockItem.State Stored(string key) =>
        Store.GetPayload(MapManager.STORE_KEY, new MapManager.Payload()).ItemIdToStateDict.TryGetValue(key, out var s) ? s : (IUnlockItem.State)(-1);

    public void Step(int frames = 1) => Economy.Step(frames);

    public void Dispose() => Economy.Dispose();

    public static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>Two runtimes in turn over one data folder.</summary>
    public static void AcrossRestart(Func<Runtime, MapRig> make, Action<MapRig> first, Action<MapRig> second)
    {
        // A fresh folder name for each call keeps stored data from leaking between tests.
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The first runtime is disposed before the second one opens the folder, so stored
            // progress passes between them through the files.
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data })) first(make(rt));
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data })) second(make(rt));
        }
        finally
        {
            // A failed delete is swallowed, because an exception thrown here would replace the
            // test's own failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
