using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PaintArena.Engine;

/// <summary>
/// The physics of one runtime. Jitter2 moves the bodies and resolves contacts between solid
/// colliders; trigger pairs and queries run over our own grid of every collider, so thousands of
/// static triggers cost nothing until something moves near them. Each fixed step: push moved
/// transforms into the simulation, step it, write poses back, find trigger pairs, then deliver
/// <c>OnTriggerEnter</c>/<c>OnTriggerExit</c>.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeSystem, ITransformMoveSink
{

    /// <summary>What the pair search reads for every candidate, packed so it rarely touches the collider.</summary>
    struct SlotInfo
    {
        public Vector3 Min, Max;
        public int Id;
        public int Body; // identity of the carrying body, 0 when static
        public bool Trigger;
    }

    struct Notice
    {
        public Collider A, B;
        public bool Enter;
    }

    readonly World m_Jitter;
    readonly SpatialGrid m_Grid = new(2f);
    Collider[] m_Colliders = new Collider[1024];
    WorldShape[] m_Shapes = new WorldShape[1024];
    SlotInfo[] m_Info = new SlotInfo[1024];
    readonly List<Transform> m_Moved = new();
    int m_SlotCount;
    readonly Stack<int> m_FreeSlots = new();
    readonly List<Rigidbody> m_Bodies = new();
    readonly List<Rigidbody> m_DirtyBodies = new();
    readonly List<Collider> m_ScratchColliders = new();
    readonly Stack<RigidBody> m_Parked = new();
    TimeSpan? m_DefaultDeactivationTime;
    readonly uint[] m_IgnoreMatrix = new uint[32];

    int m_PairCount;
    int m_PairStamp;
    readonly List<Notice> m_Notices = new(1024);
    int[] m_Candidates = new int[256];
    Vector3 m_Gravity = new(0f, -9.81f, 0f);
    bool m_ShutDown;

    public PhysicsWorld()
    {
        m_Jitter = new World();
        m_Jitter.Gravity = JitterConvert.ToJitter(m_Gravity);
        m_Jitter.BroadPhaseFilter = new LayerFilter(this);
        StartPairTableSmall(m_Jitter);
    }

    /// <summary>
    /// Runs the physics engine once on a worker thread: a box and a ball dropped on a floor until they
    /// touch. Its code is compiled on first use, which otherwise costs the first frame that makes a
    /// world ~10 ms and the first contact in play ~25 ms. The worker's world is its own; the engine
    /// keeps no shared state between worlds, so this may overlap the game's start.
    /// </summary>
    public static Task WarmUpInBackground() => StartupWarmUp.OnWorker(static () =>
    {
        try
        {
            using var world = new World();
            StartPairTableSmall(world);
            var floor = world.CreateRigidBody();
            floor.AddShape(new BoxShape(10f, 1f, 10f));
            floor.Position = new JVector(0f, -0.5f, 0f);
            floor.MotionType = MotionType.Static;
            var box = world.CreateRigidBody();
            box.AddShape(new BoxShape(0.5f));
            box.Position = new JVector(0f, 0.5f, 0f);
            var ball = world.CreateRigidBody();
            ball.AddShape(new TransformedShape(new SphereShape(0.3f), new JVector(0f, 0.1f, 0f)));
            ball.Position = new JVector(0.3f, 1.2f, 0f);
            ball.SetMassInertia(1f);
            for (int i = 0; i < 30; i++) world.Step(0.02f, false);
            world.Remove(ball);
        }
        catch (Exception e)
        {
            // Only a head start is lost; the game's own world does not depend on it.
            Log.Warning("Physics warm-up failed: " + e.Message);
        }
    });

    /// <summary>
    /// The engine's table of touching pairs starts at 16,384 slots, and its narrow phase walks every
    /// slot each step: ~25 us per step with nothing in it. Our worlds hold a few dozen solid pairs, so
    /// the table starts at 1,024 slots (room for ~400 pairs); it still grows as the engine sees fit.
    /// The table is not public: if a later engine version renames it, the default stays.
    /// </summary>
    static void StartPairTableSmall(World world)
    {
        const BindingFlags Hidden = BindingFlags.NonPublic | BindingFlags.Instance;
        const int Slots = 1024;
        try
        {
            object table = typeof(DynamicTree).GetField("potentialPairs", Hidden)?.GetValue(world.DynamicTree);
            var resize = table?.GetType().GetMethod("Resize", Hidden, [typeof(int)]);
            if (resize == null) return;
            // Called through a delegate: a second reflective call (the game's world after the warm-up's)
            // makes the runtime generate and compile a calling stub, ~4 ms of start-up.
            if (resize.ReturnType == typeof(void)) resize.CreateDelegate<Action<int>>(table)(Slots);
            else resize.Invoke(table, [Slots]);
        }
        catch (TargetInvocationException e)
        {
            Log.Warning("The physics pair table keeps its default size: " + e.InnerException?.Message);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning("The physics pair table keeps its default size: " + e.Message);
        }
    }

    /// <summary>Runs after behaviours' fixed updates and before other systems' fixed steps.</summary>
    public override int Order => -100;

    public Vector3 gravity
    {
        get => m_Gravity;
        set { m_Gravity = value; m_Jitter.Gravity = JitterConvert.ToJitter(value); }
    }

    public int ColliderCount => m_SlotCount - m_FreeSlots.Count;
    public int BodyCount => m_Bodies.Count;
    /// <summary>Trigger pairs touching after the last step.</summary>
    public int TriggerPairCount => m_PairCount;
}
