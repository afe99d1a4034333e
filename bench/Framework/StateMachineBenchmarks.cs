/*
 * Measures behaviours that are driven by states on a scene of Count walkers sharing one
 * configuration. Setup declares the two states before it builds the configuration for BenchWalker,
 * then spawns the walkers and puts them all in BenchA. ChangeAndFrame switches every walker and
 * steps one frame; Create adds one more walker and removes it again.
 */
using BenchmarkDotNet.Attributes;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Benchmarks.Framework;

public class BenchWalker : IStateBehaviour<BenchWalker> { }

public abstract class BenchState : IState
{
    public float Speed = 1f;
    public List<int> Path = new() { 1, 2, 3 };
    public int ticks;
    public override void OnUpdate() => ticks++;
}

[StateFor(typeof(BenchWalker))] public sealed class BenchA : BenchState { }
[StateFor(typeof(BenchWalker))] public sealed class BenchB : BenchState { }

/// <summary>State-driven behaviours: the per-frame cost of the state hooks with a state change
/// on every frame, and the cost of creating one (its configuration is copied).</summary>
[MemoryDiagnoser]
public class StateMachineBenchmarks
{
    public const int Count = 1_000;

    Runtime m_Runtime;
    BenchWalker[] m_Walkers;
    StateConfigSO m_Config;
    bool m_Flip;

    [GlobalSetup]
    public void Setup()
    {
        StateRegistry.Declare(typeof(BenchA), typeof(BenchB));
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench") });
        m_Config = new StateConfigSO();
        m_Config.ReinitializeForType(typeof(BenchWalker));
        m_Walkers = new BenchWalker[Count];
        for (int i = 0; i < Count; i++) m_Walkers[i] = Spawn();
        foreach (var w in m_Walkers) w.ChangeState<BenchA>();
        m_Runtime.Run(3);
    }

    BenchWalker Spawn()
    {
        // The configuration is assigned between BeginBuild and EndBuild, so the walker already has
        // it when the build closes.
        m_Runtime.BeginBuild();
        var w = new GameObject("walker").AddComponent<BenchWalker>();
        w.m_StateConfigSO = m_Config;
        m_Runtime.EndBuild();
        return w;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(OperationsPerInvoke = Count, Description = "state change + frame, per behaviour")]
    public void ChangeAndFrame()
    {
        m_Runtime.MakeCurrent();
        // Setup leaves the walkers in BenchA and m_Flip false, so the first call goes to BenchB,
        // the second back to BenchA. No call asks for the state a walker is already in.
        m_Flip = !m_Flip;
        foreach (var w in m_Walkers)
        {
            if (m_Flip) w.ChangeState<BenchB>();
            else w.ChangeState<BenchA>();
        }
        m_Runtime.Step(1f / 60f);
    }

    [Benchmark(Description = "create a state behaviour (configuration copied)")]
    public void Create()
    {
        m_Runtime.MakeCurrent();
        var w = Spawn();
        // Removed at once, so repeated calls don't pile up walkers.
        EngineObject.DestroyImmediate(w.gameObject);
    }
}
