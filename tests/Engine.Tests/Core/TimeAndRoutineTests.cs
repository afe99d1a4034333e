/*
 * Checks the engine's clocks, coroutines, fixed steps and seeded random numbers against a world
 * that is stepped by hand. Each test gets a fresh world, puts a small behaviour on a new object to
 * host its routines, and advances time with Step, giving a frame count and sometimes a frame
 * length. Routines add to a list or counter, so the assertions can tell in which frame and in what
 * order they resumed. A routine runs up to its first yield inside the start call, and the expected
 * counts and logs include that first part.
 */
using System.Collections;

namespace PaintArena.Engine.Tests.Core;

public class TimeAndRoutineTests : IDisposable
{
    readonly TestRuntime m_World = new();
    public void Dispose() => m_World.Dispose();

    sealed class Host : Behaviour
    {
        public int fixedSteps;
        protected override void FixedUpdate() => fixedSteps++;
    }

    static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    /// <summary>
    /// Makes any yielded object testable: done runs when the engine resumes the routine after that
    /// instruction.
    /// </summary>
    static IEnumerator Wait(object instruction, Action done)
    {
        yield return instruction;
        done();
    }

    /// <summary>Frames of 0.1 s until the routine finishes, or -1 within 40 frames.</summary>
    int FramesUntilDone(object instruction, float timeScale)
    {
        Time.timeScale = timeScale;
        bool done = false;
        // The wait begins here, before any frame has run, so the loop's first step counts as frame
        // 1.
        MakeHost().StartCoroutine(Wait(instruction, () => done = true));
        for (int f = 1; f <= 40; f++)
        {
            m_World.Step(1, 0.1f);
            if (done) return f;
        }
        return -1;
    }

    [Theory]
    [InlineData("scaled", 1f, 10)]
    [InlineData("scaled", 0.5f, 20)]
    [InlineData("scaled", 0f, -1)]
    [InlineData("realtime", 0.5f, 10)]
    [InlineData("realtime", 0f, 10)]
    public void WaitsFollowTheirClock(string kind, float timeScale, int frames)
    {
        // One second at 0.1 s a frame is 10 frames. At half speed the scaled clock gains 0.05 s a
        // frame and needs 20; at scale 0 it stands still and the result is -1, while the realtime
        // wait still takes 10.
        object wait = kind == "scaled" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f);
        Assert.Equal(frames, FramesUntilDone(wait, timeScale));
    }

    [Fact]
    public void HandleLessRoutinesReusedAfterEndingRunFreshAndInStartOrder()
    {
        var log = new List<string>();
        // Logs tag0 during the start call and one more number per resume, so Step("a", 2) gives
        // a0, a1, a2. With wait left null it resumes once a frame.
        IEnumerator Step(string tag, int frames, object wait = null)
        {
            log.Add(tag + "0");
            for (int i = 1; i <= frames; i++)
            {
                yield return wait;
                log.Add(tag + i);
            }
        }
        var host = MakeHost();
        // A nested, waiting routine ends; the next ones reuse its bookkeeping.
        IEnumerator Nesting() { yield return Step("n", 1, new WaitForSeconds(0.5f)); log.Add("n-end"); }
        host.RunCoroutine(Nesting());
        m_World.Step(2, 0.5f);
        Assert.Equal(new[] { "n0", "n1", "n-end" }, log);
        log.Clear();
        host.RunCoroutine(Step("a", 2));
        // This one is started through the call that returns a handle, between two that are not, to
        // show that both kinds share one start order.
        host.StartCoroutine(Step("b", 2));
        host.RunCoroutine(Step("c", 2));
        m_World.Step(1, 0.1f);
        Assert.Equal(new[] { "a0", "b0", "c0", "a1", "b1", "c1" }, log);
        m_World.Step(1, 0.1f);
        // Skips the six entries checked above and reads those of the second frame.
        Assert.Equal(new[] { "a2", "b2", "c2" }, log.GetRange(6, 3));
        // Stopped with the host, a reused run does not resume.
        log.Clear();
        host.RunCoroutine(Step("d", 3));
        host.StopAllCoroutines();
        m_World.Step(3, 0.1f);
        // d0 was logged by the start call itself, before the stop; the three frames after it add
        // nothing.
        Assert.Equal(new[] { "d0" }, log);
    }

    [Fact]
    public void NestedRoutinesAndWaitUntilResumeInOrder()
    {
        var log = new List<string>();
        bool gate = false;
        IEnumerator Inner()
        {
            log.Add("inner-start");
            yield return null;
            log.Add("inner-end");
        }
        IEnumerator Outer()
        {
            log.Add("outer-start");
            yield return Inner();
            log.Add("after-inner");
            yield return new WaitUntil(() => gate);
            log.Add("after-gate");
        }
        MakeHost().StartCoroutine(Outer());
        // No frame has run yet: starting the outer routine also starts the inner one, up to its
        // yield.
        Assert.Equal(new[] { "outer-start", "inner-start" }, log);
        m_World.Step();
        // The parent resumes in the same frame in which its nested routine ends, without losing a
        // frame.
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "after-inner" }, log);
        // The condition stays false for three frames, so the routine must stay parked until the
        // gate opens.
        m_World.Step(3);
        Assert.DoesNotContain("after-gate", log);
        gate = true;
        m_World.Step();
        Assert.Equal("after-gate", log[^1]);
    }

    [Fact]
    public void RoutinesNestedTwoDeepResumeEachParentInTurn()
    {
        var log = new List<string>();
        IEnumerator Leaf(string name)
        {
            log.Add(name);
            yield return null;
        }
        IEnumerator Middle()
        {
            yield return Leaf("leaf1");
            yield return Leaf("leaf2");
            log.Add("middle-end");
        }
        IEnumerator Top()
        {
            yield return Middle();
            log.Add("top-after-middle");
            yield return Leaf("leaf3");
            log.Add("top-end");
        }
        var co = MakeHost().StartCoroutine(Top());
        Assert.Equal(new[] { "leaf1" }, log);
        m_World.Step();
        // In one frame leaf1 ends, Middle resumes and leaf2 starts, so moving from one nested
        // routine to the next costs no extra frame.
        Assert.Equal(new[] { "leaf1", "leaf2" }, log);
        m_World.Step();
        // The end of leaf2 ends Middle as well, and Top goes on to start leaf3, all within this
        // step.
        Assert.Equal(new[] { "leaf1", "leaf2", "middle-end", "top-after-middle", "leaf3" }, log);
        // Top is still waiting for leaf3, so its handle is not done until the next frame.
        Assert.False(co.IsDone);
        m_World.Step();
        Assert.Equal("top-end", log[^1]);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void DeactivationStopsRoutinesButDisablingTheBehaviourDoesNot()
    {
        int ticks = 0;
        IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
        var host = MakeHost();
        host.StartCoroutine(Count());
        host.enabled = false;
        m_World.Step(3);
        // One tick from the start call and three from the frames: the disabled behaviour's routine
        // kept running.
        Assert.Equal(4, ticks);

        host.gameObject.SetActive(false);
        host.gameObject.SetActive(true);
        m_World.Step(3);
        // Reactivating the object does not bring the routine back, so the count stays at 4.
        Assert.Equal(4, ticks);
        Assert.Equal(0, m_World.Runtime.RoutineCount);

        var again = MakeHost();
        again.StartCoroutine(Count());
        EngineObject.Destroy(again.gameObject);
        m_World.Step(3);
        Assert.Equal(6, ticks); // started at once, resumed once before the end-of-frame destroy
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAnError()
    {
        var host = MakeHost();
        host.gameObject.SetActive(false);
        using var log = Log.Capture();
        // The refusal returns null instead of throwing, and logs one error.
        Assert.Null(host.StartCoroutine(Wait(null, () => { })));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// The first row gives 50 steps for one second, which makes a fixed step 0.02 s. At half speed
    /// the same 60 frames hold 0.5 s of scaled time, hence 25 steps.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(0.05f, 1f, 20, 50)]
    [InlineData(1f / 60f, 0.5f, 60, 25)]
    [InlineData(1f / 60f, 0f, 60, 0)]
    [InlineData(1f, 1f, 3, 50)] // frames longer than 1/3 s are clamped: 3 frames give 1 s
    public void FixedStepsFollowScaledTime(float frame, float scale, int frames, int expectedSteps)
    {
        var host = MakeHost();
        Time.timeScale = scale;
        m_World.Step(frames, frame);
        Assert.Equal(expectedSteps, host.fixedSteps);
        // Unscaled time is not clamped: the three 1 s frames count as 3 s here although they gave
        // 1 s of fixed steps.
        Assert.Equal(frames * frame, Time.unscaledTime, 3);
    }

    [Fact]
    public void SeededRandomnessReplays()
    {
        int[] Draw(int seed)
        {
            // A second runtime with its own seed is set up for the draw and disposed on return,
            // before the next draw starts.
            using var w = new TestRuntime(seed);
            return Enumerable.Range(0, 8).Select(_ => Rng.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
        // The draws above made other runtimes current, so this test's own one has to be put back
        // before Rng is used again.
        m_World.Runtime.MakeCurrent();
        for (int i = 0; i < 1000; i++)
        {
            int v = Rng.Range(3, 6);
            // The integer range leaves out its upper bound: Range(3, 6) gives 3, 4 or 5.
            Assert.InRange(v, 3, 5);
            Assert.InRange(Rng.Range(2f, 4f), 2f, 4f);
        }
    }
}
