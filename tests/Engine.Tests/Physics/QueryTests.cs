/*
 * Checks the questions a game asks of the physics world: rays, overlap spheres and boxes, bounds,
 * closest points and layer masks. Scenes place a known surface at a computed distance and compare
 * the answer with it. Nearly all queries run without a step after the scene is built or changed,
 * so they must see the current transforms and layers by themselves. Triggers count as hits
 * alongside solid colliders.
 */
using System.Numerics;

namespace PaintArena.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void Ray_reports_the_first_hit_with_distance_point_normal_and_collider()
    {
        using var rt = new TestRuntime();
        // A unit box centred at 10.5 has its near face at z = 10; the far one has it at 20.
        var near = Make.Box("near", new Vector3(0, 0, 10.5f), Vector3.One);
        Make.Box("far", new Vector3(0, 0, 20.5f), Vector3.One, trigger: true);
        var body = Make.Body(near, kinematic: true);

        // The direction has length 3, yet the distance must be 10: it is measured in world units,
        // not in multiples of the direction.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 3), out var hit));
        Assert.Equal(10f, hit.distance);
        Assert.Equal(new Vector3(0, 0, 10), hit.point);
        Assert.Equal(-Vector3.UnitZ, hit.normal);
        Assert.Same(near.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(near.transform, hit.transform);
        Assert.Same(body, hit.rigidbody);

        // Equal counts; a hair short misses.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f));
        // The length limit is inclusive: 10 reaches the face at 10, 9.99 does not.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 9.99f));
        // A mask without the near box's layer reaches the trigger behind it.
        near.layer = 3;
        // The mask has every bit set except bit 3, and the layer was changed just before with no
        // step between.
        Assert.True(Engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit, 100f, ~(1 << 3)));
        Assert.Equal("far", hit.collider.name);
        Assert.Equal(20f, hit.distance, 4);
    }

    /// <summary>
    /// The last row is a slanted ray from far off the origin, so stepping through the grid is tried
    /// with negative directions on two axes.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Shots() => new()
    {
        // shape, ray origin, direction: each first surface at 10 from the origin
        { "box", new Vector3(0, 0, 0), Vector3.UnitZ },
        { "sphere", new Vector3(0, 0, 0), Vector3.UnitZ },
        { "capsule", new Vector3(0, 0, 0), Vector3.UnitZ },
        { "turned box", new Vector3(0, 0, 0), Vector3.UnitZ },
        { "box", new Vector3(150, 40, -90), Vector3.Normalize(new Vector3(-150, -40, 100)) },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void Ray_meets_each_shape_at_its_surface(string shape, Vector3 origin, Vector3 dir)
    {
        using var rt = new TestRuntime();
        // A row of voxels to walk past, so the ray crosses many grid cells.
        for (int i = -20; i <= 20; i++) Make.Box("voxel", new Vector3(i, -5, 0), Vector3.One, trigger: true);
        Vector3 target = origin + dir * 10f; // the surface point we expect
        var go = new GameObject(shape);
        switch (shape)
        {
            case "box":
                // The centre lies half a depth behind the expected point, and the rotation turns
                // the near face square to the ray, so the hit falls in the middle of that face.
                go.transform.position = target + dir * 0.5f;
                go.transform.rotation = Quaternion.LookRotation(dir);
                go.AddComponent<BoxCollider>();
                break;
            case "turned box":
                // 45 degrees about Y: the nearest edge of a 2-unit-wide box is at 10.
                go.transform.position = target + dir * MathF.Sqrt(2f);
                go.transform.rotation = Quaternion.Euler(0, 45, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
                break;
            case "sphere":
                go.transform.position = target + dir * 2f;
                go.AddComponent<SphereCollider>().radius = 2f;
                break;
            case "capsule":
                go.transform.position = target + dir * 0.5f;
                var cap = go.AddComponent<CapsuleCollider>();
                // Direction 0 lays the capsule along X, across the ray, so the ray meets its side
                // at the radius of 0.5 and not a rounded end.
                cap.direction = 0;
                cap.height = 4f;
                break;
        }
        Assert.True(Engine.Physics.Raycast(origin, dir, out var hit));
        Assert.Equal(shape, hit.collider.name);
        Assert.Equal(10f, hit.distance, 3);
        Assert.True(Vector3.Distance(target, hit.point) < 1e-3f);
        // The normal must face the ray. The limit is -0.5 and not near -1 because the turned box
        // is met at an edge, where either face gives about -0.71.
        Assert.True(Vector3.Dot(hit.normal, dir) < -0.5f);
    }

    [Fact]
    public void Ray_starting_inside_does_not_hit_that_collider_and_all_hits_come_nearest_first()
    {
        using var rt = new TestRuntime();
        // This box surrounds the ray's origin, so it must be missing from the hits below.
        Make.Box("around", Vector3.Zero, new Vector3(2, 2, 2));
        // Built farthest first, so the expected order cannot come from the order of creation. Even
        // numbers are triggers, and each near face is at i * 5 - 0.5.
        for (int i = 4; i >= 1; i--) Make.Box("b" + i, new Vector3(0, 0, i * 5), Vector3.One, trigger: i % 2 == 0);
        var hits = Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(new[] { "b1", "b2", "b3", "b4" }, hits.Select(h => h.collider.name));
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f, 19.5f }, hits.Select(h => h.distance));
        // The nearest face is at 4.5, beyond the limit of 4.
        Assert.Empty(Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 4f));
        var two = new RaycastHit[2];
        // Four colliders lie on the ray, but the count stops at the length of the caller's array.
        Assert.Equal(2, Engine.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, two));

        // Rays that go nowhere hit nothing rather than hang.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(Engine.Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        // An infinite direction cannot be given unit length, so it counts as a miss, like the zero
        // direction and the NaN origin.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, float.PositiveInfinity)));
    }

    /// <summary>
    /// Columns are the shape, the gap from the centre to its nearest point, and whether a sphere of
    /// radius 10 finds it. The last row shows that exact touching counts.
    /// </summary>
    public static TheoryData<string, float, bool> Reaches() => new()
    {
        { "box", 9.9f, true }, { "box", 10.1f, false },
        { "sphere", 9.9f, true }, { "sphere", 10.1f, false },
        { "capsule", 9.9f, true }, { "capsule", 10.1f, false },
        { "turned box", 9.9f, true }, { "turned box", 10.1f, false },
        { "box", 10f, true },
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void Overlap_sphere_judges_by_the_nearest_point(string shape, float gap, bool found)
    {
        using var rt = new TestRuntime();
        var go = new GameObject(shape) { layer = 6 };
        // Put the nearest point of each shape at the gap along a diagonal of the XZ plane.
        Vector3 dir = Vector3.Normalize(new Vector3(1, 0, 1));
        // The sphere and the turned box sit on the diagonal, while the box sits on the X axis and
        // the capsule on Z.
        switch (shape)
        {
            case "box":
                go.transform.position = new Vector3(gap + 1f, 0, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
                break;
            case "turned box":
                go.transform.position = dir * (gap + 1f); // a face turned towards the centre
                // Here a test on bounds alone would go wrong: at a gap of 10.1 the centre is at
                // about 7.85 on both axes, and the bounds reach in by 1.41 to a corner only 9.1
                // away.
                go.transform.rotation = Quaternion.Euler(0, 45, 0);
                go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
                break;
            case "sphere":
                go.transform.position = dir * (gap + 3f);
                go.AddComponent<SphereCollider>().radius = 3f;
                break;
            case "capsule":
                go.transform.position = new Vector3(0, 0, gap + 1f);
                var cap = go.AddComponent<CapsuleCollider>();
                cap.radius = 1f;
                cap.height = 6f;
                cap.isTrigger = true;
                break;
        }
        Assert.Equal(found, Engine.Physics.OverlapSphere(Vector3.Zero, 10f).Length == 1);
        Assert.Equal(found, Engine.Physics.CheckSphere(Vector3.Zero, 10f));
        var buffer = new Collider[4];
        // The shape is on layer 6, so this mask admits it and the inverted mask below must hide
        // it.
        Assert.Equal(found ? 1 : 0, Engine.Physics.OverlapSphereNonAlloc(Vector3.Zero, 10f, buffer, 1 << 6));
        // Masks exclude layers.
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 10f, ~(1 << 6)));
        Assert.False(Engine.Physics.CheckSphere(Vector3.Zero, 10f, ~(1 << 6)));
    }

    [Fact]
    public void Overlap_sphere_gathers_trigger_voxels_and_sees_moves_and_layer_changes()
    {
        using var rt = new TestRuntime();
        var voxels = new List<GameObject>();
        for (int x = -20; x < 20; x++)
            for (int z = -20; z < 20; z++)
                voxels.Add(Make.Box("v", new Vector3(x + 0.5f, 0, z + 0.5f), Vector3.One, trigger: true, layer: 6));
        // Counts the answer by brute force. The nearest point of a voxel is its centre distance
        // less 0.5 on each axis, not below 0; a voxel at (5.5, 0.5) gives (5, 0), length 5, and
        // still counts.
        int expected = voxels.Count(v => new Vector2(MathF.Max(0, MathF.Abs(v.transform.position.X) - 0.5f), MathF.Max(0, MathF.Abs(v.transform.position.Z) - 0.5f)).Length() <= 5f);
        var found = Engine.Physics.OverlapSphere(Vector3.Zero, 5f, 1 << 6);
        Assert.Equal(expected, found.Length);
        // A voxel can lie in several grid cells but must be reported once.
        Assert.Equal(found.Length, found.Distinct().Count());

        // The wave's pattern: caught voxels move to a layer outside the mask and are not caught again.
        foreach (var c in found) c.gameObject.layer = 11;
        Assert.Empty(Engine.Physics.OverlapSphere(Vector3.Zero, 5f, 1 << 6));
        // The same voxels are found under their new layer, so the change moved them between masks
        // and lost none.
        Assert.Equal(expected, Engine.Physics.OverlapSphere(Vector3.Zero, 5f, 1 << 11).Length);

        // A collider the game has just moved is found where it now is, before any step.
        voxels[0].transform.position = new Vector3(100, 0, 100);
        Assert.Contains(voxels[0].GetComponent<Collider>(), Engine.Physics.OverlapSphere(new Vector3(100, 0, 100), 1f));
    }

    [Fact]
    public void Collider_bounds_and_closest_point_follow_the_transform()
    {
        using var rt = new TestRuntime();
        var go = Make.Box("b", new Vector3(1, 2, 3), new Vector3(2, 4, 6));
        var box = go.GetComponent<BoxCollider>();
        go.transform.localScale = new Vector3(2, 1, 1);
        box.center = new Vector3(0.5f, 0, 0);
        // The scale of 2 on X also applies to the collider's offset: 1 + 0.5 * 2 = 2 for the
        // centre, and a width of 2 * 2 = 4.
        Assert.Equal(new Vector3(2, 2, 3), box.bounds.center);
        Assert.Equal(new Vector3(4, 4, 6), box.bounds.size);
        // The right face is at 2 + 4 / 2 = 4; a point already inside comes back unchanged, as the
        // next check shows.
        Assert.Equal(new Vector3(4, 2, 3), box.ClosestPoint(new Vector3(10, 2, 3)));
        Assert.Equal(new Vector3(2.5f, 2, 3), box.ClosestPoint(new Vector3(2.5f, 2, 3)));
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.True(b.Contains(Vector3.One));
        Assert.False(b.Contains(new Vector3(1.01f, 0, 0)));
        // Bounds include their border: these two share the plane x = 1, while a shift of 0.1 more
        // separates them.
        Assert.True(b.Intersects(new Bounds(new Vector3(2, 0, 0), new Vector3(2, 2, 2))));
        Assert.False(b.Intersects(new Bounds(new Vector3(2.1f, 0, 0), new Vector3(2, 2, 2))));
    }

    [Fact]
    public void Layer_names_resolve_both_ways_and_build_masks()
    {
        // Layer names are set through a static call, so the test uses a name of its own that
        // should not clash with another test's.
        LayerMask.SetLayerName(13, "QueryTestsLayer");
        Assert.Equal(13, LayerMask.NameToLayer("QueryTestsLayer"));
        Assert.Equal("QueryTestsLayer", LayerMask.LayerToName(13));
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
        // An unknown name adds no bit. Shifting by its index of -1 would set bit 31 instead.
        Assert.Equal((1 << 13) | 1, LayerMask.GetMask("QueryTestsLayer", "Default", "no such layer"));
        // 40 lies outside the 32 layers a mask can hold and must give empty text, not an
        // exception.
        Assert.Equal("", LayerMask.LayerToName(40));
    }
    [Fact]
    public void Colliders_stay_found_across_a_capacity_reservation()
    {
        using var rt = new TestRuntime();
        var world = rt.Runtime.GetSystem<PhysicsWorld>();
        // Some before, one freed slot, then a reservation (a smaller one must not shrink anything),
        // then far more than the first tables held.
        var before = Enumerable.Range(0, 10).Select(i => Make.Box("b" + i, new Vector3(i, 0, 0), Vector3.One * 0.5f, trigger: true)).ToList();
        // Destroyed at once, so a free slot exists in the tables when the reservations come.
        EngineObject.DestroyImmediate(before[3]);
        world.EnsureColliderCapacity(5);
        world.EnsureColliderCapacity(world.ColliderCount + 3000);
        // Rows of 60 along X, starting at z = 10. The last, i = 2999, has x = 59 and z = 10 + 49 =
        // 59, where it is looked up below.
        for (int i = 0; i < 3000; i++) Make.Box("a" + i, new Vector3(i % 60, 0, 10 + i / 60), Vector3.One * 0.5f, trigger: true);
        rt.Step(1);

        Assert.Equal(3009, world.ColliderCount);
        // The query spans x from 2 to 4 and would also meet b3, so this shows that the destroyed
        // box stays gone. The names are sorted because the order of results is not relied on.
        Assert.Equal(new[] { "b2", "b4" }, Engine.Physics.OverlapBox(new Vector3(3, 0, 0), new Vector3(1f, 0.5f, 0.1f)).Select(c => c.name).Order());
        Assert.Equal(new[] { "a2999" }, Engine.Physics.OverlapBox(new Vector3(59, 0, 59), new Vector3(0.1f)).Select(c => c.name));
        // A query over the whole field must find the nine boxes left from before and all the new
        // ones, each once.
        Assert.Equal(9 + 3000, Engine.Physics.OverlapBox(new Vector3(30, 0, 35), new Vector3(40, 1, 40)).Length);
    }
}
