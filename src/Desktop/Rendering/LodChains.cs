using System.Numerics;
using PaintArena.Engine;
using EngineMesh = PaintArena.Engine.Mesh;

namespace PaintArena.Desktop;

/// <summary>
/// Lighter stand-ins for the built-in round shapes when they cover few pixels: a voxel eight
/// pixels wide does not need 300 triangles, and software OpenGL pays for every one of them.
/// </summary>
public sealed class LodChains
{
    /// <summary>Projected radii in pixels below which the next lighter level is used.</summary>
    static readonly float[] s_Thresholds = { 70f, 22f, 15f };

    readonly Dictionary<EngineMesh, (EngineMesh[] levels, float radius)> m_Chains = new();

    public LodChains()
    {
        Add(EngineMesh.RoundedCube, PrimitiveMesh.CreateRoundedCube(1f, 0.18f, 1), PrimitiveMesh.CreateSoftBox(1f, 0.14f), PrimitiveMesh.CreateSoftBox(1f, 0f));
        Add(EngineMesh.Sphere, PrimitiveMesh.CreateSphere(0.5f, 14, 9), PrimitiveMesh.CreateSphere(0.5f, 8, 6));
        Add(EngineMesh.Capsule, PrimitiveMesh.CreateCapsule(0.5f, 2f, 12, 4), PrimitiveMesh.CreateCapsule(0.5f, 2f, 8, 2));
    }

    void Add(EngineMesh full, params EngineMesh[] lighter)
    {
        var levels = new EngineMesh[lighter.Length + 1];
        levels[0] = full;
        lighter.CopyTo(levels, 1);
        m_Chains[full] = (levels, full.bounds.extents.Length());
    }

    /// <summary>Every mesh <see cref="Pick"/> may return for <paramref name="mesh"/>.</summary>
    public IReadOnlyList<EngineMesh> LevelsOf(EngineMesh mesh)
        => m_Chains.TryGetValue(mesh, out var chain) ? chain.levels : new[] { mesh };

    EngineMesh m_LastMesh;
    (EngineMesh[] levels, float radius) m_LastChain;
    bool m_LastHas;

    /// <summary>The mesh to draw for <paramref name="mesh"/> on a renderer at this size and place.</summary>
    public EngineMesh Pick(EngineMesh mesh, Transform t, in FrameView view, float pixelsPerUnitAtOne)
    {
        // Crowds share a mesh: remember the last lookup.
        if (!ReferenceEquals(mesh, m_LastMesh))
        {
            m_LastMesh = mesh;
            m_LastHas = m_Chains.TryGetValue(mesh, out m_LastChain);
        }
        if (!m_LastHas) return mesh;
        var chain = m_LastChain;
        Vector3 s = t.lossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float distance = MathF.Max(0.01f, Vector3.Dot(t.position - view.eye, view.forward));
        float pixels = chain.radius * scale / distance * pixelsPerUnitAtOne;
        int level = 0;
        while (level < s_Thresholds.Length && level + 1 < chain.levels.Length && pixels < s_Thresholds[level]) level++;
        return chain.levels[level];
    }
}
