using System.Numerics;
using System.Runtime.CompilerServices;

namespace PaintArena.Engine;

/// <summary>Which slots a grid query keeps (see <see cref="SpatialGrid.Query{TFilter}"/>).</summary>
internal interface ISlotFilter
{
    bool Keeps(int slot);
}

/// <summary>
/// A uniform hash grid over the ground plane (X and Z) of collider slots by their world boxes;
/// the arena is flat, so height only costs exact tests. A box is filed in the cells of [min, max)
/// and a query reaches back by a hair, so boxes that merely touch still meet and boxes on a lattice
/// of the cell size sit in one cell each. Boxes spanning too many cells go to a short list tested
/// by every query. Cells that only moving things reach (shots and knocked-off pieces flying out of
/// the arena) are kept in a map and given back once empty, so they neither grow the dense window nor
/// pile up. No allocation once the cells a scene uses exist.
/// </summary>
internal sealed class SpatialGrid
{
    const int LargeCellCount = 64;
    const int Bias = 1 << 20;

    struct Cell
    {
        public int X, Z;
        public int[] Items;
        public int Count;
        public bool Mapped, Free; // found through the map; given back for reuse
    }

    struct Entry
    {
        public int X0, Z0, X1, Z1;
        public bool In, Large;
    }

    readonly float m_Inv;
    public readonly float CellSize;
    // Cells are found through a dense window over the occupied area, with a map for far-off ones.
    readonly Dictionary<long, int> m_CellIndex = new();
    int[] m_Dense = Array.Empty<int>();
    int m_DenseX0, m_DenseZ0, m_DenseW, m_DenseH;
    const long MaxDenseCells = 1 << 20;
    const int MaxPreparedWindow = 1 << 14; // cells made ready for a window that may fill in play
    Cell[] m_Cells = new Cell[256];
    int m_CellCount;
    Entry[] m_Entries = new Entry[1024];
    readonly List<int> m_Large = new();
    // Emptied cells' storage, by size: a crowded cell that grew lends its larger array to the next
    // crowd instead of a small one growing again.
    const int FirstItems = 16;
    readonly ArrayShelf<int> m_SpareItems = new(FirstItems);
    readonly Stack<int> m_FreeCells = new();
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

    const float Hair = 1e-4f; // in cells

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int C(float v) => (int)Math.Clamp(MathF.Floor(v * m_Inv), -Bias + 1, Bias - 1);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Lo(float v) => (int)Math.Clamp(MathF.Floor(v * m_Inv - Hair), -Bias + 1, Bias - 1);
    int Hi(float v, float min) => Math.Max(C(min), (int)Math.Clamp(MathF.Floor(v * m_Inv - Hair), -Bias + 1, Bias - 1));

    static long Key(int x, int z) => ((long)(x + Bias) << 32) | (uint)(z + Bias);

    int FindCell(int x, int z)
    {
        int dx = x - m_DenseX0, dz = z - m_DenseZ0;
        if ((uint)dx < (uint)m_DenseW && (uint)dz < (uint)m_DenseH) return m_Dense[dz * m_DenseW + dx];
        return m_CellIndex.TryGetValue(Key(x, z), out int ci) ? ci : -1;
    }

    /// <summary>Grows the dense window to cover a new cell when that keeps it small enough.</summary>
    void IndexCell(int x, int z, int ci)
    {
        int dx = x - m_DenseX0, dz = z - m_DenseZ0;
        if ((uint)dx < (uint)m_DenseW && (uint)dz < (uint)m_DenseH) { m_Dense[dz * m_DenseW + dx] = ci; return; }
        int x0 = m_DenseW == 0 ? x : Math.Min(m_DenseX0, x), z0 = m_DenseH == 0 ? z : Math.Min(m_DenseZ0, z);
        int x1 = m_DenseW == 0 ? x : Math.Max(m_DenseX0 + m_DenseW - 1, x), z1 = m_DenseH == 0 ? z : Math.Max(m_DenseZ0 + m_DenseH - 1, z);
        // Leave room to grow so a spreading scene does not rebuild the window for every cell.
        int padX = Math.Max(8, (x1 - x0) / 4), padZ = Math.Max(8, (z1 - z0) / 4);
        x0 -= padX; z0 -= padZ; x1 += padX; z1 += padZ;
        long area = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (area > MaxDenseCells)
        {
            MapCell(x, z, ci);
            return;
        }
        var dense = new int[area];
        Array.Fill(dense, -1);
        int w = x1 - x0 + 1, h = z1 - z0 + 1;
        for (int i = 0; i < m_CellCount; i++)
        {
            ref var c = ref m_Cells[i];
            if (c.Free) continue;
            if (c.X >= x0 && c.X <= x1 && c.Z >= z0 && c.Z <= z1) { dense[(c.Z - z0) * w + (c.X - x0)] = i; c.Mapped = false; }
        }
        m_Dense = dense;
        m_DenseX0 = x0; m_DenseZ0 = z0; m_DenseW = w; m_DenseH = h;
        // Map entries now inside the window move into it.
        if (m_CellIndex.Count > 0)
        {
            var keys = new List<long>();
            foreach (var kv in m_CellIndex)
            {
                ref var c = ref m_Cells[kv.Value];
                if (c.X >= x0 && c.X <= x1 && c.Z >= z0 && c.Z <= z1) keys.Add(kv.Key);
            }
            foreach (var k in keys) m_CellIndex.Remove(k);
        }
    }

    void MapCell(int x, int z, int ci)
    {
        m_CellIndex[Key(x, z)] = ci;
        m_Cells[ci].Mapped = true;
    }

    bool InDenseWindow(int x, int z) => (uint)(x - m_DenseX0) < (uint)m_DenseW && (uint)(z - m_DenseZ0) < (uint)m_DenseH;

    public void EnsureCapacity(int slots) => EnsureSlot(slots - 1);

    void EnsureSlot(int slot)
    {
        if (slot < m_Entries.Length) return;
        int n = Math.Max(slot + 1, m_Entries.Length * 2);
        Array.Resize(ref m_Entries, n);
        Array.Resize(ref m_Marks, n);
    }

    /// <param name="moving">Carried by a body: cells it alone reaches outside the dense window stay in the map.</param>
    public void Set(int slot, Vector3 min, Vector3 max, bool moving = false)
    {
        EnsureSlot(slot);
        ref var e = ref m_Entries[slot];
        int x0 = C(min.X), z0 = C(min.Z), x1 = Hi(max.X, min.X), z1 = Hi(max.Z, min.Z);
        m_WorldMin = Vector3.Min(m_WorldMin, min);
        m_WorldMax = Vector3.Max(m_WorldMax, max);
        if (e.In && e.X0 == x0 && e.Z0 == z0 && e.X1 == x1 && e.Z1 == z1) return;
        Remove(slot);
        e.X0 = x0; e.Z0 = z0; e.X1 = x1; e.Z1 = z1;
        e.In = true;
        long cells = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        e.Large = cells > LargeCellCount;
        if (e.Large) { m_Large.Add(slot); return; }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                AddToCell(x, z, slot, moving);
    }

    public void Remove(int slot)
    {
        if (slot >= m_Entries.Length) return;
        ref var e = ref m_Entries[slot];
        if (!e.In) return;
        e.In = false;
        if (e.Large) { m_Large.Remove(slot); return; }
        for (int x = e.X0; x <= e.X1; x++)
            for (int z = e.Z0; z <= e.Z1; z++)
            {
                int ci = FindCell(x, z);
                if (ci < 0) continue;
                ref var c = ref m_Cells[ci];
                for (int i = 0; i < c.Count; i++)
                    if (c.Items[i] == slot) { c.Items[i] = c.Items[--c.Count]; break; }
                if (c.Count == 0) ReleaseEmpty(ci, x, z);
            }
    }

    /// <summary>An emptied cell lends its storage to the next new one; a mapped cell is given back whole.</summary>
    void ReleaseEmpty(int ci, int x, int z)
    {
        ref var c = ref m_Cells[ci];
        if (c.Items != null) { m_SpareItems.GiveBack(c.Items); c.Items = null; }
        if (!c.Mapped) return;
        m_CellIndex.Remove(Key(x, z));
        c.Mapped = false;
        c.Free = true;
        m_FreeCells.Push(ci);
    }

    void AddToCell(int x, int z, int slot, bool moving)
    {
        int ci = FindCell(x, z);
        if (ci < 0)
        {
            if (m_FreeCells.Count > 0) ci = m_FreeCells.Pop();
            else
            {
                if (m_CellCount == m_Cells.Length) Array.Resize(ref m_Cells, m_Cells.Length * 2);
                ci = m_CellCount++;
            }
            m_Cells[ci] = new Cell { X = x, Z = z };
            if (moving && m_DenseW > 0 && !InDenseWindow(x, z)) MapCell(x, z, ci);
            else IndexCell(x, z, ci);
        }
        ref var c = ref m_Cells[ci];
        c.Items ??= m_SpareItems.Lend(FirstItems);
        if (c.Count == c.Items.Length)
        {
            var grown = m_SpareItems.Lend(c.Count * 2);
            Array.Copy(c.Items, grown, c.Count);
            m_SpareItems.GiveBack(c.Items);
            c.Items = grown;
        }
        c.Items[c.Count++] = slot;
    }

    /// <summary>Makes storage for <paramref name="cells"/> cells of up to <paramref name="items"/> slots each
    /// beyond what the fullest cell holds now (crowds that move about: characters with their stacks,
    /// over the ground's own), so play does not grow it.</summary>
    public void PrepareCrowds(int cells, int items)
    {
        // A crowd walks into cells that already hold things (the ground under it).
        int fullest = 0;
        for (int i = 0; i < m_CellCount; i++) fullest = Math.Max(fullest, m_Cells[i].Count);
        m_SpareItems.Stock(fullest + items, cells);
        // Shots and knocked-off pieces reach cells around what is there. A cell of the dense window is
        // kept once made, so the whole window may fill; far-off cells are found through the map and
        // handed back through the free list: room for half as many of them again as there are cells now.
        int window = (int)Math.Min((long)m_DenseW * m_DenseH, MaxPreparedWindow);
        int farOff = m_CellCount / 2 + cells;
        int room = Math.Max(m_CellCount, window) + farOff;
        if (m_Cells.Length < room) Array.Resize(ref m_Cells, room);
        m_CellIndex.EnsureCapacity(farOff);
        m_FreeCells.EnsureCapacity(farOff);
    }

    /// <summary>Adds to <paramref name="results"/> (from index 0) every slot whose cells meet the box, each once;
    /// returns the count. The buffer grows when needed.</summary>
    public int Query(Vector3 min, Vector3 max, ref int[] results) => Query(min, max, ref results, default(EverySlot));

    struct EverySlot : ISlotFilter
    {
        public readonly bool Keeps(int slot) => true;
    }

    /// <summary>As <see cref="Query(Vector3, Vector3, ref int[])"/>, keeping only the slots the filter keeps,
    /// in the same order: a slot the filter drops must be one it drops wherever it is met.</summary>
    public int Query<TFilter>(Vector3 min, Vector3 max, ref int[] results, TFilter filter) where TFilter : struct, ISlotFilter
    {
        int stamp = NextStamp();
        // Kept in locals (written back at the end): the pair search queries many times a step.
        var marks = m_Marks;
        var found = results;
        int n = 0;
        for (int i = 0; i < m_Large.Count; i++)
        {
            int slot = m_Large[i];
            if (filter.Keeps(slot)) Add(slot, stamp, marks, ref found, ref n);
        }
        int x0 = Lo(min.X), z0 = Lo(min.Z), x1 = C(max.X), z1 = C(max.Z);
        long span = (long)(x1 - x0 + 1) * (z1 - z0 + 1);
        if (span > m_CellCount)
        {
            // Cheaper to walk the cells that exist than the cells the box covers.
            for (int ci = 0; ci < m_CellCount; ci++)
            {
                ref var c = ref m_Cells[ci];
                if (c.Count == 0 || c.X < x0 || c.X > x1 || c.Z < z0 || c.Z > z1) continue;
                n = AddCell(c.Items, c.Count, stamp, marks, ref found, n, ref filter);
            }
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    int ci = FindCell(x, z);
                    if (ci < 0) continue;
                    ref var c = ref m_Cells[ci];
                    n = AddCell(c.Items, c.Count, stamp, marks, ref found, n, ref filter);
                }
        }
        results = found;
        return n;
    }

    /// <summary>Appends a cell's kept slots not yet marked with <paramref name="stamp"/>, in the cell's order.</summary>
    static int AddCell<TFilter>(int[] items, int count, int stamp, int[] marks, ref int[] results, int n, ref TFilter filter)
        where TFilter : struct, ISlotFilter
    {
        var found = results;
        for (int i = 0; i < count; i++)
        {
            int slot = items[i];
            if (marks[slot] == stamp || !filter.Keeps(slot)) continue;
            marks[slot] = stamp;
            if (n == found.Length) { Array.Resize(ref results, n * 2); found = results; }
            found[n++] = slot;
        }
        return n;
    }

    static void Add(int slot, int stamp, int[] marks, ref int[] results, ref int n)
    {
        if (marks[slot] == stamp) return;
        marks[slot] = stamp;
        if (n == results.Length) Array.Resize(ref results, n * 2);
        results[n++] = slot;
    }

    /// <summary>The slots of the large list and of one cell, for ray walks; <paramref name="stamp"/> dedupes.</summary>
    public int QueryCell(int x, int z, int stamp, ref int[] results, int n)
    {
        int ci = FindCell(x, z);
        if (ci < 0) return n;
        ref var c = ref m_Cells[ci];
        var every = default(EverySlot);
        return AddCell(c.Items, c.Count, stamp, m_Marks, ref results, n, ref every);
    }

    public int QueryLarge(int stamp, ref int[] results, int n)
    {
        var marks = m_Marks;
        for (int i = 0; i < m_Large.Count; i++) Add(m_Large[i], stamp, marks, ref results, ref n);
        return n;
    }

    public int NextStamp()
    {
        if (++m_Stamp == int.MaxValue) { Array.Clear(m_Marks); m_Stamp = 1; }
        return m_Stamp;
    }

    public int CellOf(float v) => C(v);
}
