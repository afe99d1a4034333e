/*
 * Stores values by name in insertion order, with no duplicate names. Set and TryGet check the
 * inline entry first and then scan the arrays, and Set overwrites a match or passes a new name to
 * Append. A single entry therefore needs no array.
 */
namespace PaintArena.Engine;

/// <summary>A few named values, the first kept inline and the rest in arrays that are reused once
/// grown; looked up by ordinal name, as blocks hold one to three entries.</summary>
internal struct PropertyList<T>
{
    string m_FirstName;
    T m_First;
    string[] m_Names; // entries after the first
    T[] m_Values;
    int m_Count;

    public readonly int Count => m_Count;

    public readonly bool TryGet(string name, out T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_Count > 0 && string.Equals(m_FirstName, name))
        {
            value = m_First;
            return true;
        }
        // Array index i holds entry i + 1, hence the bound of m_Count - 1, which is negative and
        // skips the loop when empty.
        for (int i = 0; i < m_Count - 1; i++)
        {
            if (!string.Equals(m_Names[i], name)) continue;
            value = m_Values[i];
            return true;
        }
        value = default;
        return false;
    }

    public void Set(string name, T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (m_Count > 0 && string.Equals(m_FirstName, name)) { m_First = value; return; }
        for (int i = 0; i < m_Count - 1; i++)
            if (string.Equals(m_Names[i], name)) { m_Values[i] = value; return; }
        Append(name, value);
    }

    /// <summary>
    /// The caller must know the name is absent, as no check is made here. Arrays start at 2 slots
    /// and double to 4 on the fourth entry.
    /// </summary>
    void Append(string name, T value)
    {
        if (m_Count == 0)
        {
            m_FirstName = name;
            m_First = value;
            m_Count = 1;
            return;
        }
        int i = m_Count - 1;
        if (m_Names == null || i == m_Names.Length)
        {
            int size = m_Names == null ? 2 : m_Names.Length * 2;
            Array.Resize(ref m_Names, size);
            Array.Resize(ref m_Values, size);
        }
        m_Names[i] = name;
        m_Values[i] = value;
        m_Count++;
    }

    /// <summary>
    /// Keeps the arrays for reuse but releases the name references.
    /// </summary>
    public void Clear()
    {
        if (m_Names != null) Array.Clear(m_Names, 0, Math.Max(0, m_Count - 1));
        m_FirstName = null;
        m_First = default;
        m_Count = 0;
    }

    /// <summary>
    /// Refills this list's own arrays; plain struct assignment would leave both lists sharing them.
    /// </summary>
    public void CopyFrom(in PropertyList<T> other)
    {
        Clear();
        if (other.m_Count == 0) return;
        m_FirstName = other.m_FirstName;
        m_First = other.m_First;
        m_Count = 1;
        for (int i = 0; i < other.m_Count - 1; i++) Append(other.m_Names[i], other.m_Values[i]);
    }
}
