/*
 * Keeps world-space copies of one mesh in CPU arrays and GPU buffers and draws the ones in view.
 * Draw compares each place in the renderer list with what it last saw there, has Write recompute
 * the changed slots, then for each chunk uploads the dirty vertices, builds an index list with
 * EmitVisible and issues one draw call. A slot is an index into the renderer list and into the
 * per-copy arrays, and slot / m_PerChunk gives its chunk. The shader's instance attributes must
 * hold the values from SetWorldSpaceDefaults when Draw runs. A change of mesh.version calls for a
 * new instance, which SceneRenderer makes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using PaintArena.Engine;
using Raylib_cs;
using EngineColor = PaintArena.Engine.Color;
using EngineMesh = PaintArena.Engine.Mesh;

namespace PaintArena.Desktop;

/// <summary>
/// Thousands of copies of one small mesh (voxels) as a few large meshes in world space, so a
/// frame costs a few draw calls and no per-copy work in the driver. A copy is rewritten only
/// when its transform, colour or place in the list changed; only rewritten spans are uploaded.
/// </summary>
sealed unsafe class MergedMesh : IDisposable
{
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>
    /// Laid out as the attributes in CreateChunk expect: position at byte 0, normal at 12, colour
    /// at 24, 28 bytes in all. Reordering or adding a field means changing those offsets too.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector3 position;
        public Vector3 normal;
        public uint color; // RGBA bytes
    }

    /// <summary>
    /// The dirty fields hold slot numbers local to the chunk: the range written since the last
    /// upload and how many slots in it changed. First above last means nothing is pending.
    /// </summary>
    sealed class Chunk
    {
        public uint vao, vertices, indices;
        public int used;
        public int dirtyFirst = int.MaxValue, dirtyLast = -1, dirtyCount;
    }

    readonly EngineMesh m_Mesh;
    readonly int m_VertsPer, m_IndicesPer, m_PerChunk;
    readonly Vector3[] m_LocalPos, m_LocalNormal;
    readonly uint[] m_LocalColor;
    readonly List<Chunk> m_Chunks = new();
    // Per triangle of the source mesh: outward plane (normal, offset) for culling faces turned away.
    readonly Vector4[] m_Planes;
    readonly ushort[] m_LocalIndices;
    readonly Vector3 m_BoundsCentre;
    readonly float m_BoundsRadius;
    /// <summary>
    /// World to mesh space for each slot, so that EmitVisible can move the eye once per copy
    /// instead of moving every plane.
    /// </summary>
    Matrix4x4[] m_Inverse = Array.Empty<Matrix4x4>();
    Vector4[] m_Sphere = Array.Empty<Vector4>(); // world centre and radius
    ushort[] m_Emit = Array.Empty<ushort>();
    Vertex[] m_Cpu = Array.Empty<Vertex>();
    /// <summary>
    /// What each slot was last written from. A null entry ends the run of slots in use and forces a
    /// rewrite when the slot is filled again.
    /// </summary>
    Renderer[] m_Who = Array.Empty<Renderer>();
    int[] m_SeenChange = Array.Empty<int>();
    EngineColor[] m_SeenColor = Array.Empty<EngineColor>();
    public readonly int meshVersion;

    public MergedMesh(EngineMesh mesh)
    {
        m_Mesh = mesh;
        meshVersion = mesh.version;
        m_VertsPer = mesh.vertexCount;
        m_IndicesPer = mesh.triangles.Length;
        // Indices are 16-bit, so the vertices of a chunk may not pass 65535: a 24-vertex mesh
        // gives 2730 copies a chunk, whose highest index is 65519. The inner Max keeps an empty
        // mesh from dividing by zero.
        m_PerChunk = Math.Max(1, ushort.MaxValue / Math.Max(1, m_VertsPer));
        m_LocalPos = mesh.vertices;
        m_LocalNormal = mesh.normals.Length == m_VertsPer ? mesh.normals : new Vector3[m_VertsPer];
        m_LocalColor = new uint[m_VertsPer];
        var tris = mesh.triangles;
        m_Planes = new Vector4[tris.Length / 3];
        m_LocalIndices = new ushort[tris.Length];
        for (int t = 0; t < m_Planes.Length; t++)
        {
            Vector3 a = m_LocalPos[tris[3 * t]], b = m_LocalPos[tris[3 * t + 1]], c = m_LocalPos[tris[3 * t + 2]];
            Vector3 n = EngineMesh.FaceNormal(a, b, c);
            // A triangle without area gets a zero plane, and 0 <= 0 in EmitVisible then drops it.
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Zero;
            m_Planes[t] = new Vector4(n, Vector3.Dot(n, a));
            // Reversed, for OpenGL's counter-clockwise fronts (see GpuMesh).
            m_LocalIndices[3 * t] = (ushort)tris[3 * t]; m_LocalIndices[3 * t + 1] = (ushort)tris[3 * t + 2]; m_LocalIndices[3 * t + 2] = (ushort)tris[3 * t + 1];
        }
        m_BoundsCentre = mesh.bounds.center;
        m_BoundsRadius = mesh.bounds.extents.Length();
        for (int i = 0; i < m_VertsPer; i++)
            m_LocalColor[i] = i < mesh.colors.Length ? Pack(mesh.colors[i]) : 0xFFFFFFFFu;
    }

    /// <summary>Whether a mesh suits this path: small enough that a chunk holds many copies.</summary>
    public static bool Suits(EngineMesh mesh) => mesh.vertexCount > 0 && mesh.vertexCount <= 256;

    /// <summary>
    /// Red goes in the lowest byte, so on a little-endian machine the bytes lie in memory as R, G,
    /// B, A. Alpha is forced to 255: merged copies are opaque.
    /// </summary>
    static uint Pack(EngineColor c)
        => (uint)EngineColor.ToByte(c.r) | (uint)EngineColor.ToByte(c.g) << 8 | (uint)EngineColor.ToByte(c.b) << 16 | 0xFF000000u;

    /// <summary>Brings the copies in line with <paramref name="renderers"/> and draws them.</summary>
    public void Draw(List<MeshRenderer> renderers, in FrameView view, out int drawCalls)
    {
        int n = renderers.Count;
        EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            var r = renderers[i];
            var t = r.transform;
            int change = t.changeCount;
            var color = r.color;
            // changeCount has to move whenever localToWorldMatrix would, or the copy stays where
            // it was. Removing a renderer from the middle of the list shifts the later ones, and
            // each shifted slot is rewritten.
            if (ReferenceEquals(m_Who[i], r) && m_SeenChange[i] == change && m_SeenColor[i].SameAs(color)) continue;
            m_Who[i] = r;
            m_SeenChange[i] = change;
            m_SeenColor[i] = color;
            Write(i, t.localToWorldMatrix, Pack(color));
        }
        for (int i = n; i < m_Who.Length && m_Who[i] != null; i++) m_Who[i] = null;

        Span<Vector4> frustum = stackalloc Vector4[6];
        FrustumPlanes(view.viewProjection, frustum);
        Vector3 eye = view.eye;
        drawCalls = 0;
        for (int c = 0; c < m_Chunks.Count; c++)
        {
            var ch = m_Chunks[c];
            // Chunk c serves the slots from c * m_PerChunk on. With 2730 a chunk and 3000 copies,
            // chunk 0 uses 2730, chunk 1 uses 270 and later ones clamp to 0.
            ch.used = Math.Clamp(n - c * m_PerChunk, 0, m_PerChunk);
            if (ch.used == 0) continue;
            Upload(c, ch);
            int count = EmitVisible(c * m_PerChunk, ch.used, eye, frustum);
            if (count == 0) continue;
            long gl = DriverClock.Begin();
            // The visible indices replace the start of the chunk's index buffer, and count limits
            // the draw to them; the null pointer makes the draw read from the buffer bound in the
            // vertex array.
            fixed (ushort* p = m_Emit) Rlgl.UpdateVertexBufferElements(ch.indices, p, count * sizeof(ushort), 0);
            Rlgl.EnableVertexArray(ch.vao);
            Rlgl.DrawVertexArrayElements(0, count, null);
            Rlgl.DisableVertexArray();
            DriverClock.End(gl);
            DriverClock.drawCalls++;
            drawCalls++;
        }
    }

    /// <summary>Indices of the faces of copies [first, first+used) that can be seen: inside the
    /// view and turned towards the eye. Software OpenGL pays for every triangle it is given.</summary>
    int EmitVisible(int first, int used, Vector3 eye, ReadOnlySpan<Vector4> frustum)
    {
        int k = 0;
        for (int local = 0; local < used; local++)
        {
            int slot = first + local;
            var sphere = m_Sphere[slot];
            bool inside = true;
            for (int p = 0; p < 6 && inside; p++)
            {
                var pl = frustum[p];
                // Planes have unit normals, so the left side is a distance in world units: a copy
                // is dropped once its sphere lies wholly behind a plane.
                inside = pl.X * sphere.X + pl.Y * sphere.Y + pl.Z * sphere.Z + pl.W > -sphere.W;
            }
            if (!inside) continue;
            // The facing test runs in mesh space. When the world matrix could not be inverted, e
            // is NaN, the comparison below is false and the copy keeps all its faces.
            Vector3 e = Vector3.Transform(eye, m_Inverse[slot]);
            int baseV = local * m_VertsPer;
            for (int t = 0; t < m_Planes.Length; t++)
            {
                var pl = m_Planes[t];
                if (pl.X * e.X + pl.Y * e.Y + pl.Z * e.Z <= pl.W) continue;
                m_Emit[k++] = (ushort)(baseV + m_LocalIndices[3 * t]);
                m_Emit[k++] = (ushort)(baseV + m_LocalIndices[3 * t + 1]);
                m_Emit[k++] = (ushort)(baseV + m_LocalIndices[3 * t + 2]);
            }
        }
        return k;
    }

    /// <summary>The six planes (inside: dot > 0) of a row-vector view-projection into OpenGL clip space.</summary>
    static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        // For a row vector each clip coordinate is the dot product with a matrix column. Inside
        // means -w < x < w, and likewise for y and z, hence the sums and differences with the w
        // column.
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0; planes[2] = c3 + c1;
        planes[3] = c3 - c1; planes[4] = c3 + c2; planes[5] = c3 - c2;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0f) planes[i] /= len;
        }
    }

    void Write(int slot, in Matrix4x4 world, uint color)
    {
        int chunk = slot / m_PerChunk, local = slot % m_PerChunk;
        int baseV = slot * m_VertsPer;
        // Normals under non-uniform scale: the cofactor of the matrix (inverse transpose up to scale).
        var r0 = new Vector3(world.M11, world.M12, world.M13);
        var r1 = new Vector3(world.M21, world.M22, world.M23);
        var r2 = new Vector3(world.M31, world.M32, world.M33);
        // For a scale of (2, 1, 1) these are (1, 0, 0), (0, 2, 0) and (0, 0, 2), so a normal (1,
        // 1, 0) becomes (1, 2, 0), leaning away from the stretched axis. The result is not of unit
        // length.
        Vector3 c0 = Vector3.Cross(r1, r2), c1 = Vector3.Cross(r2, r0), c2 = Vector3.Cross(r0, r1);
        for (int v = 0; v < m_VertsPer; v++)
        {
            ref var dst = ref m_Cpu[baseV + v];
            dst.position = Vector3.Transform(m_LocalPos[v], world);
            Vector3 n = m_LocalNormal[v];
            dst.normal = c0 * n.X + c1 * n.Y + c2 * n.Z;
            uint lc = m_LocalColor[v];
            dst.color = lc == 0xFFFFFFFFu ? color : Modulate(lc, color);
        }
        m_Written[slot] = true;
        Matrix4x4.Invert(world, out m_Inverse[slot]);
        float scale = MathF.Sqrt(MathF.Max(r0.LengthSquared(), MathF.Max(r1.LengthSquared(), r2.LengthSquared())));
        Vector3 centre = Vector3.Transform(m_BoundsCentre, world);
        m_Sphere[slot] = new Vector4(centre, m_BoundsRadius * scale);
        var ch = m_Chunks[chunk];
        // Each slot is written at most once per Draw, and Draw uploads before it ends, so
        // dirtyCount counts distinct slots.
        ch.dirtyFirst = Math.Min(ch.dirtyFirst, local);
        ch.dirtyLast = Math.Max(ch.dirtyLast, local);
        ch.dirtyCount++;
    }

    static uint Modulate(uint a, uint b)
    {
        // Channel by channel with 255 as one, rounded down: 128 * 128 / 255 gives 64.
        uint r = ((a & 0xFF) * (b & 0xFF)) / 255, g = ((a >> 8 & 0xFF) * (b >> 8 & 0xFF)) / 255, bl = ((a >> 16 & 0xFF) * (b >> 16 & 0xFF)) / 255;
        return r | g << 8 | bl << 16 | 0xFF000000u;
    }

    void Upload(int c, Chunk ch)
    {
        if (ch.dirtyCount == 0) return;
        long gl = DriverClock.Begin();
        try { UploadDirty(c, ch); } finally { DriverClock.End(gl); }
    }

    void UploadDirty(int c, Chunk ch)
    {
        int first = Math.Min(ch.dirtyFirst, ch.used - 1), last = Math.Min(ch.dirtyLast, ch.used - 1);
        if (last >= first)
        {
            int stride = sizeof(Vertex) * m_VertsPer;
            int startSlot = c * m_PerChunk;
            // One upload of the whole span is chosen while at least a quarter of its copies
            // changed: 10 dirty slots over a span of 40 go as one block, 9 go one by one.
            if (ch.dirtyCount * 4 >= last - first + 1)
            {
                fixed (Vertex* p = &m_Cpu[(startSlot + first) * m_VertsPer])
                    Rlgl.UpdateVertexBuffer(ch.vertices, p, (last - first + 1) * stride, first * stride);
            }
            else
            {
                // Few scattered changes: upload each changed copy instead of the span between them.
                for (int s = first; s <= last; s++)
                {
                    int slot = startSlot + s;
                    if (!m_Written[slot]) continue;
                    fixed (Vertex* p = &m_Cpu[slot * m_VertsPer])
                        Rlgl.UpdateVertexBuffer(ch.vertices, p, stride, s * stride);
                }
            }
        }
        Array.Clear(m_Written, c * m_PerChunk, Math.Min(m_PerChunk, m_Written.Length - c * m_PerChunk));
        ch.dirtyFirst = int.MaxValue; ch.dirtyLast = -1; ch.dirtyCount = 0;
    }

    bool[] m_Written = Array.Empty<bool>();

    /// <summary>Makes room for <paramref name="copies"/> copies ahead of drawing them.</summary>
    public void Reserve(int copies) => EnsureCapacity(copies);

    /// <summary>How many copies of <paramref name="mesh"/> fit in <paramref name="bytes"/> of vertex data.</summary>
    public static int CopiesWithin(EngineMesh mesh, int bytes) => bytes / Math.Max(1, mesh.vertexCount * sizeof(Vertex));

    void EnsureCapacity(int n)
    {
        if (n <= m_Who.Length) return;
        // Doubling keeps growth rare. Chunks already made keep their buffers, so slots written
        // before need no new upload; new chunks are only added at the end.
        int cap = Math.Max(n, m_Who.Length * 2);
        Array.Resize(ref m_Who, cap);
        Array.Resize(ref m_SeenChange, cap);
        Array.Resize(ref m_SeenColor, cap);
        Array.Resize(ref m_Written, cap);
        Array.Resize(ref m_Inverse, cap);
        Array.Resize(ref m_Sphere, cap);
        if (m_Emit.Length < m_PerChunk * m_IndicesPer) m_Emit = new ushort[m_PerChunk * m_IndicesPer];
        Array.Resize(ref m_Cpu, cap * m_VertsPer);
        while (m_Chunks.Count * m_PerChunk < cap) m_Chunks.Add(CreateChunk());
    }

    Chunk CreateChunk()
    {
        var ch = new Chunk();
        int verts = m_PerChunk * m_VertsPer;
        var tris = m_Mesh.triangles;
        var idx = new ushort[m_PerChunk * m_IndicesPer];
        for (int k = 0; k < m_PerChunk; k++)
        {
            int b = k * m_VertsPer, o = k * m_IndicesPer;
            // Reversed, for OpenGL's counter-clockwise fronts (see GpuMesh).
            for (int i = 0; i + 2 < m_IndicesPer; i += 3)
            {
                idx[o + i] = (ushort)(b + tris[i]); idx[o + i + 1] = (ushort)(b + tris[i + 2]); idx[o + i + 2] = (ushort)(b + tris[i + 1]);
            }
        }
        ch.vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(ch.vao);
        ch.vertices = Rlgl.LoadVertexBuffer(null, verts * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(GpuMesh.PositionLoc, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(GpuMesh.PositionLoc);
        Rlgl.SetVertexAttribute(GpuMesh.NormalLoc, 3, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(GpuMesh.NormalLoc);
        Rlgl.SetVertexAttribute(GpuMesh.ColorLoc, 4, GlUnsignedByte, true, stride, 24);
        Rlgl.EnableVertexAttribute(GpuMesh.ColorLoc);
        // Loaded while the vertex array is bound, so that the array remembers this index buffer.
        fixed (ushort* p = idx) ch.indices = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        return ch;
    }

    /// <summary>The instance attributes the shader reads, as constants: identity matrix, white.</summary>
    public static void SetWorldSpaceDefaults()
    {
        // These attributes have no buffer in a chunk's vertex array, so the shader reads the
        // constants set here. Positions are already in world space, and a model matrix other than
        // identity would move them twice. A matrix attribute takes four consecutive locations, one
        // per column.
        float* v = stackalloc float[4];
        for (int col = 0; col < 4; col++)
        {
            for (int k = 0; k < 4; k++) v[k] = k == col ? 1f : 0f;
            Rlgl.SetVertexAttributeDefault(GpuMesh.InstanceModelLoc + col, v, (int)ShaderAttributeDataType.Vec4, 4);
        }
        for (int k = 0; k < 4; k++) v[k] = 1f;
        Rlgl.SetVertexAttributeDefault(GpuMesh.InstanceColorLoc, v, (int)ShaderAttributeDataType.Vec4, 4);
    }

    /// <summary>
    /// The per-slot arrays stay, and EnsureCapacity makes chunks only when they grow, so an
    /// instance must not be drawn after this.
    /// </summary>
    public void Dispose()
    {
        foreach (var ch in m_Chunks)
        {
            Rlgl.UnloadVertexArray(ch.vao);
            Rlgl.UnloadVertexBuffer(ch.vertices);
            Rlgl.UnloadVertexBuffer(ch.indices);
        }
        m_Chunks.Clear();
    }
}
