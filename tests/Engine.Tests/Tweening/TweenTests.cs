/*
 * Steps a TestRuntime by hand and checks where tweens have put their values at chosen moments,
 * which callbacks have fired and which tweens are still active. A typical test starts tweens on a
 * fresh transform or a local variable, advances whole frames through Seconds, then asserts. Time
 * moves only in those steps, so a tween does nothing between its creation and the next step unless
 * it is called directly. Expected numbers are worked out from durations and eases, and many tests
 * step past the end to show that nothing keeps moving.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    const float Dt = 0.125f; // exact in binary, so times land on the frame
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own
    /// runtime, and Dispose ends it before the next case of this class.
    /// </summary>
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Turns seconds into whole frames, so 0.625 becomes 5 steps. A time that is no multiple of Dt
    /// is rounded to the nearest frame, so tests that need finer steps call Step themselves.
    /// </summary>
    void Seconds(float s) => m_World.Step((int)MathF.Round(s / Dt), Dt);
    static Transform Make(string name = "t") => new GameObject(name).transform;

    // Mid values follow from the curves' definitions (Penner), not from our code.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.Unset, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InCirc, 0.13397f)]
    [InlineData(Ease.OutCirc, 0.86603f)]
    [InlineData(Ease.InBack, -0.08770f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutBounce, 0.76563f)]
    [InlineData(Ease.InBounce, 0.23438f)]
    [InlineData(Ease.OutElastic, 1.01563f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.Flash, 0.5f)]
    public void Eases_start_at_zero_pass_their_mid_value_and_end_at_the_target(Ease ease, float mid)
    {
        float v = 0f;
        var t = DOTween.To(() => v, x => v = x, 10f, 2f).SetEase(ease);
        // A frame of zero length lets the tween run once without time passing, which checks the
        // curve at its very start.
        m_World.Step(1, 0f);
        Assert.Equal(0f, v, 4);
        Seconds(1f);
        // The curve's share is scaled by the target of 10: InSine gives 0.29289, so v is about
        // 2.93. Back and elastic curves may lie outside 0 to 10 here.
        Assert.Equal(mid * 10f, v, 2);
        Assert.True(t.IsPlaying());
        Seconds(1f);
        Assert.Equal(10f, v, 4);
        Assert.True(t.IsComplete());
        Assert.False(t.IsActive()); // auto-killed
    }

    [Fact]
    public void A_second_move_that_kills_the_first_midway_ends_at_its_own_target()
    {
        var tr = Make();
        tr.DOMoveY(10f, 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        Assert.Equal(5f, tr.position.Y, 4);
        // The return value is the number of tweens stopped, here the one running move.
        Assert.Equal(1, tr.DOKill());
        // Goes from 5 to 4, so half a second gives 4.5. A start at 0 would give 2 instead.
        tr.DOMoveY(4f, 1f).SetEase(Ease.Linear);
        Seconds(0.5f);
        Assert.Equal(4.5f, tr.position.Y, 4); // started from where the first stopped
        // Steps half a second beyond the second move's end; a first move still alive would show by
        // pulling Y towards 10.
        Seconds(1f);
        Assert.Equal(4f, tr.position.Y, 4);
    }

    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var a = Make("a");
        var b = Make("b");
        int completes = 0, kills = 0;
        // Both moves cover 8 units in a second, so at 0.25 s each object is at X = 2. The kill
        // counter hangs on the first tween only.
        var ta = a.DOMove(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        b.DOMove(new Vector3(8, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++);
        Seconds(0.25f);
        ta.Kill();
        // Finds the tween through its target instead of a reference. With complete set, b jumps
        // from 2 to 8 and its OnComplete runs, while the plain Kill before it ran only the OnKill
        // hook.
        DOTween.Kill(b, complete: true);
        Assert.Equal((1, 1), (completes, kills)); // only b completed; only a was killed with its hook
        Assert.Equal(8f, b.position.X, 4);
        // Long enough for both moves to have ended by themselves, so a still at 2 and an unchanged
        // count show that the kill was final.
        Seconds(1f);
        Assert.Equal(2f, a.position.X, 4);
        Assert.Equal(1, completes);
        Assert.False(ta.IsActive());
    }

    [Fact]
    public void Killing_by_target_or_id_reaches_only_those_and_spares_tweens_started_by_the_kill()
    {
        var a = Make("a");
        var b = Make("b");
        a.DOMoveX(5f, 1f);
        a.DOScale(2f, 1f).OnKill(() => a.DOMoveY(3f, 0.5f)); // re-animates the object as it is stopped
        var tb = b.DOMoveX(5f, 1f);
        float v = 0f;
        var byId = DOTween.To(() => v, x => v = x, 1f, 1f).SetId("hud");
        // Counts the X move and the scale. The Y move is created inside this call by the OnKill
        // hook, and must be neither counted nor stopped.
        Assert.Equal(2, a.DOKill());
        // The same Kill accepts a string id, and reaches the float tween, which has no transform
        // as its target.
        Assert.Equal(1, DOTween.Kill("hud"));
        Assert.False(byId.IsActive());
        Assert.True(tb.IsPlaying());
        Assert.True(DOTween.IsTweening(a));      // the tween the callback started
        Seconds(1f);
        Assert.Equal(3f, a.position.Y, 4);
        // The X move was killed before any frame had run, so it never left 0.
        Assert.Equal(0f, a.position.X, 4);
        Assert.Equal(5f, b.position.X, 4);
    }

    /// <summary>
    /// Runs an action from inside a frame's Update, which a test body cannot do because its own
    /// code runs between frames.
    /// </summary>
    sealed class OnceInUpdate : Behaviour
    {
        public Action act;
        /// <summary>
        /// Clearing act after the call makes it run in one frame only; later frames find null and
        /// do nothing.
        /// </summary>
        protected override void Update() { act?.Invoke(); act = null; }
    }

    [Fact]
    public void A_tween_started_during_a_frame_counts_its_time_from_the_next_frame()
    {
        var tr = Make();
        tr.position = new Vector3(2, 0, 0);
        // The action is assigned before the first step, so the first Update already finds it.
        new GameObject("host").AddComponent<OnceInUpdate>().act = () =>
        {
            tr.DOMoveX(4f, 0.5f).SetEase(Ease.Linear);
            // The tween was created at X = 2 but must read its start on its own first update. From
            // 0 to 4 the middle is 2, as asserted below; a start taken at creation would give 3.
            tr.position = new Vector3(0, 0, 0); // still this frame: the tween starts from here
        };
        // Exactly one frame, the one that starts the tween. If that frame's time counted, X would
        // already be 1 (4 units * 0.125 / 0.5).
        Seconds(Dt);
        Assert.Equal(0f, tr.position.X);
        Seconds(0.25f);
        Assert.Equal(2f, tr.position.X, 4);
        Seconds(0.25f);
        Assert.Equal(4f, tr.position.X, 4);
    }

    [Fact]
    public void Single_axis_moves_on_one_object_run_side_by_side()
    {
        var tr = Make();
        tr.position = new Vector3(1, 2, 3);
        // The three moves share one transform, so each may write its own axis only; writing a
        // whole position would undo the others.
        tr.DOMoveX(-3f, 0.5f);
        tr.DOMoveZ(23f, 0.5f);
        // Relative targets add to the value at the start: Y goes from 2 to 8, then the move begun
        // by OnComplete takes it down by 4 to end at 4.
        tr.DOLocalMoveY(6f, 0.25f).SetRelative().SetEase(Ease.Linear)
          .OnComplete(() => tr.DOLocalMoveY(-4f, 0.25f).SetRelative().SetEase(Ease.Linear));
        Seconds(1f);
        Assert.Equal(new Vector3(-3, 4, 23), tr.position);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_order_and_fires_callbacks_on_time()
    {
        var tr = Make();
        var log = new List<string>();
        // Stamps each entry with the engine's time, so the log checks order and moment at once.
        void Note(string s) => log.Add($"{s}@{Time.time:0.###}");
        // Before the prepend, the X move fills 0 to 0.5, scale joins it at 0, the interval ends at
        // 0.75 where "mid" fires, and the Y move runs to 1.25. The rotation sits at 0.25 to 0.5
        // and adds no length. PrependInterval shifts all of it by 0.5, hence the duration of 1.75
        // and "mid" at 1.25.
        var seq = DOTween.Sequence()
            .AppendCallback(() => Note("start"))
            .Append(tr.DOMoveX(4f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Note("x")))
            .Join(tr.DOScale(2f, 0.25f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .AppendCallback(() => Note("mid"))
            .Append(tr.DOMoveY(2f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, tr.DOLocalRotate(new Vector3(0, 90, 0), 0.25f).SetEase(Ease.Linear))
            .PrependInterval(0.5f)
            .OnComplete(() => Note("done"));
        Assert.Equal(1.75f, seq.Duration(), 4);

        Seconds(0.5f);
        Assert.Equal(new[] { "start@0.5" }, log);
        Assert.Equal(0f, tr.position.X, 4);
        // Now at 0.75 s, which is 0.25 into the shifted parts: X is halfway to 4 and the shorter
        // scale has just finished.
        Seconds(0.25f);
        Assert.Equal(2f, tr.position.X, 4);
        Assert.Equal(2f, tr.localScale.X, 4);
        Assert.Equal(0f, tr.position.Y, 4); // the y move has not begun
        Seconds(1f);
        Assert.Equal(new[] { "start@0.5", "x@1", "mid@1.25", "done@1.75" }, log);
        Assert.Equal(new Vector3(4, 2, 0), tr.position);
        Assert.Equal(90f, tr.localEulerAngles.Y, 2);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Killing_an_objects_tweens_stops_a_sequence_that_animates_it()
    {
        var model = Make("model");
        // Builds a new sequence on each call, since the test needs a second one after killing the
        // first.
        Tween Squish() => DOTween.Sequence()
            .Append(model.DOScale(new Vector3(1.4f, 0.7f, 1.4f), 0.25f))
            .Append(model.DOScale(Vector3.One, 0.25f));
        var first = Squish();
        // Stops halfway through the second part, so the scale is left between the squashed shape
        // and one.
        Seconds(0.375f);
        // The parts belong to the sequence, so killing by the animated object stops the sequence
        // as a whole and counts it once.
        Assert.Equal(1, model.DOKill());
        Assert.False(first.IsActive());
        // Starts from the half-finished scale the kill left behind and must still end at exactly
        // one.
        Squish();
        Seconds(1f);
        Assert.Equal(Vector3.One, model.localScale);
    }

    [Fact]
    public void A_sequence_runs_its_timeline_linearly_unless_given_an_ease()
    {
        var a = Make("a");
        var b = Make("b");
        DOTween.Sequence().Append(a.DOMoveX(8f, 1f).SetEase(Ease.Linear));
        // The ease on the sequence bends its whole timeline: at half time InQuad gives 0.25, so
        // the linear part inside is at 2, while the plain sequence is at 4.
        DOTween.Sequence().Append(b.DOMoveX(8f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        Seconds(0.5f);
        Assert.Equal((4f, 2f), (a.position.X, b.position.X));
        Seconds(0.5f);
        Assert.Equal((8f, 8f), (a.position.X, b.position.X));
    }

    [Fact]
    public void A_looping_sequence_restarts_from_its_first_values()
    {
        var tr = Make();
        int steps = 0;
        // The first loop leaves the scale at 0.5. Loop 2 must begin again at 1, so 0.125 s in it
        // is 1.5; going on from 0.5 would give 1.25.
        DOTween.Sequence()
            .Append(tr.DOScale(2f, 0.25f).SetEase(Ease.Linear))
            .Append(tr.DOScale(0.5f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(3)
            .OnStepComplete(() => steps++);
        Seconds(0.625f); // loop 2, 1/8 s in: rising again from 1
        Assert.Equal(1.5f, tr.localScale.X, 4);
        // Passes the end of all three loops at 1.5 s. Each finished loop counts as a step, the
        // last one included.
        Seconds(1f);
        Assert.Equal(3, steps);
        Assert.Equal(0.5f, tr.localScale.X, 4);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start_and_nested_parts_keep_their_delay()
    {
        var tr = Make();
        // Begins with a gap, so once nested at 0.5 its Y move runs from 0.75 to 1.0, not at once.
        var inner = DOTween.Sequence().AppendInterval(0.25f).Append(tr.DOMoveY(2f, 0.25f).SetEase(Ease.Linear));
        int callbacks = 0;
        // One pass lasts 1 s: X until 0.5, Z from 0.5 to 0.75 (inserted at 0.25 plus a delay of
        // 0.25), Y from 0.75 to 1.0. The yoyo then runs the same timeline backwards from 1 s to 2
        // s.
        DOTween.Sequence()
            .Append(tr.DOMoveX(4f, 0.5f).SetEase(Ease.Linear))
            .Append(inner)
            .Insert(0.25f, tr.DOMoveZ(1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f))
            .AppendCallback(() => callbacks++)
            .SetLoops(2, LoopType.Yoyo);
        Seconds(0.5f);
        Assert.Equal(new Vector3(4, 0, 0), tr.position); // z waits for its delay
        Seconds(0.25f);
        Assert.Equal(new Vector3(4, 0, 1), tr.position);
        Seconds(0.25f);
        Assert.Equal(new Vector3(4, 2, 1), tr.position);
        // The callback sits at the very end of the timeline, where the yoyo turns, and must have
        // fired once by then.
        Assert.Equal(1, callbacks);
        Seconds(0.25f);                                  // on the way back: y drops first
        Assert.Equal(new Vector3(4, 0, 1), tr.position);
        // Reaches 2 s, where all three axes are back at their starts.
        Seconds(0.75f);
        Assert.Equal(Vector3.Zero, tr.position);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 10f, 2)]
    [InlineData(LoopType.Yoyo, 2, 0f, 2)]
    [InlineData(LoopType.Yoyo, 3, 10f, 3)]
    [InlineData(LoopType.Incremental, 3, 30f, 3)]
    public void Loops_end_where_their_type_says(LoopType type, int loops, float end, int steps)
    {
        float v = 0f;
        int stepCount = 0;
        DOTween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => stepCount++);
        // Halfway through the second loop of 0.5 s.
        Seconds(0.75f);
        // Restart is rising again from 0 and Yoyo is falling from 10, so both are at 5.
        // Incremental builds on the first loop's 10 and is at 15.
        float expectedMid = type switch { LoopType.Yoyo => 5f, LoopType.Incremental => 15f, _ => 5f };
        Assert.Equal(expectedMid, v, 4);
        // 2.75 s in all, past the longest case of three loops (1.5 s). An even yoyo count ends at
        // the start value, an odd one at the target.
        Seconds(2f);
        Assert.Equal(end, v, 4);
        Assert.Equal(steps, stepCount);
    }

    [Fact]
    public void An_endless_loop_runs_until_killed()
    {
        float v = 0f;
        // A loop count of -1 never runs out, so the tween stays active until Kill.
        var t = DOTween.To(() => v, x => v = x, 1f, 0.25f).SetLoops(-1, LoopType.Yoyo);
        Seconds(30f);
        Assert.True(t.IsPlaying());
        // 30 s divided by 0.25 s per loop.
        Assert.Equal(120, t.CompletedLoops());
        t.Kill();
        Assert.False(t.IsActive());
    }

    [Theory]
    [InlineData("position")]
    [InlineData("rotation")]
    [InlineData("scale")]
    public void A_punch_moves_away_and_returns_to_its_start(string kind)
    {
        var tr = Make();
        // Start values differ from the defaults, so a punch that returned to zero or to scale one
        // would fail.
        tr.localPosition = new Vector3(1, 2, 3);
        tr.localScale = new Vector3(2, 2, 2);
        var p0 = tr.localPosition; var s0 = tr.localScale; var r0 = tr.localRotation;
        var t = kind switch
        {
            "position" => tr.DOPunchPosition(new Vector3(0, 1, 0), 0.5f, 3, 0.5f),
            "rotation" => tr.DOPunchRotation(new Vector3(0, 0, 15), 0.5f, 10, 1f),
            _ => tr.DOPunchScale(new Vector3(1, 1, 1), 0.5f, 2, 1f),
        };
        float maxAway = 0f;
        for (int i = 0; i < 8; i++)
        {
            // Sixteenths are exact in binary, so eight frames add up to exactly the 0.5 s
            // duration. They are also finer than Dt, to catch the swing between its zero
            // crossings.
            m_World.Step(1, 1f / 16f);
            // Adds up distance, scale change and angle so one check serves all three kinds; each
            // case moves just one of them.
            maxAway = MathF.Max(maxAway, Vector3.Distance(tr.localPosition, p0) + Vector3.Distance(tr.localScale, s0)
                + Quaternion.Angle(tr.localRotation, r0));
        }
        Assert.True(maxAway > 0.1f, $"the punch never moved ({maxAway})");
        Assert.False(t.IsActive());
        Assert.Equal(p0, tr.localPosition);
        Assert.Equal(s0, tr.localScale);
        Assert.True(Quaternion.Angle(tr.localRotation, r0) < 0.01f);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_began()
    {
        var tr = Make();
        tr.localPosition = new Vector3(5, 0, 0);
        tr.DOShakePosition(1f, 0.5f, 10, 90f, fadeOut: true);
        float maxAway = 0f;
        for (int i = 0; i < 20; i++)
        {
            m_World.Step(1, 0.05f);
            maxAway = MathF.Max(maxAway, Vector3.Distance(tr.localPosition, new Vector3(5, 0, 0)));
        }
        // The strength of 0.5 limits each axis, so the distance can reach 0.5 * sqrt(3), about
        // 0.866. The lower bound rules out a shake that never moved.
        Assert.InRange(maxAway, 0.05f, 0.5f * MathF.Sqrt(3f) + 1e-4f);
        Assert.Equal(new Vector3(5, 0, 0), tr.localPosition);
    }

    [Fact]
    public void Unscaled_tweens_run_while_time_is_stopped_and_scaled_ones_wait()
    {
        float scaled = 0f, unscaled = 0f;
        DOTween.To(() => scaled, x => scaled = x, 1f, 0.5f);
        // SetUpdate(true) takes this tween off the scaled clock, so it finishes in half a second
        // of real steps although timeScale is 0.
        DOTween.To(() => unscaled, x => unscaled = x, 1f, 0.5f).SetUpdate(true);
        Time.timeScale = 0f;
        Seconds(1f);
        Assert.Equal((0f, 1f), (scaled, unscaled));
    }

    [Fact]
    public void Delay_time_scale_and_pause_shift_when_a_tween_moves()
    {
        float a = 0f, b = 0f;
        DOTween.To(() => a, x => a = x, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        var tb = DOTween.To(() => b, x => b = x, 1f, 1f).SetEase(Ease.Linear);
        // Twice the speed: after 0.25 s b is at 0.5, while a is still in its delay.
        tb.timeScale = 2f;
        Seconds(0.25f);
        Assert.Equal((0f, 0.5f), (a, b));
        tb.Pause();
        // At 0.75 s a has left its delay for 0.25 s and is at 0.25; the paused b must not have
        // moved.
        Seconds(0.5f);
        Assert.Equal((0.25f, 0.5f), (a, b));
        Assert.False(tb.IsPlaying());
        tb.Play();
        // b needs only 0.25 s for its remaining half at double speed, and goes on from 0.5 rather
        // than catching up the paused time.
        Seconds(0.25f);
        Assert.Equal((0.5f, 1f), (a, b));
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_silently()
    {
        var tr = Make();
        bool completed = false;
        var t = tr.DOMoveX(10f, 1f).OnComplete(() => completed = true);
        // Mixes a part on a living object with one whose object is about to be destroyed; the
        // sequence must still run through to its end.
        var seq = DOTween.Sequence().Append(Make("other").DOMoveX(1f, 1f)).Append(tr.DOScale(3f, 1f));
        Seconds(0.25f);
        // Capturing starts before the destroy, so a warning or error logged from then on would
        // show up in the entries.
        using var log = Log.Capture();
        EngineObject.Destroy(tr.gameObject);
        Seconds(3f);
        Assert.False(t.IsActive());
        // A tween cut off by its object's end is not finished, so OnComplete stays silent.
        Assert.False(completed);
        Assert.True(seq.IsComplete());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Recyclable_moves_reuse_their_object_once_done_and_start_clean()
    {
        var tr = Make();
        var kept = tr.DOMoveX(1f, 0.25f);
        // Gets settings unlike the defaults in ease, loops and callback, so anything carried over
        // to the next user would show. The yoyo takes Y back to 0.
        var spent = tr.DOMoveY(1f, 0.25f).SetRecyclable().SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => { });
        Seconds(1f);
        var fresh = tr.DOMoveZ(3f, 0.5f);
        // SetRecyclable is what allows the finished object to be handed out again. A reference to
        // it then controls the new tween, so holders must let go of it.
        Assert.Same(spent, fresh);
        // The move not marked recyclable keeps its object for its holder. This call also starts a
        // real X move, which the final position relies on.
        Assert.NotSame(kept, tr.DOMoveX(2f, 0.5f));
        // Nothing of the old settings survives: default ease, one loop, no callbacks.
        Seconds(0.25f);
        Assert.Equal(2.25f, tr.position.Z, 4);       // out-quad at the middle: 0.75 of 3
        Seconds(0.5f);
        Assert.Equal(new Vector3(2, 0, 3), tr.position);
        Assert.False(fresh.IsActive());
    }

    [Fact]
    public void Recyclable_parts_of_a_finished_sequence_are_reused_and_the_sequence_stays_done()
    {
        var tr = Make();
        // Only this part is recyclable; the other part and the sequence keep their objects.
        var part = tr.DOScale(new Vector3(2, 2, 2), 0.25f).SetRecyclable();
        var keptPart = tr.DOMoveX(1f, 0.25f);
        var seq = DOTween.Sequence().Append(part).Append(keptPart);
        Seconds(1f);
        Assert.False(seq.IsActive());
        Assert.Equal(new Vector3(1, 0, 0), tr.position);
        var fresh = tr.DOMoveY(2f, 0.5f).SetEase(Ease.Linear);
        // A move can take over an object that last served as a scale.
        Assert.Same(part, fresh);
        Assert.NotSame(keptPart, tr.DOMoveZ(1f, 0.5f));
        // The old sequence no longer reaches its reused part.
        seq.Complete();
        // If the sequence still held the part, Complete would have jumped Y to 2 and Kill would
        // have frozen it. Instead Y is at 1 halfway through.
        seq.Kill();
        Seconds(0.25f);
        Assert.Equal(1f, tr.position.Y, 4);
        Assert.Equal(new Vector3(2, 2, 2), tr.localScale);
        Seconds(0.5f);
        Assert.Equal(2f, tr.position.Y, 4);
    }

    [Fact]
    public void Recyclable_sequence_is_reused_empty_and_plays_its_new_parts_from_the_start()
    {
        var tr = Make();
        var calls = 0;
        var first = DOTween.Sequence().SetRecyclable().Append(tr.DOMoveX(1f, 0.25f)).AppendCallback(() => calls++).SetLoops(2);
        Seconds(1f);
        Assert.Equal(2, calls);
        // Takes the pooled object even without SetRecyclable of its own; the mark on the first
        // sequence decides.
        var second = DOTween.Sequence().Append(tr.DOMoveY(2f, 0.5f).SetEase(Ease.Linear));
        Assert.Same(first, second);
        // With the old X part still in the timeline the Y move would only be starting now. At 1 it
        // is halfway, so the timeline began empty.
        Seconds(0.25f);
        Assert.Equal(1f, tr.position.Y, 4);
        Seconds(0.5f);
        Assert.Equal(new Vector3(1, 2, 0), tr.position);
        Assert.Equal(2, calls);
        Assert.False(second.IsActive());
    }

    [Fact]
    public void Restart_and_rewind_go_back_to_the_start_values()
    {
        var tr = Make();
        // Keeps the tween alive after it completes; otherwise it would be gone before Restart.
        var t = tr.DOMoveX(4f, 1f).SetEase(Ease.Linear).SetAutoKill(false);
        Seconds(1.5f);
        Assert.True(t.IsComplete());
        t.Restart();
        Seconds(0.25f);
        Assert.Equal(1f, tr.position.X, 4);
        // Rewind writes the start value at once, without a frame, and leaves the tween stopped,
        // unlike Restart.
        t.Rewind();
        Assert.Equal(0f, tr.position.X, 4);
        Assert.False(t.IsPlaying());
    }

    [Fact]
    public void Path_moves_pass_through_the_points_at_constant_speed()
    {
        var tr = Make();
        // The first point is where the object already stands, so that leg has no length. The
        // others are 3 and 4 units, 7 in 1.75 s, or 4 units a second.
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(0, 3, 0), new Vector3(4, 3, 0) };
        tr.DOPath(pts, 1.75f, PathType.Linear, PathMode.Full3D, 10).SetEase(Ease.Linear);
        Seconds(0.75f);  // 3 of 7 units: the corner
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), tr.position) < 1e-4f);
        Seconds(0.5f);   // 5 of 7
        Assert.True(Vector3.Distance(new Vector3(2, 3, 0), tr.position) < 1e-4f);
        Seconds(1f);
        Assert.Equal(new Vector3(4, 3, 0), tr.position);
    }

    [Fact]
    public void A_recycled_path_with_a_state_callback_lands_once_on_its_own_points()
    {
        var tr = Make();
        var landed = new List<object>();
        var pts = new[] { new Vector3(0, 2, 0), new Vector3(2, 2, 0) };
        // A static lambda cannot capture, so the list is passed along as state.
        var first = tr.DOPath(pts, 0.5f).SetRecyclable().OnComplete(static o => ((List<object>)o).Add("first"), landed);
        // The path must have copied the points by now, or it would end at (9, 9, 9).
        pts[1] = new Vector3(9, 9, 9); // the caller reuses its array at once
        Seconds(1f);
        Assert.Equal(new Vector3(2, 2, 0), tr.position);
        Assert.Equal(new object[] { "first" }, landed);

        pts[0] = new Vector3(2, 0, 0);
        pts[1] = Vector3.Zero;
        // A later OnComplete replaces the earlier one even across the two overloads, so "replaced"
        // must never be logged, nor "first" a second time.
        var second = tr.DOPath(pts, 0.5f).SetRecyclable().OnComplete(static o => ((List<object>)o).Add("replaced"), landed)
            .OnComplete(() => landed.Add("second"));
        Assert.Same(first, second);
        Seconds(1f);
        Assert.Equal(Vector3.Zero, tr.position);
        Assert.Equal(new object[] { "first", "second" }, landed);
    }

    [Fact]
    public void A_path_on_reused_storage_of_a_longer_one_ends_at_its_own_last_point()
    {
        var tr = Make();
        DOTween.System.PreparePaths(1, 8);
        var longer = new[] { new Vector3(0, 1, 0), new Vector3(0, 2, 0), new Vector3(0, 3, 0), new Vector3(0, 4, 0), new Vector3(0, 5, 0) };
        tr.DOPath(longer, 0.5f).SetRecyclable().SetEase(Ease.Linear);
        Seconds(1f);
        Assert.Equal(new Vector3(0, 5, 0), tr.position);

        // Curved and straight, both shorter: the storage left over is longer than what they hold.
        var shorter = new[] { new Vector3(2, 5, 0), new Vector3(2, 1, 0) };
        // From (0, 5, 0) the legs are 2 and 4 units. Leftover points of the longer path would
        // change both the length and the end.
        tr.DOPath(shorter, 0.75f, PathType.Linear).SetRecyclable().SetEase(Ease.Linear);
        Seconds(0.375f);                                // 3 of 6 units: 1 down the second leg
        Assert.True(Vector3.Distance(new Vector3(2, 4, 0), tr.position) < 1e-4f, tr.position.ToString());
        Seconds(0.5f);
        Assert.Equal(new Vector3(2, 1, 0), tr.position);
        // Only the landing point is checked here, since the way between depends on the curve.
        tr.DOPath(new[] { new Vector3(4, 1, 0), new Vector3(4, 3, 0) }, 0.5f, PathType.CatmullRom).SetRecyclable();
        Seconds(1f);
        Assert.Equal(new Vector3(4, 3, 0), tr.position);
    }

    [Fact]
    public void Rotations_reach_their_euler_target_the_way_their_mode_says()
    {
        var fast = Make("fast");
        var beyond = Make("beyond");
        fast.DORotate(new Vector3(0, 0, -179), 1f).SetEase(Ease.Linear);
        // A turn of 360 degrees ends where it began, so only the halfway check at 180 shows that
        // it really went round.
        beyond.DOLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Seconds(0.5f);
        // Compares by angle, because a quaternion and its negative are the same rotation but
        // differ in their components.
        Assert.True(Quaternion.Angle(fast.rotation, Quaternion.Euler(0, 0, -89.5f)) < 0.05f);
        Assert.True(Quaternion.Angle(beyond.localRotation, Quaternion.Euler(0, 180, 0)) < 0.05f);
        Seconds(0.5f);
        Assert.True(Quaternion.Angle(fast.rotation, Quaternion.Euler(0, 0, -179)) < 0.05f);
        Assert.True(Quaternion.Angle(beyond.localRotation, Quaternion.identity) < 0.05f);
    }

    [Fact]
    public void Colour_and_vector_tweens_and_from_relative_settings()
    {
        var c = Color.white;
        DOTween.ToAlpha(() => c, x => c = x, 0f, 0.5f).SetEase(Ease.Linear);
        var v = new Vector3(1, 1, 1);
        // Relative, so the target is (1, 1, 1) plus (2, 0, 0).
        DOTween.To(() => v, x => v = x, new Vector3(2, 0, 0), 0.5f).SetRelative().SetEase(Ease.Linear);
        int coins = 10;
        DOTween.To(() => coins, x => coins = x, 13, 0.5f).SetEase(Ease.Linear);
        var tr = Make();
        // From swaps the ends: the scale jumps to 0 and runs back to the 1 it had.
        tr.DOScale(0f, 0.5f).From().SetEase(Ease.Linear);
        m_World.Step(1, 0f);
        Assert.Equal(0f, tr.localScale.X, 4); // from: starts at the given value
        Seconds(0.25f);
        Assert.Equal(0.5f, c.a, 4);
        Assert.Equal(1f, c.r, 4);
        Assert.Equal(12, coins); // 11.5 rounds up
        Seconds(0.25f);
        Assert.Equal(new Vector3(3, 1, 1), v);
        Assert.Equal(Vector3.One, tr.localScale);
    }
}
