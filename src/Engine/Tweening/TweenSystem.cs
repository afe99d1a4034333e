using System.Numerics;

namespace PaintArena.Engine;

/// <summary>Advances every running tween once a frame, after the routines.</summary>
public sealed class TweenSystem : RuntimeSystem
{
    readonly List<Tween> m_Tweens = new(256);
    readonly Dictionary<object, Tween> m_ByTarget = new(ReferenceEqualityComparer.Instance);
    internal bool m_IdsInUse;
    readonly Stack<TransformTweener> m_SpareTransformTweeners = new();
    readonly Stack<Sequence> m_SpareSequences = new();
    // Storage of moves along paths, lent by the tweens that move so and given back when they are reused.
    internal readonly ArrayShelf<Vector3> m_PathPoints = new(4);
    internal readonly ArrayShelf<float> m_PathLengths = new(4);

    /// <summary>Killed recyclable transform tweens waiting for reuse.</summary>
    public int spareCount => m_SpareTransformTweeners.Count;

    internal TransformTweener RentTransformTweener()
        => m_SpareTransformTweeners.Count > 0 ? m_SpareTransformTweeners.Pop() : new TransformTweener();

    internal Sequence RentSequence()
        => m_SpareSequences.Count > 0 ? m_SpareSequences.Pop() : new Sequence();

    /// <summary>Makes spare transform tweens and sequences up to the given counts, so a level's play
    /// reuses them instead of growing the pools while it runs.</summary>
    public void Prepare(int transformTweens, int sequences)
    {
        while (m_SpareTransformTweeners.Count < transformTweens) m_SpareTransformTweeners.Push(new TransformTweener());
        while (m_SpareSequences.Count < sequences) m_SpareSequences.Push(new Sequence());
        m_Tweens.EnsureCapacity(transformTweens + sequences);
        m_ByTarget.EnsureCapacity(transformTweens + sequences);
    }

    /// <summary>Makes storage for <paramref name="paths"/> moves along paths of up to <paramref name="points"/>
    /// points (way points and start) at once.</summary>
    public void PreparePaths(int paths, int points)
    {
        // A move holds its way points and its path (the same count and one more).
        m_PathPoints.Stock(points, paths * 2);
        m_PathLengths.Stock(points, paths);
    }

    internal void Recycle(TransformTweener tt)
    {
        tt.ResetForReuse();
        m_SpareTransformTweeners.Push(tt);
    }

    public override int Order => -100;

    /// <summary>Top-level tweens that are alive (playing or paused).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_Tweens.Count; i++)
                if (m_Tweens[i].m_Active && m_Tweens[i].m_Parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t.m_System = this;
        m_Tweens.Add(t);
        if (t.m_Id != null) m_IdsInUse = true;
        Reindex(t);
    }

    internal void Reindex(Tween t)
    {
        Unlink(t);
        if (t.m_Target == null || t.m_System != this) return;
        // New tweens go first, so a walk that started before they came never reaches them.
        t.m_IndexedUnder = t.m_Target;
        if (m_ByTarget.TryGetValue(t.m_Target, out var head))
        {
            t.m_NextSame = head;
            head.m_PrevSame = t;
        }
        m_ByTarget[t.m_Target] = t;
    }

    void Unlink(Tween t)
    {
        var key = t.m_IndexedUnder;
        if (key == null) return;
        if (t.m_PrevSame != null) t.m_PrevSame.m_NextSame = t.m_NextSame;
        else if (t.m_NextSame != null) m_ByTarget[key] = t.m_NextSame;
        else m_ByTarget.Remove(key);
        if (t.m_NextSame != null) t.m_NextSame.m_PrevSame = t.m_PrevSame;
        t.m_NextSame = t.m_PrevSame = null;
        t.m_IndexedUnder = null;
    }

    protected internal override void PostUpdate()
    {
        var clock = Runtime.Clock;
        float scaled = clock.deltaTime, unscaled = clock.unscaledDeltaTime;
        int frame = clock.frameCount;
        // A tween made during this frame starts now (reads its start values) but the frame's time
        // passed before it existed, so it counts from the next frame. Tweens made by callbacks
        // during this pass wait for the next frame.
        int count = m_Tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = m_Tweens[i];
            if (!t.m_Active || t.m_Parent != null) continue;
            if (t.TargetGone)
            {
                t.m_Active = false;
                t.m_Playing = false;
                continue;
            }
            t.Advance(t.m_CreatedFrame == frame ? 0f : t.m_Unscaled ? unscaled : scaled);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_Tweens.Count; r++)
        {
            var t = m_Tweens[r];
            if (!t.m_Active || t.m_Parent != null)
            {
                Unlink(t);
                if (!t.m_Active && t.m_Recyclable && t.m_Parent == null)
                {
                    if (t is TransformTweener tt) Recycle(tt);
                    else if (t is Sequence sq) { sq.ResetForReuse(); m_SpareSequences.Push(sq); }
                }
                continue;
            }
            m_Tweens[w++] = t;
        }
        if (w < m_Tweens.Count) m_Tweens.RemoveRange(w, m_Tweens.Count - w);
    }

    enum Op { Kill, KillComplete, Complete, Pause, Play, Count, CountPlaying }

    /// <summary>Applies <paramref name="op"/> to the live top-level tweens whose target or id is <paramref name="key"/>.</summary>
    int Apply(object key, Op op)
    {
        if (key == null) return 0;
        int n = 0;
        if (m_ByTarget.TryGetValue(key, out var t))
        {
            while (t != null)
            {
                var next = t.m_NextSame;
                if (t.m_Active && t.m_Parent == null) n += ApplyOne(t, op);
                t = next;
            }
        }
        if (m_IdsInUse)
        {
            int count = m_Tweens.Count;
            for (int i = 0; i < count && i < m_Tweens.Count; i++)
            {
                var tw = m_Tweens[i];
                if (tw.m_Active && tw.m_Parent == null && tw.m_Id != null && !ReferenceEquals(tw.m_Target, key) && tw.m_Id.Equals(key))
                    n += ApplyOne(tw, op);
            }
        }
        return n;
    }

    static int ApplyOne(Tween t, Op op)
    {
        switch (op)
        {
            case Op.Kill: t.Kill(false); return 1;
            case Op.KillComplete: t.Kill(true); return 1;
            case Op.Complete: if (t.m_Complete) return 0; t.Complete(); return 1;
            case Op.Pause: if (!t.m_Playing) return 0; t.PauseInternal(); return 1;
            case Op.Play: if (t.m_Playing) return 0; t.PlayInternal(); return 1;
            case Op.Count: return t.m_Complete ? 0 : 1;
            case Op.CountPlaying: return !t.m_Complete && t.m_Playing ? 1 : 0;
            default: return 0;
        }
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete) => Apply(targetOrId, complete ? Op.KillComplete : Op.Kill);

    public int KillAll(bool complete)
    {
        int n = 0;
        // A completion callback may start new tweens; those survive.
        int count = m_Tweens.Count;
        for (int i = 0; i < count && i < m_Tweens.Count; i++)
        {
            var t = m_Tweens[i];
            if (t.m_Active && t.m_Parent == null) { t.Kill(complete); n++; }
        }
        return n;
    }

    public int Complete(object targetOrId) => Apply(targetOrId, Op.Complete);
    public int Pause(object targetOrId) => Apply(targetOrId, Op.Pause);
    public int Play(object targetOrId) => Apply(targetOrId, Op.Play);

    public bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
        => Apply(targetOrId, alsoCheckIfIsPlaying ? Op.CountPlaying : Op.Count) > 0;

    protected internal override void Shutdown()
    {
        m_SpareTransformTweeners.Clear();
        m_SpareSequences.Clear();
        m_Tweens.Clear();
        m_ByTarget.Clear();
    }
}
