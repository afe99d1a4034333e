using BenchmarkDotNet.Attributes;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Benchmarks.Battle;

/// <summary>One look of a clever rival at the group it aims at, in the 40 x 40 match of
/// <see cref="MatchBenchmarks"/> after 20 s of play: as in play (it remembers the angles of the
/// voxels it saw before) and as a first look (every angle worked out, as every look used to).</summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn]
public class RivalAimBenchmarks
{
    Runtime m_Runtime;
    AICannonZone m_Rival;

    [GlobalSetup]
    public void StartMatch()
    {
        string data = Path.Combine(Path.GetTempPath(), "paintarena-bench-aim");
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = data, Seed = 11, Headless = true });
        GameBoot.Start(m_Runtime, new BootOptions { Headless = true, Autoplay = true, Level = 13, Reset = true, Levels = 1 });
        m_Runtime.Run(60 * 20);
        m_Rival = EngineObject.FindObjectsOfType<AICannonZone>().First(r => r.m_Aim > 0f);
    }

    [GlobalCleanup]
    public void EndMatch() => m_Runtime.Dispose();

    [Benchmark(Description = "a rival's look, angles remembered")]
    public void Look()
    {
        m_Runtime.MakeCurrent();
        m_Rival.Aim();
    }

    [Benchmark(Description = "a rival's first look")]
    public void FirstLook()
    {
        m_Runtime.MakeCurrent();
        m_Rival.ForgetSeen();
        m_Rival.Aim();
    }
}
