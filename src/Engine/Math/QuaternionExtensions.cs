/*
 * Adds rotation helpers to Quaternion, taking and returning angles in degrees and converting to
 * radians around the System.Numerics calls. Euler builds a rotation from angles, and eulerAngles
 * goes back through ToEuler and Wrap. RotateTowards relies on Angle returning exactly zero for
 * nearly equal rotations. The helpers hold no state.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Rotation helpers. Euler angles are degrees applied about Z, then X, then Y.
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        // The library call takes yaw, pitch, roll, which is why y comes first.
        public static Quaternion Euler(float x, float y, float z)
            => Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        // The axis may have any length except zero, which normalises to NaN.
        public static Quaternion AngleAxis(float degrees, Vector3 axis)
            => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

        /// <summary>Rotation whose forward (Z) is <paramref name="forward"/> and whose up is as close to
        /// <paramref name="up"/> as possible. A zero forward gives the identity.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
            Vector3 z = Vector3.Normalize(forward);
            // The operand order makes x the right vector: UnitY cross UnitZ is UnitX. Swapping it
            // would mirror the basis.
            Vector3 x = Vector3.Cross(up, z);
            if (x.LengthSquared() < 1e-12f)
            {
                // forward is parallel to up: pick any perpendicular right.
                x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
            }
            x = Vector3.Normalize(x);
            Vector3 y = Vector3.Cross(z, x);
            // System.Numerics transforms row vectors, so the axes go in as rows and UnitZ maps to
            // z.
            var m = new Matrix4x4(
                x.X, x.Y, x.Z, 0f,
                y.X, y.Y, y.Z, 0f,
                z.X, z.Y, z.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            // q and -q are the same rotation, so the sign of the dot is dropped. The cap at 1
            // keeps Acos from returning NaN.
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            // Differences below about 0.16 degrees count as zero, since Acos is imprecise near 1.
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            // Snaps exactly onto the goal and avoids dividing by zero. Otherwise the fraction is
            // limit over angle: 30 of 90 degrees gives a third of the way.
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            Vector3 f = Vector3.Normalize(from), t = Vector3.Normalize(to);
            float dot = Vector3.Dot(f, t);
            if (dot > 0.999999f) return Quaternion.Identity;
            // Opposite directions have a zero cross product, so a half turn about some
            // perpendicular axis is used. UnitX fails as the helper when f lies along X, hence the
            // switch to UnitY.
            if (dot < -0.999999f)
            {
                Vector3 axis = Vector3.Cross(Vector3.UnitX, f);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, f);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            Vector3 c = Vector3.Cross(f, t);
            // The parts are sin and 1 + cos of the full angle, which normalise to sin and cos of
            // half of it. At 90 degrees both are 1, giving 0.707 each.
            return Quaternion.Normalize(new Quaternion(c, 1f + dot));
        }

        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in [0, 360).</summary>
        public Vector3 eulerAngles => ToEuler(q);

        public Vector3 Rotate(Vector3 v) => Vector3.Transform(v, q);
    }

    static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries for q = qY * qX * qZ.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Within about 0.26 degrees of straight up or down, Y and Z turn about the same line and
        // only their combination is defined.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            // Gimbal lock: fold Z into Y.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    static float Wrap(float deg)
    {
        // The remainder keeps its sign, so -30 needs the added turn to become 330.
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        // A tiny negative angle ends up just under 360 and is reported as 0.
        if (deg >= 359.9999f) deg = 0f;
        return deg;
    }
}
