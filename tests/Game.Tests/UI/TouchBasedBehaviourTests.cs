/*
 * Drives scripted presses through the runtime and counts the notices that arrive, first at a
 * component derived from TouchBasedBehaviour and then at a bare FingerTracker. Input is scripted
 * between steps and delivered by the next step, so each count is read only after stepping. The
 * counters run on through a test, so every expected tuple is a running total.
 */
using System.Numerics;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.UI;

/// <summary>Behaviours hear fingers through one tracker: while enabled, each notice once.</summary>
public class TouchBasedBehaviourTests
{
    sealed class Counter : TouchBasedBehaviour
    {
        public int Downs, Ups;
        public override void OnFingerDown(Finger finger) => Downs++;
        public override void OnFingerUp(Finger finger) => Ups++;
    }

    /// <summary>
    /// Press and release get a step each, so the finger is down in one frame and lifted in the
    /// next.
    /// </summary>
    static void Tap(TestRuntime t, ScriptedInput input)
    {
        input.Press(new Vector2(500, 500));
        t.Step();
        input.Release();
        t.Step();
    }

    [Fact]
    public void Fingers_reach_a_behaviour_once_while_enabled_and_never_after_it_is_disabled_or_destroyed()
    {
        using var t = new TestRuntime();
        var input = ScriptedInput.Install(t.Runtime);
        var go = new GameObject("Touch");
        var c = go.AddComponent<Counter>();
        t.Step();

        Tap(t, input);
        Assert.Equal((1, 1), (c.Downs, c.Ups));

        c.enabled = false;
        Tap(t, input);
        Assert.Equal((1, 1), (c.Downs, c.Ups));

        // Enabled again, and again while already enabled: still one notice a finger.
        c.enabled = true;
        c.enabled = true;
        Tap(t, input);
        Assert.Equal((2, 2), (c.Downs, c.Ups));

        // Of the two taps here only the one after reactivation counts, which takes the totals from
        // 2 to 3.
        go.SetActive(false);
        Tap(t, input);
        go.SetActive(true);
        Tap(t, input);
        Assert.Equal((3, 3), (c.Downs, c.Ups));
        Assert.False(c.IsFingerDown);

        EngineObject.Destroy(c);
        // The step lets the destruction take effect before the next tap.
        t.Step();
        Tap(t, input);
        Assert.Equal((3, 3), (c.Downs, c.Ups));
    }

    [Fact]
    public void A_tracker_subscribed_twice_hears_each_finger_once_and_one_unsubscribe_ends_it()
    {
        using var t = new TestRuntime();
        var input = ScriptedInput.Install(t.Runtime);
        var tracker = new FingerTracker();
        int downs = 0, updates = 0, ups = 0;
        tracker.FingerDown += _ => downs++;
        tracker.FingerUpdate += _ => updates++;
        tracker.FingerUp += _ => ups++;

        tracker.Subscribe();
        tracker.Subscribe();
        input.Press(new Vector2(10, 20));
        t.Step();
        Assert.True(tracker.IsFingerDown);
        Assert.Equal(new Vector2(10, 20), tracker.Finger.ScreenPosition);
        input.Move(new Vector2(30, 40));
        t.Step();
        Assert.Equal(new Vector2(30, 40), tracker.Finger.ScreenPosition);
        input.Release();
        t.Step();
        Assert.False(tracker.IsFingerDown);
        // An update in the frame the finger went down and in the next; none after the lift.
        Assert.Equal((1, 2, 1), (downs, updates, ups));

        // One call must undo both subscriptions above, so the tap that follows adds nothing.
        tracker.Unsubscribe();
        Tap(t, input);
        Assert.Equal((1, 2, 1), (downs, updates, ups));
        // A surplus unsubscribe must not cancel the later subscribe. The tap then adds one down,
        // one update in the press frame and one up: (1, 2, 1) becomes (2, 3, 2).
        tracker.Unsubscribe();
        tracker.Subscribe();
        Tap(t, input);
        Assert.Equal((2, 3, 2), (downs, updates, ups));
    }
}
