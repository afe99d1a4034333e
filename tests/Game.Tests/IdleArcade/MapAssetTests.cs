/*
 * Checks maps from asset file to playable scene: loading and validating the JSON and its picture,
 * building tiles with a walkable floor, buying tiles, and saving their states. The asset tests
 * work on the shipped demo map, on copies of it with one field broken, and on a tiny map made in
 * code. The scene tests boot the game headless and step frames until the demo has played itself.
 * They then load another scene, or the same one again, over the same save to see what carries
 * over.
 */
using System.Text.Json.Nodes;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;
using static Halvo.Tech.IdleArcade.IUnlockItem.State;

namespace PaintArena.Game.Tests.IdleArcade;

public class MapAssetTests
{
    static readonly string Shipped = MapAssets.PathFor(MapContent.DEMO_MAP, Path.Combine(AppContext.BaseDirectory, "assets"));

    [Fact]
    public void The_shipped_map_builds_with_its_floors_baked_and_its_tile_numbers_all_fit()
    {
        using var rig = new MapRig(new[] { "g" }, generate: false);
        var map = MapAssets.Load(Shipped, Path.Combine(AppContext.BaseDirectory, "assets"));
        // An empty list means that each tile number in the map's settings points at a tile the
        // picture really makes.
        Assert.Empty(MapAssets.CheckTileNumbers(map, MapAssets.CountTiles(map)));

        var rt = Runtime.Current;
        rt.BeginBuild();
        MapMaker maker;
        try { maker = MapContent.Build(MapContent.DEMO_MAP); }
        finally { rt.EndBuild(); }
        rig.Step();

        Assert.Equal(20, maker.m_MapTilesOrdered.Count);
        var surface = MapManager.Instance.m_MainNavMeshSurface;
        Assert.NotNull(surface.navMeshData);
        Assert.True(NavMesh.SamplePosition(TileMapScene.PlayerStart, out _, 0.5f, NavMesh.AllAreas));
        // a tile for sale has no floor yet: nobody walks onto it before paying
        Assert.Equal(AVAILABLE_FOR_UNLOCK, maker.m_MapTilesOrdered[0].CurrentState);
        Assert.False(NavMesh.SamplePosition(maker.m_MapTilesOrdered[0].transform.position, out _, 0.5f, NavMesh.AllAreas));

        // No frame is stepped before the next check, so the tile's floor must already be walkable
        // when TriggerUnlock returns.
        maker.m_MapTilesOrdered[0].UnlockTrigger.TriggerUnlock();
        Assert.True(NavMesh.SamplePosition(maker.m_MapTilesOrdered[0].transform.position, out _, 0.5f, NavMesh.AllAreas));
    }

    /// <summary>
    /// Each row names a field, the JSON to put there and a piece of the expected message. The other
    /// fields keep their shipped values, so the refusal can be traced to that one field.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "BoundaryObject", "\"NoSuchFence\"", "no template named 'NoSuchFence'" },
        { "ColorSettings", "[{ \"Color\": \"green\", \"PlaceholderTile\": \"MapTile\", \"DisplayPrefab\": \"MapGrass\" }]", "ColorSettings[0].Color" },
        { "TileUnlockSettings", "[{ \"TileNumbers\": [], \"DependentTile\": 0 }]", "lists no tile" },
        { "TileUnlockSettings", "[{ \"TileNumbers\": [1], \"DependentTile\": 0, \"Cost\": -5 }]", "cannot be negative" },
        { "TileUnlockSettings", "[{ \"TileNumbers\": [1], \"DependentTile\": 0, \"PosCanvas\": [1, 2] }]", "expected [x, y, z]" },
        { "MapTexture", "\"../../outside.png\"", "not a path inside the assets folder" },
        { "MapTexture", "\"config/maps/None.png\"", "file not found" },
        { "Spacing", "0", "above 0" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void A_broken_map_asset_is_refused_with_its_file_and_field_named(string field, string value, string problem)
    {
        using var t = new TestRuntime();
        // Registered before loading, so that "NoSuchFence" is refused as unknown while the
        // template names in the shipped map can be found.
        MapTemplates.RegisterTemplates();
        var json = JsonNode.Parse(File.ReadAllText(Shipped))!.AsObject();
        json[field] = JsonNode.Parse(value);
        string assets = Path.Combine(t.DataPath, "assets");
        string file = MapAssets.PathFor("Broken", assets);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The picture goes beside the broken file under its shipped name. Otherwise rows that
        // leave MapTexture alone would fail on a missing picture instead of on their own field.
        File.Copy(Path.ChangeExtension(Shipped, ".png"), Path.Combine(Path.GetDirectoryName(file)!, "DemoMap.png"));
        File.WriteAllText(file, json.ToJsonString());

        var e = Assert.Throws<AssetException>(() => MapAssets.Load(file, assets));
        Assert.Contains("Broken.json", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Every_tile_number_that_misses_the_map_is_named_before_anything_is_built()
    {
        // Each "g" makes a tile and "." makes none, so the valid numbers are 0 and 1.
        var map = MapRig.NewMap(new[] { "gg." });
        map.TileUnlockSettings = new[] { new TileUnlockSettings { TileNumbers = new[] { 1, 2 }, DependentTile = -1 } };
        map.ZoneSettings = new[] { new ZoneSettings { TileNumber = 9 } };
        map.TileToBeAvailableAtStart.Add(0);

        // Problems are gathered in one list instead of stopping at the first. Numbers 9, 2 and -1
        // are reported, zones before unlocks, while 1 and the start tile 0 fit and are not
        // mentioned.
        var problems = MapAssets.CheckTileNumbers(map, MapAssets.CountTiles(map));

        Assert.Equal(new[]
        {
            "ZoneSettings[0].TileNumber: tile 9 does not exist (the picture makes tiles 0 to 1)",
            "TileUnlockSettings[0].TileNumbers[1]: tile 2 does not exist (the picture makes tiles 0 to 1)",
            "TileUnlockSettings[0].DependentTile: tile -1 does not exist (the picture makes tiles 0 to 1)",
        }, problems);
    }
}

/// <summary>
/// Plays the tile map demo from a fresh save, then visits it again in the same runtime.
/// </summary>
public class MapSceneTests
{
    [Fact]
    public void The_tile_map_demo_walks_the_player_onto_the_first_pad_which_takes_the_coins_and_opens_the_tiles()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        // A fresh save: the demo gives its first visit 100 coins.
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = TileMapScene.Name });
        // Nobody gives input: 600 frames cover the demo's own walk to the first pad and the
        // payment there.
        t.Step(600);

        Assert.Empty(log.Errors);
        Assert.Equal(TileMapScene.Name, SceneManager.GetActiveScene().name);
        var tiles = MapManager.Instance.MapTiles;
        Assert.Equal(new[] { AVAILABLE, AVAILABLE, AVAILABLE_FOR_UNLOCK }, new[] { tiles[0].CurrentState, tiles[1].CurrentState, tiles[2].CurrentState });
        var coins = HalvoSDK.Instance.GetManager<CurrencyManager>();
        // The first visit's 100 coins less the 20 taken by the pad.
        Assert.Equal(80, coins.GetCurrencyCount(Bindings.Currency.Coin));

        // A later visit gives nothing more.
        coins.SetCurrencyCount(Bindings.Currency.Coin, 3);
        SceneManager.LoadScene(TileMapScene.Name);
        t.Step(3);
        Assert.Equal(3, coins.GetCurrencyCount(Bindings.Currency.Coin));
    }
}

/// <summary>
/// Guards the boundary between maps that share one save, and the handling of a saved tile state
/// that the game does not recognise.
/// </summary>
public class MapScopeTests
{
    [Fact]
    public void Tiles_bought_in_the_tile_map_demo_stay_out_of_every_idle_arcade_world()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = TileMapScene.Name });
        // Replaces the demo's gift with 25 coins, still enough for the first pad's price of 20, so
        // tile 1 gets bought.
        HalvoSDK.Instance.GetManager<CurrencyManager>().SetCurrencyCount(Bindings.Currency.Coin, 25);
        t.Step(600);
        Assert.Equal(AVAILABLE, MapManager.Instance.MapTiles[1].CurrentState);
        var db = HalvoSDK.Instance.GetManager<DBManager>();
        // The demo keeps its first keys.
        Assert.True(db.GetPayload(MapManager.STORE_KEY, new MapManager.Payload()).ItemIdToStateDict.Count > 0);

        SceneManager.LoadScene(IdleArcadeScene.Name);
        t.Step(3);
        var backyard = MapManager.Instance;
        Assert.Equal(IdleArcadeScene.BackyardScope(1), backyard.m_MapScope);
        // The scope is appended to the store key, so tile 1 of this world has its own record and
        // is still for sale although the demo's tile 1 was bought.
        Assert.Equal(MapManager.STORE_KEY + "_IdleArcade_World1", backyard.StoreKey);
        Assert.Equal(AVAILABLE_FOR_UNLOCK, backyard.MapTiles[1].CurrentState);
        var trigger = backyard.MapTiles.Select(tile => tile.UnlockTrigger).OfType<MapTileUnlockTrigger>().First();
        // The unlock trigger keeps its own database key, which must carry the scope as well.
        Assert.StartsWith(MapTileUnlockTrigger.DB_KEY_PREFIX + "IdleArcade_World1_", trigger.DBKey);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_stored_state_the_game_does_not_know_is_reported_and_the_item_starts_as_authored()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        // Starting on the splash scene makes the DBManager available before a map has read its
        // saved states, so the bad state can be planted first.
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = SceneContent.Splash });
        var db = HalvoSDK.Instance.GetManager<DBManager>();
        var stored = new MapManager.Payload();
        // C# lets any int be cast to an enum, so 9 is stored without complaint, as it could be in
        // a real save.
        stored.ItemIdToStateDict["MAP_1"] = (IUnlockItem.State)9;
        db.SetPayload(MapManager.STORE_KEY, stored);
        SceneManager.LoadScene(TileMapScene.Name);
        t.Step(3);
        Assert.Equal(AVAILABLE_FOR_UNLOCK, MapManager.Instance.MapTiles[1].CurrentState);
        Assert.Contains("Map item 'MAP_1': stored state 9 is unknown; it starts in its initial state.", log.Warnings);
        // Further frames give later code the chance to stumble over the bad state. A warning is
        // expected, an error is not.
        t.Step(60);
        Assert.Empty(log.Errors);
    }
}
