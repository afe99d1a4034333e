using System.Text.Json.Serialization;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A state of a state-driven behaviour. Authored values are its public fields.</summary>
public abstract class IState
{
    /// <summary>The behaviour that owns this state.</summary>
    [JsonIgnore] public Behaviour StateObject;

    public virtual void OnStateEnter() { }
    public virtual void OnUpdate() { }
    public virtual void OnFixedUpdate() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnStateExit() { }

    /// <summary>The owner as <typeparamref name="T"/>; null when unset, a cast failure when it is another class.</summary>
    public T SO<T>() where T : class => StateObject == null ? null : (T)(object)StateObject;
}

/// <summary>Names the behaviour class a state class belongs to.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StateFor : Attribute
{
    public Type StateObject { get; }
    public StateFor(Type stateObject) => StateObject = stateObject;
}

/// <summary>Author-time display settings of the current state above the object.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class DrawStatesOnEditor : Attribute
{
    public bool ShouldDraw { get; }
    public int CurrentStateFontSize { get; set; } = 18;
    public DrawStatesOnEditor(bool shouldDraw) => ShouldDraw = shouldDraw;
}

/// <summary>
/// The state classes of the game, in declaration order. Each file of states declares its classes
/// here (from a module initializer), in the order they appear in the file.
/// </summary>
public static class StateRegistry
{
    static readonly List<Type> s_Declared = new();

    public static void Declare(params Type[] stateClasses)
    {
        lock (s_Declared)
        {
            foreach (var t in stateClasses)
            {
                if (!typeof(IState).IsAssignableFrom(t))
                    throw new ArgumentException($"'{t.FullName}' is not a state class.");
                if (!s_Declared.Contains(t)) s_Declared.Add(t);
            }
        }
    }

    public static IReadOnlyList<Type> Declared
    {
        get { lock (s_Declared) return s_Declared.ToArray(); }
    }

    /// <summary>The concrete declared states whose owner is exactly <paramref name="owner"/>, in order.</summary>
    public static IReadOnlyList<Type> StatesFor(Type owner)
        => Declared.Where(t => !t.IsAbstract
                               && t.GetCustomAttributes(typeof(StateFor), false).Cast<StateFor>().Any(a => a.StateObject == owner))
            .ToList();
}

/// <summary>A state-configuration asset: one entry per state class, with its authored values.</summary>
public class StateConfigSO
{
    public class Config
    {
        public string StateName;
        public IState State;
    }

    /// <summary>Where the asset was read from, for messages.</summary>
    public string name;
    public List<Config> StatesList = new();

    /// <summary>Brings the list in line with the states declared for <paramref name="type"/>: one entry
    /// per class in declaration order; known entries keep their values, others are dropped.</summary>
    public void ReinitializeForType(Type type)
    {
        var candidates = StateRegistry.StatesFor(type);
        StatesList ??= new List<Config>();
        var current = new Dictionary<string, Config>(StringComparer.Ordinal);
        foreach (var entry in StatesList)
            if (entry?.StateName != null) current[entry.StateName] = entry;
        StatesList.Clear();
        foreach (var candidate in candidates)
        {
            string fullName = StateName(candidate);
            StatesList.Add(current.TryGetValue(fullName, out var kept)
                ? kept
                : new Config { StateName = fullName, State = (IState)Activator.CreateInstance(candidate) });
        }
    }

    /// <summary>A copy that shares no state object with this one.</summary>
    public StateConfigSO DeepCopy()
    {
        var copy = new StateConfigSO { name = name, StatesList = new List<Config>() };
        foreach (var entry in StatesList)
            copy.StatesList.Add(new Config { StateName = entry.StateName, State = (IState)ObjectCopier.Copy(entry.State) });
        return copy;
    }

    /// <summary>The name a state class is stored under: its full name, namespace included.</summary>
    public static string StateName(Type stateClass) => stateClass.FullName;
}

/// <summary>The shown names of state classes, made once per class: a type's full name is a new string each time asked.</summary>
static class StateNames
{
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, string> s_Names = new();
    static readonly Func<Type, string> s_Make = static t => t.FullName;

    public static string Of(Type t) => s_Names.GetOrAdd(t, s_Make);
}

/// <summary>
/// A behaviour driven by states from its configuration asset: changed by class, with the current
/// state's hooks called every frame, physics step and late frame before the behaviour's own.
/// </summary>
public abstract class IStateBehaviour<T> : Behaviour where T : IStateBehaviour<T>
{
    public const string STATES_PARENT_FOLDER_PATH = "Assets/Resources/Halvo/States";

    public bool m_DrawStatesOnEditor = true;
    public int m_CurrentStateFontSize = 18;
    public event Action<T, Type, Type> OnStateChange;
    public string m_CurrentStateDebug = "< CURRENT STATE >";
    protected IState m_CurrentState;
    protected IState m_LastState;
    protected Dictionary<Type, IState> m_StateDict;
    protected float m_LastStateChangeTime;
    public StateConfigSO m_StateConfigSO;

    public Type CurrentState => m_CurrentState.GetType();
    public Type LastState => m_LastState.GetType();
    public float TimeInCurrentState => Time.time - m_LastStateChangeTime;

    /// <summary>The creation step; overrides call this first.</summary>
    protected override void Awake()
    {
        m_StateDict = new Dictionary<Type, IState>();
        if (m_StateConfigSO == null || m_StateConfigSO.StatesList == null || m_StateConfigSO.StatesList.Count == 0)
        {
            Log.Error("No State Config Object Present For - " + name);
            Log.Info("Reinitializing states For - " + name);
            m_StateConfigSO.ReinitializeForType(typeof(T));
        }
        m_StateConfigSO = m_StateConfigSO.DeepCopy();
        foreach (var entry in m_StateConfigSO.StatesList)
        {
            entry.State.StateObject = this;
            m_StateDict[entry.State.GetType()] = entry.State;
        }
        OnAwake();
    }

    protected virtual void OnAwake() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnFixedUpdate() { }
    protected virtual void OnLateUpdate() { }

    public void ChangeState<TState>() where TState : IState => ChangeState(typeof(TState));

    public void ChangeState(Type newStateType)
    {
        if (m_CurrentState != null && m_CurrentState.GetType() == newStateType) return;
        var oldType = m_CurrentState?.GetType();
        m_CurrentState?.OnStateExit();
        m_LastState = m_CurrentState;
        m_CurrentState = m_StateDict[newStateType];
        m_LastStateChangeTime = Time.time;
        m_CurrentStateDebug = StateNames.Of(newStateType);
        m_CurrentState.OnStateEnter();
        OnStateChange?.Invoke((T)this, oldType, newStateType);
    }

    protected override void Update()
    {
        m_CurrentState?.OnUpdate();
        OnUpdate();
    }

    protected override void FixedUpdate()
    {
        m_CurrentState?.OnFixedUpdate();
        OnFixedUpdate();
    }

    protected override void LateUpdate()
    {
        m_CurrentState?.OnLateUpdate();
        OnLateUpdate();
    }

    // ---- author time -----------------------------------------------------------------

    public void ReInitializeStates()
    {
        // The running game has no asset at PathForState(); `tool states` keeps the asset files in line.
        m_StateConfigSO.ReinitializeForType(typeof(T));
    }

    public string StateFolderPath() => "Assets/Resources/Halvo/States/" + typeof(T).Name;

    public string PathForState() => StateFolderPath() + "/" + typeof(T).Name + "_StateConfigSO.asset";
}
