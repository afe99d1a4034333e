using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>"ForwardStack": run forward, drag sideways to collect nodes into a chain; red walls
/// knock the chain's end off, black spikes destroy it.</summary>
static class ForwardStackScene
{
    public const string Name = "ForwardStack";
    const float TRACK_LENGTH = 220f;

    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register()
    {
        SceneContent.AddDemoScene(913, Name);
        SceneContent.Add(Name, 100, "forward-stack", Build);
    }

    static readonly Color[] s_NodeColors =
    {
        new(0.95f, 0.3f, 0.35f), new(0.25f, 0.6f, 0.98f), new(1f, 0.8f, 0.2f), new(0.45f, 0.85f, 0.4f), new(0.7f, 0.45f, 0.95f),
    };

    static void Build()
    {
        var cam = DemoLook.Camera(new Vector3(0, 9f, -8f), new Vector3(0, 0, 6f), 55f);
        DemoLook.Shape("Track", Mesh.Cube, new Color(0.93f, 0.9f, 0.85f), new Vector3(0, -0.5f, TRACK_LENGTH / 2f - 10f), new Vector3(7f, 1f, TRACK_LENGTH)).castShadows = false;
        DemoLook.Shape("Grass", Mesh.Cube, new Color(0.5f, 0.8f, 0.45f), new Vector3(0, -0.6f, TRACK_LENGTH / 2f), new Vector3(80f, 1f, TRACK_LENGTH + 80f)).castShadows = false;

        var player = new GameObject("Player");
        player.AddComponent<Rigidbody>().isKinematic = true;
        var box = player.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1f, 2f, 1f);
        box.center = new Vector3(0, 0.5f, 0);
        DemoLook.Shape("Body", Mesh.Capsule, new Color(0.25f, 0.55f, 0.98f), new Vector3(0, 0.9f, 0), new Vector3(0.9f, 0.9f, 0.9f), player.transform);
        var chain = player.AddComponent<StackManager>();
        chain.m_DistanceBetweenNodes = 1.1f;
        chain.HeadNodePositionAsChild = new Vector3(0, 0.4f, 1.2f);
        chain.NodesRotateWhileMoving = true;
        chain.RotationSpeed = 3f;
        var controller = player.AddComponent<ForwardStackController>();
        controller.m_StackManager = chain;
        controller.m_ForwardSpeed = 6f;
        controller.m_SidewaysSpeed = 1.2f;

        var nodes = new GameObject("Nodes").transform;
        int n = 0;
        for (float z = 6f; z < TRACK_LENGTH - 20f; z += 1.6f)
        {
            // Lanes that wander from side to side, so steering pays.
            float x = MathF.Round(MathF.Sin(z * 0.06f) * 2f);
            MakeNode(nodes, new Vector3(x, 0.4f, z), s_NodeColors[n++ % s_NodeColors.Length]);
        }
        for (float z = 40f; z < TRACK_LENGTH - 20f; z += 35f)
        {
            float x = -MathF.Round(MathF.Sin(z * 0.06f) * 2f);
            Obstacle("Wall", new Vector3(x, 0.6f, z), new Vector3(2.4f, 1.2f, 0.4f), 8, new Color(0.9f, 0.25f, 0.25f));
            Obstacle("Spike", new Vector3(x + (x > 0 ? -2.6f : 2.6f), 0.5f, z + 12f), new Vector3(0.8f, 1f, 0.8f), 9, new Color(0.15f, 0.15f, 0.2f));
        }

        cam.gameObject.AddComponent<ChaseCamera>().Target = player.transform;
        player.AddComponent<RestartPast>().EndZ = TRACK_LENGTH;
        DemoLook.Caption("Drag sideways to collect");

        // Steer left and right a few times until somebody touches the screen.
        new GameObject("DemoTouch").AddComponent<DemoTouch>().Path = new DemoTouch.Key[]
        {
            new(0.3f, new Vector2(0.5f, 0.4f)), new(1.3f, new Vector2(0.3f, 0.4f)), new(3.3f, new Vector2(0.7f, 0.4f)),
            new(5.3f, new Vector2(0.3f, 0.4f)), new(6.3f, new Vector2(0.5f, 0.4f), true),
        };
    }

    static void MakeNode(Transform parent, Vector3 position, Color color)
    {
        var go = new GameObject("Node") { layer = 7 };
        go.transform.SetParent(parent, false);
        go.transform.position = position;
        go.AddComponent<Rigidbody>().isKinematic = true;
        var c = go.AddComponent<SphereCollider>();
        c.isTrigger = true;
        c.radius = 0.45f;
        var model = DemoLook.Shape("Model", Mesh.RoundedCube, color, Vector3.Zero, new Vector3(0.7f), go.transform);
        var node = go.AddComponent<Node>();
        node.m_TweenModel = model.transform;
        node.m_ScaleDelta = 0.25f;
    }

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
            var target = new Vector3(Target.position.X * 0.5f, 0, Target.position.Z);
            var eye = target + new Vector3(0, 9f, -8f);
            transform.SetPositionAndRotation(eye, Quaternion.LookRotation(target + new Vector3(0, 0, 6f) - eye, Vector3.UnitY));
        }
    }
}
