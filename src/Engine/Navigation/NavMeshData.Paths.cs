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

public sealed partial class NavMeshData
{
    // A* working storage, kept between searches so that steady play allocates nothing.
    float[] m_G;
    int[] m_Parent, m_Seen, m_Closed, m_Cells;
    int[] m_HeapNode;
    float[] m_HeapKey;
    int m_HeapCount, m_Generation;

    const float Diagonal = 1.41421356f;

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
            return status;
        }
        int n = Search(startCell, endCell);
        if (n == 0) { corners.Clear(); return NavMeshPathStatus.PathInvalid; }
        Smooth(start, end, n, corners);
        return status;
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

    /// <summary>A* over the cells, eight ways, no cutting of corners. Leaves the cells of the path,
    /// start first, in <see cref="m_Cells"/> and returns their number (0 when there is none).</summary>
    int Search(int startCell, int endCell)
    {
        int n = width * depth;
        if (m_G == null)
        {
            m_G = new float[n];
            m_Parent = new int[n];
            m_Seen = new int[n];
            m_Closed = new int[n];
            m_Cells = new int[64];
            m_HeapNode = new int[256];
            m_HeapKey = new float[256];
        }
        if (++m_Generation == int.MaxValue)
        {
            Array.Clear(m_Seen);
            Array.Clear(m_Closed);
            m_Generation = 1;
        }
        int gen = m_Generation;
        int ex = endCell % width, ez = endCell / width;
        m_HeapCount = 0;
        m_G[startCell] = 0f;
        m_Seen[startCell] = gen;
        m_Parent[startCell] = -1;
        Push(startCell, Heuristic(startCell, ex, ez));
        bool reached = false;
        while (m_HeapCount > 0)
        {
            int c = Pop();
            if (m_Closed[c] == gen) continue;
            m_Closed[c] = gen;
            if (c == endCell) { reached = true; break; }
            int x = c % width, z = c / width;
            float gc = m_G[c];
            bool left = x > 0 && Passable(c, c - 1), right = x < width - 1 && Passable(c, c + 1);
            bool down = z > 0 && Passable(c, c - width), up = z < depth - 1 && Passable(c, c + width);
            if (left) Relax(c, c - 1, gc + 1f);
            if (right) Relax(c, c + 1, gc + 1f);
            if (down) Relax(c, c - width, gc + 1f);
            if (up) Relax(c, c + width, gc + 1f);
            if (left && down && Passable(c, c - width - 1)) Relax(c, c - width - 1, gc + Diagonal);
            if (right && down && Passable(c, c - width + 1)) Relax(c, c - width + 1, gc + Diagonal);
            if (left && up && Passable(c, c + width - 1)) Relax(c, c + width - 1, gc + Diagonal);
            if (right && up && Passable(c, c + width + 1)) Relax(c, c + width + 1, gc + Diagonal);
        }
        if (!reached) return 0;

        int count = 0;
        for (int c = endCell; c >= 0; c = m_Parent[c]) count++;
        if (m_Cells.Length < count) m_Cells = new int[Math.Max(count, m_Cells.Length * 2)];
        int k = count;
        for (int c = endCell; c >= 0; c = m_Parent[c]) m_Cells[--k] = c;
        return count;

        void Relax(int from, int to, float g)
        {
            if (m_Closed[to] == gen) return;
            if (m_Seen[to] == gen && g >= m_G[to]) return;
            m_Seen[to] = gen;
            m_G[to] = g;
            m_Parent[to] = from;
            Push(to, g + Heuristic(to, ex, ez));
        }
    }

    float Heuristic(int c, int ex, int ez)
    {
        int dx = Math.Abs(c % width - ex), dz = Math.Abs(c / width - ez);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        // A hair above the true octile distance: among equal paths, prefer the one nearer the goal.
        return (hi - lo + lo * Diagonal) * 1.0001f;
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

    /// <summary>Pulls the cell path taut: from each corner, go straight to the farthest cell of the
    /// path still in plain sight across walkable ground.</summary>
    void Smooth(Vector3 start, Vector3 end, int n, CornerList corners)
    {
        var cells = m_Cells;
        Vector3 anchor = start;
        int anchorCell = cells[0], i = 0;
        while (true)
        {
            if (i == n - 1 || LineOfSight(anchor, anchorCell, end)) break;
            int k = i + 1;
            while (k + 1 < n && LineOfSight(anchor, anchorCell, CellCenter(cells[k + 1]))) k++;
            anchor = CellCenter(cells[k]);
            anchorCell = cells[k];
            corners.Add(anchor);
            i = k;
        }
        corners.Add(end);
    }
}
