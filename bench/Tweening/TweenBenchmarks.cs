/*
 * Measures what one 1/60 s engine step costs with each kind of tween running. For each Kind,
 * BenchmarkDotNet calls Setup before measuring, Frame many times, then Cleanup. The objects are
 * made in Setup, so Frame only steps what already exists.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PaintArena.Engine;

namespace PaintArena.Benchmarks.Tweening;

/// <summary>
/// One frame with 10,000 running tweens (looping for ever so they never finish). "none" is the
/// same frame without tweens, to subtract. Allocated bytes are per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public const int Count = 10_000;

    [Params("none", "move", "value", "sequence")]
    public string Kind;

    Runtime m_Runtime;
    float[] m_Values;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench") });
        m_Values = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            // "none" matches no case, so nothing is created and Frame measures the bare runtime.
            switch (Kind)
            {
                case "move":
                    // i % 7 spreads the durations from 1.0 s (i = 0) to 1.6 s (i = 6), so the
                    // tweens don't all turn round in the same frame.
                    new GameObject("t" + i).transform.DOMove(new Vector3(i, 1, 2), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case "value":
                {
                    // The closures share one loop variable i and run after the loop: capturing it
                    // would make them index 10,000, past the array's end.
                    int k = i;
                    DOTween.To(() => m_Values[k], v => m_Values[k] = v, 10f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                    break;
                }
                case "sequence":
                {
                    var t = new GameObject("s" + i).transform;
                    DOTween.Sequence()
                        .Append(t.DOScale(1.2f, 0.3f).SetEase(Ease.Flash))
                        .Append(t.DOScale(1f, 0.3f).SetEase(Ease.OutBack))
                        .SetLoops(-1);
                    break;
                }
            }
        }
        m_Runtime.Run(3, 1f / 60f); // every tween has started
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(Description = "frame with 10,000 running tweens")]
    public void Frame()
    {
        m_Runtime.MakeCurrent();
        m_Runtime.Step(1f / 60f);
    }
}
