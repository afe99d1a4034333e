/*
 * Follows customers through spawning, queueing, paying and leaving, and the player through
 * collecting bills and walking into triggers. Nearly every test builds a CustomerWorld and drives
 * it by one of two routes: announcing ready zones and letting the manager's timer spawn, or
 * calling SpawnCustomer and BeginVisit directly. Time moves only when a test steps it, so counts
 * are checked at chosen moments. Pool counts are compared at the end of several tests, because a
 * customer or bill that is not returned would stay counted as spawned.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.IdleArcade;

public class CustomersTests
{
    /// <summary>
    /// The distance must be strictly below the tolerance. The message prints both vectors, which a
    /// bare Assert.True would not.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float within = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < within, $"expected {expected}, got {actual}");

    [Fact]
    public void Spawning_checks_run_two_seconds_after_the_zones_are_ready_then_every_four_and_each_announcement_adds_a_rhythm()
    {
        using var w = new CustomerWorld();
        w.Counter.m_ServeTime = 1000f; // nobody pays: the line only grows
        // Both limits stay well above the five customers reached below, so only the timer decides
        // how many there are.
        w.Customers.m_MaxActiveCustomers = 10;
        w.Counter.m_MaxQueueLength = 10;
        w.ZonesReady();
        var counts = new List<int>();
        // Samples just before and just after the checks expected at 2 s and 6 s, which gives 0, 1,
        // 1, 2.
        foreach (float until in new[] { 1.9f, 2.2f, 5.9f, 6.2f })
        {
            // The list holds absolute moments. Subtracting the current time steps only what
            // remains, so small overshoots do not add up.
            w.StepSeconds(until - Time.time);
            counts.Add(w.Customers.ActiveCustomers.Count);
        }
        Assert.Equal(new[] { 0, 1, 1, 2 }, counts);

        // Announced at about 6.2 s, the second rhythm checks at about 8.2 and 12.2 s while the
        // first goes on at 10 s. That makes 3 customers by 8.3 s and 5 by 12.3 s.
        w.ZonesReady(); // a second rhythm beside the first
        w.StepSeconds(2.1f);
        Assert.Equal(3, w.Customers.ActiveCustomers.Count);
        w.StepSeconds(4f);
        Assert.Equal(5, w.Customers.ActiveCustomers.Count);
    }

    [Fact]
    public void No_customer_comes_while_the_manager_is_off_or_no_counter_is_open()
    {
        using (var w = new CustomerWorld())
        {
            // The announcement comes while the manager is inactive, and switching it on afterwards
            // does not make up for it. Seven seconds would otherwise have covered the checks at 2
            // s and 6 s.
            w.Customers.gameObject.SetActive(false);
            w.ZonesReady();
            w.Customers.gameObject.SetActive(true);
            w.StepSeconds(7f);
            Assert.Empty(w.Customers.ActiveCustomers);

            w.Counter.gameObject.SetActive(false); // its zone is closed
            // This time the rhythm does start, but its checks at 2 s and 6 s find no open counter
            // and spawn nobody. It keeps running, so the check at 10 s brings one customer once
            // the counter is back.
            w.ZonesReady();
            w.StepSeconds(7f);
            Assert.Empty(w.Customers.ActiveCustomers);
            w.Counter.gameObject.SetActive(true);
            w.StepSeconds(4f);
            Assert.Single(w.Customers.ActiveCustomers);
        }
        using (var w = new CustomerWorld(withCounter: false))
        {
            w.ZonesReady();
            w.StepSeconds(7f);
            Assert.Empty(w.Customers.ActiveCustomers);
        }
    }

    [Fact]
    public void Customers_come_from_their_pool_at_the_spawn_point_and_go_back_even_when_not_in_the_set()
    {
        using var w = new CustomerWorld();
        var customer = w.Customers.SpawnCustomer(0);
        Assert.True(customer.gameObject.activeInHierarchy);
        Near(w.Spawn.position, customer.transform.position);
        Assert.Contains(customer, w.Customers.ActiveCustomers);
        // The world has a single spawn point, so index 1 is out of range and must throw instead of
        // falling back to point 0.
        Assert.Throws<IndexOutOfRangeException>(() => w.Customers.SpawnCustomer(1));

        w.Customers.RecycleCustomer(customer);
        Assert.Empty(w.Customers.ActiveCustomers);
        Assert.False(customer.gameObject.activeSelf);
        // The customer is kept as a spare, not destroyed, which is why the next spawn returns the
        // same instance.
        Assert.Equal(1, w.CustomerPool.spareCount);

        var again = w.Customers.SpawnCustomer(0);
        Assert.Same(customer, again); // reused
        w.Customers.RecycleCustomer(again);
        w.Customers.RecycleCustomer(again); // no longer in the set, and already back: nothing breaks
        Assert.Equal(0, w.CustomerPool.spawnedCount);
    }

    [Fact]
    public void A_bill_for_payment_hangs_two_units_above_the_customer_and_moves_with_it()
    {
        using var w = new CustomerWorld();
        var customer = w.Customers.SpawnCustomer(0);
        var bill = customer.CreateMoneyBillForPayment();
        Assert.Equal(Item.Type.MoneyBill, bill.ItemType);
        Assert.Same(customer.transform, bill.transform.parent);
        Near(customer.transform.position + new Vector3(0f, 2f, 0f), bill.transform.position);
        // Warp moves the agent at once instead of walking it there. The bill is a child of the
        // customer, so its offset must still hold a frame later.
        customer.Agent.Warp(new Vector3(3f, 0f, -2f));
        w.Step();
        Near(customer.transform.position + new Vector3(0f, 2f, 0f), bill.transform.position);
    }

    [Fact]
    public void The_walk_animation_runs_until_the_agent_arrives_then_the_stop_action_runs_every_frame()
    {
        using var w = new CustomerWorld(withCounter: false);
        var customer = w.Customers.SpawnCustomer(0);
        customer.ChangeState<IACustomerStates.Idle>();
        customer.Agent.SetDestination(w.Spawn.position + new Vector3(2f, 0f, 0f));
        int stops = 0;
        w.Step();
        // After one frame the agent is still on its way to a point 2 units off, so the walk value
        // is set and the stop action is left alone.
        customer.HandleAnimatorSpeed(() => stops++);
        Assert.Equal(0.5f, customer.Animator.GetFloat("Forward"));
        Assert.Equal(0, stops);
        w.StepSeconds(3f);
        // Three seconds are enough to arrive. The stop action then runs on each call and not just
        // on the first, so two calls give 2.
        customer.HandleAnimatorSpeed(() => stops++);
        customer.HandleAnimatorSpeed(() => stops++);
        Assert.Equal(0f, customer.Animator.GetFloat("Forward"));
        Assert.Equal(2, stops);
        customer.HandleAnimatorSpeed(); // no stop action given
    }

    [Fact]
    public void A_visit_lines_up_pays_onto_the_pile_leaves_by_the_exit_and_the_player_turns_the_bills_into_coins()
    {
        using var w = new CustomerWorld();
        var counter = w.Counter;
        var first = w.Customers.SpawnCustomer(0);
        var second = w.Customers.SpawnCustomer(0);
        first.BeginVisit(w.Customers, counter, w.Exit.position);
        second.BeginVisit(w.Customers, counter, w.Exit.position);
        // The first customer holds place 0, so the second is sent to place 1.
        Near(counter.PlaceInLine(1), second.StateDoc.CurrentPositionAtBillingZone);

        w.StepSeconds(8f);
        // The first has paid and gone; the second moved up to the front and paid too.
        Assert.Empty(counter.Queue);
        Assert.Equal(2, counter.m_CashStock.ArrivedCount);
        // The bills were parented to their customers. They must now belong to the stock, or they
        // would leave with the customers.
        Assert.All(counter.m_CashStock.GetComponentsInChildren<MoneyBill>(), b => Assert.Same(counter.m_CashStock.transform, b.transform.parent));
        // Its target changed from place 1 to place 0 when the first customer left the line.
        Near(counter.PlaceInLine(0), second.StateDoc.CurrentPositionAtBillingZone);
        // Allows time for the walk to the exit, where the customers leave the active set and
        // return to their pool.
        w.StepSeconds(10f);
        Assert.Empty(w.Customers.ActiveCustomers);
        Assert.False(first.gameObject.activeSelf);
        Assert.Equal(2, w.CustomerPool.spareCount);

        // Read before collecting, so the later check measures only the two bills: 2 * m_BillValue.
        int coins = w.Coins.GetCurrencyCount(Bindings.Currency.Coin);
        var player = w.Player(counter.transform.position + new Vector3(0f, 0f, -1.5f));
        // Called directly in place of walking the player into the counter's trigger; the
        // collecting itself runs over the following second.
        counter.StartInteraction();
        w.StepSeconds(1f);
        Assert.Equal(coins + 2 * counter.m_BillValue, w.Coins.GetCurrencyCount(Bindings.Currency.Coin));
        Assert.True(counter.m_CashStock.IsStockEmpty);
        Assert.Equal(0, w.BillPool.spawnedCount); // both flew to the player and went back to their pool
        counter.StopInteraction();
        Assert.False(counter.IsCollecting);
        Assert.NotNull(player);
    }

    [Fact]
    public void The_player_takes_a_bill_onto_itself_and_gives_it_back_to_the_pool_on_arrival()
    {
        using var w = new CustomerWorld(withCounter: false);
        var player = w.Player(new Vector3(1f, 0f, 1f));
        w.Step();
        var bill = w.Pools.GetItemFromPool(IACustomer.MONEY_BILL_POOL).GetComponent<MoneyBill>();
        bill.transform.position = new Vector3(4f, 1f, 4f);
        player.ConsumeMoneyBill(bill);
        Assert.Same(player.transform, bill.transform.parent);
        w.Step(9); // halfway
        Assert.True(bill.gameObject.activeSelf);
        // With frame 9 as the halfway point, arrival falls near frame 18, so 24 frames in total
        // leave a margin.
        w.Step(15);
        Assert.False(bill.gameObject.activeSelf);
        Assert.False(w.BillPool.IsSpawned(bill.gameObject));
        // The position is local to the player: the bill ends 1.5 units above the player's origin,
        // wherever the player stands.
        Near(new Vector3(0f, 1.5f, 0f), bill.transform.localPosition, 0.05f); // where it landed (as kept by the pool)
    }

    [Fact]
    public void A_world_that_goes_takes_its_customers_back_to_the_pool()
    {
        using var w = new CustomerWorld();
        var customer = w.Customers.SpawnCustomer(0);
        customer.BeginVisit(w.Customers, w.Counter, w.Exit.position);
        // The customer is in the middle of its visit. The pools belong to the SDK root and outlive
        // the manager, so the customer has to be handed back to them.
        EngineObject.Destroy(w.Customers.gameObject);
        w.Step();
        Assert.False(customer.gameObject.activeSelf);
        Assert.Equal(0, w.CustomerPool.spawnedCount);
    }

    /// <summary>
    /// Keeps the calls in order, so a missing, doubled or swapped start and stop all show up in one
    /// comparison.
    /// </summary>
    sealed class RecordingStation : IInteractionZone
    {
        public readonly List<string> Calls = new();
        public override void StartInteraction() => Calls.Add("start");
        public override void StopInteraction() => Calls.Add("stop");
    }

    [Fact]
    public void Walking_through_a_zone_trigger_and_a_station_trigger_tells_each_its_own_way_and_plain_colliders_are_ignored()
    {
        using var w = new CustomerWorld(withCounter: false);
        var player = w.Player(new Vector3(0f, 0f, -10f));
        var body = player.gameObject.AddComponent<CapsuleCollider>();
        body.isTrigger = true;
        // Kinematic, so forces do not move the body and the positions set in the loop below hold.
        player.gameObject.AddComponent<Rigidbody>().isKinematic = true;

        w.Runtime.BeginBuild();
        var zoneGo = new GameObject("Zone");
        var zone = zoneGo.AddComponent<ZonesRig.RecordingZone>();
        zone.m_StateConfigSO = PaintArena.Game.Content.StateConfigAssets.For<IZone>();
        // Makes a unit-sized trigger box on a given layer. The layer matters because the player
        // has separate layers for zone triggers and for station triggers.
        GameObject Trigger(string name, int layer, Vector3 at)
        {
            var go = new GameObject(name) { layer = layer };
            go.transform.position = at;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = Vector3.One;
            return go;
        }
        var zoneTrigger = Trigger("ZoneTrigger", player.m_ZoneTriggerLayer, new Vector3(0f, 0.5f, 0f)).AddComponent<ZoneTrigger>();
        zoneTrigger.m_Zone = zone;
        zoneTrigger.m_Message = "shop";
        var station = new GameObject("Station").AddComponent<RecordingStation>();
        Trigger("StationTrigger", player.m_InteractionZoneTriggerLayer, new Vector3(5f, 0.5f, 0f)).AddComponent<InteractionZoneTrigger>().m_Zone = station;
        Trigger("Bare", player.m_ZoneTriggerLayer, new Vector3(10f, 0.5f, 0f)); // no zone trigger on it
        w.Runtime.EndBuild();
        zone.SetState(IZone.States.AVAILABLE);

        using var log = Log.Capture();
        // 0, 5 and 10 are the zone, the station and the bare collider. 20 is empty space, so each
        // visit is followed by a clear exit before the next one begins.
        foreach (float x in new[] { 0f, 20f, 5f, 20f, 10f, 20f })
        {
            player.transform.position = new Vector3(x, 0f, 0f);
            w.Step(3);
        }
        // "stay" is left out because how often it is heard depends on how many frames are stepped
        // inside the trigger.
        Assert.Equal(new[] { "enter shop", "exit shop" }, zone.Calls.Where(c => c != "stay"));
        Assert.Equal(new[] { "start", "stop" }, station.Calls);
        Assert.Empty(log.Errors);
    }
}
