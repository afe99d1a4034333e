/*
 * Builds the real start screen from the stored root definition and checks, in screen pixels, that
 * its controls do not lie on top of one another. Both tests go through ShowStartScreen, which
 * sizes the window before showing the screen, and then step the runtime before reading any
 * rectangle. One measures the upgrades button against the start panel's other controls, the other
 * the open settings panel against the screen's buttons.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;
using S = Halvo.Tech.Bindings.GameCanvasScreenTypes;

namespace PaintArena.Game.Tests.UI;

public class StartScreenLayoutTests
{
    /// <summary>
    /// The caller owns the runtime and must have created it first, since the build and the screen
    /// size act on it.
    /// </summary>
    static UIManager ShowStartScreen(TestRuntime t, int width, int height, out HalvoSDK sdk)
    {
        SceneContent.RegisterTemplates();
        sdk = SdkRootScene.Build(SdkRootDefinition.Load());
        t.Step();
        var ui = sdk.GetManager<UIManager>();
        Screen.SetSize(width, height);
        ui.ShowCanvasScreen(S.StartScreen);
        return ui;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1080, 1080)]
    public void On_a_wide_window_upgrades_keeps_clear_of_the_middle_and_of_every_other_control(int width, int height)
    {
        using var t = new TestRuntime();
        var ui = ShowStartScreen(t, width, height, out _);
        t.Step(60);
        var panel = ui.ObjectsOf(S.StartScreen).Single(o => o.name == "StartPanel").transform;
        // The right edge must stay under 512 px at a width of 1280, and under 320 px at 800.
        var upgrades = panel.Find(UpgradeContent.OpenButtonName).GetComponent<RectTransform>().screenRect;

        // The board and the own station below it are framed in the middle column of the view.
        Assert.True(upgrades.xMax < 0.4f * width, $"UPGRADES reaches {upgrades.xMax} of {width} px");
        foreach (var name in new[] { "TapText", "Hint", "LevelNumber", "Title", "Title2", "ShopButton" })
        {
            var other = panel.Find(name);
            // A control the panel does not have is passed over, so the list may name more than one
            // layout uses.
            if (other == null) continue;
            var r = other.GetComponent<RectTransform>().screenRect;
            // Strict comparisons let two rectangles share an edge: one ending at x = 200 does not
            // overlap one starting there.
            bool overlap = r.xMin < upgrades.xMax && upgrades.xMin < r.xMax && r.yMin < upgrades.yMax && upgrades.yMin < r.yMax;
            Assert.False(overlap, $"UPGRADES {upgrades} overlaps {name} {r}");
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_open_settings_panel_covers_none_of_the_start_screens_buttons(int width, int height)
    {
        using var t = new TestRuntime();
        var ui = ShowStartScreen(t, width, height, out var sdk);
        var settings = sdk.GetComponentInChildren<SettingsHandler>(true);
        settings.OnClick();
        t.Step(60);
        var panel = Assert.Single(settings.childList).GetComponent<RectTransform>().screenRect;
        // Not the tap-anywhere button under the whole screen.
        var buttons = ui.ObjectsOf(S.StartScreen).SelectMany(o => o.GetComponentsInChildren<Button>())
            .Where(b => b.GetComponent<RectTransform>().screenRect.width < width).ToList();
        // With an empty list the loop below would pass without checking anything.
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectTransform>().screenRect;
            bool overlap = r.xMin < panel.xMax && panel.xMin < r.xMax && r.yMin < panel.yMax && panel.yMin < r.yMax;
            Assert.False(overlap, $"the settings panel {panel} covers {b.name} {r}");
        }
    }
}
