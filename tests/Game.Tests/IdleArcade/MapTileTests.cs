/*
 * Checks how tiles and zone items are paid for, unlocked, stored and restored. Row builds a
 * seven-tile map whose three unlock entries depend on one another, and PayUntilStopped drives a
 * trigger's payment frame by frame. Tests either pay with coins or call TriggerUnlock to skip
 * payment, then compare item states, coin counts and the entries in the store. Restart tests
 * commit the store in a first rig and read it back in a second one, so a change has to be
 * committed before the first callback ends.
 */
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;
using static Halvo.Tech.IdleArcade.IUnlockItem.State;

namespace PaintArena.Game.Tests.IdleArcade;

public class MapTileTests
{
    const Bindings.Currency Coin = Bindings.Currency.Coin;

    // A row of seven tiles: 0 is open at start; trigger 0 sells tile 1, trigger 1 (lazy) tile 3,
    // trigger 2 (lazy, 10 coins) tiles 5 and 6 once tile 3 is bought. Tile 5 holds two zone items,
    // the second unlocked only by hand.
    static MapRig Row(Runtime runtime = null) => new(new[] { "ggggggg" }, map =>
    {
        // Right after generation tile 1 is offered, while 3, 5 and 6 are hidden by their lazy
        // entries. Buying 1 offers 3, and buying 3 offers 5.
        map.TileToBeAvailableAtStart.Add(0);
        map.TileUnlockSettings = new[]
        {
            new TileUnlockSettings { TileNumbers = new[] { 1 }, Cost = 3, DependentTile = 0 },
            new TileUnlockSettings { TileNumbers = new[] { 3 }, Cost = 3, DependentTile = 1, LazyUnlock = true },
            new TileUnlockSettings { TileNumbers = new[] { 5, 6 }, Cost = 10, DependentTile = 3, LazyUnlock = true },
        };
        var zone = Templates.Get(MapTemplates.DEMO_ZONE);
        map.ZoneSettings = new[]
        {
            new ZoneSettings { TileNumber = 5, ZonesConfig = { new ZoneConfig { Zone = zone, Cost = 4 }, new ZoneConfig { Zone = zone, Cost = 8, ManualUnlock = true } } },
        };
    }, runtime);

    static void PayUntilStopped(MapRig rig, MapTileUnlockTrigger trigger)
    {
        trigger.m_ReductionSpeed = 0f; // one coin a frame
        trigger.StartUnlock();
        // The loop ends when the trigger stops taking coins, either because none are left or
        // because the price is paid. The cap of 100 frames keeps a payment that never stops from
        // hanging the test; the highest price in Row is 10.
        for (int i = 0; i < 100 && trigger.m_ReduceCoins; i++) rig.Step();
        trigger.EndUnlock();
    }

    [Fact]
    public void Paying_stops_when_the_coins_run_out_keeps_the_rest_across_a_restart_and_unlocks_on_the_last_coin()
    {
        // The key is made of the trigger's index, 2, and then the numbers of the tiles it sells, 5
        // and 6. Changing either in Row changes the key.
        const string key = "MapTileUnlockTrigger_Key_2_5_6_";
        MapRig.AcrossRestart(Row,
            first =>
            {
                first.Step();
                // Opens tile 3 without payment, which offers tile 5 and so brings the trigger
                // under test into play.
                first.Tile(3).UnlockTrigger.TriggerUnlock();
                first.Step();
                var trigger = first.Trigger(5);
                Assert.Equal(key, trigger.DBKey);
                // Four coins against a price of 10 leave 6 to pay, the number expected on the
                // board and in the store.
                first.Currency.SetCurrencyCount(Coin, 4);

                PayUntilStopped(first, trigger);

                Assert.Equal(0, first.Currency.GetCurrencyCount(Coin));
                Assert.Equal("6", trigger.UnlockUI.CoinText.text);
                Assert.Equal(6, first.Store.GetPayload<MapTileUnlockTrigger.Payload>(key, null).RemainingCost);
                Assert.Equal(AVAILABLE_FOR_UNLOCK, first.Tile(5).CurrentState);
                // Writes the store out before the runtime is disposed, so the second rig can find
                // the remaining price.
                first.Store.CommitDB();
            },
            second =>
            {
                second.Step();
                var trigger = second.Trigger(5);
                Assert.Equal(AVAILABLE_FOR_UNLOCK, second.Tile(5).CurrentState);
                Assert.Equal("6", trigger.UnlockUI.CoinText.text);
                // The remaining 6 are taken from 9 coins, which leaves 3. Starting again from the
                // full price of 10 would use up all 9 and unlock nothing.
                second.Currency.SetCurrencyCount(Coin, 9);

                PayUntilStopped(second, trigger);

                Assert.Equal(3, second.Currency.GetCurrencyCount(Coin));
                Assert.True(trigger.HasTrigerredUnlock);
                Assert.Equal(new[] { AVAILABLE, AVAILABLE }, new[] { second.Tile(5).CurrentState, second.Tile(6).CurrentState });
                Assert.False(trigger.gameObject.activeSelf);
                Assert.False(trigger.UnlockUI.gameObject.activeSelf);
            });
    }

    [Fact]
    public void With_a_pace_the_price_is_paid_a_coin_per_step_within_the_longest_payment_time()
    {
        using var rig = Row();
        rig.Step();
        var trigger = rig.Trigger(1);
        trigger.BaseUnlockCost = 3;
        trigger.m_ReductionSpeed = 10f; // a coin every 0.1 s
        rig.Currency.SetCurrencyCount(Coin, 100);

        trigger.StartUnlock();
        rig.Step(); // the first coin goes at once
        Assert.Equal("2", trigger.UnlockUI.CoinText.text);
        // These three frames fall within the 0.1 s wait after the first coin, so the board must
        // not change yet.
        rig.Step(3);
        Assert.Equal("2", trigger.UnlockUI.CoinText.text);
        // Twelve more frames give the last two coins time to go; 100 - 3 leaves 97.
        rig.Step(12);
        Assert.Equal(AVAILABLE, rig.Tile(1).CurrentState);
        Assert.Equal(97, rig.Currency.GetCurrencyCount(Coin));
    }

    [Fact]
    public void Standing_in_the_trigger_pays_and_leaving_stores_what_is_left()
    {
        using var rig = Row();
        rig.Step();
        var trigger = rig.Trigger(1);
        trigger.m_ReductionSpeed = 0f;
        rig.Currency.SetCurrencyCount(Coin, 2);
        // Goes through the interaction volume on the same object instead of calling StartUnlock,
        // so the link between the two is tested as well.
        var volume = trigger.GetComponent<InteractionZoneTrigger>();
        Assert.Equal(MapTemplates.INTERACTION_LAYER, trigger.gameObject.layer);

        volume.StartInteraction();
        rig.Step(5);
        volume.EndInteraction();

        // Two coins against a price of 3 leave 1. The amount is in the store once the interaction
        // has ended, and the tile is still just offered.
        Assert.Equal(1, rig.Store.GetPayload<MapTileUnlockTrigger.Payload>(trigger.DBKey, null).RemainingCost);
        Assert.Equal(AVAILABLE_FOR_UNLOCK, rig.Tile(1).CurrentState);
    }

    [Fact]
    public void A_paid_trigger_offered_again_unlocks_without_taking_another_coin()
    {
        using var rig = Row();
        rig.Step();
        var trigger = rig.Trigger(1);
        rig.Currency.SetCurrencyCount(Coin, 5);
        PayUntilStopped(rig, trigger);
        Assert.Equal(2, rig.Currency.GetCurrencyCount(Coin));

        // Puts the bought tile back on offer although its price has been paid in full. The second
        // run has to unlock it at once and leave the 2 coins alone.
        rig.Tile(1).ChangeState(AVAILABLE_FOR_UNLOCK);
        PayUntilStopped(rig, trigger);

        Assert.Equal(2, rig.Currency.GetCurrencyCount(Coin));
        Assert.Equal(AVAILABLE, rig.Tile(1).CurrentState);
    }

    [Fact]
    public void Unlocking_a_tile_offers_its_dependents_and_its_automatic_zone_items_and_stores_every_change()
    {
        using var rig = Row();
        rig.Step();
        Assert.Equal(HIDDEN, rig.Tile(5).CurrentState);
        rig.Tile(3).UnlockTrigger.TriggerUnlock();
        // Store keys join a prefix and the item's number: MAP_ for tiles and ZONE_ for zone items.
        Assert.Equal(AVAILABLE, rig.Stored("MAP_3"));
        Assert.Equal(AVAILABLE_FOR_UNLOCK, rig.Stored("MAP_5"));
        Assert.Equal((IUnlockItem.State)(-1), rig.Stored("MAP_6")); // offered with its first tile only

        rig.Tile(5).UnlockTrigger.TriggerUnlock();

        var zones = rig.Tile(5).ZoneItems;
        // Opening tile 5 offers its first zone item. The second is marked ManualUnlock, so it
        // stays hidden until ManualUnlock is called for it.
        Assert.Equal(new[] { AVAILABLE_FOR_UNLOCK, HIDDEN }, zones.Select(z => z.CurrentState));
        Assert.Equal(AVAILABLE_FOR_UNLOCK, rig.Stored("ZONE_0"));
        Assert.True(zones[0].UnlockTrigger.gameObject.activeInHierarchy);
        // An offered zone shows its trigger but keeps its own collider off; the collider comes on
        // when the zone is unlocked.
        Assert.False(zones[0].m_ZoneCollider.gameObject.activeSelf);

        rig.Manager.ManualUnlock(5, 1);
        Assert.Equal(AVAILABLE, zones[1].CurrentState);
        Assert.Equal(AVAILABLE, rig.Stored("ZONE_1"));
        Assert.True(zones[1].m_ZoneCollider.gameObject.activeInHierarchy);
        // Tile 5 has zone items 0 and 1 and the row has tiles 0 to 6, so both calls are one past
        // the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.ManualUnlock(5, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.ManualUnlock(7, 0));
    }

    [Fact]
    public void A_restart_shows_and_hides_the_same_objects_from_the_store_without_raising_events()
    {
        MapRig.AcrossRestart(Row,
            first =>
            {
                first.Step();
                first.Tile(1).UnlockTrigger.TriggerUnlock();
                first.Store.CommitDB();
            },
            second =>
            {
                using var log = Log.Capture();
                var raised = new List<int>();
                second.Step();
                // Tile 0 is open from the start, 1 was bought, 3 is offered because it depends on
                // 1, and 5 still waits for 3.
                Assert.Equal(new[] { AVAILABLE, AVAILABLE, AVAILABLE_FOR_UNLOCK, HIDDEN }, new[] { 0, 1, 3, 5 }.Select(n => second.Tile(n).CurrentState));
                Assert.True(second.Tile(1).DisplayObject.activeSelf);
                Assert.True(second.Tile(1).ItemCollider.gameObject.activeSelf);
                Assert.False(second.Tile(1).UnlockTrigger.gameObject.activeSelf);
                Assert.True(second.Tile(3).UnlockTrigger.gameObject.activeInHierarchy);
                Assert.False(second.Tile(5).ItemCollider.gameObject.activeSelf);
                // ChangeState logs this text when a tile opens, so its absence shows that the
                // stored state was applied without going through a change.
                Assert.DoesNotContain(log.Lines, l => l.Contains("Here for item"));
            });
    }

    [Fact]
    public void A_zone_item_waiting_for_its_manual_unlock_stays_out_of_sight_after_a_restart()
    {
        MapRig.AcrossRestart(Row,
            first =>
            {
                first.Step();
                first.Tile(3).UnlockTrigger.TriggerUnlock();
                first.Tile(5).UnlockTrigger.TriggerUnlock();
                Assert.False(first.Tile(5).ZoneItems[1].gameObject.activeSelf);
                first.Store.CommitDB();
            },
            second =>
            {
                second.Step();
                var zones = second.Tile(5).ZoneItems;
                Assert.Equal(new[] { AVAILABLE_FOR_UNLOCK, HIDDEN }, zones.Select(z => z.CurrentState));
                Assert.True(zones[0].gameObject.activeInHierarchy);
                // The whole object is inactive, not just its display, so the manual unlock below
                // has to switch the object on as well.
                Assert.False(zones[1].gameObject.activeSelf);
                second.Manager.ManualUnlock(5, 1);
                Assert.True(zones[1].DisplayObject.activeInHierarchy);
            });
    }

    [Fact]
    public void Listeners_see_the_old_state_during_a_change_and_a_change_to_the_same_state_is_silent()
    {
        using var rig = Row();
        rig.Step();
        var tile = rig.Tile(1);
        // Records the item's CurrentState at the moment of the call, to tell whether listeners run
        // before or after it is updated.
        var heard = new List<(IUnlockItem.State during, IUnlockItem.State from, IUnlockItem.State to)>();
        tile.OnStateChange += (item, from, to) => heard.Add((item.CurrentState, from, to));
        using var log = Log.Capture();

        // Tile 1 is already offered, so this is no change: listeners stay silent and nothing is
        // written, hence the -1 below.
        tile.ChangeState(AVAILABLE_FOR_UNLOCK);
        Assert.Empty(heard);
        Assert.Equal((IUnlockItem.State)(-1), rig.Stored("MAP_1"));

        tile.ChangeState(AVAILABLE);
        // The first value is still the old state: the event is raised before CurrentState takes
        // the new one.
        Assert.Equal(new[] { (AVAILABLE_FOR_UNLOCK, AVAILABLE_FOR_UNLOCK, AVAILABLE) }, heard);
        Assert.Contains(log.Lines, l => l == "Here for item - 1 -- Halvo.Tech.IdleArcade.MapTile");
    }

    [Fact]
    public void Stored_entries_of_items_the_map_no_longer_has_stay_and_the_payload_reads_as_text()
    {
        MapRig.AcrossRestart(Row,
            first =>
            {
                var payload = new MapManager.Payload();
                // The row has only seven tiles, so no item matches this entry. It has to survive
                // the second rig's own write to the same payload.
                payload.ItemIdToStateDict["MAP_40"] = AVAILABLE;
                payload.ItemIdToStateDict["MAP_1"] = AVAILABLE;
                first.Store.SetPayload(MapManager.STORE_KEY, payload);
                first.Store.CommitDB();
            },
            second =>
            {
                second.Step();
                Assert.Equal(AVAILABLE, second.Tile(1).CurrentState);
                second.Tile(3).ChangeState(AVAILABLE);
                Assert.Equal(AVAILABLE, second.Stored("MAP_40"));
                // Entries appear in the order they were added. MAP_5 is missing because
                // ChangeState was called on tile 3 directly; going through its trigger would have
                // stored the dependent tile too.
                Assert.Equal("\nKey - MAP_40, Value - AVAILABLE\nKey - MAP_1, Value - AVAILABLE\nKey - MAP_3, Value - AVAILABLE\n",
                    second.Manager.m_CurrentMapState.ToString());
            });
    }

    [Fact]
    public void A_zone_items_price_is_stored_apart_from_the_tile_trigger_with_the_same_numbers()
    {
        using var rig = Row();
        rig.Step();
        rig.Tile(3).UnlockTrigger.TriggerUnlock();
        rig.Tile(5).UnlockTrigger.TriggerUnlock();
        rig.Step();
        var zoneTrigger = (MapTileUnlockTrigger)rig.Tile(5).ZoneItems[0].UnlockTrigger;
        Assert.Equal(4, zoneTrigger.BaseUnlockCost);
        Assert.Equal("4", zoneTrigger.UnlockUI.CoinText.text);
        // Tile triggers use a different prefix, so a zone trigger and a tile trigger with equal
        // numbers do not share a stored price.
        Assert.Equal("ZoneItemUnlockTrigger_Key_0_0_", zoneTrigger.DBKey);
        rig.Currency.SetCurrencyCount(Coin, 10);

        PayUntilStopped(rig, zoneTrigger);

        Assert.Equal(AVAILABLE, rig.Tile(5).ZoneItems[0].CurrentState);
        Assert.Equal(6, rig.Currency.GetCurrencyCount(Coin));
        Assert.Throws<NotImplementedException>(() => rig.Tile(5).ZoneItems[0].BeginZoneInteraction());
    }
}
