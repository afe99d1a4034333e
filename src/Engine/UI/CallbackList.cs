namespace PaintArena.Engine;

/// <summary>
/// Listeners bound in code, called in the order they were added. A listener added or removed
/// while the list is being invoked takes effect from the next call; one that throws is logged
/// and the others still run, so one broken handler cannot silence a button.
/// </summary>
public class CallbackList
{
    readonly List<Action> m_Listeners = new();
    Action[] m_Snapshot = Array.Empty<Action>();
    bool m_Dirty;

    public int listenerCount => m_Listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_Dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (m_Listeners.Remove(listener)) m_Dirty = true;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Dirty = true;
    }

    public void Invoke()
    {
        if (m_Dirty) { m_Snapshot = m_Listeners.ToArray(); m_Dirty = false; }
        var listeners = m_Snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>A <see cref="CallbackList"/> whose listeners take one argument.</summary>
public class CallbackList<T>
{
    readonly List<Action<T>> m_Listeners = new();
    Action<T>[] m_Snapshot = Array.Empty<Action<T>>();
    bool m_Dirty;

    public int listenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_Listeners.Add(listener);
        m_Dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (m_Listeners.Remove(listener)) m_Dirty = true;
    }

    public void RemoveAllListeners()
    {
        m_Listeners.Clear();
        m_Dirty = true;
    }

    public void Invoke(T value)
    {
        if (m_Dirty) { m_Snapshot = m_Listeners.ToArray(); m_Dirty = false; }
        var listeners = m_Snapshot;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
