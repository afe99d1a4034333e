/*
 * Keeps an engine mesh in OpenGL buffers and draws many copies of it at once. Upload builds the
 * vertex array from the mesh, either indexed or with a separate vertex per triangle corner.
 * Callers check IsStale and call Upload again after the mesh's version changes, pack instances
 * into a float array with Write, and pass it to Draw. Draw copies that array to the instance
 * buffer, growing it when needed, and adds its time and call to DriverClock.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineMesh = PaintArena.Engine.Mesh;

namespace PaintArena.Desktop;

/// <summary>
/// One engine mesh on the GPU, with a per-instance buffer (model matrix and colour) so any
/// number of copies draw in a single instanced call.
/// </summary>
sealed unsafe class GpuMesh : IDisposable
{
    const int GlFloat = 0x1406;
    // Attribute locations the scene shader declares.
    public const int PositionLoc = 0, NormalLoc = 1, ColorLoc = 2, InstanceModelLoc = 3, InstanceColorLoc = 7, TexCoordLoc = 8;
    /// <summary>Floats per instance: a 4 x 4 model matrix, then an RGBA colour.</summary>
    public const int InstanceFloats = 20;

    /// <summary>
    /// OpenGL handles, where 0 means not created; Release relies on that.
    /// </summary>
    uint m_Vao, m_Positions, m_Normals, m_Colors, m_Uvs, m_Indices, m_Instances;
    /// <summary>
    /// Counted in instances. Release leaves it alone, so a new upload keeps the size already
    /// reached.
    /// </summary>
    int m_InstanceCapacity;
    int m_DrawCount;
    bool m_Indexed;

    public readonly EngineMesh source;
    public int uploadedVersion = -1;

    public GpuMesh(EngineMesh mesh)
    {
        source = mesh;
        Upload();
    }

    public bool IsStale => uploadedVersion != source.version;

    /// <summary>
    /// Rebuilds all buffers from scratch. The version is recorded before the empty-mesh exit, so an
    /// empty mesh also counts as up to date.
    /// </summary>
    public void Upload()
    {
        Release();
        uploadedVersion = source.version;
        var v = source.vertices;
        // Normals that do not match the vertex count are replaced by zeros, as are texture
        // coordinates further down.
        var n = source.normals.Length == v.Length ? source.normals : new Vector3[v.Length];
        var c = source.colors;
        var tris = source.triangles;
        // The world is left-handed and drawn without a mirror in the vertex data, so clockwise
        // front faces reach the screen clockwise: reverse each triangle for OpenGL's counter-clockwise fronts.
        m_Indexed = v.Length <= ushort.MaxValue;
        var uvSrc = source.uv.Length == v.Length ? source.uv : new Vector2[v.Length];
        Vector3[] pos; Vector3[] nor; Vector4[] col; Vector2[] uv;
        ushort[] idx = null;
        if (m_Indexed)
        {
            pos = v; nor = n; uv = uvSrc;
            col = new Vector4[v.Length];
            // Vertices without a colour of their own become opaque white.
            for (int i = 0; i < col.Length; i++) col[i] = i < c.Length ? new Vector4(c[i].r, c[i].g, c[i].b, c[i].a) : Vector4.One;
            idx = new ushort[tris.Length];
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                // Swapping the last two corners reverses the winding: 0, 1, 2 becomes 0, 2, 1.
                idx[i] = (ushort)tris[i]; idx[i + 1] = (ushort)tris[i + 2]; idx[i + 2] = (ushort)tris[i + 1];
            }
            m_DrawCount = idx.Length;
        }
        else
        {
            // Too many vertices for 16-bit indices, so each corner gets its own copy and the mesh
            // is drawn without an index buffer.
            pos = new Vector3[tris.Length]; nor = new Vector3[tris.Length]; col = new Vector4[tris.Length]; uv = new Vector2[tris.Length];
            for (int i = 0; i + 2 < tris.Length; i += 3)
                for (int k = 0; k < 3; k++)
                {
                    // The same reversal as above: k = 0, 1, 2 reads corners 0, 2, 1.
                    int src = tris[i + (k == 0 ? 0 : 3 - k)];
                    pos[i + k] = v[src]; nor[i + k] = n[src]; uv[i + k] = uvSrc[src];
                    col[i + k] = src < c.Length ? new Vector4(c[src].r, c[src].g, c[src].b, c[src].a) : Vector4.One;
                }
            m_DrawCount = pos.Length;
        }
        // No vertex array is made for an empty mesh, and Draw returns early on the same zero
        // count.
        if (m_DrawCount == 0) return;

        m_Vao = Rlgl.LoadVertexArray();
        // Must be bound before the buffers are loaded, since it records their attribute layouts
        // and the index buffer.
        Rlgl.EnableVertexArray(m_Vao);
        m_Positions = Buffer(pos, PositionLoc, 3);
        m_Normals = Buffer(nor, NormalLoc, 3);
        m_Colors = Buffer(col, ColorLoc, 4);
        m_Uvs = Buffer(uv, TexCoordLoc, 2);
        if (idx != null)
            fixed (ushort* p = idx) m_Indices = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        CreateInstanceBuffer(Math.Max(m_InstanceCapacity, 64));
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Loading leaves the buffer bound, and the attribute call then ties it to the location. Stride
    /// 0 means the elements are tightly packed.
    /// </summary>
    static uint Buffer<T>(T[] data, int loc, int components) where T : unmanaged
    {
        uint id;
        fixed (T* p = data) id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), false);
        Rlgl.SetVertexAttribute((uint)loc, components, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)loc);
        return id;
    }

    /// <summary>
    /// Needs this mesh's vertex array bound, because the attributes are pointed at the new buffer.
    /// The old contents are not carried over; Draw refills the buffer right afterwards.
    /// </summary>
    void CreateInstanceBuffer(int capacity)
    {
        if (m_Instances != 0) Rlgl.UnloadVertexBuffer(m_Instances);
        m_InstanceCapacity = capacity;
        m_Instances = Rlgl.LoadVertexBuffer(null, capacity * InstanceFloats * sizeof(float), true);
        int stride = InstanceFloats * sizeof(float);
        for (int i = 0; i < 5; i++)
        {
            // A matrix attribute takes four consecutive locations, 3 to 6, and the colour takes 7.
            // Their byte offsets are 0, 16, 32, 48 and 64 within a stride of 80.
            uint loc = (uint)(i < 4 ? InstanceModelLoc + i : InstanceColorLoc);
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, i * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(loc);
            // Divisor 1 advances the attribute once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    /// <summary>Draws <paramref name="count"/> instances from <paramref name="data"/> (<see cref="InstanceFloats"/> each).</summary>
    public void Draw(float[] data, int count)
    {
        if (m_DrawCount == 0 || count == 0) return;
        long gl = DriverClock.Begin();
        Rlgl.EnableVertexArray(m_Vao);
        if (count > m_InstanceCapacity)
        {
            // Doubling makes regrowth rare: from 64, a count of 200 gives 256. Upload asks for at
            // least 64, so the loop does not start from zero.
            int cap = m_InstanceCapacity;
            while (cap < count) cap *= 2;
            CreateInstanceBuffer(cap);
        }
        // Reads count times 20 floats through a raw pointer, so the array must hold at least that
        // many.
        fixed (float* p = data) Rlgl.UpdateVertexBuffer(m_Instances, p, count * InstanceFloats * sizeof(float), 0);
        if (m_Indexed)
        {
            Rlgl.EnableVertexBufferElement(m_Indices);
            Rlgl.DrawVertexArrayElementsInstanced(0, m_DrawCount, null, count);
        }
        else Rlgl.DrawVertexArrayInstanced(0, m_DrawCount, count);
        Rlgl.DisableVertexArray();
        DriverClock.End(gl);
        DriverClock.drawCalls++;
    }

    /// <summary>
    /// Zeroing the handles makes a repeated call harmless and lets Upload start clean.
    /// </summary>
    void Release()
    {
        if (m_Vao != 0) Rlgl.UnloadVertexArray(m_Vao);
        foreach (uint b in new[] { m_Positions, m_Normals, m_Colors, m_Uvs, m_Indices, m_Instances })
            if (b != 0) Rlgl.UnloadVertexBuffer(b);
        m_Vao = m_Positions = m_Normals = m_Colors = m_Uvs = m_Indices = m_Instances = 0;
    }

    public void Dispose() => Release();

    /// <summary>Writes one instance: the row-vector world matrix is, byte for byte, the column-major
    /// matrix GLSL expects, then the colour.</summary>
    public static void Write(float[] data, int index, in Matrix4x4 world, Vector4 color)
    {
        // Instance 2 starts at float 40: the matrix fills 40 to 55 and the colour 56 to 59. The
        // array must already be large enough, as nothing here grows it.
        int o = index * InstanceFloats;
        MemoryMarshal.Write(MemoryMarshal.AsBytes(data.AsSpan(o, 16)), in world);
        data[o + 16] = color.X; data[o + 17] = color.Y; data[o + 18] = color.Z; data[o + 19] = color.W;
    }
}
