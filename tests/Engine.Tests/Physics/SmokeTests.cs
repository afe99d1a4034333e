/*
 * Tries the shortest path through the engine, one moving trigger and one ray, so a failure here
 * points to something basic before the detailed tests are read.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Physics;

public class SmokeTests
{
    [Fact]
    public void Trigger_sphere_on_body_enters_and_exits_a_static_trigger_box()
    {
        using var rt = new TestRuntime();
        var box = Make.Box("box", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        var boxLog = box.AddComponent<TriggerLog>();
        var ball = Make.Sphere("ball", Vector3.Zero, 0.25f, trigger: true);
        var ballLog = ball.AddComponent<TriggerLog>();
        var rb = Make.Body(ball);
        rb.velocity = new Vector3(0, 0, 10);
        // 100 steps at speed 10 carry the ball 20 units, through the box between z = 4.5 and 5.5
        // and well past it.
        rt.Steps(100);
        Assert.Equal(new[] { "enter ball", "exit ball" }, boxLog.Events);
        Assert.Equal(new[] { "enter box", "exit box" }, ballLog.Events);
    }

    [Fact]
    public void Ray_hits_box_face_at_exact_distance()
    {
        using var rt = new TestRuntime();
        Make.Box("wall", new Vector3(0, 0, 10.5f), Vector3.One);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(10f, hit.distance);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Equal("wall", hit.collider.name);
    }
}
