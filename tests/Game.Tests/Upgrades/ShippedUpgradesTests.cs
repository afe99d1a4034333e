/*
 * Checks the upgrade content that ships with the game: the price list, the panels opened from the
 * start screen, and the layout of the idle-arcade cards. The price tests call UpgradeData.Load
 * directly, once on the shipped data and then on malformed files written to a temporary folder.
 * The panel tests build the root scene or boot the idle-arcade scene, open a panel the way the
 * game does, and read the resulting objects.
 */
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Upgrades;

public class ShippedUpgradesTests
{
    [Fact]
    public void The_shipped_prices_cover_every_upgradable()
    {
        using var test = new TestRuntime();
        var data = UpgradeData.Load();
        // Sorting both sides makes the order in the file irrelevant, while a missing or repeated
        // upgradable still breaks the match.
        Assert.Equal(Enum.GetValues<Upgradable>().OrderBy(u => u), data.UpgradeConfigs.Select(c => c.Upgradable).OrderBy(u => u));
        Assert.All(data.UpgradeConfigs, c => Assert.True(c.StartingCost > 0 && c.MaxUpgradeLevel > 1, c.Upgradable.ToString()));
    }

    /// <summary>
    /// Each case spoils one field: an unknown name, an undefined number, a bad growth function, a
    /// zero maximum and text in place of a cost. The third has a good first entry, so the reported
    /// index must be 1 and not 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "UpgradeConfigs": [ { "Upgradable": "WIZARD" } ] }""", "UpgradeConfigs[0].Upgradable")]
    [InlineData("""{ "UpgradeConfigs": [ { "Upgradable": 42 } ] }""", "UpgradeConfigs[0].Upgradable")]
    [InlineData("""{ "UpgradeConfigs": [ { "Upgradable": "PLAYER" }, { "Upgradable": "CASHIER", "GrowthFunction": "Cubic" } ] }""", "UpgradeConfigs[1].GrowthFunction")]
    [InlineData("""{ "UpgradeConfigs": [ { "Upgradable": "PLAYER", "MaxUpgradeLevel": 0 } ] }""", "UpgradeConfigs[0].MaxUpgradeLevel")]
    [InlineData("""{ "UpgradeConfigs": [ { "Upgradable": "PLAYER", "StartingCost": "lots" } ] }""", "UpgradeConfigs[0].StartingCost")]
    public void A_malformed_price_list_names_the_file_and_the_field(string json, string field)
    {
        // A fresh GUID in the name keeps cases that run at the same time off each other's file.
        string path = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N") + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        try
        {
            var e = Assert.Throws<AssetException>(() => UpgradeData.Load(path));
            Assert.Equal(path, e.File);
            Assert.Equal(field, e.Field);
        }
        finally
        {
            // Runs after a failed assertion too, so no file is left behind.
            File.Delete(path);
        }
    }

    [Fact]
    public void The_start_screen_opens_the_player_upgrades_on_the_game_root_and_a_level_build_leaves_them_whole()
    {
        using var test = new TestRuntime();
        var sdk = SdkRootScene.Build(SdkRootDefinition.Load());
        var upgrades = sdk.GetManager<UpgradeManager>();
        Assert.NotNull(upgrades);
        var order = sdk.OrderedManagers.ToList();
        // The currency manager must come earlier in the managers' order than the upgrade manager.
        Assert.True(order.IndexOf(sdk.GetManager<CurrencyManager>()) < order.IndexOf(upgrades));

        // The search includes inactive objects, and Single fails if the button is missing or its
        // name is used twice.
        var open = sdk.GetComponentsInChildren<Button>(true).Single(b => b.name == UpgradeContent.OpenButtonName);
        open.onClick.Invoke();
        var panel = upgrades.GetComponentInChildren<MultiTabUpgradePanel>(true);
        Assert.True(panel.m_PopupParent.activeInHierarchy);
        var items = upgrades.GetComponentsInChildren<TabPanelItemUI>(true);
        // The order counts as well: PLAYER is the first item and STACK_SIZE the second.
        Assert.Equal(new[] { Upgradable.PLAYER, Upgradable.STACK_SIZE }, items.Select(i => i.ThisUpgradable));

        // Building a level replaces whatever object is named "Level"; none of the panel's may be.
        Assert.Null(GameObject.Find("Level"));
        Assert.All(items, i => Assert.Equal("LVL 1", i.MinLevelTM.text));

        panel.m_PopupParent.GetComponentsInChildren<Button>(true).Single(b => b.name == UpgradeContent.CloseButtonName).onClick.Invoke();
        Assert.False(panel.m_PopupParent.activeSelf);
    }

    /// <summary>
    /// The flag picks the way in: true boots the idle-arcade scene and uses the staff desk's panel,
    /// false builds the root and opens the single-tab panel. Both branches leave the popup open and
    /// settled for the shared measurements below.
    /// </summary>
    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(false, 1280, 720)]
    [InlineData(false, 800, 600)]
    [InlineData(true, 540, 960)]
    [InlineData(true, 800, 600)]
    public void An_idle_arcade_upgrade_card_holds_its_rows_and_no_empty_room_under_them(bool staffDesk, int width, int height)
    {
        using var test = new TestRuntime();
        GameObject popup;
        if (staffDesk)
        {
            // The manager's desk in the world: one row, opened a second after the camera's zoom.
            GameBoot.Start(test.Runtime, new BootOptions { Headless = true, NoAds = true, Scene = IdleArcadeScene.Name });
            test.Step();
            Screen.SetSize(width, height);
            var desk = EngineObject.FindObjectOfType<IdleArcadeTipCorner.StaffDesk>();
            desk.StartInteraction();
            popup = desk.m_Panel.m_PopupParent;
            test.Step(120);
        }
        else
        {
            var sdk = SdkRootScene.Build(SdkRootDefinition.Load());
            test.Step();
            Screen.SetSize(width, height);
            UpgradeContent.OpenIdleArcadeUpgrades();
            popup = sdk.GetManager<UpgradeManager>().GetComponentInChildren<SingleTabUpgradePanel>(true).m_PopupParent;
            test.Step(60); // the card's and the rows' entrances have ended
        }
        Assert.True(popup.activeInHierarchy);
        var card = popup.transform.Find("Card").GetComponent<RectTransform>().screenRect;
        var rows = popup.GetComponentsInChildren<UpgradeItemUI>().Select(i => i.GetComponent<RectTransform>().screenRect).ToList();
        // Guards the loop, which would pass on no rows, and the Min and rows[0] below, which would
        // throw.
        Assert.NotEmpty(rows);
        foreach (var row in rows)
            Assert.True(row.xMin >= card.xMin && row.xMax <= card.xMax && row.yMin >= card.yMin && row.yMax <= card.yMax, $"row {row} outside the card {card}");
        // yMin is the bottom edge, so this is the gap between the lowest row and the card's
        // bottom. With the card at 100, the row at 130 and a row height of 80, the gap is 30,
        // under the limit of 40.
        float below = rows.Min(r => r.yMin) - card.yMin;
        Assert.True(below < 0.5f * rows[0].height, $"{below} px of empty card under the last row (a row is {rows[0].height} px)");
    }
}
