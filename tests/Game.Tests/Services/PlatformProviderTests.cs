/*
 * Checks the placeholder ad card and the event log that writes one JSON object per line. The ad
 * tests register a Recorder through Initialize before showing anything, then alternate requests on
 * the provider with t.Step, because the countdown advances with frames. They compare the
 * listener's notices in order with the state of the card. The log tests append under the test
 * runtime's data folder, then read back the lines or the captured warnings.
 */
using System.Text.Json;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Services;

public class PlatformProviderTests
{
    /// <summary>
    /// Flattens the callbacks into one ordered list of text, so a single comparison covers which
    /// notice came, for which placement and in what order.
    /// </summary>
    sealed class Recorder : IAdListener
    {
        public readonly List<string> Notices = new();
        public void OnAdInitializationStarted() => Notices.Add("init");
        public void OnInterstitialClosed(string p) => Notices.Add("interstitial closed " + p);
        public void OnInterstitialFailedToShow(string p) => Notices.Add("interstitial failed " + p);
        public void OnRewardedAdClosed(string p) => Notices.Add("rewarded closed " + p);
        public void OnRewardedAdRewarded(string p) => Notices.Add("rewarded " + p);
        public void OnRewardedAdFailedToShow(string p) => Notices.Add("rewarded failed " + p);
    }

    [Fact]
    public void Placeholder_card_rewards_after_its_countdown_and_closes_only_then()
    {
        using var t = new TestRuntime();
        var ads = t.Runtime.GetSystem<PlaceholderAdProvider>();
        var rec = new Recorder();
        ads.Initialize(rec);
        t.Step();
        Assert.Equal(new[] { "init" }, rec.Notices);

        ads.ShowRewardedAd("Shop_Money");
        Assert.False(ads.IsRewardedAdReady("Shop_Money"));
        ads.ShowInterstitial("I_After60sec"); // a second card while one is up fails
        t.Step(66); // 1.1 s of 3
        // About 1.9 s remain and the card shows 2, so the fraction is not cut off.
        Assert.Equal(2, ads.Current.CountdownSeconds);
        ads.RequestClose(); // too early: ignored
        // 126 frames in all, or 2.1 s, so the countdown is still running.
        t.Step(60);
        Assert.Equal(new[] { "init", "interstitial failed I_After60sec" }, rec.Notices);
        Assert.True(ads.IsShowing);

        // 187 frames, about 3.1 s. The reward comes when the countdown ends, not on closing, and
        // the card stays up because the early close request was not kept.
        t.Step(61);
        Assert.Equal("rewarded Shop_Money", rec.Notices[^1]);
        Assert.True(ads.Current.CanClose);
        ads.RequestClose();
        t.Step();
        Assert.Equal("rewarded closed Shop_Money", rec.Notices[^1]);
        Assert.False(ads.IsShowing);

        ads.ShowInterstitial("I_After60sec");
        t.Step();
        ads.RequestFail();
        t.Step();
        Assert.Equal("interstitial failed I_After60sec", rec.Notices[^1]);
        // One init, one refused interstitial, one reward, one close and one failed interstitial: a
        // notice sent twice would raise the count.
        Assert.Equal(5, rec.Notices.Count);
    }

    [Fact]
    public void Placeholder_card_pauses_the_game_counts_real_time_and_can_close_itself()
    {
        using var t = new TestRuntime();
        var ads = t.Runtime.GetSystem<PlaceholderAdProvider>();
        var rec = new Recorder();
        ads.Initialize(rec);
        ads.AutoClose = true;
        // A scale other than 1 lets the last assertion tell restoring the earlier value from
        // resetting to 1.
        Time.timeScale = 0.5f;
        ads.ShowInterstitial("I_After60sec");
        Assert.Equal(0f, Time.timeScale); // the card covers a paused game
        // 179 frames are 2.98 s and the two more below make 3.02 s, so the checks sit on either
        // side of 3 s and do not hang on the rounding of exactly 180 frames.
        t.Step(179);
        Assert.True(ads.IsShowing);
        // Game time has not moved while the countdown has, so the card must count unscaled time.
        Assert.Equal(0f, Time.time);
        t.Step(2);
        Assert.Equal(new[] { "init", "interstitial closed I_After60sec" }, rec.Notices);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void Event_log_writes_one_json_object_per_line()
    {
        using var t = new TestRuntime();
        // Nothing here creates the "sub" folder, so the log has to.
        var path = Path.Combine(t.DataPath, "sub", "analytics.log");
        var log = new EventLogFile(path, () => new DateTime(2026, 12, 22, 23, 0, 1, 250, DateTimeKind.Utc));
        log.Append("progression", "Level-5", new Dictionary<string, object> { ["status"] = "Complete" });
        // The quotes and the line break must be escaped. A raw line break would split this record
        // and give three lines instead of two.
        log.Append("social", "say \"hi\"\nthere", new Dictionary<string, object> { ["Success"] = 1, ["x"] = 0.5f });

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-12-22T23:00:01.250Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("progression", first.RootElement.GetProperty("kind").GetString());
        Assert.Equal("Level-5", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("Complete", first.RootElement.GetProperty("parameters").GetProperty("status").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("say \"hi\"\nthere", second.RootElement.GetProperty("name").GetString());
        Assert.Equal(1, second.RootElement.GetProperty("parameters").GetProperty("Success").GetInt32());
    }

    [Fact]
    public void Event_log_that_cannot_be_written_warns_once_and_goes_on()
    {
        using var t = new TestRuntime();
        Directory.CreateDirectory(t.DataPath);
        // A plain file stands where the log's folder would have to be, so the log cannot be
        // created there.
        var blocker = Path.Combine(t.DataPath, "file");
        File.WriteAllText(blocker, "");
        var log = new EventLogFile(Path.Combine(blocker, "analytics.log"));
        using var cap = Log.Capture();
        log.Append("design", "a");
        log.Append("design", "b");
        Assert.Single(cap.Warnings);
        Assert.Contains("analytics.log", cap.Warnings.First());
    }
}
