/*
 * Checks when trigger notices are sent. Two overlapping colliders form a pair that notifies if at
 * least one is a trigger and at least one belongs to a body; each side then hears one enter and,
 * on parting, one exit. A collider that leaves the world by being disabled, deactivated or
 * destroyed ends its pairs silently. Tests set up an overlap, run steps and compare the texts
 * gathered by listener components, since pairs are worked out during a step and not when an object
 * is moved.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Pairs reads these names as text, so a new member must start with Static if it has no body
    /// and end with Trigger if it is one.
    /// </summary>
    public enum Side { StaticCollider, StaticTrigger, KinematicCollider, KinematicTrigger, DynamicCollider, DynamicTrigger }

    static GameObject Place(string name, Side side, Vector3 pos)
    {
        bool trigger = side is Side.StaticTrigger or Side.KinematicTrigger or Side.DynamicTrigger;
        var go = Make.Box(name, pos, Vector3.One, trigger);
        if (side is Side.KinematicCollider or Side.KinematicTrigger) Make.Body(go, kinematic: true);
        // Made without gravity, so a dynamic side does not fall out of the overlap during the
        // steps.
        if (side is Side.DynamicCollider or Side.DynamicTrigger) Make.Body(go);
        go.AddComponent<TriggerLog>();
        return go;
    }

    public static TheoryData<Side, Side, bool> Pairs()
    {
        var data = new TheoryData<Side, Side, bool>();
        foreach (Side a in Enum.GetValues<Side>())
            foreach (Side b in Enum.GetValues<Side>())
            {
                // Skips mirrored pairs: six kinds give 6 * 7 / 2 = 21 cases, including each kind
                // with itself.
                if (b < a) continue;
                // The expected result comes from the names alone, apart from how Place builds the
                // objects.
                bool trigger = a.ToString().EndsWith("Trigger") || b.ToString().EndsWith("Trigger");
                bool body = !a.ToString().StartsWith("Static") || !b.ToString().StartsWith("Static");
                data.Add(a, b, trigger && body);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Pair_notifies_only_with_a_trigger_and_a_body(Side a, Side b, bool notifies)
    {
        using var rt = new TestRuntime();
        var ga = Place("a", a, Vector3.Zero);
        // Unit boxes 0.4 apart overlap by 0.6 on X.
        var gb = Place("b", b, new Vector3(0.4f, 0, 0));
        rt.Steps(3);
        var la = ga.GetComponent<TriggerLog>();
        var lb = gb.GetComponent<TriggerLog>();
        Assert.Equal(notifies ? new[] { "enter b" } : Array.Empty<string>(), la.Events);
        Assert.Equal(notifies ? new[] { "enter a" } : Array.Empty<string>(), lb.Events);

        // Leaving: one exit each, nothing more later.
        if (ga.GetComponent<Rigidbody>() is { } rb) rb.position = new Vector3(0, 50, 0);
        else gb.transform.position = new Vector3(0, 50, 0);
        rt.Steps(3);
        Assert.Equal(notifies ? new[] { "enter b", "exit b" } : Array.Empty<string>(), la.Events);
        Assert.Equal(notifies ? new[] { "enter a", "exit a" } : Array.Empty<string>(), lb.Events);
    }

    [Fact]
    public void Collider_switched_off_while_its_object_moves_is_found_where_it_stands_once_back_on()
    {
        using var rt = new TestRuntime();
        var zone = Place("zone", Side.KinematicTrigger, Vector3.Zero);
        var item = Make.Box("item", new Vector3(10, 0, 0), Vector3.One, trigger: true);
        rt.Steps(2);
        var collider = item.GetComponent<Collider>();
        collider.enabled = false;
        // Moved twice while the collider is off, the second time into the zone, so positions known
        // from before are out of date.
        item.transform.position = new Vector3(5, 0, 0);
        rt.Steps(2);
        item.transform.position = new Vector3(0.4f, 0, 0);
        rt.Steps(2);
        var log = zone.GetComponent<TriggerLog>();
        // The item now stands inside the zone, but a collider that is off makes no pair.
        Assert.Empty(log.Events);

        // Switching on must take up the place where the object stands now; the old one at x = 10
        // would give no enter.
        collider.enabled = true;
        rt.Steps(2);
        Assert.Equal(new[] { "enter item" }, log.Events);
        item.transform.position = new Vector3(10, 0, 0); // its moves are followed again
        rt.Steps(2);
        Assert.Equal(new[] { "enter item", "exit item" }, log.Events);
    }

    [Fact]
    public void Layers_switched_off_never_notify_and_a_layer_change_counts_from_the_next_step()
    {
        using var rt = new TestRuntime();
        Engine.Physics.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and asked as (9, 8): the order of the two layers does not matter.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(9, 8));
        var zone = Make.Box("zone", Vector3.Zero, Vector3.One, trigger: true, layer: 9);
        var log = zone.AddComponent<TriggerLog>();
        var mover = Make.Sphere("mover", Vector3.Zero, 0.5f, layer: 8);
        Make.Body(mover, kinematic: true);
        rt.Steps(5);
        Assert.Empty(log.Events);

        mover.layer = 0;
        // No step has run since the layer change, so no notice may have come yet.
        Assert.Empty(log.Events);
        rt.Steps(1);
        Assert.Equal(new[] { "enter mover" }, log.Events);

        // Moving to an ignored layer ends the pair like leaving it.
        mover.layer = 8;
        rt.Steps(1);
        Assert.Equal(new[] { "enter mover", "exit mover" }, log.Events);
    }

    /// <summary>
    /// The thin boxes are the hard case. Box and sphere together cover 0.25 along the path, but a
    /// step covers 0.8, so checking end positions alone would miss some boxes; the whole path must
    /// be tested.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    public void Fast_sphere_enters_every_box_of_a_row(float boxDepth)
    {
        using var rt = new TestRuntime();
        var logs = new List<TriggerLog>();
        for (int i = 0; i < 10; i++)
        {
            // A spacing of 2.3 is not a multiple of the 0.8 step, so the sphere meets the boxes at
            // different points within a step.
            var box = Make.Box("box" + i, new Vector3(0, 0, 3 + i * 2.3f), new Vector3(1, 1, boxDepth), trigger: true, layer: 6);
            logs.Add(box.AddComponent<TriggerLog>());
        }
        var bullet = Make.Sphere("bullet", Vector3.Zero, 0.1f, trigger: true);
        var bulletLog = bullet.AddComponent<TriggerLog>();
        var rb = Make.Body(bullet);
        rb.velocity = new Vector3(0, 0, 40f); // 0.8 units per step at 50 steps per second
        // One second carries the bullet 40 units, past the last box at 3 + 9 * 2.3 = 23.7.
        rt.Steps(50);
        foreach (var log in logs) Assert.Equal(new[] { "enter bullet", "exit bullet" }, log.Events);
        // The bullet must hear the enters in the order it meets the boxes.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "enter box" + i), bulletLog.Events.Where(e => e.StartsWith("enter")));
    }

    [Fact]
    public void Sphere_placed_by_the_game_is_not_swept_along_the_jump()
    {
        using var rt = new TestRuntime();
        var box = Make.Box("box", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var log = box.AddComponent<TriggerLog>();
        var ball = Make.Sphere("ball", Vector3.Zero, 0.25f, trigger: true);
        Make.Body(ball, kinematic: true);
        rt.Steps(1);
        // The jump from 0 to 10 passes over the box at 5. Setting the transform places the ball,
        // so the path between must not count, unlike movement by velocity.
        ball.transform.position = new Vector3(0, 0, 10);
        rt.Steps(2);
        Assert.Empty(log.Events);
    }

    public static TheoryData<string> Removals() => new() { "deactivate", "destroy", "disable collider", "destroy immediate" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Object_leaving_the_world_ends_its_pairs_without_a_notice(string how)
    {
        using var rt = new TestRuntime();
        // The player sits at the centre of a zone 4 units wide, so only its removal can end the
        // pair.
        var zone = Make.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var player = Make.Sphere("player", Vector3.Zero, 0.5f);
        Make.Body(player, kinematic: true);
        var playerLog = player.AddComponent<TriggerLog>();
        rt.Steps(2);
        Assert.Equal(new[] { "enter player" }, zoneLog.Events);

        switch (how)
        {
            case "deactivate": player.SetActive(false); break;
            case "destroy": EngineObject.Destroy(player); break;
            case "disable collider": player.GetComponent<SphereCollider>().enabled = false; break;
            case "destroy immediate": EngineObject.DestroyImmediate(player); break;
        }
        rt.Steps(5);
        // Still the one enter: neither side is told of an exit when the player leaves the world.
        Assert.Equal(new[] { "enter player" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone" }, playerLog.Events);

        if (how == "deactivate")
        {
            // Coming back inside is a fresh enter.
            player.SetActive(true);
            rt.Steps(2);
            Assert.Equal(new[] { "enter player", "enter player" }, zoneLog.Events);
        }
    }

    [Fact]
    public void Pair_lists_of_departed_colliders_serve_the_next_ones_without_mixing_them()
    {
        using var rt = new TestRuntime();
        // 12 pairs each: more than a first list holds, so lists grow and are handed on.
        var logs = new List<TriggerLog>();
        // Zones stand at x = 0 to 23, each 0.9 wide, leaving gaps of 0.1 between them.
        for (int i = 0; i < 24; i++) logs.Add(Make.Box("zone" + i, new Vector3(i, 0, 0), new Vector3(0.9f, 1, 1), trigger: true).AddComponent<TriggerLog>());
        // A bar 11.4 long centred here spans -0.2 to 11.2 and meets zones 0 to 11; centred at 17.5
        // it spans 11.8 to 23.2 and meets zones 12 to 23.
        var overLeft = new Vector3(5.5f, 0, 0);
        var overRight = new Vector3(17.5f, 0, 0);
        GameObject Bar(string name, Vector3 at)
        {
            var bar = Make.Box(name, at, new Vector3(11.4f, 0.5f, 0.5f));
            Make.Body(bar, kinematic: true);
            return bar;
        }
        var first = Bar("first", overLeft);
        rt.Steps(2);
        first.SetActive(false); // its list goes to the next collider that needs one that size
        rt.Steps(2);
        var second = Bar("second", overLeft);
        rt.Steps(2);
        // The first bar returns over the other half, so a pair remembered from its earlier place
        // would show up in the wrong zones.
        first.transform.position = overRight;
        first.SetActive(true);
        rt.Steps(2);
        // Moved up by 10, both bars leave their zones by motion, which does send exits.
        second.transform.position += new Vector3(0, 10, 0);
        first.transform.position += new Vector3(0, 10, 0);
        rt.Steps(2);
        for (int i = 0; i < 24; i++)
        {
            // The first twelve zones hear no exit for the first bar, because it was deactivated
            // over them and not moved away.
            var expected = i < 12 ? new[] { "enter first", "enter second", "exit second" } : new[] { "enter first", "exit first" };
            Assert.Equal(expected, logs[i].Events);
        }
    }

    sealed class Deactivator : Behaviour
    {
        /// <summary>
        /// Set by the test after the component is added and before the first step, when a notice
        /// could first need it.
        /// </summary>
        public GameObject Target;
        protected internal override void OnTriggerEnter(Collider other) => Target.SetActive(false);
    }

    [Fact]
    public void Handler_deactivating_the_other_side_stops_its_pending_notice()
    {
        using var rt = new TestRuntime();
        var zone = Make.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var player = Make.Sphere("player", Vector3.Zero, 0.5f);
        Make.Body(player, kinematic: true);
        // Both sides log and both can switch the other off, so the test holds whichever side is
        // told first.
        var logs = new[] { zone.AddComponent<TriggerLog>(), player.AddComponent<TriggerLog>() };
        zone.AddComponent<Deactivator>().Target = player;
        player.AddComponent<Deactivator>().Target = zone;
        rt.Steps(3);
        // Whichever side hears first switches the other off; the other never hears.
        Assert.Equal(1, logs.Sum(l => l.Events.Count));
        Assert.NotEqual(zone.activeSelf, player.activeSelf);
    }

    [Fact]
    public void Collider_on_a_child_notifies_the_child_and_the_body_object()
    {
        using var rt = new TestRuntime();
        var zone = Make.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var root = new GameObject("root");
        Make.Body(root, kinematic: true);
        var rootLog = root.AddComponent<TriggerLog>();
        var child = Make.Sphere("hand", new Vector3(0, 0, 0), 0.3f);
        // The sphere spends one step as a static collider of its own, so attaching it to the root
        // must change its owner in a running world.
        rt.Steps(1);
        child.transform.SetParent(root.transform);
        var childLog = child.AddComponent<TriggerLog>();
        // Before the reparenting neither zone nor sphere had a body, so the pair starts to notify
        // only now.
        rt.Steps(2);
        Assert.Same(root.GetComponent<Rigidbody>(), child.GetComponent<SphereCollider>().attachedRigidbody);
        Assert.Equal(new[] { "enter zone" }, childLog.Events);
        // The root has no collider and hears the notice through its body, in addition to the
        // child.
        Assert.Equal(new[] { "enter zone" }, rootLog.Events);
    }

    [Fact]
    public void Notices_come_after_fixed_update_of_the_same_step()
    {
        using var rt = new TestRuntime();
        var order = new List<string>();
        var zone = Make.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        // Starts 3 units away, outside the zone, so the enter can only come from the move made in
        // FixedUpdate.
        var mover = Make.Sphere("mover", new Vector3(0, 0, -3), 0.5f);
        var rb = Make.Body(mover, kinematic: true);
        var probe = mover.AddComponent<OrderProbe>();
        probe.Order = order;
        probe.Body = rb;
        // A single step must run FixedUpdate, carry out its move and deliver the notice, in that
        // order.
        rt.Steps(1);
        Assert.Equal(new[] { "fixed", "enter zone" }, order);
    }

    sealed class OrderProbe : Behaviour
    {
        /// <summary>
        /// Both fields must be filled before the first step, since FixedUpdate uses them without a
        /// null check.
        /// </summary>
        public List<string> Order;
        public Rigidbody Body;
        protected override void FixedUpdate()
        {
            Order.Add("fixed");
            Body.MovePosition(Vector3.Zero);
        }
        protected internal override void OnTriggerEnter(Collider other) => Order.Add("enter " + other.name);
    }

    [Fact]
    public void Pair_survives_its_sides_gaining_and_losing_bodies_without_new_notices()
    {
        using var rt = new TestRuntime();
        // A radius of 2 covers the crate's centre at x = 1, so the two overlap until the crate is
        // moved away.
        var zone = Make.Sphere("zone", Vector3.Zero, 2f, trigger: true);
        var zoneBody = Make.Body(zone, kinematic: true);
        var zoneLog = zone.AddComponent<TriggerLog>();
        var crate = Make.Box("crate", new Vector3(1, 0, 0), Vector3.One);
        var crateLog = crate.AddComponent<TriggerLog>();
        rt.Steps(2);
        Assert.Equal(new[] { "enter crate" }, zoneLog.Events);

        // The static side becomes carried, then the carried side loses its body.
        Make.Body(crate, kinematic: true);
        rt.Steps(2);
        // The crate's body alone now keeps the pair valid, so there must be neither an exit nor a
        // second enter.
        EngineObject.Destroy(zoneBody);
        rt.Steps(2);
        Assert.Equal(new[] { "enter crate" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone" }, crateLog.Events);

        // Moving through the body ends the overlap, and the exit shows that the pair was still
        // being tracked after both changes.
        crate.GetComponent<Rigidbody>().position = new Vector3(10, 0, 0);
        rt.Steps(2);
        Assert.Equal(new[] { "enter crate", "exit crate" }, zoneLog.Events);
        Assert.Equal(new[] { "enter zone", "exit zone" }, crateLog.Events);
    }

    [Fact]
    public void Two_moving_triggers_meet_once_and_part_once()
    {
        using var rt = new TestRuntime();
        var a = Make.Sphere("a", new Vector3(-3, 0, 0), 0.5f, trigger: true);
        var b = Make.Sphere("b", new Vector3(3, 0, 0), 0.5f, trigger: true);
        var la = a.AddComponent<TriggerLog>();
        var lb = b.AddComponent<TriggerLog>();
        Make.Body(a).velocity = new Vector3(5, 0, 0);
        Make.Body(b).velocity = new Vector3(-5, 0, 0);
        // They start 6 apart and close at 10 units per second, so they touch after 0.5 s. Triggers
        // do not push each other, so they pass through and are far apart after 2 s.
        rt.Steps(100);
        Assert.Equal(new[] { "enter b", "exit b" }, la.Events);
        Assert.Equal(new[] { "enter a", "exit a" }, lb.Events);
    }

    class HearsEnter : Behaviour { protected internal override void OnTriggerEnter(Collider other) { } }
    class HearsExit : Behaviour { protected internal override void OnTriggerExit(Collider other) { } }
    /// <summary>
    /// Declares no hook itself, so a check of the class's own methods alone would miss the
    /// inherited one.
    /// </summary>
    class HearsEnterFromItsBase : HearsEnter { }
    /// <summary>
    /// Overrides a method that has nothing to do with triggers, so having any override at all must
    /// not count as listening.
    /// </summary>
    class HearsNothing : Behaviour { protected override void Update() { } }

    [Theory]
    [InlineData(typeof(HearsEnter), true)]
    [InlineData(typeof(HearsExit), true)]
    [InlineData(typeof(HearsEnterFromItsBase), true)]
    [InlineData(typeof(HearsNothing), false)]
    public void A_class_listens_for_triggers_alike_when_asked_by_class_or_by_instance(Type type, bool listens)
    {
        // Play asks an instance; the native build's start-up lookups ask the class, and both fill one cache.
        Assert.Equal(listens, ((Behaviour)Activator.CreateInstance(type)).OverridesTriggerHooks());
        Assert.Equal(listens, TriggerListeners.Overrides(type));
    }

    [Fact]
    public void Listener_added_while_a_pair_lasts_hears_its_exit()
    {
        using var rt = new TestRuntime();
        var zone = Make.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var mover = Make.Sphere("mover", Vector3.Zero, 0.5f);
        var rb = Make.Body(mover, kinematic: true);
        rt.Steps(2);
        // Added after the enter was sent, so the log starts empty; the exit must still reach it,
        // which means listeners cannot be fixed when a pair begins.
        var log = zone.AddComponent<TriggerLog>();
        rb.position = new Vector3(0, 20, 0);
        rt.Steps(2);
        Assert.Equal(new[] { "exit mover" }, log.Events);
    }
}
