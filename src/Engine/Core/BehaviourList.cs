using System.Collections.Concurrent;
using System.Reflection;

namespace PaintArena.Engine;

/// <summary>A list of behaviours that tolerates removal while it is being walked. It keeps a place for
/// every behaviour of its kind there is, so spares made while a level loads (pooled shots) join it in
/// play without growing it.</summary>
internal sealed class BehaviourList
{
    readonly HookMask m_Kind;
    Behaviour[] m_Items = new Behaviour[64];
    int m_Count;
    int m_Holes;
    bool m_Running;
    int m_Made; // behaviours of this kind, not destroyed

    /// <summary>A behaviour of this kind was added (+1) or destroyed (-1).</summary>
    public void CountMade(int change)
    {
        m_Made += change;
        if (m_Made > m_Items.Length) Array.Resize(ref m_Items, Math.Max(m_Made, m_Items.Length * 2));
    }

    public BehaviourList(HookMask kind) => m_Kind = kind;

    ref int Slot(Behaviour b)
    {
        if (m_Kind == HookMask.FixedUpdate) return ref b.m_FixedSlot;
        if (m_Kind == HookMask.Update) return ref b.m_UpdateSlot;
        return ref b.m_LateSlot;
    }

    public void Add(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot >= 0) return;
        if (m_Count == m_Items.Length) Array.Resize(ref m_Items, m_Items.Length * 2);
        slot = m_Count;
        m_Items[m_Count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref Slot(b);
        if (slot < 0) return;
        m_Items[slot] = null;
        slot = -1;
        m_Holes++;
        if (!m_Running) Compact();
    }

    public void Run(Action<Behaviour> call)
    {
        m_Running = true;
        try
        {
            // Behaviours added during the walk run too: they were started or re-enabled this frame.
            for (int i = 0; i < m_Count; i++)
            {
                var b = m_Items[i];
                if (b == null) continue;
                try { call(b); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            m_Running = false;
            Compact();
        }
    }

    void Compact()
    {
        if (m_Holes == 0) return;
        int w = 0;
        for (int r = 0; r < m_Count; r++)
        {
            var b = m_Items[r];
            if (b == null) continue;
            if (w != r)
            {
                m_Items[w] = b;
                Slot(b) = w;
            }
            w++;
        }
        Array.Clear(m_Items, w, m_Count - w);
        m_Count = w;
        m_Holes = 0;
    }
}
