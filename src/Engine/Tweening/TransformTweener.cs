/*
 * Moves, scales, turns, punches, shakes or guides a transform along a path, with one enum value
 * choosing the branch taken. Init only stores the request; Startup reads the transform as it
 * stands at that moment, resolves the relative and from settings, and builds the path or shake
 * tables. Apply then turns loop index and position into eased progress and writes a value computed
 * from those captured starts, so it relies on Startup having run. Path arrays are borrowed from
 * the tween system when there is one and may be longer than their contents, which is why separate
 * counts are kept.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// The order matters, because Startup compares with &gt;=: vector kinds from PunchPosition on get
/// no end value, and kinds from ShakePosition on get shake offsets. A new member must go into the
/// matching group.
/// </summary>
internal enum TransformProperty
{
    Position, LocalPosition, Scale, Rotation, LocalRotation,
    Path, LocalPath,
    PunchPosition, PunchRotation, PunchScale,
    ShakePosition, ShakeRotation, ShakeScale,
}

/// <summary>
/// A tween of a transform's placement. One class for every transform move keeps the update
/// path free of closures: it reads and writes the transform directly.
/// </summary>
public sealed class TransformTweener : Tweener
{
    internal Transform m_Transform;
    internal TransformProperty m_Property;
    internal int m_Axes; // bit 0 x, 1 y, 2 z; 0 means all three
    internal RotateMode m_RotateMode;
    /// <summary>
    /// The vector as the caller gave it: a target, a relative step, angles to add, a punch or a
    /// shake strength. Startup leaves it untouched, so a restart can resolve it afresh.
    /// </summary>
    internal Vector3 m_EndSetting;
    /// <summary>
    /// Resolved by Startup. For rotations they hold Euler angles, which only FastBeyond360
    /// interpolates.
    /// </summary>
    internal Vector3 m_Start, m_End;
    internal Quaternion m_StartRotation, m_EndRotation;

    // punch and shake
    internal int m_Vibrato;
    internal float m_Elasticity;
    internal float m_Randomness;
    internal bool m_FadeOut;
    Vector3[] m_ShakeOffsets;

    // paths
    // Path arrays are kept by a reused tweener and may be longer than what they hold.
    internal Vector3[] m_Waypoints;
    /// <summary>
    /// Set together with m_Waypoints in SetWaypoints; the array's own Length may be larger and must
    /// not be used as the count.
    /// </summary>
    int m_WaypointCount;
    internal PathType m_PathType;
    internal PathMode m_PathMode;
    internal int m_Resolution;
    Vector3[] m_PathPoints;
    float[] m_PathLengths;
    int m_PathCount;
    Vector3[] m_Control; // a curve's corners, when the path is a curve through them

    public Transform transformTarget => m_Transform;

    /// <summary>
    /// m_Property and m_EndSetting are not cleared because Init overwrites them. A new field that
    /// Init does not set needs a reset here, or the next move inherits its value.
    /// </summary>
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        m_Transform = null;
        m_Axes = 0;
        m_RotateMode = RotateMode.Fast;
        m_Vibrato = 0;
        m_Elasticity = m_Randomness = 0f;
        m_FadeOut = false;
        GiveBack(ref m_Waypoints);
        m_WaypointCount = 0;
        m_PathType = PathType.Linear;
        m_PathMode = PathMode.Full3D;
        m_Resolution = 0;
        // Path storage goes back to the system's shelves for the next move along a path.
        GivePathBack();
        m_ShakeOffsets = null;
    }

    /// <summary>
    /// Does not read the transform: the start is taken in Startup, so a delayed or sequenced move
    /// begins from wherever the object is by then. A null transform throws, and a negative duration
    /// becomes 0.
    /// </summary>
    internal void Init(Transform t, TransformProperty property, Vector3 end, float duration, int axes = 0)
    {
        m_Transform = t ?? throw new ArgumentNullException(nameof(t));
        m_Property = property;
        m_EndSetting = end;
        m_Axes = axes;
        m_Duration = duration < 0f ? 0f : duration;
        SetTargetInternal(t);
    }

    /// <summary>
    /// Paths, punches and shakes share the three vector channels: Path uses the world position,
    /// while LocalPath, PunchPosition and ShakePosition fall through to the local one. WriteVector
    /// must group the properties the same way.
    /// </summary>
    Vector3 ReadVector() => m_Property switch
    {
        TransformProperty.Position or TransformProperty.Path => m_Transform.position,
        TransformProperty.Scale or TransformProperty.PunchScale or TransformProperty.ShakeScale => m_Transform.localScale,
        _ => m_Transform.localPosition,
    };

    void WriteVector(Vector3 v)
    {
        // Axes left out of the mask are read back at each write, so something else can drive them
        // meanwhile. With m_Axes = 5 (x and z), y keeps its current value.
        if (m_Axes != 0)
        {
            Vector3 cur = ReadVector();
            if ((m_Axes & 1) == 0) v.X = cur.X;
            if ((m_Axes & 2) == 0) v.Y = cur.Y;
            if ((m_Axes & 4) == 0) v.Z = cur.Z;
        }
        switch (m_Property)
        {
            case TransformProperty.Position:
            case TransformProperty.Path:
                m_Transform.position = v; break;
            case TransformProperty.Scale:
            case TransformProperty.PunchScale:
            case TransformProperty.ShakeScale:
                m_Transform.localScale = v; break;
            default:
                m_Transform.localPosition = v; break;
        }
    }

    internal override void Startup()
    {
        base.Startup();
        switch (m_Property)
        {
            case TransformProperty.Rotation:
            case TransformProperty.LocalRotation:
            {
                bool world = m_Property == TransformProperty.Rotation;
                Quaternion current = world ? m_Transform.rotation : m_Transform.localRotation;
                m_StartRotation = current;
                m_Start = world ? m_Transform.eulerAngles : m_Transform.localEulerAngles;
                // The "or" belongs to the pattern, so this reads: relative and (Fast or
                // FastBeyond360). The two axis-add modes are offsets by nature and work from
                // m_EndSetting directly.
                m_End = m_Relative && m_RotateMode is RotateMode.Fast or RotateMode.FastBeyond360 ? m_Start + m_EndSetting : m_EndSetting;
                m_EndRotation = Quaternion.Euler(m_End);
                // A from tween runs from the given value to the current one. Quaternions and Euler
                // angles are both swapped because the rotate modes read different pairs, and the
                // start is written at once so the object does not show its old pose first.
                if (m_From)
                {
                    (m_StartRotation, m_EndRotation) = (m_EndRotation, m_StartRotation);
                    (m_Start, m_End) = (m_End, m_Start);
                    WriteRotation(m_StartRotation);
                }
                break;
            }
            case TransformProperty.PunchRotation:
            case TransformProperty.ShakeRotation:
                m_StartRotation = m_Transform.localRotation;
                break;
            case TransformProperty.Path:
            case TransformProperty.LocalPath:
                m_Start = ReadVector();
                BuildPath();
                break;
            default:
            {
                m_Start = ReadVector();
                // Punches and shakes swing around m_Start and have no end value to resolve.
                if (m_Property >= TransformProperty.PunchPosition) break;
                Vector3 end = m_Relative ? m_Start + m_EndSetting : m_EndSetting;
                if (m_From)
                {
                    m_End = m_Start;
                    m_Start = end;
                    WriteVector(m_Start);
                }
                else m_End = end;
                break;
            }
        }
        if (m_Property >= TransformProperty.ShakePosition) BuildShake();
    }

    void WriteRotation(Quaternion q)
    {
        if (m_Property == TransformProperty.Rotation) m_Transform.rotation = q;
        else m_Transform.localRotation = q;
    }

    internal override void Apply(int loopIndex, float position, bool fire)
    {
        float t = LoopProgress(loopIndex, position);
        float e = Eased(t);
        switch (m_Property)
        {
            case TransformProperty.Rotation:
            case TransformProperty.LocalRotation:
                ApplyRotation(loopIndex, e);
                return;
            case TransformProperty.Path:
            case TransformProperty.LocalPath:
                WriteVector(PathPoint(e));
                return;
            case TransformProperty.PunchPosition:
            case TransformProperty.PunchScale:
                // The offset is added to the captured start, not to the current value, so frames
                // do not accumulate and a punch factor of 0 restores the start exactly.
                WriteVector(m_Start + m_EndSetting * Punch(e));
                return;
            case TransformProperty.PunchRotation:
                m_Transform.localRotation = m_StartRotation * Quaternion.Euler(m_EndSetting * Punch(e));
                return;
            case TransformProperty.ShakePosition:
            case TransformProperty.ShakeScale:
                WriteVector(m_Start + ShakeOffset(e));
                return;
            case TransformProperty.ShakeRotation:
                m_Transform.localRotation = m_StartRotation * Quaternion.Euler(ShakeOffset(e));
                return;
            default:
            {
                Vector3 start = m_Start, end = m_End;
                // Each finished loop shifts the whole range by its length: from 0 to 5, loop index
                // 2 runs from 10 to 15.
                if (m_LoopType == LoopType.Incremental && loopIndex > 0)
                {
                    Vector3 step = (m_End - m_Start) * loopIndex;
                    start += step;
                    end += step;
                }
                // Progress is not clamped, so eases that overshoot carry the value past the end
                // and back.
                WriteVector(start + (end - start) * e);
                return;
            }
        }
    }

    void ApplyRotation(int loopIndex, float e)
    {
        switch (m_RotateMode)
        {
            case RotateMode.Fast:
                // Only orientations count here: a target of 360 equals 0 and gives no turn.
                WriteRotation(Quaternion.Slerp(m_StartRotation, m_EndRotation, e));
                break;
            case RotateMode.FastBeyond360:
            {
                // From 0 to 90 at loop index 2 and e = 0.5, the angle is 180 + 45 = 225.
                Vector3 step = m_LoopType == LoopType.Incremental ? (m_End - m_Start) * loopIndex : Vector3.Zero;
                WriteRotation(Quaternion.Euler(m_Start + step + (m_End - m_Start) * e));
                break;
            }
            case RotateMode.LocalAxisAdd:
                // The right-hand factor is applied first, so the added turn is about the object's
                // own axes; WorldAxisAdd swaps the factors. Scaling the angles rather than a
                // quaternion lets 720 make two full turns.
                WriteRotation(m_StartRotation * Quaternion.Euler(m_EndSetting * e));
                break;
            case RotateMode.WorldAxisAdd:
                WriteRotation(Quaternion.Euler(m_EndSetting * e) * m_StartRotation);
                break;
        }
    }

    /// <summary>
    /// Punch curve over t in [0, 1]: starts and ends at 0, reaches 1 towards the punch first, and
    /// swings <c>vibrato</c> times with a linear decay; elasticity scales the swings back past the start.
    /// </summary>
    float Punch(float t)
    {
        // Eased progress can leave the range, and is then treated as being at rest.
        if (t <= 0f || t >= 1f) return 0f;
        int swings = m_Vibrato < 1 ? 1 : m_Vibrato;
        float s = MathF.Sin(t * swings * 2f * MathF.PI);
        if (s < 0f) s *= m_Elasticity;
        // Scale so the first peak (at t = 1 / (4 swings)) reaches the full punch.
        float firstPeak = 1f - 1f / (4f * swings);
        // With 2 swings the first peak is at t = 1/8, where the decay is 0.875; dividing by 0.875
        // brings it to 1.
        return s * (1f - t) / firstPeak;
    }

    /// <summary>
    /// The number of stops grows with vibrato times duration: vibrato 10 over 0.5 seconds gives 5
    /// stops and 6 stored offsets. The directions are random, so each Startup produces a different
    /// shake.
    /// </summary>
    void BuildShake()
    {
        // Offsets at evenly spaced stops; each turns away from the opposite of the last by up to
        // the randomness angle, and the last is zero so the shake ends where it began.
        int stops = Math.Max(2, (int)MathF.Ceiling(m_Vibrato * MathF.Max(m_Duration, 0.05f)));
        m_ShakeOffsets = new Vector3[stops + 1];
        Vector3 strength = m_EndSetting;
        Vector3 dir = Rng.onUnitSphere;
        float maxAngle = Math.Clamp(m_Randomness, 0f, 180f);
        for (int i = 0; i < stops; i++)
        {
            if (i > 0)
            {
                // The axis must be perpendicular to dir and not near zero length, or Normalize
                // yields NaN. A random vector almost parallel to dir falls back to UnitY, and a
                // dir along Y falls back to UnitX.
                Vector3 axis = Vector3.Cross(dir, Rng.onUnitSphere);
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(dir, Vector3.UnitY);
                if (axis.LengthSquared() < 1e-8f) axis = Vector3.UnitX;
                // A randomness of 0 makes each offset point exactly opposite to the last.
                dir = Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), Rng.Range(-maxAngle, maxAngle) * Mathf.Deg2Rad));
            }
            float fade = m_FadeOut ? 1f - (float)i / stops : 1f;
            // Strength multiplies per component, so a zero component keeps that axis still. With
            // fading and 5 stops the factors are 1, 0.8, 0.6, 0.4 and 0.2.
            m_ShakeOffsets[i] = dir * strength * fade;
        }
        m_ShakeOffsets[stops] = Vector3.Zero;
    }

    Vector3 ShakeOffset(float t)
    {
        if (m_ShakeOffsets == null || t <= 0f || t >= 1f) return Vector3.Zero;
        int n = m_ShakeOffsets.Length - 1;
        float x = t * n;
        int i = (int)x;
        if (i >= n) return m_ShakeOffsets[n];
        // Ease in from rest over the first stop.
        Vector3 from = i == 0 ? Vector3.Zero : m_ShakeOffsets[i - 1];
        // With 5 stops, t = 0.5 gives x = 2.5, so the result lies halfway between offsets 1 and 2.
        return Vector3.Lerp(from, m_ShakeOffsets[i], x - i);
    }

    /// <summary>
    /// Turns the start and the way points into a list of points with running lengths, which
    /// PathPoint searches. Without way points the list holds just the start.
    /// </summary>
    void BuildPath()
    {
        GivePathBack(); // built again (a restart): from fresh storage
        var way = m_Waypoints ?? Array.Empty<Vector3>();
        int wayCount = m_WaypointCount; // 0 while there are none
        int controlCount = wayCount + 1;
        // A curve needs at least two way points besides the start; with one the path is a straight
        // line.
        bool curved = m_PathType == PathType.CatmullRom && controlCount > 2;
        var control = LendPoints(controlCount);
        control[0] = m_Start;
        Array.Copy(way, 0, control, 1, wayCount);
        // The flat modes pin each way point to the start's height or depth. Only the borrowed copy
        // changes, so a restart from elsewhere flattens to the new start.
        if (m_PathMode == PathMode.TopDown2D) for (int i = 1; i < controlCount; i++) control[i].Y = m_Start.Y;
        else if (m_PathMode == PathMode.Sidescroller2D) for (int i = 1; i < controlCount; i++) control[i].Z = m_Start.Z;

        if (curved)
        {
            int res = Math.Max(1, m_Resolution);
            int segments = controlCount - 1;
            m_Control = control;
            // Each segment gives res points and leaves out its own end, which the next segment
            // supplies; the extra one is the final corner. Three way points at resolution 10 make
            // 31 points.
            m_PathCount = segments * res + 1;
            m_PathPoints = LendPoints(m_PathCount);
            for (int s = 0; s < segments; s++)
            {
                // At either end the missing neighbour is replaced by the end corner itself.
                Vector3 p0 = control[Math.Max(0, s - 1)], p1 = control[s], p2 = control[s + 1], p3 = control[Math.Min(controlCount - 1, s + 2)];
                for (int k = 0; k < res; k++)
                    m_PathPoints[s * res + k] = CatmullRom(p0, p1, p2, p3, (float)k / res);
            }
            m_PathPoints[m_PathCount - 1] = control[controlCount - 1];
        }
        else
        {
            // The corners serve as the path itself. m_Control stays null here, otherwise
            // GivePathBack would return the same array twice.
            m_PathPoints = control;
            m_PathCount = controlCount;
        }

        m_PathLengths = m_System != null ? m_System.m_PathLengths.Lend(m_PathCount) : new float[m_PathCount];
        // Set explicitly because a lent array may still hold an earlier path's lengths.
        m_PathLengths[0] = 0f;
        for (int i = 1; i < m_PathCount; i++)
            m_PathLengths[i] = m_PathLengths[i - 1] + Vector3.Distance(m_PathPoints[i - 1], m_PathPoints[i]);
    }

    /// <summary>Keeps its own copy of the way points (the caller may reuse its array).</summary>
    internal void SetWaypoints(Vector3[] path)
    {
        GiveBack(ref m_Waypoints);
        var copy = LendPoints(path.Length);
        Array.Copy(path, copy, path.Length);
        m_Waypoints = copy;
        m_WaypointCount = path.Length;
    }

    Vector3[] LendPoints(int length) => m_System != null ? m_System.m_PathPoints.Lend(length) : new Vector3[length];

    /// <summary>
    /// Clears the caller's field as well, so an array on the shelves is no longer referenced here
    /// and cannot be returned again. Without a system it is simply dropped.
    /// </summary>
    void GiveBack(ref Vector3[] points)
    {
        if (points != null) m_System?.m_PathPoints.GiveBack(points);
        points = null;
    }

    void GivePathBack()
    {
        GiveBack(ref m_PathPoints);
        GiveBack(ref m_Control);
        if (m_PathLengths != null) m_System?.m_PathLengths.GiveBack(m_PathLengths);
        m_PathLengths = null;
        m_PathCount = 0;
    }

    /// <summary>
    /// Gives p1 at t = 0 and p2 at t = 1; p0 and p3 only shape the tangents, so neighbouring
    /// segments join smoothly.
    /// </summary>
    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>Point at fraction <paramref name="t"/> of the path's length (constant speed).</summary>
    Vector3 PathPoint(float t)
    {
        var pts = m_PathPoints;
        int last = m_PathCount - 1;
        if (last == 0) return pts[0];
        float total = m_PathLengths[last];
        if (total <= 0f) return pts[last];
        if (t <= 0f) return pts[0];
        if (t >= 1f) return pts[last];
        float d = t * total;
        int lo = 0, hi = last;
        // Keeps length[lo] < d <= length[hi] until the two are neighbours. For lengths 0, 3, 10
        // and t = 0.5, d is 5, so lo = 1, hi = 2 and the point lies 2/7 of the way along that
        // segment.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_PathLengths[mid] < d) lo = mid; else hi = mid;
        }
        float seg = m_PathLengths[hi] - m_PathLengths[lo];
        return seg <= 0f ? pts[hi] : Vector3.Lerp(pts[lo], pts[hi], (d - m_PathLengths[lo]) / seg);
    }
}
