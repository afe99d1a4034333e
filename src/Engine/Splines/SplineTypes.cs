using System.Numerics;

namespace PaintArena.Engine;

public enum SplineType
{
    /// <summary>Smooth cubic B-spline: passes near the inner points, through the two ends of an open curve.</summary>
    BSpline,
    /// <summary>Smooth curve through every point.</summary>
    CatmullRom,
    /// <summary>Straight segments between the points.</summary>
    Linear,
}

public enum SplineSampleMode
{
    /// <summary>Samples at equal steps of the curve parameter.</summary>
    Default,
    /// <summary>Samples at equal distances along the curve, so a fraction is a share of the length.</summary>
    Uniform,
}

/// <summary>A control point of a spline.</summary>
public struct SplinePoint
{
    public enum Type { SmoothMirrored, SmoothFree, Broken }

    public Vector3 position;
    public Vector3 normal;
    public float size;
    public Color color;
    public Vector3 tangent;
    public Vector3 tangent2;
    public Type type;

    public SplinePoint(Vector3 position)
    {
        this.position = position;
        normal = Vector3.UnitY;
        size = 1f;
        color = Color.white;
        tangent = position;
        tangent2 = position;
        type = Type.SmoothMirrored;
    }

    public SplinePoint(Vector3 position, Vector3 normal, float size, Color color) : this(position)
    {
        this.normal = normal;
        this.size = size;
        this.color = color;
    }
}

/// <summary>What a spline is at one fraction of its length: place, frame, size and colour.</summary>
public struct SplineSample
{
    public Vector3 position;
    public Vector3 forward;
    public Vector3 up;
    public float size;
    public Color color;
    public double percent;

    public readonly Vector3 right => Vector3.Normalize(Vector3.Cross(up, forward));
    public readonly Quaternion rotation => Quaternion.LookRotation(forward, up);
}
