/*
 * Checks how TimeManager slows the game and brings it back, by stepping frames of 1/60 s and
 * reading Time. A timed slow motion is measured in game time, so at scale 0.4 its 0.3 s take 0.75
 * s of real time, or 45 frames. The frame counts in the tests are chosen around that figure.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class TimeManagerTests
{
    /// <summary>
    /// Only the key is set, so the scale of 0.4 and the 0.3 s come from the defaults of
    /// TimeConfigData.
    /// </summary>
    static TimeManager Make()
    {
        var tm = new GameObject("TimeManager").AddComponent<TimeManager>();
        tm.m_TimeConfigDatas.Add(new TimeManager.TimeConfigData { TimeConfig = Bindings.TimeConfig.DefaultSlowMo });
        tm.Init();
        return tm;
    }

    [Fact]
    public void SlowTimeFor_twice_restarts_the_slow_motion_and_runs_only_the_second_callback()
    {
        using var t = new TestRuntime();
        var tm = Make();
        t.Step();
        var calls = new List<string>();
        tm.SlowTimeFor(Bindings.TimeConfig.DefaultSlowMo, () => calls.Add("first"));
        Assert.Equal(0.4f, Time.timeScale);
        // The physics step shrinks with the scale, 0.02 × 0.4 = 0.008, which keeps the number of
        // physics steps per real second the same.
        Assert.Equal(0.008f, Time.fixedDeltaTime, 6);
        t.Step(30); // 0.5 s real = 0.2 s game
        tm.SlowTimeFor(Bindings.TimeConfig.DefaultSlowMo, () => calls.Add("second"));
        t.Step(30); // 0.2 s game since the second call: the first would have ended by now
        Assert.Equal(0.4f, Time.timeScale);
        Assert.Empty(calls);
        t.Step(18); // 0.32 s game since the second call
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime, 6);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void SlowTime_stays_until_a_timed_slow_motion_ends()
    {
        using var t = new TestRuntime();
        var tm = Make();
        t.Step();
        tm.SlowTime(Bindings.TimeConfig.DefaultSlowMo);
        // Two real seconds are 0.8 s of game time, well past 0.3 s, so a slow motion without a
        // timer does not run out.
        t.Step(120);
        Assert.Equal(0.4f, Time.timeScale);
        tm.SlowTimeFor(Bindings.TimeConfig.DefaultSlowMo);
        t.Step(50); // 0.75 s real at scale 0.4 is the 0.3 s of the configuration
        // The end of the timed call restores normal speed, not the 0.4 that SlowTime had set
        // before it.
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Unknown_configuration_changes_nothing()
    {
        using var t = new TestRuntime();
        var tm = new GameObject("TimeManager").AddComponent<TimeManager>();
        tm.Init();
        // The lookup must throw before the time scale is touched, or the game would stay slowed
        // with nothing to end it.
        Assert.Throws<KeyNotFoundException>(() => tm.SlowTimeFor(Bindings.TimeConfig.DefaultSlowMo));
        Assert.Equal(1f, Time.timeScale);
    }
}
