using System.Numerics;

namespace PaintArena.Engine;

/// <summary>How the walkable area is baked: the agent it is made for and the grid it is sampled on.</summary>
public struct NavMeshBuildSettings
{
    /// <summary>Distance the agent's centre keeps from edges, holes and walls.</summary>
    public float agentRadius;
    /// <summary>Height the agent needs; kept for the agents' sake, the surface is a single layer.</summary>
    public float agentHeight;
    /// <summary>Largest step up or down between neighbouring cells the agent walks over.</summary>
    public float agentClimb;
    /// <summary>Steepest surface, in degrees, that still counts as walkable.</summary>
    public float agentSlope;
    /// <summary>Side of a grid cell in world units. Smaller is finer and slower.</summary>
    public float cellSize;

    public NavMeshBuildSettings()
    {
        agentRadius = 0.5f;
        agentHeight = 2f;
        agentClimb = 0.75f;
        agentSlope = 45f;
        cellSize = 0.5f;
    }

    /// <summary>Grids larger than this on either side are refused: a wrong cell size or a stray collider.</summary>
    public const int MaxCellsPerSide = 2048;

    internal readonly string Validate()
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize)) return $"cell size must be positive (was {cellSize})";
        if (!(agentRadius >= 0f) || float.IsInfinity(agentRadius)) return $"agent radius must be zero or more (was {agentRadius})";
        if (!(agentClimb >= 0f)) return $"agent climb must be zero or more (was {agentClimb})";
        if (!(agentSlope >= 0f && agentSlope <= 90f)) return $"agent slope must be 0 to 90 degrees (was {agentSlope})";
        return null;
    }
}

public enum NavMeshBuildSourceShape
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
}

/// <summary>
/// One solid the walkable area is baked from: its top faces that are flat enough become walkable.
/// <see cref="size"/> is the full extent in the source's own frame: a box's sides, a sphere's
/// diameter in X, a capsule's diameter in X and end-to-end height along its Y axis.
/// </summary>
public struct NavMeshBuildSource
{
    public NavMeshBuildSourceShape shape;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 size;

    public static NavMeshBuildSource Box(Vector3 center, Vector3 size, Quaternion rotation)
        => new() { shape = NavMeshBuildSourceShape.Box, position = center, size = Vector3.Abs(size), rotation = rotation };

    public static NavMeshBuildSource Box(Vector3 center, Vector3 size) => Box(center, size, Quaternion.Identity);

    public static NavMeshBuildSource Sphere(Vector3 center, float radius)
        => new() { shape = NavMeshBuildSourceShape.Sphere, position = center, size = new Vector3(MathF.Abs(radius) * 2f), rotation = Quaternion.Identity };

    public static NavMeshBuildSource Capsule(Vector3 center, float radius, float height, Quaternion rotation)
        => new()
        {
            shape = NavMeshBuildSourceShape.Capsule,
            position = center,
            size = new Vector3(MathF.Abs(radius) * 2f, MathF.Abs(height), MathF.Abs(radius) * 2f),
            rotation = rotation,
        };
}
