/*
 * Runs the engine inside the test process with the desktop providers and checks three links
 * between game and platform: events reaching the analytics log, the ad provider being present or
 * not, and keys being held back while an ad card shows. Each test builds its own Runtime on a new
 * data path and then fetches systems from it or installs providers into it.
 */
using System.Text.Json;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Desktop.Tests;

public class DesktopProvidersTests
{
    /// <summary>
    /// Only makes a unique path; the folder itself is not created here.
    /// </summary>
    static string TempData() => Path.Combine(Path.GetTempPath(), "paintarena-desktop-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void Level_events_are_written_to_the_analytics_log_of_the_data_folder()
    {
        string data = TempData();
        try
        {
            // The block ends before the log is read, so the runtime is disposed and done with the
            // file by then.
            using (var runtime = new Runtime(new RuntimeOptions { DataPath = data }))
            {
                DesktopProviders.Install(runtime, new LaunchOptions { Headless = true });
                StatsPublisher.LevelStart(4, "Level");
                StatsPublisher.LevelSuccess(5, "Level");
                StatsPublisher.LevelFail(5, "Level");
                StatsPublisher.TrackDesignEvent("Inventory_GetCoins");
                new GameObject("AB").AddComponent<ABTestManager>().SomeABTest = ABTestManager._6Treatments.T3;
            }
            var lines = File.ReadAllLines(Path.Combine(data, DesktopProviders.AnalyticsLogName))
                .Select(l => JsonDocument.Parse(l).RootElement)
                .Select(e => $"{e.GetProperty("kind").GetString()} {e.GetProperty("name").GetString()} {e.GetProperty("parameters").GetRawText()}")
                .ToArray();
            // Five actions give seven lines, in call order: success and failure each write a
            // progression line and a social line, with Success as 1 or 0, while the others write
            // one each.
            Assert.Equal(new[]
            {
                "progression Level-4 {\"status\":\"Start\"}",
                "progression Level-5 {\"status\":\"Complete\"}",
                "social level_achieved {\"Level\":\"Level-5\",\"Success\":1}",
                "progression Level-5 {\"status\":\"Fail\"}",
                "social level_achieved {\"Level\":\"Level-5\",\"Success\":0}",
                "design Inventory_GetCoins {}",
                "dimension custom01 {\"value\":\"SOME_ABT3\"}",
            }, lines);
        }
        finally
        {
            // A folder that is missing or still in use raises an IOException, which must not
            // replace the test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_ads_disconnects_the_ad_provider(bool noAds, bool connected)
    {
        using var runtime = new Runtime(new RuntimeOptions { DataPath = TempData() });
        DesktopProviders.Install(runtime, new LaunchOptions { Headless = true, NoAds = noAds });
        var providers = runtime.GetSystem<PlatformProviders>();
        Assert.Equal(connected, providers.Ads != null);
        Assert.False(providers.Haptics.SupportsHaptics);
    }

    [Fact]
    public void A_key_held_through_the_ad_card_reaches_the_game_only_after_its_release()
    {
        using var runtime = new Runtime(new RuntimeOptions { DataPath = TempData() });
        var ads = runtime.GetSystem<PlaceholderAdProvider>();
        var keys = new ScriptedInput();
        var input = runtime.GetSystem<InputSystem>();
        // The gate sits between the scripted keys and the input system, so the game sees a key
        // only if the gate lets it through.
        input.backend = new AdCardInputGate(keys, ads);

        ads.ShowRewardedAd("test");
        keys.SetKey(Key.Escape, true);
        runtime.Run(2);
        Assert.False(input.GetKey(Key.Escape));
        ads.RequestFail();
        runtime.Run(3);
        Assert.False(ads.IsShowing);
        // The card is gone but Escape is still down from before. If it came through now, the press
        // meant for the card would also act in the game.
        Assert.False(input.GetKey(Key.Escape));

        keys.SetKey(Key.Escape, false);
        // This run lets the release be seen before the next press; the tap after it then counts as
        // a new key press.
        runtime.Run(1);
        keys.Tap(Key.Escape);
        runtime.Run(1);
        Assert.True(input.GetKeyDown(Key.Escape));
    }
}
