namespace PaintArena.Engine;

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>An analytics service: progression and design events and custom dimensions.</summary>
public interface IAnalyticsSdk
{
    bool IsInitialized { get; }
    void Initialize();
    void ProgressionEvent(ProgressionStatus status, string progression);
    void DesignEvent(string eventId);
    void SetCustomDimension01(string value);
}

/// <summary>A social service that tracks app activations and standard events.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }
    /// <param name="onInitComplete">Called once initialisation has finished, successfully or not.</param>
    /// <param name="onVisibilityChanged">Called with false when the service covers the game, true when it uncovers it.</param>
    void Init(Action onInitComplete = null, Action<bool> onVisibilityChanged = null);
    void ActivateApp();
    /// <summary>Logs a standard event (such as "app_activated") with optional parameters.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object> parameters = null);
}

/// <summary>Standard event names of the social service.</summary>
public static class SocialEvents
{
    public const string ActivatedApp = "app_activated";
    public const string AchievedLevel = "level_achieved";
}

/// <summary>Analytics that go nowhere: the default when the host connects none.</summary>
public sealed class SilentAnalyticsSdk : IAnalyticsSdk, ISocialSdk
{
    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;
    public void ProgressionEvent(ProgressionStatus status, string progression) { }
    public void DesignEvent(string eventId) { }
    public void SetCustomDimension01(string value) { }

    public void Init(Action onInitComplete = null, Action<bool> onVisibilityChanged = null)
    {
        IsInitialized = true;
        onInitComplete?.Invoke();
    }

    public void ActivateApp() { }
    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters = null) { }
}
