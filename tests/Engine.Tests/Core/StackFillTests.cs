namespace PaintArena.Engine.Tests.Core;

public class StackFillTests
{
    // Waiting items (pushed in this order, so the last is on top), the count asked for, and the order they
    // then come off: the waiting ones first as before, then the new ones (numbered from 100) in the order made.
    [Theory]
    [InlineData(new int[0], 3, new[] { 102, 101, 100 })]
    [InlineData(new[] { 1, 2 }, 4, new[] { 2, 1, 101, 100 })]
    [InlineData(new[] { 1, 2, 3 }, 2, new[] { 3, 2, 1 })]
    [InlineData(new[] { 1 }, 0, new[] { 1 })]
    public void New_items_go_beneath_the_waiting_ones_and_only_up_to_the_count(int[] waiting, int count, int[] popped)
    {
        var stack = new Stack<int>(waiting);
        var made = new List<int>();
        StackFill.PushBeneath(stack, count, made, static m => { m.Add(100 + m.Count); return m[^1]; });
        Assert.Equal(popped, stack.ToArray());
        Assert.Equal(Math.Max(0, count - waiting.Length), made.Count);
    }
}
