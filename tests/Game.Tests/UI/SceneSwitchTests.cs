/*
 * Checks how the game moves between scenes: through the screen manager, through a next button and
 * from the splash. SwitchRig sets up three empty scenes in a known build order and an SDK root
 * whose screen manager has a loading panel and bar. A switch by index saves, raises the panel and
 * announces itself before it returns, while the load follows over later frames. The tests
 * therefore assert the first group right after the call and the new scene only after stepping.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Tests.Services;

namespace PaintArena.Game.Tests.UI;

public class SceneSwitchTests
{
    /// <summary>Scenes A (0), B (1) and C (2); the run starts in A with an SDK root carrying a screen manager.</summary>
    sealed class SwitchRig : IDisposable
    {
        readonly TestRuntime m_T = new();
        public readonly ScreenManager Screens;
        public readonly GameObject Panel;
        public readonly Image Bar;
        public Runtime Runtime => m_T.Runtime;

        /// <summary>
        /// Scene A is loaded before the SDK root is made, so the managers start with an active
        /// scene. The scenes' build actions are empty, since only their names and indices matter
        /// here.
        /// </summary>
        public SwitchRig()
        {
            Runtime.Scenes.SetBuildList(new[]
            {
                new SceneDefinition("A", 0, () => { }), new SceneDefinition("B", 1, () => { }), new SceneDefinition("C", 2, () => { }),
            });
            Runtime.Scenes.LoadNow(Runtime.Scenes.Find("A"));
            GameObject panel = null;
            Image bar = null;
            // The callback sees the root's children while they are being set up and skips those
            // without a screen manager, such as the database's. The panel and bar are captured in
            // locals, to be stored in the fields once the rig is complete.
            var sdk = new SdkRig(Runtime, child =>
            {
                if (child.GetComponent<ScreenManager>() is not { } sm) return;
                var canvas = UIFactory.CreateCanvas("Loading");
                canvas.transform.SetParent(child.transform, false);
                bar = UIFactory.CreateFilledImage("Bar", canvas.transform, Color.white, new System.Numerics.Vector2(100, 10));
                panel = canvas.gameObject;
                // Starts hidden, so a visible panel in a test was raised by a switch.
                panel.SetActive(false);
                sm.m_LoadingPanel = panel;
                sm.m_LoadingBar = bar;
            }, typeof(DBManager), typeof(ScreenManager));
            Screens = sdk.Get<ScreenManager>();
            Panel = panel;
            Bar = bar;
        }

        public string Active => SceneManager.GetActiveScene().name;
        public void Step(int frames = 1, float dt = 1f / 60f) => m_T.Step(frames, dt);
        public void Dispose() => m_T.Dispose();
    }

    [Fact]
    public void A_switch_by_index_announces_once_before_loading_and_by_name_not_at_all()
    {
        using var rig = new SwitchRig();
        // Records the active scene and the panel's state at the moment of the event. ("A", true)
        // means that the panel is already up while the old scene is still active.
        var heard = new List<(string Scene, bool PanelUp)>();
        rig.Screens.OnBeforeSwitchScene += () => heard.Add((rig.Active, rig.Panel.activeSelf));

        rig.Screens.SwitchScene(1);
        Assert.Equal(new[] { ("A", true) }, heard);
        rig.Step(30);
        Assert.Equal("B", rig.Active);
        Assert.Single(heard);

        // The overload that takes a name loads the scene too but raises no event, so the list
        // keeps its single entry.
        rig.Screens.SwitchScene("C");
        rig.Step(30);
        Assert.Equal("C", rig.Active);
        Assert.Single(heard);
    }

    [Fact]
    public void The_save_file_is_written_before_a_switch_by_index()
    {
        using var rig = new SwitchRig();
        var db = HalvoSDK.Instance.GetManager<DBManager>();
        db.SetPayload("KEY", 42);
        rig.Step();
        rig.Screens.SwitchScene(2);
        // No frame is stepped between the switch and this check, so the file must have been
        // written inside the call itself.
        string path = Path.Combine(Application.persistentDataPath, DBManager.DB_FILE_NAME);
        Assert.True(File.Exists(path));
        Assert.Contains("KEY", File.ReadAllText(path));
    }

    [Fact]
    public void A_save_that_fails_before_a_switch_is_logged_and_the_switch_still_happens()
    {
        using var rig = new SwitchRig();
        var db = HalvoSDK.Instance.GetManager<DBManager>();
        db.SetPayload("KEY", 42);
        // A folder where the save file should be: the write is refused.
        Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, DBManager.DB_FILE_NAME));
        // A second failure on top of the refused save: a listener that throws. Neither may stop
        // the switch, since the player would be left behind the loading panel.
        rig.Screens.OnBeforeSwitchScene += () => throw new IOException("disk gone");
        using var log = Log.Capture();
        rig.Screens.SwitchScene(2);
        rig.Step(30);
        Assert.Equal("C", rig.Active);
        Assert.False(rig.Panel.activeSelf);
        // The two failures are reported differently: the save as a warning, the listener's
        // exception as an error.
        Assert.Contains(log.Warnings, w => w.Contains("progress will not be saved"));
        Assert.Contains(log.Errors, e => e.Contains("disk gone"));
    }

    [Fact]
    public void The_loading_panel_holds_a_tenth_of_a_second_of_real_time_even_with_the_game_paused()
    {
        using var rig = new SwitchRig();
        rig.Step();
        // Game time stands still from here, so a hold counted in scaled time would never end and
        // the scene would never load.
        Time.timeScale = 0f;
        rig.Screens.SwitchScene(1);
        rig.Step(4, 0.02f); // 0.08 s of real time
        Assert.True(rig.Panel.activeSelf);
        Assert.Equal("A", rig.Active);

        rig.Step(30, 0.02f);
        Assert.Equal("B", rig.Active);
        Assert.False(rig.Panel.activeSelf);
        // The bar is emptied again, so the next switch does not open with a full one.
        Assert.Equal(0f, rig.Bar.fillAmount);
    }

    [Fact]
    public void A_next_button_reloads_the_active_scene_directly()
    {
        using var rig = new SwitchRig();
        // B is made active because it is not the scene the rig starts in: a button that always
        // loaded the first scene would fail here.
        rig.Runtime.Scenes.LoadNow(rig.Runtime.Scenes.Find("B"));
        int loads = 0;
        SceneManager.sceneLoaded += (s, m) => loads++;
        var button = UIFactory.CreateButton("Next", UIFactory.CreateCanvas("C").transform, "NEXT");
        button.gameObject.AddComponent<OnButtonClickLoadScene>();
        rig.Step();
        button.Click();
        // One step is enough, because this button skips the screen manager and its hold of a tenth
        // of a second.
        rig.Step();
        Assert.Equal(1, loads);
        Assert.Equal("B", rig.Active);
    }

    [Fact]
    public void The_splash_moves_on_to_build_index_one_after_half_a_second()
    {
        using var rig = new SwitchRig();
        new GameObject("Splash").AddComponent<SplashFade>();
        rig.Step(28, 1f / 60f); // 0.47 s
        Assert.Equal("A", rig.Active);
        // 28 + 5 = 33 frames, or 0.55 s, just past the half second. Build index 1 is scene B in
        // this rig.
        rig.Step(5, 1f / 60f);
        Assert.Equal("B", rig.Active);
    }
}
