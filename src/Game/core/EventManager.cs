using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The named-event hub. Raising an event also runs the callbacks configured for its name.</summary>
[RequireComponent(typeof(EventDelegateManager))]
public class EventManager : Behaviour, IHalvoManager
{
    /// <summary>An event with one argument of any type; listeners run in the order they were added.</summary>
    public class HalvoEvent
    {
        readonly List<Action<object>> m_Listeners = new();

        public void AddListener(Action<object> listener) => m_Listeners.Add(listener);

        public void RemoveListener(Action<object> listener) => m_Listeners.Remove(listener);

        public int ListenerCount => m_Listeners.Count;

        public void Invoke(object data)
        {
            // A listener may subscribe or unsubscribe while the event runs.
            var snapshot = m_Listeners.ToArray();
            foreach (var listener in snapshot) listener(data);
        }
    }

    EventDelegateManager m_EventDelegateManager;
    Dictionary<Bindings.Events, HalvoEvent> m_EventDictionary;
    public List<string> AllAvailableEvents = new();

    public void Init()
    {
        Log.Info("Init");
        m_EventDelegateManager = GetComponent<EventDelegateManager>();
        m_EventDictionary = new Dictionary<Bindings.Events, HalvoEvent>(EnumComparer<Bindings.Events>.Instance);
        m_EventDelegateManager.Init();
    }

    public void StartListening(Bindings.Events eventName, Action<object> listener)
    {
        if (!m_EventDictionary.TryGetValue(eventName, out var e))
        {
            e = new HalvoEvent();
            m_EventDictionary.Add(eventName, e);
        }
        e.AddListener(listener);
    }

    public void StopListening(Bindings.Events eventName, Action<object> listener)
    {
        if (m_EventDictionary.TryGetValue(eventName, out var e)) e.RemoveListener(listener);
    }

    public void TriggerEvent(Bindings.Events eventName, object data = null)
    {
        if (m_EventDictionary.TryGetValue(eventName, out var e)) e.Invoke(data);
        m_EventDelegateManager.TriggerEvent(eventName.ToString());
    }

    /// <summary>Author time: every name of <see cref="Bindings.Events"/>.</summary>
    public void RefreshAvailableEvents()
    {
        AllAvailableEvents.Clear();
        AllAvailableEvents.AddRange(Enum.GetNames<Bindings.Events>());
    }
}
