using System.Numerics;

namespace PaintArena.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,
    /// <summary>The destination cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    /// <summary>No path.</summary>
    PathInvalid = 2,
}

/// <summary>A computed path: its corners from start to end, and whether it reaches the end.</summary>
public sealed class NavMeshPath
{
    internal readonly CornerList m_Corners = new();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners, start first.</summary>
    public Vector3[] corners => m_Corners.items.AsSpan(0, m_Corners.count).ToArray();

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, m_Corners.count);
        Array.Copy(m_Corners.items, results, n);
        return n;
    }

    public int cornerCount => m_Corners.count;

    public void ClearCorners()
    {
        m_Corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            float d = 0f;
            for (int i = 1; i < m_Corners.count; i++) d += Vector3.Distance(m_Corners.items[i - 1], m_Corners.items[i]);
            return d;
        }
    }
}

/// <summary>What a query of the walkable area found.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}

/// <summary>The handle of walkable data added with <see cref="NavMesh.AddNavMeshData"/>.
/// The default handle is invalid.</summary>
public readonly struct NavMeshDataInstance : IEquatable<NavMeshDataInstance>
{
    readonly NavigationSystem m_System;
    readonly int m_Id;

    internal NavMeshDataInstance(NavigationSystem system, int id)
    {
        m_System = system;
        m_Id = id;
    }

    internal int id => m_Id;

    /// <summary>Whether the data is still in use.</summary>
    public bool valid => m_System != null && m_System.Contains(m_Id);

    /// <summary>Takes the data out of use; harmless when it already is.</summary>
    public void Remove() => m_System?.Remove(m_Id);

    public bool Equals(NavMeshDataInstance other) => ReferenceEquals(m_System, other.m_System) && m_Id == other.m_Id;
    public override bool Equals(object obj) => obj is NavMeshDataInstance o && Equals(o);
    public override int GetHashCode() => m_Id;
    public static bool operator ==(NavMeshDataInstance a, NavMeshDataInstance b) => a.Equals(b);
    public static bool operator !=(NavMeshDataInstance a, NavMeshDataInstance b) => !a.Equals(b);
}

/// <summary>
/// The walkable area in use by the current runtime: the data added to it, and queries over it.
/// Agents walk on whatever data is added; several pieces may be in use at once.
/// </summary>
public static class NavMesh
{
    /// <summary>An area mask that takes every area.</summary>
    public const int AllAreas = -1;

    static NavigationSystem System
    {
        get
        {
            var rt = Runtime.Current ?? throw new InvalidOperationException("NavMesh needs a running Runtime on this thread.");
            return rt.GetSystem<NavigationSystem>();
        }
    }

    /// <summary>Puts the data to use. Null data gives an invalid handle.</summary>
    public static NavMeshDataInstance AddNavMeshData(NavMeshData data) => System.Add(data);

    public static void RemoveNavMeshData(NavMeshDataInstance handle) => handle.Remove();

    public static void RemoveAllNavMeshData() => System.RemoveAll();

    /// <summary>The walkable point nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = default;
        if ((areaMask & 1) == 0 || !System.FindNearest(sourcePosition, maxDistance, out var p, out _, out _)) return false;
        hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = Vector3.Distance(p, sourcePosition), mask = 1, hit = true };
        return true;
    }

    /// <summary>
    /// Computes a path between the walkable points nearest to <paramref name="sourcePosition"/> and
    /// <paramref name="targetPosition"/>. False when there is no walkable area or no path; true for a
    /// complete or partial path (see <see cref="NavMeshPath.status"/>).
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if ((areaMask & 1) == 0) return false;
        var sys = System;
        if (!sys.FindNearest(sourcePosition, float.PositiveInfinity, out var start, out int cell, out var data)) return false;
        if (!data.FindNearest(targetPosition, float.PositiveInfinity, out var end, out int endCell)) return false;
        path.status = data.FindPath(start, cell, end, endCell, path.m_Corners);
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Traces a straight line across the walkable area from the walkable point nearest to
    /// <paramref name="sourcePosition"/>. True when something stops it; the hit is where.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask = AllAreas)
    {
        hit = default;
        if ((areaMask & 1) == 0) return true;
        if (!System.FindNearest(sourcePosition, float.PositiveInfinity, out var start, out int cell, out var data))
        {
            hit = new NavMeshHit { position = sourcePosition, hit = true };
            return true;
        }
        if (data.Trace(start, targetPosition, cell, out float t, out int axis, out int last))
        {
            var end = new Vector3(targetPosition.X, data.m_Height[last], targetPosition.Z);
            hit = new NavMeshHit { position = end, distance = Vector3.Distance(start, end), mask = 1 };
            return false;
        }
        var p = start + (targetPosition - start) * t;
        p.Y = data.m_Height[last];
        var dir = targetPosition - start;
        var normal = axis == 0 ? new Vector3(-MathF.Sign(dir.X), 0f, 0f) : new Vector3(0f, 0f, -MathF.Sign(dir.Z));
        hit = new NavMeshHit { position = p, normal = normal, distance = Vector3.Distance(start, p), mask = 1, hit = true };
        return true;
    }
}
