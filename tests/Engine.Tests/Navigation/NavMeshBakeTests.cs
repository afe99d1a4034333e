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
    public void Unturned_boxes_take_the_same_heights_as_the_ray_test()
    {
        // Unturned boxes skip the per-cell ray; the heights must match it bit for bit (seeded play
        // depends on them). Edges on and beside cell centres, a flat plate, a box inside one cell,
        // overlaps in both orders, and off-grid voxels like a level's.
        var sources = new List<NavMeshBuildSource>
        {
            NavMeshBuildSource.Box(new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f)),
            NavMeshBuildSource.Box(new Vector3(2.25f, 0.3f, -1.75f), new Vector3(1.5f, 0.7f, 2f)),
            NavMeshBuildSource.Box(new Vector3(-3.1f, 0.1f, 4.05f), new Vector3(2.2f, 0f, 1.3f)),
            NavMeshBuildSource.Box(new Vector3(5.6f, 0.4f, 5.6f), new Vector3(0.2f, 0.3f, 0.2f)),
            NavMeshBuildSource.Box(new Vector3(-6f, 0.2f, -6f), new Vector3(4f, 2f, 4f)),
            NavMeshBuildSource.Box(new Vector3(-5f, 0.9f, -5f), new Vector3(1f, 0.1f, 1f)),
            NavMeshBuildSource.Box(new Vector3(-8.752766f, 0.28f, -6.57854f), new Vector3(0.5f, 0.44f, 0.5f)),
            NavMeshBuildSource.Box(new Vector3(-8.252766f, 0.28f, -6.57854f), new Vector3(0.5f, 0.44f, 0.5f)),
            NavMeshBuildSource.Box(new Vector3(7f, 0.2f, -7f), new Vector3(3f, 1f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f)),
        };
        var settings = new NavMeshBuildSettings { agentRadius = 0f };
        var prepared = sources.Select(s => NavMeshBuilder.Prepare(s)).ToArray();
        var general = sources.Select(s => NavMeshBuilder.Prepare(s, upright: false)).ToArray();
        Assert.Equal(sources.Count - 1, prepared.Count(p => p.Upright));

        NavMeshData Rasterise(NavMeshBuilder.Prepared[] p)
        {
            var data = new NavMeshData(settings, -16f, -16f, 64, 64);
            NavMeshBuilder.Rasterise(data, p, settings);
            return data;
        }
        var fast = Rasterise(prepared);
        var slow = Rasterise(general);
        Assert.Equal(slow.m_Walkable, fast.m_Walkable);
        for (int i = 0; i < slow.m_Height.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(slow.m_Height[i]) == BitConverter.SingleToInt32Bits(fast.m_Height[i]), $"cell {i}: {slow.m_Height[i]} vs {fast.m_Height[i]}");
        Assert.Contains(fast.m_Height, h => MathF.Abs(h - 0.65f) < 1e-5f);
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
