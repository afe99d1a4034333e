/*
 * Checks the RotateTransform and Pulse components by stepping a test runtime and comparing the
 * transform with values worked out from the number and length of the steps.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Modules;

public class MotionComponentTests
{
    /// <summary>
    /// Brings an angle from 0 to 360 into the range -180 to 180, so that a small backward turn
    /// reads as such: 350 becomes -10.
    /// </summary>
    static float SignedZ(Transform t)
    {
        float z = t.rotation.eulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void Rotate_transform_spins_ten_degrees_a_second_of_real_time_whatever_the_time_scale(float timeScale)
    {
        using var t = new TestRuntime();
        t.Step();
        Time.timeScale = timeScale;
        var go = new GameObject("Spinner");
        go.transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        go.AddComponent<RotateTransform>();
        // The 30 degrees set before are gone as soon as the component is added, before any further
        // step.
        Assert.Equal(0f, go.transform.rotation.eulerAngles.X, 3);

        t.Step(60);
        // The first step ran at once with the frame before's time: 61 steps of 1/60 s.
        Assert.Equal(-10f * 61f / 60f, SignedZ(go.transform), 2);
    }

    [Fact]
    public void Rotate_transform_stops_when_disabled_and_a_quick_re_enable_does_not_spin_twice_as_fast()
    {
        using var t = new TestRuntime();
        var go = new GameObject("Spinner");
        var spin = go.AddComponent<RotateTransform>();
        t.Step(6);
        spin.enabled = false;
        float stopped = SignedZ(go.transform);
        t.Step(30);
        Assert.Equal(stopped, SignedZ(go.transform), 3);

        spin.enabled = true;
        t.Step(1);
        // Switching off and on within one frame must leave a single spin running: the 60 steps
        // below turn it by 10 degrees, where two would make it 20.
        spin.enabled = false;
        spin.enabled = true;
        float before = SignedZ(go.transform);
        t.Step(60);
        Assert.Equal(-10f, SignedZ(go.transform) - before, 1);
    }

    [Fact]
    public void Pulse_swings_between_its_sizes_with_z_at_zero_and_stops_after_a_thousand_cycles()
    {
        using var t = new TestRuntime();
        var go = new GameObject("Badge");
        var pulse = go.AddComponent<Pulse>();
        pulse.scaleUpTo = new Vector2(1.5f, 2f);
        pulse.scaleUpTime = 0.1f;
        pulse.scaleDownTo = new Vector2(0.5f, 0.8f);
        pulse.scaleDownTime = 0.1f;

        t.Step(1, 0.05f);
        t.Step(2, 0.05f);
        // Each half of the cycle takes 0.1 s, or two steps of 0.05 s; the first step only sets the
        // pulse going.
        Assert.Equal(new Vector3(1.5f, 2f, 0f), go.transform.localScale);
        t.Step(1, 0.05f);
        var halfway = go.transform.localScale;
        Assert.InRange(halfway.X, 0.5f, 1.5f);
        Assert.InRange(halfway.Y, 0.8f, 2f);
        Assert.Equal(0f, halfway.Z);
        t.Step(1, 0.05f);

        // A cycle is four steps and the four after the start made up the first. These 3994 bring
        // the count to 3998 of 4000, so the tween still runs; four more take it past the end.
        t.Step(999 * 4 - 2, 0.05f);
        Assert.True(DOTween.IsTweening(go.transform));
        t.Step(4, 0.05f);
        Assert.False(DOTween.IsTweening(go.transform));
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.8f, 0f), go.transform.localScale) < 1e-5f);
    }
}
