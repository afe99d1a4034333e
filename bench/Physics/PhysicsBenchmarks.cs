/*
 * Times physics steps and spatial queries over one arena of trigger voxels. Setup lays the voxels
 * on layer 6, launches the spheres and runs 100 steps to warm up. Step advances the runtime and
 * returns strayed spheres, and StepWithTriggers measures just that. The overlap and raycast
 * benchmarks query the same scene without stepping it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PaintArena.Engine;

namespace PaintArena.Benchmarks.Physics;

/// <summary>
/// The paint battle's physics load: a 128 x 128 arena of static trigger voxels and 300 moving
/// trigger spheres on bodies (bullets). One frame of 0.02 s runs exactly one physics step with
/// trigger detection; spheres leaving the arena are put back at the far side, as pooled bullets are.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    public const int Side = 128;
    public const int Spheres = 300;

    Runtime m_Runtime;
    readonly List<Rigidbody> m_Bodies = new();
    /// <summary>
    /// A radius of 20 covers about 1,257 cells of the one-unit voxel grid, plus some at the rim, so
    /// 4096 slots leave room.
    /// </summary>
    readonly Collider[] m_Found = new Collider[4096];
    readonly RaycastHit[] m_Hits = new RaycastHit[64];
    int m_Hits20;

    sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static, so all spheres add to one total.
        /// </summary>
        public static int Enters;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Runtime = new Runtime(new RuntimeOptions { DataPath = Path.Combine(Path.GetTempPath(), "paintarena-bench") });
        // The fixed seed gives the same positions and directions in every run.
        var rng = new Random(7);
        for (int x = 0; x < Side; x++)
            for (int z = 0; z < Side; z++)
            {
                var v = new GameObject("voxel") { layer = 6 };
                // Centres run from -63.5 to 63.5, so the voxels fill the square from -64 to 64
                // that Step uses as its edge.
                v.transform.position = new Vector3(x - Side / 2 + 0.5f, 0, z - Side / 2 + 0.5f);
                v.AddComponent<BoxCollider>().isTrigger = true;
            }
        for (int i = 0; i < Spheres; i++)
        {
            var b = new GameObject("bullet");
            b.transform.position = new Vector3(rng.Next(-60, 60), 0.6f, rng.Next(-60, 60));
            var c = b.AddComponent<SphereCollider>();
            c.radius = 0.25f;
            c.isTrigger = true;
            b.AddComponent<Counter>();
            var rb = b.AddComponent<Rigidbody>();
            // Without gravity a sphere stays at y 0.6; with radius 0.25 it reaches down to 0.35,
            // into the unit voxels, whose tops are at 0.5.
            rb.useGravity = false;
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            // A random heading in the plane at 40 units a second, which is 0.8 of a voxel per
            // step.
            rb.velocity = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 40f;
            m_Bodies.Add(rb);
        }
        for (int i = 0; i < 100; i++) Step(); // warm up: every cell, pair slot and buffer exists
    }

    [GlobalCleanup]
    public void Cleanup() => m_Runtime.Dispose();

    void Step()
    {
        m_Runtime.Step(0.02f);
        const float edge = Side / 2f;
        for (int i = 0; i < m_Bodies.Count; i++)
        {
            var t = m_Bodies[i].transform;
            Vector3 p = t.position;
            // Mirrors the position through the centre after clamping it to one unit inside the
            // edge: (64.5, 0.6, 10) becomes (-63, 0.6, -10). The velocity is kept, so the sphere
            // flies back across the arena.
            if (p.X < -edge || p.X > edge || p.Z < -edge || p.Z > edge)
                t.position = new Vector3(-Math.Clamp(p.X, -edge + 1, edge - 1), p.Y, -Math.Clamp(p.Z, -edge + 1, edge - 1));
        }
    }

    [Benchmark(Description = "physics step, 16384 trigger voxels + 300 trigger spheres")]
    public void StepWithTriggers()
    {
        m_Runtime.MakeCurrent();
        Step();
    }

    [Benchmark(Description = "OverlapSphere r20 over the arena (array result)")]
    public int OverlapSphere20()
    {
        m_Runtime.MakeCurrent();
        // The mask 1 << 6 selects the voxels' layer.
        return Engine.Physics.OverlapSphere(new Vector3(3, 0, -5), 20f, 1 << 6).Length;
    }

    [Benchmark(Description = "OverlapSphereNonAlloc r20 over the arena")]
    public int OverlapSphereNonAlloc20()
    {
        m_Runtime.MakeCurrent();
        return m_Hits20 = Engine.Physics.OverlapSphereNonAlloc(new Vector3(3, 0, -5), 20f, m_Found, 1 << 6);
    }

    [Benchmark(Description = "Raycast down onto the arena")]
    public bool RaycastDown()
    {
        m_Runtime.MakeCurrent();
        // From y 1 the ray reaches down to y -1, through the voxel centred at (10.5, 0, -7.5).
        return Engine.Physics.Raycast(new Vector3(10.3f, 1f, -7.7f), -Vector3.UnitY, out _, 2f);
    }

    [Benchmark(Description = "Raycast across the whole arena (unbounded)")]
    public int RaycastAcross()
    {
        m_Runtime.MakeCurrent();
        // Starts outside the corner at -64 and follows the diagonal, over 128 voxel cells.
        return Engine.Physics.RaycastNonAlloc(new Vector3(-70, 0.2f, -70), new Vector3(1, 0, 1), m_Hits);
    }
}
