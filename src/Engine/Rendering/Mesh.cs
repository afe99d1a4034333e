using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Triangle geometry in the object's local space. Front faces wind clockwise seen from outside
/// (the left-handed convention). Renderers notice edits through <see cref="version"/>.
/// </summary>
public sealed class Mesh
{
    Vector3[] m_Vertices = Array.Empty<Vector3>();
    Vector3[] m_Normals = Array.Empty<Vector3>();
    Vector2[] m_Uv = Array.Empty<Vector2>();
    Color[] m_Colors = Array.Empty<Color>();
    int[] m_Triangles = Array.Empty<int>();
    Bounds m_Bounds;
    int m_Version;

    public string name = "Mesh";

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>Grows on every edit; back ends re-upload when it changes.</summary>
    public int version => m_Version;
    /// <summary>True for the shared built-in shapes, which must not be edited.</summary>
    public bool isReadOnly { get; internal set; }

    public int vertexCount => m_Vertices.Length;

    public Vector3[] vertices
    {
        get => m_Vertices;
        set { CheckWritable(); m_Vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); m_Version++; }
    }

    public Vector3[] normals
    {
        get => m_Normals;
        set { CheckWritable(); m_Normals = value ?? Array.Empty<Vector3>(); m_Version++; }
    }

    public Vector2[] uv
    {
        get => m_Uv;
        set { CheckWritable(); m_Uv = value ?? Array.Empty<Vector2>(); m_Version++; }
    }

    /// <summary>Per-vertex colours, multiplied with the material colour; empty means white.</summary>
    public Color[] colors
    {
        get => m_Colors;
        set { CheckWritable(); m_Colors = value ?? Array.Empty<Color>(); m_Version++; }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] triangles
    {
        get => m_Triangles;
        set
        {
            CheckWritable();
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{name}': the index count {value.Length} is not a multiple of 3.");
            foreach (int i in value)
                if ((uint)i >= (uint)m_Vertices.Length)
                    throw new ArgumentException($"Mesh '{name}': index {i} is outside the {m_Vertices.Length} vertices.");
            m_Triangles = value;
            m_Version++;
        }
    }

    public Bounds bounds => m_Bounds;

    /// <summary>Sets every array at once, checked together.</summary>
    public void SetData(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int[] triangles, Color[] colors = null)
    {
        CheckWritable();
        m_Vertices = vertices ?? Array.Empty<Vector3>();
        m_Normals = normals ?? Array.Empty<Vector3>();
        m_Uv = uv ?? Array.Empty<Vector2>();
        m_Colors = colors ?? Array.Empty<Color>();
        m_Triangles = Array.Empty<int>();
        RecalculateBounds();
        this.triangles = triangles;
        if (m_Normals.Length != m_Vertices.Length) RecalculateNormals();
    }

    public void Clear()
    {
        CheckWritable();
        m_Vertices = Array.Empty<Vector3>(); m_Normals = Array.Empty<Vector3>(); m_Uv = Array.Empty<Vector2>();
        m_Colors = Array.Empty<Color>(); m_Triangles = Array.Empty<int>(); m_Bounds = default;
        m_Version++;
    }

    /// <summary>Smooth normals: each vertex takes the area-weighted average of its triangles' outward faces.</summary>
    public void RecalculateNormals()
    {
        CheckWritable();
        var n = new Vector3[m_Vertices.Length];
        for (int i = 0; i + 2 < m_Triangles.Length; i += 3)
        {
            int a = m_Triangles[i], b = m_Triangles[i + 1], c = m_Triangles[i + 2];
            Vector3 face = FaceNormal(m_Vertices[a], m_Vertices[b], m_Vertices[c]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        m_Normals = n;
        m_Version++;
    }

    /// <summary>The outward (unnormalised, area-weighted) normal of a clockwise-wound triangle.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    public void RecalculateBounds()
    {
        if (m_Vertices.Length == 0) { m_Bounds = default; return; }
        Vector3 min = m_Vertices[0], max = m_Vertices[0];
        foreach (var v in m_Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        m_Bounds = Bounds.FromMinMax(min, max);
    }

    void CheckWritable()
    {
        if (isReadOnly) throw new InvalidOperationException($"Mesh '{name}' is a shared built-in shape; build your own with PrimitiveMesh.Create* to edit it.");
    }

    // Shared built-in shapes (one per process; they are never edited).
    public static Mesh Cube => PrimitiveMesh.Get(PrimitiveType.Cube);
    public static Mesh RoundedCube => PrimitiveMesh.Get(PrimitiveType.RoundedCube);
    public static Mesh Sphere => PrimitiveMesh.Get(PrimitiveType.Sphere);
    public static Mesh Cylinder => PrimitiveMesh.Get(PrimitiveType.Cylinder);
    public static Mesh Capsule => PrimitiveMesh.Get(PrimitiveType.Capsule);
    public static Mesh Cone => PrimitiveMesh.Get(PrimitiveType.Cone);
    public static Mesh Plane => PrimitiveMesh.Get(PrimitiveType.Plane);
    public static Mesh Quad => PrimitiveMesh.Get(PrimitiveType.Quad);
}
