using System.Numerics;

/// <summary>The angles, in degrees about a cannon's forward, at which it sees a set of points: what its
/// swing must span to reach them. Points beside or behind the cannon are out of any swing's reach.</summary>
public struct SwingSpan
{
    readonly Vector3 m_Pivot;
    readonly Quaternion m_Inverse;

    public float Min { get; private set; }
    public float Max { get; private set; }

    public SwingSpan(Vector3 pivot, Quaternion facing)
    {
        m_Pivot = pivot;
        m_Inverse = Quaternion.Inverse(facing);
        Min = float.PositiveInfinity;
        Max = float.NegativeInfinity;
    }

    public void Add(Vector3 point)
    {
        if (TryAngle(point, out float angle)) AddAngle(angle);
    }

    /// <summary>The angle at which the cannon sees a point; false for a point beside or behind it.</summary>
    public readonly bool TryAngle(Vector3 point, out float angle)
    {
        var local = Vector3.Transform(point - m_Pivot, m_Inverse);
        if (local.Z <= 0.01f) { angle = 0f; return false; }
        angle = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        return true;
    }

    /// <summary>Widens the span to an angle found by <see cref="TryAngle"/>.</summary>
    public void AddAngle(float angle)
    {
        Min = MathF.Min(Min, angle);
        Max = MathF.Max(Max, angle);
    }

    public readonly bool IsEmpty => Min > Max;
    public readonly float Centre => (Min + Max) * 0.5f;
    public readonly float HalfWidth => (Max - Min) * 0.5f;
}
