/*
 * Answers closest-point, overlap and ray questions for boxes, spheres and capsules that are
 * already placed in world space. Collider.ComputeShape has BuildShape fill a WorldShape and then
 * calls ComputeBounds, after which the shape can go to the query methods. Spheres and capsules
 * share one path as a segment with a radius, while boxes are handled by moving the other operand
 * into the box's own frame, or by separating axes when both are boxes. Overlap and Raycast choose
 * the routine from the shape kinds. No state is kept between calls, and overlap tests compare
 * squared distances to avoid square roots.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Code below treats a kind other than Box as a segment with a radius, and Raycast sends a kind
/// other than Box or Sphere to the capsule routine, so a new kind needs its own branches.
/// </summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>A collider's shape placed in the world. Spheres and capsules are a segment A-B with a radius
/// (a sphere's segment is a point); boxes are centre, rotation and half extents.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>
    /// Read here for boxes only, and must not be negative or the clamps get reversed limits.
    /// CapsuleCollider stores half its segment length in all three components; spheres leave it
    /// zero.
    /// </summary>
    public Vector3 Half;
    public float Radius;
    /// <summary>
    /// Equal for a sphere. BoxCollider leaves them zero, so check Kind before reading them.
    /// </summary>
    public Vector3 A, B;
    /// <summary>
    /// Written by ComputeBounds alone in this class; moving the shape afterwards leaves them stale.
    /// </summary>
    public Vector3 Min, Max;

    public readonly bool IsRound => Kind != ShapeKind.Box;
}

/// <summary>Closest points, overlaps and ray casts between the three shape kinds.</summary>
internal static class Geometry
{
    /// <summary>
    /// Needs Kind and the placement fields filled first, and writes only Min and Max.
    /// </summary>
    public static void ComputeBounds(ref WorldShape s)
    {
        if (s.Kind == ShapeKind.Box)
        {
            // Extent of a turned box: |R| times the half extents.
            var m = Matrix4x4.CreateFromQuaternion(s.Rotation);
            Vector3 h = s.Half;
            // Each row of m is a box axis in world space, so a world extent adds up one column.
            // Half extents (2, 1, 1) turned 90 degrees about Z give (1, 2, 1).
            Vector3 e = new(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            s.Min = s.Center - e;
            s.Max = s.Center + e;
        }
        else
        {
            Vector3 r = new(s.Radius);
            s.Min = Vector3.Min(s.A, s.B) - r;
            s.Max = Vector3.Max(s.A, s.B) + r;
        }
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestPointOnBox(in s, p);
        Vector3 onSeg = ClosestOnSegment(s.A, s.B, p);
        Vector3 d = p - onSeg;
        float l2 = d.LengthSquared();
        // Returning here for inside points also keeps a zero length out of the division below.
        if (l2 <= s.Radius * s.Radius) return p;
        // Pulls the point back to the surface along its own offset: with radius 2 and a point 5
        // away, the offset is scaled by 0.4.
        return onSeg + d * (s.Radius / MathF.Sqrt(l2));
    }

    public static Vector3 ClosestPointOnBox(in WorldShape s, Vector3 p)
    {
        if (s.Rotation == Quaternion.Identity) return Vector3.Clamp(p, s.Center - s.Half, s.Center + s.Half);
        // The conjugate is the inverse only for a unit quaternion, so Rotation must be normalised.
        // The same holds wherever a conjugate is used below.
        var inv = Quaternion.Conjugate(s.Rotation);
        Vector3 local = Vector3.Transform(p - s.Center, inv);
        Vector3 clamped = Vector3.Clamp(local, -s.Half, s.Half);
        return s.Center + Vector3.Transform(clamped, s.Rotation);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float l2 = ab.LengthSquared();
        // A segment with no length, such as a sphere's, would divide by zero below.
        if (l2 < 1e-12f) return a;
        // Projects p onto the line and clamps to the ends. For a = (0,0,0), b = (4,0,0), p =
        // (5,1,0), t is 20 / 16 = 1.25, clamped to 1, which gives b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * t;
    }

    public static float PointBoxDistanceSq(Vector3 p, in WorldShape box)
    {
        Vector3 local = p - box.Center;
        if (box.Rotation != Quaternion.Identity) local = Vector3.Transform(local, Quaternion.Conjugate(box.Rotation));
        // Overshoot past the faces per axis, zero where the point lies between them. Only a length
        // is needed, so nothing is rotated back. Half extents (1,1,1) and local point (3, 0.5, -2)
        // give (2, 0, 1), squared length 5.
        Vector3 d = Vector3.Max(Vector3.Zero, Vector3.Abs(local) - box.Half);
        return d.LengthSquared();
    }

    /// <summary>Squared distance between a point and the shape (0 inside).</summary>
    public static float DistanceSq(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return Vector3.DistanceSquared(p, ClosestPointOnBox(in s, p));
        // Inside, the difference is negative and becomes 0. RayCapsule relies on that 0 to
        // recognise a ray starting inside.
        float d = MathF.Max(0f, Vector3.Distance(p, ClosestOnSegment(s.A, s.B, p)) - s.Radius);
        return d * d;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2.</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        // Finds s and t in 0..1 that minimise the distance between p1 + d1 * s and p2 + d2 * t.
        // The branches for near-zero lengths let spheres pass through as point segments without
        // dividing by zero.
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // denom is zero for parallel segments, where no single s is best; starting from 0
                // works because t is then fitted to it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When the best t falls off the second segment, it is clamped and s is solved
                // again for that end. From (0,0,0)-(4,0,0) to (6,1,0)-(6,5,0), t is -0.25, so t
                // becomes 0 and s 1, and the squared distance is 5.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Exact squared distance between segment a-b and a box: the distance is piecewise
    /// quadratic in the segment parameter, with breaks where a coordinate crosses a face plane.</summary>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in WorldShape box)
    {
        // Works in the box's frame: the start is taken relative to the centre, but d is a
        // difference and must only be rotated.
        Vector3 p = a - box.Center, d = b - a;
        if (box.Rotation != Quaternion.Identity)
        {
            var inv = Quaternion.Conjugate(box.Rotation);
            p = Vector3.Transform(p, inv);
            d = Vector3.Transform(d, inv);
        }
        Vector3 h = box.Half;
        if (d == Vector3.Zero) return (Vector3.Clamp(p, -h, h) - p).LengthSquared();

        // Room for both ends plus two face crossings on each of three axes.
        Span<float> breaks = stackalloc float[8];
        int n = 0;
        breaks[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = d[i];
            // A coordinate that hardly changes crosses no face, and dividing by it would give
            // useless breaks.
            if (MathF.Abs(di) < 1e-12f) continue;
            float t0 = (-h[i] - p[i]) / di, t1 = (h[i] - p[i]) / di;
            if (t0 > 0f && t0 < 1f) breaks[n++] = t0;
            if (t1 > 0f && t1 < 1f) breaks[n++] = t1;
        }
        breaks[n++] = 1f;
        // Insertion sort of the inner breaks; 0 stays first and 1 last.
        for (int i = 2; i < n - 1; i++)
        {
            float v = breaks[i];
            int j = i;
            for (; j > 1 && breaks[j - 1] > v; j--) breaks[j] = breaks[j - 1];
            breaks[j] = v;
        }

        float best = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            float ta = breaks[k], tb = breaks[k + 1];
            // No coordinate crosses a face between two breaks, so the side found at the midpoint
            // holds for the whole interval.
            float mid = (ta + tb) * 0.5f;
            // Sum of (p_i + d_i t - bound_i)^2 over the coordinates outside the slab at mid.
            float qa = 0f, qb = 0f, qc = 0f;
            for (int i = 0; i < 3; i++)
            {
                float v = p[i] + d[i] * mid;
                float bound;
                if (v > h[i]) bound = h[i];
                else if (v < -h[i]) bound = -h[i];
                else continue;
                float o = p[i] - bound;
                qa += d[i] * d[i];
                qb += 2f * d[i] * o;
                qc += o * o;
            }
            // Lowest point of the parabola, held inside the interval. With no quadratic part the
            // distance is constant there, so its start will do. For half extents 1 and a segment
            // from (-3,2,0) to (3,2,0), the first interval ends at t = 1/3 with value 36/9 - 24/3
            // + 5 = 1.
            float t = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), ta, tb) : ta;
            // Rounding can push the sum slightly below zero.
            float val = MathF.Max(0f, (qa * t + qb) * t + qc);
            if (val < best) best = val;
            if (best <= 0f) return 0f;
        }
        return best;
    }

    /// <summary>Whether two shapes touch or overlap. <paramref name="sweepA"/> is how far A moved this
    /// step: a round A is tested as the volume it swept, so fast bodies do not skip thin ones.</summary>
    public static bool Overlap(in WorldShape a, Vector3 sweepA, in WorldShape b)
    {
        if (a.IsRound)
        {
            // A is given at its position after the move, so subtracting the sweep leads back to
            // where it started. For a sphere, a0-a1 is then exactly the path of its centre.
            Vector3 a0 = a.A - sweepA, a1 = a.B;
            bool swept = sweepA.LengthSquared() > 1e-12f;
            if (a.Kind == ShapeKind.Sphere || !swept)
            {
                // Below the sweep threshold, the shape's own segment is used; a sphere then has a0
                // equal to a1 and takes the short way out of RoundVs.
                if (!swept) a0 = a.A;
                return RoundVs(a0, a1, a.Radius, in b);
            }
            // A swept capsule: the capsule at both ends and the sweep of its middle.
            return RoundVs(a.A, a.B, a.Radius, in b) || RoundVs(a.A - sweepA, a.B - sweepA, a.Radius, in b)
                || RoundVs((a.A + a.B) * 0.5f - sweepA, (a.A + a.B) * 0.5f, a.Radius, in b);
        }
        // Overlap is symmetric, so the round shape can be tested against box A with the roles
        // swapped. The end pose goes first because SweptBoxVsRound does not repeat it.
        if (b.IsRound) return RoundVs(b.A, b.B, b.Radius, in a) || (sweepA != Vector3.Zero && SweptBoxVsRound(in a, sweepA, in b));
        if (BoxBox(in a, in b)) return true;
        if (sweepA.LengthSquared() <= 1e-12f) return false;
        // A swept box: sample poses no further apart than half its smallest extent.
        float step = MathF.Max(1e-3f, MathF.Min(a.Half.X, MathF.Min(a.Half.Y, a.Half.Z)));
        // The cap bounds the cost, so spacing grows on long sweeps. With a smallest half extent of
        // 0.25, a sweep of 1 takes 4 poses 0.25 apart, while a sweep of 10 takes 16 poses 0.625
        // apart. The floor on step keeps a flat box from dividing by zero.
        int count = Math.Min(16, (int)MathF.Ceiling(sweepA.Length() / step));
        var moved = a;
        for (int i = 1; i <= count; i++)
        {
            // Steps back from the end pose, already tested above, to the start pose at i == count.
            // Only Center changes in the copy, which is enough because BoxBox does not read Min
            // and Max.
            moved.Center = a.Center - sweepA * (i / (float)count);
            if (BoxBox(in moved, in b)) return true;
        }
        return false;
    }

    /// <summary>
    /// Samples the earlier poses only; the caller has already tested the end pose.
    /// </summary>
    static bool SweptBoxVsRound(in WorldShape box, Vector3 sweep, in WorldShape round)
    {
        // Moving the box by -sweep equals moving the round shape by +sweep.
        var r = round;
        float step = MathF.Max(1e-3f, MathF.Min(box.Half.X, MathF.Min(box.Half.Y, box.Half.Z)));
        int count = Math.Min(16, (int)MathF.Ceiling(sweep.Length() / step));
        for (int i = 1; i <= count; i++)
        {
            Vector3 o = sweep * (i / (float)count);
            if (RoundVs(round.A + o, round.B + o, round.Radius, in box)) return true;
        }
        return false;
    }

    /// <summary>A segment a0-a1 thickened by <paramref name="r"/> against any shape.</summary>
    static bool RoundVs(Vector3 a0, Vector3 a1, float r, in WorldShape b)
    {
        if (b.Kind == ShapeKind.Box)
        {
            // Most touching pairs touch at an end; the exact segment test is for the rest.
            float r2 = r * r;
            if (PointBoxDistanceSq(a1, in b) <= r2) return true;
            // For a point, the test just made is the full answer.
            if (a0 == a1) return false;
            if (PointBoxDistanceSq(a0, in b) <= r2) return true;
            return SegmentBoxDistanceSq(a0, a1, in b) <= r2;
        }
        // Two round shapes touch when their segments are no further apart than the sum of the
        // radii. Radii 0.5 and 1 compare against 1.5 squared, 2.25.
        float rr = r + b.Radius;
        return SegmentSegmentDistanceSq(a0, a1, b.A, b.B) <= rr * rr;
    }

    /// <summary>Separating-axis test of two turned boxes (touching counts).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Two boxes are apart exactly when one of 15 axes separates them: three face normals of
        // each box and the nine cross products of their edges. Each loop below returns false at
        // the first gap it finds.
        var ma = Matrix4x4.CreateFromQuaternion(a.Rotation);
        var mb = Matrix4x4.CreateFromQuaternion(b.Rotation);
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        ua[0] = new(ma.M11, ma.M12, ma.M13); ua[1] = new(ma.M21, ma.M22, ma.M23); ua[2] = new(ma.M31, ma.M32, ma.M33);
        ub[0] = new(mb.M11, mb.M12, mb.M13); ub[1] = new(mb.M21, mb.M22, mb.M23); ub[2] = new(mb.M31, mb.M32, mb.M33);
        Span<float> R = stackalloc float[9];
        Span<float> AR = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                R[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                // The small addition matters for near-parallel edges: their cross product is
                // almost zero, and rounding alone could otherwise look like a gap.
                AR[i * 3 + j] = MathF.Abs(R[i * 3 + j]) + 1e-6f;
            }
        Vector3 d = b.Center - a.Center;
        Vector3 t = new(Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2]));
        Vector3 ha = a.Half, hb = b.Half;
        float ra, rb;
        for (int i = 0; i < 3; i++)
        {
            ra = ha[i];
            rb = hb.X * AR[i * 3] + hb.Y * AR[i * 3 + 1] + hb.Z * AR[i * 3 + 2];
            // The strict comparison lets touching boxes count. Aligned cubes with half extents 0.5
            // overlap at centre distance 1 and separate at 1.1.
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            ra = ha.X * AR[j] + ha.Y * AR[3 + j] + ha.Z * AR[6 + j];
            rb = hb[j];
            // Column j of R projects the centre offset from a's frame onto b's axis j.
            if (MathF.Abs(t.X * R[j] + t.Y * R[3 + j] + t.Z * R[6 + j]) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                // Axis is a's edge i crossed with b's edge j. It is not unit length, but both
                // sides of the comparison carry the same factor, so no normalising is needed.
                ra = ha[i1] * AR[i2 * 3 + j] + ha[i2] * AR[i1 * 3 + j];
                rb = hb[j1] * AR[i * 3 + j2] + hb[j2] * AR[i * 3 + j1];
                float dist = MathF.Abs(t[i2] * R[i1 * 3 + j] - t[i1] * R[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>First hit of the ray (unit direction) on the shape's surface within maxDistance.
    /// A ray that starts inside a shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Box: return RayBox(in s, origin, dir, maxDistance, out distance, out normal);
            case ShapeKind.Sphere: return RaySphere(s.Center, s.Radius, origin, dir, maxDistance, out distance, out normal);
            default: return RayCapsule(in s, origin, dir, maxDistance, out distance, out normal);
        }
    }

    static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var inv = Quaternion.Conjugate(s.Rotation);
        Vector3 o = Vector3.Transform(origin - s.Center, inv);
        Vector3 d = Vector3.Transform(dir, inv);
        Vector3 h = s.Half;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            // A ray parallel to these faces either misses or is not limited by them; skipping it
            // avoids the division.
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < -h[i] || o[i] > h[i]) return false;
                continue;
            }
            float inv1 = 1f / d[i];
            float t0 = (-h[i] - o[i]) * inv1, t1 = (h[i] - o[i]) * inv1;
            float sg = -1f;
            // A swap means the ray runs towards the negative side and enters through the positive
            // face, so the normal sign flips to face the ray.
            if (t0 > t1) { (t0, t1) = (t1, t0); sg = 1f; }
            // The entry is the last near face crossed and the exit the first far face; if the
            // entry comes after the exit, the ray misses.
            if (t0 > tMin) { tMin = t0; axis = i; sign = sg; }
            if (t1 < tMax) tMax = t1;
            if (tMin > tMax) return false;
        }
        // A negative entry means the origin is inside or the box lies behind. No axis is set when
        // the direction has no usable component.
        if (axis < 0 || tMin < 0f || tMin > maxDistance) return false;
        Vector3 ln = Vector3.Zero;
        ln[axis] = sign;
        normal = Vector3.Transform(ln, s.Rotation);
        distance = tMin;
        return true;
    }

    static bool RaySphere(Vector3 c, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 m = origin - c;
        float b = Vector3.Dot(m, dir);
        float cc = m.LengthSquared() - r * r;
        // An origin exactly on the surface passes this test, so a ray heading inwards hits at
        // distance 0.
        if (cc < 0f) return false; // starts inside
        if (b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // Nearer root of t² + 2bt + cc = 0, valid only for a unit direction. Radius 1 seen from 3
        // away head-on gives b = -3, cc = 8, disc = 1 and t = 2.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        if (t > maxDistance) return false;
        distance = t;
        Vector3 p = origin + dir * t;
        normal = Vector3.Normalize(p - c);
        return true;
    }

    static bool RayCapsule(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = s.Radius;
        Vector3 a = s.A, ab = s.B - s.A;
        // Must come first: from inside the cylinder, the ray could otherwise hit an end sphere
        // within the capsule. Unlike RaySphere, an origin on the surface counts as inside.
        if (DistanceSq(in s, origin) <= 0f) return false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        float abLen2 = ab.LengthSquared();
        if (abLen2 > 1e-12f)
        {
            // Infinite cylinder around the axis, kept where the hit projects inside the segment.
            Vector3 axis = ab / MathF.Sqrt(abLen2);
            Vector3 m = origin - a;
            // Removing the part along the axis turns the cylinder into a circle, leaving a
            // quadratic in t.
            Vector3 dPerp = dir - axis * Vector3.Dot(dir, axis);
            Vector3 mPerp = m - axis * Vector3.Dot(m, axis);
            float qa = dPerp.LengthSquared(), qb = 2f * Vector3.Dot(dPerp, mPerp), qc = mPerp.LengthSquared() - r * r;
            // A ray along the axis never meets the side, so only the end spheres can be hit.
            if (qa > 1e-12f)
            {
                float disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    if (t >= 0f)
                    {
                        Vector3 p = origin + dir * t;
                        float along = Vector3.Dot(p - a, axis);
                        // The sign is checked before squaring, since a point behind A would also
                        // pass the squared test.
                        if (along >= 0f && along * along <= abLen2)
                        {
                            best = t;
                            bestN = Vector3.Normalize(p - (a + axis * along));
                        }
                    }
                }
            }
        }
        // The best distance so far is the limit for each end sphere, so the nearest of the three
        // candidates remains.
        if (RaySphere(s.A, r, origin, dir, best, out float ta, out var na) && ta < best) { best = ta; bestN = na; }
        if (RaySphere(s.B, r, origin, dir, best, out float tb, out var nb) && tb < best) { best = tb; bestN = nb; }
        if (best > maxDistance) return false;
        distance = best;
        normal = bestN;
        return true;
    }
}
