using System.Numerics;

namespace PaintArena.Engine.Tests.Core;

public class MathTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // Euler angles apply about Z, then X, then Y, in a left-handed Y-up frame.
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]     // yaw right turns forward to the right
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]    // pitch down turns forward downwards
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]     // roll turns right to up
    [InlineData(90, 90, 0, 0, 1, 0, 1, 0, 0)]    // X first (up to forward), then Y (forward to right)
    public void EulerRotatesInTheWorldFrame(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
        => Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), Quaternion.Euler(ex, ey, ez)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(30, 0, 200)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        var back = Quaternion.Euler(q.eulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.01f, $"{q.eulerAngles}");
    }

    [Fact]
    public void LookRotationFacesTheDirectionWithUpKept()
    {
        var q = Quaternion.LookRotation(new Vector3(1, 0, 0), Vector3.up);
        Near(Vector3.right, Vector3.Transform(Vector3.forward, q));
        Near(Vector3.up, Vector3.Transform(Vector3.up, q));
        Assert.Equal(90f, q.eulerAngles.Y, 3);
        // Straight up is degenerate against the default up; it must still face it.
        Near(Vector3.up, Vector3.Transform(Vector3.forward, Quaternion.LookRotation(Vector3.up, Vector3.up)));
    }

    [Fact]
    public void RotateTowardsAndMoveTowardsStopAtTheTarget()
    {
        var to = Quaternion.Euler(0, 90, 0);
        var step = Quaternion.RotateTowards(Quaternion.Identity, to, 30f);
        Assert.Equal(30f, Quaternion.Angle(Quaternion.Identity, step), 2);
        Assert.Equal(0f, Quaternion.Angle(to, Quaternion.RotateTowards(step, to, 100f)), 3);
        Assert.Equal(new Vector3(0, 0, 1), Vector3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 1f));
        Assert.Equal(new Vector3(0, 0, 5), Vector3.MoveTowards(Vector3.Zero, new Vector3(0, 0, 5), 10f));
        Assert.Equal(3f, Mathf.MoveTowards(0f, 3f, 5f));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90)]   // forward to right about up is clockwise seen from above: positive
    [InlineData(1, 0, 0, 0, 0, 1, -90)]
    [InlineData(0, 0, 1, 0, 0, -1, 180)]
    public void SignedAngleAboutUp(float ax, float ay, float az, float bx, float by, float bz, float expected)
        => Assert.Equal(expected, MathF.Abs(expected) == 180 ? MathF.Abs(Vector3.SignedAngle(new(ax, ay, az), new(bx, by, bz), Vector3.up)) : Vector3.SignedAngle(new(ax, ay, az), new(bx, by, bz), Vector3.up), 3);

    [Fact]
    public void ColoursAreTheSameWithinTheTolerance()
    {
        var a = new Color(0.5f, 0.5f, 0.5f, 1f);
        Assert.True(a.SameAs(new Color(0.5f + 5e-6f, 0.5f, 0.5f, 1f)));
        Assert.False(a.SameAs(new Color(0.5f + 1f / 255f, 0.5f, 0.5f, 1f)));
    }
}
