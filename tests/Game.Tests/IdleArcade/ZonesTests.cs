/*
 * Checks zones step by step on a ZonesRig: paying for a plot, unlocking and chaining, and what is
 * stored and restored. The usual path is AddZone, Manager.Init, coins, StartInteraction, then
 * counted frames, after which price, state and store are compared. The order matters: stored
 * values and listeners go in before Init, and coins before the interaction, whose budget is fixed
 * when it starts. Two records are involved: each board keeps its remaining price under its own
 * key, and the manager keeps zone states in one payload per world.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.IdleArcade;

public class ZonePaymentTests
{
    // Frames of 1/60 s: the 0.5 s delay has passed after 31 frames.
    [Theory]
    [InlineData(100, 20, 1000, new[] { 5 }, 20, 0, 900, true)]
    [InlineData(107, 20, 1000, new[] { 5 }, 22, 0, 893, true)]
    [InlineData(100, 20, 12, new[] { 5, 5, 2 }, 3, 88, 0, false)]
    [InlineData(10, 20, 100, new[] { 1 }, 10, 0, 90, true)]
    public void The_price_is_paid_in_steps_after_the_delay(int price, int steps, int coins, int[] firstPayments,
        int payingFrames, int remaining, int coinsLeft, bool unlocked)
    {
        // A payment is the remaining price divided by the step count in whole numbers, at least 1,
        // and capped by what is left of price and coins. So 107 / 20 gives 21 payments of 5 and a
        // last one of 2, 22 in all; 10 / 20 gives 0 and becomes 10 payments of 1; with 12 coins
        // the payments are 5, 5 and 2, and 88 stays owed.
        using var rig = new ZonesRig();
        var zone = rig.AddZone("A", IZone.States.AVAILABLE_FOR_UNLOCK, price, steps);
        rig.Manager.Init();
        rig.Coins = coins;
        var board = zone.ZoneUnlockUI;

        zone.StartInteraction(rig.Player(), "");
        rig.Step(27);
        // 27 frames are still inside the delay, so nothing may be paid yet.
        Assert.Equal(price, board.RemainingCoinValue);

        var paid = new List<int>();
        int unlockedAt = -1;
        for (int frame = 0; frame < 60; frame++)
        {
            // Comparing the price around a single frame records one entry per paying frame and
            // ignores the rest of the delay and the idle frames after the end.
            int before = board.RemainingCoinValue;
            rig.Step();
            if (board.RemainingCoinValue != before) paid.Add(before - board.RemainingCoinValue);
            // Stores how many payments had been made when the unlock was first seen. If that
            // equals the full count, the zone opened in the frame of its last payment; -1 stands
            // for no unlock.
            if (unlockedAt < 0 && zone.Calls.Contains("unlock")) unlockedAt = paid.Count;
        }

        Assert.Equal(firstPayments, paid.Take(firstPayments.Length));
        Assert.Equal(payingFrames, paid.Count);
        Assert.Equal(remaining, board.RemainingCoinValue);
        // The default of -1 tells a price that was not stored from one stored as 0.
        Assert.Equal(remaining, rig.Store.GetPayload("ZONE_UNLOCK_UI_KEY_A_1", -1));
        Assert.Equal(coinsLeft, rig.Coins);
        Assert.Equal(unlocked ? payingFrames : -1, unlockedAt);
        Assert.Equal(unlocked ? typeof(IZoneAvailable) : typeof(IZoneAvailableForUnlock), zone.CurrentState);
        Assert.Equal(unlocked, zone.ZoneDisplay.gameObject.activeSelf);
        Assert.NotEqual(unlocked, board.gameObject.activeSelf);
        Assert.Equal(remaining.ToString(), board.CoinText.text);
    }

    [Fact]
    public void A_player_who_leaves_keeps_the_paid_part_and_the_next_step_comes_from_what_remains()
    {
        using var rig = new ZonesRig();
        var zone = rig.AddZone("A", IZone.States.AVAILABLE_FOR_UNLOCK, 100);
        rig.Manager.Init();
        rig.Coins = 60;
        var player = rig.Player();
        zone.StartInteraction(player, "");
        rig.Step(60);
        zone.EndInteraction(player, "");
        // 60 coins in payments of 5 run out after twelve, leaving 40 of the 100.
        Assert.Equal(40, zone.ZoneUnlockUI.RemainingCoinValue);
        Assert.False(zone.ZoneUnlockUI.IsInteractionOngoing);

        // Offered again (as the next start of the level does): the board reads what is stored.
        zone.MarkHidden();
        zone.MarkAvailableForUnlock();
        Assert.Equal("40", zone.ZoneUnlockUI.CoinText.text);
        rig.Coins = 100;
        zone.StartInteraction(player, "");
        rig.Step(31);
        // 31 frames are enough for one payment. Its size comes from the remaining 40, so 40 / 20 =
        // 2 and 38 is left; working from the full price would give 35.
        Assert.Equal(38, zone.ZoneUnlockUI.RemainingCoinValue);
    }

    [Fact]
    public void Coins_earned_while_paying_are_kept()
    {
        using var rig = new ZonesRig();
        var zone = rig.AddZone("A", IZone.States.AVAILABLE_FOR_UNLOCK, 100);
        rig.Manager.Init();
        rig.Coins = 50;
        zone.StartInteraction(rig.Player(), "");
        // Stops after the first payment, so the extra coins arrive in the middle of an ongoing
        // interaction.
        rig.Step(31);
        rig.Coins += 500;
        rig.Step(60);
        // The budget of the interaction was 50; the 500 that came in meanwhile stay with the player.
        Assert.Equal(50, zone.ZoneUnlockUI.RemainingCoinValue);
        Assert.Equal(500, rig.Coins);
    }

    [Fact]
    public void Only_the_main_player_pays_and_only_an_available_zone_is_entered()
    {
        using var rig = new ZonesRig();
        var locked = rig.AddZone("A", IZone.States.AVAILABLE_FOR_UNLOCK, 100);
        var open = rig.AddZone("B", IZone.States.AVAILABLE, 100);
        rig.Manager.Init();
        rig.Coins = 1000;

        var other = rig.Player(main: false);
        locked.StartInteraction(other, "m");
        // Long enough for a main player to have paid, so the unchanged price is down to who is
        // standing there.
        rig.Step(60);
        Assert.Equal(100, locked.ZoneUnlockUI.RemainingCoinValue);
        Assert.DoesNotContain("enter m", locked.Calls);

        open.StartInteraction(other, "m");
        rig.Step(2);
        open.EndInteraction(other, "m");
        rig.Step(2);
        // One stay per frame between entry and exit, and none in the two frames after the exit. An
        // open zone accepts a player who is not the main one.
        Assert.Equal(new[] { "enter m", "stay", "stay", "exit m" }, open.Calls);
    }

    [Fact]
    public void A_zone_with_nothing_left_to_pay_opens_when_the_player_steps_on_it()
    {
        using var rig = new ZonesRig();
        var zone = rig.AddZone("A", IZone.States.AVAILABLE_FOR_UNLOCK, 100);
        // Stored before Init, so the board starts from 0 instead of its base price of 100.
        rig.Store.SetPayload("ZONE_UNLOCK_UI_KEY_A_1", 0);
        rig.Manager.Init();
        zone.StartInteraction(rig.Player(), "");
        // One frame is enough: with nothing to pay, the zone does not wait out the half-second
        // delay.
        rig.Step();
        Assert.Equal(typeof(IZoneAvailable), zone.CurrentState);
        Assert.Contains(zone, rig.Manager.AvailableZones);
    }

    [Fact]
    public void Each_world_keeps_its_own_remaining_price()
    {
        ZonesRig.AcrossRestart(rig =>
        {
            // Both rigs run as world 2, but this writes world 1's key. If the board ignored the
            // world number, the second rig would see 0 instead of 70.
            rig.Store.SetPayload("ZONE_UNLOCK_UI_KEY_Z1_1", 0);
        }, rig =>
        {
            var zone = rig.AddZone("Z1", IZone.States.AVAILABLE_FOR_UNLOCK, 70);
            rig.Manager.Init();
            Assert.Equal(70, zone.ZoneUnlockUI.RemainingCoinValue);
            Assert.Equal("ZONE_UNLOCK_UI_KEY_Z1_2", zone.ZoneUnlockUI.DBKey());
        }, level: 2);
    }
}

/// <summary>
/// Covers the manager's side: which states it stores, how it restores them, and when it announces
/// that it is ready.
/// </summary>
public class ZoneManagerTests
{
    [Fact]
    public void An_unlocked_zone_comes_back_available_after_a_restart_and_a_partial_payment_is_kept()
    {
        ZonesRig.AcrossRestart(rig =>
        {
            var a = rig.AddZone("A", IZone.States.AVAILABLE_FOR_UNLOCK, 10);
            var b = rig.AddZone("B", IZone.States.AVAILABLE_FOR_UNLOCK, 100);
            rig.Manager.Init();
            rig.Coins = 30;
            var player = rig.Player();
            a.StartInteraction(player, "");
            // A costs 10, paid 1 per frame, so it is open by about frame 41 and 20 of the 30 coins
            // are left. Those go to B in four payments of 5, which brings its price to 80.
            rig.Step(45);
            a.EndInteraction(player, "");
            b.StartInteraction(player, "");
            rig.Step(60);
            Assert.Equal(80, b.ZoneUnlockUI.RemainingCoinValue);
            // B's part payment does not show up here: its state has not changed, and the amount
            // lives under the board's own key.
            Assert.Equal("\nKey - A_1, Value - AVAILABLE\n", rig.Manager.CurrentPayload.ToString());
        }, rig =>
        {
            var a = rig.AddZone("A", IZone.States.AVAILABLE_FOR_UNLOCK, 10);
            var b = rig.AddZone("B", IZone.States.AVAILABLE_FOR_UNLOCK, 100);
            var unlocks = 0;
            // Subscribed before Init to catch the restore itself. A count of 0 shows that a
            // restored zone goes to available without passing through the unlock state again.
            a.OnStateChange += (_, _, s) => unlocks += s == typeof(IZoneUnlock) ? 1 : 0;
            rig.Manager.Init();
            Assert.Equal(typeof(IZoneAvailable), a.CurrentState);
            Assert.Equal(0, unlocks);
            Assert.True(a.ZoneDisplay.gameObject.activeSelf);
            Assert.False(a.ZoneUnlockUI.gameObject.activeSelf);
            Assert.Equal(new IZone[] { a }, rig.Manager.AvailableZones);
            Assert.Equal(80, b.ZoneUnlockUI.RemainingCoinValue);
            Assert.Equal(0, rig.Coins);
        });
    }

    [Fact]
    public void Unlocking_offers_the_chained_zones_and_only_a_reveal_from_hidden_is_stored()
    {
        using var rig = new ZonesRig();
        var a = rig.AddZone("A", IZone.States.AVAILABLE_FOR_UNLOCK, 10);
        var hidden = rig.AddZone("B", IZone.States.HIDDEN, 50);
        var open = rig.AddZone("C", IZone.States.AVAILABLE, 50);
        a.ChainedZones.AddRange(new IZone[] { hidden, open });
        rig.Manager.Init();
        Assert.Equal(new IZone[] { open }, rig.Manager.AvailableZones);
        Assert.False(hidden.ZoneDisplay.gameObject.activeSelf);
        Assert.False(hidden.ZoneUnlockUI.gameObject.activeSelf);
        // Init writes no entries for default states; a bare line break is how an empty payload
        // prints.
        Assert.Equal("\n", rig.Manager.CurrentPayload.ToString());

        rig.Coins = 100;
        a.StartInteraction(rig.Player(), "");
        rig.Step(45);

        Assert.Equal(typeof(IZoneAvailableForUnlock), hidden.CurrentState);
        Assert.True(hidden.ZoneUnlockUI.gameObject.activeSelf);
        // C was already open and is put on offer by the chain as well, yet the dictionary below
        // has no C_1, because only B came out of hidden.
        Assert.Equal(typeof(IZoneAvailableForUnlock), open.CurrentState);
        var stored = rig.Store.GetPayload("ZONEMANAGER_PAYLOAD_KEY1", new ZoneManager.Payload());
        Assert.Equal(new Dictionary<string, IZone.States>
        {
            ["A_1"] = IZone.States.AVAILABLE,
            ["B_1"] = IZone.States.AVAILABLE_FOR_UNLOCK,
        }, stored.ZoneStateDict);
    }

    [Fact]
    public void The_manager_announces_itself_once_the_states_are_restored()
    {
        using var rig = new ZonesRig();
        var a = rig.AddZone("A", IZone.States.AVAILABLE, null);
        object heard = null;
        Type stateHeard = null;
        rig.Sdk.Get<EventManager>().StartListening(Bindings.Events.OnZoneManagerInitialized, data =>
        {
            heard = data;
            // The state is captured inside the callback; reading it after Init returns would not
            // show whether the states came before the event.
            stateHeard = a.CurrentState;
        });
        rig.Manager.Init();
        Assert.Same(rig.Manager, heard);
        Assert.Equal(typeof(IZoneAvailable), stateHeard);
    }
}

/// <summary>
/// Covers saved zone states that do not match the enum.
/// </summary>
public class ZoneStoredStateTests
{
    [Fact]
    public void A_stored_zone_state_the_game_does_not_know_is_reported_once_and_the_zone_starts_as_authored()
    {
        using var rig = new ZonesRig();
        using var log = Log.Capture();
        var stored = new ZoneManager.Payload();
        // The cast puts a number into the payload that the game's states do not include, next to a
        // valid entry for B.
        stored.ZoneStateDict["A_1"] = (IZone.States)7;
        stored.ZoneStateDict["B_1"] = IZone.States.AVAILABLE;
        rig.Store.SetPayload(rig.Manager.PayloadKey, stored);
        var a = rig.AddZone("A", IZone.States.AVAILABLE_FOR_UNLOCK);
        var b = rig.AddZone("B", IZone.States.HIDDEN);
        rig.Manager.Init();
        // Half a second of frames gives a repeated warning the chance to appear, so the single
        // entry expected below means once and not once per frame.
        rig.Step(30);
        Assert.Equal(typeof(IZoneAvailableForUnlock), a.CurrentState);
        // B's stored state still wins over its hidden default, so one unknown entry does not
        // discard the others.
        Assert.Equal(typeof(IZoneAvailable), b.CurrentState);
        Assert.Equal(new[] { "Zone 'A_1': stored state 7 is unknown; it starts in its default state." }, log.Warnings);
        Assert.Empty(log.Errors);
    }
}
