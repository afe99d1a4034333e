/*
 * Stores which layers ignore each other as one 32-bit mask per layer, a set bit meaning ignored,
 * and applies it to the engine's broad phase through LayerFilter.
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
    // ---- layers ------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // The cast to uint turns negative layers into huge numbers, so one comparison checks both
        // ends.
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(ignore ? nameof(a) : nameof(b), "Layers are 0 to 31.");
        // Both rows are written, so the order of the layers doesn't matter: ignoring 3 and 5 sets
        // bit 5 in row 3 and bit 3 in row 5.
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
            // The layer comes from the body's Tag, so a carried collider counts with its
            // Rigidbody's layer, not its own.
            return sa.RigidBody?.Tag is Component ca && sb.RigidBody?.Tag is Component cb
                ? world.LayersMeet(ca.gameObject.layer, cb.gameObject.layer)
                : true;
        }
    }
}
