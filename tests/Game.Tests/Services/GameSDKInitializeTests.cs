/*
 * Checks how GameSDKInitialize starts the social and analytics SDKs and how it reacts to focus and
 * visibility changes. A fake social SDK is installed before the component is added, and its call
 * list then shows the exact order of start, activation and events.
 */
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class GameSDKInitializeTests
{
    /// <summary>
    /// Runs the completion callback at once, even when the start fails, so IsInitialized is what
    /// tells the two outcomes apart.
    /// </summary>
    sealed class FakeSocial : ISocialSdk
    {
        public bool InitSucceeds = true;
        public bool IsInitialized { get; set; }
        public readonly List<string> Calls = new();
        /// <summary>
        /// Kept so the test can play the SDK hiding and showing the game.
        /// </summary>
        public Action<bool> Visibility;
        public void Init(Action onInitComplete = null, Action<bool> onVisibilityChanged = null)
        {
            Calls.Add("init");
            IsInitialized = InitSucceeds;
            Visibility = onVisibilityChanged;
            onInitComplete?.Invoke();
        }
        public void ActivateApp() => Calls.Add("activate");
        public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters = null) => Calls.Add(name);
    }

    [Fact]
    public void Start_initialises_both_sdks_and_reports_the_activation()
    {
        using var t = new TestRuntime();
        var social = new FakeSocial();
        Platform.Providers.Social = social;
        new GameObject("SDK").AddComponent<GameSDKInitialize>();
        t.Step();
        Assert.Equal(new[] { "init", "activate", SocialEvents.ActivatedApp }, social.Calls);
        Assert.True(Platform.Providers.Analytics.IsInitialized);

        // Losing focus adds no call; the one extra "activate" comes from regaining it.
        t.Runtime.SetFocus(false);
        t.Runtime.SetFocus(true); // back from the background: activation without the event
        Assert.Equal(new[] { "init", "activate", SocialEvents.ActivatedApp, "activate" }, social.Calls);

        // Hiding the game freezes scaled time and showing it restores the normal speed.
        social.Visibility(false);
        Assert.Equal(0f, Time.timeScale);
        social.Visibility(true);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_social_sdk_that_fails_to_start_is_logged_and_retried_on_return()
    {
        using var t = new TestRuntime();
        var social = new FakeSocial { InitSucceeds = false };
        Platform.Providers.Social = social;
        using var log = Log.Capture();
        new GameObject("SDK").AddComponent<GameSDKInitialize>();
        // No frame has been stepped yet, so the start is tried as soon as the component is added.
        Assert.Contains("Failed to initialize the social SDK", log.Lines);

        social.InitSucceeds = true;
        t.Runtime.SetFocus(true);
        // The failed start brought no activation. The retry activates without logging the
        // activation event.
        Assert.Equal(new[] { "init", "init", "activate" }, social.Calls);
    }
}
