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
public sealed class PhysicsWorld : RuntimeSystem, ITransformMoveSink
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
    public static Task WarmUpInBackground() => Task.Run(static () =>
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
            table?.GetType().GetMethod("Resize", Hidden, [typeof(int)])?.Invoke(table, [Slots]);
        }
        catch (TargetInvocationException e)
        {
            Log.Warning("The physics pair table keeps its default size: " + e.InnerException?.Message);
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

    // ---- layers ------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(ignore ? nameof(a) : nameof(b), "Layers are 0 to 31.");
        if (ignore) { m_IgnoreMatrix[a] |= 1u << b; m_IgnoreMatrix[b] |= 1u << a; }
        else { m_IgnoreMatrix[a] &= ~(1u << b); m_IgnoreMatrix[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
        => (uint)a <= 31 && (uint)b <= 31 && (m_IgnoreMatrix[a] & (1u << b)) != 0;

    /// <summary>The mask of layers that layer <paramref name="layer"/> meets.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer <= 31 ? (int)~m_IgnoreMatrix[layer] : 0;

    bool LayersMeet(int a, int b) => (m_IgnoreMatrix[a] & (1u << b)) == 0;

    sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (sa.RigidBody == sb.RigidBody) return false;
            return sa.RigidBody?.Tag is Component ca && sb.RigidBody?.Tag is Component cb
                ? world.LayersMeet(ca.gameObject.layer, cb.gameObject.layer)
                : true;
        }
    }

    // ---- colliders -----------------------------------------------------------------------------

    /// <summary>Makes room for <paramref name="count"/> colliders at once, so a scene that is about to
    /// add thousands (an arena of voxels) does not regrow its tables on the way.</summary>
    public void EnsureColliderCapacity(int count)
    {
        if (count <= m_Colliders.Length) return;
        Array.Resize(ref m_Colliders, count);
        Array.Resize(ref m_Shapes, count);
        Array.Resize(ref m_Info, count);
        m_Grid.EnsureCapacity(count);
    }

    internal void AddCollider(Collider c)
    {
        if (c.m_Slot >= 0 || m_ShutDown) return;
        int slot;
        if (m_FreeSlots.Count > 0) slot = m_FreeSlots.Pop();
        else
        {
            slot = m_SlotCount++;
            if (slot == m_Colliders.Length)
            {
                Array.Resize(ref m_Colliders, slot * 2);
                Array.Resize(ref m_Shapes, slot * 2);
                Array.Resize(ref m_Info, slot * 2);
            }
        }
        c.m_World = this;
        c.m_Slot = slot;
        c.m_Sweep = Vector3.Zero;
        c.m_SweptLastStep = false;
        m_Colliders[slot] = c;
        c.m_Body = c.FindBody();
        c.m_Parent = c.transform.parent;
        c.transform.SetMoveSink(this);
        RefreshShape(c);
        if (c.m_Body != null) AttachToBody(c, c.m_Body);
        else if (!c.isTrigger) CreateStaticBody(c);
    }

    /// <summary>Re-parenting can put a collider under another body, or none.</summary>
    void RecheckBody(Collider c)
    {
        c.m_Parent = c.transform.parent;
        var body = c.FindBody();
        if (body == c.m_Body) return;
        if (body == null) HandOverPairs(c);
        if (c.m_Body != null)
        {
            c.m_Body.m_Colliders.Remove(c);
            if (c.m_JitterShape != null) MarkShapesDirty(c.m_Body);
            c.m_JitterShape = null;
        }
        DestroyStaticBody(c);
        c.m_Body = null;
        c.m_Sweep = Vector3.Zero;
        UpdateInfo(c);
        if (body != null) AttachToBody(c, body);
        else if (!c.isTrigger) CreateStaticBody(c);
    }

    internal void RemoveCollider(Collider c)
    {
        int slot = c.m_Slot;
        if (slot < 0) return;
        DropPairsOf(c);
        GivePartnersBack(c);
        m_Grid.Remove(slot);
        m_Colliders[slot] = null;
        m_FreeSlots.Push(slot);
        c.m_Slot = -1;
        DestroyStaticBody(c);
        if (c.m_Body != null)
        {
            c.m_Body.m_Colliders.Remove(c);
            if (c.m_JitterShape != null) MarkShapesDirty(c.m_Body);
        }
        c.m_Body = null;
        c.m_JitterShape = null;
        c.m_World = null;
    }

    internal void OnColliderChanged(Collider c)
    {
        if (c.m_Slot < 0) return;
        RefreshShape(c);
        if (c.m_Body != null) MarkShapesDirty(c.m_Body);
        else
        {
            DestroyStaticBody(c);
            if (!c.isTrigger) CreateStaticBody(c);
        }
    }

    void RefreshShape(Collider c)
    {
        c.m_SeenChange = c.transform.changeCount;
        c.ComputeShape(out m_Shapes[c.m_Slot]);
        ref var s = ref m_Shapes[c.m_Slot];
        Vector3 min = s.Min, max = s.Max;
        ref var info = ref m_Info[c.m_Slot];
        info.Min = min;
        info.Max = max;
        UpdateInfo(c);
        Vector3 sweep = c.m_Body != null ? c.m_Sweep : Vector3.Zero;
        m_Grid.Set(c.m_Slot, Vector3.Min(min, min - sweep), Vector3.Max(max, max - sweep), c.m_Body != null);
    }

    void UpdateInfo(Collider c)
    {
        if (c.m_Slot < 0) return;
        ref var info = ref m_Info[c.m_Slot];
        info.Id = c.GetInstanceID();
        info.Trigger = c.isTrigger;
        info.Body = c.m_Body != null ? c.m_Body.GetInstanceID() : 0;
    }

    void CreateStaticBody(Collider c)
    {
        var b = m_Jitter.CreateRigidBody();
        ref var s = ref m_Shapes[c.m_Slot];
        b.AddShape(MakeShape(in s, Vector3.Zero, Quaternion.Identity), MassInertiaUpdateMode.Preserve);
        b.Position = JitterConvert.ToJitter(s.Kind == ShapeKind.Box ? s.Center : (s.A + s.B) * 0.5f);
        b.Orientation = JitterConvert.ToJitter(s.Rotation);
        b.MotionType = MotionType.Static;
        b.Tag = c;
        c.m_StaticBody = b;
        c.m_BakedHalf = s.Half;
        c.m_BakedRadius = s.Radius;
    }

    void DestroyStaticBody(Collider c)
    {
        if (c.m_StaticBody == null) return;
        if (!m_ShutDown) m_Jitter.Remove(c.m_StaticBody);
        c.m_StaticBody = null;
    }

    /// <summary>The engine shape for a world shape placed at <paramref name="offset"/> and <paramref name="rotation"/>
    /// in its body's frame (scale is baked into the sizes).</summary>
    const float MinShapeSize = 1e-3f;

    static RigidBodyShape MakeShape(in WorldShape s, Vector3 offset, Quaternion rotation)
    {
        const float min = MinShapeSize;
        RigidBodyShape raw;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                raw = new BoxShape(MathF.Max(min, s.Half.X * 2f), MathF.Max(min, s.Half.Y * 2f), MathF.Max(min, s.Half.Z * 2f));
                break;
            case ShapeKind.Sphere:
                raw = new SphereShape(MathF.Max(min, s.Radius));
                break;
            default:
                raw = new CapsuleShape(MathF.Max(min, s.Radius), MathF.Max(min, Vector3.Distance(s.A, s.B)));
                // The engine's capsule lies along its local Y; turn it onto the segment.
                Vector3 axis = s.B - s.A;
                if (axis.LengthSquared() > 1e-12f)
                {
                    var local = Vector3.Transform(Vector3.Normalize(axis), Quaternion.Conjugate(s.Rotation));
                    rotation = Quaternion.Normalize(rotation * Quaternion.FromToRotation(Vector3.UnitY, local));
                }
                break;
        }
        if (IsBodyCentre(offset, rotation)) return raw;
        return new TransformedShape(raw, JitterConvert.ToJitter(offset), JMatrix.CreateFromQuaternion(JitterConvert.ToJitter(rotation)));
    }

    // ---- bodies --------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.m_J != null || m_ShutDown) return;
        rb.m_World = this;
        var t = rb.transform;
        t.SetMoveSink(this);
        RigidBody j;
        if (m_Parked.Count > 0) { j = m_Parked.Pop(); j.DeactivationTime = m_DefaultDeactivationTime.Value; }
        else j = m_Jitter.CreateRigidBody();
        j.Tag = rb;
        j.Position = JitterConvert.ToJitter(t.position);
        j.Orientation = JitterConvert.ToJitter(t.rotation);
        rb.m_J = j;
        rb.m_CurPos = rb.m_PrevPos = t.position;
        rb.m_CurRot = rb.m_PrevRot = t.rotation;
        rb.m_SeenChange = t.changeCount;
        j.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        j.AffectedByGravity = false; // applied by PushTransforms, so switching it acts at once
        j.SetMassInertia(rb.mass);
        rb.ApplyDamping();
        rb.ApplyConstraints();
        if (!rb.isKinematic)
        {
            j.Velocity = JitterConvert.ToJitter(rb.m_SavedVelocity);
            j.AngularVelocity = JitterConvert.ToJitter(rb.m_SavedAngularVelocity);
        }
        rb.m_Slot = m_Bodies.Count;
        m_Bodies.Add(rb);

        // Colliders below that now move with this body leave their old owner.
        var cols = m_ScratchColliders;
        cols.Clear();
        rb.gameObject.CollectInChildren(cols, false);
        foreach (var c in cols)
        {
            if (c.m_Slot < 0 || c.m_Body == rb || c.FindBody() != rb) continue;
            if (c.m_Body != null) { c.m_Body.m_Colliders.Remove(c); MarkShapesDirty(c.m_Body); }
            DestroyStaticBody(c);
            AttachToBody(c, rb);
        }
        MarkShapesDirty(rb);
        RebuildDirtyShapes();
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.m_J == null) return;
        int i = rb.m_Slot;
        int last = m_Bodies.Count - 1;
        m_Bodies[i] = m_Bodies[last];
        m_Bodies[i].m_Slot = i;
        m_Bodies.RemoveAt(last);
        rb.m_Slot = -1;
        if (!m_ShutDown) ParkOrRemove(rb.m_J);
        rb.m_J = null;
        m_DirtyBodies.Remove(rb);
        rb.m_ShapesDirty = false;
        // Its colliders fall back to a parent body or become static.
        var cols = m_ScratchColliders;
        cols.Clear();
        cols.AddRange(rb.m_Colliders);
        rb.m_Colliders.Clear();
        foreach (var c in cols)
        {
            if (c.m_Slot < 0) continue;
            c.m_JitterShape = null;
            c.m_Body = c.FindBody();
            c.m_Sweep = Vector3.Zero;
            if (c.m_Body == null) HandOverPairs(c);
            UpdateInfo(c);
            if (c.m_Body != null) AttachToBody(c, c.m_Body);
            // A collider going out with its object (a knocked-off item destroyed) leaves the world a
            // moment later: a static body for that moment would be made only to be dropped.
            else if (!c.isTrigger && !c.gameObject.IsLeaving()) CreateStaticBody(c);
        }
    }

    /// <summary>An awake body that leaves (a pooled shot's, a knocked-off item's) stays in the engine without
    /// its shapes, awake and still, for the next body added: awake, so it moves on its first step as a
    /// new one would. Shapes go one by one, which allocates nothing where clearing them does.</summary>
    void ParkOrRemove(RigidBody j)
    {
        if (!j.IsActive) { m_Jitter.Remove(j); return; }
        for (int i = j.Shapes.Count - 1; i >= 0; i--) j.RemoveShape(j.Shapes[i], MassInertiaUpdateMode.Preserve);
        m_DefaultDeactivationTime ??= j.DeactivationTime;
        j.Tag = null;
        j.MotionType = MotionType.Dynamic;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        j.DeactivationTime = TimeSpan.FromDays(365);
        m_Parked.Push(j);
    }

    void AttachToBody(Collider c, Rigidbody rb)
    {
        c.m_Body = rb;
        UpdateInfo(c);
        if (!rb.m_Colliders.Contains(c)) rb.m_Colliders.Add(c);
        if (!c.isTrigger) MarkShapesDirty(rb);
    }

    void MarkShapesDirty(Rigidbody rb)
    {
        if (rb.m_ShapesDirty || rb.m_J == null) return;
        rb.m_ShapesDirty = true;
        m_DirtyBodies.Add(rb);
    }

    /// <summary>Builds a body's pending shape change now, for a caller that reads its inertia before the
    /// next step (a spin given right after a solid part was added).</summary>
    internal void EnsureShapes(Rigidbody rb)
    {
        if (!rb.m_ShapesDirty || rb.m_J == null) return;
        rb.m_ShapesDirty = false;
        m_DirtyBodies.Remove(rb);
        RebuildShapes(rb);
    }

    void RebuildDirtyShapes()
    {
        for (int i = 0; i < m_DirtyBodies.Count; i++)
        {
            var rb = m_DirtyBodies[i];
            rb.m_ShapesDirty = false;
            if (rb.m_J != null) RebuildShapes(rb);
        }
        m_DirtyBodies.Clear();
    }

    void RebuildShapes(Rigidbody rb)
    {
        var j = rb.m_J;
        if (TryResizeShapes(rb)) return;
        if (j.Shapes.Count > 0) j.ClearShapes(MassInertiaUpdateMode.Preserve); // it allocates even with none
        // Shapes and body pose both from the transforms (the body may show an interpolated pose).
        SyncMoved();
        foreach (var c in rb.m_Colliders)
        {
            c.m_JitterShape = null;
            if (c.isTrigger || c.m_Slot < 0) continue;
            ref var s = ref m_Shapes[c.m_Slot];
            BodyFrame(rb, in s, out var offset, out var localRot);
            var shape = MakeShape(in s, offset, localRot);
            j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.m_JitterShape = shape;
            RememberBaked(c, in s, offset, localRot);
        }
        j.SetMassInertia(rb.mass);
        j.SetActivationState(true);
    }

    /// <summary>A body whose solid parts are plain boxes and spheres at its centre that only changed size
    /// (an object shrinking away) keeps its engine shapes and resizes them: a rebuild makes new shapes
    /// and drops the old ones, garbage on every step of a scale tween.</summary>
    bool TryResizeShapes(Rigidbody rb)
    {
        var j = rb.m_J;
        if (j.Shapes.Count == 0) return false;
        SyncMoved();
        var cols = rb.m_Colliders;
        int solid = 0;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.isTrigger || c.m_Slot < 0)
            {
                if (c.m_JitterShape != null) return false;
                continue;
            }
            solid++;
            ref var s = ref m_Shapes[c.m_Slot];
            bool sameKind = c.m_JitterShape switch
            {
                BoxShape => s.Kind == ShapeKind.Box,
                SphereShape => s.Kind == ShapeKind.Sphere,
                _ => false,
            };
            if (!sameKind || c.m_JitterShape.RigidBody != j) return false;
            BodyFrame(rb, in s, out var offset, out var localRot);
            if (!IsBodyCentre(offset, localRot)) return false;
        }
        if (solid != j.Shapes.Count) return false;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.isTrigger || c.m_Slot < 0) continue;
            ref var s = ref m_Shapes[c.m_Slot];
            BodyFrame(rb, in s, out var offset, out var localRot);
            if (c.m_JitterShape is BoxShape box)
            {
                var size = new JVector(MathF.Max(MinShapeSize, s.Half.X * 2f), MathF.Max(MinShapeSize, s.Half.Y * 2f), MathF.Max(MinShapeSize, s.Half.Z * 2f));
                if (box.Size != size) box.Size = size;
            }
            else
            {
                var sphere = (SphereShape)c.m_JitterShape;
                float radius = MathF.Max(MinShapeSize, s.Radius);
                if (sphere.Radius != radius) sphere.Radius = radius;
            }
            RememberBaked(c, in s, offset, localRot);
        }
        j.SetMassInertia(rb.mass);
        j.SetActivationState(true);
        return true;
    }

    /// <summary>Whether a part placed so in its body's frame is made as a bare engine shape.</summary>
    static bool IsBodyCentre(Vector3 offset, Quaternion rotation)
        => offset.LengthSquared() <= 1e-10f && MathF.Abs(rotation.W) >= 0.999999f;

    /// <summary>What the engine shape of a carried collider was made from, to tell later whether it
    /// must be made again.</summary>
    static void RememberBaked(Collider c, in WorldShape s, Vector3 offset, Quaternion localRot)
    {
        c.m_BakedHalf = s.Half;
        c.m_BakedRadius = s.Radius;
        c.m_BakedOffset = offset;
        c.m_BakedRotation = localRot;
    }

    static void BodyFrame(Rigidbody rb, in WorldShape s, out Vector3 offset, out Quaternion localRot)
    {
        var t = rb.transform;
        Quaternion inv = Quaternion.Conjugate(t.rotation);
        Vector3 centre = s.Kind == ShapeKind.Box ? s.Center : (s.A + s.B) * 0.5f;
        offset = Vector3.Transform(centre - t.position, inv);
        localRot = Quaternion.Normalize(inv * s.Rotation);
    }

    // ---- the step ------------------------------------------------------------------------------

    protected internal override void FixedStep()
    {
        float dt = Runtime.Clock.fixedDeltaTime;
        if (dt <= 0f) return;
        RebuildDirtyShapes();
        PushTransforms(dt);
        if (NeedsEngineStep()) m_Jitter.Step(dt, false);
        else MoveFreeBodies(dt);
        PullPoses();
        Sync();
        FindTriggerPairs();
        DeliverNotices();
    }

    /// <summary>The engine's step only matters when a moving body can touch something solid. Most
    /// steps of play hold nothing but triggers carried by bodies (characters, shots): those move
    /// here, which saves the engine's fixed cost per step.</summary>
    bool NeedsEngineStep()
    {
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            if (rb.isKinematic) continue;
            var j = rb.m_J;
            if (!j.IsActive) continue;
            if (j.Shapes.Count > 0 || rb.constraints != RigidbodyConstraints.None) return true;
            // Drag only acts on a motion there is (shots carry the default spin drag but never spin).
            if (rb.drag > 0f && !IsZero(j.Velocity)) return true;
            if (rb.angularDrag > 0f && !IsZero(j.AngularVelocity)) return true;
        }
        return false;
    }

    static bool IsZero(in JVector v) => v.X == 0f && v.Y == 0f && v.Z == 0f;

    /// <summary>What the engine's step does to a body without solid shapes: move it by its velocity.</summary>
    void MoveFreeBodies(float dt)
    {
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            if (rb.isKinematic) continue;
            var j = rb.m_J;
            if (!j.IsActive) continue;
            JVector v = j.Velocity;
            if (v.X != 0f || v.Y != 0f || v.Z != 0f) j.Position += v * dt;
            JVector w = j.AngularVelocity;
            if (w.X != 0f || w.Y != 0f || w.Z != 0f)
            {
                Quaternion q = JitterConvert.ToQuaternion(j.Orientation);
                Quaternion spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
                q = Quaternion.Normalize(new Quaternion(q.X + spin.X * 0.5f * dt, q.Y + spin.Y * 0.5f * dt, q.Z + spin.Z * 0.5f * dt, q.W + spin.W * 0.5f * dt));
                j.Orientation = JitterConvert.ToJitter(q);
            }
        }
    }

    void PushTransforms(float dt)
    {
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            var j = rb.m_J;
            var t = rb.transform;
            if (t.changeCount != rb.m_SeenChange)
            {
                // The game moved the object: place the body there, without a sweep.
                Vector3 p = t.position;
                Quaternion r = t.rotation;
                j.Position = JitterConvert.ToJitter(p);
                j.Orientation = JitterConvert.ToJitter(r);
                rb.m_PrevPos = rb.m_CurPos = p;
                rb.m_PrevRot = rb.m_CurRot = r;
                rb.m_SeenChange = t.changeCount;
                j.SetActivationState(true);
            }
            if (!rb.isKinematic)
            {
                // Gravity and forces act on this step's velocity (the engine would apply them a step late).
                if (!j.IsActive) continue;
                Vector3 dv = rb.useGravity ? m_Gravity * dt : Vector3.Zero;
                if (rb.m_PendingForce != Vector3.Zero)
                {
                    dv += rb.m_PendingForce * (dt / rb.mass);
                    rb.m_PendingForce = Vector3.Zero;
                }
                if (dv != Vector3.Zero) j.Velocity += JitterConvert.ToJitter(dv);
                if (rb.m_PendingTorque != Vector3.Zero)
                {
                    JMatrix invI = (JMatrix)j.Data.InverseInertiaWorld;
                    j.AngularVelocity += JVector.Transform(JitterConvert.ToJitter(rb.m_PendingTorque * dt), invI);
                    rb.m_PendingTorque = Vector3.Zero;
                    rb.ClampSpin();
                }
                continue;
            }
            rb.m_PendingForce = rb.m_PendingTorque = Vector3.Zero;
            j.Velocity = rb.m_HasMoveTarget ? JitterConvert.ToJitter((rb.m_MoveTarget - JitterConvert.ToVector(j.Position)) / dt) : JVector.Zero;
            if (rb.m_HasRotateTarget)
            {
                Quaternion delta = Quaternion.Normalize(rb.m_RotateTarget * Quaternion.Conjugate(JitterConvert.ToQuaternion(j.Orientation)));
                if (delta.W < 0f) delta = -delta;
                float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                Vector3 axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                j.AngularVelocity = JitterConvert.ToJitter(axis * (angle / dt));
            }
            else j.AngularVelocity = JVector.Zero;
            if (rb.m_HasMoveTarget || rb.m_HasRotateTarget) j.SetActivationState(true);
        }
    }

    void PullPoses()
    {
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            var j = rb.m_J;
            if (rb.m_HasMoveTarget) { j.Position = JitterConvert.ToJitter(rb.m_MoveTarget); rb.m_HasMoveTarget = false; }
            if (rb.m_HasRotateTarget) { j.Orientation = JitterConvert.ToJitter(rb.m_RotateTarget); rb.m_HasRotateTarget = false; }
            if (rb.isKinematic) { j.Velocity = JVector.Zero; j.AngularVelocity = JVector.Zero; }
            else rb.ClampSpin(); // contacts can spin it up too
            Vector3 p = JitterConvert.ToVector(j.Position);
            Quaternion r = JitterConvert.ToQuaternion(j.Orientation);
            rb.m_PrevPos = rb.m_CurPos;
            rb.m_PrevRot = rb.m_CurRot;
            Vector3 moved = p - rb.m_CurPos;
            rb.m_CurPos = p;
            rb.m_CurRot = r;
            var cols = rb.m_Colliders;
            for (int k = 0; k < cols.Count; k++) cols[k].m_Sweep = moved;
            if (moved == Vector3.Zero && r == rb.m_PrevRot) continue;
            var t = rb.transform;
            t.SetPositionAndRotation(p, r);
            rb.m_SeenChange = t.changeCount;
        }
    }

    protected internal override void PostUpdate()
    {
        // Interpolated bodies show the pose between the last two steps.
        var c = Runtime.Clock;
        float alpha = Math.Clamp((c.time - c.fixedTime) / c.fixedDeltaTime, 0f, 1f);
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var rb = m_Bodies[i];
            if (rb.interpolation != RigidbodyInterpolation.Interpolate) continue;
            if (rb.m_PrevPos == rb.m_CurPos && rb.m_PrevRot == rb.m_CurRot) continue;
            var t = rb.transform;
            if (t.changeCount != rb.m_SeenChange) continue; // moved by the game since the step
            t.SetPositionAndRotation(Vector3.Lerp(rb.m_PrevPos, rb.m_CurPos, alpha), Quaternion.Slerp(rb.m_PrevRot, rb.m_CurRot, alpha));
            rb.m_SeenChange = t.changeCount;
        }
    }

    void ITransformMoveSink.TransformMoved(Transform t) => m_Moved.Add(t);

    /// <summary>Brings the world shapes of moved colliders up to date with their transforms.</summary>
    internal void Sync()
    {
        // Carried colliders: a sweep changes the swept box even when the pose is the same.
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var cols = m_Bodies[i].m_Colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                bool swept = c.m_Sweep != Vector3.Zero;
                if (!swept && !c.m_SweptLastStep) continue;
                c.m_SweptLastStep = swept;
                RefreshCollider(c);
            }
        }
        SyncMoved();
    }

    /// <summary>Refreshes the colliders whose transforms changed since the last call; queries call it
    /// too, so they see objects where the game has just put them.</summary>
    void SyncMoved()
    {
        for (int i = 0; i < m_Moved.Count; i++)
        {
            var t = m_Moved[i];
            t.ClearMoveQueued();
            var go = t.gameObject;
            if (go == null || go.m_Destroyed) continue;
            var comps = go.ComponentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider c && c.m_Slot >= 0 && c.m_SeenChange != t.changeCount) RefreshCollider(c);
        }
        m_Moved.Clear();
    }

    void RefreshCollider(Collider c)
    {
        if (!ReferenceEquals(c.transform.parent, c.m_Parent)) RecheckBody(c);
        RefreshShape(c);
        if (c.m_JitterShape != null && c.m_Body != null && !c.m_Body.m_ShapesDirty)
        {
            // A solid part that moved or scaled against its body reshapes the body.
            ref var bs = ref m_Shapes[c.m_Slot];
            BodyFrame(c.m_Body, in bs, out var offset, out var localRot);
            if (bs.Half != c.m_BakedHalf || bs.Radius != c.m_BakedRadius || Vector3.DistanceSquared(offset, c.m_BakedOffset) > 1e-8f
                || MathF.Abs(Quaternion.Dot(localRot, c.m_BakedRotation)) < 0.99999f)
                MarkShapesDirty(c.m_Body);
        }
        if (c.m_StaticBody != null)
        {
            ref var s = ref m_Shapes[c.m_Slot];
            if (s.Half != c.m_BakedHalf || s.Radius != c.m_BakedRadius)
            {
                // Scaled: the engine's shape has fixed sizes, so make a new one.
                DestroyStaticBody(c);
                CreateStaticBody(c);
                return;
            }
            c.m_StaticBody.Position = JitterConvert.ToJitter(s.Kind == ShapeKind.Box ? s.Center : (s.A + s.B) * 0.5f);
            c.m_StaticBody.Orientation = JitterConvert.ToJitter(s.Rotation);
        }
    }

    void EnsureSynced()
    {
        if (m_Moved.Count > 0) SyncMoved();
    }

    // ---- trigger pairs -----------------------------------------------------------------------

    // Each touching pair is kept once, in the partner list of a collider carried by a body (its
    // owner): the carried side of a static pair, or the lower identity of two carried ones. The owner
    // tests the pair each step; ownership stays put while the pair lasts.

    void FindTriggerPairs()
    {
        int stamp = ++m_PairStamp;
        for (int bi = 0; bi < m_Bodies.Count; bi++)
        {
            var cols = m_Bodies[bi].m_Colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                var a = cols[ci];
                int sa = a.m_Slot;
                if (sa < 0) continue;
                ref var shapeA = ref m_Shapes[sa];
                Vector3 sweep = a.m_Sweep;
                Vector3 min = Vector3.Min(shapeA.Min, shapeA.Min - sweep), max = Vector3.Max(shapeA.Max, shapeA.Max - sweep);
                int layerA = a.gameObject.layer;
                ref var infoA = ref m_Info[sa];
                int n = m_Grid.Query(min, max, ref m_Candidates);
                for (int k = 0; k < n; k++)
                {
                    int sb = m_Candidates[k];
                    if (sb == sa) continue;
                    ref var ib = ref m_Info[sb];
                    if (max.X < ib.Min.X || min.X > ib.Max.X || max.Y < ib.Min.Y || min.Y > ib.Max.Y || max.Z < ib.Min.Z || min.Z > ib.Max.Z) continue;
                    if (!infoA.Trigger && !ib.Trigger) continue;
                    if (ib.Body == infoA.Body) continue;
                    var b = m_Colliders[sb];
                    int own = FindPartner(a, b);
                    // Two carried colliders find each other; the lower identity takes a new pair.
                    if (own < 0 && ib.Body != 0 && ib.Id < infoA.Id) continue;
                    if (!Geometry.Overlap(in shapeA, sweep, in m_Shapes[sb])) continue;
                    if (!LayersMeet(layerA, b.gameObject.layer)) continue;
                    if (own >= 0) { a.m_Partners[own].Stamp = stamp; continue; }
                    if (ib.Body != 0)
                    {
                        int theirs = FindPartner(b, a);
                        if (theirs >= 0) { b.m_Partners[theirs].Stamp = stamp; continue; }
                    }
                    AddPartner(a, b, stamp);
                    m_Notices.Add(new Notice { A = a, B = b, Enter = true });
                }
            }
        }
        // Pairs not seen this step have ended.
        for (int bi = 0; bi < m_Bodies.Count; bi++)
        {
            var cols = m_Bodies[bi].m_Colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                var a = cols[ci];
                for (int i = a.m_PartnerCount - 1; i >= 0; i--)
                {
                    if (a.m_Partners[i].Stamp == stamp) continue;
                    m_Notices.Add(new Notice { A = a, B = a.m_Partners[i].Other, Enter = false });
                    RemovePartnerAt(a, i);
                }
            }
        }
    }

    static int FindPartner(Collider owner, Collider other)
    {
        var list = owner.m_Partners;
        for (int i = 0; i < owner.m_PartnerCount; i++)
            if (ReferenceEquals(list[i].Other, other)) return i;
        return -1;
    }

    void AddPartner(Collider owner, Collider other, int stamp)
    {
        if (owner.m_Partners == null) owner.m_Partners = RentPartners(0);
        else if (owner.m_PartnerCount == owner.m_Partners.Length)
        {
            var grown = RentPartners(SizeClass(owner.m_Partners.Length) + 1);
            Array.Copy(owner.m_Partners, grown, owner.m_PartnerCount);
            GivePartnersBack(owner);
            owner.m_Partners = grown;
        }
        owner.m_Partners[owner.m_PartnerCount++] = new Collider.Partner { Other = other, Stamp = stamp };
        other.m_PartnerRefs++;
        m_PairCount++;
    }

    // Pair lists of colliders that leave (knocked-off items, shots back in their pool) are lent to
    // the next ones, by size: 8, 16, 32... entries.
    const int FirstPartnerSize = 8;
    readonly Stack<Collider.Partner[]>[] m_SparePartners = new Stack<Collider.Partner[]>[24];

    static int SizeClass(int length) => System.Numerics.BitOperations.Log2((uint)(length / FirstPartnerSize));

    Collider.Partner[] RentPartners(int sizeClass)
    {
        var spare = m_SparePartners[sizeClass];
        return spare != null && spare.Count > 0 ? spare.Pop() : new Collider.Partner[FirstPartnerSize << sizeClass];
    }

    /// <summary>Takes back an owner's (emptied or copied) pair list.</summary>
    void GivePartnersBack(Collider owner)
    {
        var list = owner.m_Partners;
        if (list == null) return;
        owner.m_Partners = null;
        Array.Clear(list);
        int k = SizeClass(list.Length);
        (m_SparePartners[k] ??= new Stack<Collider.Partner[]>()).Push(list);
    }

    void RemovePartnerAt(Collider owner, int i)
    {
        owner.m_Partners[i].Other.m_PartnerRefs--;
        int last = --owner.m_PartnerCount;
        owner.m_Partners[i] = owner.m_Partners[last];
        owner.m_Partners[last] = default;
        m_PairCount--;
    }

    /// <summary>A collider leaving the world ends its pairs silently.</summary>
    void DropPairsOf(Collider c)
    {
        while (c.m_PartnerCount > 0) RemovePartnerAt(c, c.m_PartnerCount - 1);
        if (c.m_PartnerRefs == 0) return;
        for (int bi = 0; bi < m_Bodies.Count && c.m_PartnerRefs > 0; bi++)
        {
            var cols = m_Bodies[bi].m_Colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                int i = FindPartner(cols[ci], c);
                if (i >= 0) RemovePartnerAt(cols[ci], i);
            }
        }
    }

    /// <summary>A collider no longer carried by a body gives its pairs to the carried partners;
    /// pairs between two static colliders cannot last and end silently.</summary>
    void HandOverPairs(Collider c)
    {
        for (int i = c.m_PartnerCount - 1; i >= 0; i--)
        {
            var p = c.m_Partners[i];
            RemovePartnerAt(c, i);
            if (p.Other.m_Body != null && p.Other.m_Slot >= 0 && FindPartner(p.Other, c) < 0) AddPartner(p.Other, c, p.Stamp);
        }
    }

    void DeliverNotices()
    {
        // Handlers may move, disable or destroy things; a notice whose side has left is skipped.
        for (int i = 0; i < m_Notices.Count; i++)
        {
            var n = m_Notices[i];
            if (n.A.m_Slot < 0 || n.B.m_Slot < 0) continue;
            Notify(n.A, n.B, n.Enter);
            if (n.A.m_Slot < 0 || n.B.m_Slot < 0) continue;
            Notify(n.B, n.A, n.Enter);
        }
        m_Notices.Clear();
    }

    static void Notify(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        if (self.m_Listeners.Any(go)) NotifyObject(go, other, enter);
        var rb = self.m_Body;
        if (rb != null && rb.gameObject != go && rb.m_Listeners.Any(rb.gameObject)) NotifyObject(rb.gameObject, other, enter);
    }

    static void NotifyObject(GameObject go, Collider other, bool enter)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.m_Destroyed || !go.activeInHierarchy) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- queries -------------------------------------------------------------------------------

    bool Accept(Collider c, int layerMask) => (layerMask & (1 << c.gameObject.layer)) != 0;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f)) return false;
        Vector3 dir = direction / len;
        EnsureSynced();
        var v = new FirstHit { Origin = origin, Dir = dir, Mask = layerMask, Best = maxDistance, Slot = -1 };
        WalkRay(origin, dir, maxDistance, ref v);
        if (v.Slot < 0) return false;
        hit = new RaycastHit { point = origin + dir * v.Best, normal = v.Normal, distance = v.Best, collider = m_Colliders[v.Slot] };
        return true;
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask)
    {
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f) || results == null) return 0;
        Vector3 dir = direction / len;
        EnsureSynced();
        var v = new AllHits { Origin = origin, Dir = dir, Mask = layerMask, Max = maxDistance, Results = results };
        WalkRay(origin, dir, maxDistance, ref v);
        // Nearest first; insertion sort keeps equal distances in walk order and allocates nothing.
        for (int i = 1; i < v.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            for (; j >= 0 && results[j].distance > h.distance; j--) results[j + 1] = results[j];
            results[j + 1] = h;
        }
        return v.Count;
    }

    interface IRayVisitor
    {
        /// <summary>Tests one collider; lowers <paramref name="limit"/> when nothing beyond it matters.</summary>
        void Visit(PhysicsWorld w, int slot, ref float limit);
    }

    struct FirstHit : IRayVisitor
    {
        public Vector3 Origin, Dir, Normal;
        public int Mask, Slot;
        public float Best;

        public void Visit(PhysicsWorld w, int slot, ref float limit)
        {
            if (!Geometry.Raycast(in w.m_Shapes[slot], Origin, Dir, Best, out float t, out var n)) return;
            if (Slot >= 0 && t >= Best) return;
            if (!w.Accept(w.m_Colliders[slot], Mask)) return;
            Best = t;
            Slot = slot;
            Normal = n;
            limit = t;
        }
    }

    struct AllHits : IRayVisitor
    {
        public Vector3 Origin, Dir;
        public int Mask, Count;
        public float Max;
        public RaycastHit[] Results;

        public void Visit(PhysicsWorld w, int slot, ref float limit)
        {
            if (Count >= Results.Length) { limit = -1f; return; }
            var c = w.m_Colliders[slot];
            if (!w.Accept(c, Mask)) return;
            if (Geometry.Raycast(in w.m_Shapes[slot], Origin, Dir, Max, out float t, out var n))
                Results[Count++] = new RaycastHit { point = Origin + Dir * t, normal = n, distance = t, collider = c };
        }
    }

    /// <summary>Visits the colliders of the cells the ray crosses, nearest cells first, stopping once
    /// the visitor's limit lies before the next cell.</summary>
    void WalkRay<T>(Vector3 origin, Vector3 dir, float maxDistance, ref T visitor) where T : struct, IRayVisitor
    {
        if (m_Grid.IsEmpty || !float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(dir.X + dir.Y + dir.Z)) return;
        float limit = maxDistance;
        int stamp = m_Grid.NextStamp();
        int n = m_Grid.QueryLarge(stamp, ref m_Candidates, 0);
        for (int i = 0; i < n; i++) visitor.Visit(this, m_Candidates[i], ref limit);

        // Clip the ray to the box around everything in the grid.
        var world = Bounds.FromMinMax(m_Grid.WorldMin - Vector3.One, m_Grid.WorldMax + Vector3.One);
        float tStart = 0f;
        if (!world.Contains(origin) && !world.IntersectRay(new Ray(origin, dir), out tStart)) return;
        float exit = float.PositiveInfinity;
        Vector3 lo = world.min, hi = world.max;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(dir[i]) < 1e-12f) continue;
            exit = MathF.Min(exit, ((dir[i] > 0f ? hi[i] : lo[i]) - origin[i]) / dir[i]);
        }
        float tEnd = MathF.Min(limit, exit);
        if (tStart > tEnd) return;

        // Walk the ground-plane cells under the ray (2D DDA).
        float cs = m_Grid.CellSize;
        Vector3 p = origin + dir * tStart;
        int x = m_Grid.CellOf(p.X), z = m_Grid.CellOf(p.Z);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float tx = Boundary(x, stepX, origin.X, dir.X, cs), tz = Boundary(z, stepZ, origin.Z, dir.Z, cs);
        float dx = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(dir.X);
        float dz = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(dir.Z);
        for (int guard = 0; guard < 1 << 22; guard++)
        {
            n = m_Grid.QueryCell(x, z, stamp, ref m_Candidates, 0);
            for (int i = 0; i < n; i++) visitor.Visit(this, m_Candidates[i], ref limit);
            float tNext = MathF.Min(tx, tz);
            // A hit before this cell's far side cannot be beaten by later cells.
            if (limit < tNext || tNext > tEnd) return;
            if (tx <= tz) { x += stepX; tx += dx; }
            else { z += stepZ; tz += dz; }
        }
    }

    static float Boundary(int cell, int step, float o, float d, float cs)
    {
        if (MathF.Abs(d) < 1e-12f) return float.PositiveInfinity;
        return ((cell + (step > 0 ? 1 : 0)) * cs - o) / d;
    }

    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask)
    {
        if (results == null) return 0;
        int count = 0;
        int n = SphereCandidates(center, radius);
        for (int i = 0; i < n && count < results.Length; i++)
        {
            int slot = m_Candidates[i];
            if (SphereTouches(slot, center, radius, layerMask)) results[count++] = m_Colliders[slot];
        }
        return count;
    }

    /// <summary>Every accepted collider touching the sphere, in a list the caller owns.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        int n = SphereCandidates(center, radius);
        for (int i = 0; i < n; i++)
        {
            int slot = m_Candidates[i];
            if (SphereTouches(slot, center, radius, layerMask)) results.Add(m_Colliders[slot]);
        }
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask)
    {
        int n = SphereCandidates(center, radius);
        for (int i = 0; i < n; i++)
            if (SphereTouches(m_Candidates[i], center, radius, layerMask)) return true;
        return false;
    }

    int SphereCandidates(Vector3 center, float radius)
    {
        EnsureSynced();
        float r = MathF.Max(0f, radius);
        return m_Grid.Query(center - new Vector3(r), center + new Vector3(r), ref m_Candidates);
    }

    /// <summary>Judged by the collider's nearest point; the packed box rejects most candidates, and
    /// for an unturned box its distance is already exact.</summary>
    bool SphereTouches(int slot, Vector3 center, float radius, int layerMask)
    {
        float r = MathF.Max(0f, radius), r2 = r * r;
        ref var info = ref m_Info[slot];
        Vector3 d = Vector3.Max(Vector3.Zero, Vector3.Max(info.Min - center, center - info.Max));
        if (d.LengthSquared() > r2) return false;
        ref var shape = ref m_Shapes[slot];
        if (!(shape.Kind == ShapeKind.Box && shape.Rotation == Quaternion.Identity) && Geometry.DistanceSq(in shape, center) > r2) return false;
        return Accept(m_Colliders[slot], layerMask);
    }

    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask)
    {
        EnsureSynced();
        var box = new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = Quaternion.Normalize(orientation), Half = Vector3.Abs(halfExtents) };
        Geometry.ComputeBounds(ref box);
        int n = m_Grid.Query(box.Min, box.Max, ref m_Candidates);
        for (int i = 0; i < n; i++)
        {
            int slot = m_Candidates[i];
            var c = m_Colliders[slot];
            if (Accept(c, layerMask) && Geometry.Overlap(in box, Vector3.Zero, in m_Shapes[slot])) results.Add(c);
        }
    }

    protected internal override void Shutdown()
    {
        m_ShutDown = true;
        m_Jitter.Dispose();
    }
}
