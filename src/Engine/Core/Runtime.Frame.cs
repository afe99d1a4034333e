using System.Collections.Concurrent;
using System.Reflection;

namespace PaintArena.Engine;

public sealed partial class Runtime
{
    // ---- the frame ----------------------------------------------------------------------

    /// <summary>Runs one frame that took <paramref name="unscaledDeltaTime"/> seconds of real time.</summary>
    public void Step(float unscaledDeltaTime)
    {
        MakeCurrent();
        var c = Clock;
        if (unscaledDeltaTime < 0f) unscaledDeltaTime = 0f;
        c.frameCount++;
        c.unscaledDeltaTime = unscaledDeltaTime;
        c.unscaledTime += unscaledDeltaTime;
        c.realtimeSinceStartup = m_Realtime.Elapsed.TotalSeconds;
        c.deltaTime = MathF.Min(unscaledDeltaTime, Clock.MaximumDeltaTime) * c.timeScale;
        c.time += c.deltaTime;

        for (int i = 0; i < m_Systems.Count; i++) m_Systems[i].EarlyUpdate();

        FlushStarts();
        m_FixedAccumulator += c.deltaTime;
        // A tiny tolerance keeps 1/60 s frames from drifting a step late through rounding.
        while (m_FixedAccumulator >= c.fixedDeltaTime - 1e-6f)
        {
            m_FixedAccumulator -= c.fixedDeltaTime;
            c.fixedTime += c.fixedDeltaTime;
            c.inFixedStep = true;
            try
            {
                m_FixedList.Run(static b => b.CallFixedUpdate());
                for (int i = 0; i < m_Systems.Count; i++) m_Systems[i].FixedStep();
                Routines.Tick(WaitPhase.Fixed);
            }
            finally { c.inFixedStep = false; }
        }
        if (m_FixedAccumulator < 0f) m_FixedAccumulator = 0f;

        FlushStarts();
        m_UpdateList.Run(static b => b.CallUpdate());
        Routines.Tick(WaitPhase.Frame);
        for (int i = 0; i < m_Systems.Count; i++) m_Systems[i].PostUpdate();
        m_LateList.Run(static b => b.CallLateUpdate());
        for (int i = 0; i < m_Systems.Count; i++) m_Systems[i].PostLateUpdate();

        Routines.Tick(WaitPhase.EndOfFrame);
        ProcessDestroyQueue();
        Scenes.ProcessPending();
        for (int i = 0; i < m_Systems.Count; i++) m_Systems[i].EndOfFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Run(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float frameTime = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Run(frames, frameTime);
    }

    void FlushStarts()
    {
        for (int i = 0; i < m_PendingStart.Count; i++)
        {
            var b = m_PendingStart[i];
            if (b.m_Started || !b.m_Live) continue;
            b.m_Started = true;
            try { b.CallStart(); }
            catch (Exception e) { Log.Exception(e); }
            if (b.m_Live) Register(b);
        }
        m_PendingStart.Clear();
    }

    // ---- application notices ----------------------------------------------------------

    /// <summary>Delivers a focus change to every active behaviour.</summary>
    public void SetFocus(bool focused)
    {
        MakeCurrent();
        IsFocused = focused;
        foreach (var b in LiveBehaviours()) Safe(() => b.OnApplicationFocus(focused));
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Delivers the quit notice to every active behaviour.</summary>
    public void NotifyQuit()
    {
        MakeCurrent();
        foreach (var b in LiveBehaviours()) Safe(b.OnApplicationQuit);
        Quitting?.Invoke();
        if (m_Settings != null) m_Settings.TrySave();
    }

    bool m_StorageFailureReported;

    /// <summary>Whether a write of stored data failed in this run.</summary>
    public bool StorageFailed => m_StorageFailureReported;

    /// <summary>A store could not be written: said once per run; the game plays on with what it has.</summary>
    internal void ReportStorageFailure(string path, Exception e)
    {
        if (m_StorageFailureReported) return;
        m_StorageFailureReported = true;
        Log.Warning(AtomicFile.StorageFailureMessage(path, e));
    }

    List<Behaviour> LiveBehaviours()
    {
        var list = new List<Behaviour>();
        for (int i = 0; i < m_Objects.Count; i++)
        {
            var go = m_Objects[i];
            if (go == null || !go.activeInHierarchy) continue;
            var comps = go.ComponentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Behaviour b && b.m_Live) list.Add(b);
        }
        return list;
    }

    static void Safe(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
