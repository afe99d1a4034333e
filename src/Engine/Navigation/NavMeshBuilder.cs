using System.Numerics;

namespace PaintArena.Engine;

/// <summary>
/// Bakes a walkable area from solids. The area is a height grid: each cell takes the highest top
/// face above it; a cell is walkable when that face is flat enough, and neighbouring cells connect
/// when their heights differ by at most the agent's climb. Cells nearer than the agent's radius to
/// a hole, an edge or a wall are then removed, so an agent's centre may go anywhere that is left.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>Bakes the sources. Throws <see cref="ArgumentException"/> for settings it cannot use
    /// or an area too large for the cell size.</summary>
    public static NavMeshData BuildNavMeshData(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        string problem = settings.Validate();
        if (problem != null) throw new ArgumentException("Cannot bake the walkable area: " + problem + ".", nameof(settings));
        if (sources.Count == 0) return NavMeshData.Empty(settings);

        float cs = settings.cellSize;
        var prepared = new Prepared[sources.Count];
        Vector3 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        for (int i = 0; i < sources.Count; i++)
        {
            prepared[i] = Prepare(sources[i]);
            lo = Vector3.Min(lo, prepared[i].Min);
            hi = Vector3.Max(hi, prepared[i].Max);
        }
        if (!float.IsFinite(lo.X + lo.Z + hi.X + hi.Z))
            throw new ArgumentException("Cannot bake the walkable area: a source has no finite position or size.", nameof(sources));

        // One empty cell of margin all round, so every edge of the area borders a non-walkable cell.
        int x0 = (int)MathF.Floor(lo.X / cs) - 1, z0 = (int)MathF.Floor(lo.Z / cs) - 1;
        long w = (long)MathF.Ceiling(hi.X / cs) + 1 - x0, d = (long)MathF.Ceiling(hi.Z / cs) + 1 - z0;
        if (w > NavMeshBuildSettings.MaxCellsPerSide || d > NavMeshBuildSettings.MaxCellsPerSide)
            throw new ArgumentException(
                $"Cannot bake the walkable area: {w} x {d} cells of {cs} exceeds {NavMeshBuildSettings.MaxCellsPerSide} per side; " +
                $"raise the cell size or narrow the layers (area from {lo} to {hi}).", nameof(sources));

        var data = new NavMeshData(settings, x0 * cs, z0 * cs, (int)w, (int)d);
        Rasterise(data, prepared, settings);
        Erode(data, settings);
        data.LabelRegions();
        data.BuildGraph();
        return data;
    }

    internal struct Prepared
    {
        public NavMeshBuildSourceShape Shape;
        public Vector3 Center, Half, Min, Max, A, B;
        public Quaternion Inverse, Rotation;
        public float Radius;
        /// <summary>A turned box's ray direction in its own frame, and the up component of each
        /// face's normal (-X, +X, -Y, +Y, -Z, +Z): the same for every cell.</summary>
        public Vector3 Down;
        public FaceUps Ups;
        /// <summary>A box that is not turned: its top has one height over the whole footprint.</summary>
        public bool Upright;
    }

    [System.Runtime.CompilerServices.InlineArray(6)]
    internal struct FaceUps { float m_Up; }

    /// <param name="upright">Whether an unturned box may take the quick path (off to compare it with the ray test).</param>
    internal static Prepared Prepare(in NavMeshBuildSource s, bool upright = true)
    {
        var p = new Prepared { Shape = s.shape, Center = s.position, Rotation = Quaternion.Normalize(IsZero(s.rotation) ? Quaternion.Identity : s.rotation) };
        p.Inverse = Quaternion.Conjugate(p.Rotation);
        Vector3 ext;
        switch (s.shape)
        {
            case NavMeshBuildSourceShape.Sphere:
                p.Radius = MathF.Abs(s.size.X) * 0.5f;
                ext = new Vector3(p.Radius);
                break;
            case NavMeshBuildSourceShape.Capsule:
            {
                p.Radius = MathF.Abs(s.size.X) * 0.5f;
                float half = MathF.Max(0f, MathF.Abs(s.size.Y) * 0.5f - p.Radius);
                Vector3 axis = Vector3.Transform(Vector3.UnitY, p.Rotation) * half;
                p.A = s.position - axis;
                p.B = s.position + axis;
                ext = Vector3.Abs(axis) + new Vector3(p.Radius);
                break;
            }
            default:
            {
                p.Half = Vector3.Abs(s.size) * 0.5f;
                p.Upright = upright && p.Rotation == Quaternion.Identity;
                if (!p.Upright)
                {
                    p.Down = Vector3.Transform(-Vector3.UnitY, p.Inverse);
                    for (int face = 0; face < 6; face++)
                    {
                        Vector3 n = Vector3.Zero;
                        n[face >> 1] = (face & 1) == 0 ? -1f : 1f;
                        p.Ups[face] = Vector3.Transform(n, p.Rotation).Y;
                    }
                }
                var m = Matrix4x4.CreateFromQuaternion(p.Rotation);
                ext = new Vector3(
                    MathF.Abs(m.M11) * p.Half.X + MathF.Abs(m.M21) * p.Half.Y + MathF.Abs(m.M31) * p.Half.Z,
                    MathF.Abs(m.M12) * p.Half.X + MathF.Abs(m.M22) * p.Half.Y + MathF.Abs(m.M32) * p.Half.Z,
                    MathF.Abs(m.M13) * p.Half.X + MathF.Abs(m.M23) * p.Half.Y + MathF.Abs(m.M33) * p.Half.Z);
                break;
            }
        }
        p.Min = s.position - ext;
        p.Max = s.position + ext;
        return p;
    }

    static bool IsZero(Quaternion q) => q.X == 0f && q.Y == 0f && q.Z == 0f && q.W == 0f;

    internal static void Rasterise(NavMeshData data, Prepared[] sources, in NavMeshBuildSettings settings)
    {
        float cs = data.cellSize, minUp = MathF.Cos(settings.agentSlope * Mathf.Deg2Rad) - 1e-4f;
        int w = data.width, d = data.depth;
        var top = data.m_Height;
        var flat = data.m_Walkable;
        NavMeshData.Fill(top, float.NegativeInfinity);
        for (int s = 0; s < sources.Length; s++)
        {
            ref readonly Prepared p = ref sources[s];
            // Cells whose centres lie inside the footprint.
            int cx0 = Math.Max(0, (int)MathF.Ceiling((p.Min.X - data.originX) / cs - 0.5f));
            int cx1 = Math.Min(w - 1, (int)MathF.Floor((p.Max.X - data.originX) / cs - 0.5f));
            int cz0 = Math.Max(0, (int)MathF.Ceiling((p.Min.Z - data.originZ) / cs - 0.5f));
            int cz1 = Math.Min(d - 1, (int)MathF.Floor((p.Max.Z - data.originZ) / cs - 0.5f));
            if (p.Shape == NavMeshBuildSourceShape.Box && p.Upright)
            {
                RasteriseUpright(data, in p, cx0, cx1, cz0, cz1, minUp);
                continue;
            }
            for (int z = cz0; z <= cz1; z++)
            {
                float wz = data.originZ + (z + 0.5f) * cs;
                for (int x = cx0; x <= cx1; x++)
                {
                    float wx = data.originX + (x + 0.5f) * cs;
                    if (!TopAt(in p, wx, wz, out float y, out float up)) continue;
                    int i = z * w + x;
                    if (y <= top[i]) continue;
                    top[i] = y;
                    flat[i] = up >= minUp;
                }
            }
        }
        for (int i = 0; i < top.Length; i++)
            if (float.IsNegativeInfinity(top[i])) { top[i] = 0f; flat[i] = false; }
    }

    /// <summary>An unturned box: the ray test gives one top over its whole footprint, so it is taken
    /// once and each cell only asks whether its centre is inside, exactly as the ray test would.
    /// Level floors and voxels are such boxes, and a floor covers most of the area.</summary>
    static void RasteriseUpright(NavMeshData data, in Prepared p, int cx0, int cx1, int cz0, int cz1, float minUp)
    {
        if (!UprightTop(in p, out float y, out float up)) return;
        bool flatTop = up >= minUp;
        float cs = data.cellSize;
        int w = data.width;
        var top = data.m_Height;
        var flat = data.m_Walkable;
        for (int z = cz0; z <= cz1; z++)
        {
            float oz = data.originZ + (z + 0.5f) * cs - p.Center.Z;
            if (oz < -p.Half.Z || oz > p.Half.Z) continue;
            for (int x = cx0; x <= cx1; x++)
            {
                float ox = data.originX + (x + 0.5f) * cs - p.Center.X;
                if (ox < -p.Half.X || ox > p.Half.X) continue;
                int i = z * w + x;
                if (y <= top[i]) continue;
                top[i] = y;
                flat[i] = flatTop;
            }
        }
    }

    /// <summary>The box case of <see cref="TopAt"/> step by step for an unturned box, whose frame is
    /// the world's: the ray runs down its Y axis (direction exactly -1), the X and Z slabs only ask
    /// whether the point is inside, and the face it enters by points straight up or down.</summary>
    static bool UprightTop(in Prepared p, out float y, out float up)
    {
        y = up = 0f;
        float top = p.Max.Y + 1f;
        float oa = top - p.Center.Y, ha = p.Half.Y;
        float t0 = (-ha - oa) / -1f, t1 = (ha - oa) / -1f;
        float s = -1f;
        if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
        if (!(t0 > float.NegativeInfinity)) return false;
        float tExit = t1 < float.PositiveInfinity ? t1 : float.PositiveInfinity;
        if (t0 > tExit || tExit < 0f) return false;
        y = top - t0;
        up = s;
        return true;
    }

    /// <summary>Highest point of the solid above (x, z) and the up component of its normal there.</summary>
    static bool TopAt(in Prepared p, float x, float z, out float y, out float up)
    {
        y = up = 0f;
        switch (p.Shape)
        {
            case NavMeshBuildSourceShape.Sphere:
            {
                float dx = x - p.Center.X, dz = z - p.Center.Z, h2 = p.Radius * p.Radius - dx * dx - dz * dz;
                if (h2 < 0f) return false;
                float h = MathF.Sqrt(h2);
                y = p.Center.Y + h;
                up = p.Radius > 0f ? h / p.Radius : 1f;
                return true;
            }
            case NavMeshBuildSourceShape.Capsule:
            {
                // The capsule is the union of spheres along its axis: take the highest of a few.
                bool any = false;
                const int Samples = 9;
                for (int k = 0; k < Samples; k++)
                {
                    Vector3 c = Vector3.Lerp(p.A, p.B, k / (float)(Samples - 1));
                    float dx = x - c.X, dz = z - c.Z, h2 = p.Radius * p.Radius - dx * dx - dz * dz;
                    if (h2 < 0f) continue;
                    float h = MathF.Sqrt(h2);
                    if (!any || c.Y + h > y)
                    {
                        y = c.Y + h;
                        // Along a level axis the top is a ridge: flat where it runs straight over the axis.
                        up = p.Radius > 0f ? h / p.Radius : 1f;
                        any = true;
                    }
                }
                return any;
            }
            default:
            {
                // A ray straight down, in the box's own frame (slab test).
                float top = p.Max.Y + 1f;
                Vector3 o = Vector3.Transform(new Vector3(x, top, z) - p.Center, p.Inverse);
                Vector3 dir = p.Down;
                float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
                int axis = -1;
                float sign = 0f;
                for (int a = 0; a < 3; a++)
                {
                    float oa = o[a], da = dir[a], ha = p.Half[a];
                    if (MathF.Abs(da) < 1e-9f)
                    {
                        if (oa < -ha || oa > ha) return false;
                        continue;
                    }
                    float t0 = (-ha - oa) / da, t1 = (ha - oa) / da;
                    float s = -1f;
                    if (t0 > t1) { (t0, t1) = (t1, t0); s = 1f; }
                    if (t0 > tEnter) { tEnter = t0; axis = a; sign = s; }
                    if (t1 < tExit) tExit = t1;
                    if (tEnter > tExit) return false;
                }
                if (axis < 0 || tExit < 0f) return false;
                y = top - tEnter;
                up = p.Ups[axis * 2 + (sign > 0f ? 1 : 0)];
                return true;
            }
        }
    }

    static void Erode(NavMeshData data, in NavMeshBuildSettings settings)
    {
        int w = data.width, d = data.depth, n = w * d;
        var walk = data.m_Walkable;
        var h = data.m_Height;
        float climb = settings.agentClimb;
        // Distance, in cells, from each cell centre to the nearest obstacle centre. A non-walkable
        // cell is an obstacle at 0; a cell beside a drop or a wall has the obstacle on its own edge.
        var dist = new float[n];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                if (!walk[i]) { dist[i] = 0f; continue; }
                bool ledge =
                    x == 0 || x == w - 1 || z == 0 || z == d - 1 ||
                    Ledge(walk, h, i, i - 1, climb) || Ledge(walk, h, i, i + 1, climb) ||
                    Ledge(walk, h, i, i - w, climb) || Ledge(walk, h, i, i + w, climb);
                dist[i] = ledge ? 0.5f : float.PositiveInfinity;
            }
        const float Diag = 1.41421356f;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                int i = z * w + x;
                float v = dist[i];
                if (v == 0f) continue;
                if (x > 0) v = Less(dist[i - 1] + 1f, v);
                if (z > 0)
                {
                    v = Less(dist[i - w] + 1f, v);
                    if (x > 0) v = Less(dist[i - w - 1] + Diag, v);
                    if (x < w - 1) v = Less(dist[i - w + 1] + Diag, v);
                }
                dist[i] = v;
            }
        for (int z = d - 1; z >= 0; z--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = z * w + x;
                float v = dist[i];
                if (v == 0f) continue;
                if (x < w - 1) v = Less(dist[i + 1] + 1f, v);
                if (z < d - 1)
                {
                    v = Less(dist[i + w] + 1f, v);
                    if (x < w - 1) v = Less(dist[i + w + 1] + Diag, v);
                    if (x > 0) v = Less(dist[i + w - 1] + Diag, v);
                }
                dist[i] = v;
            }
        // A cell stays when its centre is at least the radius from the obstacle's edge (half a cell
        // beyond the obstacle's centre). With no radius only the ledges' own cells stay as they are.
        float keep = settings.agentRadius / data.cellSize + 0.5f - 1e-4f;
        if (settings.agentRadius <= 0f) return;
        for (int i = 0; i < n; i++)
            if (walk[i] && dist[i] < keep) walk[i] = false;
    }

    // The smaller of two distances. Distances are never NaN, so this is MathF.Min; written out, it is
    // compiled in place in the precompiled code the one bake of a level load runs; MathF.Min there is a call
    // into the framework per comparison (a third of the bake's time).
    static float Less(float candidate, float v) => candidate < v ? candidate : v;

    static bool Ledge(bool[] walk, float[] h, int i, int j, float climb) => !walk[j] ? false : MathF.Abs(h[i] - h[j]) > climb;
}
