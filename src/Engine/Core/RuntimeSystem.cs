namespace PaintArena.Engine;

/// <summary>
/// An engine service driven by the frame loop (physics, tweens, navigation, input...).
/// Created on first use through <see cref="Runtime.GetSystem{T}"/>; one per runtime.
/// </summary>
public abstract class RuntimeSystem
{
    public Runtime Runtime { get; internal set; }

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, before fixed steps (input).</summary>
    protected internal virtual void EarlyUpdate() { }
    /// <summary>Each fixed step, after the behaviours' <c>FixedUpdate</c> (physics and trigger notices).</summary>
    protected internal virtual void FixedStep() { }
    /// <summary>After <c>Update</c> and routines (tweens, agents).</summary>
    protected internal virtual void PostUpdate() { }
    /// <summary>After <c>LateUpdate</c> (cameras).</summary>
    protected internal virtual void PostLateUpdate() { }
    /// <summary>After end-of-frame destruction and any scene switch.</summary>
    protected internal virtual void EndOfFrame() { }
    /// <summary>A scene's objects have just been destroyed.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }
    /// <summary>The runtime is being disposed.</summary>
    protected internal virtual void Shutdown() { }
}
