using System.Numerics;
using BenchmarkDotNet.Attributes;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Benchmarks.Modules;

/// <summary>
/// A forward-stack player running with a chain of 60 following nodes. "frame": one frame of the
/// chain following the player. "pulse": a pulse from the newest node down to the head (the
/// pick-up feedback), played out over the 20 frames it takes. Allocated bytes are per operation.
/// </summary>
[MemoryDiagnoser]
public class ForwardStackBenchmarks
{
    const int Nodes = 60;

    Runtime m_Runtime;
    StackManager m_Chain;
    Transform m_Player;

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench") });
        var player = new GameObject("Player");
        m_Player = player.transform;
        player.AddComponent<Rigidbody>().isKinematic = true;
        player.AddComponent<BoxCollider>().isTrigger = true;
        m_Chain = player.AddComponent<StackManager>();
        m_Chain.m_DistanceBetweenNodes = 1.1f;
        m_Chain.NodesRotateWhileMoving = true;
        m_Chain.RotationSpeed = 2f;
        var controller = player.AddComponent<ForwardStackController>();
        controller.m_StackManager = m_Chain;
        m_Runtime.Run(1, 1f / 60f);
        for (int i = 0; i < Nodes; i++)
        {
            var go = new GameObject("Node") { layer = 7 };
            go.transform.position = m_Player.position;
            go.AddComponent<Rigidbody>().isKinematic = true;
            var c = go.AddComponent<SphereCollider>();
            c.isTrigger = true;
            c.radius = 0.4f;
            var model = new GameObject("Model").transform;
            model.SetParent(go.transform, false);
            go.AddComponent<Node>().m_TweenModel = model;
            m_Runtime.Run(20, 1f / 60f);
        }
        if (m_Chain.CollectedNodes.Count != Nodes) throw new InvalidOperationException($"chain has {m_Chain.CollectedNodes.Count} nodes");
        m_Runtime.Run(120, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(Description = "frame of a 60-node chain following the player")]
    public void Frame()
    {
        m_Runtime.MakeCurrent();
        // Weave a little so every node has sideways work.
        m_Player.position = m_Player.position with { X = MathF.Sin(Time.time * 3f) };
        m_Runtime.Step(1f / 60f);
    }

    [Benchmark(Description = "pulse down a 60-node chain (20 frames)")]
    public void Pulse()
    {
        m_Runtime.MakeCurrent();
        m_Chain.HeadNodeInStack.ScaleSignal();
        m_Runtime.Run(20, 1f / 60f);
    }
}
