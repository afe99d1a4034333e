/*
 * Exercises the tabbed upgrade panel from purchase to paint: page and item levels, progress bars,
 * which button an item offers, level pictures, tab switching and ads. Most tests build an
 * UpgradeRig whose panel comes from Tabbed, open it through DebugShowPopup, press buttons, step
 * the rig and read labels, bars and buttons. Levels live in the upgrade manager, so a test may
 * raise them before opening to imitate stored progress. In tabs with levels, each item owes three
 * purchases per page level, and the page rises when all its items have paid their share.
 */
using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;
using static PaintArena.Game.Tests.Upgrades.UpgradeRig;

namespace PaintArena.Game.Tests.Upgrades;

public class TabbedPanelTests
{
    /// <summary>
    /// Reports every ad as ready and only records the placement when one is shown. Nothing is
    /// rewarded or closed by itself: the test plays the outcome through Listener, which is set when
    /// Initialize is called.
    /// </summary>
    sealed class FakeAds : IAdProvider
    {
        public IAdListener Listener;
        public readonly List<string> Shown = new();
        public void Initialize(IAdListener listener) => Listener = listener;
        public bool IsRewardedAdReady(string placement) => true;
        public bool IsInterstitialReady(string placement) => true;
        public void ShowRewardedAd(string placement) => Shown.Add(placement);
        public void ShowInterstitial(string placement) => Shown.Add(placement);
    }

    /// <summary>
    /// Passing a sprite list is what turns on per-level pictures; without one the item keeps the
    /// fixed circle icon.
    /// </summary>
    static MultiTabUpgradePanel.ItemConfig Item(Upgradable u, SpriteListObject sprites = null) => new()
    {
        Upgradable = u,
        ItemTitle = u.ToString(),
        SubTitle = "sub",
        HasMultipleSprites = sprites != null,
        IconsForLevel = sprites,
        ItemIcon = Sprite.Builtin.Circle,
    };

    /// <summary>
    /// The levels flag decides whether the tab paints with page levels and item bars or as a plain
    /// price list.
    /// </summary>
    static MultiTabUpgradePanel.TabConfig Tab(string title, bool levels, params MultiTabUpgradePanel.ItemConfig[] items)
    {
        var tab = new MultiTabUpgradePanel.TabConfig { Title = title, ShouldSupportLevels = levels };
        tab.PanelConfig.ItemConfigs.AddRange(items);
        return tab;
    }

    /// <summary>
    /// Returns a callback for the rig to run on its manager. The panel is registered as HAIRSTYLES,
    /// so tests must open and close it with that same type.
    /// </summary>
    static Action<UpgradeManager> Tabbed(params MultiTabUpgradePanel.TabConfig[] tabs) => manager =>
    {
        var canvas = UIFactory.CreateCanvas("UpgradeCanvas");
        canvas.transform.SetParent(manager.transform, false);
        manager.m_PanelConfigs.Add(new UpgradeManager.PanelConfig
        {
            PanelType = UpgradeManager.PanelType.HAIRSTYLES,
            Panel = TabbedUpgradeContent.BuildMultiTabPanel(canvas.transform, tabs),
        });
    };

    /// <summary>
    /// Inactive objects are included because the panel may still be closed when a test asks for it.
    /// </summary>
    static UpgradeMultiTabBrain Brain(UpgradeRig rig) => rig.Upgrades.GetComponentInChildren<UpgradeMultiTabBrain>(true);

    static IReadOnlyList<TabPanelItemUI> Items(UpgradeRig rig, int tab) => Brain(rig).TabConfigFor(Brain(rig).Tabs[tab]).PanelItems;

    /// <summary>A panel of one tab selling PLAYER alone, opened.</summary>
    static UpgradeRig OneItemOpen(UpgradeData.Config price, bool levels, int coins, out TabPanelItemUI item)
    {
        // The rig is handed to the caller open, so the caller has to dispose it.
        var rig = new UpgradeRig(new[] { price }, panels: Tabbed(Tab("T", levels, Item(Upgradable.PLAYER))), coins: coins);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        item = Items(rig, 0)[0];
        return rig;
    }

    static float Bar(HalvoProgressBar bar) => bar.m_FillImage.fillAmount;

    /// <summary>
    /// Sums up the visible buttons as text, such as "CoinButton" or "AvailableButton(off)" for one
    /// that is shown but cannot be pressed. It reads each button's own active flag, so it also
    /// works while the panel is closed.
    /// </summary>
    static string Shown(TabPanelItemUI item)
        => string.Join(" ", new[] { item.CoinButton, item.RVButton, item.AvailableButton }.Where(b => b.gameObject.activeSelf)
            .Select(b => b.name + (b.interactable ? "" : "(off)")));

    [Fact]
    public void A_page_rises_a_level_once_every_item_was_bought_its_share()
    {
        using var rig = new UpgradeRig(new[] { Lin(Upgradable.PLAYER, 10, 0), Lin(Upgradable.STACK_SIZE, 10, 0) },
            panels: Tabbed(Tab("HERO", true, Item(Upgradable.PLAYER), Item(Upgradable.STACK_SIZE))), coins: 1000);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        var page = Brain(rig).TabConfigFor(Brain(rig).Tabs[0]).TabPanelUI;
        var (first, second) = (Items(rig, 0)[0], Items(rig, 0)[1]);
        Assert.Equal(("LVL 1", "LVL 2"), (page.m_MinLevelTM.text, page.m_MaxLevelTM.text));
        Assert.Equal((0f, 0f, 0f), (Bar(page.m_ProgressBar), Bar(first.m_ProgressBar), Bar(second.m_ProgressBar)));

        // Three purchases are the first item's whole share of page level 1. The steps after each
        // click give the bars time to reach their new fill before they are read.
        for (int i = 0; i < 3; i++)
        {
            first.CoinButton.Click();
            rig.Step(70);
        }
        // Three levels at 10 coins take 1000 down to 970, and fill 3 of the page's 6 steps. The
        // first item's button goes off although coins remain, because it has to wait for the
        // second item.
        Assert.Equal(970, rig.Coins);
        Assert.Equal("CoinButton(off)", Shown(first));
        Assert.Equal(1f, Bar(first.m_ProgressBar));
        Assert.Equal(0.5f, Bar(page.m_ProgressBar), 3);
        Assert.Equal("CoinButton", Shown(second));

        for (int i = 0; i < 3; i++)
        {
            second.CoinButton.Click();
            rig.Step(70);
        }
        // The sixth purchase completes the page level, so the bars start again from empty and both
        // items can be bought once more.
        Assert.Equal(0f, Bar(page.m_ProgressBar));
        foreach (var item in new[] { first, second })
        {
            Assert.Equal(("LVL 2", "LVL 3"), (item.MinLevelTM.text, item.MaxLevelTM.text));
            Assert.Equal(0f, Bar(item.m_ProgressBar));
            Assert.Equal("CoinButton", Shown(item));
        }
        // The page's own labels are written when the panel opens or the tab changes.
        Assert.Equal("LVL 1", page.m_MinLevelTM.text);
        rig.Upgrades.DebugHidePopup(UpgradeManager.PanelType.HAIRSTYLES);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        Assert.Equal(("LVL 2", "LVL 3"), (page.m_MinLevelTM.text, page.m_MaxLevelTM.text));
    }

    [Fact]
    public void An_item_at_its_top_level_shows_a_full_bar_and_the_page_level_it_finished()
    {
        // A maximum of 7 allows six purchases, two full shares, while a maximum of 6 allows five
        // and ends within the second share.
        using var rig = new UpgradeRig(new[] { Lin(Upgradable.PLAYER, 10, 0, max: 7), Lin(Upgradable.STACK_SIZE, 10, 0, max: 6) },
            panels: Tabbed(Tab("HERO", true, Item(Upgradable.PLAYER), Item(Upgradable.STACK_SIZE))), coins: 1000);
        rig.Raise(Upgradable.PLAYER, 5);
        rig.Raise(Upgradable.STACK_SIZE, 5); // at its top, bought within page level 2
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        var (first, second) = (Items(rig, 0)[0], Items(rig, 0)[1]);
        // Stored at the top (as after a restart): not the empty bar and "LVL 1" it was built with.
        Assert.Equal(("AvailableButton(off)", 1f, "LVL 2", "LVL 3"), (Shown(second), Bar(second.m_ProgressBar), second.MinLevelTM.text, second.MaxLevelTM.text));
        // Five purchases are one full share of three plus two more, hence 2/3 of the bar.
        Assert.Equal(("CoinButton", 2f / 3f), (Shown(first), Bar(first.m_ProgressBar)));

        first.CoinButton.Click(); // its last level: the bar fills as for any level bought
        rig.Step(70);
        // Its sixth purchase ends its second share exactly, yet it must read as a full level 2,
        // not an empty level 3, since nothing is left to buy.
        Assert.Equal(("AvailableButton(off)", 1f, "LVL 2", "LVL 3"), (Shown(first), Bar(first.m_ProgressBar), first.MinLevelTM.text, first.MaxLevelTM.text));
    }

    [Theory]
    [InlineData(4, 4)] // six levels in all: exactly one page level
    [InlineData(3, 4)] // five: the page level can never be completed
    public void A_page_with_everything_at_the_top_shows_the_level_it_finished_as_full(int maxFirst, int maxSecond)
    {
        using var rig = new UpgradeRig(new[] { Lin(Upgradable.PLAYER, 10, 0, max: maxFirst), Lin(Upgradable.STACK_SIZE, 10, 0, max: maxSecond) },
            panels: Tabbed(Tab("HERO", true, Item(Upgradable.PLAYER), Item(Upgradable.STACK_SIZE))), coins: 1000);
        // Items start at level 1, so raising by the maximum less one reaches the top. The second
        // item is left one level short, for the click below to buy.
        rig.Raise(Upgradable.PLAYER, maxFirst - 1);
        rig.Raise(Upgradable.STACK_SIZE, maxSecond - 2);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        var page = Brain(rig).TabConfigFor(Brain(rig).Tabs[0]).TabPanelUI;
        (string, string, float) Page() => (page.m_MinLevelTM.text, page.m_MaxLevelTM.text, Bar(page.m_ProgressBar));

        Items(rig, 0)[1].CoinButton.Click(); // the last level on the page
        rig.Step(130);
        // With maxima 4 and 4 the click makes six purchases of six, and the page must not roll
        // over to an empty level 2. With 3 and 4 it makes five of six, and the bar must still read
        // full.
        Assert.Equal(("LVL 1", "LVL 2", 1f), Page());
        // Reopening paints from the stored levels instead of from the purchase, and must give the
        // same result.
        rig.Upgrades.DebugHidePopup(UpgradeManager.PanelType.HAIRSTYLES);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        Assert.Equal(("LVL 1", "LVL 2", 1f), Page());
    }

    [Fact]
    public void Opening_shows_the_page_progress_of_the_stored_levels()
    {
        using var rig = new UpgradeRig(new[] { Lin(Upgradable.PLAYER, 10, 0), Lin(Upgradable.STACK_SIZE, 10, 0) },
            panels: Tabbed(Tab("HERO", true, Item(Upgradable.PLAYER), Item(Upgradable.STACK_SIZE))), coins: 0);
        rig.Raise(Upgradable.PLAYER, 3);
        rig.Raise(Upgradable.STACK_SIZE, 4); // 7 of 6 per page level: page level 2, one step in
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        var page = Brain(rig).TabConfigFor(Brain(rig).Tabs[0]).TabPanelUI;
        Assert.Equal(("LVL 2", "LVL 3"), (page.m_MinLevelTM.text, page.m_MaxLevelTM.text));
        Assert.Equal(1f / 6f, Bar(page.m_ProgressBar), 4);
        var (first, second) = (Items(rig, 0)[0], Items(rig, 0)[1]);
        // The first item has 3 purchases, a finished share with nothing of the next; the second
        // has 4, which is one of three into its next share.
        Assert.Equal((0f, 1f / 3f), (Bar(first.m_ProgressBar), Bar(second.m_ProgressBar)));
    }

    /// <summary>
    /// Coins are offered only when the balance is above the price, so 1501 buys at 1500 but 100
    /// does not at 100. Tabs with levels shorten the price label to 1.5K, plain tabs write it out.
    /// </summary>
    [Theory]
    [InlineData(false, 1500, 1501, "1500$", "CoinButton")]
    [InlineData(true, 1500, 1501, "1.5K$", "CoinButton")]
    [InlineData(false, 100, 100, "100$", "RVButton")] // exactly the price: the ad is offered
    [InlineData(true, 100, 99, "100$", "RVButton")]
    [InlineData(false, -1, 5000, "-1$", "AvailableButton(off)")]
    [InlineData(true, -1, 5000, "-1$", "AvailableButton(off)")]
    public void An_item_offers_coins_an_ad_or_nothing_by_price_and_balance(bool levels, int price, int coins, string label, string buttons)
    {
        // A price of -1 is what a sold-out item shows. A maximum level of 1 produces it, since the
        // item already starts there.
        var config = price == -1 ? Lin(Upgradable.PLAYER, 10, 0, max: 1) : Lin(Upgradable.PLAYER, price, 0);
        using var rig = OneItemOpen(config, levels, coins, out var item);
        Assert.Equal(label, item.CostTM.text);
        Assert.Equal(buttons, Shown(item));
        // A plain tab shows no item bar.
        Assert.Equal(levels, item.m_ProgressBar.transform.parent.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coins_that_arrive_while_the_panel_is_open_change_what_it_offers(bool levels)
    {
        using var rig = OneItemOpen(Lin(Upgradable.PLAYER, 100, 0), levels, 50, out var item);
        Assert.Equal("RVButton", Shown(item));
        // Setting the balance repaints an open panel at once, with no step or reopening in
        // between.
        rig.Coins = 500;
        Assert.Equal("CoinButton", Shown(item));
        // Exactly the price again, which falls on the ad's side.
        rig.Coins = 100;
        Assert.Equal("RVButton", Shown(item));

        rig.Upgrades.DebugHidePopup(UpgradeManager.PanelType.HAIRSTYLES);
        rig.Coins = 500; // closed: painted on the next opening
        Assert.Equal("RVButton", Shown(item));
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        Assert.Equal("CoinButton", Shown(item));
    }

    /// <summary>
    /// The index is (level - 1) modulo the number of pictures: level 6 of 4 gives 5 mod 4 = 1, and
    /// level 9 wraps to 0. An empty list gives 0 instead of dividing by zero, and so does a null
    /// one.
    /// </summary>
    [Theory]
    [InlineData(4, 6, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(4, 9, 0)]
    [InlineData(0, 5, 0)]
    public void Level_pictures_repeat_from_the_start(int pictures, int level, int index)
    {
        var sprites = new SpriteListObject { Sprites = Enumerable.Range(0, pictures).Select(i => "p" + i).ToList() };
        using var test = new TestRuntime();
        var item = new GameObject("item").AddComponent<TabPanelItemUI>();
        item.SpriteList = sprites;
        Assert.Equal(index, item.CurrentLevelToSpriteIndex(level));
        item.SpriteList = null;
        Assert.Equal(0, item.CurrentLevelToSpriteIndex(level));
    }

    [Fact]
    public void The_item_picture_follows_its_level()
    {
        // The list mixes names of built-in sprites with a file path, and the item must resolve
        // both kinds.
        var sprites = new SpriteListObject { Sprites = new List<string> { "Circle", "Ring", "Rectangle", "levels/Level01.png" } };
        using var rig = new UpgradeRig(new[] { Lin(Upgradable.PLAYER, 1, 0) }, panels: Tabbed(Tab("T", true, Item(Upgradable.PLAYER, sprites))), coins: 0);
        rig.Raise(Upgradable.PLAYER, 5);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        // Raised by 5 from level 1, the item is at level 6, so 5 mod 4 picks the second picture.
        Assert.Same(Sprite.Builtin.Ring, Items(rig, 0)[0].IconImage.sprite);
        rig.Raise(Upgradable.PLAYER, 2); // level 8: the fourth picture, a file
        // The panel is already open here, and showing it again repaints the picture.
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        Assert.EndsWith("Level01.png", Items(rig, 0)[0].IconImage.sprite.texturePath);
    }

    [Fact]
    public void Changing_tabs_swaps_pages_and_sizes_and_quick_taps_never_drift()
    {
        using var rig = new UpgradeRig(new[] { Lin(Upgradable.PLAYER, 10, 0), Lin(Upgradable.STACK_SIZE, 10, 0) },
            panels: Tabbed(Tab("A", true, Item(Upgradable.PLAYER)), Tab("B", false, Item(Upgradable.STACK_SIZE))), coins: 50);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        var brain = Brain(rig);
        var (a, b) = (brain.Tabs[0], brain.Tabs[1]);
        rig.Step(30);
        Assert.Equal(1.2f, a.transform.localScale.X, 3);
        Assert.True(a.TabPanel.gameObject.activeSelf);
        Assert.False(b.TabPanel.gameObject.activeSelf);

        // Pressing the chosen tab must not enlarge it a second time beyond 1.2.
        a._HandleBtnClick(); // already chosen
        rig.Step(30);
        Assert.Equal(1.2f, a.transform.localScale.X, 3);

        b._HandleBtnClick();
        rig.Step(30);
        Assert.Same(b, brain.m_ActiveTab);
        Assert.Equal((1f, 1.2f), (a.transform.localScale.X, b.transform.localScale.X));
        Assert.False(a.TabPanel.gameObject.activeSelf);
        Assert.True(b.TabPanel.gameObject.activeSelf);

        // Three steps between presses are far fewer than the 30 allowed elsewhere, so a size
        // change may be cut off midway. The sizes must still settle at 1 and 1.2, not at values
        // built on a half-finished scale. The last press is on the second tab, which therefore
        // ends up as the large one.
        for (int i = 0; i < 5; i++)
        {
            a._HandleBtnClick();
            rig.Step(3);
            b._HandleBtnClick();
            rig.Step(3);
        }
        rig.Step(30);
        Assert.Equal(1f, a.transform.localScale.X, 3);
        Assert.Equal(1.2f, b.transform.localScale.X, 3);
    }

    [Fact]
    public void An_ad_earns_a_level_without_coins_and_a_coin_press_asks_for_an_interstitial()
    {
        var ads = new FakeAds();
        // The balance equals the first item's price, which is not enough for coins, so the ad
        // button appears.
        using var rig = new UpgradeRig(new[] { Lin(Upgradable.STACK_SIZE, 100, 0), Lin(Upgradable.PLAYER, 5000, 0) },
            panels: Tabbed(Tab("T", false, Item(Upgradable.STACK_SIZE), Item(Upgradable.PLAYER))), coins: 100, ads: ads);
        rig.Upgrades.DebugShowPopup(UpgradeManager.PanelType.HAIRSTYLES);
        var item = Items(rig, 0)[0];
        Assert.Equal("RVButton", Shown(item));

        item.RVButton.Click();
        // The placement is the fixed prefix followed by the upgradable's name, and the listener
        // calls below must use the same string.
        Assert.Equal(new[] { "RV_Upgrade_STACK_SIZE" }, ads.Shown);
        ads.Listener.OnRewardedAdClosed("RV_Upgrade_STACK_SIZE"); // closed without a reward
        Assert.Equal(1, rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.STACK_SIZE));

        item.RVButton.Click();
        // Only the reward notice raises the level; the balance stays at 100.
        ads.Listener.OnRewardedAdRewarded("RV_Upgrade_STACK_SIZE");
        Assert.Equal(2, rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.STACK_SIZE));
        Assert.Equal(100, rig.Coins);

        // Too few coins for the second item: nothing is bought, the interstitial is still asked for.
        ads.Shown.Clear();
        long later = DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600; // past the cool-down
        rig.Sdk.Get<AdsManager>().SecondsClock = () => later;
        // The handler is called directly because at 5000 coins the item does not show its coin
        // button.
        Items(rig, 0)[1]._HandleUpgradeBtnClick();
        Assert.Equal(1, rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.PLAYER));
        Assert.Equal(100, rig.Coins);
        Assert.Equal(new[] { AdsManager.INTERSTITIAL_PLACEMENT_AFTER_60 }, ads.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_item_shows_the_buttons_of_its_latest_price_whatever_it_showed_before(bool levels)
    {
        using var rig = OneItemOpen(Lin(Upgradable.PLAYER, 100, 0), levels, 500, out var item);
        // Paints the same item with each price in turn at a balance of 500 and returns the buttons
        // left by the last one, so leftovers of an earlier state would show up.
        string After(params int[] prices)
        {
            foreach (int price in prices)
                if (levels) item.PaintWithLevels(500, price);
                else item.PaintWithoutLevels(500, price);
            return Shown(item);
        }
        // A sold-out item that is offered again (its top level raised) leaves no MAX behind.
        Assert.Equal("AvailableButton(off)", After(-1));
        Assert.Equal("CoinButton", After(-1, 100));
        // 900 is above the balance of 500, so the ad must replace the sold-out button.
        Assert.Equal("RVButton", After(-1, 900));
    }
}
