using System.Collections;

namespace PaintArena.Engine;

/// <summary>
/// Base of game code. Hooks are empty virtual methods; the runtime only calls a per-frame hook
/// on classes that override it.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool m_Started;
    internal HookMask m_Hooks;
    internal int m_UpdateSlot = -1, m_FixedSlot = -1, m_LateSlot = -1;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();

    /// <summary>The per-frame hooks this object's class overrides: a hook's virtual call leads to a
    /// method declared below this class.</summary>
    internal HookMask OverriddenHooks()
    {
        var mask = HookMask.None;
        if (((Action)FixedUpdate).Method.DeclaringType != typeof(Behaviour)) mask |= HookMask.FixedUpdate;
        if (((Action)Update).Method.DeclaringType != typeof(Behaviour)) mask |= HookMask.Update;
        if (((Action)LateUpdate).Method.DeclaringType != typeof(Behaviour)) mask |= HookMask.LateUpdate;
        return mask;
    }

    /// <summary>Whether this behaviour's class overrides a trigger hook, found the same way.</summary>
    internal bool OverridesTriggerHooks()
        => ((Action<Collider>)OnTriggerEnter).Method.DeclaringType != typeof(Behaviour)
            || ((Action<Collider>)OnTriggerExit).Method.DeclaringType != typeof(Behaviour);

    protected internal sealed override void EngineAwake() => gameObject.Runtime.BehaviourAwake(this);
    protected internal sealed override void EngineEnable() => gameObject.Runtime.BehaviourEnable(this);
    protected internal sealed override void EngineDisable(bool byDeactivation) => gameObject.Runtime.BehaviourDisable(this, byDeactivation);
    protected internal sealed override void EngineDestroy() => OnDestroy();

    /// <summary>Runs the routine at once up to its first yield, then once per frame after
    /// <c>Update</c>. Refused (with an error in the log) on an inactive object.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
        => MayStart(routine) ? gameObject.Runtime.Routines.Start(this, routine) : null;

    /// <summary>Starts a routine as <see cref="StartCoroutine"/> does, for callers that never wait for it
    /// or stop it by handle (it still ends with the object): no handle, so its bookkeeping is reused.</summary>
    public void RunCoroutine(IEnumerator routine)
    {
        if (MayStart(routine)) gameObject.Runtime.Routines.Run(this, routine);
    }

    /// <summary>Whether a routine may start here: not on an inactive object (an error in the log).</summary>
    bool MayStart(IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (!m_Destroyed && gameObject.activeInHierarchy) return true;
        Log.Error($"Coroutine couldn't be started because the game object '{name}' is inactive!");
        return false;
    }

    public void StopCoroutine(Coroutine routine)
    {
        if (routine != null) gameObject.Runtime.Routines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (routine != null) gameObject.Runtime.Routines.Stop(this, routine);
    }

    public void StopAllCoroutines() => gameObject?.Runtime.Routines.StopAll(this);

    /// <summary>Calls a method by name after a delay in game time (as component engines do).</summary>
    public void Invoke(Action action, float delay) => StartCoroutine(InvokeRoutine(action, delay));

    static IEnumerator InvokeRoutine(Action action, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        action();
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
