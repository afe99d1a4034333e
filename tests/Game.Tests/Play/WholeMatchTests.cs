/*
 * Plays matches in the real battle scene by stepping the runtime by hand, 1/60 s per frame, under
 * a frame cap so that a hung match fails instead of looping forever. One class follows a win into
 * the save file, one checks when the match clock gives up, and one compares a watched with an
 * unwatched run. They install the battle templates before GameBoot.Start and look scene objects up
 * after it.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

public class WholeMatchTests
{
    /// <summary>
    /// Reads through the given runtime's own save files, so the value is what that runtime finds
    /// stored, not what a live controller holds.
    /// </summary>
    static int StoredLevel(Runtime rt)
        => rt.SaveFiles.Open(DBManager.DB_FILE_NAME)
            .Load(HCController.DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, new HCController.Payload()).CurrentLevelNumber;

    [Fact]
    public void ASeededBotMatchInTheRealSceneEndsAndAWinStoresTheNextLevel()
    {
        int winner = -1;
        void OnEnd(int id) => winner = id;
        using var test = new TestRuntime(seed: 11);
        var rt = test.Runtime;
        // The event is static, so the handler would outlive this test without the removal in the
        // finally block.
        GameManager.OnLevelCompleteEvent += OnEnd;
        PlayFixture.InstallBattleTemplates();
        try
        {
            GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Scene = SceneContent.Battle, Levels = 1 });
            // At most 18,000 frames, which is 300 s of game time; any id from 0 up ends the loop
            // early.
            for (int f = 0; f < 60 * 300 && winner < 0; f++) rt.Step(1f / 60f);
            Assert.True(winner >= 0, "the match did not end within five minutes");
            Assert.Equal(0, winner); // level 1 is an easy win, also for the bot
            rt.SetFocus(false);     // a phone leaving the game: the store reaches the disk
        }
        finally
        {
            GameManager.OnLevelCompleteEvent -= OnEnd;
        }
        Assert.Equal(2, StoredLevel(rt));

        // The next start reads the stored level from disk.
        using var again = new Runtime(new RuntimeOptions { DataPath = test.DataPath, Seed = 11 });
        Assert.Equal(2, StoredLevel(again));
        // Two runtimes are alive here. The first becomes current again before the using
        // declarations dispose the second and then the first.
        test.Runtime.MakeCurrent();
    }
}

public class StalemateClockTests
{
    /// <summary>Starts the real battle scene; returns the run's match session.</summary>
    static MatchSession Boot(Runtime rt, bool unattended)
    {
        PlayFixture.InstallBattleTemplates();
        GameBoot.Start(rt, new BootOptions { Headless = unattended, Autoplay = unattended, IdlePlayer = true, Scene = SceneContent.Battle, Levels = 1 });
        // With Autoplay off nothing else would leave the start screen, so this helper is limited
        // to the start button and plays no further part.
        if (!unattended)
        {
            var thumb = new GameObject("Thumb").AddComponent<ScreenAutoplay>(); // a person taps start
            thumb.m_StartButtonName = ScreensContent.StartButtonName;
            thumb.m_ButtonNames = new[] { ScreensContent.StartButtonName };
        }
        var session = EngineObject.FindObjectOfType<MatchSession>();
        // Set before the first step, so the short limit holds for the whole run.
        session.m_MaxMatchSeconds = 4f;
        return session;
    }

    /// <summary>Steps until play has started (the start screen gone); returns the time it did.</summary>
    static float StepToPlay(Runtime rt)
    {
        // The pattern also covers a null Current, so waiting may begin before a GameManager
        // exists.
        for (int f = 0; f < 60 * 30 && GameManager.Current is not { HasMatchStarted: true }; f++) rt.Step(1f / 60f);
        Assert.True(GameManager.Current is { HasMatchStarted: true }, "the start screen was never left");
        return rt.Clock.time;
    }

    [Fact]
    public void AnUnattendedMatchIsGivenUpAsUndecidedCountedFromTheStartOfPlay()
    {
        using var test = new TestRuntime(seed: 3);
        var rt = test.Runtime;
        var session = Boot(rt, unattended: true);
        float played = StepToPlay(rt);
        // Needed for the range check below: a limit counted from boot would give up less than 3 s
        // after play began, well outside 3.95 to 4.1 s.
        Assert.True(played > 1f, "the start screen should have taken its time");
        float givenUp = -1f;
        for (int f = 0; f < 60 * 20 && givenUp < 0; f++)
        {
            rt.Step(1f / 60f);
            if (session.Report.Undecided > 0) givenUp = rt.Clock.time;
        }
        // Allows 3 frames early and 6 late. A match that is not given up leaves -1 here and fails
        // too.
        Assert.InRange(givenUp - played, 4f - 0.05f, 4f + 0.1f);
        Assert.Equal((1, 0, 0), (session.Report.Matches, session.Report.Won, session.Report.Lost));
        Assert.Equal(-1, session.Report.Results[0].Winner);
        // The added space lets the entry match at the end of the line, while undecided=10 still
        // does not.
        Assert.Contains(" undecided=1 ", rt.Summary.Line() + " ");
    }

    [Fact]
    public void APersonsMatchHasNoTimeLimit()
    {
        using var test = new TestRuntime(seed: 3);
        var rt = test.Runtime;
        var session = Boot(rt, unattended: false);
        StepToPlay(rt);
        // Two seconds beyond the 4 s limit, so a limit that applied here would show in the report.
        rt.RunFor(6f);
        Assert.Equal(0, session.Report.Undecided);
        Assert.Equal(0, session.Report.Matches);
        Assert.True(GameManager.Current.IsPlaying);
    }
}

public class UnwatchedPlayTests
{
    /// <summary>Plays level 1 with the bot until it ends; returns what the match did, sampled every second.</summary>
    static (List<string> Trace, string Result) Play(bool unwatched)
    {
        // A fresh folder per run keeps the first run's stored progress out of the second.
        var dataPath = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        using var rt = new Runtime(new RuntimeOptions { DataPath = dataPath, Seed = 12, Unwatched = unwatched });
        PlayFixture.InstallBattleTemplates();
        GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Scene = SceneContent.Battle, Levels = 1 });
        var session = EngineObject.FindObjectOfType<MatchSession>();
        var trace = new List<string>();
        for (int f = 0; f < 60 * 300 && session.Report.Matches == 0; f++)
        {
            rt.Step(1f / 60f);
            // Samples frames 0, 30, 60 and so on, two per second of game time, and skips those
            // without a player.
            if (f % 30 != 0 || GameManager.Current?.IdleArcadePlayerController is not { } player) continue;
            // The pile's items meet blobs with their triggers: where they sway is part of play.
            var pile = System.Numerics.Vector3.Zero;
            foreach (var item in player.StackingSystem.Items) pile += item.transform.position;
            trace.Add($"{f} {player.transform.position} {pile} {player.StackingSystem.GetStackSize()} {ShotCounter.Shots}");
        }
        var r = session.Report;
        // The frame count ties the end of the match to the exact frame, not just to the same
        // score.
        string result = $"{r.Matches} {r.Won} {r.Shots} {r.ShotsOnArena} {(r.Results.Count > 0 ? r.Results[0] : default)} frame {rt.Clock.frameCount}";
        try { Directory.Delete(dataPath, true); } catch (IOException) { }
        return (trace, result);
    }

    [Fact]
    public void AnUnwatchedMatchPlaysTheSameAsAWatchedOne()
    {
        var watched = Play(unwatched: false);
        var unwatched = Play(unwatched: true);
        // Two runs that both hit the frame cap could also compare equal; this demands a finished
        // match first.
        Assert.StartsWith("1 ", watched.Result);
        Assert.Equal(watched.Result, unwatched.Result);
        Assert.Equal(watched.Trace, unwatched.Trace);
    }
}
