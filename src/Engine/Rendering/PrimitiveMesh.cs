/*
 * Builds meshes for simple shapes from a few sizes and subdivision counts. Each Create method
 * feeds vertices and triangles to a Builder, which drops collapsed triangles, turns the rest to
 * match their normals and hands the arrays to a new Mesh. Get goes through a table of lazy entries
 * that call Create once per shape and lock the result, while direct callers of the Create methods
 * get a mesh of their own. Ring, GridQuads and Cap hold the circle and index arithmetic that the
 * round shapes share.
 */
using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// The numeric values index the shared mesh table, so they must run from 0 without gaps; a new
/// shape also needs a case in Create.
/// </summary>
public enum PrimitiveType { Cube, RoundedCube, Sphere, Cylinder, Capsule, Cone, Plane, Quad }

/// <summary>
/// Built-in shapes, centred on the origin: a unit cube, a unit rounded cube, a sphere of
/// diameter 1, a cylinder and a capsule 2 high and 1 wide along Y, a cone 1 high and 1 wide
/// (base at y -0.5), a 10 x 10 plane facing up and a 1 x 1 quad facing -Z.
/// </summary>
public static class PrimitiveMesh
{
    /// <summary>
    /// Static fields initialise in textual order, so s_Faces is still null when this runs. That
    /// works because only Lazy wrappers are made here; building a box at this point would fail.
    /// </summary>
    static readonly Lazy<Mesh>[] s_Shared = Shared();

    // A loop, not LINQ: the selector over an enumeration is compiled at first use, on the way to play.
    static Lazy<Mesh>[] Shared()
    {
        var types = Enum.GetValues<PrimitiveType>();
        var shared = new Lazy<Mesh>[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            // Declared inside the loop so each lambda captures its own shape; capturing i instead
            // would leave them all with its final value.
            var type = types[i];
            shared[i] = new Lazy<Mesh>(() => { var m = Create(type); m.isReadOnly = true; return m; });
        }
        return shared;
    }

    /// <summary>The shared, read-only mesh of a shape.</summary>
    public static Mesh Get(PrimitiveType type) => s_Shared[(int)type].Value;

    /// <summary>A fresh, editable mesh of a shape with the default proportions.</summary>
    public static Mesh Create(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => CreateBox(Vector3.One),
        PrimitiveType.RoundedCube => CreateRoundedCube(1f, 0.18f, 2),
        PrimitiveType.Sphere => CreateSphere(0.5f, 24, 16),
        PrimitiveType.Cylinder => CreateCylinder(0.5f, 2f, 24),
        PrimitiveType.Capsule => CreateCapsule(0.5f, 2f, 24, 8),
        PrimitiveType.Cone => CreateCone(0.5f, 1f, 24),
        PrimitiveType.Plane => CreatePlane(10f, 10f),
        PrimitiveType.Quad => CreateQuad(1f, 1f),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// Gives each face four vertices of its own, 24 in all, so normals stay flat and edges hard.
    /// For size (2, 4, 6) the +X face has centre (1, 0, 0), du (0, 0, 3) and dv (0, 2, 0), so its
    /// first corner is (1, -2, -3).
    /// </summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var b = new Builder("Cube");
        Vector3 h = size * 0.5f;
        foreach (var (n, u, v) in s_Faces)
        {
            Vector3 c = n * h, du = u * h, dv = v * h;
            b.Quad(b.V(c - du - dv, n, new(0, 0)), b.V(c + du - dv, n, new(1, 0)), b.V(c + du + dv, n, new(1, 1)), b.V(c - du + dv, n, new(0, 1)));
        }
        return b.Build();
    }

    /// <summary>A box with rounded edges and corners; <paramref name="segments"/> subdivisions per rounded edge.</summary>
    public static Mesh CreateRoundedCube(float size, float radius, int segments)
    {
        if (segments < 1) throw new ArgumentOutOfRangeException(nameof(segments), "A rounded cube needs at least one segment per edge.");
        float half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, half);
        float inner = half - radius;
        // Grid lines along one face axis: the flat middle plus the bevel subdivisions on each side.
        var stops = new List<float>();
        // With size 1, radius 0.18 and 2 segments the stops are -0.5, -0.41, -0.32, 0.32, 0.41 and
        // 0.5, giving 36 vertices on each face.
        for (int i = 0; i <= segments; i++) stops.Add(-half + radius * i / segments);
        for (int i = 0; i <= segments; i++) stops.Add(inner + radius * i / segments);
        // At full radius the flat middle vanishes and both loops yield a stop at 0, so the second
        // one is removed.
        if (inner <= 0f) stops.RemoveAt(segments + 1);
        int n = stops.Count;

        var b = new Builder("RoundedCube");
        foreach (var (normal, u, v) in s_Faces)
        {
            int first = b.Count;
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    Vector3 p = normal * half + u * stops[i] + v * stops[j];
                    // Clamping to the inner cube finds the nearest core point; the vertex then
                    // sits one radius away from it. The corner (0.5, 0.5, 0.5) with inner 0.32 has
                    // its core at 0.32 on each axis and ends near 0.424. Neighbouring faces
                    // compute equal positions and normals along a common edge, so no seam shows.
                    Vector3 core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    Vector3 dir = p - core;
                    // A zero radius leaves no direction to normalise, so the face normal stands in
                    // and the result is a plain box.
                    Vector3 nn = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : normal;
                    b.V(core + nn * radius, nn, new((stops[i] + half) / size, (stops[j] + half) / size));
                }
            for (int j = 0; j + 1 < n; j++)
                for (int i = 0; i + 1 < n; i++)
                {
                    int a = first + j * n + i;
                    b.Quad(a, a + 1, a + n + 1, a + n);
                }
        }
        return b.Build();
    }

    /// <summary>
    /// The lightest rounded box: twelve corners (top inset, top edge, bottom) with normals that
    /// bend round the edges, so per-vertex light reads as rounded. Made for thousands of small
    /// copies (voxels far from the camera).
    /// </summary>
    public static Mesh CreateSoftBox(float size, float bevel)
    {
        float h = size * 0.5f;
        // Capping the bevel at 90% of the half size keeps the top face at least a tenth of the
        // full width.
        bevel = Math.Clamp(bevel, 0f, h * 0.9f);
        float inner = h - bevel;
        var b = new Builder("SoftBox");
        var corners = new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) };
        int[] top = new int[4], edge = new int[4], bottom = new int[4];
        for (int i = 0; i < 4; i++)
        {
            var c = corners[i];
            var diag = Vector3.Normalize(new Vector3(c.X, 0f, c.Y));
            // The weights set the tilt: the top normal leans about 18 degrees from vertical, the
            // edge normal 45 degrees, and the bottom one points slightly below horizontal.
            top[i] = b.V(new Vector3(c.X * inner, h, c.Y * inner), Vector3.Normalize(Vector3.UnitY * 3f + diag), new((c.X + 1) * 0.5f, (c.Y + 1) * 0.5f));
            edge[i] = b.V(new Vector3(c.X * h, inner, c.Y * h), Vector3.Normalize(Vector3.UnitY + diag), new((c.X + 1) * 0.5f, (c.Y + 1) * 0.5f));
            bottom[i] = b.V(new Vector3(c.X * h, -h, c.Y * h), Vector3.Normalize(diag - Vector3.UnitY * 0.3f), new((c.X + 1) * 0.5f, (c.Y + 1) * 0.5f));
        }
        b.Quad(top[0], top[1], top[2], top[3]);
        // The bottom shares its vertices with the walls; the -0.3 in their normals is what makes
        // Tri turn this face downward.
        b.Quad(bottom[0], bottom[1], bottom[2], bottom[3]);
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            b.Quad(top[i], top[j], edge[j], edge[i]);
            b.Quad(edge[i], edge[j], bottom[j], bottom[i]);
        }
        return b.Build();
    }

    /// <summary>
    /// Lays out latitude + 1 rows of longitude + 1 vertices from the top pole down. The last column
    /// repeats the first position with u = 1, so the texture does not run backwards across the
    /// seam.
    /// </summary>
    public static Mesh CreateSphere(float radius, int longitude, int latitude)
    {
        var b = new Builder("Sphere");
        for (int j = 0; j <= latitude; j++)
        {
            float theta = MathF.PI * j / latitude;
            for (int i = 0; i <= longitude; i++)
            {
                float phi = 2f * MathF.PI * i / longitude;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.V(n * radius, n, new((float)i / longitude, 1f - (float)j / latitude));
            }
        }
        GridQuads(b, 0, longitude + 1, latitude);
        return b.Build();
    }

    /// <summary>
    /// The wall and the caps use separate rim vertices, because one needs horizontal normals and
    /// the other vertical ones.
    /// </summary>
    public static Mesh CreateCylinder(float radius, float height, int sides)
    {
        var b = new Builder("Cylinder");
        float h = height * 0.5f;
        int first = b.Count;
        for (int k = 0; k < 2; k++)
            for (int i = 0; i <= sides; i++)
            {
                Vector3 n = Ring(i, sides);
                b.V(n * radius + new Vector3(0, k == 0 ? -h : h, 0), n, new((float)i / sides, k));
            }
        GridQuads(b, first, sides + 1, 1);
        Cap(b, radius, h, sides, Vector3.UnitY);
        Cap(b, radius, -h, sides, -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>
    /// The height includes both round ends. Below twice the radius the straight part becomes zero
    /// and the shape is a sphere of the given radius, taller than the height asked for.
    /// </summary>
    public static Mesh CreateCapsule(float radius, float height, int sides, int capRings)
    {
        var b = new Builder("Capsule");
        float straight = MathF.Max(0f, height * 0.5f - radius);
        int rows = 0;
        // From the top pole down to the bottom pole; the two hemispheres are joined by the straight part.
        for (int hemi = 0; hemi < 2; hemi++)
            for (int j = 0; j <= capRings; j++)
            {
                // Theta runs from 0 to a quarter turn, then on to a half turn. The equator is
                // emitted twice, at +straight and -straight, and the band between those two rows
                // forms the wall.
                float theta = MathF.PI * 0.5f * (hemi == 0 ? (float)j / capRings : 1f + (float)j / capRings);
                float y = MathF.Cos(theta), r = MathF.Sin(theta);
                float offset = hemi == 0 ? straight : -straight;
                for (int i = 0; i <= sides; i++)
                {
                    Vector3 ring = Ring(i, sides);
                    var n = new Vector3(ring.X * r, y, ring.Z * r);
                    b.V(n * radius + new Vector3(0, offset, 0), n, new((float)i / sides, 0.5f + (n.Y * radius + offset) / MathF.Max(height, 1e-6f)));
                }
                rows++;
            }
        GridQuads(b, 0, sides + 1, rows - 1);
        return b.Build();
    }

    public static Mesh CreateCone(float radius, float height, int sides)
    {
        var b = new Builder("Cone");
        float h = height * 0.5f;
        // The side normal rises by radius / height for each unit outward, so height must not be
        // zero. Radius 0.5 and height 1 give about 0.894 outward and 0.447 up.
        float slope = radius / height;
        for (int i = 0; i < sides; i++)
        {
            // One triangle per side, with its own normals, so the tip does not smear the shading.
            Vector3 r0 = Ring(i, sides), r1 = Ring(i + 1, sides), mid = Ring(i + 0.5f, sides);
            Vector3 n0 = Vector3.Normalize(r0 + Vector3.UnitY * slope), n1 = Vector3.Normalize(r1 + Vector3.UnitY * slope);
            Vector3 nm = Vector3.Normalize(mid + Vector3.UnitY * slope);
            b.Tri(b.V(r0 * radius - Vector3.UnitY * h, n0, new((float)i / sides, 0)),
                  b.V(r1 * radius - Vector3.UnitY * h, n1, new((float)(i + 1) / sides, 0)),
                  b.V(Vector3.UnitY * h, nm, new((i + 0.5f) / sides, 1)));
        }
        Cap(b, radius, -h, sides, -Vector3.UnitY);
        return b.Build();
    }

    /// <summary>
    /// One quad at y = 0 whatever the size, visible detail coming only from its four corners.
    /// </summary>
    public static Mesh CreatePlane(float width, float depth)
    {
        var b = new Builder("Plane");
        float w = width * 0.5f, d = depth * 0.5f;
        var n = Vector3.UnitY;
        b.Quad(b.V(new(-w, 0, -d), n, new(0, 0)), b.V(new(w, 0, -d), n, new(1, 0)), b.V(new(w, 0, d), n, new(1, 1)), b.V(new(-w, 0, d), n, new(0, 1)));
        return b.Build();
    }

    public static Mesh CreateQuad(float width, float height)
    {
        var b = new Builder("Quad");
        float w = width * 0.5f, h = height * 0.5f;
        var n = -Vector3.UnitZ;
        b.Quad(b.V(new(-w, -h, 0), n, new(0, 0)), b.V(new(w, -h, 0), n, new(1, 0)), b.V(new(w, h, 0), n, new(1, 1)), b.V(new(-w, h, 0), n, new(0, 1)));
        return b.Build();
    }

    /// <summary>
    /// Normal and two in-plane axes for each box face. The axes need not form a consistent
    /// handedness, since Tri corrects the winding.
    /// </summary>
    static readonly (Vector3 n, Vector3 u, Vector3 v)[] s_Faces =
    {
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
    };

    /// <summary>
    /// Unit vector in the XZ plane, used as both position and normal; a fractional i gives the
    /// direction midway along a side.
    /// </summary>
    static Vector3 Ring(float i, int sides)
    {
        float a = 2f * MathF.PI * i / sides;
        return new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
    }

    /// <summary>
    /// Here columns counts vertices per row but rows counts bands, so rows + 1 vertex rows must
    /// exist. With 25 columns and first 0, band 1 and column 2 give the quad 27, 28, 53, 52.
    /// </summary>
    static void GridQuads(Builder b, int first, int columns, int rows)
    {
        for (int j = 0; j < rows; j++)
            for (int i = 0; i + 1 < columns; i++)
            {
                int a = first + j * columns + i;
                b.Quad(a, a + 1, a + columns + 1, a + columns);
            }
    }

    /// <summary>
    /// A fan round a centre vertex; the same index order serves top and bottom because n decides
    /// which way Tri turns it.
    /// </summary>
    static void Cap(Builder b, float radius, float y, int sides, Vector3 n)
    {
        int centre = b.V(new(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.Count;
        for (int i = 0; i <= sides; i++)
        {
            Vector3 r = Ring(i, sides);
            b.V(r * radius + new Vector3(0, y, 0), n, new(0.5f + r.X * 0.5f, 0.5f + r.Z * 0.5f));
        }
        for (int i = 0; i < sides; i++) b.Tri(centre, first + i, first + i + 1);
    }

    /// <summary>Collects vertices and orients every triangle to face along its vertices' normals,
    /// so shape code need not track winding.</summary>
    sealed class Builder(string name)
    {
        /// <summary>
        /// The first three lists run in parallel, one entry per vertex; m_T holds three vertex
        /// indices per triangle.
        /// </summary>
        readonly List<Vector3> m_P = new(), m_N = new();
        readonly List<Vector2> m_Uv = new();
        readonly List<int> m_T = new();

        public int Count => m_P.Count;

        public int V(Vector3 p, Vector3 n, Vector2 uv)
        {
            m_P.Add(p); m_N.Add(n); m_Uv.Add(uv);
            return m_P.Count - 1;
        }

        /// <summary>
        /// The indices must come from earlier V calls, since positions and normals are read at
        /// once.
        /// </summary>
        public void Tri(int a, int b, int c)
        {
            Vector3 face = Mesh.FaceNormal(m_P[a], m_P[b], m_P[c]);
            if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole of the sphere)
            if (Vector3.Dot(face, m_N[a] + m_N[b] + m_N[c]) < 0f) (b, c) = (c, b);
            m_T.Add(a); m_T.Add(b); m_T.Add(c);
        }

        /// <summary>
        /// Corners must follow the outline, as the split runs from a to c. Each half is checked
        /// separately, so a quad with one collapsed edge still keeps its other triangle.
        /// </summary>
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        public Mesh Build()
        {
            var m = new Mesh(name);
            m.SetData(m_P.ToArray(), m_N.ToArray(), m_Uv.ToArray(), m_T.ToArray());
            return m;
        }
    }
}
