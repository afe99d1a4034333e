using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace PaintArena.Engine;

public sealed partial class PhysicsWorld
{
    // ---- trigger pairs -----------------------------------------------------------------------

    // Each touching pair is kept once, in the partner list of a collider carried by a body (its
    // owner): the carried side of a static pair, or the lower identity of two carried ones. The owner
    // tests the pair each step; ownership stays put while the pair lasts.

    void FindTriggerPairs()
    {
        int stamp = ++m_PairStamp;
        for (int bi = 0; bi < m_Bodies.Count; bi++)
        {
            var cols = m_Bodies[bi].m_Colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                var a = cols[ci];
                int sa = a.m_Slot;
                if (sa < 0) continue;
                ref var shapeA = ref m_Shapes[sa];
                Vector3 sweep = a.m_Sweep;
                Vector3 min = Vector3.Min(shapeA.Min, shapeA.Min - sweep), max = Vector3.Max(shapeA.Max, shapeA.Max - sweep);
                int layerA = a.gameObject.layer;
                ref var infoA = ref m_Info[sa];
                int n = m_Grid.Query(min, max, ref m_Candidates, new Touching { Info = m_Info, Min = min, Max = max, Self = sa });
                for (int k = 0; k < n; k++)
                {
                    int sb = m_Candidates[k];
                    ref var ib = ref m_Info[sb];
                    if (!infoA.Trigger && !ib.Trigger) continue;
                    if (ib.Body == infoA.Body) continue;
                    var b = m_Colliders[sb];
                    int own = FindPartner(a, b);
                    // Two carried colliders find each other; the lower identity takes a new pair.
                    if (own < 0 && ib.Body != 0 && ib.Id < infoA.Id) continue;
                    if (!Geometry.Overlap(in shapeA, sweep, in m_Shapes[sb])) continue;
                    if (!LayersMeet(layerA, b.gameObject.layer)) continue;
                    if (own >= 0) { a.m_Partners[own].Stamp = stamp; continue; }
                    if (ib.Body != 0)
                    {
                        int theirs = FindPartner(b, a);
                        if (theirs >= 0) { b.m_Partners[theirs].Stamp = stamp; continue; }
                    }
                    AddPartner(a, b, stamp);
                    m_Notices.Add(new Notice { A = a, B = b, Enter = true });
                }
            }
        }
        // Pairs not seen this step have ended.
        for (int bi = 0; bi < m_Bodies.Count; bi++)
        {
            var cols = m_Bodies[bi].m_Colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                var a = cols[ci];
                for (int i = a.m_PartnerCount - 1; i >= 0; i--)
                {
                    if (a.m_Partners[i].Stamp == stamp) continue;
                    m_Notices.Add(new Notice { A = a, B = a.m_Partners[i].Other, Enter = false });
                    RemovePartnerAt(a, i);
                }
            }
        }
    }

    /// <summary>The grid neighbours worth a pair test: other slots whose boxes meet the box. Most
    /// candidates only share a grid cell, and are dropped while the cell is walked.</summary>
    struct Touching : ISlotFilter
    {
        public SlotInfo[] Info;
        public Vector3 Min, Max;
        public int Self;

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public readonly bool Keeps(int slot)
        {
            if (slot == Self) return false;
            ref var ib = ref Info[slot];
            return !(Max.X < ib.Min.X || Min.X > ib.Max.X || Max.Y < ib.Min.Y || Min.Y > ib.Max.Y || Max.Z < ib.Min.Z || Min.Z > ib.Max.Z);
        }
    }

    static int FindPartner(Collider owner, Collider other)
    {
        var list = owner.m_Partners;
        for (int i = 0; i < owner.m_PartnerCount; i++)
            if (ReferenceEquals(list[i].Other, other)) return i;
        return -1;
    }

    void AddPartner(Collider owner, Collider other, int stamp)
    {
        if (owner.m_Partners == null) owner.m_Partners = m_SparePartners.Lend(FirstPartnerSize);
        else if (owner.m_PartnerCount == owner.m_Partners.Length)
        {
            var grown = m_SparePartners.Lend(owner.m_Partners.Length * 2);
            Array.Copy(owner.m_Partners, grown, owner.m_PartnerCount);
            GivePartnersBack(owner);
            owner.m_Partners = grown;
        }
        owner.m_Partners[owner.m_PartnerCount++] = new Collider.Partner { Other = other, Stamp = stamp };
        other.m_PartnerRefs++;
        m_PairCount++;
    }

    // Pair lists of colliders that leave (knocked-off items, shots back in their pool) are lent to
    // the next ones, by size: 8, 16, 32... entries.
    const int FirstPartnerSize = 8;
    readonly ArrayShelf<Collider.Partner> m_SparePartners = new(FirstPartnerSize);

    /// <summary>Takes back an owner's (emptied or copied) pair list.</summary>
    void GivePartnersBack(Collider owner)
    {
        var list = owner.m_Partners;
        if (list == null) return;
        owner.m_Partners = null;
        m_SparePartners.GiveBack(list);
    }

    void RemovePartnerAt(Collider owner, int i)
    {
        owner.m_Partners[i].Other.m_PartnerRefs--;
        int last = --owner.m_PartnerCount;
        owner.m_Partners[i] = owner.m_Partners[last];
        owner.m_Partners[last] = default;
        m_PairCount--;
    }

    /// <summary>A collider leaving the world ends its pairs silently.</summary>
    void DropPairsOf(Collider c)
    {
        while (c.m_PartnerCount > 0) RemovePartnerAt(c, c.m_PartnerCount - 1);
        if (c.m_PartnerRefs == 0) return;
        for (int bi = 0; bi < m_Bodies.Count && c.m_PartnerRefs > 0; bi++)
        {
            var cols = m_Bodies[bi].m_Colliders;
            for (int ci = 0; ci < cols.Count; ci++)
            {
                int i = FindPartner(cols[ci], c);
                if (i >= 0) RemovePartnerAt(cols[ci], i);
            }
        }
    }

    /// <summary>A collider no longer carried by a body gives its pairs to the carried partners;
    /// pairs between two static colliders cannot last and end silently.</summary>
    void HandOverPairs(Collider c)
    {
        for (int i = c.m_PartnerCount - 1; i >= 0; i--)
        {
            var p = c.m_Partners[i];
            RemovePartnerAt(c, i);
            if (p.Other.m_Body != null && p.Other.m_Slot >= 0 && FindPartner(p.Other, c) < 0) AddPartner(p.Other, c, p.Stamp);
        }
    }

    void DeliverNotices()
    {
        // Handlers may move, disable or destroy things; a notice whose side has left is skipped.
        for (int i = 0; i < m_Notices.Count; i++)
        {
            var n = m_Notices[i];
            if (n.A.m_Slot < 0 || n.B.m_Slot < 0) continue;
            Notify(n.A, n.B, n.Enter);
            if (n.A.m_Slot < 0 || n.B.m_Slot < 0) continue;
            Notify(n.B, n.A, n.Enter);
        }
        m_Notices.Clear();
    }

    static void Notify(Collider self, Collider other, bool enter)
    {
        var go = self.gameObject;
        if (self.m_Listeners.Any(go)) NotifyObject(go, other, enter, in self.m_Listeners);
        var rb = self.m_Body;
        if (rb != null && rb.gameObject != go && rb.m_Listeners.Any(rb.gameObject)) NotifyObject(rb.gameObject, other, enter, in rb.m_Listeners);
    }

    static void NotifyObject(GameObject go, Collider other, bool enter, in TriggerListeners listeners)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (listeners.Skips(comps, i)) continue;
            if (comps[i] is not Behaviour b || b.m_Destroyed || !go.activeInHierarchy) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
