/*
 * Checks the coin effects of the economy: the counter's punch, the flying coin burst, the level
 * reward, the balance label, the collect effect and the shortage notice. Most tests create an
 * EconomyRig, which supplies the currency manager and the counter, while the last two need only a
 * TestRuntime. Time moves only through Step, at 1/60 s a step, so the step counts place each check
 * just before or after a deadline. Coins in flight are children of the burst's source target, so
 * its childCount tells how many are left.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Economy;

public class CoinEffectTests
{
    const Bindings.Currency Coin = Bindings.Currency.Coin;

    sealed class FakeHaptics : IHapticsDevice
    {
        public bool SupportsHaptics => true;
        /// <summary>
        /// Keeps the game time of each preset, which lets a test measure the gaps between pulses.
        /// </summary>
        public readonly List<(HapticPreset Preset, float At)> Played = new();
        public void PlayPreset(HapticPreset preset) => Played.Add((preset, Time.time));
        public void PlayTransient(float intensity, float sharpness) { }
    }

    /// <summary>
    /// The caller takes over the rig and must dispose it. The one step runs with the fake device
    /// already in place.
    /// </summary>
    static (EconomyRig Rig, FakeHaptics Haptics) WithHaptics()
    {
        var rig = new EconomyRig(null, typeof(SettingsManager), typeof(HapticManager));
        var device = new FakeHaptics();
        Platform.Providers.Haptics = device;
        rig.Step();
        return (rig, device);
    }

    /// <summary>
    /// The source rectangle always sits on the new canvas, while the burst itself can be put under
    /// another parent.
    /// </summary>
    static CoinCollectEffect Burst(Transform parent = null)
    {
        var canvas = UIFactory.CreateCanvas("ScreenCanvas", 10);
        var source = UIFactory.CreateRect("Source", canvas.transform, new Vector2(100, 100));
        var go = new GameObject("Burst");
        go.transform.SetParent(parent ?? canvas.transform, false);
        var burst = go.AddComponent<CoinCollectEffect>();
        burst.m_CoinTemplate = Templates.Get(EconomyContent.CoinPictureTemplate);
        burst.m_SourceTarget = source.transform;
        return burst;
    }

    [Fact]
    public void Counter_punches_once_for_changes_inside_one_punch()
    {
        using var rig = new EconomyRig();
        rig.Step();
        var label = rig.Counter.CurrencyText.transform;
        var rest = label.localScale;

        rig.Currency.IncrementCurrencyCountBy(Coin, 1);
        rig.Step(3);                                    // 0.05 s: mid-punch
        Assert.NotEqual(rest, label.localScale);
        rig.Currency.IncrementCurrencyCountBy(Coin, 1); // adds no punch
        // That makes 12 steps since the first change but only 9 since the second. A punch started
        // by the second change would still be running, so the label would not be at rest.
        rig.Step(9);                                    // 0.2 s after the first change
        Assert.Equal(rest, label.localScale);
        // Another 0.1 s shows that the ignored change was not queued to punch later either.
        rig.Step(6);
        Assert.Equal(rest, label.localScale);

        rig.Currency.IncrementCurrencyCountBy(Coin, 1); // a later change punches again
        rig.Step(3);
        Assert.NotEqual(rest, label.localScale);
        Assert.Equal("3", rig.Counter.CurrencyText.text);

        // Without a reset on hiding, the label would come back enlarged, and later punches could
        // take that size as their rest.
        rig.Currency.HideCurrencyUI();                  // hidden mid-punch: back at its rest size
        rig.Currency.ShowCurrencyUI();
        Assert.Equal(rest, label.localScale);
        rig.Currency.IncrementCurrencyCountBy(Coin, 1);
        rig.Step(12);
        Assert.Equal(rest, label.localScale);
    }

    [Fact]
    public void A_burst_makes_its_coins_after_a_quarter_second_and_limits_arrival_haptics()
    {
        var (rig, haptics) = WithHaptics();
        using var _ = rig;
        var burst = Burst();
        burst.PickCoins(45);
        // The pick itself plays one heavy pulse at once, before any coin exists.
        Assert.Equal(HapticPreset.HeavyImpact, Assert.Single(haptics.Played).Preset);
        // 12 steps are 0.2 s, still short of the quarter second; 4 more make 0.27 s, when all 45
        // coins appear together.
        rig.Step(12);
        Assert.Equal(0, burst.m_SourceTarget.childCount);
        rig.Step(4);
        Assert.Equal(45, burst.m_SourceTarget.childCount);

        // Scatter up to 1 s, flight up to 1.5 s: all have reached the counter and are gone by then.
        rig.Step(60 * 3);
        Assert.Equal(0, burst.m_SourceTarget.childCount);
        var arrivals = haptics.Played.Where(p => p.Preset == HapticPreset.LightImpact).Select(p => p.At).ToList();
        Assert.True(arrivals.Count >= 2, $"{arrivals.Count} arrival haptics");
        // 45 arrivals would give a burst of pulses, so they are held at least 0.25 s apart. The
        // small tolerance absorbs float rounding in the recorded times.
        for (int i = 1; i < arrivals.Count; i++) Assert.True(arrivals[i] - arrivals[i - 1] >= 0.25f - 1e-4f);
    }

    [Fact]
    public void A_later_burst_plays_the_pictures_of_an_earlier_one_again()
    {
        using var rig = new EconomyRig();
        var burst = Burst();
        burst.Prepare(3);
        burst.PickCoins(3);
        rig.Step(16);
        // Remembers the picture objects while they are under the source; after arrival they are no
        // longer its children.
        var first = Enumerable.Range(0, 3).Select(i => burst.m_SourceTarget.GetChild(i)).ToHashSet();
        rig.Step(60 * 3);                               // all arrived
        Assert.Equal(0, burst.m_SourceTarget.childCount);

        burst.PickCoins(4);                             // one more than were made
        rig.Step(16);
        var second = Enumerable.Range(0, 4).Select(i => burst.m_SourceTarget.GetChild(i)).ToList();
        // Three of the four must be the remembered objects and one is new, so a burst larger than
        // the prepared stock reuses what there is and adds the rest.
        Assert.Equal(3, second.Count(first.Contains));
        rig.Step(60 * 3);
        Assert.Equal(0, burst.m_SourceTarget.childCount);
    }

    [Fact]
    public void Flying_coins_head_for_the_counter()
    {
        using var rig = new EconomyRig();
        var burst = Burst();
        burst.PickCoins(5);
        rig.Step(16 + 60);                              // 1.27 s: every coin in flight, none arrived before 1.5 s
        var target = rig.Currency.CoinsUITransform.GetComponent<RectTransform>().screenPosition;
        var coins = Enumerable.Range(0, 5).Select(i => burst.m_SourceTarget.GetChild(i).GetComponent<RectTransform>()).ToList();
        var start = coins.Select(c => Vector2.Distance(c.screenPosition, target)).ToList();
        // Ends at 86 steps, about 1.43 s, still before the first possible arrival, so all five
        // coins can be compared with their earlier distance.
        rig.Step(10);
        Assert.Equal(5, burst.m_SourceTarget.childCount);
        for (int i = 0; i < 5; i++) Assert.True(Vector2.Distance(coins[i].screenPosition, target) < start[i]);
    }

    [Fact]
    public void Level_reward_is_drawn_in_its_range_paid_after_the_delay_and_paid_once_if_the_screen_closes_early()
    {
        using var rig = new EconomyRig();
        var canvas = UIFactory.CreateCanvas("ScreenCanvas", 10);
        var reward = EconomyContent.BuildLevelReward(canvas.transform, Bindings.GameCanvasScreenTypes.GameOverSuccessScreen, Vector2.Zero);
        var rewards = new HashSet<int>();

        // Even rounds wait for the payment and odd rounds close the screen early, so both ways of
        // being paid alternate on the same reward object.
        for (int showing = 0; showing < 6; showing++)
        {
            // Only a switch from inactive to active counts as a new showing and draws a new
            // reward.
            reward.gameObject.SetActive(false);
            int before = rig.Currency.GetCurrencyCount(Coin);
            reward.gameObject.SetActive(true);
            int gained = reward.CoinsGainedInLevel;
            Assert.InRange(gained, 30, 60);
            Assert.Equal(gained.ToString(), reward.m_CoinText.text);
            rewards.Add(gained);
            if (showing % 2 == 0)
            {
                rig.Step(85);                           // 1.42 s: not yet
                Assert.Equal(before, rig.Currency.GetCurrencyCount(Coin));
                // 93 steps in all, 1.55 s: the payment fell between the two checks.
                rig.Step(8);
                Assert.Equal(before + gained, rig.Currency.GetCurrencyCount(Coin));
                Assert.True(reward.m_CoinCollectEffect.m_SourceTarget.childCount > 0); // coins still flying
            }
            else
            {
                rig.Step(30);
                reward.gameObject.SetActive(false);    // left before the payment was due
                // Closing after 0.5 s pays at once. The 120 steps that follow pass the normal due
                // time and show that the delayed payment does not come as well.
                Assert.Equal(before + gained, rig.Currency.GetCurrencyCount(Coin));
                rig.Step(120);
                Assert.Equal(before + gained, rig.Currency.GetCurrencyCount(Coin));
                // A showing closed within the same frame still draws a reward. The balance is read
                // afresh in the next round, so what it pays does not disturb the checks.
                reward.gameObject.SetActive(true);
                reward.gameObject.SetActive(false);
                rewards.Add(reward.CoinsGainedInLevel);
            }
        }
        // Nine draws from the whole numbers 30 to 60 have gone into the set; one single value
        // would mean the reward is not drawn again.
        Assert.True(rewards.Count > 1, "every showing draws anew");
    }

    [Fact]
    public void A_won_match_pays_its_reward_to_disk_at_once_and_the_counter_catches_up_when_the_coins_land()
    {
        using var rig = new EconomyRig();
        var canvas = UIFactory.CreateCanvas("ScreenCanvas", 10);
        var reward = EconomyContent.BuildLevelReward(canvas.transform, Bindings.GameCanvasScreenTypes.GameOverSuccessScreen, Vector2.Zero);
        // PayAhead is called while the screen is hidden, as at the end of a match before the
        // success screen opens.
        reward.gameObject.SetActive(false);
        rig.Currency.SetCurrencyCount(Coin, 100);
        string settings = Path.Combine(rig.Runtime.DataPath, StoredSettings.FileName);

        reward.PayAhead();
        int gained = reward.CoinsGainedInLevel;
        Assert.InRange(gained, 30, 60);
        Assert.Contains($": {100 + gained}", File.ReadAllText(settings));   // stored before any screen shows
        Assert.Equal(100 + gained, rig.Currency.GetCurrencyCount(Coin));
        // Balance and counter differ on purpose here: the money is already stored, but the display
        // waits for the coins.
        Assert.Equal("100", rig.Counter.CurrencyText.text);                 // its coins have not flown yet

        reward.gameObject.SetActive(true);                                     // the success screen
        // The screen shows the amount drawn by PayAhead; a new draw on showing would not match
        // what was paid.
        Assert.Equal(gained.ToString(), reward.m_CoinText.text);
        // 95 steps are 1.58 s, past the point where an unpaid reward would be paid, so the last
        // check would notice a second payment.
        rig.Step(95);
        Assert.Equal((100 + gained).ToString(), rig.Counter.CurrencyText.text);
        reward.gameObject.SetActive(false);
        Assert.Equal(100 + gained, rig.Currency.GetCurrencyCount(Coin));        // paid once
    }

    [Fact]
    public void Level_reward_leaves_the_shared_randomness_alone()
    {
        using var rig = new EconomyRig();
        var canvas = UIFactory.CreateCanvas("ScreenCanvas", 10);
        var reward = EconomyContent.BuildLevelReward(canvas.transform, Bindings.GameCanvasScreenTypes.GameOverSuccessScreen, Vector2.Zero);
        // A twin generator with the same seed. If the reward or its coins took even one number
        // from the shared source, the next values would differ; 4 s cover the payment and the
        // whole flight.
        var expected = new RandomSource(1);
        rig.Runtime.Random.Reseed(1);
        reward.gameObject.SetActive(true);
        rig.Step(60 * 4);
        Assert.Equal(expected.NextUInt(), rig.Runtime.Random.NextUInt());
    }

    [Fact]
    public void Coin_label_follows_the_balance_only_while_enabled()
    {
        using var rig = new EconomyRig();
        rig.Currency.SetCurrencyCount(Coin, 1200);
        var text = UIFactory.CreateText("Coins", null, "", 40f, new Vector2(200, 60));
        // The label gets its text field before EndBuild, so it is set when the component starts.
        rig.Runtime.BeginBuild();
        var label = text.gameObject.AddComponent<CoinsCount>();
        label.m_CoinText = text;
        rig.Runtime.EndBuild();
        rig.Step();
        Assert.Equal("1.2K", text.text);
        rig.Currency.IncrementCurrencyCountBy(Coin, 300);
        // No step is needed: the label changes within the call that changes the balance, here from
        // 1200 to 1500.
        Assert.Equal("1.5K", text.text);
        label.enabled = false;
        rig.Currency.IncrementCurrencyCountBy(Coin, 500);
        // The balance is now 2000, but a disabled label keeps its old text.
        Assert.Equal("1.5K", text.text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Collect_effect_scatters_then_homes_in_and_switches_off_on_arrival_if_told(bool deactivate)
    {
        using var t = new TestRuntime();
        var target = new GameObject("Target").transform;
        target.position = new Vector3(0, 0, 40);
        var go = new GameObject("Gem");
        var effect = go.AddComponent<CollectEffect>();
        effect.m_Target = target;
        effect.m_DeactivateOnReach = deactivate;
        effect.Collect();
        // State 1 is the scatter and state 2 the homing. After 30 steps (0.5 s) the gem is still
        // near the origin, and by 40 steps (0.67 s) it has turned to the target.
        Assert.Equal(1, effect.m_CurrentState);
        t.Step(30);
        var scattered = go.transform.position;
        Assert.InRange(scattered.X, -5f, 5f);
        Assert.InRange(scattered.Y, 0f, 5f);
        Assert.InRange(scattered.Z, -5f, 5f);
        t.Step(10);
        Assert.Equal(2, effect.m_CurrentState);
        t.Step(120);
        Assert.Equal(!deactivate, go.activeSelf);
        // A squared distance below 0.2 means within about 0.45 units, so the gem need not sit
        // exactly on the target.
        Assert.True(Vector3.DistanceSquared(go.transform.position, target.position) < 0.2f);
        if (!deactivate)
        {
            target.position = new Vector3(10, 0, 40);   // still homing after arrival
            t.Step(30);
            Assert.True(Vector3.DistanceSquared(go.transform.position, target.position) < 0.2f);
            Assert.Equal(2, effect.m_CurrentState);
        }
    }

    [Fact]
    public void Not_enough_coins_notice_rises_fades_and_switches_itself_off_then_plays_again_from_its_place()
    {
        using var t = new TestRuntime();
        var canvas = UIFactory.CreateCanvas("ShopCanvas", 10);
        var notice = Templates.Get(EconomyContent.NoMoreCurrencyTemplate).Instantiate(canvas.transform).GetComponent<NoMoreCurrency>();
        Assert.False(notice.gameObject.activeSelf);
        // Taken before the first play, as the place to which the text must return after each one.
        float home = notice.m_Text.transform.position.Y;
        // The second play proves that the first left nothing behind: a text still transparent or
        // raised would fail the same checks.
        for (int play = 0; play < 2; play++)
        {
            notice.gameObject.SetActive(true);
            t.Step(12);
            Assert.Equal(1f, notice.m_Text.color.a, 3);
            Assert.True(notice.m_Text.transform.position.Y > home);
            // 72 steps in all, 1.2 s: by then the notice has faded, switched itself off and put
            // its text back.
            t.Step(60);
            Assert.False(notice.gameObject.activeSelf);
            Assert.Equal(0f, notice.m_Text.color.a, 3);
            Assert.Equal(home, notice.m_Text.transform.position.Y, 3);
        }
    }
}
