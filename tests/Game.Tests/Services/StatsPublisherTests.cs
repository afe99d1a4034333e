/*
 * Checks what StatsPublisher and ABTestManager send to the analytics and social SDKs. Each test
 * that sends something creates a TestRuntime, then puts a Recorder into Platform.Providers, and
 * only then makes the calls under test. The recorder turns the calls into text in the order they
 * arrive, so the expected lists fix both content and sequence.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class StatsPublisherTests
{
    /// <summary>
    /// Stands in for both SDKs with one shared list, which makes the order between analytics and
    /// social events visible. The initialisation methods record nothing, so they cannot disturb the
    /// expected lists.
    /// </summary>
    sealed class Recorder : IAnalyticsSdk, ISocialSdk
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Affects progression events only, which then fail before anything is recorded.
        /// </summary>
        public bool Throw;
        public bool IsInitialized => true;
        public void Initialize() { }
        public void ProgressionEvent(ProgressionStatus status, string progression)
        {
            if (Throw) throw new InvalidOperationException("sdk down");
            Events.Add($"{status} {progression}");
        }
        public void DesignEvent(string eventId) => Events.Add("design " + eventId);
        public void SetCustomDimension01(string value) => Events.Add("dimension " + value);
        public void Init(Action onInitComplete = null, Action<bool> onVisibilityChanged = null) { }
        public void ActivateApp() => Events.Add("activate");
        /// <summary>
        /// Parameters are written as key=value in the order the dictionary yields them, so the
        /// expected text relies on Level coming before Success. Null parameters add nothing to the
        /// name.
        /// </summary>
        public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters = null)
            => Events.Add(name + (parameters == null ? "" : " " + string.Join(",", parameters.Select(p => $"{p.Key}={p.Value}"))));
    }

    [Fact]
    public void Level_events_carry_the_level_text_and_the_success_flag()
    {
        using var t = new TestRuntime();
        var rec = new Recorder();
        Platform.Providers.Analytics = rec;
        Platform.Providers.Social = rec;

        // The text and number are joined with a dash, giving "Level-4". A start sends one
        // progression event, while success and failure each add a social event with Success as 1
        // or 0.
        StatsPublisher.LevelStart(4, "Level");
        StatsPublisher.LevelSuccess(5, "Level"); // winning level 4 reports the advanced number
        StatsPublisher.LevelFail(4, "Level");
        StatsPublisher.TrackDesignEvent("Inventory_GetCoins");

        Assert.Equal(new[]
        {
            "Start Level-4",
            "Complete Level-5",
            $"{SocialEvents.AchievedLevel} Level=Level-5,Success=1",
            "Fail Level-4",
            $"{SocialEvents.AchievedLevel} Level=Level-4,Success=0",
            "design Inventory_GetCoins",
        }, rec.Events);
    }

    [Fact]
    public void A_failing_sdk_does_not_stop_the_level_flow()
    {
        using var t = new TestRuntime();
        // There is no assertion because an exception that escaped the publisher would fail the
        // test by itself.
        Platform.Providers.Analytics = new Recorder { Throw = true };
        StatsPublisher.LevelStart(1, "Level");
        StatsPublisher.LevelSuccess(2, "Level");
        StatsPublisher.LevelFail(1, "Level");
    }

    /// <summary>
    /// Values 1 and 5 are the edges of the treatments; 0, 6 and -1 lie outside and fall back to C.
    /// </summary>
    [Theory]
    [InlineData(0, ABTestManager._6Treatments.C)]
    [InlineData(1, ABTestManager._6Treatments.T1)]
    [InlineData(5, ABTestManager._6Treatments.T5)]
    [InlineData(6, ABTestManager._6Treatments.C)]
    [InlineData(-1, ABTestManager._6Treatments.C)]
    public void TreatmentFromValue_keeps_one_to_five(int value, ABTestManager._6Treatments expected)
        => Assert.Equal(expected, ABTestManager.TreatmentFromValue(value));

    [Fact]
    public void Setting_the_cohort_tags_the_analytics()
    {
        using var t = new TestRuntime();
        var rec = new Recorder();
        Platform.Providers.Analytics = rec;
        var ab = new GameObject("AB").AddComponent<ABTestManager>();
        ab.SomeABTest = ABTestManager._6Treatments.T2;
        // The setter sends the tag itself, once, as the test's name followed by the treatment
        // number: T2 gives SOME_ABT2.
        Assert.Equal(new[] { "dimension SOME_ABT2" }, rec.Events);
    }
}
