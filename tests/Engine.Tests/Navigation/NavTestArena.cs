/*
 * Sets up floors, single voxels and agents for the navigation tests. The constructor places its
 * voxels first and bakes once at the end, so a voxel added later counts only after another
 * BuildNavMesh. Sources describes the same floor as plain data and creates no objects.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Navigation;

/// <summary>A floor of unit voxels (box colliders, tops at y 0.5) on layer 6, with holes where
/// <c>hole(x, z)</c> says, and a surface that bakes it.</summary>
sealed class NavTestArena
{
    public const int Layer = 6;
    public readonly NavMeshSurface Surface;

    public NavTestArena(int width, int depth, Func<int, int, bool> hole = null, float agentRadius = 0.5f)
    {
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                if (hole == null || !hole(x, z)) Voxel(x, z);
        Surface = new GameObject("surface").AddComponent<NavMeshSurface>();
        Surface.layerMask = 1 << Layer;
        Surface.agentRadius = agentRadius;
        Surface.BuildNavMesh();
    }

    public static GameObject Voxel(float x, float z, float height = 1f)
    {
        var go = new GameObject($"voxel {x},{z}") { layer = Layer };
        // The bottom stays at -0.5 whatever the height: 1 gives a centre of 0 and a top of 0.5,
        // 1.5 gives 0.25 and 1.0.
        go.transform.position = new Vector3(x, height * 0.5f - 0.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, height, 1f);
        box.isTrigger = true;
        return go;
    }

    public static NavMeshAgent Agent(Vector3 at, float speed = 3.5f)
    {
        var go = new GameObject("agent");
        // The position is set before the component is added, because the agent takes its place on
        // the area from there.
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        return agent;
    }

    /// <summary>Voxel sources without any objects, for the bake alone.</summary>
    public static List<NavMeshBuildSource> Sources(int width, int depth, Func<int, int, bool> hole = null)
    {
        var list = new List<NavMeshBuildSource>();
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                if (hole == null || !hole(x, z)) list.Add(NavMeshBuildSource.Box(new Vector3(x, 0f, z), Vector3.One));
        return list;
    }
}
