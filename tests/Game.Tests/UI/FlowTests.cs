/*
 * Lets the autoplay bot run the real game from boot and checks the order of events over whole
 * matches. The tests step frame by frame until a goal is reached or a time limit runs out, so a
 * stuck game fails an assertion instead of hanging. One test writes scene loads, screens and the
 * match's end into a journal and compares it whole; the others look at how the last match of a run
 * ends and at what must not happen before the start tap. Handlers for scene loads are added after
 * the boot, so the boot's own load is not counted.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;
using S = Halvo.Tech.Bindings.GameCanvasScreenTypes;

namespace PaintArena.Game.Tests.UI;

public class FlowTests
{
    /// <summary>The whole run as a player's: splash, start screen, tap, a won match, the success
    /// screen five seconds after the end, next, and the next level's arena with its start screen.</summary>
    [Fact]
    public void An_autoplay_run_goes_from_the_splash_through_a_won_match_to_the_next_level()
    {
        // The seed is fixed because the expected journal names the winner of a match that the bot
        // plays.
        using var test = new TestRuntime(seed: 11);
        var rt = test.Runtime;
        var journal = new List<string>();
        float endedAt = -1f;
        void OnEnd(int winner) { endedAt = Time.time; journal.Add("end " + winner); }
        // The event is static and would keep the handler beyond this test, so the finally block
        // removes it even when an assertion fails.
        GameManager.OnLevelCompleteEvent += OnEnd;
        try
        {
            GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Levels = 2 });
            Assert.Equal(SceneContent.Splash, SceneManager.GetActiveScene().name);
            var ui = HalvoSDK.Instance.GetManager<UIManager>();
            // Scene and screen start as null, so the first scene seen is journalled like any
            // change. Until a screen shows, null equals null and nothing is written.
            string scene = null;
            S? screen = null;
            float successAt = -1f;
            int arenaLevel = 0, battleLoads = 0;
            SceneManager.sceneLoaded += (sc, _) => { if (sc.name == SceneContent.Battle) { battleLoads++; journal.Add("load " + sc.name); } };
            // Gives up after 400 s of game time, or 24,000 frames. arenaLevel is then still 0 and
            // the assertions below fail.
            for (int f = 0; f < 60 * 400 && arenaLevel == 0; f++)
            {
                rt.Step(1f / 60f);
                var active = SceneManager.GetActiveScene().name;
                // Only a change of name is written. Reloading the battle keeps the name, so the
                // second battle appears in the journal as a "load" with no "scene" after it.
                if (active != scene) journal.Add("scene " + (scene = active));
                // The manager's current type alone does not prove that anything is visible. A
                // screen counts as shown when at least one of its objects is active, otherwise it
                // is journalled as "none".
                bool anyShown = ui.ObjectsOf(ui.CurrentScreenType).Any(o => o.gameObject.activeInHierarchy);
                S? now = anyShown ? ui.CurrentScreenType : null;
                if (now != screen)
                {
                    screen = now;
                    journal.Add("screen " + (now?.ToString() ?? "none"));
                    if (now == S.GameOverSuccessScreen) successAt = Time.time;
                }
                // The next level's arena stands once the second load has built it.
                if (battleLoads == 2 &&
                    GameManager.Current is { } gm && gm.m_CanvasCreator.CreatedVoxels.Count > 0 && now == S.StartScreen)
                    arenaLevel = HalvoSDK.Instance.Controller.CurrentLevelNumber;
            }

            // The battle's "load" comes before its "scene" because the load handler runs inside
            // the step, while the scene name is compared after it.
            Assert.Equal(new[]
            {
                "scene " + SceneContent.Splash, "load " + SceneContent.Battle, "scene " + SceneContent.Battle, "screen StartScreen", "screen GameScreen",
                "end 0", "screen GameOverSuccessScreen", "load " + SceneContent.Battle, "screen StartScreen",
            }, journal);
            // A frame lasts about 0.017 s, so the range allows five seconds give or take a few
            // frames.
            Assert.InRange(successAt - endedAt, 4.98f, 5.05f);
            Assert.Equal(2, arenaLevel);
            // The root's copy in each loaded scene took its interface with it.
            Assert.Single(EngineObject.FindObjectsOfType<UIManager>(true));
            Assert.Single(EngineObject.FindObjectsOfType<ScreenManager>(true));
            Assert.Equal("Level 2", ui.m_CanvasParent.GetComponentsInChildren<LevelNumberUI>().First().m_LevelTM.text);
        }
        finally
        {
            GameManager.OnLevelCompleteEvent -= OnEnd;
        }
    }

    [Fact]
    public void The_last_match_of_a_run_leaves_its_result_screen_up_and_the_run_ends()
    {
        using var test = new TestRuntime(seed: 11);
        var rt = test.Runtime;
        // Starts in the battle, which skips the splash, and allows a single level, so the run has
        // nothing to move on to after the match.
        GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Scene = SceneContent.Battle, Levels = 1 });
        int loads = 0;
        SceneManager.sceneLoaded += (_, _) => loads++;
        // Stops at the quit request or after 400 s; the assertion that follows tells the two
        // apart.
        for (int f = 0; f < 60 * 400 && !rt.QuitRequested; f++) rt.Step(1f / 60f);
        Assert.True(rt.QuitRequested);
        // No load after the boot means that the bot did not press on from the result screen.
        Assert.Equal(0, loads);
        var ui = HalvoSDK.Instance.GetManager<UIManager>();
        Assert.Equal(S.GameOverSuccessScreen, ui.CurrentScreenType);
        Assert.Equal(1, EngineObject.FindObjectOfType<ScreenAutoplay>().Taps); // the start tap only
    }
}

public class MatchStartTests
{
    /// <summary>Nothing of the match runs on the start screen: the blobs appear and the bot takes
    /// the player only after the start tap, which announces the match once.</summary>
    [Fact]
    public void No_blob_appears_and_no_bot_plays_before_the_start_tap()
    {
        using var test = new TestRuntime(seed: 12);
        var rt = test.Runtime;
        GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Scene = SceneContent.Battle, Levels = 1 });
        var gm = GameManager.Current;
        var screens = EngineObject.FindObjectOfType<ScreenAutoplay>();
        int announced = 0;
        gm.MatchStarted += () => announced++;
        int framesBeforeTap = 0;
        // Runs until the first blob appears, for six seconds at most. FindBlobs is asked again
        // after each step, so a blob that came before the tap is caught in the frame it appears.
        for (int f = 0; f < 60 * 6 && FindBlobs() == 0; f++)
        {
            rt.Step(1f / 60f);
            // The tap ends the waiting period, so the checks below no longer apply and the loop
            // only waits for blobs.
            if (screens.Taps > 0) continue;
            framesBeforeTap++;
            Assert.False(gm.HasMatchStarted);
            Assert.Null(gm.IdleArcadePlayerController.GetComponent<AutoplayBot>());
            Assert.Equal(0, FindBlobs());
        }
        // More than half a second of frames must have been checked. An immediate tap would
        // otherwise skip all the assertions in the loop and still pass.
        Assert.True(framesBeforeTap > 30, "the start screen should stay up a moment before the tap");
        Assert.True(FindBlobs() > 0);
        // Runs on after the first blob, so that the bot has time to attach and a second
        // announcement would be counted.
        rt.Run(2);
        Assert.NotNull(gm.IdleArcadePlayerController.GetComponent<AutoplayBot>());
        Assert.Equal(1, announced);
        Assert.Equal(1, screens.Taps);

        static int FindBlobs() => EngineObject.FindObjectsOfType<Blob>().Length;
    }
}
