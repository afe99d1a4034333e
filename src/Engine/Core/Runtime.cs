using System.Collections.Concurrent;
using System.Reflection;

namespace PaintArena.Engine;

public sealed class RuntimeOptions
{
    /// <summary>Where settings, saves and logs live; a per-user folder when unset.</summary>
    public string DataPath;
    /// <summary>Folder of the shipped assets; "assets" next to the binaries when unset.</summary>
    public string AssetsPath;
    public int Seed = 1;
    public bool Headless = true;
}

/// <summary>
/// One running game: objects, clock, routines, scenes, storage and engine systems. The host
/// (window, headless loop, test) drives it with <see cref="Step"/>. Static facades such as
/// <see cref="Time"/> address the runtime current on the calling thread.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] static Runtime t_Current;

    public static Runtime Current => t_Current;

    readonly List<GameObject> m_Objects = new();
    int m_NullObjects;
    List<Component> m_PendingWake = new();
    List<Component> m_SpareWake; // a finished scope's list, lent to the next scope
    int m_BuildDepth;
    readonly List<Behaviour> m_PendingStart = new();
    readonly BehaviourList m_FixedList = new(HookMask.FixedUpdate), m_UpdateList = new(HookMask.Update), m_LateList = new(HookMask.LateUpdate);
    readonly List<(EngineObject Obj, float At)> m_DestroyQueue = new();
    readonly List<RuntimeSystem> m_Systems = new();
    readonly Dictionary<Type, RuntimeSystem> m_SystemsByType = new();
    readonly System.Diagnostics.Stopwatch m_Realtime = System.Diagnostics.Stopwatch.StartNew();
    float m_FixedAccumulator;
    bool m_Disposed;

    public Clock Clock { get; } = new();
    public RandomSource Random { get; }
    public SceneRuntime Scenes { get; }
    internal RoutineScheduler Routines { get; }
    public string DataPath { get; }
    StoredSettings m_Settings;
    SaveFiles m_SaveFiles;
    /// <summary>The stored-settings store, read from disk on first use.</summary>
    public StoredSettings Settings => m_Settings ??= new StoredSettings(DataPath);
    /// <summary>The save-file serializer's open files.</summary>
    public SaveFiles SaveFiles => m_SaveFiles ??= new SaveFiles(DataPath);
    public string AssetsPath { get; }
    public bool IsHeadless { get; }
    public bool IsFocused { get; private set; } = true;
    volatile bool m_QuitRequested;
    /// <summary>Set by the game (or a stop signal, from another thread); the host ends the run.</summary>
    public bool QuitRequested { get => m_QuitRequested; set => m_QuitRequested = value; }
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Fields of the one-line run summary hosts print at exit, in order of addition.</summary>
    public RunSummary Summary { get; } = new();

    internal event Action<bool> FocusChanged;
    internal event Action Quitting;

    public Runtime(RuntimeOptions options = null)
    {
        options ??= new RuntimeOptions();
        DataPath = Path.GetFullPath(options.DataPath ?? DataFolder.Default());
        AssetsPath = Path.GetFullPath(options.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        IsHeadless = options.Headless;
        Random = new RandomSource(options.Seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRuntime(this);
        MakeCurrent();
    }

    /// <summary>Makes this runtime the one the static facades address on this thread.</summary>
    public void MakeCurrent() => t_Current = this;

    public int ObjectCount => m_Objects.Count - m_NullObjects;
    public int RoutineCount => Routines.Count;

    // ---- systems ----------------------------------------------------------------------

    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        if (m_SystemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T { Runtime = this };
        m_SystemsByType[typeof(T)] = sys;
        m_Systems.Add(sys);
        m_Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return sys;
    }

    public T FindSystem<T>() where T : RuntimeSystem
        => m_SystemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- state a class would otherwise keep in statics ------------------------------------

    readonly Dictionary<Type, object> m_Locals = new();
    static readonly Dictionary<Type, object> s_NoRuntimeLocals = new();

    /// <summary>This runtime's own <typeparamref name="T"/>, made on first use: what a class would
    /// otherwise keep in statics, which every runtime of the process (tests run many at once) would share.</summary>
    public T Local<T>() where T : class, new() => LocalIn<T>(m_Locals);

    /// <summary>The current runtime's <typeparamref name="T"/>; with no runtime current (tools, start-up
    /// code before the first runtime), one instance shared by such callers.</summary>
    public static T CurrentLocal<T>() where T : class, new()
        => t_Current is { } rt ? rt.Local<T>() : LocalIn<T>(s_NoRuntimeLocals);

    static T LocalIn<T>(Dictionary<Type, object> locals) where T : class, new()
    {
        lock (locals)
        {
            if (!locals.TryGetValue(typeof(T), out var value)) locals[typeof(T)] = value = new T();
            return (T)value;
        }
    }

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

    // ---- registry ----------------------------------------------------------------------

    internal void Register(GameObject go)
    {
        // A full table with a fair share of holes (objects made and destroyed in play) closes them
        // instead of doubling.
        if (m_Objects.Count == m_Objects.Capacity && m_NullObjects > 0 && m_NullObjects >= m_Objects.Count / 8) CompactObjects();
        go.m_CreationIndex = m_Objects.Count;
        m_Objects.Add(go);
        go.m_Scene = Scenes.SceneForNewObjects;
    }

    internal IEnumerable<GameObject> AllObjects()
    {
        for (int i = 0; i < m_Objects.Count; i++)
            if (m_Objects[i] != null) yield return m_Objects[i];
    }

    void Unregister(GameObject go)
    {
        int i = go.m_CreationIndex;
        if (i < m_Objects.Count && ReferenceEquals(m_Objects[i], go))
        {
            m_Objects[i] = null;
            m_NullObjects++;
        }
        if (m_NullObjects > 256 && m_NullObjects > m_Objects.Count / 2) CompactObjects();
    }

    /// <summary>Closes the holes of destroyed objects, keeping creation order.</summary>
    void CompactObjects()
    {
        m_Objects.RemoveAll(static o => o is null);
        for (int k = 0; k < m_Objects.Count; k++) m_Objects[k].m_CreationIndex = k;
        m_NullObjects = 0;
    }

    internal T FindObjectOfType<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < m_Objects.Count; i++)
        {
            var go = m_Objects[i];
            if (go == null || (!includeInactive && !go.activeInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < m_Objects.Count; i++)
        {
            var go = m_Objects[i];
            if (go == null || (!includeInactive && !go.activeInHierarchy)) continue;
            go.GetComponents(list);
        }
        return list.ToArray();
    }

    internal GameObject FindByName(string name)
    {
        for (int i = 0; i < m_Objects.Count; i++)
            if (m_Objects[i] is { } go && go.activeInHierarchy && go.name == name) return go;
        return null;
    }

    internal GameObject FindByTag(string tag)
    {
        for (int i = 0; i < m_Objects.Count; i++)
            if (m_Objects[i] is { } go && go.activeInHierarchy && go.tag == tag) return go;
        return null;
    }

    // ---- building and waking ---------------------------------------------------------------

    /// <summary>Objects created until the matching <see cref="EndBuild"/> are woken together,
    /// in creation order, once the whole hierarchy exists (templates, scenes).</summary>
    public void BeginBuild() => m_BuildDepth++;

    public void EndBuild()
    {
        if (m_BuildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--m_BuildDepth > 0) return;
        // Swapped out, not copied: an arena's scope holds tens of thousands. Scopes opened while
        // these wake collect into the other list.
        var pending = m_PendingWake;
        m_PendingWake = m_SpareWake ?? new List<Component>();
        m_SpareWake = null;
        try
        {
            for (int i = 0; i < pending.Count; i++)
            {
                var c = pending[i];
                if (!c.m_Destroyed && c.gameObject.activeInHierarchy) Wake(c);
            }
        }
        finally
        {
            pending.Clear();
            m_SpareWake = pending;
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (m_BuildDepth > 0) { m_PendingWake.Add(c); return; }
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        var go = c.gameObject;
        if (!c.m_Awoken)
        {
            if (m_BuildDepth > 0) return; // woken when the build ends
            c.m_Awoken = true;
            try { c.EngineAwake(); }
            catch (Exception e) { Log.Exception(e); }
            if (c.m_Destroyed || !go.activeInHierarchy) return;
        }
        if (c.enabled && !c.m_Live)
        {
            c.m_Live = true;
            try { c.EngineEnable(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    void Disable(Component c, bool byDeactivation)
    {
        if (!c.m_Live) return;
        c.m_Live = false;
        try { c.EngineDisable(byDeactivation); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.m_Destroyed) return;
        if (c.enabled)
        {
            if (c.m_Awoken && c.gameObject.activeInHierarchy) Wake(c);
        }
        else Disable(c, false);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> and delivers the hooks.</summary>
    internal void RefreshActivation(GameObject go)
    {
        bool now = go.ComputeActiveInHierarchy();
        if (now == go.activeInHierarchy) return;
        go.SetActiveInHierarchy(now);
        var comps = go.ComponentList;
        if (now)
        {
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].m_Destroyed) Wake(comps[i]);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                Disable(comps[i], true);
                // A disabled behaviour's routines still run until its object goes inactive.
                if (comps[i] is Behaviour b) Routines.StopAll(b);
            }
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (i >= children.Count) break;
            RefreshActivation(children[i].gameObject);
        }
    }

    internal void BehaviourAwake(Behaviour b)
    {
        b.m_Hooks = HookCache.For(b.GetType());
        b.CallAwake();
    }

    internal void BehaviourEnable(Behaviour b)
    {
        b.CallOnEnable();
        if (!b.m_Live) return;
        if (b.m_Started) Register(b);
        else m_PendingStart.Add(b);
    }

    internal void BehaviourDisable(Behaviour b, bool byDeactivation)
    {
        Unregister(b);
        try { b.CallOnDisable(); }
        finally
        {
            if (byDeactivation) Routines.StopAll(b);
        }
    }

    void Register(Behaviour b)
    {
        if ((b.m_Hooks & HookMask.FixedUpdate) != 0) m_FixedList.Add(b);
        if ((b.m_Hooks & HookMask.Update) != 0) m_UpdateList.Add(b);
        if ((b.m_Hooks & HookMask.LateUpdate) != 0) m_LateList.Add(b);
    }

    void Unregister(Behaviour b)
    {
        m_FixedList.Remove(b);
        m_UpdateList.Remove(b);
        m_LateList.Remove(b);
    }

    // ---- destruction ----------------------------------------------------------------------

    internal void QueueDestroy(EngineObject obj, float delay)
        => m_DestroyQueue.Add((obj, delay > 0f ? Clock.time + delay : float.NegativeInfinity));

    void ProcessDestroyQueue()
    {
        if (m_DestroyQueue.Count == 0) return;
        float now = Clock.time;
        // Destroying can queue more; those wait for the next frame.
        int count = m_DestroyQueue.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var e = m_DestroyQueue[i];
            if (e.At <= now) DestroyNow(e.Obj);
            else m_DestroyQueue[kept++] = e;
        }
        m_DestroyQueue.RemoveRange(kept, count - kept);
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj is null || obj.m_Destroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Transform t:
                DestroyObject(t.gameObject);
                break;
            case Component c:
                Disable(c, true);
                if (c.m_Awoken) SafeDestroyHook(c);
                c.m_Destroyed = true;
                c.gameObject.RemoveComponent(c);
                break;
        }
    }

    void DestroyObject(GameObject go)
    {
        MarkLeaving(go);
        DisableTree(go);
        DestroyTree(go);
        go.transform.parent?.ChildList.Remove(go.transform);
    }

    /// <summary>Flags a tree about to go, so what its components leave behind while they are disabled
    /// one by one (a collider outliving its body for a moment) is not set up only to be taken down.</summary>
    static void MarkLeaving(GameObject go)
    {
        go.m_Leaving = true;
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkLeaving(children[i].gameObject);
    }

    void DisableTree(GameObject go)
    {
        if (go.m_Destroyed) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) Disable(comps[i], true);
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].gameObject);
    }

    void DestroyTree(GameObject go)
    {
        if (go.m_Destroyed) return;
        go.m_Destroyed = true;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.m_Awoken) SafeDestroyHook(c);
            c.m_Destroyed = true;
            if (c is Behaviour b) Routines.StopAll(b);
        }
        var children = go.transform.ChildList;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].gameObject);
        go.SetActiveInHierarchy(false);
        Unregister(go);
    }

    static void SafeDestroyHook(Component c)
    {
        try { c.EngineDestroy(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void DestroyScene(Scene scene)
    {
        var roots = scene.GetRootGameObjects();
        foreach (var r in roots) DestroyNow(r);
        foreach (var s in m_Systems) s.SceneUnloaded(scene);
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        MakeCurrent();
        // Tear the objects down first, so their hooks let go of anything outside this runtime
        // (class-wide events, say) while the systems they use still exist.
        var roots = m_Objects.Where(go => go != null && !go.m_Destroyed && go.transform.parent == null).Reverse().ToArray();
        foreach (var go in roots)
        {
            try { DestroyNow(go); }
            catch (Exception e) { Log.Exception(e); }
        }
        foreach (var s in m_Systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Exception(e); }
        }
        if (ReferenceEquals(t_Current, this)) t_Current = null;
    }
}

/// <summary>A list of behaviours that tolerates removal while it is being walked.</summary>
internal sealed class BehaviourList
{
    readonly HookMask m_Kind;
    Behaviour[] m_Items = new Behaviour[64];
    int m_Count;
    int m_Holes;
    bool m_Running;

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

internal static class HookCache
{
    static readonly ConcurrentDictionary<Type, HookMask> s_Cache = new();

    public static HookMask For(Type t) => s_Cache.GetOrAdd(t, Compute);

    static HookMask Compute(Type t)
    {
        var mask = HookMask.None;
        if (Overrides(t, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(t, "Update")) mask |= HookMask.Update;
        if (Overrides(t, "LateUpdate")) mask |= HookMask.LateUpdate;
        return mask;
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
