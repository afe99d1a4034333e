using System.Numerics;

namespace PaintArena.Engine;

/// <summary>A growable list of path corners that keeps its storage between paths.</summary>
internal sealed class CornerList
{
    internal Vector3[] items = new Vector3[16];
    internal int count;

    internal void Clear() => count = 0;

    internal void Add(Vector3 p)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = p;
    }

    internal void CopyFrom(CornerList other)
    {
        if (items.Length < other.count) items = new Vector3[other.items.Length];
        Array.Copy(other.items, items, other.count);
        count = other.count;
    }
}

/// <summary>
/// Paths. The walkable cells are covered by rectangles of level ground at bake time; the search
/// runs over the rectangles and the openings (portals) between them, which is a few hundred nodes
/// instead of tens of thousands of cells, and the corners are then pulled taut over the cells.
/// </summary>
public sealed partial class NavMeshData
{
    // Rectangles: inclusive cell ranges; m_RectOf gives each walkable cell's rectangle.
    int[] m_RectOf;
    int m_RectCount;
    // Portals: the shared border of two rectangles. Vertical ones lie on the line x = Line and span
    // z from Lo to Hi (world units); horizontal ones lie on z = Line and span x.
    struct Portal
    {
        public int A, B;
        public bool Vertical;
        public float Line, Lo, Hi;
    }
    Portal[] m_Portals;
    int[] m_LinkStart, m_Links; // per rectangle, the portals touching it (compressed rows)

    // Search storage, kept between searches so that steady play allocates nothing.
    float[] m_G, m_EntryX, m_EntryZ;
    int[] m_Parent, m_EntryPortal, m_Seen, m_Closed, m_Chain;
    int[] m_HeapNode;
    float[] m_HeapKey;
    int m_HeapCount, m_Generation;
    Vector2[] m_Left, m_Right;

    internal int rectangleCount => m_RectCount;

    // Each rectangle is entered at one point only, so big ones make the search's idea of distance
    // coarse and its corridor choice poor; this many cells a side keeps paths close to the shortest.
    const int MaxRectangleSide = 16;

    internal void BuildGraph()
    {
        int n = width * depth;
        m_RectOf = new int[n];
        Fill(m_RectOf, -1);
        float flat = climb * 0.5f; // within a rectangle every two cells are within the climb
        m_RectCount = 0;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = z * width + x;
                if (!m_Walkable[c] || m_RectOf[c] >= 0) continue;
                float h = m_Height[c];
                int x1 = x;
                while (x1 + 1 < width && x1 + 1 - x < MaxRectangleSide && Free(z * width + x1 + 1, h, flat)) x1++;
                int z1 = z;
                while (z1 + 1 < depth && z1 + 1 - z < MaxRectangleSide && RowFree(z1 + 1, x, x1, h, flat)) z1++;
                for (int zz = z; zz <= z1; zz++)
                    for (int xx = x; xx <= x1; xx++) m_RectOf[zz * width + xx] = m_RectCount;
                m_RectCount++;
            }

        var portals = new PortalList();
        // Vertical borders, line by line, each run of one pair of rectangles is one portal.
        for (int x = 0; x + 1 < width; x++)
        {
            int open = -1;
            for (int z = 0; z < depth; z++)
            {
                int c = z * width + x, r = c + 1;
                if (!m_Walkable[c] || !m_Walkable[r] || m_RectOf[c] == m_RectOf[r] || !Passable(c, r)) { open = -1; continue; }
                float lo = originZ + z * cellSize;
                if (open >= 0 && portals[open].A == m_RectOf[c] && portals[open].B == m_RectOf[r])
                {
                    portals[open].Hi = lo + cellSize;
                    continue;
                }
                portals.Add(new Portal { A = m_RectOf[c], B = m_RectOf[r], Vertical = true, Line = originX + (x + 1) * cellSize, Lo = lo, Hi = lo + cellSize });
                open = portals.Count - 1;
            }
        }
        for (int z = 0; z + 1 < depth; z++)
        {
            int open = -1;
            for (int x = 0; x < width; x++)
            {
                int c = z * width + x, r = c + width;
                if (!m_Walkable[c] || !m_Walkable[r] || m_RectOf[c] == m_RectOf[r] || !Passable(c, r)) { open = -1; continue; }
                float lo = originX + x * cellSize;
                if (open >= 0 && portals[open].A == m_RectOf[c] && portals[open].B == m_RectOf[r])
                {
                    portals[open].Hi = lo + cellSize;
                    continue;
                }
                portals.Add(new Portal { A = m_RectOf[c], B = m_RectOf[r], Vertical = false, Line = originZ + (z + 1) * cellSize, Lo = lo, Hi = lo + cellSize });
                open = portals.Count - 1;
            }
        }
        m_Portals = portals.ToArray();
        m_LinkStart = new int[m_RectCount + 1];
        foreach (var p in m_Portals) { m_LinkStart[p.A + 1]++; m_LinkStart[p.B + 1]++; }
        for (int i = 0; i < m_RectCount; i++) m_LinkStart[i + 1] += m_LinkStart[i];
        m_Links = new int[m_Portals.Length * 2];
        var fill = new int[m_RectCount];
        for (int i = 0; i < m_Portals.Length; i++)
        {
            m_Links[m_LinkStart[m_Portals[i].A] + fill[m_Portals[i].A]++] = i;
            m_Links[m_LinkStart[m_Portals[i].B] + fill[m_Portals[i].B]++] = i;
        }
    }

    /// <summary>A growable array of portals: a list of a struct of ours would have no precompiled code.</summary>
    sealed class PortalList
    {
        Portal[] m_Items = new Portal[256];
        public int Count { get; private set; }

        public ref Portal this[int i] => ref m_Items[i];

        public void Add(in Portal p)
        {
            if (Count == m_Items.Length)
            {
                var bigger = new Portal[m_Items.Length * 2];
                Array.Copy(m_Items, bigger, Count);
                m_Items = bigger;
            }
            m_Items[Count++] = p;
        }

        public Portal[] ToArray()
        {
            var result = new Portal[Count];
            Array.Copy(m_Items, result, Count);
            return result;
        }
    }

    bool Free(int c, float h, float flat) => m_Walkable[c] && m_RectOf[c] < 0 && MathF.Abs(m_Height[c] - h) <= flat;

    bool RowFree(int z, int x0, int x1, float h, float flat)
    {
        for (int x = x0; x <= x1; x++)
            if (!Free(z * width + x, h, flat)) return false;
        return true;
    }

    /// <summary>
    /// Finds a path from <paramref name="start"/> (in <paramref name="startCell"/>) to
    /// <paramref name="end"/> (in <paramref name="endCell"/>), both already on the walkable area, and
    /// writes its corners, first the start and last the end. When the end cannot be reached the path
    /// leads to the reachable point nearest to it and the status is partial.
    /// </summary>
    internal NavMeshPathStatus FindPath(Vector3 start, int startCell, Vector3 end, int endCell, CornerList corners)
    {
        corners.Clear();
        if (startCell < 0 || endCell < 0 || !m_Walkable[startCell] || !m_Walkable[endCell]) return NavMeshPathStatus.PathInvalid;
        var status = NavMeshPathStatus.PathComplete;
        if (m_Region[startCell] != m_Region[endCell])
        {
            status = NavMeshPathStatus.PathPartial;
            endCell = NearestInRegion(end, m_Region[startCell], out end);
        }
        corners.Add(start);
        if (startCell == endCell || LineOfSight(start, startCell, end))
        {
            corners.Add(end);
            LayOnSurface(corners);
            return status;
        }
        if (!Search(start, m_RectOf[startCell], end, m_RectOf[endCell], corners)) { corners.Clear(); return NavMeshPathStatus.PathInvalid; }
        Shortcut(corners);
        LayOnSurface(corners);
        return status;
    }

    /// <summary>Puts the corners at the height agents walk at there (the ramped surface, not the
    /// cell's top): an agent standing on the last corner then has no distance left.</summary>
    void LayOnSurface(CornerList corners)
    {
        var c = corners.items;
        for (int i = 0; i < corners.count; i++)
            if (CellAt(c[i].X, c[i].Z, out int cell) && m_Walkable[cell]) c[i].Y = SurfaceHeight(c[i], cell);
    }

    int NearestInRegion(Vector3 p, int region, out Vector3 point)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        point = p;
        for (int c = 0; c < m_Region.Length; c++)
        {
            if (m_Region[c] != region) continue;
            int x = c % width, z = c / width;
            float x0 = originX + x * cellSize, z0 = originZ + z * cellSize;
            var q = new Vector3(Math.Clamp(p.X, x0, x0 + cellSize), m_Height[c], Math.Clamp(p.Z, z0, z0 + cellSize));
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = c; point = Inside(q, x0, z0); }
        }
        return best;
    }

    /// <summary>A* over the rectangles. Each rectangle is entered at the point of its portal nearest
    /// to where the previous one was entered; costs are the straight distances between entry points.
    /// Appends the corners after the start, up to the end, to <paramref name="corners"/>.</summary>
    bool Search(Vector3 start, int startRect, Vector3 end, int endRect, CornerList corners)
    {
        int n = m_RectCount;
        if (m_G == null || m_G.Length < n)
        {
            m_G = new float[n];
            m_EntryX = new float[n];
            m_EntryZ = new float[n];
            m_Parent = new int[n];
            m_EntryPortal = new int[n];
            m_Seen = new int[n];
            m_Closed = new int[n];
            m_Chain = new int[Math.Max(16, n)];
            m_HeapNode = new int[64];
            m_HeapKey = new float[64];
            m_Generation = 0;
        }
        if (++m_Generation == int.MaxValue)
        {
            Array.Clear(m_Seen);
            Array.Clear(m_Closed);
            m_Generation = 1;
        }
        int gen = m_Generation;
        m_HeapCount = 0;
        m_G[startRect] = 0f;
        m_EntryX[startRect] = start.X;
        m_EntryZ[startRect] = start.Z;
        m_Parent[startRect] = -1;
        m_Seen[startRect] = gen;
        Push(startRect, Distance(start.X, start.Z, end.X, end.Z));
        // Keep entry points a hair inside the portal so corners never sit exactly on a blocked corner.
        float inset = cellSize * 1e-3f;
        bool reached = false;
        while (m_HeapCount > 0)
        {
            int r = Pop();
            if (m_Closed[r] == gen) continue;
            m_Closed[r] = gen;
            if (r == endRect) { reached = true; break; }
            float ex = m_EntryX[r], ez = m_EntryZ[r], g = m_G[r];
            for (int k = m_LinkStart[r]; k < m_LinkStart[r + 1]; k++)
            {
                ref readonly Portal p = ref m_Portals[m_Links[k]];
                int o = p.A == r ? p.B : p.A;
                if (m_Closed[o] == gen) continue;
                float nx, nz;
                if (p.Vertical) { nx = p.Line; nz = Math.Clamp(ez, p.Lo + inset, p.Hi - inset); }
                else { nz = p.Line; nx = Math.Clamp(ex, p.Lo + inset, p.Hi - inset); }
                float ng = g + Distance(ex, ez, nx, nz);
                if (m_Seen[o] == gen && ng >= m_G[o]) continue;
                m_Seen[o] = gen;
                m_G[o] = ng;
                m_EntryX[o] = nx;
                m_EntryZ[o] = nz;
                m_Parent[o] = r;
                m_EntryPortal[o] = m_Links[k];
                Push(o, ng + Distance(nx, nz, end.X, end.Z));
            }
        }
        if (!reached) return false;

        int count = 0;
        for (int r = endRect; r != startRect; r = m_Parent[r]) m_Chain[count++] = r;
        Funnel(start, end, count, inset, corners);
        return true;
    }

    /// <summary>
    /// The shortest way through the corridor of rectangles the search chose (the funnel
    /// algorithm): corners only where the way bends round the end of a portal.
    /// </summary>
    void Funnel(Vector3 start, Vector3 end, int count, float inset, CornerList corners)
    {
        int n = count + 2;
        if (m_Left == null || m_Left.Length < n)
        {
            m_Left = new Vector2[Math.Max(n, 32)];
            m_Right = new Vector2[m_Left.Length];
        }
        var s2 = new Vector2(start.X, start.Z);
        var e2 = new Vector2(end.X, end.Z);
        m_Left[0] = m_Right[0] = s2;
        for (int i = 0; i < count; i++)
        {
            int r = m_Chain[count - 1 - i];
            ref readonly Portal p = ref m_Portals[m_EntryPortal[r]];
            bool forward = p.B == r; // towards +x or +z
            Vector2 lo, hi;
            if (p.Vertical) { lo = new Vector2(p.Line, p.Lo + inset); hi = new Vector2(p.Line, p.Hi - inset); }
            else { lo = new Vector2(p.Lo + inset, p.Line); hi = new Vector2(p.Hi - inset, p.Line); }
            // Left and right as seen walking across, x to the right and z up.
            bool hiIsLeft = p.Vertical ? forward : !forward;
            m_Left[i + 1] = hiIsLeft ? hi : lo;
            m_Right[i + 1] = hiIsLeft ? lo : hi;
        }
        m_Left[n - 1] = m_Right[n - 1] = e2;

        Vector2 apex = s2, left = s2, right = s2;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < n; i++)
        {
            Vector2 l = m_Left[i], rr = m_Right[i];
            if (Area2(apex, right, rr) <= 0f)
            {
                if (apex == right || Area2(apex, left, rr) > 0f) { right = rr; rightIndex = i; }
                else
                {
                    AddCorner(corners, left, start.Y);
                    apex = right = left;
                    apexIndex = rightIndex = leftIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area2(apex, left, l) >= 0f)
            {
                if (apex == left || Area2(apex, right, l) < 0f) { left = l; leftIndex = i; }
                else
                {
                    AddCorner(corners, right, start.Y);
                    apex = left = right;
                    apexIndex = leftIndex = rightIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        corners.Add(end);
    }

    /// <summary>The corridor the search picks is not always the shortest one: from each corner, go
    /// straight to the farthest later corner in plain sight across walkable ground.</summary>
    void Shortcut(CornerList corners)
    {
        var c = corners.items;
        int n = corners.count, kept = 1, i = 0;
        while (i < n - 1)
        {
            int k = i + 1;
            if (CellAt(c[i].X, c[i].Z, out int cell))
                for (int j = n - 1; j > i + 1; j--)
                    if (LineOfSight(c[i], cell, c[j])) { k = j; break; }
            c[kept++] = c[k];
            i = k;
        }
        corners.count = kept;
    }

    /// <summary>Twice the signed area of the triangle: positive when c lies to the right of a to b.</summary>
    static float Area2(Vector2 a, Vector2 b, Vector2 c)
        => (c.X - a.X) * (b.Y - a.Y) - (b.X - a.X) * (c.Y - a.Y);

    void AddCorner(CornerList corners, Vector2 p, float fallbackY)
    {
        float y = CellAt(p.X, p.Y, out int c) && m_Walkable[c] ? m_Height[c] : fallbackY;
        corners.Add(new Vector3(p.X, y, p.Y));
    }

    static float Distance(float ax, float az, float bx, float bz)
    {
        float dx = bx - ax, dz = bz - az;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    void Push(int node, float key)
    {
        if (m_HeapCount == m_HeapNode.Length)
        {
            Array.Resize(ref m_HeapNode, m_HeapCount * 2);
            Array.Resize(ref m_HeapKey, m_HeapCount * 2);
        }
        int i = m_HeapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (m_HeapKey[parent] <= key) break;
            m_HeapNode[i] = m_HeapNode[parent];
            m_HeapKey[i] = m_HeapKey[parent];
            i = parent;
        }
        m_HeapNode[i] = node;
        m_HeapKey[i] = key;
    }

    int Pop()
    {
        int top = m_HeapNode[0];
        int last = --m_HeapCount;
        if (last == 0) return top;
        int node = m_HeapNode[last];
        float key = m_HeapKey[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && m_HeapKey[child + 1] < m_HeapKey[child]) child++;
            if (m_HeapKey[child] >= key) break;
            m_HeapNode[i] = m_HeapNode[child];
            m_HeapKey[i] = m_HeapKey[child];
            i = child;
        }
        m_HeapNode[i] = node;
        m_HeapKey[i] = key;
        return top;
    }

}
