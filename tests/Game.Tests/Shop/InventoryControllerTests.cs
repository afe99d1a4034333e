/*
 * Checks how shop items are bought, equipped and stored, and how the catalogue is read from JSON.
 * The controller tests act on a ShopRig with a small catalogue built in code, then look at the
 * effects: coins, PlayerPrefs keys, design events and loaded scenes. Stored keys are the state two
 * runs share, so a test that needs earlier state writes them after the runtime exists and before
 * the rig is built. The catalogue tests load either the shipped file or a short one written to a
 * temporary folder, and expect bad items to be reported by file and field.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Shop;

public class InventoryControllerTests
{
    [Fact]
    public void A_first_run_owns_and_equips_the_default_item_and_a_purchase_survives_a_restart()
    {
        // The two delegates get different rigs on different runtimes, so the second can know of
        // the purchase only through what the first run stored on disk.
        ShopRig.AcrossRestart(first =>
        {
            Assert.Equal(new[] { "Item1" }, first.Controller.AvailableItems);
            Assert.Same(first["Item1"], first.Controller.CurrentItem);

            var bought = new List<string>();
            first.Controller.OnItemBought += i => bought.Add(i.ItemId);
            // Item3 costs 250, so 300 coins leave 50, in this run and after the restart.
            first.Coins = 300;
            first.Controller.BuyItemWithCoins(first["Item3"]);

            Assert.Equal(50, first.Coins);
            Assert.Equal(new[] { "Item3" }, bought);
            Assert.True(first["Item3"].IsItemBought);
            Assert.Same(first["Item3"], first.Controller.CurrentItem);
            // The default item is written along with the first purchase, joined by a colon,
            // although it was owned before without being stored.
            Assert.Equal("Item1:Item3", PlayerPrefs.GetString(Constants.KEY_INVENTORY_BOUGHT));
            Assert.Equal("Item3", PlayerPrefs.GetString(Constants.KEY_INVENTORY_CURRENT_ITEM_ID));
            Assert.Equal(new[] { "Inventory_BuyWithCoins_Item3" }, first.Analytics.DesignEvents);
        }, second =>
        {
            Assert.True(second.Controller.IsItemBought("Item3"));
            Assert.True(second.Controller.IsItemBought("Item1"));
            Assert.Same(second["Item3"], second.Controller.CurrentItem);
            Assert.Equal(50, second.Coins);
        });
    }

    [Fact]
    public void Too_few_coins_buy_nothing_and_store_nothing()
    {
        using var rig = new ShopRig();
        // One coin below the price of 250, the closest balance that must still be refused.
        rig.Coins = 249;
        rig.Controller.BuyItemWithCoins(rig["Item3"]);
        Assert.Equal(249, rig.Coins);
        Assert.False(rig.Controller.IsItemBought("Item3"));
        // The key's absence also shows that starting up does not store the ownership of the
        // default item.
        Assert.False(PlayerPrefs.HasKey(Constants.KEY_INVENTORY_BOUGHT));
        Assert.Same(rig["Item1"], rig.Controller.CurrentItem);
        Assert.Empty(rig.Analytics.DesignEvents);
    }

    [Fact]
    public void Equipping_stores_the_choice_for_the_next_run()
    {
        // Item2 is equipped without being bought first, so this covers the stored id alone and not
        // ownership.
        ShopRig.AcrossRestart(
            first => first.Controller.EquipItem(first["Item2"]),
            second => Assert.Same(second["Item2"], second.Controller.CurrentItem));
    }

    /// <summary>
    /// In the second row the empty entries from the double and the trailing colon are dropped,
    /// while the unknown id Gone stays owned without a warning. An unknown id warns when it is the
    /// one to equip or the override, and Item1 is then worn.
    /// </summary>
    [Theory]
    // stored owned list, stored equipped id, override -> owned ids, equipped id, warns
    [InlineData("Item1:Item3", "Item3", "", "Item1 Item3", "Item3", false)]
    [InlineData("Item1::Gone:Item2:", "Item2", "", "Item1 Gone Item2", "Item2", false)]
    [InlineData("Item1", "Gone", "", "Item1", "Item1", true)]
    [InlineData("Item1", "Item1", "Item2", "Item1", "Item2", false)]
    [InlineData("Item1", "Item1", "Gone", "Item1", "Item1", true)]
    public void Stored_state_is_read_leniently(string owned, string equipped, string overrideItem, string expectOwned, string expectEquipped, bool warns)
    {
        using var t = new TestRuntime();
        // Both keys must be in place before the rig is built, because the controller reads them
        // while it initialises there.
        PlayerPrefs.SetString(Constants.KEY_INVENTORY_BOUGHT, owned);
        PlayerPrefs.SetString(Constants.KEY_INVENTORY_CURRENT_ITEM_ID, equipped);
        using var log = Log.Capture();
        using var rig = new ShopRig(t.Runtime, c => c.m_OverrideItem = overrideItem);

        // Both sides are sorted, so the order of the owned ids is not part of the rule.
        Assert.Equal(expectOwned.Split(' ').Order(), rig.Controller.AvailableItems.Order());
        Assert.Equal(expectEquipped, rig.Controller.CurrentItem.ItemId);
        Assert.Equal(warns, log.Warnings.Any(w => w.Contains("Gone")));
        // A stand-in never overwrites what was stored: a later catalogue may know the item again.
        Assert.Equal(equipped, PlayerPrefs.GetString(Constants.KEY_INVENTORY_CURRENT_ITEM_ID));
    }

    [Fact]
    public void An_ad_item_is_bought_on_the_reward_and_the_shop_reloads_when_the_ad_closes()
    {
        using var rig = new ShopRig();
        // Item2 has a coin price and is not marked ByRV, so the call must end without an ad
        // request.
        rig.Controller.BuyItemWithRV(rig["Item2"]);
        Assert.Empty(rig.Ads.Requests);

        rig.Controller.BuyItemWithRV(rig["Ad1"]);
        Assert.Equal(new[] { "Shop_Skin" }, rig.Ads.Requests);
        // The purchase and the equipping happen on the reward itself; the close that follows only
        // brings the reload.
        rig.Ads.Listener.OnRewardedAdRewarded("Shop_Skin");
        Assert.True(rig.Controller.IsItemBought("Ad1"));
        Assert.Same(rig["Ad1"], rig.Controller.CurrentItem);
        Assert.Equal(new[] { "Inventory_BuyWithRV_Ad1" }, rig.Analytics.DesignEvents);

        rig.Ads.Listener.OnRewardedAdClosed("Shop_Skin");
        // The scene list is read a frame after the close, which gives the requested load time to
        // happen.
        rig.Step();
        Assert.Equal(new[] { ShopScene.NAME }, rig.LoadedScenes);
    }

    [Fact]
    public void An_ad_closed_without_reward_buys_nothing()
    {
        using var rig = new ShopRig();
        rig.Controller.BuyItemWithRV(rig["Ad1"]);
        rig.Ads.Listener.OnRewardedAdClosed("Shop_Skin");
        Assert.False(rig.Controller.IsItemBought("Ad1"));
        Assert.Same(rig["Item1"], rig.Controller.CurrentItem);
        Assert.False(PlayerPrefs.HasKey(Constants.KEY_INVENTORY_BOUGHT));
    }

    [Fact]
    public void A_repeated_item_id_in_the_catalogue_stops_the_load_with_its_name()
    {
        using var t = new TestRuntime();
        var inventory = ShopRig.Catalogue();
        // Item2 already stands on the BASIC tab and is added to the EPIC one: ids must be unique
        // across the whole catalogue, not just within a tab.
        inventory.m_InventoryCollections[1].InventoryItems.Add(new InventoryItem { ItemId = "Item2" });
        var controller = new GameObject("InventoryController").AddComponent<InventoryController>();
        controller.m_Inventory = inventory;
        var e = Assert.Throws<InvalidDataException>(controller.Init);
        Assert.Contains("'Item2'", e.Message);
    }
}

public class ShopCatalogueTests : IDisposable
{
    readonly TestRuntime m_T = new();
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and the JSON
    /// files cannot collide.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));

    public ShopCatalogueTests()
    {
        Directory.CreateDirectory(m_Dir);
        // Templates are registered before a test loads a catalogue, since the loaded items must
        // carry a ModelTemplate.
        SceneContent.RegisterTemplates();
    }

    public void Dispose()
    {
        m_T.Dispose();
        // A folder that is still in use must not fail a test that has passed, so an IOException is
        // dropped; other exceptions still surface.
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_shipped_catalogue_has_two_tabs_and_the_default_item_with_real_models()
    {
        var inventory = ShopCatalogue.Load();
        Assert.Equal(new[] { InventoryType.BASIC, InventoryType.EPIC }, inventory.m_InventoryCollections.Select(c => c.InventoryType));
        var items = inventory.m_InventoryCollections.SelectMany(c => c.InventoryItems).ToList();
        Assert.Equal("Item1", items[0].ItemId);
        Assert.All(items, i => Assert.NotNull(i.ModelTemplate));
        Assert.All(items, i => Assert.True(i.Icon.size.X > 0, i.ItemId + " has no picture"));
        Assert.Contains(items, i => i.ByRV);
        // Every hat builds.
        foreach (var item in items) Assert.True(item.ModelTemplate.Instantiate().transform.childCount > 0, item.ItemId);
    }

    [Fact]
    public void A_missing_picture_leaves_the_item_on_sale_with_a_warning()
    {
        string path = Path.Combine(m_Dir, "Inventory.json");
        File.WriteAllText(path, """{ "Collections": [ { "InventoryType": "BASIC", "Items": [ { "ItemId": "A", "Icon": "shop/icons/Nothing.png" } ] } ] }""");
        using var log = Log.Capture();
        var item = ShopCatalogue.Load(path).m_InventoryCollections[0].InventoryItems[0];
        Assert.True(item.Icon.isBuiltin);
        // The warning has to name both the catalogue and the picture, so that whoever edits the
        // JSON can find the entry.
        Assert.Contains(log.Warnings, w => w.Contains(path) && w.Contains("Nothing.png"));
    }

    /// <summary>
    /// A colon is refused in an id because it separates the ids in the stored owned list, where A:B
    /// would read back as two items. For a repeated id the second entry is reported, hence
    /// Items[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "ItemId": "A:B", "Model": "Cap" }""", "Items[0].ItemId")]
    [InlineData("""{ "ItemId": "", "Model": "Cap" }""", "Items[0].ItemId")]
    [InlineData("""{ "ItemId": "A", "Model": "Cap" }, { "ItemId": "A", "Model": "Cap" }""", "Items[1].ItemId")]
    [InlineData("""{ "ItemId": "A", "Model": "Sombrero" }""", "Items[0].Model")]
    [InlineData("""{ "ItemId": "A", "Model": "Cap", "Cost": -5 }""", "Items[0].Cost")]
    [InlineData("""{ "ItemId": "A", "Model": "Cap", "IconColor": "teal" }""", "Items[0].IconColor")]
    [InlineData("""{ "ItemId": "A", "Model": "Cap", "Cost": "cheap" }""", "Items[0].Cost")]
    public void A_bad_item_is_reported_with_its_file_and_field(string items, string field)
    {
        string path = Path.Combine(m_Dir, "Inventory.json");
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON stay literal.
        File.WriteAllText(path, $$"""{ "Collections": [ { "InventoryType": "BASIC", "Items": [ {{items}} ] } ] }""");
        var e = Assert.Throws<AssetException>(() => ShopCatalogue.Load(path));
        Assert.Equal(path, e.File);
        Assert.Equal("Collections[0]." + field, e.Field);
    }
}
