/*
 * Checks how a MapMaker turns a small picture of letters into numbered, linked and walled tiles,
 * and how the map's zone and unlock lists are attached to them. A test builds a MapRig, which
 * generates the map in its constructor unless told not to, then looks tiles up by number and
 * compares states, positions or references. Chain supplies a ten-tile row with unlock entries and
 * a zone item for the tests on offering, reading back and opening. The rig sits in a using because
 * its Dispose passes on to the economy rig beneath it.
 */
using System.Numerics;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;
using static Halvo.Tech.IdleArcade.IUnlockItem.State;

namespace PaintArena.Game.Tests.IdleArcade;

public class MapGenerationTests
{
    /// <summary>
    /// Equals the Spacing that MapRig gives the map, so neighbouring tiles lie S apart and a wall
    /// stands half of S from its tile's centre.
    /// </summary>
    const float S = MapTemplates.TILE_SIZE;

    /// <summary>
    /// Names come out in the fixed order L, R, U, D with absent walls dropped, so the expected
    /// arrays must keep that order.
    /// </summary>
    static string[] Walls(MapTile t) => new[] { t.BoundaryRefs.LBoundary, t.BoundaryRefs.RBoundary, t.BoundaryRefs.UBoundary, t.BoundaryRefs.DBoundary }
        .Where(w => w != null).Select(w => w.name).ToArray();

    [Fact]
    public void Tiles_are_numbered_up_each_column_linked_to_their_grid_neighbours_and_walled_where_the_map_ends()
    {
        // Rows are given bottom first, so the sand pixel is at x = 1, y = 1. Numbers run up a
        // column before moving to the next: x * 2 + y makes it tile 3.
        using var rig = new MapRig(new[] { "ggg", "gsg" });

        var tiles = rig.Maker.m_MapTilesOrdered;
        Assert.Equal(6, tiles.Count);
        Assert.Equal(6, rig.Manager.MapTiles.Count);
        // Pixel coordinates in tile order; picture x becomes world X and picture y becomes world
        // Z.
        var pixels = new[] { (0, 0), (0, 1), (1, 0), (1, 1), (2, 0), (2, 1) };
        for (int n = 0; n < 6; n++)
        {
            Assert.Equal(n, tiles[n].ItemId);
            MapRig.Near(new Vector3(S * pixels[n].Item1, 0, S * pixels[n].Item2), tiles[n].transform.localPosition);
        }
        Assert.Equal(MapTemplates.SAND, tiles[3].DisplayObject.name);
        // Directions follow the world axes, not the picture: Up is one column lower in x, Down one
        // higher, and Right one row higher in y. Tile 2 is pixel (1, 0), so Left would be y = -1
        // and is null.
        var two = tiles[2].Neighbours;
        Assert.Same(tiles[0], two.Up);
        Assert.Same(tiles[4], two.Down);
        Assert.Same(tiles[3], two.Right);
        Assert.Null(two.Left);
        Assert.Equal(new[] { "L-Boundary" }, Walls(tiles[2]));
        Assert.Same(tiles[2].DisplayObject.transform, tiles[2].BoundaryRefs.LBoundary.transform.parent);
        MapRig.Near(new Vector3(0, 0, -0.5f * S), tiles[2].BoundaryRefs.LBoundary.transform.localPosition);
        Assert.Equal(new[] { "R-Boundary", "U-Boundary" }, Walls(tiles[1]));
        // Walls on the X sides are turned a quarter about the vertical, while the L wall above is
        // only shifted along Z.
        MapRig.Near(new Vector3(0, 90, 0), tiles[1].BoundaryRefs.UBoundary.transform.localEulerAngles);
        MapRig.Near(new Vector3(-0.5f * S, 0, 0), tiles[1].BoundaryRefs.UBoundary.transform.localPosition);
    }

    [Fact]
    public void The_map_moves_with_its_maker_and_generating_again_replaces_the_old_tiles()
    {
        using var rig = new MapRig(new[] { "g" });
        Assert.Equal(new[] { "L-Boundary", "R-Boundary", "U-Boundary", "D-Boundary" }, Walls(rig.Tile(0)));
        // Moving the maker after the first generation shows that the second one places tiles
        // relative to it.
        rig.Maker.transform.position = new Vector3(100, 0, 0);
        rig.Maker.transform.rotation = Quaternion.Euler(0, 90, 0);

        rig.Maker.GenerateFromMap();

        // A single child means the earlier tile parent is gone; if it stayed, there would be two
        // parents and two tiles.
        Assert.Equal(1, rig.Maker.transform.childCount);
        Assert.Single(EngineObject.FindObjectsOfType<MapTile>());
        // Tile 0 has local position zero, so its world position equals the maker's, whatever the
        // maker's rotation.
        MapRig.Near(new Vector3(100, 0, 0), rig.Tile(0).transform.position);
        Assert.Equal(MapObject.TILES_PARENT_NAME, rig.Maker.m_TileParent.name);
    }

    /// <summary>
    /// Four entries are one byte away from Grass (80, 200, 90, 255) in one component, and the last
    /// keeps its colour but has zero alpha. Colour matching therefore has to be exact and include
    /// alpha.
    /// </summary>
    public static TheoryData<Color> NearlyGrass => new()
    {
        Color.FromBytes(81, 200, 90, 255),
        Color.FromBytes(80, 201, 90, 255),
        Color.FromBytes(80, 200, 91, 255),
        Color.FromBytes(80, 200, 90, 254),
        new Color(MapRig.Grass.r, MapRig.Grass.g, MapRig.Grass.b, 0f),
    };

    [Theory, MemberData(nameof(NearlyGrass))]
    public void A_pixel_that_differs_from_every_listed_colour_in_any_component_is_a_gap(Color pixel)
    {
        using var rig = new MapRig(new[] { "ggg" }, generate: false);
        // The texture is swapped before generation, which is why the rig was built with generate:
        // false. The override replaces the middle pixel of three.
        rig.Map.MapTexture = MapRig.Picture(new[] { "ggg" }, (1, 0, pixel));
        rig.Generate();

        Assert.Equal(2, rig.Maker.m_MapTilesOrdered.Count);
        Assert.Null(rig.Tile(0).Neighbours.Down);
        Assert.Contains("D-Boundary", Walls(rig.Tile(0)));
        // The grid is indexed row first, so [0, 1] is y = 0, x = 1, the pixel that was replaced.
        Assert.Null(rig.Maker.m_MapTile2DGrid[0, 1]);
    }

    [Fact]
    public void Zone_items_are_numbered_in_tile_order_and_carry_their_price_and_manual_flag()
    {
        // The zone template is fetched before the rig exists, so the templates have to be
        // registered here and not left to the rig's constructor.
        MapTemplates.RegisterTemplates();
        var zone = Templates.Get(MapTemplates.DEMO_ZONE);
        ZoneConfig Z(int cost, bool manual = false) => new() { Zone = zone, Cost = cost, ManualUnlock = manual, PosOffset = new Vector3(1, 0, 2), RotOffset = new Vector3(0, 45, 0) };
        using var rig = new MapRig(new[] { "ggggg" }, map => map.ZoneSettings = new[]
        {
            new ZoneSettings { TileNumber = 4, ZonesConfig = { Z(40), Z(41, true) } },
            new ZoneSettings { TileNumber = 1, ZonesConfig = { Z(10), Z(11) } },
        });

        // The settings list tile 4 before tile 1, yet tile 1 receives ids 0 and 1: numbering
        // follows the tiles, not the order of the list.
        Assert.Equal(new[] { 0, 1 }, rig.Tile(1).ZoneItems.Select(z => z.ItemId));
        Assert.Equal(new[] { 2, 3 }, rig.Tile(4).ZoneItems.Select(z => z.ItemId));
        var last = rig.Tile(4).ZoneItems[1];
        Assert.True(last.ZoneManualUnlock);
        Assert.False(rig.Tile(1).ZoneItems[0].ZoneManualUnlock);
        Assert.Equal(41, last.UnlockTrigger.BaseUnlockCost);
        Assert.Equal("41", last.UnlockUI.CoinText.text);
        Assert.Same(rig.Tile(4).transform, last.transform.parent);
        MapRig.Near(new Vector3(1, 0, 2), last.transform.localPosition);
        MapRig.Near(new Vector3(0, 45, 0), last.transform.localEulerAngles);
    }

    // Tiles 0 to 9 in a row; trigger 0 sells 7 and 8 once tile 3 is bought, trigger 1 sells tile 3.
    static MapRig Chain() => new(new[] { "gggggggggg" }, map =>
    {
        // Templates.Get is fine inside this callback, because MapRig registers the templates
        // before it invokes the callback.
        map.TileToBeAvailableAtStart.Add(2);
        map.TileUnlockSettings = new[]
        {
            new TileUnlockSettings { TileNumbers = new[] { 7, 8 }, Cost = 20, DependentTile = 3, LazyUnlock = true, PosCanvas = new Vector3(0, 2, 1), RotCanvas = new Vector3(0, 180, 0), PosTrigger = new Vector3(0, 0, -2) },
            new TileUnlockSettings { TileNumbers = new[] { 3 }, Cost = 5, DependentTile = 2 },
        };
        map.ZoneSettings = new[] { new ZoneSettings { TileNumber = 2, ZonesConfig = { new ZoneConfig { Zone = Templates.Get(MapTemplates.DEMO_ZONE), Cost = 3 } } } };
    });

    [Fact]
    public void An_unlock_entry_puts_board_and_trigger_on_its_first_tile_and_is_offered_when_its_dependent_tile_is_bought()
    {
        using var rig = Chain();
        var seven = rig.Tile(7);
        var trigger = rig.Trigger(7);
        Assert.Same(seven.transform, trigger.transform.parent);
        Assert.Same(seven.UnlockUI, trigger.UnlockUI);
        Assert.Equal("20", seven.UnlockUI.CoinText.text);
        MapRig.Near(new Vector3(0, 2, 1), seven.UnlockUI.transform.localPosition);
        MapRig.Near(new Vector3(0, 0, -2), trigger.transform.localPosition);
        // The trigger's id is its entry's index in TileUnlockSettings, not a tile number: entry 0
        // sits on tile 7.
        Assert.Equal((0, 20), (trigger.ItemId, trigger.BaseUnlockCost));
        Assert.Equal(new IUnlockItem[] { seven, rig.Tile(8) }, trigger.ItemsToUnlock);
        // Tile 8 is sold by the trigger on tile 7. It has none of its own and is not among tile
        // 3's dependents, so it stays hidden when tile 3 is bought and opens together with tile 7.
        Assert.Null(rig.Tile(8).UnlockTrigger);
        Assert.Equal(new IUnlockItem[] { seven }, rig.Tile(3).DependentItemsToNotifyOnUnlock);

        // initial states: lazy entries hidden, others offered, the rest open; tile 2 opens its zone item
        Assert.Equal(new[] { AVAILABLE, AVAILABLE, AVAILABLE, AVAILABLE_FOR_UNLOCK, AVAILABLE, AVAILABLE, AVAILABLE, HIDDEN, HIDDEN, AVAILABLE },
            Enumerable.Range(0, 10).Select(n => rig.Tile(n).CurrentState));
        Assert.Equal(AVAILABLE_FOR_UNLOCK, rig.Tile(2).ZoneItems[0].CurrentState);
        Assert.False(seven.DisplayObject.activeSelf);
        Assert.True(rig.Tile(0).DisplayObject.activeSelf);

        rig.Step();
        rig.Tile(3).UnlockTrigger.TriggerUnlock();
        Assert.Equal(AVAILABLE_FOR_UNLOCK, seven.CurrentState);
        Assert.Equal(HIDDEN, rig.Tile(8).CurrentState);
        Assert.True(trigger.gameObject.activeInHierarchy);

        rig.Step();
        rig.Currency.SetCurrencyCount(Halvo.Tech.Bindings.Currency.Coin, 50);
        // Zero speed takes one coin a frame, so 25 frames are enough for the price of 20, and 50 -
        // 20 leaves 30.
        trigger.m_ReductionSpeed = 0f;
        trigger.StartUnlock();
        rig.Step(25);
        Assert.Equal(new[] { AVAILABLE, AVAILABLE }, new[] { seven.CurrentState, rig.Tile(8).CurrentState });
        Assert.Equal(30, rig.Currency.GetCurrencyCount(Halvo.Tech.Bindings.Currency.Coin));
    }

    /// <summary>
    /// The map has tiles 0 to 2. The cases go past the end in a later and in the first unlock
    /// number, below zero in the dependent tile, and exactly one past the end in the wall list.
    /// </summary>
    public static TheoryData<string, Action<MapObject>> OutOfRange => new()
    {
        { "unlock tile", m => m.TileUnlockSettings = new[] { new TileUnlockSettings { TileNumbers = new[] { 1, 5 }, DependentTile = 0 } } },
        { "first unlock tile", m => m.TileUnlockSettings = new[] { new TileUnlockSettings { TileNumbers = new[] { 5 }, DependentTile = 0 } } },
        { "dependent tile", m => m.TileUnlockSettings = new[] { new TileUnlockSettings { TileNumbers = new[] { 1 }, DependentTile = -1 } } },
        { "ignored walls", m => m.TilesToIgnoreBoundaryWalls.Add(3) },
    };

    [Theory, MemberData(nameof(OutOfRange))]
    public void A_tile_number_outside_the_map_stops_generation(string what, Action<MapObject> author)
    {
        // With generate: false the constructor does not throw, so the exception comes from the
        // Generate call being asserted. The type is checked through Assert.True to print the
        // case's label on failure.
        using var rig = new MapRig(new[] { "ggg" }, author, generate: false);
        Assert.True(Assert.ThrowsAny<Exception>(rig.Generate) is ArgumentOutOfRangeException, what);
    }

    [Fact]
    public void Tiles_listed_to_ignore_walls_get_none_and_each_is_logged()
    {
        // Capture has to start before the rig is built, since generation runs in its constructor
        // and the message would be missed.
        using var log = Log.Capture();
        using var rig = new MapRig(new[] { "ggg" }, m => m.TilesToIgnoreBoundaryWalls.Add(1));
        Assert.Empty(Walls(rig.Tile(1)));
        Assert.Equal(new[] { "L-Boundary", "R-Boundary", "U-Boundary" }, Walls(rig.Tile(0)));
        Assert.Single(log.Lines, l => l == "Continue Called");
    }

    [Fact]
    public void Reading_placements_back_copies_moved_boards_and_triggers_and_keeps_hidden_ones()
    {
        using var rig = Chain();
        var seven = rig.Tile(7);
        // Tile 7 is still hidden here, so its board and trigger must be found although they are
        // not shown.
        seven.UnlockUI.transform.localPosition = new Vector3(1, 3, 0);
        seven.UnlockTrigger.transform.localRotation = Quaternion.Euler(0, 30, 0);
        rig.Tile(3).UnlockUI.transform.localPosition = new Vector3(-1, 2, 0);
        // tile 2 is open and its zone item offered: the zone's board is not the tile's
        Assert.True(rig.Tile(2).ZoneItems[0].UnlockUI.gameObject.activeInHierarchy);

        rig.Maker.GenerateFromScene();

        var lazy = rig.Map.TileUnlockSettings[0];
        MapRig.Near(new Vector3(1, 3, 0), lazy.PosCanvas);
        MapRig.Near(new Vector3(0, 30, 0), lazy.RotTrigger);
        MapRig.Near(new Vector3(-1, 2, 0), rig.Map.TileUnlockSettings[1].PosCanvas);
        Assert.NotNull(seven.UnlockTrigger);
        // Tile 2 has no unlock entry, only a zone item beneath it. Its references must stay null
        // and not pick up the zone's board or trigger.
        Assert.Null(rig.Tile(2).UnlockUI);
        Assert.Null(rig.Tile(2).UnlockTrigger);
    }

    [Fact]
    public void Test_unlocks_open_a_tile_or_a_zone_without_payment_and_every_display_can_be_shown()
    {
        using var rig = Chain();
        rig.Step();
        rig.Maker.m_DebugUnlockTileNumner = 3;
        rig.Maker.UnlockTile();
        Assert.Equal(AVAILABLE, rig.Tile(3).CurrentState);

        // UnlockZone uses both debug numbers: the tile first, then the zone item on it.
        rig.Maker.m_DebugUnlockTileNumner = 2;
        rig.Maker.m_DebugUnlockZoneNumber = 0;
        rig.Maker.UnlockZone();
        Assert.Equal(AVAILABLE, rig.Tile(2).ZoneItems[0].CurrentState);

        rig.Maker.ShowAllDisplayObjects();
        // Tile 8 has not been bought at this point, so its display is shown without the tile being
        // unlocked.
        Assert.All(rig.Maker.m_MapTilesOrdered, t => Assert.True(t.DisplayObject.activeSelf));
    }
}
