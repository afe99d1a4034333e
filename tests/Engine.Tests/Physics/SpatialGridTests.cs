using System.Numerics;

namespace PaintArena.Engine.Tests.Physics;

public class SpatialGridTests
{
    static int[] Found(SpatialGrid grid, Vector3 min, Vector3 max)
    {
        var results = new int[4];
        int n = grid.Query(min, max, ref results);
        return results.Take(n).Order().ToArray();
    }

    [Fact]
    public void Cells_reached_only_by_moving_slots_are_given_back_and_reused_correctly()
    {
        var grid = new SpatialGrid(2f);
        // A static field makes the dense window.
        for (int i = 0; i < 10; i++) grid.Set(i, new Vector3(i * 2f, 0, 0), new Vector3(i * 2f + 1f, 1, 1));
        var far = new Vector3(500f, 0, 500f);

        // A moving slot flies out far, in steps, then leaves: its cells must not keep answering.
        for (int s = 0; s < 50; s++) grid.Set(20, far * (s / 49f), far * (s / 49f) + Vector3.One, moving: true);
        Assert.Equal(new[] { 20 }, Found(grid, far, far + Vector3.One));
        grid.Remove(20);
        Assert.Empty(Found(grid, far, far + Vector3.One));

        // Other moving slots take the freed cells elsewhere; each is found only where it is.
        grid.Set(21, -far, -far + Vector3.One, moving: true);
        grid.Set(22, far, far + Vector3.One, moving: true);
        Assert.Equal(new[] { 21 }, Found(grid, -far, -far + Vector3.One));
        Assert.Equal(new[] { 22 }, Found(grid, far, far + Vector3.One));
        Assert.Empty(Found(grid, far * 0.5f, far * 0.5f + Vector3.One));

        // A static slot placed out there afterwards shares the mapped cell and outlives the mover.
        grid.Set(23, far, far + Vector3.One);
        grid.Remove(22);
        Assert.Equal(new[] { 23 }, Found(grid, far, far + Vector3.One));
        Assert.Equal(new[] { 3, 4 }, Found(grid, new Vector3(6.5f, 0, 0), new Vector3(8.5f, 1, 1)));
        // A query wide enough to walk every cell sees the same.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 21, 23 }, Found(grid, new Vector3(-2000f), new Vector3(2000f)));
    }
}
