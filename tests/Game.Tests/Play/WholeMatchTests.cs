using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Play;

public class WholeMatchTests
{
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
        GameManager.OnLevelCompleteEvent += OnEnd;
        PlayFixture.InstallBattleTemplates();
        try
        {
            GameBoot.Start(rt, new BootOptions { Headless = true, Autoplay = true, Scene = SceneContent.Battle, Levels = 1 });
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
        test.Runtime.MakeCurrent();
    }
}
