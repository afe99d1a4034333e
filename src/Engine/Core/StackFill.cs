namespace PaintArena.Engine;

/// <summary>Stocking a stack of spares ahead of need.</summary>
internal static class StackFill
{
    /// <summary>Pushes items made by <paramref name="make"/> until <paramref name="stack"/> holds
    /// <paramref name="count"/>. The new ones go beneath those already waiting, so the waiting ones are
    /// taken in the same order as before (what a seeded run sees stays the same).</summary>
    public static void PushBeneath<T, TState>(Stack<T> stack, int count, TState state, Func<TState, T> make)
    {
        if (stack.Count >= count) return;
        var waiting = stack.ToArray(); // top first
        stack.Clear();
        while (stack.Count + waiting.Length < count) stack.Push(make(state));
        for (int i = waiting.Length - 1; i >= 0; i--) stack.Push(waiting[i]);
    }
}
