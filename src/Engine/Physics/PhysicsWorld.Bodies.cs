using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PaintArena.Engine;

public sealed partial class PhysicsWorld
{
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

    /// <summary>Parks engine bodies until <paramref name="count"/> wait, so the shots of a level's play
    /// take bodies made while it loads instead of making them as they fly.</summary>
    public void PrepareBodies(int count)
    {
        if (m_ShutDown) return;
        StackFill.PushBeneath(m_Parked, count, this, static world => world.Stripped(world.m_Jitter.CreateRigidBody()));
        m_Bodies.EnsureCapacity(m_Bodies.Count + count);
    }

    /// <summary>Makes the world's storage for <paramref name="cells"/> crowded places of up to
    /// <paramref name="colliders"/> colliders each (characters carrying piles walk into new ones all
    /// match long), and for as many lists of touching pairs.</summary>
    public void PrepareCrowds(int cells, int colliders)
    {
        m_Grid.PrepareCrowds(cells, colliders);
        m_SparePartners.Stock(colliders, cells);
    }

    /// <summary>An awake body that leaves (a pooled shot's, a knocked-off item's) stays in the engine without
    /// its shapes, awake and still, for the next body added: awake, so it moves on its first step as a
    /// new one would. Shapes go one by one, which allocates nothing where clearing them does.</summary>
    void ParkOrRemove(RigidBody j)
    {
        if (!j.IsActive) m_Jitter.Remove(j);
        else m_Parked.Push(Stripped(j));
    }

    /// <summary>The body made ready to wait parked: no shapes, no owner, dynamic, still, and kept awake.</summary>
    RigidBody Stripped(RigidBody j)
    {
        for (int i = j.Shapes.Count - 1; i >= 0; i--) j.RemoveShape(j.Shapes[i], MassInertiaUpdateMode.Preserve);
        m_DefaultDeactivationTime ??= j.DeactivationTime;
        j.Tag = null;
        j.MotionType = MotionType.Dynamic;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
        j.DeactivationTime = TimeSpan.FromDays(365);
        return j;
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
}
