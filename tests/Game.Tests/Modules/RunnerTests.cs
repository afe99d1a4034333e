/*
 * Checks the runner player's states along a level spline, and the path movers used by obstacles,
 * by stepping a test runtime. The Rig assembles the scene between BeginBuild and EndBuild; tests
 * then step it, call Jump or move the body, and read the current state and position. A jump takes
 * the player from RunnerPlayerMove through RunnerPlayerJumpForward to RunnerPlayerIdleScan, which
 * leads back to RunnerPlayerMove after a delay, provided the ground is touched.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Modules;

public class RunnerTests
{
    /// <summary>
    /// Layer numbers; the Rig shifts RunnerObjects and Ground into masks for the player, and
    /// OtherObjects is in neither mask.
    /// </summary>
    const int RunnerObjects = 11, OtherObjects = 12, Ground = 10;

    /// <summary>An SDK root with the event manager, the hyper-casual controller holding a straight level
    /// spline along +z at height 0.5 over a flat ground, and a runner standing at z = 2.</summary>
    sealed class Rig : IDisposable
    {
        public readonly TestRuntime T = new();
        public readonly RunnerPlayerController Player;
        public readonly SplineComputer Spline;
        public readonly List<object> Jumps = new();

        public Rig(float moveSpeed = 3f, Vector3 offset = default, Action<RunnerPlayerController> author = null)
        {
            var rt = T.Runtime;
            rt.BeginBuild();
            var sdk = SdkRootScene.Build(SdkRootDefinition.Of(typeof(EventManager)));
            var controller = new GameObject("HCController").AddComponent<HCController>();
            Spline = new GameObject("Level").AddComponent<SplineComputer>();
            Spline.type = SplineType.Linear;
            Spline.SetPoints(new[] { new SplinePoint(new Vector3(0, 0.5f, 0)), new SplinePoint(new Vector3(0, 0.5f, 40)) });
            controller.LevelSpline = Spline;

            var ground = new GameObject("Ground") { layer = Ground }.AddComponent<BoxCollider>();
            // One unit thick and centred at y = -0.5, so its top is at y = 0 and the runner's
            // sphere, of radius 0.5 at height 0.5, just rests on it.
            ground.size = new Vector3(20, 1, 100);
            ground.transform.position = new Vector3(0, -0.5f, 20);

            var go = new GameObject("Runner");
            // Standing 0.3 to the side of the spline lets the tests see the runner being drawn
            // onto it.
            go.transform.position = new Vector3(0.3f, 0.5f, 2f);
            go.AddComponent<SphereCollider>().radius = 0.5f;
            Player = go.AddComponent<RunnerPlayerController>();
            Player.m_RB = go.AddComponent<Rigidbody>();
            Player.m_StateConfigSO = StateConfigAssets.For<RunnerPlayerController>();
            Player.m_RunnerObjectLayer = 1 << RunnerObjects;
            Player.m_GoundLayer = 1 << Ground;
            Player.MoveSpeed = moveSpeed;
            Player.m_PositionOffset = offset;
            // Runs after the other settings, so a test can override them, and before EndBuild,
            // while the scene is still being built.
            author?.Invoke(Player);
            rt.EndBuild();
            sdk.GetManager<EventManager>().StartListening(Bindings.Events.OnCharacterJump, Jumps.Add);
        }

        public Type State => Player.CurrentState;

        public void Dispose() => T.Dispose();
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(3f)]
    [InlineData(-3f)]
    public void The_runner_takes_up_the_spline_where_it_stands_and_runs_forwards_at_the_speed_s_size(float speed)
    {
        using var rig = new Rig(speed, offset: new Vector3(0, 1, 0));
        rig.T.Step(60);
        Assert.Equal(typeof(RunnerPlayerMove), rig.State);
        Assert.True(rig.Player.RB.isKinematic);
        // A second at 3 units leads from z = 2 to 5, whichever sign the speed has; the height is
        // the spline's 0.5 plus the offset of 1, and x has gone from 0.3 to 0. The tolerance
        // covers about two frames of 0.05 units.
        Near(new Vector3(0, 1.5f, 5f), rig.Player.RB.position, 0.11f);
        Near(Vector3.UnitZ, rig.Player.transform.forward, 1e-3f);
    }

    [Fact]
    public void The_runner_faces_along_a_turning_spline()
    {
        using var rig = new Rig();
        // Replaced before the first step, so the run starts on this spline, which passes along +x
        // beside the place where the runner stands.
        rig.Spline.SetPoints(new[] { new SplinePoint(new Vector3(0, 0.5f, 2)), new SplinePoint(new Vector3(30, 0.5f, 2)) });
        rig.T.Step(30);
        Near(Vector3.UnitX, rig.Player.transform.forward, 1e-3f);
        Assert.InRange(rig.Player.RB.position.X, 1.65f, 1.85f); // from x = 0.3, 1.5 units on
    }

    [Theory]
    [InlineData(RunnerObjects, true)]
    [InlineData(OtherObjects, false)]
    public void Only_runner_objects_on_the_runner_layers_are_handled(int layer, bool jumps)
    {
        using var rig = new Rig();
        var jumper = new GameObject("Jumper") { layer = layer };
        jumper.transform.position = new Vector3(0, 0.5f, 4f);
        var box = jumper.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The near face is at z = 3.75, so the runner's sphere touches it at z = 3.25, after 1.25
        // / 3 or about 0.42 s. Of the 40 frames some 15 are left, too few for the scan delay to
        // end, so the jumping case is still in RunnerPlayerIdleScan.
        box.size = new Vector3(4, 2, 0.5f);
        jumper.AddComponent<RunnerObjectJumper>();

        rig.T.Step(40); // it reaches the jumper after about 0.4 s

        if (jumps)
        {
            Assert.Equal(new object[] { RunnerPlayerController.JUMP_EVENT_DATA }, rig.Jumps);
            Assert.Equal(typeof(RunnerPlayerIdleScan), rig.State);
            Assert.False(rig.Player.RB.isKinematic);
        }
        else
        {
            Assert.Empty(rig.Jumps);
            Assert.Equal(typeof(RunnerPlayerMove), rig.State);
            Assert.True(rig.Player.RB.position.Z > 3.5f);
        }
    }

    [Fact]
    public void After_a_jump_running_resumes_only_after_the_scan_delay_and_from_where_the_runner_landed()
    {
        using var rig = new Rig();
        rig.T.Step(2);
        rig.Player.Jump();
        Assert.Equal(typeof(RunnerPlayerJumpForward), rig.State);
        rig.T.Step(1);
        Assert.Equal(typeof(RunnerPlayerIdleScan), rig.State);
        Assert.False(rig.Player.RB.isKinematic);

        rig.T.Step(27); // 0.45 s in the state, on the ground all along
        Assert.True(rig.Player.IsTouchingGround);
        Assert.Equal(typeof(RunnerPlayerIdleScan), rig.State);

        // Moved aside while up: the run picks up the spline at the nearest point.
        rig.Player.RB.position = new Vector3(2f, 0.5f, 10f);
        // These frames take the time in the state from about 0.45 s to over 0.5 s, which is enough
        // for the delay to run out.
        rig.T.Step(5);
        Assert.Equal(typeof(RunnerPlayerMove), rig.State);
        rig.T.Step(2);
        // The sideways 2 units are dropped and z carries on from 10, not from where the jump
        // began; a few frames at 0.05 units each account for the 0.1.
        Near(new Vector3(0, 0.5f, 10.1f), rig.Player.RB.position, 0.12f);
        Assert.Single(rig.Jumps);
    }

    [Fact]
    public void The_runner_stays_in_the_air_state_while_off_the_ground()
    {
        using var rig = new Rig(author: p => p.m_GroundCheckRadius = 0.2f);
        rig.T.Step(2);
        rig.Player.Jump();
        rig.T.Step(1);
        // With neither gravity nor velocity the body hangs at height 5, so a whole second passes,
        // well beyond the scan delay, without the ground being touched.
        rig.Player.RB.useGravity = false;
        rig.Player.RB.position = new Vector3(0, 5f, 10f);
        rig.Player.RB.velocity = Vector3.Zero;
        rig.T.Step(60);
        Assert.False(rig.Player.IsTouchingGround);
        Assert.Equal(typeof(RunnerPlayerIdleScan), rig.State);
    }

    [Fact]
    public void Local_constraints_keep_only_the_velocity_along_the_body_s_up_axis()
    {
        using var rig = new Rig();
        rig.T.Step(1);
        var rb = rig.Player.RB;
        // Running keeps the body kinematic; it is released here so that it can carry a velocity of
        // its own.
        rb.isKinematic = false;
        rb.rotation = Quaternion.Euler(0, 0, 90f);
        rb.velocity = new Vector3(1, 2, 3);
        rig.Player.ApplyLocalConstrains();
        var up = rig.Player.transform.up;
        Near(up * Vector3.Dot(new Vector3(1, 2, 3), up), rb.velocity, 1e-4f);
        // Rolled by 90 degrees about z, the up axis lies along world x, so of (1, 2, 3) only the x
        // part of size 1 remains.
        Assert.Equal(1f, MathF.Abs(rb.velocity.X), 3);
    }
}

public class MoveOnPathTests
{
    [Fact]
    public void A_path_move_runs_at_a_fifth_of_its_speed_while_a_finger_is_down_and_loops_from_the_start()
    {
        using var t = new TestRuntime();
        var input = ScriptedInput.Install(t.Runtime);
        var parent = new GameObject("Track");
        var go = new GameObject("Saw");
        go.transform.SetParent(parent.transform, false);
        var mover = go.AddComponent<MoveOnPath>();
        mover.wayPoints = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10) };
        mover.duration = 1f;
        mover.ease = Ease.Linear;
        mover.loop = true;
        // No target was assigned, so the mover has taken its own object.
        Assert.Same(go, mover.target);

        t.Step(1);
        t.Step(30);
        Assert.Equal(5f, go.transform.localPosition.Z, 1);
        input.Press(new Vector2(10, 10));
        t.Step(30);
        // Half a second at a fifth of the speed adds 0.1 s of path time, or one unit: from 5 to 6.
        Assert.Equal(6f, go.transform.localPosition.Z, 1);
        input.Release();
        t.Step(30);
        Assert.Equal(1f, go.transform.localPosition.Z, 1); // 0.2 s into the second pass
        // The half second after the release takes the path time from 0.6 to 1.1 s, which is one
        // whole pass and a tenth of the next.
        Assert.Equal(1, mover.tween.CompletedLoops());
    }

    [Fact]
    public void Trampoline_stops_pause_only_the_movers_on_that_trampoline()
    {
        using var t = new TestRuntime();
        var trampoline = new GameObject("Trampoline");
        var other = new GameObject("Other");
        MoveOnPath Mover(GameObject parent)
        {
            var go = new GameObject("Mover");
            go.transform.SetParent(parent.transform, false);
            var m = go.AddComponent<MoveOnPath>();
            m.wayPoints = new[] { new Vector3(0, 0, 10) };
            m.duration = 1f;
            return m;
        }
        var onIt = Mover(trampoline);
        var elsewhere = Mover(other);
        t.Step(2);

        // Both movers get the same call; only the one whose parent is the named trampoline pauses.
        onIt.OnStopAnimationsInTrampoline(trampoline);
        elsewhere.OnStopAnimationsInTrampoline(trampoline);
        Assert.False(onIt.tween.IsPlaying());
        Assert.True(elsewhere.tween.IsPlaying());

        // Game over has no such condition: it pauses the mover even with null as its argument.
        elsewhere.OnGameOver(null);
        Assert.False(elsewhere.tween.IsPlaying());
    }
}
