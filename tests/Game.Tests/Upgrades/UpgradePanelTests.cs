/*
 * Checks the two upgrade lists a player can buy from: the single-tab panel opened through the
 * upgrade manager, and the stand-alone UpgradePanelManager opened with a camera object. Both build
 * rows from configured upgradables, take prices and levels from the manager and pay from the coin
 * balance in the rig. Tests set a balance, open the panel, click a row or call its handler, then
 * compare coins, level, labels and button states. Rows keep the order in which the upgradables
 * were configured, so tests address them by index. Timed behaviour is driven by stepping frames of
 * 1/60 s.
 */
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;
using static PaintArena.Game.Tests.Upgrades.UpgradeRig;

namespace PaintArena.Game.Tests.Upgrades;

public class SingleTabPanelTests
{
    // First prices: 150, 40, and none (already at the top level).
    static readonly UpgradeData.Config[] Prices =
    {
        Exp(Upgradable.PLAYER, 100, 1.5f),
        Lin(Upgradable.STACK_SIZE, 40, 20),
        Exp(Upgradable.CASHIER, 10, max: 1),
    };

    /// <summary>
    /// Row 0 is PLAYER, row 1 STACK_SIZE and row 2 CASHIER in the tests below.
    /// </summary>
    static UpgradeRig Rig(int coins) => new(Prices, panels: SingleTab(Upgradable.PLAYER, Upgradable.STACK_SIZE, Upgradable.CASHIER), coins: coins);

    [Fact]
    public void Rows_are_built_with_price_title_level_and_staggered_pop_ins()
    {
        using var rig = Rig(coins: 100);
        var rows = rig.SingleTabPanel.Items;
        // PLAYER is 100 * 1.5 = 150, STACK_SIZE costs its base of 40, and CASHIER starts at its
        // maximum of 1, which gives the price -1.
        Assert.Equal(new[] { "150$", "40$", "-1$" }, rows.Select(r => r.CoinTextPlaceholder.text));
        Assert.Equal(new[] { "PLAYER", "STACK_SIZE", "CASHIER" }, rows.Select(r => r.ItemTitle.text));
        Assert.All(rows, r => Assert.Equal("Level 1", r.ItemLevelPlaceholder.text));
        // The top-level row cannot be bought, whatever the balance.
        Assert.Equal(new[] { false, true, false }, rows.Select(r => r.CoinButton.interactable));
        // Pop-ins start at 0.2 s and follow 0.1 s apart by row. The tolerance absorbs float
        // rounding in those sums.
        Assert.Equal(new[] { 0.2f, 0.3f, 0.4f }, rows.Select(r => r.TransitionScale.startDelay), new FloatNear(1e-6f));
        Assert.All(rows, r => Assert.Same(rig.SingleTabPanel.m_ItemContentParent, r.transform.parent));
        // Rows exist while the popup is still closed, so they can be inspected without opening it.
        Assert.False(rig.SingleTabPanel.m_PopupParent.activeSelf);
    }

    [Fact]
    public void Paying_exactly_the_price_buys_the_level_and_repaints()
    {
        // The balance equals the first price, which pins the comparison as "at least the price".
        using var rig = Rig(coins: 150);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.STYLISTS);
        var rows = rig.SingleTabPanel.Items;
        Assert.True(rows[0].CoinButton.interactable);
        rows[0].CoinButton.Click();
        Assert.Equal(0, rig.Coins);
        Assert.Equal(2, rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.PLAYER));
        // The second level costs 100 * 1.5^2 = 225. The repaint writes the bare number, while the
        // label built at start-up ends in "$".
        Assert.Equal("225", rows[0].CoinTextPlaceholder.text);
        Assert.Equal("Level 2", rows[0].ItemLevelPlaceholder.text);
        // Every row is re-checked against what is left.
        Assert.Equal(new[] { false, false, false }, rows.Select(r => r.CoinButton.interactable));
    }

    [Fact]
    public void Coins_that_arrive_or_go_while_the_list_is_open_re_check_its_buttons()
    {
        using var rig = Rig(coins: 20);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.STYLISTS);
        var rows = rig.SingleTabPanel.Items;
        Assert.Equal(new[] { false, false, false }, rows.Select(r => r.CoinButton.interactable));
        // No frame is stepped between setting the coins and reading the buttons, so the re-check
        // has to happen within the balance change itself.
        rig.Coins = 200; // the world runs on behind the list: its cash comes in
        Assert.Equal(new[] { true, true, false }, rows.Select(r => r.CoinButton.interactable));
        rig.Coins = 50; // and goes into a plot
        Assert.Equal(new[] { false, true, false }, rows.Select(r => r.CoinButton.interactable));
    }

    [Theory]
    [InlineData(149, 0)] // too few coins
    [InlineData(5000, 2)] // at the top level
    public void A_purchase_that_cannot_be_made_changes_nothing(int coins, int row)
    {
        using var rig = Rig(coins);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.STYLISTS);
        var item = rig.SingleTabPanel.Items[row];
        int level = rig.Upgrades.GetCurrentLevelForUpgradable(item.Upgradable);
        // Calling the handler directly bypasses the disabled button and tests the handler's own
        // check.
        item.HandleUpgradeBtnClick();
        Assert.Equal(coins, rig.Coins);
        Assert.Equal(level, rig.Upgrades.GetCurrentLevelForUpgradable(item.Upgradable));
    }

    [Fact]
    public void A_row_that_belongs_to_no_panel_takes_no_coins()
    {
        using var rig = Rig(coins: 500);
        // This row costs 40 and 500 coins are there, so only the missing panel can stop the
        // purchase.
        var item = rig.SingleTabPanel.Items[1];
        item.SingleTabPanel = null;
        using var log = Log.Capture();
        item.HandleUpgradeBtnClick();
        Assert.Equal(500, rig.Coins);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Opening_re_checks_the_buttons_and_moves_the_camera_closing_leaves_it()
    {
        using var rig = Rig(coins: 0);
        // Index 0 is the STYLISTS panel, the only one the rig registered.
        rig.Upgrades.m_PanelConfigs[0].CameraToFocus = Bindings.Cameras.FightCamera;
        var switcher = new GameObject("CameraSwitcher").AddComponent<CameraSwitcher>();
        var cams = new[] { Bindings.Cameras.DefaultCamera, Bindings.Cameras.FightCamera }.Select(c =>
        {
            var go = new GameObject(c.ToString());
            go.SetActive(c == Bindings.Cameras.DefaultCamera);
            switcher.m_Configs.Add(new CameraSwitcher.Config { Camera = c, VCam = go.AddComponent<VirtualCamera>() });
            return go;
        }).ToArray();
        // Gives the new switcher a frame with both cameras configured before the panel asks for
        // one.
        rig.Step();

        rig.Coins = 1000; // earned while the panel was closed
        rig.Upgrades.ShowPopup(UpgradeManager.PanelType.STYLISTS);
        Assert.True(rig.SingleTabPanel.m_PopupParent.activeSelf);
        Assert.True(rig.SingleTabPanel.Items[0].CoinButton.interactable);
        Assert.Equal(Bindings.Cameras.FightCamera, switcher.CurrentCamera);
        Assert.True(cams[1].activeSelf);

        rig.Upgrades.HidePopup(UpgradeManager.PanelType.STYLISTS);
        Assert.False(rig.SingleTabPanel.m_PopupParent.activeSelf);
        // Closing does not switch back to the default camera.
        Assert.Equal(Bindings.Cameras.FightCamera, switcher.CurrentCamera);
    }
}

public class UpgradePanelManagerTests
{
    /// <summary>
    /// The picture for a level sits at index level - 1.
    /// </summary>
    static readonly Sprite[] LevelIcons = { new("one"), new("two"), new("three") };

    /// <summary>A stand-alone panel in the scene selling PLAYER (a picture per level) and STACK_SIZE.</summary>
    static UpgradePanelManager Panel(UpgradeRig rig)
    {
        var canvas = UIFactory.CreateCanvas("PanelCanvas");
        var go = new GameObject("UpgradePanelManager");
        go.transform.SetParent(canvas.transform, false);
        rig.Runtime.BeginBuild();
        var panel = go.AddComponent<UpgradePanelManager>();
        panel.m_PopupParent = UIFactory.CreateRect("Popup", go.transform).gameObject;
        panel.m_PopupParent.SetActive(false);
        panel.m_ItemContentParent = UIFactory.CreateRect("Items", panel.m_PopupParent.transform).transform;
        panel.m_ItemTemplate = UpgradeContent.ItemTemplate;
        // This row takes its picture from the list by level; the next one has a single fixed icon.
        panel.m_UpgradablesToDisplay.Add(new UpgradePanelManager.Config
        {
            HasMultipleIcons = true,
            Icons = new UpgradePanelManager.IconConfig { IconList = LevelIcons },
            Title = "Speed",
            Upgradable = Upgradable.PLAYER,
        });
        panel.m_UpgradablesToDisplay.Add(new UpgradePanelManager.Config { Icon = Sprite.Builtin.Circle, Title = "Bag", Upgradable = Upgradable.STACK_SIZE });
        rig.Runtime.EndBuild();
        // The popup, parent, template and rows must be assigned before this step, since the panel
        // reads them when it starts.
        rig.Step(); // items are built when the panel starts
        return panel;
    }

    /// <summary>
    /// PLAYER costs 100, then 150, and tops out at level 3; STACK_SIZE starts at 30.
    /// </summary>
    static UpgradeRig Rig(int coins) => new(new[] { Lin(Upgradable.PLAYER, 100, 50, max: 3), Lin(Upgradable.STACK_SIZE, 30, 10) }, coins: coins);

    [Fact]
    public void Opening_shows_the_camera_at_once_and_the_list_a_second_later_unless_closed_first()
    {
        using var rig = Rig(coins: 0);
        var panel = Panel(rig);
        var cam = new GameObject("ZoomCam");
        cam.SetActive(false);

        panel.ShowPopup(cam);
        Assert.True(cam.activeSelf);
        rig.Step(54); // 0.9 s
        Assert.False(panel.m_PopupParent.activeSelf);
        // 61 frames in total are about 1.02 s, just past the one-second delay.
        rig.Step(7);
        Assert.True(panel.m_PopupParent.activeSelf);

        panel.HandleCloseBtnClick();
        Assert.False(cam.activeSelf);
        Assert.False(panel.m_PopupParent.activeSelf);

        panel.ShowPopup(cam);
        // Closing after 0.5 s must cancel the pending opening: the 60 frames that follow run to
        // 1.5 s, well past the moment the list would have appeared.
        rig.Step(30);
        panel.HidePopup();
        rig.Step(60);
        Assert.False(panel.m_PopupParent.activeSelf);
    }

    [Fact]
    public void Buying_the_last_level_disables_the_button_a_moment_later()
    {
        using var rig = Rig(coins: 1000);
        var panel = Panel(rig);
        Assert.Same(LevelIcons[0], panel.Items[0].IconPlaceholder.sprite);
        Assert.All(panel.Items, i => Assert.Same(panel, i.PanelManager));
        // A null camera is accepted, and the list still opens after the delay.
        panel.ShowPopup(null);
        rig.Step(61);

        var item = panel.Items[0];
        item.CoinButton.Click(); // 100
        item.CoinButton.Click(); // 150, reaches level 3, the top
        Assert.Equal(750, rig.Coins);
        Assert.Equal("-1", item.CoinTextPlaceholder.text);
        Assert.Equal("Level 3", item.ItemLevelPlaceholder.text);
        Assert.False(item.CoinButton.interactable); // a price of -1 is never pressable
        // Seven frames are about 0.117 s, enough to pass the 0.1 s re-check.
        rig.Step(7); // and the re-check 0.1 s after the purchase agrees
        Assert.False(item.CoinButton.interactable);
        // The 750 coins left still cover the 30 for the bag.
        Assert.True(panel.Items[1].CoinButton.interactable);

        item.HandleUpgradeBtnClick();
        Assert.Equal(750, rig.Coins);
        Assert.Equal(3, rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.PLAYER));
    }

    [Fact]
    public void Level_pictures_follow_the_stored_level()
    {
        using var rig = Rig(coins: 0);
        // Raised before the panel exists, so the picture comes from building the row and not from
        // a repaint after a purchase.
        rig.Raise(Upgradable.PLAYER, 2);
        var panel = Panel(rig);
        Assert.Same(LevelIcons[2], panel.Items[0].IconPlaceholder.sprite);
        Assert.Same(Sprite.Builtin.Circle, panel.Items[1].IconPlaceholder.sprite);
        Assert.Equal("Level 3", panel.Items[0].ItemLevelPlaceholder.text);
        Assert.False(panel.Items[1].CoinButton.interactable);
    }
}

/// <summary>
/// Lets Assert.Equal compare float sequences element by element within an inclusive tolerance.
/// </summary>
internal sealed class FloatNear(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;
    /// <summary>
    /// Values that count as equal must share a hash code, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(float f) => 0;
}
