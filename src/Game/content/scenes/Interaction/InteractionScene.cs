/*
 * Registers a demo scene in which a host walks past interaction zones, and rebuilds it lap after
 * lap. Build makes the camera, ground and texts once and leaves the rest to InteractionDemoLaps,
 * which calls BuildLap and later destroys that lap's root object. BuildLap creates the system, the
 * host and one zone for each ZonePlan; ZoneStateBoard and RayBeam then read the zone's current
 * state every frame in LateUpdate and show it. The host and the zones find each other by layer:
 * the host sits on HOST_LAYER and both kinds of brain get a mask made from it.
 */
using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IS.Demo;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// "Interaction": a walker, the zones' host, goes down a road of interaction zones that notice it
/// by overlap (a ring around the zone) or by raycast (a beam from the zone's post). Each zone
/// shows its state. Laps alternate between a host that stops while a zone is busy and one that
/// walks on; every lap gets fresh zones, as a zone that has ended stays ended.
/// </summary>
static class InteractionScene
{
    public const string Name = "Interaction";
    /// <summary>
    /// A layer index, not a mask. The brains get 1 &lt;&lt; 3, which is 8; passing the bare 3 as a
    /// mask would select layers 0 and 1 instead.
    /// </summary>
    public const int HOST_LAYER = 3;
    /// <summary>
    /// The Z at which a lap counts as finished. It has to lie beyond the last zone: the ring at 78
    /// with reach 4 ends at 82, which leaves 18 units of walking for its end to be seen.
    /// </summary>
    public const float ROAD_END = 100f;

    /// <summary>
    /// The runtime calls a module initializer by itself when the assembly's module is first used,
    /// so the scene gets its name into SceneContent with no explicit call.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.Add(Name, Build);
    }

    static void Build()
    {
        DemoLook.BrainCamera(new Color(0.62f, 0.8f, 0.95f), 0.95f);
        // With cubes one unit high the grass ends at -0.1 and the road at 0.01, so the road lies
        // visibly on top and the two surfaces never share a plane.
        DemoLook.Shape("Grass", Mesh.Cube, new Color(0.5f, 0.75f, 0.42f), new Vector3(0f, -0.6f, 50f), new Vector3(60f, 1f, 140f)).castShadows = false;
        DemoLook.Shape("Road", Mesh.Cube, new Color(0.55f, 0.56f, 0.6f), new Vector3(0f, -0.09f, 50f), new Vector3(5f, 0.2f, 120f)).castShadows = false;

        var caption = DemoLook.Caption("");
        // Sharing the caption's parent puts the log on the same canvas.
        var log = UIFactory.CreateText("EventLog", caption.transform.parent, "", 40f);
        log.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1000, 260), new Vector2(0, 170));
        // A wide window is short: lower and smaller, the lines stay clear of the host and its ring.
        log.rectTransform.Compact(new Vector2(0.5f, 0f), new Vector2(1000, 260), new Vector2(0, 30), 0.8f);
        log.alignment = TextAnchor.LowerCenter;
        log.color = new Color(0.12f, 0.12f, 0.25f);
        // Readable over the boards of the zones left behind, which pass under it.
        log.outlineColor = new Color(1f, 1f, 1f, 0.85f);
        log.outlineWidth = 3f;

        // BuildNext writes to both texts, so they have to be assigned before the component's Start
        // runs.
        var laps = new GameObject("Laps").AddComponent<InteractionDemoLaps>();
        laps.Caption = caption;
        laps.EventLog = log;
    }

    /// <summary>The entries of <paramref name="all"/> whose states belong to <paramref name="brain"/>'s family.</summary>
    public static StateConfigSO FamilyStates(StateConfigSO all, IInteractionZoneBrain brain)
    {
        // The matches go into a new config, so the list in all keeps its entries; the entry
        // objects themselves are shared by both lists.
        var config = new StateConfigSO { name = all.name };
        foreach (var entry in all.StatesList)
        {
            // GetField without flags finds public fields only. A state with no such field is
            // dropped, and one whose field has the type of the overlap brain is kept for an
            // overlap zone but dropped for a raycast zone. The order of the entries is kept.
            var field = entry.State.GetType().GetField("m_InteractionBrain");
            if (field != null && field.FieldType.IsInstanceOfType(brain)) config.StatesList.Add(entry);
        }
        return config;
    }

    /// <summary>
    /// Chooses the brain and the marker in BuildZone, and with them the meaning of Reach: the
    /// ring's radius for Overlap, the distance at which the interaction begins for Raycast.
    /// </summary>
    public enum Detection { Overlap, Raycast }

    /// <summary>What one zone of a lap holds.</summary>
    public sealed record ZonePlan(string Title, Detection Detection, float Reach, float Z, float[] Timers, bool ColorLamp, bool ExitHandler);

    /// <summary>
    /// Used on odd laps. Each number in Timers becomes one pillar with that delay, so the first
    /// zone gets two pillars, set to 1 and 2.
    /// </summary>
    public static readonly ZonePlan[] StoppingLap =
    {
        new("Two quick jobs (ring)", Detection.Overlap, 4f, 22f, new[] { 1f, 2f }, false, true),
        new("A job at a glance (beam)", Detection.Raycast, 5f, 50f, new[] { 1.5f }, false, true),
        new("Three short jobs (ring)", Detection.Overlap, 3f, 78f, new[] { 0.5f, 1f, 1.5f }, false, true),
    };

    /// <summary>
    /// Used on even laps. The first zone has a lamp and no exit handler; the last has neither
    /// timers nor a lamp, so its list of interactables stays empty.
    /// </summary>
    public static readonly ZonePlan[] WalkingLap =
    {
        new("A lamp that lights up (ring)", Detection.Overlap, 4f, 22f, Array.Empty<float>(), true, false),
        new("A job at a glance (beam)", Detection.Raycast, 5f, 50f, new[] { 1.5f }, false, true),
        new("Nothing to do here (ring)", Detection.Overlap, 4f, 78f, Array.Empty<float>(), false, true),
    };

    /// <summary>Builds one lap under <paramref name="root"/>: the interaction system, its host and the zones.</summary>
    public static (InteractionSystem System, GameObject Host, List<InteractionZone> Zones) BuildLap(Transform root, bool hostStops, ZonePlan[] plans)
    {
        var rt = Runtime.Current;
        // EndBuild sits in the finally block so that the pair stays balanced even when building a
        // zone throws.
        rt.BeginBuild();
        try
        {
            var system = new GameObject("InteractionSystem").AddComponent<InteractionSystem>();
            system.transform.SetParent(root, false);
            var host = BuildHost(root);
            // The only difference between the two kinds of host is this component.
            if (hostStops) host.AddComponent<HostTrackingInteractionExit>();
            else host.AddComponent<Host>();
            system.m_InteractionHost = host;
            var zones = new List<InteractionZone>();
            foreach (var plan in plans) zones.Add(BuildZone(root, plan));
            return (system, host, zones);
        }
        finally { rt.EndBuild(); }
    }

    static GameObject BuildHost(Transform root)
    {
        var host = new GameObject("Host") { layer = HOST_LAYER };
        host.transform.SetParent(root, false);
        var body = new Color(0.15f, 0.43f, 0.8f);
        DemoLook.Shape("Body", Mesh.Capsule, body, new Vector3(0f, 0.9f, 0f), new Vector3(0.9f, 0.6f, 0.9f), host.transform);
        DemoLook.Shape("Head", Mesh.Sphere, new Color(1f, 0.86f, 0.72f), new Vector3(0f, 1.95f, 0f), new Vector3(0.7f), host.transform);
        DemoLook.Shape("Nose", Mesh.Cube, body, new Vector3(0f, 1.95f, 0.35f), new Vector3(0.2f, 0.15f, 0.2f), host.transform);
        var collider = host.AddComponent<CapsuleCollider>();
        collider.isTrigger = true;
        collider.radius = 0.45f;
        // Half of this height is the centre's 0.95, so the capsule stands on the host's origin and
        // reaches from 0 to 1.9.
        collider.height = 1.9f;
        collider.center = new Vector3(0f, 0.95f, 0f);

        DemoLook.Follow("FollowCamera", host.transform, new Vector3(9f, 11f, -12f), 0.15f, root, new Vector3(0f, 0f, 6f));
        return host;
    }

    static InteractionZone BuildZone(Transform root, ZonePlan plan)
    {
        // The prefix "Zone " is five characters long, and InteractionDemoLaps cuts it off with
        // Substring(5); change both together.
        var go = new GameObject("Zone " + plan.Title);
        go.transform.SetParent(root, false);
        // The zone's origin is 1 above the ground, and the children's heights count from there:
        // the ring at -0.96 lies at 0.04, just over the road, and pillars 2 high stand from 0 to
        // 2.
        go.transform.localPosition = new Vector3(0f, 1f, plan.Z);

        IInteractionZoneBrain brain;
        MeshRenderer marker;
        if (plan.Detection == Detection.Overlap)
        {
            var overlap = go.AddComponent<OverlapBasedInteractionZoneBrain>();
            overlap.m_HostOverlapLayerMask = 1 << HOST_LAYER;
            overlap.m_ZoneRadius = plan.Reach;
            brain = overlap;
            // The scale is a diameter, so the radius is doubled: a reach of 4 gives a ring 8 wide.
            marker = DemoLook.Shape("Ring", Mesh.Cylinder, Color.white, new Vector3(0f, -0.96f, 0f), new Vector3(plan.Reach * 2f, 0.02f, plan.Reach * 2f), go.transform);
        }
        else
        {
            var ray = go.AddComponent<RaycastBasedInteractionZoneBrain>();
            ray.m_HostRaycastLayerMask = 1 << HOST_LAYER;
            ray.m_InteractionBeginDistance = plan.Reach;
            brain = ray;
            marker = DemoLook.Shape("Post", Mesh.Cylinder, Color.white, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1f, 0.5f), go.transform);
            var beam = DemoLook.Shape("Beam", Mesh.Cube, Color.white, Vector3.Zero, new Vector3(0.08f), go.transform);
            beam.castShadows = false;
            go.AddComponent<RayBeam>().Beam = beam;
        }
        marker.castShadows = false;

        var zone = go.AddComponent<InteractionZone>();
        // The filter goes by the brain's type, so the brain has to exist before this line.
        zone.m_StateConfigSO = FamilyStates(StateConfigAssets.For<InteractionZone>(), brain);
        zone.m_InteractionZoneBrain = brain;
        if (plan.ExitHandler)
        {
            zone.m_HasZoneExitHandler = true;
            zone.m_InteractionZoneExitHandler = go.AddComponent<AllInteractableInteractionChecker>();
        }

        // One material serves all the timers of this zone; a lamp gets its own.
        var done = new Material("Interactable.Done", new Color(0.3f, 0.8f, 0.35f));
        int count = plan.Timers.Length + (plan.ColorLamp ? 1 : 0);
        for (int i = 0; i < count; i++)
        {
            // Pillars alternate between left and right. At 3.2 with a width of 0.9 their inner
            // side is at 2.75, clear of the road's edge at 2.5.
            float x = (i % 2 == 0 ? -1f : 1f) * 3.2f;
            // Integer division puts two pillars in a row, and the second term centres the rows on
            // the zone. With three pillars the offset is 0.8, so the first two stand at -0.8 and
            // the third at 0.8.
            float z = (i / 2) * 1.6f - 0.8f * ((count - 1) / 2);
            var pillar = DemoLook.Shape("Interactable" + i, Mesh.Cube, new Color(0.85f, 0.4f, 0.35f), new Vector3(x, 0f, z), new Vector3(0.9f, 2f, 0.9f), go.transform);
            // Timers take the first indices; the one index that can follow them is the lamp.
            if (i < plan.Timers.Length)
            {
                var timer = pillar.gameObject.AddComponent<TimerBasedInteractable>();
                timer.m_HandleEventAfter = plan.Timers[i];
                timer.m_ChangeMaterialTo = done;
                zone.m_InteractablesInZone.Add(timer);
            }
            else
            {
                var lamp = pillar.gameObject.AddComponent<ColorChangingInteractable>();
                lamp.m_ChangeMaterialTo = new Material("Interactable.Lamp", new Color(1f, 0.85f, 0.2f));
                zone.m_InteractablesInZone.Add(lamp);
            }
        }

        var board = go.AddComponent<ZoneStateBoard>();
        board.Marker = marker;
        board.Label = StateLabel(go.transform, plan.Title);
        return zone;
    }

    static Text StateLabel(Transform zone, string title)
    {
        var go = DemoLook.Board("StateBoard", zone, new Vector3(0f, 3.4f, 0f), new Vector2(560f, 170f), 0.012f);
        // Turned about the vertical axis towards the follow camera, which is set up with an offset
        // of 9 on X and -12 on Z.
        go.transform.localRotation = Quaternion.Euler(0f, -35f, 0f);
        var plate = UIFactory.CreateImage("Plate", go.transform, new Color(0.15f, 0.17f, 0.25f, 0.9f), new Vector2(560f, 170f), Sprite.Builtin.RoundedRectangle);
        plate.raycastTarget = false;
        var head = UIFactory.CreateText("Title", plate.transform, title, 40f, new Vector2(540f, 60f), TextAnchor.MiddleCenter);
        head.rectTransform.anchoredPosition = new Vector2(0f, 45f);
        head.color = new Color(0.8f, 0.85f, 1f);
        var text = UIFactory.CreateText("State", plate.transform, "", 44f, new Vector2(540f, 90f), TextAnchor.MiddleCenter);
        text.rectTransform.anchoredPosition = new Vector2(0f, -25f);
        text.fontStyle = FontStyle.Bold;
        text.color = Color.white;
        return text;
    }

    /// <summary>The words and colour a zone's state shows with.</summary>
    public static (string Text, Color Color) Look(IState state) => state switch
    {
        IZIdle => ("waiting", new Color(0.7f, 0.72f, 0.78f)),
        IZInteractionBegin => ("starting", new Color(1f, 0.85f, 0.2f)),
        IZInteractionInProgress => ("working...", new Color(1f, 0.55f, 0.15f)),
        IZInteractionEnd => ("done!", new Color(0.3f, 0.8f, 0.35f)),
        _ => ("-", Color.white),
    };
}

/// <summary>Colours a zone's marker and writes its state over it.</summary>
sealed class ZoneStateBoard : Behaviour
{
    public MeshRenderer Marker;
    public Text Label;
    InteractionZone m_Zone;
    /// <summary>
    /// The state last drawn, null until there has been one.
    /// </summary>
    IState m_Shown;

    protected override void Awake() => m_Zone = GetComponent<InteractionZone>();

    protected override void LateUpdate()
    {
        var state = m_Zone.CurrentStateObject;
        // Without this check every frame would create a new Material. While the zone has no state
        // yet, null equals null here and the label and marker stay as they were built.
        if (ReferenceEquals(state, m_Shown)) return;
        m_Shown = state;
        var (text, color) = InteractionScene.Look(state);
        Label.text = text;
        Marker.sharedMaterial = new Material("ZoneMarker", color);
    }
}

/// <summary>Draws a raycast zone's ray towards the host while the zone waits for it: red beyond
/// the begin distance, up to what it hits.</summary>
sealed class RayBeam : Behaviour
{
    public MeshRenderer Beam;
    RaycastBasedInteractionZoneBrain m_Brain;
    InteractionZone m_Zone;
    readonly Material m_Far = new("Beam.Far", new Color(0.9f, 0.2f, 0.2f)) { shading = ShadingMode.Unlit };

    /// <summary>
    /// BuildZone sets Beam and adds the InteractionZone only after it has added this component, so
    /// Awake must not run before the zone is fully put together.
    /// </summary>
    protected override void Awake()
    {
        m_Brain = GetComponent<RaycastBasedInteractionZoneBrain>();
        m_Zone = GetComponent<InteractionZone>();
        Beam.sharedMaterial = m_Far;
    }

    protected override void LateUpdate()
    {
        bool waiting = m_Zone.CurrentStateObject is IZIdle && m_Brain.HostTransform != null;
        Beam.gameObject.SetActive(waiting);
        if (!waiting) return;
        var from = transform.position;
        // The aim is 1 above the host's origin, the same height as the zone's own origin, so the
        // beam is level while the host walks at height 0.
        var direction = m_Brain.HostTransform.position + new Vector3(0f, 1f, 0f) - from;
        // The mask lets the ray see the host's layer only. A hit ends the beam at the collider's
        // surface: a host 10 away with radius 0.45 gives about 9.55. Without a hit the beam runs
        // all the way to the aim point.
        float length = Physics.Raycast(from, direction, out var hit, float.PositiveInfinity, m_Brain.HostRaycastLayerMask) ? hit.distance : direction.Length();
        var dir = Vector3.Normalize(direction);
        // The cube is stretched about its centre, so it sits halfway along the ray, with its Z
        // axis turned along the ray and scaled to the length.
        Beam.transform.position = from + dir * (length * 0.5f);
        Beam.transform.rotation = Quaternion.LookRotation(dir, Vector3.UnitY);
        Beam.transform.localScale = new Vector3(0.08f, 0.08f, length);
    }
}

/// <summary>Runs the laps: builds one, waits for the host to reach the road's end, and builds the
/// next with the other kind of host.</summary>
internal sealed class InteractionDemoLaps : Behaviour
{
    public Text Caption;
    public Text EventLog;
    /// <summary>
    /// Counts from 1, as BuildNext raises it first; odd laps have the stopping host.
    /// </summary>
    public int Lap;
    /// <summary>
    /// Never set to null by hand: Update relies on a destroyed object comparing equal to null.
    /// </summary>
    GameObject m_Root;
    GameObject m_Host;
    /// <summary>
    /// Time at which the host reached the road's end; negative while it is still walking.
    /// </summary>
    float m_FinishedAt = -1f;
    /// <summary>
    /// The latest lines of the log, at most four, carried over from lap to lap.
    /// </summary>
    readonly Queue<string> m_Events = new();

    protected override void Start() => BuildNext();

    void BuildNext()
    {
        Lap++;
        bool stops = Lap % 2 == 1;
        m_Root = new GameObject("Lap" + Lap);
        var (system, host, _) = InteractionScene.BuildLap(m_Root.transform, stops, stops ? InteractionScene.StoppingLap : InteractionScene.WalkingLap);
        m_Host = host;
        // The system hangs under the lap's root and goes with it, so these handlers are not
        // removed.
        system.OnZoneActivate += z => Note(z.name.Substring(5) + " starts");
        system.OnZoneDeactivate += z => Note(z.name.Substring(5) + " is done");
        Caption.text = stops ? "The visitor stops at every job" : "The visitor walks straight past";
        // Without this reset the old finish time would still be over 1.5 seconds past, and the
        // next Update would destroy the new lap.
        m_FinishedAt = -1f;
    }

    void Note(string line)
    {
        m_Events.Enqueue(line);
        while (m_Events.Count > 4) m_Events.Dequeue();
        EventLog.text = string.Join("\n", m_Events);
    }

    protected override void Update()
    {
        if (m_Root == null)
        {
            BuildNext();
            return;
        }
        // The test for a negative value records only the first frame past the end. Setting the
        // time on each frame would restart the wait forever; reached at 30, the lap ends on the
        // first frame at or after 31.5.
        if (m_FinishedAt < 0f && m_Host.transform.position.Z >= InteractionScene.ROAD_END) m_FinishedAt = Time.time;
        // The root goes at the end of this frame; the next lap is built the frame after, so its
        // interaction system is the only one the scene knows.
        if (m_FinishedAt >= 0f && Time.time - m_FinishedAt >= 1.5f) Destroy(m_Root);
    }
}
