using System.Numerics;
using PaintArena.Engine;

/// <summary>
/// Where a camera of a given turn and lens must stand so that a set of points fills a part of the
/// screen. For a fixed rotation the conditions "point inside the rectangle" are linear in the
/// camera's position, so the closest camera that shows every point has a closed form.
/// </summary>
public static class BattleFraming
{
    /// <summary>
    /// The closest camera position that shows every point inside <paramref name="viewport"/>
    /// (fractions of the screen from the lower left, as <see cref="Camera.WorldToViewportPoint"/>),
    /// centred in it along the axis with room to spare.
    /// </summary>
    public static Vector3 Fit(ReadOnlySpan<Vector3> points, Quaternion rotation, float fieldOfView, float aspect, Rect viewport)
    {
        if (points.Length == 0) return Vector3.Zero;
        var inverse = Quaternion.Inverse(rotation);
        float ky = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float kx = ky * aspect;
        // Viewport fractions to the -1..1 range the lens maps to.
        float l = viewport.xMin * 2f - 1f, r = viewport.xMax * 2f - 1f;
        float b = viewport.yMin * 2f - 1f, t = viewport.yMax * 2f - 1f;
        if (r - l < 1e-4f || t - b < 1e-4f) { l = b = -1f; r = t = 1f; }

        // In camera space a point p is inside when l*kx*(pz-cz) <= px-cx <= r*kx*(pz-cz), and the same for y.
        float ax = float.PositiveInfinity, bx = float.NegativeInfinity;
        float ay = float.PositiveInfinity, by = float.NegativeInfinity;
        foreach (var world in points)
        {
            var p = Vector3.Transform(world, inverse);
            ax = MathF.Min(ax, p.X - l * kx * p.Z);
            bx = MathF.Max(bx, p.X - r * kx * p.Z);
            ay = MathF.Min(ay, p.Y - b * ky * p.Z);
            by = MathF.Max(by, p.Y - t * ky * p.Z);
        }
        float cz = MathF.Min((ax - bx) / ((r - l) * kx), (ay - by) / ((t - b) * ky));
        float cx = 0.5f * ((bx + r * kx * cz) + (ax + l * kx * cz));
        float cy = 0.5f * ((by + t * ky * cz) + (ay + b * ky * cz));
        return Vector3.Transform(new Vector3(cx, cy, cz), rotation);
    }

    /// <summary>A camera turned to look down at <paramref name="pitch"/> degrees, facing +Z, so the
    /// arena's rows stay level on the screen.</summary>
    public static Quaternion LookingDown(float pitch)
    {
        float a = pitch * Mathf.Deg2Rad;
        return Quaternion.LookRotation(new Vector3(0f, -MathF.Sin(a), MathF.Cos(a)), Vector3.UnitY);
    }

    /// <summary>Fills <paramref name="corners"/> (8 entries) with the corners of a box.</summary>
    public static void BoxCorners(Vector3 min, Vector3 max, Span<Vector3> corners)
    {
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }
}
