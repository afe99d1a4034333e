namespace PaintArena.Engine;

/// <summary>
/// Spare arrays by size (a minimum length doubled: 8, 16, 32...), lent for at least a length and
/// given back when done, so storage that comes and goes all through play is made once. Each size
/// keeps a place for every array of that size it made, so giving them all back grows nothing.
/// </summary>
internal sealed class ArrayShelf<T>
{
    readonly int m_Min;
    readonly List<Stack<T[]>> m_Sizes = new();
    readonly List<int> m_Made = new(); // arrays made, by size class

    public ArrayShelf(int minLength) => m_Min = Math.Max(1, minLength);

    /// <summary>Size class whose arrays hold at least <paramref name="length"/>.</summary>
    int Fitting(int length)
    {
        int k = 0;
        while ((m_Min << k) < length) k++;
        return k;
    }

    /// <summary>The smallest spare array of at least <paramref name="length"/>, or a new one of its size class.</summary>
    public T[] Lend(int length)
    {
        int k = Fitting(length);
        for (int i = k; i < m_Sizes.Count; i++)
            if (m_Sizes[i].Count > 0) return m_Sizes[i].Pop();
        return Make(k);
    }

    T[] Make(int k)
    {
        Shelf(k).EnsureCapacity(++m_Made[k]);
        return new T[m_Min << k];
    }

    /// <summary>The spares of size class <paramref name="k"/>, made with those below it on first need.</summary>
    Stack<T[]> Shelf(int k)
    {
        while (m_Sizes.Count <= k) { m_Sizes.Add(new Stack<T[]>()); m_Made.Add(0); }
        return m_Sizes[k];
    }

    /// <summary>Keeps <paramref name="array"/> for a later loan; its contents are cleared when they hold references.</summary>
    public void GiveBack(T[] array)
    {
        if (array == null || array.Length < m_Min) return;
        if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(array);
        int k = 0;
        while ((m_Min << (k + 1)) <= array.Length) k++;
        Shelf(k).Push(array);
    }

    /// <summary>Makes spares until <paramref name="count"/> arrays of at least <paramref name="length"/> wait.</summary>
    public void Stock(int length, int count)
    {
        int k = Fitting(length);
        int have = 0;
        for (int i = k; i < m_Sizes.Count; i++) have += m_Sizes[i].Count;
        for (; have < count; have++) GiveBack(Make(k));
    }
}
