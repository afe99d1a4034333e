/*
 * Checks how rigid bodies fall, rest, push, spin, change size and leave the physics world. A test
 * creates a TestRuntime first, because the objects and the static Engine.Physics calls take no
 * runtime argument, then builds its scene, advances it with Steps and reads transforms or
 * velocities. One step lasts 0.02 s, so 50 steps make a second. Resting heights are checked as
 * ranges, since a settled contact may sink or float a little, while free motion is compared with a
 * computed value.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Physics;

public class DynamicsTests
{
    /// <summary>
    /// The slab is 1 thick and centred at -0.5, so its top lies at y = 0 and a resting body's
    /// height equals half its own size. It gets no Rigidbody, which makes it static.
    /// </summary>
    static void Floor(int layer = 0) => Make.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: layer);

    [Fact]
    public void Box_dropped_on_a_static_floor_comes_to_rest_on_it()
    {
        using var rt = new TestRuntime();
        Floor();
        var box = Make.Box("box", new Vector3(0, 3, 0), Vector3.One);
        var rb = Make.Body(box, gravity: true);
        // The box's lower face falls 2.5 units, which takes about 0.7 s; 200 steps are 4 s, so the
        // rest is time to settle.
        rt.Steps(200);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_crowd_of_bodies_touching_at_once_all_rest_on_the_floor()
    {
        // More touching pairs than the world starts with room for: its pair table must grow.
        using var rt = new TestRuntime();
        // The floor reaches 10 units each way from the origin; the balls span -7.5 to 6.9 on X and
        // -7.5 to 6.3 on Z, so none starts over the edge.
        Floor();
        var balls = new List<GameObject>();
        // 25 by 24 gives 600 balls. Their spacing of 0.6 is twice the radius of 0.3, so neighbours
        // touch from the start, and all of them reach the floor together after falling 0.2.
        for (int x = 0; x < 25; x++)
            for (int z = 0; z < 24; z++)
            {
                var ball = Make.Sphere("ball", new Vector3(x * 0.6f - 7.5f, 0.5f, z * 0.6f - 7.5f), 0.3f);
                Make.Body(ball, gravity: true);
                balls.Add(ball);
            }
        rt.Steps(60);
        Assert.All(balls, b => Assert.InRange(b.transform.position.Y, 0.25f, 0.32f));
    }

    [Fact]
    public async Task A_warm_up_on_another_thread_leaves_a_world_stepping_alongside_it_unchanged()
    {
        // Runs the whole scene in a runtime of its own, so two calls start from the same state and
        // their end positions can be compared exactly.
        static Vector3 DropBox()
        {
            using var rt = new TestRuntime();
            Floor();
            var box = Make.Box("box", new Vector3(0.2f, 2, 0), Vector3.One);
            var rb = Make.Body(box, gravity: true);
            // The twist makes the box land while turning, so its final position depends on many
            // contact results and a small disturbance would show.
            rb.AddTorque(new Vector3(0, 0, 3), ForceMode.Impulse);
            rt.Steps(120);
            return box.transform.position;
        }
        // The reference run finishes before a warm-up starts; otherwise both runs could be
        // disturbed alike and still agree.
        Vector3 alone = DropBox();
        // ToArray starts the four warm-ups now. Left as a lazy query they would start only when
        // enumerated, and start again on each further enumeration.
        var warmUps = Enumerable.Range(0, 4).Select(_ => PhysicsWorld.WarmUpInBackground()).ToArray();
        Vector3 beside = DropBox();
        await Task.WhenAll(warmUps);
        // No tolerance here: the two runs must give the same floats.
        Assert.Equal(alone, beside);
        Assert.All(warmUps, t => Assert.True(t.IsCompletedSuccessfully));
    }

    [Fact]
    public void Static_collider_moved_and_scaled_by_the_game_carries_what_rests_on_it()
    {
        using var rt = new TestRuntime();
        var floor = Make.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = Make.Box("box", new Vector3(0, 3, 0), Vector3.One);
        Make.Body(box, gravity: true);
        // One step puts the floor into the world at its first size, so the scaling below has to
        // reach a collider that is already there.
        rt.Steps(1);
        floor.transform.localScale = new Vector3(1, 3, 1); // top now at 1
        rt.Steps(150);
        // Scaled to 3 high about its centre at -0.5, the floor spans -2 to 1, so the unit box
        // rests with its centre at 1.5.
        Assert.InRange(box.transform.position.Y, 1.45f, 1.52f);
    }

    [Fact]
    public void Child_colliders_shape_the_body_they_belong_to()
    {
        using var rt = new TestRuntime();
        Floor();
        var root = new GameObject("piece");
        root.transform.position = new Vector3(0, 4, 0);
        var foot = new GameObject("foot");
        foot.transform.SetParent(root.transform, false);
        // The foot's centre is 1 below the root and its half height is 0.5, so the piece stands
        // with the root at 1.5. The capsule reaches just 0.25 below the root.
        foot.transform.localPosition = new Vector3(0, -1, 0);
        foot.AddComponent<BoxCollider>();
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.direction = 2; // lying along Z, 0.5 thick: clear of the floor while the foot stands
        capsule.height = 4f; // standing on its end it would hold the piece at 2
        capsule.radius = 0.25f;
        var rb = Make.Body(root, gravity: true);
        // The piece balances on a single foot; with rotation free it could tip over and the root's
        // height would prove nothing.
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        rt.Steps(200);
        Assert.InRange(root.transform.position.Y, 1.45f, 1.52f);
        // Both the child's collider and the root's own must name the same body.
        Assert.Equal(2, new[] { foot.GetComponent<Collider>(), capsule }.Count(c => c.attachedRigidbody == rb));
    }

    [Fact]
    public void Body_that_grows_in_lands_with_its_full_size()
    {
        using var rt = new TestRuntime();
        Floor();
        var piece = Make.Box("piece", new Vector3(0, 3, 0), Vector3.One);
        // The piece enters the world at a hundredth of its size, so its first engine shape is
        // tiny. Kinematic, it stays at height 3 despite gravity being on.
        piece.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var rb = Make.Body(piece, kinematic: true, gravity: true);
        rt.Steps(2);
        // Pops in by scale, then breaks loose.
        piece.transform.localScale = Vector3.One;
        rt.Steps(2);
        // From here it falls. Had the shape kept the first scale, the centre would come to rest
        // near 0.005 instead of 0.5.
        rb.isKinematic = false;
        rt.Steps(200);
        Assert.InRange(piece.transform.position.Y, 0.45f, 0.52f);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void Body_shrinking_step_by_step_settles_at_each_new_size(string kind)
    {
        // What a knocked-off item does as it shrinks away: its engine shape follows every step.
        using var rt = new TestRuntime();
        Floor();
        // Both kinds are 1 unit tall and start touching the floor, so one expected height serves
        // both cases.
        var piece = kind == "box" ? Make.Box("piece", new Vector3(0, 0.5f, 0), Vector3.One) : Make.Sphere("piece", new Vector3(0, 0.5f, 0), 0.5f);
        var rb = Make.Body(piece, gravity: true);
        rt.Steps(30);
        // The scale goes 0.95, 0.90 and so on down to 0.5, with one step for each size, so the
        // support drops away a little every time.
        for (int k = 1; k <= 10; k++)
        {
            piece.transform.localScale = Vector3.One * (1f - 0.05f * k);
            rt.Steps(1);
        }
        rt.Steps(120);
        Assert.InRange(piece.transform.position.Y, 0.22f, 0.27f); // half of 0.5
        Assert.True(rb.velocity.Length() < 0.05f);
        // A second body probes the shrunk shape from above: resting on it gives 0.5 + 0.2 = 0.7,
        // falling through would give 0.2.
        var ball = Make.Sphere("ball", new Vector3(0, 2f, 0), 0.2f);
        Make.Body(ball, gravity: true);
        rt.Steps(150);
        Assert.InRange(ball.transform.position.Y, 0.62f, 0.75f); // on top of the shrunk piece, not through it
    }

    [Fact]
    public void A_spin_given_right_after_adding_a_solid_part_uses_the_parts_inertia()
    {
        using var rt = new TestRuntime();
        var colliderFirst = new GameObject("collider first");
        // The three sides differ, so the inertia differs per axis. A body still using another
        // shape's inertia would turn at a different rate.
        colliderFirst.AddComponent<BoxCollider>().size = new Vector3(2f, 0.5f, 1f);
        var a = colliderFirst.AddComponent<Rigidbody>();
        var bodyFirst = new GameObject("body first");
        // Five units apart, the two 2-wide boxes cannot touch and disturb each other's spin.
        bodyFirst.transform.position = new Vector3(5f, 0f, 0f);
        var b = bodyFirst.AddComponent<Rigidbody>();
        bodyFirst.AddComponent<BoxCollider>().size = new Vector3(2f, 0.5f, 1f);
        foreach (var rb in new[] { a, b })
        {
            rb.useGravity = false;
            // The impulse changes the spin at once, before any step. The body that got its
            // collider second must therefore have updated its inertia by now.
            rb.AddTorque(new Vector3(0.3f, 1f, 0.2f), ForceMode.Impulse);
        }
        // Guards the comparison below, which two bodies that do not spin at all would also pass.
        Assert.True(a.angularVelocity.Length() > 0.1f);
        Assert.True(Vector3.Distance(a.angularVelocity, b.angularVelocity) < 1e-5f, $"{a.angularVelocity} vs {b.angularVelocity}");
        rt.Steps(5);
        Assert.True(Vector3.Distance(a.angularVelocity, b.angularVelocity) < 1e-4f);
    }

    [Fact]
    public void A_solid_body_leaving_while_awake_leaves_nothing_solid_behind_and_its_successor_starts_clean()
    {
        using var rt = new TestRuntime();
        Floor();
        var ball = Make.Sphere("ball", new Vector3(0, 8, 0), 0.3f);
        Make.Body(ball, gravity: true);
        var crate = Make.Box("crate", new Vector3(0, 3, 0), new Vector3(2, 1, 2));
        // Without gravity the crate floats at 3, between the ball and the floor, and the spin set
        // next keeps it awake.
        var rb = Make.Body(crate);
        rb.angularVelocity = new Vector3(0, 2, 0);
        rt.Steps(2);
        crate.SetActive(false); // awake: its engine body is kept for the next one, without its box
        // 150 steps are 3 s; falling from 8 to the floor takes about 1.3 s. A leftover box would
        // hold the ball at 3.8.
        rt.Steps(150);
        Assert.InRange(ball.transform.position.Y, 0.25f, 0.32f); // on the floor, not on a leftover box at 3.5

        var shot = Make.Sphere("shot", new Vector3(5, 1, 0), 0.2f, trigger: true);
        var next = Make.Body(shot);
        // At 1 unit per second, 50 steps carry the shot from x = 5 to x = 6. A spin left over from
        // the crate would show in its angular velocity.
        next.velocity = new Vector3(1, 0, 0);
        rt.Steps(50);
        Assert.True(Vector3.Distance(new Vector3(6, 1, 0), shot.transform.position) < 0.01f); // moved straight, no spin or push
        Assert.True(next.angularVelocity.Length() < 1e-4f);
    }

    /// <summary>
    /// Removing or disabling only the body leaves the crate's collider in the world as a static
    /// one. Removing or deactivating the crate or its parent takes the collider out as well.
    /// </summary>
    [Theory]
    [InlineData("destroy body", true)]
    [InlineData("disable body", true)]
    [InlineData("destroy object", false)]
    [InlineData("destroy parent", false)]
    [InlineData("deactivate parent", false)]
    public void A_solid_collider_outliving_its_body_stays_solid_only_if_its_object_stays(string how, bool stays)
    {
        using var rt = new TestRuntime();
        Floor();
        var holder = new GameObject("holder");
        var crate = Make.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.transform.SetParent(holder.transform, true);
        var rb = Make.Body(crate, kinematic: true);
        rt.Steps(2);
        switch (how)
        {
            case "destroy body": EngineObject.Destroy(rb); break;
            case "disable body": rb.enabled = false; break;
            case "destroy object": EngineObject.Destroy(crate); break;
            case "destroy parent": EngineObject.Destroy(holder); break;
            case "deactivate parent": holder.SetActive(false); break;
        }
        // A step passes before the ball exists, so the ball meets the outcome of the removal and
        // not the removal itself.
        rt.Steps(1);
        var ball = Make.Sphere("ball", new Vector3(0, 3, 0), 0.3f);
        Make.Body(ball, gravity: true);
        rt.Steps(150);
        // The crate's top is at 1, so a ball of radius 0.3 rests at 1.3 on it, or at 0.3 on the
        // bare floor.
        if (stays) Assert.InRange(ball.transform.position.Y, 1.25f, 1.32f); // on the crate
        else Assert.InRange(ball.transform.position.Y, 0.25f, 0.32f);       // on the floor
    }

    [Fact]
    public void Bodies_on_layers_switched_off_pass_through()
    {
        using var rt = new TestRuntime();
        Engine.Physics.IgnoreLayerCollision(8, 9);
        Floor(layer: 9);
        var box = Make.Box("box", new Vector3(0, 3, 0), Vector3.One, layer: 8);
        Make.Body(box, gravity: true);
        // Two seconds of free fall cover nearly 20 units, taking the box from 3 to far below the
        // floor if nothing stops it.
        rt.Steps(100);
        Assert.True(box.transform.position.Y < -5f);
    }

    /// <summary>
    /// Impulse and Force divide by the mass, the other two ignore it. Force and Acceleration also
    /// scale with the step: 100 * 0.02 / 2 = 1 and 100 * 0.02 = 2.
    /// </summary>
    public static TheoryData<ForceMode, float, float, float> Pushes() => new()
    {
        // mode, mass, push along Y, expected upward speed after the push (no gravity, no drag)
        { ForceMode.Impulse, 1f, 10f, 10f },
        { ForceMode.Impulse, 2f, 10f, 5f },
        { ForceMode.VelocityChange, 2f, 10f, 10f },
        { ForceMode.Force, 2f, 100f, 1f },        // 100 N for one 0.02 s step on 2 kg
        { ForceMode.Acceleration, 2f, 100f, 2f }, // 100 m/s² for one step
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Force_modes_change_velocity_as_named(ForceMode mode, float mass, float push, float expected)
    {
        using var rt = new TestRuntime();
        var go = Make.Box("b", Vector3.Zero, Vector3.One);
        var rb = Make.Body(go);
        // The mass must be set before the push, because an impulse is divided by it at the moment
        // of the call.
        rb.mass = mass;
        rb.AddForce(new Vector3(0, push, 0), mode);
        // Impulse and VelocityChange show in the velocity at once; Force and Acceleration act
        // during the next step, so they need one before the check.
        if (mode is ForceMode.Force or ForceMode.Acceleration) rt.Steps(1);
        Assert.Equal(expected, rb.velocity.Y, 3);
        rt.Steps(1);
        Assert.Equal(expected, rb.velocity.Y, 3); // forces last one step only
    }

    [Fact]
    public void Impulse_on_a_freshly_added_body_launches_it_and_gravity_brings_it_down()
    {
        using var rt = new TestRuntime();
        Floor();
        var blob = new GameObject("blob");
        blob.transform.position = new Vector3(0, 2, 0);
        // The object has already lived through a step before it gets a collider and a body, as
        // when a running game adds physics to it.
        rt.Steps(1);
        blob.AddComponent<BoxCollider>();
        var rb = blob.AddComponent<Rigidbody>();
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.AddForce(new Vector3(0, 10, 0), ForceMode.Impulse);
        // A hard twist spins it at the default cap of 7 rad/s.
        rb.AddTorque(new Vector3(0, 0, 5000), ForceMode.Impulse);
        // Read before any step: both the launch speed and the capped spin must be visible straight
        // after the calls.
        Assert.Equal(10f, rb.velocity.Y, 3);
        Assert.Equal(7f, rb.angularVelocity.Z, 3);
        // After 0.5 s the height is about 2 + 5 - 1.2 = 5.8. It lands after about 2.2 s, well
        // within the 200 steps that follow.
        rt.Steps(25);
        Assert.True(blob.transform.position.Y > 4f);
        rt.Steps(200);
        // The range is wide enough for the unit box lying flat at 0.5 or leaning on an edge at up
        // to 0.71.
        Assert.InRange(blob.transform.position.Y, 0.4f, 0.8f);
    }

    [Fact]
    public void Interpolated_body_shows_a_pose_between_steps()
    {
        using var rt = new TestRuntime();
        var go = Make.Box("b", Vector3.Zero, Vector3.One);
        var rb = Make.Body(go);
        rb.interpolation = RigidbodyInterpolation.Interpolate;
        rb.velocity = new Vector3(10, 0, 0);
        // Frames of 0.005 s: four frames per step.
        var seen = new List<float>();
        // 16 frames of 0.005 s make 0.08 s, four fixed steps. Moving on steps alone would give
        // about five distinct positions, not more than eight.
        for (int i = 0; i < 16; i++)
        {
            rt.Step(1, 0.005f);
            seen.Add(go.transform.position.X);
        }
        // The shown pose may pause but must not run backwards, apart from float noise.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1] - 1e-5f);
        Assert.True(seen.Distinct().Count() > 8, "moves on frames between steps too");
        // The shown pose trails the body by at most one step, which is 10 * 0.02 = 0.2 units.
        Assert.True(seen[^1] <= rb.position.X + 1e-4f && seen[^1] >= rb.position.X - 0.2f - 1e-4f);

        // Without interpolation the transform jumps only on steps.
        rb.interpolation = RigidbodyInterpolation.None;
        seen.Clear();
        // One frame is spent first, so the last interpolated pose is not counted among the
        // positions collected below.
        rt.Step(1, 0.005f);
        for (int i = 0; i < 16; i++) { rt.Step(1, 0.005f); seen.Add(go.transform.position.X); }
        Assert.True(seen.Distinct().Count() <= 5);
    }

    [Fact]
    public void Kinematic_body_moves_where_told_and_pushes_dynamic_ones()
    {
        using var rt = new TestRuntime();
        var pusher = Make.Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var rb = Make.Body(pusher, kinematic: true);
        var crate = Make.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        // Without gravity the crate needs no floor, and only the pusher can move it.
        Make.Body(crate);
        // 50 moves of 0.05 take the pusher from -2 to 0.5. Its front face starts 1 unit from the
        // crate, so they meet after about 20 steps.
        for (int i = 1; i <= 50; i++)
        {
            rb.MovePosition(new Vector3(-2 + i * 0.05f, 0.5f, 0));
            rt.Steps(1);
        }
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), pusher.transform.position);
        // The pusher's front face ends at x = 1, so a crate that was pushed and not passed through
        // has its centre beyond that.
        Assert.True(crate.transform.position.X > 1f, $"crate at {crate.transform.position}");

        rb.MoveRotation(Quaternion.Euler(0, 90, 0));
        rt.Steps(1);
        // For unit quaternions a dot product near 1 means the two rotations nearly coincide.
        Assert.True(Quaternion.Dot(Quaternion.Euler(0, 90, 0), pusher.transform.rotation) > 0.9999f);
    }

    [Fact]
    public void Kinematic_flag_and_gravity_switch_at_run_time()
    {
        using var rt = new TestRuntime();
        var go = Make.Box("runner", new Vector3(0, 10, 0), Vector3.One);
        var rb = Make.Body(go, kinematic: true, gravity: true);
        rt.Steps(10);
        // Compared exactly: a kinematic body must not drift at all, though its gravity flag is on.
        Assert.Equal(10f, go.transform.position.Y);
        rb.isKinematic = false;
        rt.Steps(10);
        // Ten steps of falling drop it by about 0.2.
        Assert.True(go.transform.position.Y < 9.9f);
        rb.useGravity = false;
        // Turning gravity off does not remove the speed already gained, so it is cleared to make
        // the body stand still.
        rb.velocity = Vector3.Zero;
        float y = go.transform.position.Y;
        rt.Steps(10);
        Assert.Equal(y, go.transform.position.Y, 4);
    }

    [Fact]
    public void Reactivated_trigger_bodies_move_on_their_first_step_and_start_clean()
    {
        // Pooled shots: a trigger sphere on a body, switched off and on again.
        using var rt = new TestRuntime();
        var a = Make.Sphere("a", Vector3.Zero, 0.2f, trigger: true);
        var ra = Make.Body(a);
        ra.velocity = new Vector3(5, 0, 0);
        rt.Steps(2);
        a.SetActive(false);
        rt.Steps(1);
        // Moved while inactive: the body must start from this place when it comes back, not from
        // where it was switched off.
        a.transform.position = new Vector3(0, 0, -10);
        a.SetActive(true);
        ra.velocity = new Vector3(0, 0, 5);
        rt.Steps(1);
        // One step at speed 5 covers 0.1, from -10 to -9.9. X stays 0, so nothing is left of the
        // earlier speed along X.
        Assert.Equal(new Vector3(0, 0, -9.9f), a.transform.position);
        // The target spans z from -10 to -9, so the shot is already inside it when it is created.
        var log = Make.Box("target", new Vector3(0, 0, -9.5f), Vector3.One, trigger: true).AddComponent<TriggerLog>();
        rt.Steps(2);
        Assert.Single(log.Events, "enter a");

        // Another body taking the one given up keeps nothing of it.
        a.SetActive(false);
        var b = Make.Sphere("b", new Vector3(0, 0, 10), 0.2f, trigger: true);
        var rb = Make.Body(b, gravity: true);
        rt.Steps(1);
        // Exactly one step of gravity from rest; an inherited speed of 5 would show in Z.
        Assert.Equal(new Vector3(0, -9.81f * 0.02f, 0), rb.velocity);
        Assert.Equal(10f, b.transform.position.Z, 4);
    }
}
