/*
 * Checks what a surface collects from the scene when it bakes, and what is left when a bake fails.
 * The tests place colliders, call BuildNavMesh and query the resulting data directly; no frame is
 * stepped.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Navigation;

public class NavMeshSurfaceTests : IDisposable
{
    readonly TestRuntime m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void Surface_bakes_the_chosen_layers_where_the_colliders_lie_and_leaves_walkers_out()
    {
        // A strip of four voxels under a turned, scaled and moved holder.
        var holder = new GameObject("holder");
        holder.transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f));
        holder.transform.localScale = new Vector3(2f, 1f, 2f);
        // With false the voxels keep their local positions, so the holder's move, turn and scale
        // apply to them: the strip becomes 8 long and 2 wide in the world.
        for (int i = 0; i < 4; i++) NavTestArena.Voxel(i, 0).transform.SetParent(holder.transform, false);
        // A ball on the baked layer, a box on another layer, and a walker standing on the strip.
        var ball = new GameObject("ball") { layer = NavTestArena.Layer };
        ball.transform.position = new Vector3(-20f, 0f, 0f);
        ball.AddComponent<SphereCollider>().radius = 3f;
        var other = new GameObject("other layer") { layer = 3 };
        other.transform.position = new Vector3(-20f, 0f, 20f);
        other.AddComponent<BoxCollider>().size = new Vector3(6f, 1f, 6f);
        var walker = NavTestArena.Agent(holder.transform.TransformPoint(new Vector3(1.5f, 5f, 0f)));
        walker.gameObject.layer = NavTestArena.Layer;
        // The walker is on the baked layer and its box reaches from y 0 to 10, so a bake that took
        // it in would raise the height read below.
        walker.gameObject.AddComponent<BoxCollider>().size = new Vector3(1f, 10f, 1f);

        var surface = new GameObject("surface").AddComponent<NavMeshSurface>();
        surface.layerMask = 1 << NavTestArena.Layer;
        surface.BuildNavMesh();
        var data = surface.navMeshData;

        Assert.True(data.IsWalkable(holder.transform.TransformPoint(new Vector3(1.5f, 0f, 0f)), out float h));
        Assert.Equal(0.5f, h, 3);
        Assert.True(data.IsWalkable(holder.transform.TransformPoint(new Vector3(0.1f, 0f, 0f)), out _));
        // The strip ends at local z 0.5, so 1.2 lies beside it. Points go through the holder's
        // transform to test the turned shape.
        Assert.False(data.IsWalkable(holder.transform.TransformPoint(new Vector3(1.5f, 0f, 1.2f)), out _));
        Assert.True(data.IsWalkable(new Vector3(-20f, 0f, 0f), out h));
        // The top of a ball of radius 3 at y 0 is at 3; one decimal leaves room for the cell not
        // being centred on it.
        Assert.Equal(3f, h, 1);
        Assert.False(data.IsWalkable(new Vector3(-20f, 0f, 20f), out _));
        // The walker was created before there was an area and finds itself on it after the bake.
        Assert.True(walker.isOnNavMesh);
    }

    [Fact]
    public void A_failed_bake_is_reported_and_keeps_the_area_in_use()
    {
        var arena = new NavTestArena(4, 4);
        var before = arena.Surface.navMeshData;
        // One voxel this far out stretches the bounds beyond the largest area the builder accepts.
        NavTestArena.Voxel(10_000f, 0f);
        // Capture has to start before the bake: the failure is expected as a logged error that
        // names the object, not as an exception.
        using var log = Log.Capture();
        arena.Surface.BuildNavMesh();
        Assert.Contains(log.Errors, e => e.Contains("\"surface\"") && e.Contains("exceeds"));
        // The very same data object stays in place, and the short reach of 0.1 shows that queries
        // still find the old floor.
        Assert.Same(before, arena.Surface.navMeshData);
        Assert.True(NavMesh.SamplePosition(new Vector3(1.5f, 0.5f, 1.5f), out _, 0.1f));
    }
}
