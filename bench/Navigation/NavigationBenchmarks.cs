using System.Numerics;
using BenchmarkDotNet.Attributes;
using PaintArena.Engine;

namespace PaintArena.Benchmarks.Navigation;

/// <summary>
/// The paint arena's navigation costs: a 64 x 64 floor of unit voxels (box colliders) with holes,
/// baked with the surface's default settings (cell 0.5, radius 0.5).
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    public const int Size = 64, Agents = 50;

    Runtime m_Runtime;
    NavMeshSurface m_Surface;
    NavigationSystem m_System;
    readonly NavMeshPath m_Path = new();
    readonly NavMeshAgent[] m_Agents = new NavMeshAgent[Agents];
    readonly Vector3[] m_From = new Vector3[Agents], m_To = new Vector3[Agents];

    /// <summary>Two long walls with gaps at opposite ends, so a path across zigzags, and scattered 2 x 2 pits.</summary>
    static bool Hole(int x, int z)
    {
        if (x is >= 20 and <= 23 && z <= 50) return true;
        if (x is >= 40 and <= 43 && z >= 13) return true;
        int cx = x / 8, cz = z / 8;
        return (cx * 7 + cz * 3) % 5 == 0 && x % 8 is 3 or 4 && z % 8 is 3 or 4;
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench") });
        for (int z = 0; z < Size; z++)
            for (int x = 0; x < Size; x++)
            {
                if (Hole(x, z)) continue;
                var go = new GameObject("voxel") { layer = 6 };
                go.transform.position = new Vector3(x, 0f, z);
                go.AddComponent<BoxCollider>().isTrigger = true;
            }
        m_Surface = new GameObject("surface").AddComponent<NavMeshSurface>();
        m_Surface.layerMask = 1 << 6;
        m_Surface.BuildNavMesh();
        m_System = m_Runtime.GetSystem<NavigationSystem>();

        var rng = new Random(1);
        for (int i = 0; i < Agents; i++)
        {
            // Half start left of the first wall and walk past the second, half the other way.
            bool left = i % 2 == 0;
            m_From[i] = new Vector3(left ? 2 + rng.Next(15) : 47 + rng.Next(15), 0.5f, 2 + rng.Next(60));
            m_To[i] = new Vector3(left ? 47 + rng.Next(15) : 2 + rng.Next(15), 0.5f, 2 + rng.Next(60));
            var go = new GameObject("agent");
            go.transform.position = m_From[i];
            m_Agents[i] = go.AddComponent<NavMeshAgent>();
            m_Agents[i].SetDestination(m_To[i]);
        }
        for (int i = 0; i < 5; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    [Benchmark(Description = "bake 64 x 64 voxel arena from colliders")]
    public void Bake()
    {
        m_Runtime.MakeCurrent();
        m_Surface.BuildNavMesh();
    }

    [Benchmark(Description = "path across the arena round walls and pits")]
    public int PathAcross()
    {
        m_Runtime.MakeCurrent();
        NavMesh.CalculatePath(new Vector3(1f, 0.5f, 1f), new Vector3(62f, 0.5f, 62f), NavMesh.AllAreas, m_Path);
        return m_Path.cornerCount;
    }

    /// <summary>One frame of 50 walking agents. An agent that arrives is sent back the way it came,
    /// so the figure includes the occasional new path.</summary>
    [Benchmark(Description = "frame of 50 agents steering")]
    public void AgentsFrame()
    {
        m_Runtime.MakeCurrent();
        Frame();
        for (int i = 0; i < Agents; i++)
        {
            var a = m_Agents[i];
            if (a.pathPending || a.remainingDistance > a.stoppingDistance || a.velocity != Vector3.Zero) continue;
            (m_From[i], m_To[i]) = (m_To[i], m_From[i]);
            a.SetDestination(m_To[i]);
        }
    }

    void Frame()
    {
        var clock = m_Runtime.Clock;
        clock.frameCount++;
        clock.deltaTime = 1f / 60f;
        m_System.PostUpdate();
    }
}
