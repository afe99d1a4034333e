namespace PaintArena.Engine;

/// <summary>
/// A running animation: a single value change (<see cref="Tweener"/>) or a timeline of them
/// (<see cref="Sequence"/>). Created playing; the tween system advances it after the routines.
/// Settings are chained with the extension methods of <see cref="TweenSettingsExtensions"/>.
/// </summary>
public abstract class Tween
{
    internal TweenSystem m_System;
    internal Sequence m_Parent;

    internal float m_Duration;
    internal float m_Delay;
    internal int m_Loops = 1;
    internal LoopType m_LoopType = LoopType.Restart;
    internal bool m_Unscaled;
    internal bool m_AutoKill = true;
    internal Ease m_Ease = DOTween.defaultEaseType;
    internal float m_Overshoot = EaseFunctions.DefaultOvershoot;
    internal float m_Period;

    internal object m_Target;
    internal EngineObject m_TargetObject;
    internal object m_Id;
    // Links among the system's tweens of one target, so killing by target does not scan them all.
    internal object m_IndexedUnder;
    internal Tween m_NextSame, m_PrevSame;

    internal int m_CreatedFrame;
    internal bool m_Recyclable;
    internal bool m_Active = true;
    internal bool m_Playing = true;
    internal bool m_Complete;
    internal bool m_Started;
    internal float m_DelayElapsed;
    internal float m_Elapsed;
    internal int m_CompletedLoops;

    /// <summary>Multiplies the time this tween sees (top-level tweens only).</summary>
    public float timeScale = 1f;

    internal Action m_OnComplete, m_OnStepComplete, m_OnUpdate, m_OnKill, m_OnPlay, m_OnPause, m_OnStart;
    // A completion callback with its state: games hand over a static method instead of a fresh closure.
    internal Action<object> m_OnCompleteWithState;
    internal object m_CompleteState;

    public object target => m_Target;
    public object id => m_Id;

    /// <summary>Duration of one loop (without the delay); with <paramref name="includeLoops"/>, of all loops (infinite when looping for ever).</summary>
    public float Duration(bool includeLoops = true)
        => !includeLoops ? m_Duration : m_Loops < 0 ? float.PositiveInfinity : m_Duration * m_Loops;

    /// <summary>Time played past the delay, over all loops or within the current one.</summary>
    public float Elapsed(bool includeLoops = true)
        => includeLoops ? m_Elapsed : m_Elapsed - m_CompletedLoops * m_Duration;

    public int Loops() => m_Loops;
    public int CompletedLoops() => m_CompletedLoops;
    public float Delay() => m_Delay;

    /// <summary>Not killed (finished tweens that auto-kill are no longer active).</summary>
    public bool IsActive() => m_Active;
    public bool IsPlaying() => m_Active && m_Playing && !m_Complete;
    public bool IsComplete() => m_Complete;
    public bool IsInitialized() => m_Started;

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end (firing OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (!m_Active) return;
        if (complete) Complete();
        if (!m_Active) return;
        m_Active = false;
        m_Playing = false;
        KillChildren();
        Fire(m_OnKill);
    }

    /// <summary>Jumps to the end (of the current loop when looping for ever) and fires OnComplete.</summary>
    public void Complete()
    {
        if (!m_Active || m_Complete) return;
        if (!m_Started) Startup();
        m_DelayElapsed = m_Delay;
        int last = m_Loops < 0 ? m_CompletedLoops : m_Loops - 1;
        if (last < 0) last = 0;
        SafeApply(last, m_Duration, true);
        m_Elapsed = (last + 1) * m_Duration;
        m_CompletedLoops = last + 1;
        m_Complete = true;
        FireComplete();
        if (m_Active && m_AutoKill && m_Parent == null) Kill();
    }

    /// <summary>Back to the start (values included) and playing again.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!m_Active) return;
        Rewind(includeDelay);
        PlayInternal();
    }

    /// <summary>Back to the start (values included), paused.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!m_Active) return;
        if (m_Started) SafeApply(0, 0f, false);
        if (includeDelay) m_DelayElapsed = 0f;
        m_Elapsed = 0f;
        m_CompletedLoops = 0;
        m_Complete = false;
        m_Playing = false;
    }

    /// <summary>Moves to <paramref name="to"/> seconds past the delay (over all loops).</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (!m_Active) return;
        m_DelayElapsed = m_Delay;
        GotoElapsed(to < 0f ? 0f : to, false);
        if (andPlay) PlayInternal(); else m_Playing = false;
    }

    internal void PlayInternal()
    {
        if (!m_Active || m_Playing) return;
        m_Playing = true;
        Fire(m_OnPlay);
    }

    internal void PauseInternal()
    {
        if (!m_Active || !m_Playing) return;
        m_Playing = false;
        Fire(m_OnPause);
    }

    /// <summary>Whether the target this tween animates was destroyed.</summary>
    internal bool TargetGone => m_TargetObject is not null && m_TargetObject.m_Destroyed;

    internal void SetTargetInternal(object target)
    {
        if (ReferenceEquals(target, m_Target)) return;
        m_Target = target;
        m_System?.Reindex(this);
        // A destroyed object marks its components destroyed too, so the target itself is enough.
        m_TargetObject = target as EngineObject;
    }

    internal void SetIdInternal(object id)
    {
        m_Id = id;
        if (id != null && m_System != null) m_System.m_IdsInUse = true;
    }

    /// <summary>Advances a top-level tween by a frame's time.</summary>
    internal void Advance(float dt)
    {
        if (!m_Active || !m_Playing || m_Complete) return;
        dt *= timeScale;
        if (m_DelayElapsed < m_Delay)
        {
            m_DelayElapsed += dt;
            if (m_DelayElapsed < m_Delay) return;
            dt = m_DelayElapsed - m_Delay;
            m_DelayElapsed = m_Delay;
        }
        GotoElapsed(m_Elapsed + dt, true);
    }

    /// <summary>Places the tween at <paramref name="elapsed"/> seconds past its delay and fires what was passed.</summary>
    internal void GotoElapsed(float elapsed, bool fire)
    {
        if (!m_Started)
        {
            Startup();
            if (fire) Fire(m_OnStart);
            if (!m_Active) return;
        }
        bool finite = m_Loops >= 0 || m_Duration <= 0f;
        int loops = m_Loops < 0 ? (m_Duration <= 0f ? 1 : -1) : m_Loops;
        if (loops == 0) loops = 1;
        bool completes = finite && (m_Duration <= 0f || elapsed >= m_Duration * loops);
        int loopIndex;
        float position;
        int completed;
        if (completes)
        {
            elapsed = m_Duration * loops;
            loopIndex = loops - 1;
            position = m_Duration;
            completed = loops;
        }
        else
        {
            completed = (int)(elapsed / m_Duration);
            loopIndex = completed;
            position = elapsed - completed * m_Duration;
        }
        int before = m_CompletedLoops;
        bool wasComplete = m_Complete;
        m_Elapsed = elapsed;
        m_CompletedLoops = completed;
        m_Complete = completes;
        SafeApply(loopIndex, position, fire);
        if (!fire) return;
        Fire(m_OnUpdate);
        for (int i = before; i < completed && m_Active; i++) Fire(m_OnStepComplete);
        if (completes && !wasComplete && m_Active)
        {
            FireComplete();
            if (m_Active && m_AutoKill && m_Parent == null) Kill();
        }
    }

    void SafeApply(int loopIndex, float position, bool fire)
    {
        try { Apply(loopIndex, position, fire); }
        catch (Exception e)
        {
            // A target that went away under a setter: stop this tween, keep the others running.
            Log.Warning($"A tween stopped because updating its value failed: {e.Message}");
            m_Active = false;
            m_Playing = false;
        }
    }

    void FireComplete()
    {
        if (m_OnCompleteWithState == null) { Fire(m_OnComplete); return; }
        try { m_OnCompleteWithState(m_CompleteState); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void Fire(Action callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Progress of the current loop in [0, 1], mirrored on the way back of a yoyo.</summary>
    internal float LoopProgress(int loopIndex, float position)
    {
        float t = m_Duration > 0f ? position / m_Duration : 1f;
        if (m_LoopType == LoopType.Yoyo && (loopIndex & 1) == 1) t = 1f - t;
        return t;
    }

    internal float Eased(float t) => EaseFunctions.Evaluate(m_Ease, t, m_Overshoot, m_Period);

    /// <summary>Length this tween takes inside a sequence (delay plus its loops; endless loops count once).</summary>
    internal float SequencedDuration => m_Delay + m_Duration * (m_Loops < 1 ? 1 : m_Loops);

    /// <summary>Reads start values the first time the tween plays.</summary>
    internal virtual void Startup() => m_Started = true;

    /// <summary>Writes the value for <paramref name="position"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    internal abstract void Apply(int loopIndex, float position, bool fire);

    internal virtual void KillChildren() { }

    /// <summary>Back to the state of a new tween, for reuse once killed.</summary>
    internal virtual void ResetForReuse()
    {
        m_Parent = null;
        m_Duration = m_Delay = 0f;
        m_Loops = 1;
        m_LoopType = LoopType.Restart;
        m_Unscaled = false;
        m_AutoKill = true;
        m_Ease = DOTween.defaultEaseType;
        m_Overshoot = EaseFunctions.DefaultOvershoot;
        m_Period = 0f;
        m_Target = null;
        m_TargetObject = null;
        m_Id = null;
        m_Recyclable = false;
        m_Active = m_Playing = true;
        m_Complete = m_Started = false;
        m_DelayElapsed = m_Elapsed = 0f;
        m_CompletedLoops = 0;
        timeScale = 1f;
        m_OnComplete = m_OnStepComplete = m_OnUpdate = m_OnKill = m_OnPlay = m_OnPause = m_OnStart = null;
        m_OnCompleteWithState = null;
        m_CompleteState = null;
    }

    /// <summary>Places a tween nested in a sequence at <paramref name="t"/> seconds from its own start (its delay included).</summary>
    internal void NestedGoto(float t, bool fire)
    {
        if (!m_Active) return;
        if (t < m_Delay)
        {
            m_DelayElapsed = t < 0f ? 0f : t;
            if (m_Started && (m_Elapsed > 0f || m_Complete)) GotoElapsed(0f, false);
            return;
        }
        m_DelayElapsed = m_Delay;
        float local = t - m_Delay;
        float full = m_Duration * (m_Loops < 1 ? 1 : m_Loops);
        if (local > full) local = full;
        if (m_Started && local == m_Elapsed && (m_Complete || local < full)) return;
        GotoElapsed(local, fire);
    }
}

/// <summary>A tween of one value from its start to an end value.</summary>
public abstract class Tweener : Tween
{
    internal bool m_Relative;
    internal bool m_From;

    /// <summary>Forgets the captured start so the next play reads it afresh.</summary>
    public void ChangeStartValueOnNextPlay() => m_Started = false;

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        m_Relative = m_From = false;
    }
}
