namespace PaintArena.Engine;

/// <summary>Advances every running tween once a frame, after the routines.</summary>
public sealed class TweenSystem : RuntimeSystem
{
    readonly List<Tween> m_Tweens = new(256);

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
    }

    protected internal override void PostUpdate()
    {
        var clock = Runtime.Clock;
        float scaled = clock.deltaTime, unscaled = clock.unscaledDeltaTime;
        // Tweens created by callbacks during this pass start next frame.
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
            t.Advance(t.m_Unscaled ? unscaled : scaled);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_Tweens.Count; r++)
        {
            var t = m_Tweens[r];
            if (!t.m_Active || t.m_Parent != null) continue;
            m_Tweens[w++] = t;
        }
        if (w < m_Tweens.Count) m_Tweens.RemoveRange(w, m_Tweens.Count - w);
    }

    static bool Matches(Tween t, object targetOrId)
        => ReferenceEquals(t.m_Target, targetOrId) || (t.m_Id != null && t.m_Id.Equals(targetOrId));

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete)
    {
        if (targetOrId == null) return 0;
        int n = 0;
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            var t = m_Tweens[i];
            if (t.m_Active && t.m_Parent == null && Matches(t, targetOrId))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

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

    public int Complete(object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            var t = m_Tweens[i];
            if (t.m_Active && t.m_Parent == null && !t.m_Complete && Matches(t, targetOrId)) { t.Complete(); n++; }
        }
        return n;
    }

    public int Pause(object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            var t = m_Tweens[i];
            if (t.m_Active && t.m_Parent == null && t.m_Playing && Matches(t, targetOrId)) { t.PauseInternal(); n++; }
        }
        return n;
    }

    public int Play(object targetOrId)
    {
        int n = 0;
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            var t = m_Tweens[i];
            if (t.m_Active && t.m_Parent == null && !t.m_Playing && Matches(t, targetOrId)) { t.PlayInternal(); n++; }
        }
        return n;
    }

    public bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false)
    {
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            var t = m_Tweens[i];
            if (t.m_Active && t.m_Parent == null && !t.m_Complete && Matches(t, targetOrId)
                && (!alsoCheckIfIsPlaying || t.m_Playing)) return true;
        }
        return false;
    }

    /// <summary>Live tweens of a target or id, appended to <paramref name="into"/>.</summary>
    public int TweensOf(object targetOrId, List<Tween> into)
    {
        int n = 0;
        for (int i = 0; i < m_Tweens.Count; i++)
        {
            var t = m_Tweens[i];
            if (t.m_Active && t.m_Parent == null && Matches(t, targetOrId)) { into.Add(t); n++; }
        }
        return n;
    }

    protected internal override void Shutdown() => m_Tweens.Clear();
}
