/*
 * Answers ray, sphere and box queries from the world shapes, using the grid to pick candidates and
 * Geometry for the exact test. Every query calls EnsureSynced before it reads the grid or shapes,
 * and gathers slots in the shared m_Candidates buffer, which the next query overwrites. Both
 * raycasts hand a visitor struct to WalkRay, which feeds it colliders cell by cell and stops early
 * when the visitor lowers the limit. Shutdown closes the world by disposing the engine.
 */
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PaintArena.Engine;

public sealed partial class PhysicsWorld
{
    // ---- queries -------------------------------------------------------------------------------

    bool Accept(Collider c, int layerMask) => (layerMask & (1 << c.gameObject.layer)) != 0;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        float len = direction.Length();
        // Written as a negated comparison so that a NaN distance is refused too.
        if (len < 1e-12f || !(maxDistance >= 0f)) return false;
        // With a unit direction, distances along the ray are world units: direction (0,0,2) with
        // maxDistance 5 reaches 5 units, not 10.
        Vector3 dir = direction / len;
        EnsureSynced();
        // Slot -1 means nothing hit yet; Best starts as the range and shrinks with each nearer
        // hit.
        var v = new FirstHit { Origin = origin, Dir = dir, Mask = layerMask, Best = maxDistance, Slot = -1 };
        WalkRay(origin, dir, maxDistance, ref v);
        if (v.Slot < 0) return false;
        hit = new RaycastHit { point = origin + dir * v.Best, normal = v.Normal, distance = v.Best, collider = m_Colliders[v.Slot] };
        return true;
    }

    /// <summary>
    /// Returns how many entries were filled. A full array ends the walk, so the kept hits are the
    /// first ones found, then sorted, and not necessarily the nearest.
    /// </summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask)
    {
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f) || results == null) return 0;
        Vector3 dir = direction / len;
        EnsureSynced();
        var v = new AllHits { Origin = origin, Dir = dir, Mask = layerMask, Max = maxDistance, Results = results };
        WalkRay(origin, dir, maxDistance, ref v);
        // Nearest first; insertion sort keeps equal distances in walk order and allocates nothing.
        for (int i = 1; i < v.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            for (; j >= 0 && results[j].distance > h.distance; j--) results[j + 1] = results[j];
            results[j + 1] = h;
        }
        return v.Count;
    }

    /// <summary>
    /// Visitors are structs passed by ref through a generic method, so they keep their results
    /// without boxing.
    /// </summary>
    interface IRayVisitor
    {
        /// <summary>Tests one collider; lowers <paramref name="limit"/> when nothing beyond it matters.</summary>
        void Visit(PhysicsWorld w, int slot, ref float limit);
    }

    struct FirstHit : IRayVisitor
    {
        public Vector3 Origin, Dir, Normal;
        public int Mask, Slot;
        public float Best;

        public void Visit(PhysicsWorld w, int slot, ref float limit)
        {
            if (!Geometry.Raycast(in w.m_Shapes[slot], Origin, Dir, Best, out float t, out var n)) return;
            // On equal distances the first collider found stays. The Slot test lets a first hit at
            // exactly maxDistance count.
            if (Slot >= 0 && t >= Best) return;
            if (!w.Accept(w.m_Colliders[slot], Mask)) return;
            Best = t;
            Slot = slot;
            Normal = n;
            // Lets WalkRay stop before cells that lie beyond this hit.
            limit = t;
        }
    }

    struct AllHits : IRayVisitor
    {
        public Vector3 Origin, Dir;
        public int Mask, Count;
        public float Max;
        public RaycastHit[] Results;

        public void Visit(PhysicsWorld w, int slot, ref float limit)
        {
            // A negative limit lies before any cell border, so the walk ends at its next check.
            if (Count >= Results.Length) { limit = -1f; return; }
            var c = w.m_Colliders[slot];
            if (!w.Accept(c, Mask)) return;
            if (Geometry.Raycast(in w.m_Shapes[slot], Origin, Dir, Max, out float t, out var n))
                Results[Count++] = new RaycastHit { point = Origin + Dir * t, normal = n, distance = t, collider = c };
        }
    }

    /// <summary>Visits the colliders of the cells the ray crosses, nearest cells first, stopping once
    /// the visitor's limit lies before the next cell.</summary>
    void WalkRay<T>(Vector3 origin, Vector3 dir, float maxDistance, ref T visitor) where T : struct, IRayVisitor
    {
        if (m_Grid.IsEmpty || !float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(dir.X + dir.Y + dir.Z)) return;
        float limit = maxDistance;
        // One stamp serves all lookups of this walk. AllHits doesn't look for duplicates itself,
        // so it depends on the grid giving out a slot once per stamp.
        int stamp = m_Grid.NextStamp();
        // Large colliders are kept apart from the cells and tested first; a hit here can already
        // shorten the walk below.
        int n = m_Grid.QueryLarge(stamp, ref m_Candidates, 0);
        for (int i = 0; i < n; i++) visitor.Visit(this, m_Candidates[i], ref limit);

        // Clip the ray to the box around everything in the grid.
        var world = Bounds.FromMinMax(m_Grid.WorldMin - Vector3.One, m_Grid.WorldMax + Vector3.One);
        float tStart = 0f;
        // An origin inside the box starts at 0; one outside starts where the ray enters, and a ray
        // that misses the box has no cells to visit.
        if (!world.Contains(origin) && !world.IntersectRay(new Ray(origin, dir), out tStart)) return;
        float exit = float.PositiveInfinity;
        Vector3 lo = world.min, hi = world.max;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(dir[i]) < 1e-12f) continue;
            // The ray leaves at the nearest of the far planes: going +X from 5 towards a side at
            // 20 gives 15. Axes it runs parallel to never end it.
            exit = MathF.Min(exit, ((dir[i] > 0f ? hi[i] : lo[i]) - origin[i]) / dir[i]);
        }
        float tEnd = MathF.Min(limit, exit);
        if (tStart > tEnd) return;

        // Walk the ground-plane cells under the ray (2D DDA).
        float cs = m_Grid.CellSize;
        Vector3 p = origin + dir * tStart;
        int x = m_Grid.CellOf(p.X), z = m_Grid.CellOf(p.Z);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        // tx and tz are distances from the origin, not from tStart, to the next X and Z cell
        // border, so they compare directly with limit and tEnd.
        float tx = Boundary(x, stepX, origin.X, dir.X, cs), tz = Boundary(z, stepZ, origin.Z, dir.Z, cs);
        // Ray length needed to cross one cell: size 4 with dir.X 0.5 gives 8. A parallel axis gets
        // infinity and is never stepped, so a vertical ray visits a single cell.
        float dx = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(dir.X);
        float dz = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : cs / MathF.Abs(dir.Z);
        // The guard bounds the number of steps whatever the numbers do.
        for (int guard = 0; guard < 1 << 22; guard++)
        {
            n = m_Grid.QueryCell(x, z, stamp, ref m_Candidates, 0);
            for (int i = 0; i < n; i++) visitor.Visit(this, m_Candidates[i], ref limit);
            float tNext = MathF.Min(tx, tz);
            // A hit before this cell's far side cannot be beaten by later cells.
            if (limit < tNext || tNext > tEnd) return;
            if (tx <= tz) { x += stepX; tx += dx; }
            else { z += stepZ; tz += dz; }
        }
    }

    static float Boundary(int cell, int step, float o, float d, float cs)
    {
        // Works from the cell's far border in the step direction. With cs 4, cell 2 and o 9, d 0.5
        // gives (12 - 9) / 0.5 = 6, and d -0.5 gives (8 - 9) / -0.5 = 2.
        if (MathF.Abs(d) < 1e-12f) return float.PositiveInfinity;
        return ((cell + (step > 0 ? 1 : 0)) * cs - o) / d;
    }

    /// <summary>
    /// Stops when the array is full and returns the number written; the order is the grid's, not by
    /// distance.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask)
    {
        if (results == null) return 0;
        int count = 0;
        int n = SphereCandidates(center, radius);
        for (int i = 0; i < n && count < results.Length; i++)
        {
            int slot = m_Candidates[i];
            if (SphereTouches(slot, center, radius, layerMask)) results[count++] = m_Colliders[slot];
        }
        return count;
    }

    /// <summary>Every accepted collider touching the sphere, in a list the caller owns.</summary>
    public void OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        // Hits are appended; the list is not cleared first.
        int n = SphereCandidates(center, radius);
        for (int i = 0; i < n; i++)
        {
            int slot = m_Candidates[i];
            if (SphereTouches(slot, center, radius, layerMask)) results.Add(m_Colliders[slot]);
        }
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask)
    {
        int n = SphereCandidates(center, radius);
        for (int i = 0; i < n; i++)
            if (SphereTouches(m_Candidates[i], center, radius, layerMask)) return true;
        return false;
    }

    int SphereCandidates(Vector3 center, float radius)
    {
        EnsureSynced();
        // A negative radius counts as 0, a point query; SphereTouches clamps the same way.
        float r = MathF.Max(0f, radius);
        return m_Grid.Query(center - new Vector3(r), center + new Vector3(r), ref m_Candidates);
    }

    /// <summary>Judged by the collider's nearest point; the packed box rejects most candidates, and
    /// for an unturned box its distance is already exact.</summary>
    bool SphereTouches(int slot, Vector3 center, float radius, int layerMask)
    {
        float r = MathF.Max(0f, radius), r2 = r * r;
        ref var info = ref m_Info[slot];
        // Gap to the box on each axis, 0 where the centre lies within it: a centre at x 5 and a
        // box ending at 2 leave 3, so a radius under 3 is rejected.
        Vector3 d = Vector3.Max(Vector3.Zero, Vector3.Max(info.Min - center, center - info.Max));
        if (d.LengthSquared() > r2) return false;
        ref var shape = ref m_Shapes[slot];
        if (!(shape.Kind == ShapeKind.Box && shape.Rotation == Quaternion.Identity) && Geometry.DistanceSq(in shape, center) > r2) return false;
        return Accept(m_Colliders[slot], layerMask);
    }

    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results, int layerMask)
    {
        EnsureSynced();
        // Negative half extents are taken as positive, and the orientation need not be normalised
        // by the caller.
        var box = new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = Quaternion.Normalize(orientation), Half = Vector3.Abs(halfExtents) };
        // Fills Min and Max, which the grid lookup needs; the exact overlap test then drops
        // candidates that only meet this upright box.
        Geometry.ComputeBounds(ref box);
        int n = m_Grid.Query(box.Min, box.Max, ref m_Candidates);
        for (int i = 0; i < n; i++)
        {
            int slot = m_Candidates[i];
            var c = m_Colliders[slot];
            if (Accept(c, layerMask) && Geometry.Overlap(in box, Vector3.Zero, in m_Shapes[slot])) results.Add(c);
        }
    }

    protected internal override void Shutdown()
    {
        // Set before the engine is disposed, so later removals of colliders and bodies clear their
        // own records without calling into it, and additions are ignored.
        m_ShutDown = true;
        m_Jitter.Dispose();
    }
}
