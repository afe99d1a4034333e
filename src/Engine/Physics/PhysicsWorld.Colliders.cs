/*
 * Keeps the world's table of colliders and decides which engine shape or body stands for each. A
 * collider's m_Slot is one index into m_Colliders, m_Shapes, m_Info and the grid, and -1 means it
 * is not in the world. Adding takes a slot, computes the world shape, then either joins the
 * collider to a Rigidbody or, for a solid one without a body, makes a static engine body. Parent
 * and shape changes redo the affected half of that, and removal undoes it. Triggers stay in the
 * table and grid but get no engine shape.
 */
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
    // ---- colliders -----------------------------------------------------------------------------

    /// <summary>Makes room for <paramref name="count"/> colliders at once, so a scene that is about to
    /// add thousands (an arena of voxels) does not regrow its tables on the way.</summary>
    public void EnsureColliderCapacity(int count)
    {
        // Only grows. The arrays share one index, so they are resized together.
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
            // The slot count rises only when no freed slot waits, so the arrays grow with the peak
            // number of colliders, not with how many were ever added.
            slot = m_SlotCount++;
            m_FreeSlots.EnsureCapacity(m_SlotCount); // every slot may be given back at once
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
        // The body must be known before RefreshShape, which passes it on to m_Info and the grid;
        // the shape in turn must be there before CreateStaticBody reads it.
        c.m_Body = c.FindBody(out bool bodyWaking);
        c.m_Parent = c.transform.parent;
        c.transform.SetMoveSink(this);
        RefreshShape(c);
        if (c.m_Body != null) AttachToBody(c, c.m_Body);
        // A body of its own that wakes with it (a collider woken before its object's rigidbody) takes it
        // at once: a static body for that moment would be made only to be dropped.
        else if (!c.isTrigger && !bodyWaking) CreateStaticBody(c);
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
            // Only a collider that had a shape in the old body forces a rebuild there; a trigger
            // leaves without one.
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
        // Pairs, partners and the grid entry go while m_Slot is still valid; after it turns -1 a
        // second call returns at once.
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

    /// <summary>
    /// A carried collider only marks its body, whose shapes are rebuilt later in one go, while a
    /// static one is replaced immediately. Dropping the static body before testing isTrigger also
    /// covers a collider that has just become a trigger.
    /// </summary>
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
        // The grid box is stretched back along the last sweep, while m_Info keeps the tight box.
        // With x from 0 to 1 and a sweep of 3, the grid gets -3 to 1.
        Vector3 sweep = c.m_Body != null ? c.m_Sweep : Vector3.Zero;
        m_Grid.Set(c.m_Slot, Vector3.Min(min, min - sweep), Vector3.Max(max, max - sweep), c.m_Body != null);
    }

    void UpdateInfo(Collider c)
    {
        if (c.m_Slot < 0) return;
        ref var info = ref m_Info[c.m_Slot];
        info.Id = c.GetInstanceID();
        info.Trigger = c.isTrigger;
        // 0 stands for no body.
        info.Body = c.m_Body != null ? c.m_Body.GetInstanceID() : 0;
    }

    void CreateStaticBody(Collider c)
    {
        var b = m_Jitter.CreateRigidBody();
        ref var s = ref m_Shapes[c.m_Slot];
        b.AddShape(MakeShape(in s, Vector3.Zero, Quaternion.Identity), MassInertiaUpdateMode.Preserve);
        // The body itself sits at the shape's centre with its rotation, so the shape is made with
        // no offset of its own.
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
        // After shutdown the engine is already disposed, so only the reference is dropped.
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
                // The length is the straight part between A and B, without the round ends.
                raw = new CapsuleShape(MathF.Max(min, s.Radius), MathF.Max(min, Vector3.Distance(s.A, s.B)));
                // The engine's capsule lies along its local Y; turn it onto the segment.
                Vector3 axis = s.B - s.A;
                // A segment of almost no length has no direction to normalise, so it keeps the
                // given rotation.
                if (axis.LengthSquared() > 1e-12f)
                {
                    // The world axis is brought into the shape's own frame first, because rotation
                    // is applied on top. An unrotated segment along X gives local = X, so the
                    // capsule is turned from Y onto X.
                    var local = Vector3.Transform(Vector3.Normalize(axis), Quaternion.Conjugate(s.Rotation));
                    rotation = Quaternion.Normalize(rotation * Quaternion.FromToRotation(Vector3.UnitY, local));
                }
                break;
        }
        // Tested after the capsule's turn, so a turned capsule is wrapped even at zero offset.
        // TryResizeShapes relies on centred boxes and spheres being bare.
        if (IsBodyCentre(offset, rotation)) return raw;
        return new TransformedShape(raw, JitterConvert.ToJitter(offset), JMatrix.CreateFromQuaternion(JitterConvert.ToJitter(rotation)));
    }
}
