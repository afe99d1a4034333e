namespace PaintArena.Engine;

/// <summary>
/// A timeline of tweens and callbacks. Tweens added to it stop running on their own and are
/// played by the sequence; their delay and loops count inside the sequence's time, as they were
/// when added. Once the sequence has started playing, it takes no more parts.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public float at;
        public Tween tween;     // null for a callback
        public Action callback;
    }

    Entry[] m_Entries = new Entry[4];
    int m_Count;
    float m_LastStart;
    float m_Prev = -1f;       // sequence time last rendered; -1 before the first render of a loop
    int m_RenderedLoop;

    internal Sequence() { }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        Array.Clear(m_Entries, 0, m_Count);
        m_Count = 0;
        m_LastStart = 0f;
        m_Prev = -1f;
        m_RenderedLoop = 0;
    }

    /// <summary>Adds <paramref name="t"/> at the end of the timeline.</summary>
    public Sequence Append(Tween t) => Insert(m_Duration, t);

    /// <summary>Adds <paramref name="t"/> at the start of the last tween or callback added.</summary>
    public Sequence Join(Tween t) => InsertAt(m_LastStart, t, keepLast: true);

    /// <summary>Adds <paramref name="t"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween t) => InsertAt(atPosition, t, keepLast: false);

    /// <summary>Adds <paramref name="t"/> at the start, pushing everything back by its length.</summary>
    public Sequence Prepend(Tween t)
    {
        if (!Adopt(t)) return this;
        Shift(t.SequencedDuration);
        InsertEntry(0, new Entry { at = 0f, tween = t });
        m_LastStart = 0f;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(m_Duration, callback);

    public Sequence JoinCallback(Action callback)
    {
        if (callback != null && !m_Started) InsertEntry(m_Count, new Entry { at = m_LastStart, callback = callback });
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        if (callback == null || m_Started) return this;
        if (atPosition < 0f) atPosition = 0f;
        InsertEntry(m_Count, new Entry { at = atPosition, callback = callback });
        m_LastStart = atPosition;
        if (atPosition > m_Duration) m_Duration = atPosition;
        return this;
    }

    public Sequence PrependCallback(Action callback)
    {
        if (callback != null && !m_Started) InsertEntry(0, new Entry { at = 0f, callback = callback });
        return this;
    }

    public Sequence AppendInterval(float interval)
    {
        if (interval <= 0f || m_Started) return this;
        m_LastStart = m_Duration; // a Join after an interval starts with it
        m_Duration += interval;
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        if (interval > 0f && !m_Started) Shift(interval);
        return this;
    }

    Sequence InsertAt(float at, Tween t, bool keepLast)
    {
        if (!Adopt(t)) return this;
        if (at < 0f) at = 0f;
        InsertEntry(m_Count, new Entry { at = at, tween = t });
        if (!keepLast) m_LastStart = at;
        float end = at + t.SequencedDuration;
        if (end > m_Duration) m_Duration = end;
        return this;
    }

    bool Adopt(Tween t)
    {
        if (t == null || t == this || !t.m_Active || t.m_Parent != null || m_Started) return false;
        t.m_Parent = this;
        t.m_Playing = false;
        // Without a target of its own the sequence answers for its first part's target, so killing
        // the tweens of an object also stops a sequence animating it. Only for lookups: a part whose
        // object is destroyed is skipped and the rest plays on.
        if (m_Target == null && t.m_Target != null)
        {
            m_Target = t.m_Target;
            m_System?.Reindex(this);
        }
        return true;
    }

    void Shift(float by)
    {
        for (int i = 0; i < m_Count; i++) m_Entries[i].at += by;
        m_LastStart += by;
        m_Duration += by;
    }

    void InsertEntry(int index, Entry e)
    {
        if (m_Count == m_Entries.Length) Array.Resize(ref m_Entries, m_Count * 2);
        Array.Copy(m_Entries, index, m_Entries, index + 1, m_Count - index);
        m_Entries[index] = e;
        m_Count++;
    }

    internal override void Startup()
    {
        base.Startup();
        m_Prev = -1f;
        m_RenderedLoop = 0;
    }

    internal override void Apply(int loopIndex, float position, bool fire)
    {
        bool yoyo = m_LoopType == LoopType.Yoyo;
        if (loopIndex != m_RenderedLoop)
        {
            if (loopIndex > m_RenderedLoop)
            {
                // Finish the loop we were in, then begin the new one.
                bool oldBackward = yoyo && (m_RenderedLoop & 1) == 1;
                Render(oldBackward ? 0f : m_Duration, fire);
                bool newBackward = yoyo && (loopIndex & 1) == 1;
                if (!yoyo || !newBackward)
                {
                    Render(0f, false);
                    m_Prev = -1f;
                }
            }
            else
            {
                // Rewound (restart or goto): back to the start.
                Render(0f, false);
                m_Prev = -1f;
            }
            m_RenderedLoop = loopIndex;
        }
        float t = yoyo && (loopIndex & 1) == 1 ? m_Duration - position : position;
        if (m_Ease != Ease.Linear && m_Duration > 0f && t > 0f && t < m_Duration) t = Eased(t / m_Duration) * m_Duration;
        Render(t, fire);
        // A rewind to the very start lets the callbacks at 0 fire again on the next pass.
        if (t == 0f && !fire) m_Prev = -1f;
    }

    void Render(float t, bool fire)
    {
        var entries = m_Entries;
        int count = m_Count;
        if (t >= m_Prev)
        {
            for (int i = 0; i < count; i++)
            {
                ref readonly Entry e = ref entries[i];
                var tw = e.tween;
                if (tw == null)
                {
                    if (fire && e.at > m_Prev && e.at <= t) Fire(e.callback);
                    continue;
                }
                if (!tw.m_Active) continue;
                if (tw.TargetGone) { tw.m_Active = false; continue; }
                float local = t - e.at;
                if (local < 0f && !tw.m_Started) continue;
                tw.NestedGoto(local, fire);
                if (!m_Active) return;
            }
        }
        else
        {
            for (int i = count - 1; i >= 0; i--)
            {
                var tw = entries[i].tween;
                if (tw == null || !tw.m_Active || !tw.m_Started) continue;
                if (tw.TargetGone) { tw.m_Active = false; continue; }
                tw.NestedGoto(t - entries[i].at, false);
            }
        }
        m_Prev = t;
    }

    internal override void KillChildren()
    {
        for (int i = 0; i < m_Count; i++)
        {
            var tw = m_Entries[i].tween;
            if (tw != null && tw.m_Active)
            {
                tw.m_Parent = null;
                tw.Kill();
                // Parts left the tween list when they joined, so the list's sweep never sees them.
                if (tw.m_Recyclable && !tw.m_Active && tw is TransformTweener tt && tt.m_System != null)
                {
                    m_Entries[i].tween = null;
                    tt.m_System.Recycle(tt);
                }
            }
        }
    }
}
