using System.Numerics;
using PaintArena.Engine.Tests.Physics;
using PaintArena.Tests;

namespace PaintArena.Engine.Tests.Core;

public class TransformTests
{
    // Moves of a transform that is already out of date stop early; these cases pin down that every
    // observer still sees the last move.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_child_follows_every_move_of_its_parents(bool readBetween, bool stepBetween)
    {
        using var rt = new TestRuntime();
        var root = new GameObject("root").transform;
        var mid = new GameObject("mid").transform;
        mid.SetParent(root, false);
        var zone = Make.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        zone.transform.SetParent(mid, false);
        rt.Steps(1);
        int seen = zone.transform.changeCount;

        root.position = new Vector3(10, 0, 0);
        if (readBetween) Assert.Equal(new Vector3(10, 0, 0), zone.transform.position);
        if (stepBetween) rt.Steps(1);
        mid.localPosition = new Vector3(0, 0, 5);
        root.position = new Vector3(20, 0, 0);

        Assert.NotEqual(seen, zone.transform.changeCount);
        Assert.Equal(new Vector3(20, 0, 5), zone.transform.position);
        // The physics world hears of the move too: the trigger is found where it ended up.
        rt.Steps(1);
        var found = PaintArena.Engine.Physics.OverlapSphere(new Vector3(20, 0, 5), 0.1f);
        Assert.Contains(found, c => c.gameObject == zone);
        Assert.DoesNotContain(PaintArena.Engine.Physics.OverlapSphere(new Vector3(10, 0, 0), 0.1f), c => c.gameObject == zone);
    }

    [Fact]
    public void A_count_read_before_a_move_differs_after_it_even_through_repeated_moves()
    {
        using var rt = new TestRuntime();
        var root = new GameObject("root").transform;
        var leaf = new GameObject("leaf").transform;
        leaf.SetParent(root, false);
        var counts = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            counts.Add(leaf.changeCount);
            root.position = new Vector3(i + 1, 0, 0);
            root.position = new Vector3(i + 1, 1, 0);
        }
        counts.Add(leaf.changeCount);
        Assert.Equal(counts.Count, counts.Distinct().Count());
        Assert.Equal(new Vector3(3, 1, 0), leaf.position);
    }

    /// <summary>A parent keeps its inverse between moves; a child placed in world space after the
    /// parent (or a grandparent) moved, turned or scaled must land where it was put.</summary>
    [Fact]
    public void A_child_placed_in_world_space_lands_there_after_every_kind_of_parent_move()
    {
        using var rt = new TestRuntime();
        var top = new GameObject("top").transform;
        var parent = new GameObject("parent").transform;
        parent.SetParent(top, false);
        var child = new GameObject("child").transform;
        child.SetParent(parent, false);
        var moves = new Action[]
        {
            () => parent.localPosition = new Vector3(3, 0, -2),
            () => parent.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f),
            () => parent.localScale = new Vector3(2, 1, 0.5f),
            () => top.position = new Vector3(-5, 1, 4),
            () => top.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f),
        };
        var target = new Vector3(1, 2, 3);
        foreach (var move in moves)
        {
            child.position = target; // the parent's inverse is now known
            move();
            child.position = target;
            Assert.True(Vector3.Distance(target, child.position) < 1e-4f, $"{child.position} after a parent move");
            Assert.True(Vector3.Distance(child.localPosition, parent.InverseTransformPoint(target)) < 1e-6f);
        }
    }
}
