/*
 * Tests interaction zones that notice a host by ray or by overlap, pass from idle through begin
 * and in progress to end, and tell their interactables and the InteractionSystem about it.
 * InteractionRig owns the runtime, the host and the zones. A test creates zones, steps once where
 * they must subscribe to their interactables, moves the host with PlaceHost and steps again. Rig
 * items and system events write to one shared Journal, so the order between them can be asserted.
 * The last two classes run the demo components and the whole demo scene.
 */
using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IS.Demo;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Interaction;

/// <summary>An interactable that writes what it hears to a shared journal and completes on demand.</summary>
public sealed class JournalInteractable : IInteractable
{
    /// <summary>
    /// Zone sets this to the rig's list after AddComponent; HostEnterZone and HostExitZone throw on
    /// a null list, so an item made elsewhere must be given one first.
    /// </summary>
    public List<string> Journal;
    public override void HostEnterZone() => Journal.Add(name + " enter");
    public override void HostExitZone() => Journal.Add(name + " exit");
    public void Complete(bool success) => RaiseInteraction(success);
}

/// <summary>An interaction system with a host (a small sphere on layer 3) and zones built around it.</summary>
sealed class InteractionRig : IDisposable
{
    /// <summary>
    /// The masks are built from these as bits: layer 3 gives 8 and layer 9 gives 512. The ray mask
    /// holds both (520), the overlap mask only 8, so a wall can stop a ray but does not count as an
    /// overlap.
    /// </summary>
    public const int HOST_LAYER = 3, WALL_LAYER = 9;
    readonly TestRuntime m_Runtime = new();
    public readonly InteractionSystem System;
    public readonly GameObject Host;
    public readonly List<string> Journal = new();

    public InteractionRig()
    {
        var rt = m_Runtime.Runtime;
        rt.BeginBuild();
        System = new GameObject("InteractionSystem").AddComponent<InteractionSystem>();
        Host = new GameObject("Host") { layer = HOST_LAYER };
        // Zones are created at the origin with a default reach of 10, so a host 50 away starts
        // nothing until a test moves it.
        Host.transform.position = new Vector3(0f, 0f, -50f);
        var c = Host.AddComponent<SphereCollider>();
        // Reach is measured to the host's surface, so this radius shifts each threshold by 0.5: a
        // reach of 10 begins at a centre distance of 10.5.
        c.radius = 0.5f;
        c.isTrigger = true;
        System.m_InteractionHost = Host;
        rt.EndBuild();
        System.OnZoneActivate += z => Journal.Add("activate " + z.name);
        System.OnZoneDeactivate += z => Journal.Add("deactivate " + z.name);
    }

    /// <summary>Steps of exactly one physics step each.</summary>
    public void Step(int frames = 1) => m_Runtime.Step(frames, 0.02f);

    /// <summary>
    /// Only z varies, so the host moves along the line through the origin, and a zone shifted
    /// sideways in x stays out of its way.
    /// </summary>
    public void PlaceHost(float z) => Host.transform.position = new Vector3(0f, 0f, z);

    /// <summary>
    /// The two switches give three setups: checker false leaves the zone without an exit handler,
    /// handSwitch false adds the handler but leaves m_HasZoneExitHandler off, and the defaults
    /// connect both. Interactables are named i0, i1 and so on, which is how they appear in the
    /// journal.
    /// </summary>
    public InteractionZone Zone(bool raycast, float reach = 10f, int interactables = 0, bool checker = true, bool handSwitch = true)
    {
        var rt = m_Runtime.Runtime;
        // A zone is already idle when this method returns, before any step, so its states and
        // brain must be assigned before EndBuild.
        rt.BeginBuild();
        var go = new GameObject(raycast ? "Ray" : "Overlap");
        IInteractionZoneBrain brain;
        if (raycast)
        {
            var b = go.AddComponent<RaycastBasedInteractionZoneBrain>();
            b.m_HostRaycastLayerMask = (1 << HOST_LAYER) | (1 << WALL_LAYER);
            b.m_InteractionBeginDistance = reach;
            brain = b;
        }
        else
        {
            var b = go.AddComponent<OverlapBasedInteractionZoneBrain>();
            b.m_HostOverlapLayerMask = 1 << HOST_LAYER;
            b.m_ZoneRadius = reach;
            brain = b;
        }
        var all = new StateConfigSO();
        all.ReinitializeForType(typeof(InteractionZone));
        var zone = go.AddComponent<InteractionZone>();
        // The config first takes the states for InteractionZone, then FamilyStates narrows them to
        // the brain's family, which leaves four: idle, begin, in progress and end.
        zone.m_StateConfigSO = InteractionScene.FamilyStates(all, brain);
        zone.m_InteractionZoneBrain = brain;
        if (checker)
        {
            zone.m_HasZoneExitHandler = handSwitch;
            zone.m_InteractionZoneExitHandler = go.AddComponent<AllInteractableInteractionChecker>();
        }
        for (int i = 0; i < interactables; i++)
        {
            var item = new GameObject("i" + i).AddComponent<JournalInteractable>();
            item.Journal = Journal;
            zone.m_InteractablesInZone.Add(item);
        }
        rt.EndBuild();
        return zone;
    }

    /// <summary>
    /// The cast holds for items made by Zone; another kind of interactable in the list, such as a
    /// timer, makes it throw.
    /// </summary>
    public static JournalInteractable Item(InteractionZone zone, int i) => (JournalInteractable)zone.InteractablesInZone[i];

    public void Dispose() => m_Runtime.Dispose();
}

public class InteractionZoneTests
{
    /// <summary>
    /// The misses are narrow: 10.6 - 0.5 = 10.1 and 10.51 - 0.5 = 10.01, both beyond 10. At 10.5
    /// the ray measures exactly 10, so the limit itself still counts.
    /// </summary>
    [Theory]
    // overlap radius 10: the host sphere (radius 0.5) centred 10.4 away has its nearest point 9.9 away
    [InlineData(false, -10.4f, true)]
    [InlineData(false, -10.6f, false)]
    // raycast begin distance 10: the ray first meets the host's surface at its centre minus 0.5
    [InlineData(true, -10.5f, true)]
    [InlineData(true, -10.51f, false)]
    public void A_zone_begins_only_once_the_host_is_within_its_reach(bool raycast, float hostZ, bool begins)
    {
        using var rig = new InteractionRig();
        rig.PlaceHost(hostZ);
        // No checker here, because a checker with no interactables has nothing to wait for and
        // would carry the zone on to its end state before the assertion sees it in progress.
        var zone = rig.Zone(raycast, checker: false);
        Assert.IsAssignableFrom<IZIdle>(zone.CurrentStateObject);
        // The rig gives the host only to the InteractionSystem, so a brain that knows its
        // transform has looked it up without the test's help.
        Assert.Same(rig.Host.transform, raycast
            ? ((RaycastBasedInteractionZoneBrain)zone.InteractionBrain).HostTransform
            : ((OverlapBasedInteractionZoneBrain)zone.InteractionBrain).HostTransform);
        rig.Step(3);
        if (begins) Assert.IsAssignableFrom<IZInteractionInProgress>(zone.CurrentStateObject);
        else Assert.IsAssignableFrom<IZIdle>(zone.CurrentStateObject);
    }

    [Fact]
    public void The_first_thing_the_ray_hits_decides_and_any_collider_on_the_overlap_layers_counts()
    {
        using var rig = new InteractionRig();
        var ray = rig.Zone(true, checker: false);
        var overlap = rig.Zone(false, checker: false);
        // The host stays at z -50, out of reach of both zones. Moving this zone 100 aside keeps
        // the two set-ups apart, so the wall can only concern the ray and the stranger only the
        // overlap.
        overlap.transform.position = new Vector3(100f, 0f, 0f);
        var wall = new GameObject("Wall") { layer = InteractionRig.WALL_LAYER };
        wall.transform.position = new Vector3(0f, 0f, -5f);
        // The wall is 1 deep and centred at -5, so its near face is 4.5 from the ray zone, well
        // inside the reach of 10.
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        var stranger = new GameObject("Stranger") { layer = InteractionRig.HOST_LAYER };
        // Three units from the overlap zone's centre and on the host's layer, though it is not the
        // host: the layer alone decides.
        stranger.transform.position = new Vector3(100f, 0f, 3f);
        stranger.AddComponent<SphereCollider>();
        rig.Step(2);
        Assert.IsAssignableFrom<IZInteractionInProgress>(ray.CurrentStateObject);
        Assert.IsAssignableFrom<IZInteractionInProgress>(overlap.CurrentStateObject);
    }

    [Fact]
    public void Begin_lasts_until_the_next_frame_update_and_the_zone_announces_the_host_then_ends_for_good()
    {
        using var rig = new InteractionRig();
        var zone = rig.Zone(false, interactables: 2);
        var changes = new List<string>();
        // Subscribed after the zone was built, so the entry into idle is not in the list.
        zone.OnStateChange += (_, o, n) => changes.Add(n.Name);
        rig.Step(); // started: subscribed to its interactables
        rig.PlaceHost(0f);
        rig.Step();
        // Entered begin in the physics step and left it in the same frame's update.
        Assert.Equal(new[] { "OverlapBasedIZBInteractionBegin", "OverlapBasedIZBInteractionInProgress" }, changes);
        Assert.Equal(new[] { "i0 enter", "i1 enter", "activate Overlap" }, rig.Journal);

        var first = InteractionRig.Item(zone, 0);
        first.Complete(false); // a failed interaction counts as completed
        first.Complete(true);  // and counts once
        rig.Step(5);
        Assert.Single(zone.InteractablesWithCompletedInteractions);
        Assert.IsType<OverlapBasedIZBInteractionInProgress>(zone.CurrentStateObject);

        // i0 is already counted, so this completes the set; the change of state shows after the
        // next step.
        InteractionRig.Item(zone, 1).Complete(true);
        rig.Step();
        Assert.IsType<OverlapBasedIZBInteractionEnd>(zone.CurrentStateObject);
        // The order is mirrored: on entry the interactables hear first and the system announces
        // last, on exit the system announces first.
        Assert.Equal(new[] { "i0 enter", "i1 enter", "activate Overlap", "deactivate Overlap", "i0 exit", "i1 exit" }, rig.Journal);

        // The host leaving and coming back changes nothing.
        rig.PlaceHost(-80f);
        rig.Step(3);
        rig.PlaceHost(0f);
        rig.Step(3);
        Assert.IsType<OverlapBasedIZBInteractionEnd>(zone.CurrentStateObject);
        Assert.Equal(6, rig.Journal.Count);
    }

    [Fact]
    public void The_exit_handler_decides_when_the_interaction_is_over()
    {
        using var rig = new InteractionRig();
        // The zones share a place and a host and differ only in their exit handling, so any
        // difference in outcome comes from that.
        var none = rig.Zone(true, interactables: 1, checker: false);
        var empty = rig.Zone(true);
        var unset = rig.Zone(true, interactables: 1, handSwitch: false);
        // This step, with the host still far away, lets the zones start and subscribe; a Complete
        // raised before that would go unheard.
        rig.Step();
        rig.PlaceHost(-2f);
        rig.Step();
        // Nothing to wait for: over on the first late step of the interaction.
        Assert.IsType<RaycastBasedIZBInteractionEnd>(empty.CurrentStateObject);
        foreach (var zone in new[] { none, unset }) InteractionRig.Item(zone, 0).Complete(true);
        rig.Step(10);
        // No exit handler: in progress for ever. A checker never handed its zone keeps it going too.
        Assert.IsType<RaycastBasedIZBInteractionInProgress>(none.CurrentStateObject);
        Assert.IsType<RaycastBasedIZBInteractionInProgress>(unset.CurrentStateObject);
    }

    [Fact]
    public void A_family_state_caches_a_brain_of_its_own_family_only_and_the_state_numbers_stand()
    {
        using var rig = new InteractionRig();
        var zone = rig.Zone(false);
        Assert.Equal(4, zone.m_StateConfigSO.StatesList.Count);
        Assert.Same(zone.InteractionBrain, ((OverlapBasedIZBIdle)zone.CurrentStateObject).m_InteractionBrain);
        // This state belongs to the ray family but is given a zone with an overlap brain. Entering
        // it by hand must leave the cached brain null and not throw.
        var stray = new RaycastBasedIZBIdle { StateObject = zone };
        stray.OnStateEnter();
        Assert.Null(stray.m_InteractionBrain);
        // Pins the values themselves, so reordering the states fails here.
        Assert.Equal((1, 2, 3, 4), (InteractionZone.State.ZONE_IDLE, InteractionZone.State.ZONE_INTERACTION_BEGIN,
            InteractionZone.State.ZONE_INTERACTION_IN_PROGRESS, InteractionZone.State.ZONE_INTERACTION_END));
    }
}

/// <summary>
/// Runs the demo's walking host and its two sample interactables against a real zone, with step
/// counts that leave little slack.
/// </summary>
public class InteractionDemoTests
{
    [Fact]
    public void The_tracking_host_waits_at_a_zone_until_its_timers_have_completed()
    {
        using var rig = new InteractionRig();
        rig.PlaceHost(-30f);
        var tracking = rig.Host.AddComponent<HostTrackingInteractionExit>();
        var zone = rig.Zone(false, reach: 5f);
        var timer = new GameObject("Timer").AddComponent<TimerBasedInteractable>();
        timer.gameObject.AddComponent<MeshRenderer>();
        timer.m_HandleEventAfter = 1f;
        timer.m_ChangeMaterialTo = new Material("Done", Color.green);
        // Added after the zone is built but before the first step, in time for the zone to
        // subscribe to it.
        zone.m_InteractablesInZone.Add(timer);
        rig.Step(50); // one second: 10 units closer, still outside
        Assert.True(tracking.m_ShouldMove);
        // At 0.2 units a step the host needs about 123 steps to cover the 24.5 units to z -5.5,
        // where its surface touches the radius of 5. Some 27 steps of the 150 are then spent
        // waiting, about 0.54 s, so the 1 s timer is still running.
        rig.Step(100);
        float stoppedAt = rig.Host.transform.position.Z;
        Assert.False(tracking.m_ShouldMove);
        // The stop lands within one 0.2 step of -5.5, and the range allows for that on either
        // side.
        Assert.InRange(stoppedAt, -5.7f, -5.3f);
        Assert.Null(timer.GetComponent<MeshRenderer>().sharedMaterial);

        // The timer runs out about 23 steps in, and the remaining 7 or so carry the host more than
        // the 1 unit asserted below. Changing the speed, reach or delay means working out these
        // counts again.
        rig.Step(30); // the timer completes, the zone ends and the host walks on
        Assert.Same(timer.m_ChangeMaterialTo, timer.GetComponent<MeshRenderer>().sharedMaterial);
        Assert.IsType<OverlapBasedIZBInteractionEnd>(zone.CurrentStateObject);
        Assert.True(tracking.m_ShouldMove);
        Assert.True(rig.Host.transform.position.Z > stoppedAt + 1f);

        var lamp = new GameObject("Lamp").AddComponent<ColorChangingInteractable>();
        lamp.gameObject.AddComponent<MeshRenderer>();
        lamp.m_ChangeMaterialTo = new Material("Lamp", Color.yellow);
        // Called directly, with no zone or step: this interactable changes its material within the
        // call.
        lamp.HostEnterZone();
        Assert.Same(lamp.m_ChangeMaterialTo, lamp.GetComponent<MeshRenderer>().sharedMaterial);
    }
}

/// <summary>
/// Boots the demo scene headless and samples the zones after each frame until the third lap.
/// </summary>
public class InteractionSceneTests
{
    [Fact]
    public void Laps_alternate_with_fresh_zones_and_one_interaction_system_at_a_time()
    {
        using var t = new TestRuntime();
        // Capturing starts before the boot, so warnings and errors raised while the scene is built
        // fail the test too.
        using var log = Log.Capture();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = InteractionScene.Name });
        // Looked up once and read through all the laps, so this object has to outlive the zones
        // that each lap replaces.
        var laps = EngineObject.FindObjectOfType<InteractionDemoLaps>();
        var seen = new HashSet<Type>();
        // The limit of 2400 frames keeps a stalled demo from hanging the run; the lap assertion
        // after the loop then reports it.
        for (int i = 0; i < 60 * 40 && laps.Lap < 3; i++)
        {
            t.Step();
            foreach (var zone in EngineObject.FindObjectsOfType<InteractionZone>())
                if (zone.CurrentStateObject != null) seen.Add(zone.CurrentStateObject.GetType());
        }
        Assert.Equal(3, laps.Lap);
        // Both families went through idle, in progress and end between frames; begin never outlasts
        // the frame that entered it.
        Assert.Equal(6, seen.Count);
        Assert.DoesNotContain(seen, s => typeof(IZInteractionBegin).IsAssignableFrom(s));
        // Counted after two changes of lap, so a system left over from an earlier lap would show
        // up here.
        Assert.Single(EngineObject.FindObjectsOfType<InteractionSystem>());
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }
}
