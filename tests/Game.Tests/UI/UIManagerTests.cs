/*
 * Checks how the UI manager shows and hides the objects registered for each screen, and how scene
 * loads, screen requests and the start button lead to a switch. Each rig-based test authors its
 * objects in a callback that ScreenRig runs while the root is being built, then calls the manager
 * and reads active flags, labels or the rig's journal. The rig's active scene has build index 1,
 * which decides the configured entry that applies. The last test needs no rig and looks only at
 * the module's configuration.
 */
using Halvo.Tech;
using PaintArena.Engine;
using S = Halvo.Tech.Bindings.GameCanvasScreenTypes;

namespace PaintArena.Game.Tests.UI;

public class UIManagerTests
{
    static UIManager.SceneToCanvasConfig Entry(int index, S screen) => new() { SceneBuildIndex = index, CanvasType = screen };

    [Fact]
    public void Init_hides_every_object_and_a_switch_hides_the_old_screen_before_showing_the_new()
    {
        // These are assigned inside the callback, which runs during the rig's constructor, so they
        // are set once the constructor returns.
        ProbeUI start = null, hud = null, both = null, nested = null;
        using var rig = new ScreenRig((r, canvas) =>
        {
            start = r.Probe(canvas, "start", S.StartScreen);
            hud = r.Probe(canvas, "hud", S.GameScreen);
            // GameScreen is listed twice on purpose: the check on ObjectsOf below expects the
            // object once in that screen's list.
            both = r.Probe(canvas, "both", S.GameScreen, S.GameOverSuccessScreen, S.GameScreen);
            nested = r.Probe(start.transform, "nested", S.GameOverSuccessScreen);
            nested.gameObject.SetActive(false); // inactive ones are registered too
        });
        Assert.All(new[] { start, hud, both, nested }, p => Assert.False(p.gameObject.activeSelf));
        Assert.Equal(new IUIObject[] { both }, rig.UI.ObjectsOf(S.GameScreen).Where(o => o == both));

        rig.UI.ShowCanvasScreen(S.GameScreen);
        Assert.True(hud.gameObject.activeSelf && both.gameObject.activeSelf);
        // Drops the entries from building and from the first showing, so the journal holds just
        // the next switch.
        rig.Journal.Clear();

        rig.UI.ShowCanvasScreen(S.GameOverSuccessScreen);
        // An object on both screens is still switched off and on again, after every old object has
        // gone off. The nested probe writes nothing, because its hidden parent keeps OnEnable from
        // running.
        Assert.Equal(new[] { "hud off", "both off", "both on" }, rig.Journal);
        Assert.True(both.gameObject.activeSelf);
        Assert.False(hud.gameObject.activeSelf);
        Assert.Equal(S.GameOverSuccessScreen, rig.UI.CurrentScreenType);

        // The nested object is shown, but its start-screen parent is hidden.
        Assert.True(nested.gameObject.activeSelf);
        Assert.False(nested.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Reshowing_the_current_screen_cycles_its_objects_and_an_unknown_screen_changes_nothing()
    {
        ProbeUI hud = null;
        using var rig = new ScreenRig((r, canvas) => hud = r.Probe(canvas, "hud", S.GameScreen));
        rig.UI.ShowCanvasScreen(S.GameScreen);
        rig.Journal.Clear();
        rig.UI.ShowCanvasScreen(S.GameScreen);
        Assert.Equal(new[] { "hud off", "hud on" }, rig.Journal);

        rig.UI.ShowCanvasScreen(S.GameOverFailScreen); // nothing belongs to it
        Assert.Equal(S.GameScreen, rig.UI.CurrentScreenType);
        Assert.True(hud.gameObject.activeSelf);

        // Hiding a screen leaves CurrentScreenType as it was, so that value does not tell whether
        // the screen is visible.
        rig.UI.HideCanvasScreen(S.GameScreen);
        Assert.False(hud.gameObject.activeSelf);
        Assert.Equal(S.GameScreen, rig.UI.CurrentScreenType);
    }

    [Fact]
    public void The_loaded_scene_shows_its_configured_screen_and_the_later_entry_for_an_index_wins()
    {
        ProbeUI start = null, fail = null;
        // Two entries name index 1, the rig's active scene. The later one, GameOverFailScreen,
        // must replace the first, and the entry for index 0 must play no part.
        using var rig = new ScreenRig((r, canvas) =>
        {
            start = r.Probe(canvas, "start", S.StartScreen);
            fail = r.Probe(canvas, "fail", S.GameOverFailScreen);
        }, Entry(1, S.StartScreen), Entry(0, S.StartScreen), Entry(1, S.GameOverFailScreen));

        // The level-flow controller raises this after each handled scene load.
        HalvoSDK.Instance.GetManager<EventManager>().TriggerEvent(Bindings.Events.OnLevelLoaded);
        Assert.True(fail.gameObject.activeSelf);
        Assert.False(start.gameObject.activeSelf);
    }

    [Fact]
    public void A_scene_without_an_entry_leaves_the_screens_as_they_are()
    {
        ProbeUI start = null;
        using var rig = new ScreenRig((r, canvas) => start = r.Probe(canvas, "start", S.StartScreen), Entry(0, S.StartScreen));
        // The only entry is for index 0, so the lookup finds nothing and the start object stays
        // hidden as Init left it.
        rig.UI.SetupDefaulCanvas(); // the active scene has index 1
        Assert.False(start.gameObject.activeSelf);
    }

    [Fact]
    public void The_match_managers_end_screen_request_reaches_the_manager()
    {
        ProbeUI success = null;
        using var rig = new ScreenRig((r, canvas) => success = r.Probe(canvas, "success", S.GameOverSuccessScreen));
        rig.Step();
        ScreenRequests.Show(S.GameOverSuccessScreen);
        Assert.True(success.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_praise_is_always_AMAZING_below_level_three(int level)
    {
        SuccessMessageUI praise = null;
        using var rig = new ScreenRig((r, canvas) => praise = Praise(canvas));
        rig.Controller.CurrentLevelNumber = level;
        // Twenty showings make a random pick visible: choosing evenly among eight words would
        // hardly give the same one each time.
        for (int i = 0; i < 20; i++)
        {
            // Blanking the label first proves that this showing wrote the word, not an earlier
            // one.
            praise.m_MessageTM.text = "";
            rig.UI.ShowCanvasScreen(S.GameOverSuccessScreen);
            Assert.Equal("AMAZING!", praise.m_MessageTM.text);
        }
    }

    [Fact]
    public void From_level_three_every_showing_picks_among_all_eight_words()
    {
        SuccessMessageUI praise = null;
        using var rig = new ScreenRig((r, canvas) => praise = Praise(canvas));
        rig.Controller.CurrentLevelNumber = 3;
        var seen = new HashSet<string>();
        // With even picks, the chance that 200 draws miss a given word is (7/8)^200, about 2.5 in
        // a trillion, so a failure here points at the picking and not at luck.
        for (int i = 0; i < 200; i++)
        {
            rig.UI.ShowCanvasScreen(S.GameOverSuccessScreen); // the same screen again re-picks
            seen.Add(praise.m_MessageTM.text);
        }
        Assert.Equal(praise.m_Appreciations.ToHashSet(), seen);
        // The sets being equal would also hold for a shorter list, so the count is pinned
        // separately.
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void An_empty_praise_list_leaves_the_label_alone_from_level_three()
    {
        SuccessMessageUI praise = null;
        // The list is emptied within the callback, before Init. Level 5 then takes the picking
        // path with nothing to pick from, and the label must keep its text.
        using var rig = new ScreenRig((r, canvas) => { praise = Praise(canvas); praise.m_Appreciations.Clear(); });
        rig.Controller.CurrentLevelNumber = 5;
        praise.m_MessageTM.text = "kept";
        rig.UI.ShowCanvasScreen(S.GameOverSuccessScreen);
        Assert.Equal("kept", praise.m_MessageTM.text);
    }

    [Fact]
    public void The_start_panels_button_moves_on_to_the_game_screen()
    {
        GameStartPanelUI panel = null;
        ProbeUI hud = null;
        using var rig = new ScreenRig((r, canvas) =>
        {
            var go = new GameObject("StartPanel");
            go.transform.SetParent(canvas, false);
            panel = go.AddComponent<GameStartPanelUI>();
            panel.m_ApplicableCanvasScreens.Add(S.StartScreen);
            hud = r.Probe(canvas, "hud", S.GameScreen);
        }, Entry(1, S.StartScreen));
        // The active scene's entry brings up the start screen, so the press below has a visible
        // panel to leave.
        rig.UI.SetupDefaulCanvas();
        rig.Step();
        panel.HandleBtnClick();
        Assert.False(panel.gameObject.activeSelf);
        Assert.True(hud.gameObject.activeSelf);
    }

    /// <summary>
    /// Builds a praise object for the success screen with its label as a child. It must be called
    /// from the rig's callback, or the manager would not have it when it registers its objects.
    /// </summary>
    static SuccessMessageUI Praise(Transform canvas)
    {
        var go = new GameObject("Praise");
        go.transform.SetParent(canvas, false);
        var praise = go.AddComponent<SuccessMessageUI>();
        praise.m_ApplicableCanvasScreens.Add(S.GameOverSuccessScreen);
        praise.m_MessageTM = UIFactory.CreateText("Word", go.transform, "");
        return praise;
    }

    [Fact]
    public void The_module_configuration_gives_the_screen_names_and_refuses_setup()
    {
        var config = new UIModuleConfig();
        var binding = Assert.Single(config.Bindings());
        Assert.Equal("GameCanvasScreenTypes", binding.Name);
        // The sequences are compared in order, so the binding must list the names just as the enum
        // does.
        Assert.Equal(Enum.GetNames<S>(), binding.Values);
        Assert.Throws<NotImplementedException>(config.Setup);
    }
}
