/*
 * Checks when AdsManager lets an interstitial through and which callbacks it runs, using a clock
 * the test moves by hand. Make installs a provider, builds the manager and initialises it; the
 * test then requests ads and plays the provider's part by calling the listener. Callbacks write
 * their names to m_Calls, so both their order and their absence can be asserted. xUnit builds a
 * new instance per test case, so the clock and the lists start afresh.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class AdsManagerTests : IDisposable
{
    /// <summary>
    /// Is ready for any placement and records requests without answering them, so a shown ad stays
    /// pending until the test calls the listener.
    /// </summary>
    sealed class FakeProvider : IAdProvider
    {
        /// <summary>
        /// Null until the manager's Init has called Initialize, so read it after Make.
        /// </summary>
        public IAdListener Listener;
        public readonly List<string> Shown = new();
        public void Initialize(IAdListener listener) => Listener = listener;
        public bool IsRewardedAdReady(string placement) => true;
        public bool IsInterstitialReady(string placement) => true;
        public void ShowRewardedAd(string placement) => Shown.Add("rewarded " + placement);
        public void ShowInterstitial(string placement) => Shown.Add("interstitial " + placement);
    }

    readonly TestRuntime m_Test = new();
    readonly FakeProvider m_Provider = new();
    /// <summary>
    /// Seconds. The clock lambda reads this field at each call, so adding to it moves time for a
    /// manager already built.
    /// </summary>
    long m_Now = 1_000_000;
    readonly List<string> m_Calls = new();

    /// <summary>
    /// The provider and the clock must be in place before Init, which connects the listener and
    /// starts the cool-down.
    /// </summary>
    AdsManager Make(IAdProvider provider)
    {
        Platform.Providers.Ads = provider;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        ads.SecondsClock = () => m_Now;
        ads.Init();
        return ads;
    }

    public void Dispose() => m_Test.Dispose();

    /// <summary>
    /// The limit is inclusive: 59 s after the start is held back, 60 s is shown.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(59, false)]
    [InlineData(60, true)]
    [InlineData(61, true)]
    public void Interstitial_waits_the_cool_down_from_start(int secondsAfterStart, bool shown)
    {
        var ads = Make(m_Provider);
        m_Now += secondsAfterStart;
        ads.ShowInterstitialAdIfAvailable(() => m_Calls.Add("close"));
        Assert.Equal(shown, m_Provider.Shown.Count == 1);
        // Held back: the caller continues at once. Shown: the close waits for the provider.
        Assert.Equal(shown ? 0 : 1, m_Calls.Count);
        if (shown) Assert.Equal("interstitial I_After60sec", m_Provider.Shown[0]);
    }

    [Fact]
    public void Rewarded_ad_runs_reward_and_close_callbacks_and_holds_back_the_next_interstitial()
    {
        var ads = Make(m_Provider);
        var l = m_Provider.Listener;
        m_Now += 100;
        ads.ShowRewardedAdIfAvailable(() => m_Calls.Add("reward"), () => m_Calls.Add("close"), "End_Level_Winnings");
        Assert.Equal(new[] { "rewarded End_Level_Winnings" }, m_Provider.Shown);
        l.OnRewardedAdRewarded("End_Level_Winnings");
        m_Now += 3;
        l.OnRewardedAdClosed("End_Level_Winnings");
        Assert.Equal(new[] { "reward", "close" }, m_Calls);

        m_Now += 59; // 62 s after the reward, 59 after the close
        // Counted from the reward, 62 s would already be enough; the refusal shows that the close
        // restarts the cool-down.
        Assert.False(ads.CanShowInterstitial());
        m_Now += 1;
        Assert.True(ads.CanShowInterstitial());
    }

    [Fact]
    public void Failures_run_the_close_callback_only_and_keep_the_cool_down()
    {
        var ads = Make(m_Provider);
        var l = m_Provider.Listener;
        m_Now += 60;
        ads.ShowRewardedAdIfAvailable(() => m_Calls.Add("reward"), () => m_Calls.Add("close"), "Shop_Skin");
        l.OnRewardedAdFailedToShow("Shop_Skin");
        ads.ShowInterstitialAdIfAvailable(() => m_Calls.Add("close 2"));
        l.OnInterstitialFailedToShow("I_After60sec");
        Assert.Equal(new[] { "close", "close 2" }, m_Calls);
        // No time has passed since the 60 s step, so a failure that restarted the cool-down would
        // make this false.
        Assert.True(ads.CanShowInterstitial());

        // A closed interstitial does reset it: two requests 61 s apart both show.
        l.OnInterstitialClosed("I_After60sec");
        m_Now += 61;
        ads.ShowInterstitialAdIfAvailable(null);
        // The rewarded request and both interstitials; the failed ones count as well, because the
        // fake records the request itself.
        Assert.Equal(3, m_Provider.Shown.Count);
    }

    [Fact]
    public void A_new_request_takes_over_the_pending_callbacks()
    {
        var ads = Make(m_Provider);
        ads.ShowRewardedAdIfAvailable(() => m_Calls.Add("reward A"), () => m_Calls.Add("close A"), "Shop_Skin");
        // Replaces both callbacks of the unanswered request. The null close replaces "close A"
        // too, so closing runs nothing.
        ads.ShowRewardedAdIfAvailable(() => m_Calls.Add("reward B"), null, "Shop_Money");
        m_Provider.Listener.OnRewardedAdRewarded("Shop_Money");
        m_Provider.Listener.OnRewardedAdClosed("Shop_Money");
        Assert.Equal(new[] { "reward B" }, m_Calls);
    }

    [Fact]
    public void Without_a_provider_no_ad_is_ready_and_requests_end_through_the_failure_path()
    {
        var ads = Make(null);
        Assert.False(ads.IsRewardedAdReady("Shop_Money"));
        m_Now += 60;
        ads.ShowRewardedAdIfAvailable(() => m_Calls.Add("reward"), () => m_Calls.Add("close"), "Shop_Money");
        ads.ShowInterstitialAdIfAvailable(() => m_Calls.Add("close 2"));
        // Both closes have run inside the request calls, with no listener event and no frame
        // stepped.
        Assert.Equal(new[] { "close", "close 2" }, m_Calls);
    }

    [Fact]
    public void Placeholder_provider_drives_the_callbacks_on_later_frames()
    {
        var card = m_Test.Runtime.GetSystem<PlaceholderAdProvider>();
        var ads = Make(card);
        m_Test.Step();
        Assert.True(ads.IsRewardedAdReady("Shop_Money"));
        ads.ShowRewardedAdIfAvailable(() => m_Calls.Add("reward"), () => m_Calls.Add("close"), "Shop_Money");
        Assert.Equal("Shop_Money", card.Current.Placement);
        // The reward arrives while the card is still open; the close needs RequestClose and one
        // more frame.
        m_Test.Step(190);
        Assert.Equal(new[] { "reward" }, m_Calls);
        card.RequestClose();
        m_Test.Step();
        Assert.Equal(new[] { "reward", "close" }, m_Calls);
    }

    [Fact]
    public void Delayed_interstitial_asks_after_game_time()
    {
        var ads = Make(m_Provider);
        // Takes the cool-down out of play, so the game-time delay alone holds the ad: 59 frames
        // fall short of 1 s, 61 pass it.
        m_Now += 120;
        ads.ShowInterstitialWithDelay(1f, null);
        m_Test.Step(59);
        Assert.Empty(m_Provider.Shown);
        m_Test.Step(2);
        Assert.Single(m_Provider.Shown);
    }
}
