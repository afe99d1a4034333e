/*
 * Copies components one to one between System.Numerics and Jitter2 types, with no change of axis,
 * sign or scale, so both sides must share one coordinate system.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace PaintArena.Engine;

/// <summary>Conversions between our vectors and the physics engine's.</summary>
internal static class JitterConvert
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToVector(in JVector v) => new(v.X, v.Y, v.Z);
    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQuaternion(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
