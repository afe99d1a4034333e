using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// A spline on an object: control points (in world space or in the object's space), a sample
/// table, and the queries the game needs (evaluate at a fraction, nearest fraction to a point,
/// travel by a distance, length). Results are always in world space.
/// </summary>
public sealed class SplineComputer : Component
{
    public enum Space { World, Local }

    readonly Spline m_Spline = new();
    Space m_Space = Space.World;
    int m_SampleRate = 10;
    SplineSampleMode m_SampleMode = SplineSampleMode.Default;

    // Sample table in the spline's own space, and its world copy.
    SplineSample[] m_Samples = Array.Empty<SplineSample>();
    double[] m_Params = Array.Empty<double>();
    SplineSample[] m_World = Array.Empty<SplineSample>();
    double[] m_Distances = Array.Empty<double>();
    bool m_Dirty = true;
    int m_WorldStamp = int.MinValue;
    bool m_WorldValid;

    /// <summary>Grows at every rebuild, so generators know when to follow.</summary>
    public int version { get; private set; }

    public SplineType type
    {
        get => m_Spline.type;
        set { if (m_Spline.type != value) { m_Spline.type = value; m_Dirty = true; } }
    }

    /// <summary>Samples per segment between two control points.</summary>
    public int sampleRate
    {
        get => m_SampleRate;
        set { int v = Math.Max(1, value); if (v != m_SampleRate) { m_SampleRate = v; m_Dirty = true; } }
    }

    public SplineSampleMode sampleMode
    {
        get => m_SampleMode;
        set { if (m_SampleMode != value) { m_SampleMode = value; m_Dirty = true; } }
    }

    /// <summary>Whether the points are kept in world space or relative to this object.</summary>
    public Space space
    {
        get => m_Space;
        set
        {
            if (m_Space == value) return;
            // Keep the curve where it is in the world.
            var pts = GetPoints(Space.World);
            m_Space = value;
            SetPoints(pts, Space.World);
        }
    }

    public bool isClosed => m_Spline.isClosed;
    public int pointCount => m_Spline.points.Length;
    public int sampleCount { get { EnsureWorld(); return m_World.Length; } }

    public void Close() { if (!m_Spline.isClosed) { m_Spline.isClosed = true; m_Dirty = true; } }
    public void Break() { if (m_Spline.isClosed) { m_Spline.isClosed = false; m_Dirty = true; } }

    bool IsLocal => m_Space == Space.Local && transform != null;

    SplinePoint ToSpline(SplinePoint p, Space from)
    {
        if (!IsLocal || from == Space.Local) return p;
        var t = transform;
        p.position = t.InverseTransformPoint(p.position);
        p.tangent = t.InverseTransformPoint(p.tangent);
        p.tangent2 = t.InverseTransformPoint(p.tangent2);
        p.normal = SafeNormalize(t.InverseTransformDirection(p.normal));
        return p;
    }

    SplinePoint FromSpline(SplinePoint p, Space to)
    {
        if (!IsLocal || to == Space.Local) return p;
        var t = transform;
        p.position = t.TransformPoint(p.position);
        p.tangent = t.TransformPoint(p.tangent);
        p.tangent2 = t.TransformPoint(p.tangent2);
        p.normal = SafeNormalize(t.TransformDirection(p.normal));
        return p;
    }

    static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitY;

    public void SetPoints(SplinePoint[] points, Space pointSpace = Space.World)
    {
        ArgumentNullException.ThrowIfNull(points);
        var copy = new SplinePoint[points.Length];
        for (int i = 0; i < points.Length; i++) copy[i] = ToSpline(points[i], pointSpace);
        m_Spline.points = copy;
        m_Dirty = true;
    }

    public SplinePoint[] GetPoints(Space pointSpace = Space.World)
    {
        var src = m_Spline.points;
        var result = new SplinePoint[src.Length];
        for (int i = 0; i < src.Length; i++) result[i] = FromSpline(src[i], pointSpace);
        return result;
    }

    /// <summary>Sets point <paramref name="index"/>; an index past the end grows the list (new points copy the set one).</summary>
    public void SetPoint(int index, SplinePoint point, Space pointSpace = Space.World)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        var pts = m_Spline.points;
        var p = ToSpline(point, pointSpace);
        if (index >= pts.Length)
        {
            int old = pts.Length;
            Array.Resize(ref pts, index + 1);
            for (int i = old; i < index; i++) pts[i] = p;
            m_Spline.points = pts;
        }
        pts[index] = p;
        m_Dirty = true;
    }

    public SplinePoint GetPoint(int index, Space pointSpace = Space.World) => FromSpline(m_Spline.points[index], pointSpace);

    public Vector3 GetPointPosition(int index, Space pointSpace = Space.World) => GetPoint(index, pointSpace).position;

    /// <summary>Marks the samples stale; they are rebuilt on the next query.</summary>
    public void Rebuild() => m_Dirty = true;

    /// <summary>Rebuilds the samples now.</summary>
    public void RebuildImmediate()
    {
        BuildSamples();
        m_WorldValid = false;
        EnsureWorld();
    }

    void BuildSamples()
    {
        m_Dirty = false;
        version++;
        int segs = m_Spline.segmentCount;
        if (m_Spline.points.Length == 0) { m_Samples = Array.Empty<SplineSample>(); m_Params = Array.Empty<double>(); return; }
        if (segs == 0 || m_Spline.points.Length == 1)
        {
            m_Samples = new[] { m_Spline.SampleAt(0) };
            m_Params = new[] { 0.0 };
            return;
        }
        int count = segs * m_SampleRate + 1;
        m_Samples = new SplineSample[count];
        m_Params = new double[count];
        if (m_SampleMode == SplineSampleMode.Uniform)
        {
            // A dense table of lengths by parameter, then samples at equal distances.
            int dense = count * 8;
            var len = new double[dense + 1];
            var prev = m_Spline.PositionAt(0);
            for (int i = 1; i <= dense; i++)
            {
                var p = m_Spline.PositionAt((double)i / dense);
                len[i] = len[i - 1] + (p - prev).Length;
                prev = p;
            }
            double total = len[dense];
            int j = 0;
            for (int k = 0; k < count; k++)
            {
                double target = total * k / (count - 1);
                while (j < dense - 1 && len[j + 1] < target) j++;
                double seg = len[j + 1] - len[j];
                double f = seg > 0 ? (target - len[j]) / seg : 0;
                m_Params[k] = Math.Clamp((j + f) / dense, 0, 1);
            }
            m_Params[count - 1] = 1;
        }
        else
        {
            for (int k = 0; k < count; k++) m_Params[k] = (double)k / (count - 1);
        }
        for (int k = 0; k < count; k++)
        {
            var s = m_Spline.SampleAt(m_Params[k]);
            s.percent = (double)k / (count - 1);
            m_Samples[k] = s;
        }
    }

    void EnsureWorld()
    {
        if (m_Dirty) { BuildSamples(); m_WorldValid = false; }
        int stamp = IsLocal ? transform.changeCount : 0;
        if (m_WorldValid && stamp == m_WorldStamp) return;
        m_WorldStamp = stamp;
        m_WorldValid = true;
        int n = m_Samples.Length;
        if (m_World.Length != n) { m_World = new SplineSample[n]; m_Distances = new double[n]; }
        var t = IsLocal ? transform : null;
        for (int k = 0; k < n; k++)
        {
            var s = m_Samples[k];
            if (t != null)
            {
                s.position = t.TransformPoint(s.position);
                s.forward = SafeNormalize(t.TransformDirection(s.forward));
                s.up = Spline.Frame(s.forward, t.TransformDirection(s.up));
            }
            m_World[k] = s;
            if (k > 0) m_Distances[k] = m_Distances[k - 1] + Vector3.Distance(m_World[k - 1].position, s.position);
        }
    }

    /// <summary>The sample at <paramref name="percent"/> (0 to 1) of the curve, in world space.</summary>
    public SplineSample Evaluate(double percent)
    {
        EnsureWorld();
        var w = m_World;
        if (w.Length == 0) return new SplineSample { forward = Vector3.UnitZ, up = Vector3.UnitY, size = 1f, color = Color.white, percent = percent };
        if (w.Length == 1) { var only = w[0]; only.percent = Math.Clamp(percent, 0, 1); return only; }
        percent = Math.Clamp(percent, 0.0, 1.0);
        double x = percent * (w.Length - 1);
        int i = (int)x;
        if (i >= w.Length - 1) i = w.Length - 2;
        double f = x - i;
        // Exact on the curve between samples: the fraction maps to a curve parameter.
        var s = m_Spline.SampleAt(m_Params[i] + (m_Params[i + 1] - m_Params[i]) * f);
        s.percent = percent;
        if (IsLocal)
        {
            var t = transform;
            s.position = t.TransformPoint(s.position);
            s.forward = SafeNormalize(t.TransformDirection(s.forward));
            s.up = Spline.Frame(s.forward, t.TransformDirection(s.up));
        }
        return s;
    }

    static Vector3 SafeNormalizeOr(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    /// <summary>Evaluates at control point <paramref name="pointIndex"/> (see <see cref="GetPointPercent"/>).</summary>
    public SplineSample Evaluate(int pointIndex) => Evaluate(GetPointPercent(pointIndex));

    public Vector3 EvaluatePosition(double percent) => Evaluate(percent).position;
    public Vector3 EvaluateDirection(double percent) => Evaluate(percent).forward;
    public Quaternion EvaluateRotation(double percent) => Evaluate(percent).rotation;

    /// <summary>
    /// The fraction where control point <paramref name="pointIndex"/> acts most: where the curve
    /// passes through it (Catmull-Rom, linear, the ends of an open B-spline) or nearest to it.
    /// </summary>
    public double GetPointPercent(int pointIndex)
    {
        int n = pointCount;
        if (pointIndex < 0 || pointIndex >= n) throw new ArgumentOutOfRangeException(nameof(pointIndex));
        int segs = m_Spline.segmentCount;
        if (n < 2 || segs == 0) return 0;
        double u;
        if (type == SplineType.BSpline && !isClosed)
            u = pointIndex == 0 ? 0 : pointIndex == n - 1 ? 1 : (double)(pointIndex + 1) / segs;
        else if (type == SplineType.BSpline)
            u = (double)pointIndex / segs;
        else
            u = (double)pointIndex / segs;
        return ParamToPercent(u);
    }

    double ParamToPercent(double u)
    {
        EnsureWorld();
        var p = m_Params;
        if (p.Length < 2) return 0;
        int lo = 0, hi = p.Length - 1;
        if (u <= p[0]) return 0;
        if (u >= p[hi]) return 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (p[mid] <= u) lo = mid; else hi = mid;
        }
        double f = (u - p[lo]) / (p[hi] - p[lo]);
        return (lo + f) / (p.Length - 1);
    }

    /// <summary>The fraction (between <paramref name="from"/> and <paramref name="to"/>) of the curve point nearest to <paramref name="point"/>.</summary>
    public double Project(Vector3 point, double from = 0.0, double to = 1.0)
    {
        EnsureWorld();
        var w = m_World;
        if (w.Length < 2) return 0;
        int last = w.Length - 1;
        int k0 = Math.Clamp((int)Math.Floor(Math.Min(from, to) * last), 0, last - 1);
        int k1 = Math.Clamp((int)Math.Ceiling(Math.Max(from, to) * last), 1, last);
        double best = 0;
        float bestDist = float.PositiveInfinity;
        for (int k = k0; k < k1; k++)
        {
            Vector3 a = w[k].position, ab = w[k + 1].position - a;
            float len2 = ab.LengthSquared();
            float f = len2 > 0f ? Math.Clamp(Vector3.Dot(point - a, ab) / len2, 0f, 1f) : 0f;
            float d = Vector3.DistanceSquared(a + ab * f, point);
            if (d < bestDist)
            {
                bestDist = d;
                best = (k + f) / last;
            }
        }
        return Math.Clamp(best, Math.Min(from, to), Math.Max(from, to));
    }

    /// <summary>The sample nearest to <paramref name="point"/>.</summary>
    public SplineSample ProjectSample(Vector3 point) => Evaluate(Project(point));

    /// <summary>Distance along the curve from its start to <paramref name="percent"/>.</summary>
    public double DistanceAt(double percent)
    {
        EnsureWorld();
        var d = m_Distances;
        if (d.Length < 2) return 0;
        double x = Math.Clamp(percent, 0, 1) * (d.Length - 1);
        int i = Math.Min((int)x, d.Length - 2);
        return d[i] + (d[i + 1] - d[i]) * (x - i);
    }

    /// <summary>The fraction at <paramref name="distance"/> along the curve from its start.</summary>
    public double PercentAtDistance(double distance)
    {
        EnsureWorld();
        var d = m_Distances;
        if (d.Length < 2 || d[^1] <= 0) return 0;
        if (distance <= 0) return 0;
        if (distance >= d[^1]) return 1;
        int lo = 0, hi = d.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (d[mid] <= distance) lo = mid; else hi = mid;
        }
        double seg = d[hi] - d[lo];
        double f = seg > 0 ? (distance - d[lo]) / seg : 0;
        return (lo + f) / (d.Length - 1);
    }

    /// <summary>
    /// The fraction reached by moving <paramref name="distance"/> world units along the curve from
    /// <paramref name="start"/>. Open curves stop at their ends; closed ones wrap around.
    /// </summary>
    public double Travel(double start, float distance, Spline.Direction direction = Spline.Direction.Forward)
    {
        double total = CalculateLength();
        if (total <= 0) return Math.Clamp(start, 0, 1);
        double target = DistanceAt(start) + distance * (int)direction;
        if (isClosed)
        {
            target %= total;
            if (target < 0) target += total;
        }
        return PercentAtDistance(target);
    }

    /// <summary>Length along the curve between two fractions (the whole curve by default).</summary>
    public float CalculateLength(double from = 0.0, double to = 1.0) => (float)Math.Abs(DistanceAt(to) - DistanceAt(from));

    /// <summary>World samples of the table, for drawing and mesh generation.</summary>
    public ReadOnlySpan<SplineSample> Samples
    {
        get { EnsureWorld(); return m_World; }
    }
}
