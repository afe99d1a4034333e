using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// A baked walkable area (see <see cref="NavMeshBuilder"/>): a grid of cells, each with the height of
/// its walking surface and whether an agent's centre may stand there. Made by
/// <see cref="NavMeshSurface.BuildNavMesh"/> or <see cref="NavMeshBuilder.BuildNavMeshData"/> and put
/// to use with <see cref="NavMesh.AddNavMeshData"/>. Not changed once built.
/// </summary>
public sealed partial class NavMeshData
{
    internal readonly float originX, originZ, cellSize, climb;
    internal readonly int width, depth;
    internal readonly float[] m_Height;
    internal readonly bool[] m_Walkable;
    internal int[] m_Region;
    int m_WalkableCount;

    internal NavMeshData(in NavMeshBuildSettings settings, float originX, float originZ, int width, int depth)
    {
        buildSettings = settings;
        this.originX = originX;
        this.originZ = originZ;
        cellSize = settings.cellSize;
        climb = settings.agentClimb;
        this.width = width;
        this.depth = depth;
        m_Height = new float[width * depth];
        m_Walkable = new bool[width * depth];
        m_Region = new int[width * depth];
    }

    internal static NavMeshData Empty(in NavMeshBuildSettings settings) => new(settings, 0f, 0f, 0, 0);

    /// <summary>The settings it was baked with.</summary>
    public NavMeshBuildSettings buildSettings { get; }

    /// <summary>The grid's extent in world space, from the lowest to the highest walking surface.</summary>
    public Bounds sourceBounds
    {
        get
        {
            float lo = 0f, hi = 0f;
            bool any = false;
            for (int i = 0; i < m_Height.Length; i++)
            {
                if (!m_Walkable[i]) continue;
                if (!any) { lo = hi = m_Height[i]; any = true; }
                else { lo = MathF.Min(lo, m_Height[i]); hi = MathF.Max(hi, m_Height[i]); }
            }
            return Bounds.FromMinMax(new Vector3(originX, lo, originZ), new Vector3(originX + width * cellSize, hi, originZ + depth * cellSize));
        }
    }

    /// <summary>Number of cells an agent may stand on.</summary>
    public int walkableCellCount => m_WalkableCount;

    /// <summary>Walkable area in square world units.</summary>
    public float walkableArea => m_WalkableCount * cellSize * cellSize;

    /// <summary>Whether an agent's centre may stand at (x, z), and the surface height there.</summary>
    public bool IsWalkable(Vector3 point, out float height)
    {
        height = 0f;
        if (!CellAt(point.X, point.Z, out int c) || !m_Walkable[c]) return false;
        height = m_Height[c];
        return true;
    }

    // ---- cells -------------------------------------------------------------------------

    internal bool CellAt(float x, float z, out int cell)
    {
        float fx = (x - originX) / cellSize, fz = (z - originZ) / cellSize;
        cell = -1;
        if (!(fx >= 0f && fz >= 0f && fx < width && fz < depth)) return false;
        cell = (int)fz * width + (int)fx;
        return true;
    }

    internal Vector3 CellCenter(int cell)
    {
        int x = cell % width, z = cell / width;
        return new Vector3(originX + (x + 0.5f) * cellSize, m_Height[cell], originZ + (z + 0.5f) * cellSize);
    }

    /// <summary>Whether an agent standing in <paramref name="from"/> may step into <paramref name="to"/>.</summary>
    internal bool Passable(int from, int to) => m_Walkable[to] && MathF.Abs(m_Height[to] - m_Height[from]) <= climb;

    // Array.Fill of a value type runs the framework's generic fill, which has no precompiled code
    // for these element types; a bake of a large level filled its grids at tier-0 speed.
    internal static void Fill(int[] a, int v)
    {
        for (int i = 0; i < a.Length; i++) a[i] = v;
    }

    internal static void Fill(float[] a, float v)
    {
        for (int i = 0; i < a.Length; i++) a[i] = v;
    }

    internal void LabelRegions()
    {
        int n = width * depth;
        m_WalkableCount = 0;
        Fill(m_Region, -1);
        // A plain array as the stack: every cell is pushed once at most. (The generic stack of ints
        // has no precompiled code and ran unoptimised for the one bake of a level load.)
        var stack = new int[n];
        int top = 0;
        int next = 0;
        for (int s = 0; s < n; s++)
        {
            if (!m_Walkable[s]) continue;
            m_WalkableCount++;
            if (m_Region[s] >= 0) continue;
            m_Region[s] = next;
            stack[top++] = s;
            while (top > 0)
            {
                int c = stack[--top], x = c % width, z = c / width;
                if (x > 0) Spread(c, c - 1);
                if (x < width - 1) Spread(c, c + 1);
                if (z > 0) Spread(c, c - width);
                if (z < depth - 1) Spread(c, c + width);
            }
            next++;
        }

        void Spread(int from, int to)
        {
            if (m_Region[to] >= 0 || !Passable(from, to)) return;
            m_Region[to] = m_Region[from];
            stack[top++] = to;
        }
    }

    // ---- nearest point -----------------------------------------------------------------

    /// <summary>The walkable point nearest to <paramref name="p"/> (3D distance) within <paramref name="maxDistance"/>.</summary>
    internal bool FindNearest(Vector3 p, float maxDistance, out Vector3 nearest, out int cell)
    {
        nearest = default;
        cell = -1;
        if (m_WalkableCount == 0 || !(maxDistance >= 0f) || !Finite(p)) return false;
        Vector3 bestPoint = default;
        int bestCell = -1;
        const float Far = 1e7f;
        int cx = (int)MathF.Floor(Math.Clamp((p.X - originX) / cellSize, -Far, Far));
        int cz = (int)MathF.Floor(Math.Clamp((p.Z - originZ) / cellSize, -Far, Far));
        // Rings nearer than the grid or beyond its farthest corner hold nothing.
        int farthest = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - width + 1)), Math.Max(Math.Abs(cz), Math.Abs(cz - depth + 1)));
        int nearest0 = Math.Max(cx < 0 ? -cx : cx >= width ? cx - width + 1 : 0, cz < 0 ? -cz : cz >= depth ? cz - depth + 1 : 0);
        int limit = farthest;
        if (maxDistance < float.PositiveInfinity) limit = (int)Math.Min(farthest, MathF.Ceiling(maxDistance / cellSize) + 1f);
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int k = nearest0; k <= limit; k++)
        {
            // Every cell of ring k is at least k - 1 cells away across the ground.
            float ringNear = (k - 1) * cellSize;
            if (k > 1 && ringNear * ringNear > best) break;
            int zLo = Math.Max(0, cz - k), zHi = Math.Min(depth - 1, cz + k);
            for (int z = zLo; z <= zHi; z++)
            {
                bool edgeRow = z == cz - k || z == cz + k;
                if (edgeRow)
                {
                    int xLo = Math.Max(0, cx - k), xHi = Math.Min(width - 1, cx + k);
                    for (int x = xLo; x <= xHi; x++) Consider(z * width + x, x, z);
                }
                else
                {
                    if (cx - k >= 0 && cx - k < width) Consider(z * width + cx - k, cx - k, z);
                    if (k > 0 && cx + k >= 0 && cx + k < width) Consider(z * width + cx + k, cx + k, z);
                }
            }
        }
        nearest = bestPoint;
        cell = bestCell;
        return found;

        void Consider(int c, int x, int z)
        {
            if (!m_Walkable[c]) return;
            float x0 = originX + x * cellSize, z0 = originZ + z * cellSize;
            var q = new Vector3(Math.Clamp(p.X, x0, x0 + cellSize), m_Height[c], Math.Clamp(p.Z, z0, z0 + cellSize));
            float d2 = Vector3.DistanceSquared(p, q);
            if (d2 > best || (found && d2 == best)) return;
            best = d2;
            bestPoint = Inside(q, x0, z0);
            bestCell = c;
            found = true;
        }
    }

    /// <summary>Pulls a point on a cell's far border a hair inside, so that it lies in that cell.</summary>
    Vector3 Inside(Vector3 q, float x0, float z0)
    {
        int want = (int)MathF.Round((z0 - originZ) / cellSize) * width + (int)MathF.Round((x0 - originX) / cellSize);
        if (CellAt(q.X, q.Z, out int c) && c == want) return q;
        float e = cellSize * 1e-3f;
        q.X = Math.Clamp(q.X, x0 + e, x0 + cellSize - e);
        q.Z = Math.Clamp(q.Z, z0 + e, z0 + cellSize - e);
        return q;
    }

    // ---- straight lines ----------------------------------------------------------------

    /// <summary>
    /// Walks the straight line from <paramref name="a"/> (standing in <paramref name="startCell"/>)
    /// towards <paramref name="b"/> across the ground. True when it gets there; otherwise
    /// <paramref name="t"/> is the fraction of the line where it is stopped, <paramref name="axis"/>
    /// the grid axis of the border that stops it (0 = X, 2 = Z) and <paramref name="lastCell"/> the
    /// cell it is stopped in.
    /// </summary>
    internal bool Trace(Vector3 a, Vector3 b, int startCell, out float t, out int axis, out int lastCell)
    {
        t = 0f;
        axis = 0;
        lastCell = startCell;
        if (startCell < 0 || !m_Walkable[startCell] || !Finite(a) || !Finite(b)) return false;
        int cx = startCell % width, cz = startCell / width;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0, sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = sx != 0 ? cellSize / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? cellSize / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (originX + (cx + 1) * cellSize - a.X) / dx
            : sx < 0 ? (originX + cx * cellSize - a.X) / dx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (originZ + (cz + 1) * cellSize - a.Z) / dz
            : sz < 0 ? (originZ + cz * cellSize - a.Z) / dz : float.PositiveInfinity;
        if (tMaxX < 0f) tMaxX = 0f;
        if (tMaxZ < 0f) tMaxZ = 0f;
        int cur = startCell;
        while (true)
        {
            if (tMaxX >= 1f && tMaxZ >= 1f) { lastCell = cur; return true; }
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Through a corner: both side cells and the diagonal one must be open.
                int nx = cx + sx, nz = cz + sz;
                bool xOpen = nx >= 0 && nx < width && Passable(cur, cz * width + nx);
                bool zOpen = nz >= 0 && nz < depth && Passable(cur, nz * width + cx);
                int diag = nz * width + nx;
                if (!xOpen || !zOpen || !Passable(cur, diag))
                {
                    t = MathF.Min(tMaxX, tMaxZ);
                    axis = !xOpen ? 0 : 2;
                    lastCell = cur;
                    return false;
                }
                cx = nx; cz = nz; cur = diag;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                int nx = cx + sx;
                if (nx < 0 || nx >= width || !Passable(cur, cz * width + nx)) { t = tMaxX; axis = 0; lastCell = cur; return false; }
                cx = nx; cur = cz * width + cx;
                tMaxX += tDeltaX;
            }
            else
            {
                int nz = cz + sz;
                if (nz < 0 || nz >= depth || !Passable(cur, nz * width + cx)) { t = tMaxZ; axis = 2; lastCell = cur; return false; }
                cz = nz; cur = cz * width + cx;
                tMaxZ += tDeltaZ;
            }
        }
    }

    internal bool LineOfSight(Vector3 a, int startCell, Vector3 b) => Trace(a, b, startCell, out _, out _, out _);

    /// <summary>
    /// Moves from <paramref name="from"/> (standing in <paramref name="cell"/>) by
    /// <paramref name="delta"/> across the ground, sliding along any border that stops it.
    /// Returns the point reached, at the height of the surface there; <paramref name="cell"/> becomes its cell.
    /// </summary>
    internal Vector3 MoveAlong(Vector3 from, Vector3 delta, ref int cell, out bool blocked)
    {
        blocked = false;
        Vector3 p = from;
        delta.Y = 0f;
        if (!Finite(delta)) delta = Vector3.Zero;
        for (int iteration = 0; iteration < 3; iteration++)
        {
            float len = MathF.Sqrt(delta.X * delta.X + delta.Z * delta.Z);
            if (len < 1e-7f) break;
            Vector3 target = p + delta;
            if (Trace(p, target, cell, out float t, out int axis, out int last))
            {
                p = target;
                cell = last;
                break;
            }
            blocked = true;
            // Stop a hair short of the border, then carry on along it with what is left.
            float back = MathF.Min(t, 1e-4f / len);
            float tStop = MathF.Max(0f, t - back);
            p += delta * tStop;
            cell = last;
            p = KeepInCell(p, cell);
            delta *= 1f - tStop;
            if (axis == 0) delta.X = 0f; else delta.Z = 0f;
        }
        if (CellAt(p.X, p.Z, out int c) && c != cell && m_Walkable[c] && Passable(cell, c)) cell = c;
        p = KeepInCell(p, cell);
        p.Y = SurfaceHeight(p, cell);
        return p;
    }

    /// <summary>
    /// Height of the ground under <paramref name="p"/>, standing in <paramref name="cell"/>: blended
    /// between the centres of the cells around it that one may step to, so walking up a step is a
    /// short ramp rather than a jump.
    /// </summary>
    internal float SurfaceHeight(Vector3 p, int cell)
    {
        float fx = (p.X - originX) / cellSize - 0.5f, fz = (p.Z - originZ) / cellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float h00 = Neighbour(x0, z0, cell), h10 = Neighbour(x0 + 1, z0, cell);
        float h01 = Neighbour(x0, z0 + 1, cell), h11 = Neighbour(x0 + 1, z0 + 1, cell);
        return (h00 + (h10 - h00) * tx) + ((h01 + (h11 - h01) * tx) - (h00 + (h10 - h00) * tx)) * tz;
    }

    float Neighbour(int x, int z, int cell)
    {
        float own = m_Height[cell];
        if (x < 0 || z < 0 || x >= width || z >= depth) return own;
        int c = z * width + x;
        return m_Walkable[c] && MathF.Abs(m_Height[c] - own) <= climb ? m_Height[c] : own;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    Vector3 KeepInCell(Vector3 p, int cell)
    {
        int x = cell % width, z = cell / width;
        float x0 = originX + x * cellSize, z0 = originZ + z * cellSize;
        if (p.X >= x0 && p.X < x0 + cellSize && p.Z >= z0 && p.Z < z0 + cellSize) return p;
        return Inside(p, x0, z0);
    }
}
