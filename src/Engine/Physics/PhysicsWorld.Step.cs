using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PaintArena.Engine;

public sealed partial class PhysicsWorld
{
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
            var go = t.gameObject;
            if (go == null || go.m_Destroyed) { t.ClearMoveQueued(); continue; }
            var comps = go.ComponentList;
            bool inWorld = false;
            for (int k = 0; k < comps.Count; k++)
            {
                var comp = comps[k];
                var part = comp.m_PhysicsPart;
                if (part == PhysicsPart.None) continue;
                var moved = part == PhysicsPart.Collider ? Unsafe.As<Collider>(comp) : null;
                if (moved != null ? moved.m_Slot < 0 : Unsafe.As<Rigidbody>(comp).m_J == null) continue;
                if (!inWorld) { t.ClearMoveQueued(); inWorld = true; }
                if (moved != null && moved.m_SeenChange != t.changeCount) RefreshCollider(moved);
            }
            // Nothing here is in the world any more (a collider switched off): its moves are no
            // longer reported, until a collider or body joins again.
            if (!inWorld) t.DropMoveSink();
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
}
