using BenchmarkDotNet.Attributes;
using PaintArena.Engine;

namespace PaintArena.Benchmarks.Core;

/// <summary>One frame over many behaviours that override Update: the per-behaviour cost of the
/// frame loop itself. Divide the mean by <see cref="Count"/> for the time per behaviour.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int Count = 10_000;

    sealed class Ticker : Behaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    Runtime m_Runtime;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench") });
        for (int i = 0; i < Count; i++) new GameObject("t" + i).AddComponent<Ticker>();
        m_Runtime.Run(3); // past Start
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(OperationsPerInvoke = Count, Description = "frame per updating behaviour")]
    public void FrameOverTenThousandBehaviours()
    {
        m_Runtime.MakeCurrent();
        m_Runtime.Step(1f / 60f);
    }
}
