/*
 * Evaluates a curve at a parameter u in [0, 1] by blending four control points. Basis picks the
 * segment, the four point indices and their weights; PositionAt and SampleAt apply those weights
 * to the point data. SampleAt also takes the direction from nearby positions and squares the
 * blended normal to it. Nothing is cached here, so a changed point, type or closed flag shows in
 * the next call, while SplineComputer holds the sample table and must mark it stale itself.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// The curve through a list of control points, sampled into a table. Positions are in the
/// spline's own space; <see cref="SplineComputer"/> places it in the world.
/// </summary>
public sealed class Spline
{
    public enum Direction { Forward = 1, Backward = -1 }

    SplinePoint[] m_Points = Array.Empty<SplinePoint>();
    public SplineType type = SplineType.BSpline;
    public bool isClosed;

    /// <summary>
    /// The array is handed over without a copy in both directions; SplineComputer.SetPoint relies
    /// on this to write into it in place.
    /// </summary>
    public SplinePoint[] points
    {
        get => m_Points;
        set => m_Points = value ?? Array.Empty<SplinePoint>();
    }

    /// <summary>Number of curve segments between control points.</summary>
    public int segmentCount
    {
        get
        {
            int n = m_Points.Length;
            if (n < 2) return n;
            if (isClosed) return n;
            // Repeating the end points gives an open B-spline two extra segments: 4 points make 5
            // segments, against 3 for the other types.
            return type == SplineType.BSpline ? n + 1 : n - 1;
        }
    }

    /// <summary>
    /// Needs at least one point. The second modulo handles negative indices on a closed curve: with
    /// 4 points, -1 becomes 3; an open curve gives 0 instead.
    /// </summary>
    int Wrap(int i)
    {
        int n = m_Points.Length;
        if (isClosed) return ((i % n) + n) % n;
        return i < 0 ? 0 : i >= n ? n - 1 : i;
    }

    /// <summary>Control indices and weights for curve parameter <paramref name="u"/> in [0, 1].</summary>
    void Basis(double u, out int i0, out int i1, out int i2, out int i3, out double w0, out double w1, out double w2, out double w3)
    {
        int s = segmentCount;
        double x = Math.Clamp(u, 0.0, 1.0) * s;
        int seg = (int)Math.Floor(x);
        // At u = 1 the floor equals s, so the last segment is used with t = 1.
        if (seg >= s) seg = s - 1;
        double t = x - seg, t2 = t * t, t3 = t2 * t;
        switch (type)
        {
            case SplineType.BSpline:
            {
                // Open curves repeat their end points three times so the curve starts and ends on them.
                int b = isClosed ? seg - 1 : seg - 2;
                // With 4 open points, u = 0 gives indices 0, 0, 0, 1 and weights 1/6, 4/6, 1/6, 0,
                // which is exactly point 0.
                i0 = Wrap(b); i1 = Wrap(b + 1); i2 = Wrap(b + 2); i3 = Wrap(b + 3);
                double v = 1 - t;
                w0 = v * v * v / 6.0;
                w1 = (3 * t3 - 6 * t2 + 4) / 6.0;
                w2 = (-3 * t3 + 3 * t2 + 3 * t + 1) / 6.0;
                w3 = t3 / 6.0;
                return;
            }
            case SplineType.CatmullRom:
                i0 = Wrap(seg - 1); i1 = Wrap(seg); i2 = Wrap(seg + 1); i3 = Wrap(seg + 2);
                // At t = 0 only w1 is 1 and at t = 1 only w2 is, so the curve meets its points.
                // Between them w0 and w3 go negative, so blended sizes and colours can overshoot
                // the points' values.
                w0 = (-t3 + 2 * t2 - t) / 2.0;
                w1 = (3 * t3 - 5 * t2 + 2) / 2.0;
                w2 = (-3 * t3 + 4 * t2 + t) / 2.0;
                w3 = (t3 - t2) / 2.0;
                return;
            default:
                // Indices are doubled only to fill all four outputs; the outer weights are zero.
                i0 = i1 = Wrap(seg); i2 = i3 = Wrap(seg + 1);
                w0 = 0; w1 = 1 - t; w2 = t; w3 = 0;
                return;
        }
    }

    static Vector3d Blend(in Vector3 a, in Vector3 b, in Vector3 c, in Vector3 d, double w0, double w1, double w2, double w3)
        => new(a.X * w0 + b.X * w1 + c.X * w2 + d.X * w3,
               a.Y * w0 + b.Y * w1 + c.Y * w2 + d.Y * w3,
               a.Z * w0 + b.Z * w1 + c.Z * w2 + d.Z * w3);

    internal Vector3d PositionAt(double u)
    {
        if (m_Points.Length == 0) return default;
        if (m_Points.Length == 1) return new Vector3d(m_Points[0].position);
        Basis(u, out int i0, out int i1, out int i2, out int i3, out double w0, out double w1, out double w2, out double w3);
        var p = m_Points;
        return Blend(p[i0].position, p[i1].position, p[i2].position, p[i3].position, w0, w1, w2, w3);
    }

    /// <summary>The full sample at curve parameter <paramref name="u"/> (percent left 0).</summary>
    public SplineSample SampleAt(double u)
    {
        var s = new SplineSample { forward = Vector3.UnitZ, up = Vector3.UnitY, size = 1f, color = Color.white };
        int n = m_Points.Length;
        if (n == 0) return s;
        var p = m_Points;
        if (n == 1)
        {
            s.position = p[0].position;
            s.up = SafeNormal(p[0].normal, Vector3.UnitY);
            s.size = p[0].size;
            s.color = p[0].color;
            return s;
        }
        Basis(u, out int i0, out int i1, out int i2, out int i3, out double w0, out double w1, out double w2, out double w3);
        s.position = Blend(p[i0].position, p[i1].position, p[i2].position, p[i3].position, w0, w1, w2, w3).ToVector3();
        // The blend is not unit length and may lean along the curve; Frame corrects both, so it
        // needs the direction first.
        Vector3 normal = Blend(p[i0].normal, p[i1].normal, p[i2].normal, p[i3].normal, w0, w1, w2, w3).ToVector3();
        s.size = (float)(p[i0].size * w0 + p[i1].size * w1 + p[i2].size * w2 + p[i3].size * w3);
        s.color = new Color(
            (float)(p[i0].color.r * w0 + p[i1].color.r * w1 + p[i2].color.r * w2 + p[i3].color.r * w3),
            (float)(p[i0].color.g * w0 + p[i1].color.g * w1 + p[i2].color.g * w2 + p[i3].color.g * w3),
            (float)(p[i0].color.b * w0 + p[i1].color.b * w1 + p[i2].color.b * w2 + p[i3].color.b * w3),
            (float)(p[i0].color.a * w0 + p[i1].color.a * w1 + p[i2].color.a * w2 + p[i3].color.a * w3));
        s.forward = DirectionAt(u);
        s.up = Frame(s.forward, normal);
        return s;
    }

    /// <summary>Unit direction of travel at parameter u, from a central difference in double precision
    /// (the ends of an open B-spline start with zero speed, so the step widens until it sees motion).</summary>
    Vector3 DirectionAt(double u)
    {
        // The first step is 1e-4 of a segment, whatever the segment count.
        double h = 1e-4 / Math.Max(1, segmentCount);
        for (int attempt = 0; attempt < 6; attempt++, h *= 10)
        {
            double a = u - h, b = u + h;
            // Clamping turns the difference one-sided at an open end; a closed curve reads across
            // its seam.
            if (!isClosed) { a = Math.Max(0, a); b = Math.Min(1, b); }
            else { a = Repeat(a); b = Repeat(b); }
            Vector3d d = PositionAt(b) - PositionAt(a);
            double len = d.Length;
            // At the start of an open B-spline whose first points lie 1 apart, the first step
            // moves about 1.7e-13 and is rejected; the next, ten times wider, moves about 1.7e-10
            // and passes.
            if (len > 1e-12) return (d / len).ToVector3();
        }
        // Reached when no step finds motion, as when all points coincide.
        return Vector3.UnitZ;
    }

    static double Repeat(double x) => x - Math.Floor(x);

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    /// <summary>The point normal made perpendicular to the direction.</summary>
    internal static Vector3 Frame(Vector3 forward, Vector3 normal)
    {
        // Subtracting the part along forward leaves a perpendicular vector only if forward has
        // unit length.
        Vector3 up = normal - forward * Vector3.Dot(normal, forward);
        if (up.LengthSquared() > 1e-10f) return Vector3.Normalize(up);
        // A normal parallel to forward leaves nothing to normalise, so an axis well away from
        // forward replaces it; the 0.99 limit keeps the remainder at least about 0.14 long.
        Vector3 alt = MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        up = alt - forward * Vector3.Dot(alt, forward);
        return Vector3.Normalize(up);
    }
}

/// <summary>A double-precision vector for curve arithmetic.</summary>
internal readonly struct Vector3d
{
    public readonly double X, Y, Z;
    public Vector3d(double x, double y, double z) { X = x; Y = y; Z = z; }
    public Vector3d(Vector3 v) { X = v.X; Y = v.Y; Z = v.Z; }
    public double Length => Math.Sqrt(X * X + Y * Y + Z * Z);
    public Vector3 ToVector3() => new((float)X, (float)Y, (float)Z);
    public static Vector3d operator -(Vector3d a, Vector3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vector3d operator /(Vector3d a, double f) => new(a.X / f, a.Y / f, a.Z / f);
}
