using PaintArena.Engine;

namespace PaintArena.Desktop;

/// <summary>Analytics kept on this machine: every event becomes a line of the event log.</summary>
public sealed class LocalAnalyticsSdk : IAnalyticsSdk
{
    readonly EventLogFile m_Log;

    public LocalAnalyticsSdk(EventLogFile log) => m_Log = log;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        m_Log.Append("analytics", "initialize");
    }

    public void ProgressionEvent(ProgressionStatus status, string progression)
        => m_Log.Append("progression", progression, new Dictionary<string, object> { ["status"] = status.ToString() });

    public void DesignEvent(string eventId) => m_Log.Append("design", eventId);

    public void SetCustomDimension01(string value)
        => m_Log.Append("dimension", "custom01", new Dictionary<string, object> { ["value"] = value });
}

/// <summary>The social service kept on this machine: activations and events become log lines.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    readonly EventLogFile m_Log;

    public LocalSocialSdk(EventLogFile log) => m_Log = log;

    public bool IsInitialized { get; private set; }

    // Nothing ever covers the game on the desktop, so the visibility callback is never called.
    public void Init(Action onInitComplete = null, Action<bool> onVisibilityChanged = null)
    {
        if (!IsInitialized)
        {
            IsInitialized = true;
            m_Log.Append("social", "initialize");
        }
        onInitComplete?.Invoke();
    }

    public void ActivateApp() => m_Log.Append("social", "activate_app");

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters = null)
        => m_Log.Append("social", name, parameters);
}
