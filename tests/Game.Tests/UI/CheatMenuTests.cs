/*
 * Covers two parts of the cheat menu: the long touch that opens it, and the panel that stores a
 * level override and clears saved settings. The touch test builds its own small scene and counts
 * frames against the five-second limit. The panel tests share the Menu helper, which opens a panel
 * over four made-up levels, and they check PlayerPrefs together with the message in the log field.
 * Stored values that the panel should pick up must be written before Menu is called.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.UI;

public class CheatMenuTests
{
    /// <summary>
    /// The first two cases sit on either side of the limit: 4.9 s is 294 frames and must not open
    /// the menu, 5.5 s is 330 and must. The third holds for 12 s away from the button, so duration
    /// alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(true, 4.9f, false)]
    [InlineData(true, 5.5f, true)]
    [InlineData(false, 12f, false)] // a touch that starts on the game view
    public void A_touch_held_on_the_interface_for_over_five_seconds_opens_the_menu(bool onButton, float seconds, bool opens)
    {
        using var t = new TestRuntime();
        var input = ScriptedInput.Install(t.Runtime);
        var canvas = UIFactory.CreateCanvas("Hud").transform;
        var button = UIFactory.CreateButton("Play", canvas, "PLAY", null, new Vector2(400, 200));
        var menu = new GameObject("CheatCanvas");
        menu.SetActive(false);
        var system = new GameObject("Cheats").AddComponent<CheatMenuSystem>();
        system.m_CheatCanvas = menu;
        t.Step();

        // The button sits in the middle of the 1080 x 1920 screen.
        input.Press(onButton ? new Vector2(540, 960) : new Vector2(100, 100));
        int frames = (int)MathF.Round(seconds * 60f);
        t.Step(frames);
        input.Release();
        t.Step(2);
        // Read two frames after the release, so a menu that opened must also outlast the touch.
        Assert.Equal(opens, menu.activeSelf);

        // Runs in every case, including those where the menu never opened: closing a closed menu
        // has to be harmless.
        system.CloseCheatMenu();
        Assert.False(menu.activeSelf);
    }

    static HCLevelConfig Level(string name) => new() { name = name };

    /// <summary>
    /// Builds the panel inactive, fills in its level source, dropdown and log field, and only then
    /// activates it, so that it never runs with these fields unset. The step lets it fill the
    /// dropdown before the test reads it.
    /// </summary>
    static CheatMenuUI Menu(TestRuntime t)
    {
        var canvas = UIFactory.CreateCanvas("CheatCanvas").transform;
        var go = new GameObject("Menu");
        go.transform.SetParent(canvas, false);
        go.SetActive(false);
        var ui = go.AddComponent<CheatMenuUI>();
        ui.m_LevelSource = () => new ILevelConfig[] { Level("Level01"), Level("Level02"), Level("Level03"), Level("Level04") };
        ui.m_LevelDropdown = UIFactory.CreateDropdown("Levels", go.transform, new[] { "No level" });
        ui.m_EventLogger = UIFactory.CreateInputField("Log", go.transform);
        go.SetActive(true);
        t.Step();
        return ui;
    }

    [Fact]
    public void The_dropdown_lists_the_levels_after_its_first_option_and_opens_on_the_stored_override()
    {
        using var t = new TestRuntime();
        // Stored before the panel opens, because the panel picks its selected option from this
        // value while opening.
        PlayerPrefs.SetString(Constants.KEY_OVERRIDE_LEVEL_STRING, "Level03");
        int changes = 0;
        var ui = Menu(t);
        ui.m_LevelDropdown.onValueChanged.AddListener(_ => changes++);
        Assert.Equal(new[] { "No level", "Level01", "Level02", "Level03", "Level04" }, ui.m_LevelDropdown.options.Select(o => o.text));
        // "No level" takes index 0, which shifts the levels by one: Level03 is the third level and
        // has index 3.
        Assert.Equal(3, ui.m_LevelDropdown.value);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void Overriding_needs_a_level_stores_its_name_and_the_override_can_be_removed()
    {
        using var t = new TestRuntime();
        var ui = Menu(t);
        Assert.Equal(0, ui.m_LevelDropdown.value);
        // Index 0 stands for no level, so this call must only write the hint and store nothing.
        ui.OverrideLevel();
        Assert.Equal("Select a level to override", ui.m_EventLogger.text);
        Assert.False(PlayerPrefs.HasKey(Constants.KEY_OVERRIDE_LEVEL_STRING));

        // Index 2 is Level02, and it is the name that gets stored, not the index.
        ui.m_LevelDropdown.value = 2;
        ui.OverrideLevel();
        Assert.Equal("Level02", PlayerPrefs.GetString(Constants.KEY_OVERRIDE_LEVEL_STRING));
        Assert.Equal("Set an override for level - Level02", ui.m_EventLogger.text);

        ui.ResetOverrideLevel();
        Assert.False(PlayerPrefs.HasKey(Constants.KEY_OVERRIDE_LEVEL_STRING));
        // Removing the override writes no message of its own, so the log still shows the earlier
        // one.
        Assert.Equal("Set an override for level - Level02", ui.m_EventLogger.text);
    }

    [Fact]
    public void Clearing_the_stored_settings_deletes_the_seven_keys_and_keeps_the_coins_and_the_shop()
    {
        using var t = new TestRuntime();
        var ui = Menu(t);
        // Every key gets a value first; without that, its absence after the clearing would prove
        // nothing.
        foreach (var key in CheatMenuUI.ResetKeys) PlayerPrefs.SetInt(key, 1);
        const string coins = "KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT_Coin";
        // Coins and bought items lie in the same PlayerPrefs, so they would be lost if the
        // clearing wiped the whole store instead of the listed keys.
        PlayerPrefs.SetInt(coins, 350);
        PlayerPrefs.SetString(Constants.KEY_INVENTORY_BOUGHT, "hat");
        PlayerPrefs.Save();

        ui.ClearStoredSettings();
        // Counting distinct keys catches one listed twice. Adding a key to the list means changing
        // this number as well.
        Assert.Equal(7, CheatMenuUI.ResetKeys.Distinct().Count());
        Assert.All(CheatMenuUI.ResetKeys, key => Assert.False(PlayerPrefs.HasKey(key)));
        Assert.Equal(350, PlayerPrefs.GetInt(coins));
        Assert.Equal("hat", PlayerPrefs.GetString(Constants.KEY_INVENTORY_BOUGHT));
        Assert.False(string.IsNullOrEmpty(ui.m_EventLogger.text));
    }
}
