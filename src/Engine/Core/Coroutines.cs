using System.Collections;

namespace PaintArena.Engine;

/// <summary>A running routine, as returned by <see cref="Behaviour.StartCoroutine"/>; yield it to wait for it.</summary>
public sealed class Coroutine
{
    internal Behaviour m_Owner;
    internal IEnumerator m_Root;
    // The routine running now; the ones it was started from wait below it. Most routines never
    // nest, so the stack is made on the first nested one.
    internal IEnumerator m_Top;
    internal Stack<IEnumerator> m_Waiting;
    internal object m_Wait;
    internal float m_ResumeAt;
    internal bool m_Done;
    // No handle was given out (fire and forget), so the scheduler reuses it once it has ended.
    internal bool m_Pooled;

    public bool IsDone => m_Done;
}

/// <summary>Resumes after the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Resumes at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>A wait that asks <see cref="keepWaiting"/> once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> m_Predicate;
    public WaitUntil(Func<bool> predicate) => m_Predicate = predicate;
    public override bool keepWaiting => !m_Predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> m_Predicate;
    public WaitWhile(Func<bool> predicate) => m_Predicate = predicate;
    public override bool keepWaiting => m_Predicate();
}

/// <summary>Runs every routine of the runtime.</summary>
internal sealed class RoutineScheduler
{
    // Frame times summed in floats drift by a few ulps; without this a wait of exactly three
    // 1/60 s frames can take four.
    const float TimeTolerance = 1e-5f;

    readonly Runtime m_Runtime;
    readonly List<Coroutine> m_Running = new();
    readonly Stack<Coroutine> m_Spare = new(32);
    int m_Iterating = -1;

    public RoutineScheduler(Runtime runtime) => m_Runtime = runtime;

    public int Count => m_Running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine { m_Owner = owner, m_Root = routine, m_Top = routine };
        m_Running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Like <see cref="Start"/>, without a handle: the bookkeeping of ended runs is reused.</summary>
    public void Run(Behaviour owner, IEnumerator routine)
    {
        if (!m_Spare.TryPop(out var co)) co = new Coroutine { m_Pooled = true };
        co.m_Owner = owner;
        co.m_Root = co.m_Top = routine;
        m_Running.Add(co);
        Advance(co);
    }

    public void Prepare(int count)
    {
        m_Running.EnsureCapacity(m_Running.Count + count);
        m_Spare.EnsureCapacity(count);
        while (m_Spare.Count < count) m_Spare.Push(new Coroutine { m_Pooled = true });
    }

    public void Stop(Coroutine co) => co.m_Done = true;

    public void Stop(Behaviour owner, IEnumerator routine)
    {
        foreach (var co in m_Running)
            if (co.m_Owner == owner && ReferenceEquals(co.m_Root, routine)) co.m_Done = true;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < m_Running.Count; i++)
            if (ReferenceEquals(m_Running[i].m_Owner, owner)) m_Running[i].m_Done = true;
    }

    /// <summary>Resumes routines whose wait of the given kind is over.</summary>
    public void Tick(WaitPhase phase)
    {
        int count = m_Running.Count; // routines started now first run next tick
        for (int i = 0; i < count; i++)
        {
            var co = m_Running[i];
            if (co.m_Done) continue;
            if (Ready(co, phase)) Advance(co);
        }
        if (phase == WaitPhase.Frame) RemoveEnded();
    }

    /// <summary>Drops ended routines, keeping the order of the rest; handle-less ones go back for reuse.</summary>
    void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < m_Running.Count; i++)
        {
            var co = m_Running[i];
            if (!co.m_Done) { m_Running[kept++] = co; continue; }
            if (!co.m_Pooled) continue;
            co.m_Owner = null;
            co.m_Root = co.m_Top = null;
            co.m_Waiting?.Clear();
            co.m_Wait = null;
            co.m_ResumeAt = 0f;
            co.m_Done = false;
            m_Spare.Push(co);
        }
        if (kept < m_Running.Count) m_Running.RemoveRange(kept, m_Running.Count - kept);
    }

    bool Ready(Coroutine co, WaitPhase phase)
    {
        switch (co.m_Wait)
        {
            case null: return phase == WaitPhase.Frame;
            case WaitForSeconds: return phase == WaitPhase.Frame && m_Runtime.Clock.time + TimeTolerance >= co.m_ResumeAt;
            case WaitForSecondsRealtime: return phase == WaitPhase.Frame && m_Runtime.Clock.unscaledTime + TimeTolerance >= co.m_ResumeAt;
            case WaitForFixedUpdate: return phase == WaitPhase.Fixed;
            case WaitForEndOfFrame: return phase == WaitPhase.EndOfFrame;
            case CustomYieldInstruction c: return phase == WaitPhase.Frame && !c.keepWaiting;
            case Coroutine other: return phase == WaitPhase.Frame && other.m_Done;
            default: return phase == WaitPhase.Frame;
        }
    }

    void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.m_Done) return;
            var top = co.m_Top;
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                co.m_Done = true;
                return;
            }
            if (!more)
            {
                if (co.m_Waiting == null || co.m_Waiting.Count == 0) { co.m_Top = null; co.m_Done = true; return; }
                co.m_Top = co.m_Waiting.Pop();
                continue; // the parent resumes in the same frame
            }
            object y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    (co.m_Waiting ??= new Stack<IEnumerator>()).Push(top);
                    co.m_Top = nested;
                    continue; // nested routines start at once
                case WaitForSeconds w:
                    co.m_ResumeAt = m_Runtime.Clock.time + w.seconds;
                    break;
                case WaitForSecondsRealtime w:
                    co.m_ResumeAt = m_Runtime.Clock.unscaledTime + w.seconds;
                    break;
                case CustomYieldInstruction c when !c.keepWaiting:
                    // A wait that is already over still costs one frame, as engines do.
                    break;
                case Coroutine other when other.m_Done:
                    break;
            }
            co.m_Wait = y;
            return;
        }
    }
}

internal enum WaitPhase { Frame, Fixed, EndOfFrame }
