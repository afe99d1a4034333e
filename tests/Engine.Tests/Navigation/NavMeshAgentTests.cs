/*
 * Checks how agents find, follow and lose their way on a baked floor. Most tests build a floor,
 * put an agent on it, give an order and step the world, then compare position, velocity and path
 * state. Baking and the agent's first placement need no step, while walking does. Walkability is
 * read from the surface's own data, so the agent's answers are checked against the bake. Further
 * tests cover adding and removing data by handle, and steps in the floor.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Navigation;

public class NavMeshAgentTests : IDisposable
{
    readonly TestRuntime m_World = new();

    public void Dispose() => m_World.Dispose();

    // A 20 x 12 floor with a hole across most of it: x 8..11, z 0..8. The way round is z 9..11.
    static bool Wall(int x, int z) => x is >= 8 and <= 11 && z <= 8;
    /// <summary>
    /// Voxels are centred on whole numbers, so the hole spans x 7.5 to 11.5 and z up to 8.5; the
    /// margin widens it on those sides.
    /// </summary>
    static bool InWall(Vector3 p, float margin) => p.X > 7.5f - margin && p.X < 11.5f + margin && p.Z < 8.5f + margin;

    static NavMeshData DataOf(NavTestArena arena) => arena.Surface.navMeshData;

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void Agent_walks_round_a_hole_and_comes_to_rest_on_arrival(float stoppingDistance)
    {
        var arena = new NavTestArena(20, 12, Wall);
        var agent = NavTestArena.Agent(new Vector3(2f, 0f, 2f));
        agent.stoppingDistance = stoppingDistance;
        // The agent is on the area as soon as it is created, without a step: it was put at y 0 and
        // already stands at 0.5, the top of the voxels.
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(0.5f, agent.transform.position.Y, 4);
        var goal = new Vector3(17f, 0.5f, 2f);
        Assert.True(agent.SetDestination(goal));

        bool faced = false;
        int frames = 0;
        m_World.Step();
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        // The straight line is 15 long, but the way round z 9 is about 8.6 + 5 + 8.6 = 22.2, so
        // more than 20 proves the detour.
        Assert.True(agent.remainingDistance > 20f, "the path goes round the hole");
        // Both conditions are needed: an agent inside the stopping distance may still be braking,
        // and one at zero speed may not have set off yet.
        while (agent.remainingDistance > stoppingDistance || agent.velocity != Vector3.Zero)
        {
            m_World.Step();
            var p = agent.transform.position;
            // The margin is 0.4 and not the full radius of 0.5, which leaves 0.1 of slack for
            // corners cut close to the hole.
            Assert.False(InWall(p, 0.4f), $"frame {frames}: {p} is over the hole");
            Assert.True(DataOf(arena).IsWalkable(p, out _), $"frame {frames}: {p} is off the walkable area");
            var v = new Vector3(agent.velocity.X, 0f, agent.velocity.Z);
            // Facing is judged above a speed of 2, where the direction of motion is clear; a dot
            // product of 0.95 allows about 18 degrees between the two.
            if (v.Length() > 2f && Vector3.Dot(agent.transform.forward, Vector3.Normalize(v)) > 0.95f) faced = true;
            // The frame limit turns an agent that is stuck into a failure instead of an endless
            // loop.
            Assert.True(++frames < 900, "the agent never arrived");
        }
        Assert.True(agent.remainingDistance <= stoppingDistance);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(Vector3.Distance(agent.transform.position, goal) <= stoppingDistance + 0.05f);
        Assert.True(faced, "the agent turns to face its motion");

        // At rest it stays at rest.
        var rest = agent.transform.position;
        m_World.Step(10);
        Assert.Equal(rest, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Computed_paths_are_taut_and_stay_on_the_walkable_area()
    {
        var arena = new NavTestArena(20, 12, Wall);
        var path = new NavMeshPath();

        // Row z 10 passes clear of the hole, whose edge plus the radius ends at z 9, so a taut
        // path is just its two ends.
        Assert.True(NavMesh.CalculatePath(new Vector3(1f, 0.5f, 10f), new Vector3(18f, 0.5f, 10f), NavMesh.AllAreas, path));
        Assert.Equal(2, path.cornerCount);

        Assert.True(NavMesh.CalculatePath(new Vector3(2f, 0.5f, 2f), new Vector3(17f, 0.5f, 2f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var c = path.corners;
        // Going round takes at least one bend, hence three corners or more; a path that followed
        // the cells would exceed six.
        Assert.InRange(c.Length, 3, 6);
        for (int i = 1; i < c.Length; i++)
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(c[i - 1], c[i], t);
                Assert.True(DataOf(arena).IsWalkable(p, out _), $"segment {i} leaves the area at {p}");
            }
        // Not much longer than the shortest way round (up to z 9, along, and down again).
        float shortest = Vector3.Distance(new(2, 0, 2), new(7, 0, 9)) + 5f + Vector3.Distance(new(12, 0, 9), new(17, 0, 2));
        // The shortest way is about 22.2, so the accepted lengths run from about 21.1 to 24.4.
        Assert.InRange(path.length, shortest * 0.95f, shortest * 1.1f);
    }

    /// <summary>
    /// Gives its order from inside a frame's Update, which a test cannot do between steps, and
    /// notes in LateUpdate whether the path is still pending.
    /// </summary>
    sealed class Orders : Behaviour
    {
        public NavMeshAgent Agent;
        public Vector3 Target;
        /// <summary>
        /// At -1 nothing is recorded. Once set, recording starts with the frame of the order
        /// itself.
        /// </summary>
        public int OrderFrame = -1;
        public readonly List<bool> PendingAtLateUpdate = new();
        protected override void Update()
        {
            if (Time.frameCount == OrderFrame) Agent.SetDestination(Target);
        }
        protected override void LateUpdate()
        {
            if (OrderFrame >= 0 && Time.frameCount >= OrderFrame) PendingAtLateUpdate.Add(Agent.pathPending);
        }
    }

    [Fact]
    public void Path_is_pending_through_the_frame_it_was_asked_for()
    {
        new NavTestArena(10, 10);
        var agent = NavTestArena.Agent(new Vector3(1f, 0f, 1f));
        var orders = new GameObject("orders").AddComponent<Orders>();
        orders.Agent = agent;
        orders.Target = new Vector3(8f, 0f, 8f);
        m_World.Step();
        // Set between steps, so the order falls in the Update of the very next frame.
        orders.OrderFrame = Time.frameCount + 1;
        var start = agent.transform.position;
        m_World.Step();
        // In the frame of the order the agent has not moved, and the distance left is infinite
        // until a path exists.
        Assert.Equal(start, agent.transform.position);
        Assert.True(agent.pathPending);
        Assert.Equal(float.PositiveInfinity, agent.remainingDistance);
        m_World.Step();
        // One entry per frame: pending in the frame of the order, settled by LateUpdate of the
        // next, in which the agent also starts to move.
        Assert.Equal(new[] { true, false }, orders.PendingAtLateUpdate);
        Assert.True(agent.hasPath);
        Assert.NotEqual(start, agent.transform.position);
    }

    [Fact]
    public void Move_slides_along_the_edge_instead_of_leaving_the_area()
    {
        var arena = new NavTestArena(10, 10);
        var agent = NavTestArena.Agent(new Vector3(7f, 0f, 5f));
        // Straight at the edge (x 9.5, less the radius): stops there without drifting sideways.
        for (int i = 0; i < 30; i++)
        {
            agent.Move(new Vector3(0.2f, 0f, 0f));
            Assert.True(DataOf(arena).IsWalkable(agent.transform.position, out _));
        }
        // Thirty pushes of 0.2 would carry the agent from x 7 to 13; the floor ends at 9.5, and
        // less the radius that leaves 9.0.
        Assert.InRange(agent.transform.position.X, 8.9f, 9.0f);
        Assert.Equal(5f, agent.transform.position.Z, 4);
        // Slanting into the edge: slides along it up to the corner.
        for (int i = 0; i < 40; i++)
        {
            agent.Move(new Vector3(0.3f, 0f, 0.2f));
            Assert.True(DataOf(arena).IsWalkable(agent.transform.position, out _));
        }
        Assert.InRange(agent.transform.position.X, 8.9f, 9.0f);
        // The z part alone adds up to 8, enough to get from 5 past the corner, so the agent has to
        // end at the limit on both axes.
        Assert.InRange(agent.transform.position.Z, 8.9f, 9.0f);
        // One big push is kept on the area as well.
        agent.Move(new Vector3(-100f, 0f, -37f));
        Assert.True(DataOf(arena).IsWalkable(agent.transform.position, out _));
        Assert.Equal(0.5f, agent.transform.position.Y, 4);
    }

    [Fact]
    public void Rebuilding_after_a_tile_is_added_makes_the_new_area_reachable()
    {
        // Two 5 x 5 floors with an empty column between them.
        var arena = new NavTestArena(11, 5, (x, z) => x == 5);
        var agent = NavTestArena.Agent(new Vector3(1f, 0f, 2f));
        var goal = new Vector3(9f, 0.5f, 2f);
        agent.SetDestination(goal);
        m_World.Step(300);
        // The goal lies on the other floor, so the agent gets a partial path and stays on its own
        // side of the gap.
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.pathStatus);
        Assert.True(agent.transform.position.X < 5f);

        for (int z = 0; z < 5; z++) NavTestArena.Voxel(5, z);
        arena.Surface.BuildNavMesh();
        // Baking again replaces the surface's area; a second instance would mean that the old one
        // was still in use.
        Assert.Equal(1, m_World.Runtime.GetSystem<NavigationSystem>().instanceCount);
        // The order is given again after the bake, so the path is sought on the joined floor.
        agent.SetDestination(goal);
        m_World.Step(300);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        Assert.True(Vector3.Distance(agent.transform.position, goal) < 0.05f);
    }

    [Fact]
    public void Disabled_agent_stays_put_and_snaps_to_the_area_when_enabled()
    {
        var arena = new NavTestArena(10, 10);
        var agent = NavTestArena.Agent(new Vector3(1f, 0f, 1f));
        agent.SetDestination(new Vector3(8f, 0f, 8f));
        m_World.Step(10);
        Assert.NotEqual(Vector3.Zero, agent.velocity);

        agent.enabled = false;
        // A disabled agent counts as off the area and refuses orders, even for a goal that is
        // walkable.
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(2f, 0f, 2f)));
        // Seated off the area: the agent neither moves nor turns the object.
        var seat = new Vector3(12f, 1.12f, 4f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        agent.transform.SetPositionAndRotation(seat, turned);
        agent.Move(new Vector3(-1f, 0f, 0f));
        m_World.Step(30);
        Assert.Equal(seat, agent.transform.position);
        Assert.Equal(turned, agent.transform.rotation);

        agent.enabled = true;
        Assert.True(agent.isOnNavMesh);
        // The order from before the agent was disabled is not taken up again.
        Assert.False(agent.hasPath);
        var p = agent.transform.position;
        Assert.True(DataOf(arena).IsWalkable(p, out _));
        // The nearest walkable point to the seat keeps z 4 and moves x back to 9.0, the floor's
        // edge less the radius, at the floor's height.
        Assert.Equal(new Vector3(9f, 0.5f, 4f), p, new Vec3Near(0.01f));
    }

    [Fact]
    public void Data_added_and_removed_by_handle_governs_where_agents_stand()
    {
        var data = NavMeshBuilder.BuildNavMeshData(new NavMeshBuildSettings(), NavTestArena.Sources(6, 6));
        // Built data has no effect until it is added, so nothing is found yet, even within 10
        // units.
        Assert.False(NavMesh.SamplePosition(new Vector3(2f, 0f, 2f), out _, 10f));
        Assert.False(NavMesh.AddNavMeshData(null).valid);

        var handle = NavMesh.AddNavMeshData(data);
        Assert.True(handle.valid);
        Assert.True(NavMesh.SamplePosition(new Vector3(2f, 3f, 2f), out var hit, 10f));
        Assert.Equal(new Vector3(2f, 0.5f, 2f), hit.position, new Vec3Near(1e-4f));
        // The probe is 2.5 above the floor: a reach of 10 finds it and a reach of 1 does not.
        Assert.False(NavMesh.SamplePosition(new Vector3(2f, 3f, 2f), out _, 1f));
        var agent = NavTestArena.Agent(new Vector3(2f, 0f, 2f));
        Assert.True(agent.isOnNavMesh);

        NavMesh.RemoveNavMeshData(handle);
        Assert.False(handle.valid);
        // Removing through a handle that is no longer valid must pass without an exception.
        handle.Remove();
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 3f)));
        Assert.False(NavMesh.SamplePosition(new Vector3(2f, 0f, 2f), out _, 10f));

        // A surface keeps its data in use only while enabled; removing everything drops it too.
        var arena = new NavTestArena(6, 6);
        // The agent made for the earlier data stands on the new area without being created again
        // or enabled anew.
        Assert.True(agent.isOnNavMesh);
        arena.Surface.enabled = false;
        Assert.False(agent.isOnNavMesh);
        arena.Surface.enabled = true;
        Assert.True(agent.isOnNavMesh);
        // Now two areas are in use, the surface's and this one; the agent is off the area only if
        // both are dropped.
        var second = NavMesh.AddNavMeshData(data);
        NavMesh.RemoveAllNavMeshData();
        Assert.False(second.valid);
        Assert.False(agent.isOnNavMesh);
    }

    /// <summary>
    /// NaN fails every ordered comparison, infinity breaks differences, and 1e30 is finite but
    /// overflows a float once squared.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e30f)]
    public void Wild_numbers_never_knock_the_agent_off_the_area(float wild)
    {
        var arena = new NavTestArena(6, 6);
        var agent = NavTestArena.Agent(new Vector3(2f, 0f, 2f));
        var bad = new Vector3(wild, 0f, -wild);
        agent.Move(bad);
        // What the calls return is left open; the test asks just that the agent still stands on
        // the area after a move, an order and a warp.
        agent.SetDestination(bad);
        m_World.Step(5);
        agent.Warp(bad);
        m_World.Step(5);
        Assert.True(DataOf(arena).IsWalkable(agent.transform.position, out _), agent.transform.position.ToString());
    }

    [Fact]
    public void Walking_up_a_step_is_a_ramp_not_a_jump()
    {
        // Voxels of height 1 on the left, 1.5 on the right: a 0.5 step, within the climb.
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 10; x++) NavTestArena.Voxel(x, z, x < 5 ? 1f : 1.5f);
        // This surface keeps its default layers and settings, unlike the one the arena sets up.
        var surface = new GameObject("surface").AddComponent<NavMeshSurface>();
        surface.BuildNavMesh();
        var agent = NavTestArena.Agent(new Vector3(1f, 0f, 1.5f));
        agent.SetDestination(new Vector3(8f, 0f, 1.5f));
        float y = agent.transform.position.Y, biggest = 0f;
        for (int i = 0; i < 240; i++)
        {
            m_World.Step();
            biggest = MathF.Max(biggest, MathF.Abs(agent.transform.position.Y - y));
            y = agent.transform.position.Y;
        }
        // The agent ends at y 1.0, the top of the higher voxels, having started at 0.5.
        Assert.Equal(0.5f, agent.transform.position.Y - 0.5f, 3);
        // A jump over the step would show as 0.5 in a single frame, well over this limit.
        Assert.True(biggest < 0.15f, $"the height jumped by {biggest} in one frame");
    }

    [Theory]
    [InlineData(4.4f, 0.5f)]  // low side of the step: the ramp lifts the agent above its cell
    [InlineData(4.6f, 1.0f)]  // high side: the ramp lowers it
    public void Agent_arrives_at_a_goal_on_the_ramp_beside_a_step(float goalX, float goalY)
    {
        // Tops at 0.5 up to x 4.5 and at 1.0 beyond. The walking surface ramps across the step, so
        // the goal's height differs from its cell's; the distance left must still come to zero.
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < 10; x++) NavTestArena.Voxel(x, z, x < 5 ? 1f : 1.5f);
        new GameObject("surface").AddComponent<NavMeshSurface>().BuildNavMesh();
        // The agent starts on the goal's own side of the step, so it comes to 4.4 from the low
        // floor and to 4.6 from the high one.
        var agent = NavTestArena.Agent(new Vector3(goalX < 4.5f ? 1f : 8f, 0f, 1.5f));
        agent.stoppingDistance = 0.1f;
        agent.SetDestination(new Vector3(goalX, goalY, 1.5f));
        m_World.Step(240);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.InRange(MathF.Abs(agent.transform.position.X - goalX), 0f, agent.stoppingDistance + 0.01f);
        // Resting near the goal in x is not enough: a height difference left in the distance would
        // keep code that waits for arrival waiting.
        Assert.True(agent.remainingDistance <= agent.stoppingDistance, $"{agent.remainingDistance} left at rest on the goal");
    }

    [Fact]
    public void Stopped_agent_brakes_to_rest_and_goes_on_when_released()
    {
        new NavTestArena(20, 4);
        var agent = NavTestArena.Agent(new Vector3(1f, 0f, 1.5f));
        agent.SetDestination(new Vector3(18f, 0f, 1.5f));
        m_World.Step(60);
        float moving = agent.velocity.Length();
        // The helper sets a speed of 3.5, so after 60 frames the agent is close to full pace.
        Assert.True(moving > 3f);
        agent.isStopped = true;
        m_World.Step(60);
        Assert.Equal(Vector3.Zero, agent.velocity);
        var stopped = agent.transform.position;
        // Stopping keeps the path: distance is still left, and no second order is given before the
        // agent goes on.
        Assert.True(agent.remainingDistance > 1f);
        agent.isStopped = false;
        m_World.Step(300);
        Assert.True(agent.transform.position.X > stopped.X + 5f);
        // At rest again after the release, this time because the way has ended.
        Assert.Equal(Vector3.Zero, agent.velocity);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors whose distance is within the tolerance.
/// </summary>
sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Two vectors that count as equal must share a hash code, and with a tolerance a constant is
    /// the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
