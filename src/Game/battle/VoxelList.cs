using System.Collections;

/// <summary>
/// The voxels a group holds, in order of arrival. Links live on the voxels, so adding, removing
/// and counting are constant time and allocate nothing, which keeps a conversion cheap however
/// large the arena is.
/// </summary>
public sealed class VoxelList : IReadOnlyCollection<Voxel>
{
    Voxel m_First, m_Last;
    int m_Count;

    public int Count => m_Count;
    public Voxel First => m_First;
    public Voxel Last => m_Last;

    public bool Contains(Voxel voxel) => voxel is not null && voxel.m_InList == this;

    /// <summary>Appends at the end; a voxel held by another list leaves it first.</summary>
    public void Add(Voxel voxel)
    {
        if (voxel.m_InList != null) voxel.m_InList.Remove(voxel);
        voxel.m_InList = this;
        voxel.m_PrevInList = m_Last;
        voxel.m_NextInList = null;
        if (m_Last is not null) m_Last.m_NextInList = voxel; else m_First = voxel;
        m_Last = voxel;
        m_Count++;
    }

    public bool Remove(Voxel voxel)
    {
        if (voxel is null || voxel.m_InList != this) return false;
        if (voxel.m_PrevInList is not null) voxel.m_PrevInList.m_NextInList = voxel.m_NextInList; else m_First = voxel.m_NextInList;
        if (voxel.m_NextInList is not null) voxel.m_NextInList.m_PrevInList = voxel.m_PrevInList; else m_Last = voxel.m_PrevInList;
        voxel.m_PrevInList = voxel.m_NextInList = null;
        voxel.m_InList = null;
        m_Count--;
        return true;
    }

    public Enumerator GetEnumerator() => new(m_First);
    IEnumerator<Voxel> IEnumerable<Voxel>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Voxel>
    {
        Voxel m_Next, m_Current;
        readonly Voxel m_Start;

        internal Enumerator(Voxel first) { m_Start = m_Next = first; m_Current = null; }

        public readonly Voxel Current => m_Current;
        readonly object IEnumerator.Current => m_Current;

        public bool MoveNext()
        {
            if (m_Next is null) return false;
            m_Current = m_Next;
            m_Next = m_Next.m_NextInList;
            return true;
        }

        public void Reset() { m_Next = m_Start; m_Current = null; }
        public readonly void Dispose() { }
    }
}
