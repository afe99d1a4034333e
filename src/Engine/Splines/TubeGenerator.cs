using System.Numerics;

namespace PaintArena.Engine;

public enum TubeCap { None, Flat, Round }

/// <summary>
/// A tube mesh along a spline: a ring of <see cref="sides"/> vertices at every sample, radius
/// <see cref="radius"/> × the sample's size, optional caps. The mesh is in this object's space,
/// triangles wound clockwise seen from outside (the engine's left-handed convention). It is
/// shown by the object's <see cref="MeshRenderer"/> (added when missing) and follows the spline
/// when the spline is rebuilt or either object moves.
/// </summary>
public sealed class TubeGenerator : Behaviour
{
    readonly Mesh m_Mesh = new("Tube");

    SplineComputer m_Spline;
    float m_Radius = 0.25f;
    int m_Sides = 12;
    TubeCap m_Caps = TubeCap.Round;
    int m_BuiltFor = int.MinValue;
    int m_BuiltStamp = int.MinValue;
    bool m_Dirty = true;

    Vector3[] m_Vertices = Array.Empty<Vector3>();
    Vector3[] m_Normals = Array.Empty<Vector3>();
    Vector2[] m_Uvs = Array.Empty<Vector2>();
    int[] m_Triangles = Array.Empty<int>();

    public SplineComputer spline
    {
        get => m_Spline;
        set { if (m_Spline != value) { m_Spline = value; m_Dirty = true; } }
    }

    public float radius
    {
        get => m_Radius;
        set { if (m_Radius != value) { m_Radius = MathF.Max(0f, value); m_Dirty = true; } }
    }

    public int sides
    {
        get => m_Sides;
        set { int v = Math.Max(3, value); if (v != m_Sides) { m_Sides = v; m_Dirty = true; } }
    }

    public TubeCap caps
    {
        get => m_Caps;
        set { if (m_Caps != value) { m_Caps = value; m_Dirty = true; } }
    }

    /// <summary>Grows whenever the arrays are rebuilt.</summary>
    public int version { get; private set; }

    /// <summary>The generated mesh (the same object across rebuilds).</summary>
    public Mesh mesh { get { Refresh(); return m_Mesh; } }

    public Vector3[] vertices { get { Refresh(); return m_Vertices; } }
    public Vector3[] normals { get { Refresh(); return m_Normals; } }
    public Vector2[] uvs { get { Refresh(); return m_Uvs; } }
    public int[] triangles { get { Refresh(); return m_Triangles; } }

    protected override void Awake()
    {
        var r = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        if (r.mesh == null) r.mesh = m_Mesh;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Rebuilds if the spline, this object or a setting changed since the last build.</summary>
    public void Refresh()
    {
        if (m_Spline == null)
        {
            if (m_Vertices.Length == 0 && !m_Dirty) return;
            Clear();
            return;
        }
        _ = m_Spline.sampleCount; // brings the spline's samples up to date
        int stamp = (transform?.changeCount ?? 0) * 31 + m_Spline.transform?.changeCount ?? 0;
        if (!m_Dirty && m_BuiltFor == m_Spline.version && m_BuiltStamp == stamp) return;
        m_BuiltFor = m_Spline.version;
        m_BuiltStamp = stamp;
        Build();
    }

    void Clear()
    {
        m_Dirty = false;
        m_Vertices = Array.Empty<Vector3>();
        m_Normals = Array.Empty<Vector3>();
        m_Uvs = Array.Empty<Vector2>();
        m_Triangles = Array.Empty<int>();
        m_Mesh.Clear();
        version++;
    }

    void Build()
    {
        m_Dirty = false;
        var samples = m_Spline.Samples;
        if (samples.Length < 2) { Clear(); return; }
        var toLocal = transform != null ? transform.worldToLocalMatrix : Matrix4x4.Identity;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        int ring = m_Sides + 1; // the seam vertex is doubled for the texture
        bool closed = m_Spline.isClosed;

        // Rings along the curve; a closed curve reuses the first ring at the end.
        float along = 0f;
        int rings = closed ? samples.Length - 1 : samples.Length;
        for (int k = 0; k < rings; k++)
        {
            var s = samples[k];
            if (k > 0) along += Vector3.Distance(samples[k - 1].position, s.position);
            AddRing(verts, norms, uvs, s.position, s.forward, s.up, m_Radius * s.size, 0f, along, toLocal);
        }
        for (int k = 0; k < rings - 1; k++) Strip(tris, k * ring, (k + 1) * ring, ring, false);
        if (closed) Strip(tris, (rings - 1) * ring, 0, ring, false);

        if (!closed && m_Caps != TubeCap.None)
        {
            Cap(verts, norms, uvs, tris, samples[0], -1f, 0, toLocal);
            Cap(verts, norms, uvs, tris, samples[^1], 1f, (rings - 1) * ring, toLocal);
        }

        m_Vertices = verts.ToArray();
        m_Normals = norms.ToArray();
        m_Uvs = uvs.ToArray();
        m_Triangles = tris.ToArray();
        m_Mesh.SetData(m_Vertices, m_Normals, m_Uvs, m_Triangles);
        version++;
    }

    void AddRing(List<Vector3> verts, List<Vector3> norms, List<Vector2> uvs, Vector3 centre, Vector3 forward, Vector3 up,
        float r, float lean, float v, Matrix4x4 toLocal)
    {
        // lean tilts the normals along the curve (caps); 0 for the body.
        Vector3 right = Vector3.Normalize(Vector3.Cross(up, forward));
        for (int j = 0; j <= m_Sides; j++)
        {
            float a = 2f * MathF.PI * j / m_Sides;
            Vector3 radial = right * MathF.Cos(a) + up * MathF.Sin(a);
            Vector3 n = Vector3.Normalize(radial * MathF.Cos(lean) + forward * MathF.Sin(lean));
            verts.Add(Vector3.Transform(centre + radial * r, toLocal));
            norms.Add(Vector3.Normalize(Vector3.TransformNormal(n, toLocal)));
            uvs.Add(new Vector2((float)j / m_Sides, v));
        }
    }

    /// <summary>Quads between two rings; the winding faces outward when ring b lies further along forward than ring a.</summary>
    static void Strip(List<int> tris, int a, int b, int ring, bool flip)
    {
        for (int j = 0; j < ring - 1; j++)
        {
            int a0 = a + j, a1 = a + j + 1, b0 = b + j, b1 = b + j + 1;
            if (!flip)
            {
                tris.Add(a0); tris.Add(a1); tris.Add(b0);
                tris.Add(a1); tris.Add(b1); tris.Add(b0);
            }
            else
            {
                tris.Add(a0); tris.Add(b0); tris.Add(a1);
                tris.Add(a1); tris.Add(b0); tris.Add(b1);
            }
        }
    }

    /// <summary>A cap at one end; <paramref name="side"/> is -1 at the start (facing back) and 1 at the end.</summary>
    void Cap(List<Vector3> verts, List<Vector3> norms, List<Vector2> uvs, List<int> tris, SplineSample s, float side,
        int edgeRing, Matrix4x4 toLocal)
    {
        int ring = m_Sides + 1;
        float r = m_Radius * s.size;
        Vector3 outward = s.forward * side;
        if (m_Caps == TubeCap.Flat)
        {
            // A separate rim with flat normals so the edge stays sharp, then a fan to the centre.
            int rim = verts.Count;
            AddRing(verts, norms, uvs, s.position, s.forward, s.up, r, MathF.PI / 2f * side, 0f, toLocal);
            for (int j = 0; j < ring; j++) norms[rim + j] = Vector3.Normalize(Vector3.TransformNormal(outward, toLocal));
            int centre = verts.Count;
            verts.Add(Vector3.Transform(s.position, toLocal));
            norms.Add(Vector3.Normalize(Vector3.TransformNormal(outward, toLocal)));
            uvs.Add(new Vector2(0.5f, 0.5f));
            for (int j = 0; j < ring - 1; j++)
            {
                if (side > 0) { tris.Add(centre); tris.Add(rim + j); tris.Add(rim + j + 1); }
                else { tris.Add(centre); tris.Add(rim + j + 1); tris.Add(rim + j); }
            }
            return;
        }
        // Round: a half sphere of rings shrinking towards a pole.
        int steps = Math.Max(2, m_Sides / 4);
        int prev = edgeRing;
        for (int i = 1; i <= steps; i++)
        {
            float phi = MathF.PI / 2f * i / steps;
            int start = verts.Count;
            AddRing(verts, norms, uvs, s.position + outward * (r * MathF.Sin(phi)), s.forward, s.up, r * MathF.Cos(phi),
                phi * side, side * i / (float)steps, toLocal);
            if (side > 0) Strip(tris, prev, start, ring, false);
            else Strip(tris, start, prev, ring, false);
            prev = start;
        }
    }
}
