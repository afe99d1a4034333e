using System.Numerics;

namespace PaintArena.Engine.Tests.Navigation;

public class NavMeshBakeTests
{
    static NavMeshData Bake(List<NavMeshBuildSource> sources, float radius = 0.5f, float climb = 0.75f)
        => NavMeshBuilder.BuildNavMeshData(new NavMeshBuildSettings { agentRadius = radius, agentClimb = climb }, sources);

    [Theory]
    // On the floor, clear of the edge.
    [InlineData(7f, 7f, true)]
    // Within the agent's radius of the floor's edge (the floor ends at -0.5).
    [InlineData(-0.3f, 5f, false)]
    [InlineData(0.1f, 5f, true)]
    // In the hole (voxels 4..5 missing) and within the radius of it.
    [InlineData(4.5f, 4.5f, false)]
    [InlineData(3.2f, 4.5f, false)]
    [InlineData(2.9f, 4.5f, true)]
    // Off the floor altogether.
    [InlineData(20f, 20f, false)]
    public void Walkable_area_keeps_the_agent_radius_from_holes_and_edges(float x, float z, bool walkable)
    {
        var data = Bake(NavTestArena.Sources(10, 10, (x, z) => x is 4 or 5 && z is 4 or 5));
        Assert.Equal(walkable, data.IsWalkable(new Vector3(x, 0f, z), out float h));
        if (walkable) Assert.Equal(0.5f, h, 4);
    }

    [Fact]
    public void Steps_within_the_climb_connect_and_higher_ones_wall_off()
    {
        // Two floors side by side, the right one raised; with climb 0.75 a step of 0.5 joins them, 1.5 does not.
        NavMeshData BakeStep(float rise)
        {
            var s = new List<NavMeshBuildSource>
            {
                NavMeshBuildSource.Box(new Vector3(2.5f, 0f, 2.5f), new Vector3(5f, 1f, 5f)),
                NavMeshBuildSource.Box(new Vector3(7.5f, rise * 0.5f, 2.5f), new Vector3(5f, 1f + rise, 5f)),
            };
            return Bake(s);
        }
        var path = new NavMeshPath();
        var low = BakeStep(0.5f);
        Assert.Equal(NavMeshPathStatus.PathComplete, FindPath(low, new Vector3(1, 0, 2.5f), new Vector3(9, 0, 2.5f), path));
        Assert.True(low.IsWalkable(new Vector3(9, 0, 2.5f), out float h) && MathF.Abs(h - 1f) < 1e-4f);

        var high = BakeStep(1.5f);
        Assert.Equal(NavMeshPathStatus.PathPartial, FindPath(high, new Vector3(1, 0, 2.5f), new Vector3(9, 2, 2.5f), path));
        // Neither side of the wall is walkable within the radius of it.
        Assert.False(high.IsWalkable(new Vector3(4.8f, 0f, 2.5f), out _));
        Assert.False(high.IsWalkable(new Vector3(5.2f, 2f, 2.5f), out _));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Tilted_tops_are_walkable_only_up_to_the_slope(float tilt, bool walkable)
    {
        var s = new List<NavMeshBuildSource> { NavMeshBuildSource.Box(Vector3.Zero, new Vector3(10f, 1f, 10f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * MathF.PI / 180f)) };
        var data = Bake(s, radius: 0f);
        Assert.Equal(walkable, data.IsWalkable(new Vector3(1f, 0f, 0f), out _));
    }

    [Fact]
    public void A_turned_floor_is_baked_where_it_lies()
    {
        // A 10 x 2 strip turned 45 degrees about Y: walkable along its diagonal, not at the corners of its box.
        var strip = NavMeshBuildSource.Box(Vector3.Zero, new Vector3(10f, 1f, 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        var data = Bake(new List<NavMeshBuildSource> { strip }, radius: 0.25f);
        Assert.True(data.IsWalkable(new Vector3(2.5f, 0f, -2.5f), out _) ^ data.IsWalkable(new Vector3(2.5f, 0f, 2.5f), out _));
        Assert.False(data.IsWalkable(new Vector3(3.5f, 0f, 3.5f), out _) && data.IsWalkable(new Vector3(3.5f, 0f, -3.5f), out _));
    }

    [Fact]
    public void Bad_settings_and_oversized_areas_are_refused_with_the_reason()
    {
        var sources = NavTestArena.Sources(2, 2);
        var e = Assert.Throws<ArgumentException>(() => NavMeshBuilder.BuildNavMeshData(new NavMeshBuildSettings { cellSize = 0f }, sources));
        Assert.Contains("cell size", e.Message);
        sources.Add(NavMeshBuildSource.Box(new Vector3(5000f, 0f, 0f), Vector3.One));
        e = Assert.Throws<ArgumentException>(() => NavMeshBuilder.BuildNavMeshData(new NavMeshBuildSettings(), sources));
        Assert.Contains("exceeds", e.Message);
    }

    internal static NavMeshPathStatus FindPath(NavMeshData data, Vector3 from, Vector3 to, NavMeshPath path)
    {
        Assert.True(data.FindNearest(from, 5f, out var a, out int ca));
        Assert.True(data.FindNearest(to, float.PositiveInfinity, out var b, out int cb));
        path.status = data.FindPath(a, ca, b, cb, path.m_Corners);
        return path.status;
    }
}
