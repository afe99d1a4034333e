/*
 * Builds an endless-runner track whose pieces come from a module configuration instead of being
 * wired in directly. RegisterTemplates supplies factories for the player, node and gates; Module
 * loads the configuration, and Items picks those templates out of it by name and sorts them into a
 * list by kind. Build lays the ground, instantiates nodes and gates from that list, adds plain
 * obstacles, and attaches the chase camera, the restart check and the hand display. Gates then
 * react as chained nodes pass, and reaching the end loads the scene again.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>"ForwardStack": run forward, drag sideways to collect nodes into a chain; red walls
/// knock the chain's end off, black spikes destroy it, gates paint and count it. Built from the
/// module's item list.</summary>
static class ForwardStackScene
{
    public const string Name = "ForwardStack";
    const float TRACK_LENGTH = 220f;

    public const string PLAYER_TEMPLATE = "ForwardStack.Player";
    public const string NODE_TEMPLATE = "ForwardStack.Node";
    public const string PAINT_GATE_TEMPLATE = "ForwardStack.PaintGate";
    public const string COUNT_GATE_TEMPLATE = "ForwardStack.CountGate";
    public const float TRACK_WIDTH = 7f;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.Add(Name, Build);
    }

    static readonly Color[] s_NodeColors =
    {
        new(0.95f, 0.3f, 0.35f), new(0.25f, 0.6f, 0.98f), new(1f, 0.8f, 0.2f), new(0.45f, 0.85f, 0.4f), new(0.7f, 0.45f, 0.95f),
    };

    /// <summary>
    /// These names are also the keys that Items searches for in the module's configuration, so
    /// renaming a template means renaming its entry there as well.
    /// </summary>
    internal static void RegisterTemplates()
    {
        Templates.Register(PLAYER_TEMPLATE, BuildPlayer);
        Templates.Register(NODE_TEMPLATE, BuildNode);
        Templates.Register(PAINT_GATE_TEMPLATE, () => BuildGate<PaintGate>("PaintGate", new Color(1f, 0.72f, 0.1f)));
        Templates.Register(COUNT_GATE_TEMPLATE, () => BuildGate<CountGate>("CountGate", new Color(0.3f, 0.75f, 0.95f)));
    }

    /// <summary>The forward-stack module's entry (assets/config/modules/ForwardStackConfig.json): the
    /// objects its track is made of, and the player.</summary>
    public static ForwardStackConfig Module(string assetsRoot = null)
        => ModuleConfigAssets.LoadConfig<ForwardStackConfig>(nameof(ForwardStackConfig), assetsRoot);

    /// <summary>The module's item list, from what the module offers: a node, the paint gate and the
    /// counting gate by kind, and the player.</summary>
    public static ForwardStackSO Items(ForwardStackConfig module)
    {
        // Missing only creates the exception, naming the configuration file and the field; the
        // callers throw it. An absent entry and an entry without a prefab both end here, because
        // the lookups chain ?. into ??.
        AssetException Missing(string field, string name) => new(ModuleConfigAssets.FileName(nameof(ForwardStackConfig)), field, $"no entry named '{name}'");
        Template Offered(string name) => module.m_AvailableObjects.FirstOrDefault(o => o.Name == name)?.Prefab ?? throw Missing("m_AvailableObjects", name);
        var player = module.m_AvailablePrefabs.FirstOrDefault(p => p.Name == PLAYER_TEMPLATE)?.Prefab ?? throw Missing("m_AvailablePrefabs", PLAYER_TEMPLATE);
        var so = new ForwardStackSO { PlayerObject = player };
        so.ItemsListDB.Add(new ForwardStackSO.ItemsList { InteractableType = ForwardStackItemTypes.NODE, Prefab = Offered(NODE_TEMPLATE) });
        so.ItemsListDB.Add(new ForwardStackSO.ItemsList { InteractableType = ForwardStackItemTypes.GATE_1, Prefab = Offered(PAINT_GATE_TEMPLATE) });
        so.ItemsListDB.Add(new ForwardStackSO.ItemsList { InteractableType = ForwardStackItemTypes.GATE_2, Prefab = Offered(COUNT_GATE_TEMPLATE) });
        // Runs after the three kinds have been added; Build then looks the templates up by kind
        // through GetItemsListDB.
        so.InitItemsList();
        return so;
    }

    static void Build()
    {
        var cam = DemoLook.Camera(new Vector3(0, 9f, -8f), new Vector3(0, 0, 6f), 55f);
        DemoLook.Shape("Track", Mesh.Cube, new Color(0.93f, 0.9f, 0.85f), new Vector3(0, -0.5f, TRACK_LENGTH / 2f - 10f), new Vector3(TRACK_WIDTH, 1f, TRACK_LENGTH)).castShadows = false;
        // The grass top lies at y = -0.1, a little below the track's top at 0, so the two surfaces
        // do not share a plane where they overlap.
        DemoLook.Shape("Grass", Mesh.Cube, new Color(0.5f, 0.8f, 0.45f), new Vector3(0, -0.6f, TRACK_LENGTH / 2f), new Vector3(80f, 1f, TRACK_LENGTH + 80f)).castShadows = false;

        // Reading comes before anything is spawned. If it fails, TryRead has already logged the
        // problem and set the caption, and the scene stays as bare ground without a player.
        if (!DemoLook.TryRead(() => Items(Module()), "The forward stack's pieces", out var items)) return;
        var player = items.SpawnPlayerObject();
        var nodeTemplate = items.GetItemsListDB[ForwardStackItemTypes.NODE];
        var nodes = new GameObject("Nodes").transform;
        int n = 0;
        // Rounding snaps the sine to whole lanes from -2 to 2: at z = 6, sin(0.36) * 2 is about
        // 0.70, which gives lane 1. Nodes stop 20 units short of the track length.
        for (float z = 6f; z < TRACK_LENGTH - 20f; z += 1.6f)
        {
            // Lanes that wander from side to side, so steering pays.
            float x = MathF.Round(MathF.Sin(z * 0.06f) * 2f);
            var node = nodeTemplate.Instantiate(new Vector3(x, 0.4f, z), Quaternion.Identity, nodes);
            // Each node gets its own material, cycling through the five colours, so the sixth node
            // has the first colour again. A paint gate later replaces this material on the node's
            // model.
            node.GetComponent<Node>().m_TweenModel.GetComponent<MeshRenderer>().sharedMaterial = new Material("Node", s_NodeColors[n++ % s_NodeColors.Length]);
        }
        // The minus sign puts the wall opposite the lane the nodes follow. At z = 40 the nodes run
        // near x = 1 and the wall stands at -1, covering -2.2 to 0.2.
        for (float z = 40f; z < TRACK_LENGTH - 20f; z += 35f)
        {
            float x = -MathF.Round(MathF.Sin(z * 0.06f) * 2f);
            Obstacle("Wall", new Vector3(x, 0.6f, z), new Vector3(2.4f, 1.2f, 0.4f), 8, new Color(0.9f, 0.25f, 0.25f));
            // The spike comes 12 units after its wall and is shifted 2.6 back across the middle,
            // which keeps it on the road: a wall at 2 gives a spike at -0.6, and a wall at -1
            // gives one at 1.6.
            Obstacle("Spike", new Vector3(x + (x > 0 ? -2.6f : 2.6f), 0.5f, z + 12f), new Vector3(0.8f, 1f, 0.8f), 9, new Color(0.15f, 0.15f, 0.2f));
        }
        // Gates across the whole track, between the obstacles: paint the chain, then count it.
        int g = 0;
        // Gates start at 28 and share the walls' step of 35, so each stands 12 units before a wall
        // and never inside one. Even indices are paint gates and odd ones counting gates.
        for (float z = 28f; z < TRACK_LENGTH - 20f; z += 35f, g++)
            items.GetItemsListDB[g % 2 == 0 ? ForwardStackItemTypes.GATE_1 : ForwardStackItemTypes.GATE_2].Instantiate(new Vector3(0f, 0f, z), Quaternion.Identity);

        cam.gameObject.AddComponent<ChaseCamera>().Target = player.transform;
        player.AddComponent<RestartPast>().EndZ = TRACK_LENGTH;
        var caption = DemoLook.Caption("Drag sideways to collect");
        // The hand display goes on the caption's own canvas, reached through the label's parent,
        // so no second canvas is made for it.
        SlideHand(caption.transform.parent);

        // Steer left and right a few times until somebody touches the screen.
        new GameObject("DemoTouch").AddComponent<DemoTouch>().Path = new DemoTouch.Key[]
        {
            new(0.3f, new Vector2(0.5f, 0.4f)), new(1.3f, new Vector2(0.3f, 0.4f)), new(3.3f, new Vector2(0.7f, 0.4f)),
            new(5.3f, new Vector2(0.3f, 0.4f)), new(6.3f, new Vector2(0.5f, 0.4f), true),
        };
    }

    /// <summary>A slide track at the bottom with a hand that follows the finger sideways while it is down.</summary>
    static void SlideHand(Transform canvas)
    {
        var tracker = UIFactory.CreateRect("HandSlider", canvas, new Vector2(900, 160));
        // Under the player: on a wide window the player stands lower in the view, so the hand does too.
        tracker.Place(new Vector2(0.5f, 0f), new Vector2(900, 160), new Vector2(0, 100));
        tracker.Compact(new Vector2(0.5f, 0f), new Vector2(900, 160), new Vector2(0, 30), 0.8f);
        // Dark, so it shows on the white road.
        var track = UIFactory.CreateImage("Track", tracker.transform, new Color(0.15f, 0.17f, 0.25f, 0.35f), new Vector2(880, 24), Sprite.Builtin.RoundedRectangle);
        // None of the hand's images is a raycast target, so the display does not catch the touch
        // that it is there to illustrate.
        track.raycastTarget = false;
        var hand = UIFactory.CreateImage("Hand", tracker.transform, new Color(1f, 0.86f, 0.72f), new Vector2(110, 110), Sprite.Builtin.Circle);
        hand.raycastTarget = false;
        var finger = UIFactory.CreateImage("Finger", hand.transform, new Color(1f, 0.86f, 0.72f), new Vector2(40, 90), Sprite.Builtin.RoundedRectangle);
        finger.rectTransform.anchoredPosition = new Vector2(0, 70);
        finger.raycastTarget = false;
        // The tracker starts hidden. The component that refers to it sits on a separate object,
        // which stays active while the tracker is off.
        tracker.gameObject.SetActive(false);
        var slider = new GameObject("HandSliderUI").AddComponent<HandSliderUI>();
        slider.m_TrackerParent = tracker.gameObject;
        slider.m_Hand = hand.transform;
    }

    static GameObject BuildPlayer()
    {
        var player = new GameObject("Player");
        player.AddComponent<Rigidbody>().isKinematic = true;
        var box = player.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // With its centre at 0.5 and a height of 2, the box reaches from y = -0.5 to 1.5, which
        // takes in the nodes lying at height 0.4.
        box.size = new Vector3(1f, 2f, 1f);
        box.center = new Vector3(0, 0.5f, 0);
        DemoLook.Shape("Body", Mesh.Capsule, new Color(0.25f, 0.55f, 0.98f), new Vector3(0, 0.9f, 0), new Vector3(0.9f, 0.9f, 0.9f), player.transform);
        var chain = player.AddComponent<StackManager>();
        // Nodes have a trigger radius of 0.45, so a spacing of 1.1 leaves a gap of 0.2 between
        // neighbours in the chain. The head position uses the same height, 0.4, at which Build
        // lays out loose nodes.
        chain.m_DistanceBetweenNodes = 1.1f;
        chain.HeadNodePositionAsChild = new Vector3(0, 0.4f, 1.2f);
        chain.NodesRotateWhileMoving = true;
        chain.RotationSpeed = 3f;
        var controller = player.AddComponent<ForwardStackController>();
        controller.m_StackManager = chain;
        controller.m_ForwardSpeed = 6f;
        controller.m_SidewaysSpeed = 1.2f;
        return player;
    }

    static GameObject BuildNode()
    {
        var go = new GameObject("Node") { layer = 7 };
        go.AddComponent<Rigidbody>().isKinematic = true;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.45f;
        var model = DemoLook.Shape("Model", Mesh.RoundedCube, Color.white, Vector3.Zero, new Vector3(0.7f), go.transform);
        var node = go.AddComponent<Node>();
        node.m_TweenModel = model.transform;
        node.m_ScaleDelta = 0.25f;
        return go;
    }

    /// <summary>
    /// Color and Label are assigned only after the component has been added, so gate types read
    /// them in Start and should not rely on them any earlier.
    /// </summary>
    static GameObject BuildGate<T>(string name, Color color) where T : DemoGate, new()
    {
        var go = new GameObject(name);
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(TRACK_WIDTH, 3f, 0.4f);
        trigger.center = new Vector3(0f, 1.5f, 0f);
        float half = TRACK_WIDTH / 2f;
        // The posts are centred 0.2 beyond the track's edge and are 0.4 wide, so their inner faces
        // meet the edge at 3.5 and the full road stays open. The bar, 7.8 wide, ends flush with
        // their outer faces at 3.9.
        DemoLook.Shape("PostL", Mesh.Cube, color, new Vector3(-half - 0.2f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f), go.transform);
        DemoLook.Shape("PostR", Mesh.Cube, color, new Vector3(half + 0.2f, 1.5f, 0f), new Vector3(0.4f, 3f, 0.4f), go.transform);
        DemoLook.Shape("Bar", Mesh.Cube, color, new Vector3(0f, 3.1f, 0f), new Vector3(TRACK_WIDTH + 0.8f, 0.4f, 0.4f), go.transform);
        var gate = go.AddComponent<T>();
        gate.Color = color;
        gate.Label = GateLabel(go.transform);
        return go;
    }

    static Text GateLabel(Transform gate)
    {
        // At 0.01 world units per interface unit the board measures 6 by 0.6. It sits at z =
        // -0.25, just in front of the bar's face at -0.2, on the side the player comes from.
        var go = DemoLook.Board("GateLabel", gate, new Vector3(0f, 3.1f, -0.25f), new Vector2(600f, 60f), 0.01f);
        var text = UIFactory.CreateText("Text", go.transform, "", 40f, new Vector2(600f, 60f), TextAnchor.MiddleCenter);
        text.fontStyle = FontStyle.Bold;
        text.color = Color.white;
        return text;
    }

    /// <summary>A gate of the demo track: a colour and a sign on its bar.</summary>
    internal abstract class DemoGate : IBuff
    {
        public Color Color;
        public Text Label;
    }

    /// <summary>Paints every chained node passing through in the gate's colour.</summary>
    internal sealed class PaintGate : DemoGate
    {
        /// <summary>
        /// Made once in Start and shared by all the nodes this gate paints, so painting a node
        /// allocates no new material.
        /// </summary>
        Material m_Paint;

        protected override void Start()
        {
            m_Paint = new Material("PaintGate", Color);
            Label.text = "PAINT";
        }

        public override void OnNodePass(INode node)
        {
            // A node of another type, or one without a model or renderer, passes through
            // unpainted.
            var model = node is Node n && n.m_TweenModel != null ? n.m_TweenModel.GetComponent<MeshRenderer>() : null;
            if (model != null) model.sharedMaterial = m_Paint;
        }
    }

    /// <summary>Counts the chained nodes that passed through it.</summary>
    internal sealed class CountGate : DemoGate
    {
        public int Passed;

        protected override void Start() => Label.text = "COUNT";

        public override void OnNodePass(INode node)
        {
            // Counts passes, not distinct nodes: a node reported twice adds two.
            Passed++;
            Label.text = "COUNT " + Passed.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The layer is what sets the kinds of obstacle apart: Build passes 8 for walls and 9 for
    /// spikes, while nodes use 7. The colliders here are solid, unlike the triggers on player,
    /// nodes and gates.
    /// </summary>
    static void Obstacle(string name, Vector3 position, Vector3 size, int layer, Color color)
    {
        var r = DemoLook.Shape(name, Mesh.Cube, color, position, size);
        r.gameObject.layer = layer;
        r.gameObject.AddComponent<BoxCollider>();
    }

    /// <summary>Plays the track again once the player has run past its end.</summary>
    sealed class RestartPast : Behaviour
    {
        public float EndZ;
        /// <summary>
        /// Keeps later updates from requesting the load again while this object still exists.
        /// </summary>
        bool m_Done;

        protected override void Update()
        {
            if (m_Done || transform.position.Z < EndZ) return;
            m_Done = true;
            SceneManager.LoadScene(Name);
        }
    }

    /// <summary>Stays behind and above the player, looking past it at the chain.</summary>
    sealed class ChaseCamera : Behaviour
    {
        public Transform Target;

        protected override void LateUpdate()
        {
            if (Target == null) return;
            // Follows only half of the sideways movement, so with the player at x = 3 the camera
            // stands at 1.5 and steering remains visible on screen. Height is fixed at 0, so
            // vertical motion does not shake the view.
            var target = new Vector3(Target.position.X * 0.5f, 0, Target.position.Z);
            var eye = target + new Vector3(0, 9f, -8f);
            transform.SetPositionAndRotation(eye, Quaternion.LookRotation(target + new Vector3(0, 0, 6f) - eye, Vector3.UnitY));
        }
    }
}
