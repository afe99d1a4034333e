using System.Numerics;
using BenchmarkDotNet.Attributes;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Benchmarks.Battle;

/// <summary>What play does per blob: its flight onto a pile (squashes, tint on landing) and its throw
/// into a cannon take their tweens, paths and callbacks from reused stock and allocate nothing once warm
/// (closures, paths and property tables took about 1 KB); building a new blob per pick is the cost that
/// remains (its objects and components, about 2 KB).</summary>
[MemoryDiagnoser]
public class BlobBenchmarks
{
    const int FlightFrames = 24; // a flight is 0.3 s, a squash 0.6 s at most

    Runtime m_Runtime;
    Transform m_Pile, m_Cannon;
    Blob m_Blob;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench") });
        m_Pile = new GameObject("pile").transform;
        m_Pile.position = new Vector3(0f, 1f, 0f);
        m_Cannon = new GameObject("cannon").transform;
        m_Cannon.position = new Vector3(4f, 1f, 4f);
        m_Blob = ItemTemplates.Blob.Instantiate(new Vector3(2f, 0.3f, 0f), Quaternion.Identity).GetComponent<Blob>();
        m_Runtime.Run(2);
        FlyOntoPileAndIntoCannon(); // lazily made tables and recycled tweens
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(Description = "Blob flies onto a pile, lands tinted, is thrown into a cannon")]
    public void FlyOntoPileAndIntoCannon()
    {
        m_Runtime.MakeCurrent();
        var blob = m_Blob;
        blob.gameObject.SetActive(true);
        blob.transform.SetParent(null, false);
        blob.transform.position = new Vector3(2f, 0.3f, 0f);
        blob.LocalMoveToWithY(Vector3.UnitY, new Vector3(0f, 90f, 90f), m_Pile, Color.red);
        m_Runtime.Run(FlightFrames);
        blob.MoveToWithY(m_Cannon.position, Vector3.Zero, null);
        m_Runtime.Run(FlightFrames);
    }

    [Benchmark(Description = "A new blob built, woken, tinted and destroyed")]
    public void BuildBlob()
    {
        m_Runtime.MakeCurrent();
        var go = ItemTemplates.Blob.Instantiate(new Vector3(-2f, 0.3f, 0f), Quaternion.Identity);
        go.GetComponent<Blob>().ColorBlob(Color.blue);
        EngineObject.Destroy(go);
        m_Runtime.Run(1);
    }
}
