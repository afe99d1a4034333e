/*
 * Adds direction constants, measuring, projection and stepping helpers to Vector3 and Vector2,
 * with angles in degrees. Several helpers test squared lengths first, so near-zero vectors give a
 * fixed result instead of NaN. They work on copies and return a new value; only SmoothDamp writes
 * to the caller, through its velocity argument. The Vector2 members repeat the rules of their
 * Vector3 namesakes, but SignedAngle takes its sign differently in each.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Vector helpers in the world frame: left-handed, Y up, Z forward, X right.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => new(0f, 1f, 0f);
        public static Vector3 down => new(0f, -1f, 0f);
        public static Vector3 forward => new(0f, 0f, 1f);
        public static Vector3 back => new(0f, 0f, -1f);
        public static Vector3 right => new(1f, 0f, 0f);
        public static Vector3 left => new(-1f, 0f, 0f);

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            Vector3 d = target - current;
            float sq = d.LengthSquared();
            // Returning the target itself prevents overshoot and a division by zero. Squaring
            // would hide a negative delta, so its sign is tested first; a negative delta moves
            // away. From 0 to 10 on X, 3 gives 3, 12 gives 10 and -3 gives -3.
            if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
        }

        /// <summary>Clamped linear interpolation.</summary>
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        /// <summary>Unsigned angle in degrees between two directions.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            // An angle to a near-zero vector is undefined and reported as 0.
            if (denom < 1e-15f) return 0f;
            // Rounding can push the cosine slightly past 1, where Acos returns NaN.
            float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        /// <summary>Signed angle in degrees from one direction to another about an axis
        /// (positive is clockwise looking along the axis, as in a left-handed frame).</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            // From forward to right about up, the cross product is +Y, so the result is +90.
            float sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            // The sign is zero for parallel or opposite directions, or when the axis is
            // perpendicular to their cross product. Multiplying by it would turn 180 into 0, so
            // the unsigned angle is kept.
            return sign == 0f ? angle : angle * sign;
        }

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
        {
            float sq = planeNormal.LengthSquared();
            if (sq < 1e-15f) return v;
            // Dividing by the squared length lets the normal have any length: (1, 2, 3) against
            // (0, 2, 0) loses (0, 2, 0) and gives (1, 0, 3).
            return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            // Zero here complements ProjectOnPlane, which returns v for the same degenerate
            // normal, so the two results still add up to v.
            if (sq < 1e-15f) return Vector3.Zero;
            return onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        public static Vector3 ClosestPointOnPlane(Vector3 planePoint, Vector3 planeNormal, Vector3 point)
        {
            Vector3 n = Vector3.Normalize(planeNormal);
            // The dot product is the signed distance to the plane, which works from either side.
            // With the plane at height 1 facing up, (2, 5, 0) is 4 above and lands on (2, 1, 0).
            // The normal must not be zero.
            return point - n * Vector3.Dot(point - planePoint, n);
        }

        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            float sq = v.LengthSquared();
            // Comparing squares saves the root for vectors that are too long: (3, 4, 0) limited to
            // 2 becomes (1.2, 1.6, 0).
            if (sq > maxLength * maxLength) return v / MathF.Sqrt(sq) * maxLength;
            return v;
        }

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        // Each axis is damped on its own. The caller must keep velocity between calls, as it
        // carries the motion from one step to the next.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return r;
        }
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        // Vectors no longer than 1e-5 give zero rather than a direction made of rounding noise.
        public Vector3 normalized => v.LengthSquared() > 1e-10f ? Vector3.Normalize(v) : Vector3.Zero;
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;
        public Vector3 WithX(float x) => new(x, v.Y, v.Z);
        public Vector3 WithY(float y) => new(v.X, y, v.Z);
        public Vector3 WithZ(float z) => new(v.X, v.Y, z);
        // World Z becomes the Y of the result, so world forward maps to Vector2 up.
        public Vector2 XZ => new(v.X, v.Z);
    }
}

/// <summary>Helpers for screen and plane vectors.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => new(0f, 1f);
        public static Vector2 down => new(0f, -1f);
        public static Vector2 right => new(1f, 0f);
        public static Vector2 left => new(-1f, 0f);

        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            Vector2 d = target - current;
            float sq = d.LengthSquared();
            // The exact arrival and the negative-delta test follow the Vector3 version.
            if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
        }

        public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
        {
            float sq = v.LengthSquared();
            if (sq > maxLength * maxLength) return v / MathF.Sqrt(sq) * maxLength;
            return v;
        }

        /// <summary>Signed angle in degrees, counter-clockwise positive.</summary>
        public static float SignedAngle(Vector2 from, Vector2 to)
        {
            float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denom < 1e-15f) return 0f;
            float dot = Mathf.Clamp(Vector2.Dot(from, to) / denom, -1f, 1f);
            float angle = MathF.Acos(dot) * Mathf.Rad2Deg;
            // The 2D cross product gives the sign: (1, 0) to (0, 1) is +90. Including zero makes
            // opposite directions +180. On XZ vectors this runs against the Vector3 version about
            // up: forward to right is -90 here.
            return from.X * to.Y - from.Y * to.X >= 0f ? angle : -angle;
        }
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized => v.LengthSquared() > 1e-10f ? Vector2.Normalize(v) : Vector2.Zero;
    }
}
