/*
 * Boots the whole game headless for each test, feeds it scripted keys, presses and focus changes,
 * and checks which layer "back" closes and when game time stops. A test calls Boot first, then
 * StartMatch if it needs a running match, and only then sends its input. Every input helper steps
 * some frames before it returns, so the assertions read the state after the game has handled the
 * input. Pausing shows in two places that must agree: the menu's IsPaused and the static
 * Time.timeScale.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;
using S = Halvo.Tech.Bindings.GameCanvasScreenTypes;

namespace PaintArena.Game.Tests.UI;

/// <summary>Escape as "back" and the pause menu, on the game as it boots.</summary>
public class BackAndPauseTests : IDisposable
{
    readonly TestRuntime m_Test = new(seed: 5);
    readonly ScriptedInput m_Input;
    Runtime Rt => m_Test.Runtime;

    public BackAndPauseTests() => m_Input = ScriptedInput.Install(m_Test.Runtime);
    /// <summary>
    /// A test may end while paused with a scale of 0, so the static scale goes back to 1 before the
    /// runtime is disposed.
    /// </summary>
    public void Dispose() { Time.timeScale = 1f; m_Test.Dispose(); }

    UIManager Ui => HalvoSDK.Instance.GetManager<UIManager>();
    /// <summary>
    /// Looked up again at each use, so a test that has loaded a scene since then reads the menu
    /// present now and not a reference it kept.
    /// </summary>
    PauseMenu Pause => EngineObject.FindObjectOfType<PauseMenu>();

    /// <summary>
    /// A null scene falls back to the battle. The focus setting is switched on here, once the boot
    /// has run, because the focus test depends on it; the thirty frames let the booted scene settle
    /// before a test acts.
    /// </summary>
    void Boot(string scene = null)
    {
        GameBoot.Start(Rt, new BootOptions { Headless = true, Scene = scene ?? SceneContent.Battle });
        Rt.GetSystem<ShellSettings>().pauseOnFocusLoss = true;
        m_Test.Step(30);
    }

    /// <summary>
    /// Shows the game screen directly instead of tapping through the start screen. The assertion
    /// stops a test here if no match is running, since a pause check after that would mean nothing.
    /// </summary>
    void StartMatch()
    {
        Ui.ShowCanvasScreen(S.GameScreen);
        m_Test.Step(30);
        Assert.True(PauseMenu.InMatch);
    }

    /// <summary>
    /// Taps the key and steps the given frames so that the tap is handled before the caller looks.
    /// Tests in which Escape changes the scene pass 10 instead of 3, to leave time for the load.
    /// </summary>
    void Escape(int frames = 3)
    {
        m_Input.Tap(Key.Escape);
        m_Test.Step(frames);
    }

    [Fact]
    public void Escape_in_a_match_pauses_game_time_while_the_menu_still_animates_and_escape_resumes()
    {
        Boot();
        StartMatch();
        Escape();
        Assert.True(Pause.IsPaused);
        Assert.Equal(0f, Time.timeScale);
        var title = Pause.m_Panel.transform.Find("Card/Title");
        // Read once the pause holds, so thirty more frames must leave it exactly equal, not just
        // close.
        float gameTime = Time.time;
        // A set keeps distinct values only: a title that stands still gives one entry in thirty
        // frames, so more than five proves that it moves while the time scale is 0.
        var scales = new HashSet<float>();
        for (int i = 0; i < 30; i++) { m_Test.Step(); scales.Add(title.localScale.X); }
        Assert.Equal(gameTime, Time.time);
        Assert.True(scales.Count > 5, "the menu's title stands still while paused");

        Escape();
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, Time.timeScale);
        m_Test.Step(10);
        Assert.True(Time.time > gameTime);
    }

    [Fact]
    public void The_pause_button_shows_only_in_a_match_and_pauses_it()
    {
        Boot();
        // The search includes inactive objects because the button is hidden until a match runs.
        // Single also fails the test if a second button of that name exists.
        var button = EngineObject.FindObjectsOfType<Button>(true).Single(b => b.name == "PauseButton");
        Assert.False(button.gameObject.activeInHierarchy);
        StartMatch();
        Assert.True(button.gameObject.activeInHierarchy);
        button.onClick.Invoke();
        m_Test.Step();
        Assert.True(Pause.IsPaused);
    }

    [Fact]
    public void Losing_focus_in_a_match_pauses_but_not_on_the_start_screen()
    {
        Boot();
        // Focus is lost and regained before the next step, and the menu must still be closed after
        // it. The same loss inside a match, below, does pause.
        Rt.SetFocus(false);
        Rt.SetFocus(true);
        m_Test.Step();
        Assert.False(Pause.IsPaused);

        StartMatch();
        Rt.SetFocus(false);
        m_Test.Step();
        Assert.True(Pause.IsPaused);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Escape_closes_the_last_opened_panel_first()
    {
        Boot();
        StartMatch();
        Escape();
        // Settings open on top of the pause menu, so two layers are up. The first Escape may take
        // only the settings away and the second resumes the match.
        Pause.OpenSettings();
        m_Test.Step(2);
        var settings = EngineObject.FindObjectOfType<SettingsHandler>();
        Assert.True(settings.isSettingsOpen);

        Escape();
        Assert.False(settings.isSettingsOpen);
        Assert.True(Pause.IsPaused);
        Escape();
        Assert.False(Pause.IsPaused);
    }

    [Fact]
    public void Settings_from_the_pause_menu_take_the_cards_place_and_go_back_to_it()
    {
        Boot();
        // The panel's place on the start screen is noted before the pause menu moves it to the
        // middle; the last assertion compares against it after resuming.
        var panel = EngineObject.FindObjectOfType<SettingsHandler>().childList[0].GetComponent<RectTransform>();
        var corner = panel.screenRect;
        StartMatch();
        Escape();
        var card = Pause.m_Card;
        var screenMiddle = UISystem.Get().screenSize / 2f;

        // Two ways back are tried in turn: the Escape key and a press near the screen's corner.
        // Each must return to the card with the game still paused, which is also the state the
        // next round starts from.
        foreach (var back in new Action[] { () => Escape(), () => PressAt(new System.Numerics.Vector2(5, 5)) })
        {
            Pause.OpenSettings();
            m_Test.Step(2);
            Assert.False(card.activeInHierarchy);
            Assert.True(System.Numerics.Vector2.Distance(panel.screenRect.center, screenMiddle) < 1f, "the settings panel sits in the middle");
            back();
            Assert.False(EngineObject.FindObjectOfType<SettingsHandler>().isSettingsOpen);
            Assert.True(Pause.IsPaused);
            Assert.True(card.activeInHierarchy);
        }

        Escape();
        Assert.False(Pause.IsPaused);
        // Resuming has to undo the move to the middle, so that settings opened outside a pause
        // appear in their usual corner.
        Assert.Equal(corner, panel.screenRect);
    }

    /// <summary>
    /// Press and release fall on different frames, so one step sees the pointer held and the
    /// following two see it let go.
    /// </summary>
    void PressAt(System.Numerics.Vector2 point)
    {
        m_Input.Press(point);
        m_Test.Step();
        m_Input.Release();
        m_Test.Step(2);
    }

    [Fact]
    public void Escape_closes_the_upgrades_and_otherwise_does_nothing_on_the_start_screen()
    {
        Boot();
        UpgradeContent.OpenPlayerUpgrades();
        m_Test.Step(2);
        // The search covers inactive objects, so the active one is picked by hand. The object is
        // kept in a variable because its inactive state is checked after Escape closes it.
        var popup = EngineObject.FindObjectsOfType<CloseOnBack>(true).Single(c => c.name == UpgradeContent.PopupName && c.gameObject.activeInHierarchy).gameObject;
        Assert.True(popup.activeInHierarchy);
        Escape();
        Assert.False(popup.activeInHierarchy);
        // With the popup gone nothing is left to close: this Escape must neither pause, nor change
        // the screen, nor leave the scene.
        Escape();
        Assert.Equal(S.StartScreen, Ui.CurrentScreenType);
        Assert.False(Pause.IsPaused);
        Assert.Equal(SceneContent.Battle, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Escape_leaves_a_demo_scene_for_the_start_screen_and_the_shop_for_the_battle()
    {
        Boot("Motion");
        Escape(10);
        Assert.Equal(SceneContent.Battle, SceneManager.GetActiveScene().name);

        SceneManager.LoadScene(SceneContent.Shop);
        m_Test.Step(10);
        Escape(10);
        Assert.Equal(SceneContent.Battle, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Restart_level_reloads_the_battle_with_game_time_running()
    {
        Boot();
        StartMatch();
        Escape();
        int loads = 0;
        // Subscribed after the boot, so the count leaves out the boot's own load and the expected
        // 1 is the restart's.
        SceneManager.sceneLoaded += (_, _) => loads++;
        // Called while paused, with the time scale at 0. The scale of 1 asserted below therefore
        // has to come from the restart itself.
        Pause.RestartLevel();
        m_Test.Step(5);
        Assert.Equal(1, loads);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Pause.IsPaused);
    }
}
