using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// A uniform hash grid of collider slots by their world boxes. Inserting, moving and removing
/// touch only the cells a box covers; boxes spanning too many cells go to a short list tested by
/// every query. No allocation once the cells a scene uses exist.
/// </summary>
internal sealed class SpatialGrid
{
    const int LargeCellCount = 64;
    const int Bias = 1 << 20;

    struct Cell
    {
        public int X, Y, Z;
        public int[] Items;
        public int Count;
    }

    struct Entry
    {
        public int X0, Y0, Z0, X1, Y1, Z1;
        public bool In, Large;
    }

    readonly float m_Inv;
    public readonly float CellSize;
    readonly Dictionary<long, int> m_CellIndex = new();
    Cell[] m_Cells = new Cell[256];
    int m_CellCount;
    Entry[] m_Entries = new Entry[1024];
    readonly List<int> m_Large = new();
    int[] m_Marks = new int[1024];
    int m_Stamp;
    Vector3 m_WorldMin = new(float.PositiveInfinity), m_WorldMax = new(float.NegativeInfinity);

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        m_Inv = 1f / cellSize;
    }

    /// <summary>A box around everything ever inserted (for clipping unbounded rays).</summary>
    public Vector3 WorldMin => m_WorldMin;
    public Vector3 WorldMax => m_WorldMax;
    public bool IsEmpty => m_WorldMin.X > m_WorldMax.X;

    int C(float v) => (int)Math.Clamp(MathF.Floor(v * m_Inv), -Bias + 1, Bias - 1);

    static long Key(int x, int y, int z) => ((long)(x + Bias) << 42) | ((long)(y + Bias) << 21) | (long)(z + Bias);

    void EnsureSlot(int slot)
    {
        if (slot < m_Entries.Length) return;
        int n = Math.Max(slot + 1, m_Entries.Length * 2);
        Array.Resize(ref m_Entries, n);
        Array.Resize(ref m_Marks, n);
    }

    public void Set(int slot, Vector3 min, Vector3 max)
    {
        EnsureSlot(slot);
        ref var e = ref m_Entries[slot];
        int x0 = C(min.X), y0 = C(min.Y), z0 = C(min.Z), x1 = C(max.X), y1 = C(max.Y), z1 = C(max.Z);
        m_WorldMin = Vector3.Min(m_WorldMin, min);
        m_WorldMax = Vector3.Max(m_WorldMax, max);
        if (e.In && e.X0 == x0 && e.Y0 == y0 && e.Z0 == z0 && e.X1 == x1 && e.Y1 == y1 && e.Z1 == z1) return;
        Remove(slot);
        e.X0 = x0; e.Y0 = y0; e.Z0 = z0; e.X1 = x1; e.Y1 = y1; e.Z1 = z1;
        e.In = true;
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        e.Large = cells > LargeCellCount;
        if (e.Large) { m_Large.Add(slot); return; }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    AddToCell(x, y, z, slot);
    }

    public void Remove(int slot)
    {
        if (slot >= m_Entries.Length) return;
        ref var e = ref m_Entries[slot];
        if (!e.In) return;
        e.In = false;
        if (e.Large) { m_Large.Remove(slot); return; }
        for (int x = e.X0; x <= e.X1; x++)
            for (int y = e.Y0; y <= e.Y1; y++)
                for (int z = e.Z0; z <= e.Z1; z++)
                {
                    if (!m_CellIndex.TryGetValue(Key(x, y, z), out int ci)) continue;
                    ref var c = ref m_Cells[ci];
                    for (int i = 0; i < c.Count; i++)
                        if (c.Items[i] == slot) { c.Items[i] = c.Items[--c.Count]; break; }
                }
    }

    void AddToCell(int x, int y, int z, int slot)
    {
        long key = Key(x, y, z);
        if (!m_CellIndex.TryGetValue(key, out int ci))
        {
            if (m_CellCount == m_Cells.Length) Array.Resize(ref m_Cells, m_Cells.Length * 2);
            ci = m_CellCount++;
            m_Cells[ci] = new Cell { X = x, Y = y, Z = z, Items = new int[8] };
            m_CellIndex[key] = ci;
        }
        ref var c = ref m_Cells[ci];
        if (c.Count == c.Items.Length) Array.Resize(ref c.Items, c.Count * 2);
        c.Items[c.Count++] = slot;
    }

    /// <summary>Adds to <paramref name="results"/> (from index 0) every slot whose cells meet the box, each once;
    /// returns the count. The buffer grows when needed.</summary>
    public int Query(Vector3 min, Vector3 max, ref int[] results)
    {
        int stamp = NextStamp();
        int n = 0;
        for (int i = 0; i < m_Large.Count; i++) Add(m_Large[i], stamp, ref results, ref n);
        int x0 = C(min.X), y0 = C(min.Y), z0 = C(min.Z), x1 = C(max.X), y1 = C(max.Y), z1 = C(max.Z);
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (span > m_CellCount)
        {
            // Cheaper to walk the cells that exist than the cells the box covers.
            for (int ci = 0; ci < m_CellCount; ci++)
            {
                ref var c = ref m_Cells[ci];
                if (c.Count == 0 || c.X < x0 || c.X > x1 || c.Y < y0 || c.Y > y1 || c.Z < z0 || c.Z > z1) continue;
                for (int i = 0; i < c.Count; i++) Add(c.Items[i], stamp, ref results, ref n);
            }
            return n;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!m_CellIndex.TryGetValue(Key(x, y, z), out int ci)) continue;
                    ref var c = ref m_Cells[ci];
                    for (int i = 0; i < c.Count; i++) Add(c.Items[i], stamp, ref results, ref n);
                }
        return n;
    }

    /// <summary>The slots of the large list and of one cell, for ray walks; <paramref name="stamp"/> dedupes.</summary>
    public int QueryCell(int x, int y, int z, int stamp, ref int[] results, int n)
    {
        if (!m_CellIndex.TryGetValue(Key(x, y, z), out int ci)) return n;
        ref var c = ref m_Cells[ci];
        for (int i = 0; i < c.Count; i++) Add(c.Items[i], stamp, ref results, ref n);
        return n;
    }

    public int QueryLarge(int stamp, ref int[] results, int n)
    {
        for (int i = 0; i < m_Large.Count; i++) Add(m_Large[i], stamp, ref results, ref n);
        return n;
    }

    public int NextStamp()
    {
        if (++m_Stamp == int.MaxValue) { Array.Clear(m_Marks); m_Stamp = 1; }
        return m_Stamp;
    }

    public int CellOf(float v) => C(v);

    void Add(int slot, int stamp, ref int[] results, ref int n)
    {
        if (m_Marks[slot] == stamp) return;
        m_Marks[slot] = stamp;
        if (n == results.Length) Array.Resize(ref results, n * 2);
        results[n++] = slot;
    }
}
