using Halvo.Tech;
using PaintArena.Engine;

/// <summary>Designer-configured callbacks that run when the event of their name is raised.</summary>
public class EventDelegateManager : Behaviour
{
    public ReorderableEventList events = new();
    Dictionary<string, List<EventDelegate>> m_EventDictionary;

    public void Init() => m_EventDictionary ??= new Dictionary<string, List<EventDelegate>>();

    // Appends on every enable and never removes: enabling twice runs each callback twice.
    protected override void OnEnable()
    {
        foreach (var callback in events.List)
        {
            if (!m_EventDictionary.TryGetValue(callback.EventName, out var list))
            {
                list = new List<EventDelegate>();
                m_EventDictionary.Add(callback.EventName, list);
            }
            list.Add(callback);
        }
    }

    public void TriggerEvent(string eventName)
    {
        if (m_EventDictionary.TryGetValue(eventName, out var list))
            foreach (var callback in list.ToArray()) callback.Execute();
    }
}

/// <summary>A configured callback: an event name and the action it runs.</summary>
public class EventDelegate
{
    public string EventName;
    /// <summary>What the callback calls, for logs and the editor (target and method).</summary>
    public string Description;
    public Action Callback;

    public EventDelegate() { }
    public EventDelegate(string eventName, Action callback, string description = null)
    {
        EventName = eventName;
        Callback = callback;
        Description = description;
    }

    public void Execute() => Callback?.Invoke();
}
