using System.Collections.Concurrent;
using System.Reflection;

namespace PaintArena.Engine;

/// <summary>
/// One running game: objects, clock, routines, scenes, storage and engine systems. The host
/// (window, headless loop, test) drives it with <see cref="Step"/>. Static facades such as
/// <see cref="Time"/> address the runtime current on the calling thread.
/// </summary>
public sealed partial class Runtime : IDisposable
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
    /// <summary>Whether the run on this thread is unwatched (<see cref="RuntimeOptions.Unwatched"/>): the one
    /// way to ask before doing work that only changes what is drawn. False outside a runtime (tools, some tests).</summary>
    public static bool Unwatched => t_Current is { m_Unwatched: true };
    readonly bool m_Unwatched;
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
        m_Unwatched = options.Unwatched;
        Random = new RandomSource(options.Seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRuntime(this);
        MakeCurrent();
    }

    /// <summary>Makes this runtime the one the static facades address on this thread.</summary>
    public void MakeCurrent() => t_Current = this;

    public int ObjectCount => m_Objects.Count - m_NullObjects;
    public int RoutineCount => Routines.Count;

    /// <summary>Makes the bookkeeping for <paramref name="count"/> handle-less routines running at once
    /// (<see cref="Behaviour.RunCoroutine"/>), so a level's play does not make it.</summary>
    public void PrepareRoutines(int count) => Routines.Prepare(count);

    // ---- systems ----------------------------------------------------------------------

    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        if (ReferenceEquals(Answered<T>.t_System, this)) return Answered<T>.t_SystemValue;
        if (!m_SystemsByType.TryGetValue(typeof(T), out var s))
        {
            s = new T { Runtime = this };
            m_SystemsByType[typeof(T)] = s;
            m_Systems.Add(s);
            m_Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        }
        return Remember((T)s);
    }

    public T FindSystem<T>() where T : RuntimeSystem
    {
        if (ReferenceEquals(Answered<T>.t_System, this)) return Answered<T>.t_SystemValue;
        return m_SystemsByType.TryGetValue(typeof(T), out var s) ? Remember((T)s) : null;
    }

    T Remember<T>(T system) where T : class
    {
        Answered<T>.Listed();
        Answered<T>.t_SystemValue = system;
        Answered<T>.t_System = this;
        return system;
    }

    // The last runtime that gave this thread its T (a system or a local) and what it gave: systems and
    // locals are only ever added, and a few are asked for many times a frame, where a dictionary
    // lookup (and a lock, for locals) each time adds up.
    static class Answered<T> where T : class
    {
        [ThreadStatic] internal static Runtime t_System, t_Local;
        [ThreadStatic] internal static T t_SystemValue, t_LocalValue;
        [ThreadStatic] static bool t_Listed;

        /// <summary>Puts this T's answers on the thread's list (once), so that a runtime disposed
        /// on this thread can take them back.</summary>
        internal static void Listed()
        {
            if (t_Listed) return;
            t_Listed = true;
            (t_Answers ??= new()).Add(Forget);
        }

        static void Forget(Runtime runtime)
        {
            if (ReferenceEquals(t_System, runtime)) (t_System, t_SystemValue) = (null, null);
            if (ReferenceEquals(t_Local, runtime)) (t_Local, t_LocalValue) = (null, null);
        }
    }

    // What each Answered<T> in use on this thread forgets of a runtime.
    [ThreadStatic] static List<Action<Runtime>> t_Answers;

    /// <summary>This thread's remembered systems and locals let go of this runtime (it is disposed).
    /// Another thread that asked it keeps its answers until it asks another runtime.</summary>
    void ForgetAnswers()
    {
        if (t_Answers == null) return;
        foreach (var forget in t_Answers) forget(this);
    }

    // ---- state a class would otherwise keep in statics ------------------------------------

    readonly Dictionary<Type, object> m_Locals = new();
    static readonly Dictionary<Type, object> s_NoRuntimeLocals = new();

    /// <summary>This runtime's own <typeparamref name="T"/>, made on first use: what a class would
    /// otherwise keep in statics, which every runtime of the process (tests run many at once) would share.</summary>
    public T Local<T>() where T : class, new()
    {
        if (ReferenceEquals(Answered<T>.t_Local, this)) return Answered<T>.t_LocalValue;
        var value = LocalIn<T>(m_Locals);
        Answered<T>.Listed();
        Answered<T>.t_LocalValue = value;
        Answered<T>.t_Local = this;
        return value;
    }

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
}
