/*
 * Boots the game headless through GameBoot.Start and checks what results: the active scene, the
 * SDK root and controller, the stored level number and the logged problems. The current SDK,
 * controller and scene are reached through statics, so a test reads them while its own runtime is
 * alive and disposes that runtime before starting another. Progress passes from one runtime to the
 * next only through the data folder they are given, which is how the tests imitate a restart.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

public class BootTests
{
    static string SaveFilePath(TestRuntime t) => Path.Combine(t.DataPath, DBManager.DB_FILE_NAME);

    [Fact]
    public void A_garbage_save_file_is_set_aside_with_a_warning_and_play_starts_from_level_one()
    {
        using var t = new TestRuntime();
        Directory.CreateDirectory(t.DataPath);
        File.WriteAllText(SaveFilePath(t), "\u0001garbage{");
        // Capturing has to begin before Start, or warnings raised while booting would be missed.
        using var log = Log.Capture();

        GameBoot.Start(t.Runtime, new BootOptions { Headless = true, Scene = SceneContent.Battle });
        t.Step(10);

        Assert.Contains(log.Warnings, w => w.Contains(SaveFilePath(t)));
        // The wildcard leaves the suffix open. Single then demands exactly one copy, whose
        // unchanged text shows that the player's data was moved and not rewritten.
        var aside = Directory.GetFiles(t.DataPath, DBManager.DB_FILE_NAME + ".broken-*");
        Assert.Equal("\u0001garbage{", File.ReadAllText(Assert.Single(aside)));
        Assert.Equal(1, HCController.Instance.CurrentLevelNumber);
        Assert.Same(HCController.Instance, HalvoSDK.Instance.Controller);
    }

    [Fact]
    public void The_first_scene_starts_with_the_sdk_root_its_managers_initialised_and_the_controller()
    {
        using var t = new TestRuntime();
        GameBoot.Start(t.Runtime, new BootOptions { Headless = true });
        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        var sdk = HalvoSDK.Instance;
        Assert.True(sdk.IsSDKInitialized);
        // Pins DBManager to the front of the manager list, so reordering the managers fails here.
        Assert.Equal("DBManager", sdk.m_ManagerTransforms[0].name);
        Assert.NotNull(sdk.GetManager<DBManager>());
        Assert.True(HCController.HasInstance);

        // The splash goes on to the battle scene after its half second; the root and controller live on, alone.
        t.Step(40);
        Assert.Equal(SceneContent.Battle, SceneManager.GetActiveScene().name);
        Assert.Same(sdk, HalvoSDK.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<HalvoSDK>());
        Assert.Single(EngineObject.FindObjectsOfType<HCController>());
    }

    [Fact]
    public void Level_and_reset_options_set_the_stored_level_before_the_flow_reads_it()
    {
        // One folder serves all three runtimes below; a fresh name keeps saves of other runs out
        // of it.
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        using (var first = new Runtime(new RuntimeOptions { DataPath = data }))
        {
            GameBoot.Start(first, new BootOptions { Headless = true, Scene = SceneContent.Battle, Level = 7 });
            Assert.Equal(7, HCController.Instance.CurrentLevelNumber);
            // Winning level 7 stores 8, the number the second runtime has to start from when no
            // Level option is given.
            HCController.Instance.CompleteLevel(true, 0);
            first.SetFocus(false);
        }
        using (var again = new Runtime(new RuntimeOptions { DataPath = data }))
        {
            GameBoot.Start(again, new BootOptions { Headless = true, Scene = SceneContent.Battle });
            Assert.Equal(8, HCController.Instance.CurrentLevelNumber);
        }
        // The folder still holds level 8 here, so reading 1 shows that Reset took effect before
        // the controller read its save.
        using (var reset = new Runtime(new RuntimeOptions { DataPath = data }))
        {
            GameBoot.Start(reset, new BootOptions { Headless = true, Scene = SceneContent.Battle, Reset = true });
            Assert.Equal(1, HCController.Instance.CurrentLevelNumber);
        }
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_level_list_that_cannot_loop_is_reported_at_start_and_the_game_runs_without_a_level()
    {
        // Works on a copy of the assets, because the edit below would otherwise break the shared
        // output folder for other tests.
        string assets = Path.Combine(Path.GetTempPath(), "paintarena-assets", Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*", SearchOption.AllDirectories))
        {
            // The path relative to the assets folder is kept, so config and level files land in
            // the same subfolders and references between them still resolve.
            string target = Path.Combine(assets, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "assets"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string controller = Path.Combine(assets, ControllerDefinition.AssetPath);
        // This is a plain text replacement: if the shipped file stops holding exactly this text,
        // nothing is changed, no error is logged and the test fails. Zero lies just below the
        // lowest accepted value, 1.
        File.WriteAllText(controller, File.ReadAllText(controller).Replace("\"LevelsToLoopFrom\": 2", "\"LevelsToLoopFrom\": 0"));
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try so that the runtime is disposed before the finally block
            // deletes the folders it uses.
            using var runtime = new Runtime(new RuntimeOptions { DataPath = data, AssetsPath = assets });
            using var log = Log.Capture();
            GameBoot.Start(runtime, new BootOptions { Headless = true, Scene = SceneContent.Battle });
            runtime.Run(5);
            // The message has to name file, field and range. The upper bound is left out because
            // it follows the number of shipped levels.
            Assert.Contains(log.Errors, e => e.Contains(controller) && e.Contains("LevelsToLoopFrom") && e.Contains("outside 1.."));
            Assert.False(HCController.HasInstance);
            Assert.Equal(SceneContent.Battle, SceneManager.GetActiveScene().name);
        }
        finally
        {
            Directory.Delete(assets, true);
            // The data folder is not created by the test, so it may be absent if the runtime wrote
            // nothing.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
