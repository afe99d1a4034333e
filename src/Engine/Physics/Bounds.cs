/*
 * Holds the value types and enums that physics code shares: a box, a ray, a ray hit, and the force
 * and rigidbody options. Bounds stores only its centre and half its size; min, max and size are
 * worked out from these, and changes to a corner go through SetMinMax. Ray keeps its direction at
 * unit length or zero, which lets IntersectRay return its ray parameter as a world distance.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    /// <summary>
    /// Corners (0, 0, 0) and (4, 2, 6) give centre (2, 1, 3) and extents (2, 1, 3), as the
    /// constructor halves the size.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public Vector3 size
    {
        readonly get => extents * 2f;
        set => extents = value * 0.5f;
    }

    /// <summary>
    /// Setting one corner holds the opposite one still, so both centre and extents change: a span
    /// of 0 to 4 whose min is set to 2 gets centre 3 and extent 1.
    /// </summary>
    public Vector3 min
    {
        readonly get => center - extents;
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => center + extents;
        set => SetMinMax(min, value);
    }

    /// <summary>
    /// The corners are not sorted. With min above max on an axis the extents turn negative, and
    /// Contains is then false for every point.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    /// <summary>True when the point is inside or on the surface.</summary>
    public readonly bool Contains(Vector3 p)
    {
        Vector3 lo = min, hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>True when the boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        // Boxes are apart as soon as their spans miss each other on one axis, so all three must
        // overlap.
        Vector3 a0 = min, a1 = max, b0 = other.min, b1 = other.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>
    /// Only grows the box. A default Bounds is a zero-size box at the origin, so growing from it
    /// keeps the origin inside; start from the first point instead.
    /// </summary>
    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public void Encapsulate(Bounds b)
    {
        SetMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));
    }

    /// <summary>
    /// The amount is added to the whole size, half on each side: 2 moves each face out by 1.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, min, max);

    /// <summary>
    /// Zero for a point inside, since clamping leaves it where it is.
    /// </summary>
    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(p, ClosestPoint(p));

    /// <summary>Distance along the ray to the box, or false when missed. A ray starting inside hits at 0.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        // The stretch of the ray inside the box, narrowed axis by axis. Starting at 0 rules out
        // boxes behind the origin and makes a start inside hit at 0.
        float tMin = 0f, tMax = float.PositiveInfinity;
        Vector3 lo = min, hi = max;
        for (int i = 0; i < 3; i++)
        {
            float o = ray.origin[i], d = ray.direction[i];
            // Parallel to this pair of faces: dividing by d would blow up, and the ray can only
            // hit if its origin already lies between them. A zero direction takes this path on all
            // axes.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo[i] || o > hi[i]) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (lo[i] - o) * inv, t1 = (hi[i] - o) * inv;
            // A negative direction meets the high face first; the swap keeps t0 as the entry.
            if (t0 > t1) (t0, t1) = (t1, t0);
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            // It leaves one pair of faces before entering another, so it misses. For a box from -1
            // to 1, a ray from x = -5 along +X enters at 4 and leaves at 6, giving distance 4.
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>
    /// Exact comparison without tolerance, so boxes reached by different arithmetic may differ by
    /// rounding.
    /// </summary>
    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}

/// <summary>A half-line: origin and unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    Vector3 m_Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        m_Direction = Normalize(direction);
    }

    public Vector3 direction
    {
        readonly get => m_Direction;
        set => m_Direction = Normalize(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + m_Direction * distance;

    static Vector3 Normalize(Vector3 v)
    {
        float l = v.Length();
        // Too short to have a usable direction: zero is returned rather than a division by nearly
        // nothing.
        return l > 1e-12f ? v / l : Vector3.Zero;
    }

    public override readonly string ToString() => $"Origin: {origin}, Dir: {m_Direction}";
}

/// <summary>What a ray query found.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    /// <summary>
    /// Null on a default hit, whose collider is not set.
    /// </summary>
    public readonly Transform transform => collider != null ? collider.transform : null;
    public readonly Rigidbody rigidbody => collider != null ? collider.attachedRigidbody : null;
}

/// <summary>
/// The values are neither consecutive nor in declaration order, so they do not serve as array
/// indices.
/// </summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next step (uses mass).</summary>
    Force = 0,
    /// <summary>A continuous acceleration, applied over the next step (ignores mass).</summary>
    Acceleration = 5,
    /// <summary>An instant change of momentum (uses mass).</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity (ignores mass).</summary>
    VelocityChange = 2,
}

public enum RigidbodyInterpolation
{
    None = 0,
    /// <summary>The transform shows the pose between the last two steps.</summary>
    Interpolate = 1,
}

/// <summary>
/// Each axis has its own bit, so constraints combine with |: FreezePosition is 2 + 4 + 8 = 14,
/// FreezeRotation 112 and FreezeAll 126.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
