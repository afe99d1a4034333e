/*
 * Sends level progress and design events to the analytics and social providers. The three level
 * methods each build one label with LevelText and send it from inside Guarded, so a lookup of the
 * providers that throws is swallowed just like a failing send. TrackDesignEvent hands its id to
 * analytics unchanged.
 */
using System.Globalization;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The one entry point for the game's analytics and social events.</summary>
public static class StatsPublisher
{
    public const string LEVEL_START = "LevelStart";
    public const string LEVEL_COMPLETE = "LevelComplete";
    public const string LEVEL_FAIL = "LevelFail";

    public static void LevelStart(int levelNumber, string levelText)
        => Guarded(() => Platform.Providers.Analytics.ProgressionEvent(ProgressionStatus.Start, LevelText(levelNumber, levelText)));

    public static void LevelSuccess(int levelNumber, string levelText) => Guarded(() =>
    {
        string text = LevelText(levelNumber, levelText);
        var providers = Platform.Providers;
        providers.Analytics.ProgressionEvent(ProgressionStatus.Complete, text);
        // Success is 1 here and 0 in LevelFail under the same event name. Analytics comes first in
        // the shared guard, so if it throws, this call is skipped.
        providers.Social.LogEvent(SocialEvents.AchievedLevel, new Dictionary<string, object> { ["Level"] = text, ["Success"] = 1 });
    });

    public static void LevelFail(int levelNumber, string levelText) => Guarded(() =>
    {
        string text = LevelText(levelNumber, levelText);
        var providers = Platform.Providers;
        providers.Analytics.ProgressionEvent(ProgressionStatus.Fail, text);
        providers.Social.LogEvent(SocialEvents.AchievedLevel, new Dictionary<string, object> { ["Level"] = text, ["Success"] = 0 });
    });

    public static void TrackDesignEvent(string eventId) => Platform.Providers.Analytics.DesignEvent(eventId);

    /// <summary>
    /// Joins text and number with a hyphen: "World" and 3 give "World-3". The invariant culture
    /// keeps labels identical on every device language.
    /// </summary>
    static string LevelText(int levelNumber, string levelText)
        => levelText + "-" + levelNumber.ToString(CultureInfo.InvariantCulture);

    // A failing SDK must never interrupt the level flow.
    static void Guarded(Action send)
    {
        try { send(); }
        catch (Exception) { }
    }
}
