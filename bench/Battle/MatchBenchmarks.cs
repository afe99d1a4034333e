using BenchmarkDotNet.Attributes;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Benchmarks.Battle;

/// <summary>Steady play of the real battle scene: the bot and four rivals on the 40 x 40 level, the
/// way a headless autoplay run plays it. Each iteration boots a fresh seeded match, lets the start
/// screen and the first blobs pass, then measures the next 2,000 frames (33 s of play). Boot and
/// level load are outside the measurement; the headless run's summary line covers them.</summary>
[MemoryDiagnoser]
[WarmupCount(3)]
[IterationCount(10)]
[MinColumn, MedianColumn]
public class MatchBenchmarks
{
    const int Level = 13;
    const int LeadInFrames = 300;
    public const int MeasuredFrames = 2000;

    Runtime m_Runtime;

    [IterationSetup]
    public void StartMatch()
    {
        string data = Path.Combine(Path.GetTempPath(), "paintarena-bench-match");
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = data, Seed = 11, Headless = true });
        GameBoot.Start(m_Runtime, new BootOptions { Headless = true, Autoplay = true, Level = Level, Reset = true, Levels = 1 });
        m_Runtime.Run(LeadInFrames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [IterationCleanup]
    public void EndMatch() => m_Runtime.Dispose();

    [Benchmark(Description = "2000 frames of a 40x40 match, 4 rivals", OperationsPerInvoke = MeasuredFrames)]
    public void Play()
    {
        m_Runtime.MakeCurrent();
        m_Runtime.Run(MeasuredFrames);
    }
}
