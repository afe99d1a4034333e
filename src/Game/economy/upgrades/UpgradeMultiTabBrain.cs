using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>
/// Builds the tabs of the tabbed upgrade panel and paints them from the stored levels and the
/// balance. On a tab with levels every item is bought N times per page level; the page level and
/// its progress are recomputed from the item levels on every paint and never stored.
/// </summary>
public class UpgradeMultiTabBrain : Behaviour
{
    const float ACTIVE_TAB_SCALE = 1.2f;
    const float TAB_SCALE_TIME = 0.3f;
    public const string REWARDED_PLACEMENT_PREFIX = "RV_Upgrade_";

    [Serializable]
    public sealed class TabConfig
    {
        public bool SupportLevels;
        public TabPanelUI TabPanelUI;
        public List<TabPanelItemUI> PanelItems = new();
        public float Progress;
        public int MinPanelLevel;
        public bool TimeForUpgrade;
        /// <summary>Every item of the page is at its top level: nothing more can be bought here.</summary>
        public bool AllAtTop;
        /// <summary>Upgrades bought on the page, over all its items.</summary>
        public int Bought;
    }

    public Template m_TabButtonTemplate;
    public Template m_TabPanelTemplate;
    public Template m_TabPanelItemTemplate;
    public Transform m_TabButtonParent;
    public Transform m_TabPanelParent;
    public int m_NumberOfLevelsForEachItem = 3;
    public TabButtonUI m_ActiveTab;
    UpgradeManager m_UpgradeManager;
    CurrencyManager m_CurrencyManager;
    Dictionary<TabButtonUI, TabConfig> m_TabToConfigDict;
    // The tabs in build order, and each tab button's scale when not chosen.
    readonly List<TabButtonUI> m_Tabs = new();
    readonly Dictionary<TabButtonUI, Vector3> m_RestScale = new();

    public IReadOnlyList<TabButtonUI> Tabs => m_Tabs;
    // True while a coin button pays: that repaint follows the purchase itself.
    bool m_Paying;

    int N => m_NumberOfLevelsForEachItem;

    int Balance => m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin);

    int PriceOf(Upgradable upgradable) => UpgradePrice.Of(m_UpgradeManager, upgradable);

    public TabConfig TabConfigFor(TabButtonUI tab) => m_TabToConfigDict[tab];

    public void BuildTabAndPanel(UpgradeManager upgradeManager, List<MultiTabUpgradePanel.TabConfig> tabConfigs)
    {
        m_UpgradeManager = upgradeManager;
        m_CurrencyManager = HalvoSDK.Instance.GetManager<CurrencyManager>();
        if (isActiveAndEnabled) FollowBalance(true);
        m_TabToConfigDict = new Dictionary<TabButtonUI, TabConfig>();
        m_Tabs.Clear();
        m_RestScale.Clear();
        for (int k = 0; k < tabConfigs.Count; k++)
        {
            var authored = tabConfigs[k];
            var button = m_TabButtonTemplate.Instantiate(m_TabButtonParent).GetComponent<TabButtonUI>();
            var page = m_TabPanelTemplate.Instantiate(m_TabPanelParent).GetComponent<TabPanelUI>();
            button.TabPanel = page;
            button.UpgradeMultiTabBrain = this;
            if (button.TabIconImage != null) button.TabIconImage.sprite = authored.TabIcon;
            if (button.TabTitle != null) button.TabTitle.text = authored.Title;

            var config = new TabConfig { TimeForUpgrade = false, TabPanelUI = page, SupportLevels = authored.ShouldSupportLevels };
            foreach (var itemConfig in authored.PanelConfig.ItemConfigs)
            {
                var item = m_TabPanelItemTemplate.Instantiate(page.ItemContentTransform).GetComponent<TabPanelItemUI>();
                item.UpgradeMultiTabBrain = this;
                item.ThisUpgradable = itemConfig.Upgradable;
                item.ItemBelongsToTabButtonUI = button;
                item.IsStaticSpriteItem = !itemConfig.HasMultipleSprites;
                item.TitleTM.text = itemConfig.ItemTitle;
                if (item.SubTitleTM != null) item.SubTitleTM.text = itemConfig.SubTitle;
                if (itemConfig.HasMultipleSprites) item.SpriteList = itemConfig.IconsForLevel;
                else if (item.IconImage != null) item.IconImage.sprite = itemConfig.ItemIcon;
                config.PanelItems.Add(item);
            }

            m_RestScale[button] = button.transform.localScale;
            if (k == 0)
            {
                m_ActiveTab = button;
                page.gameObject.SetActive(true);
                ScaleTab(button, true);
            }
            else page.gameObject.SetActive(false);
            m_TabToConfigDict[button] = config;
            m_Tabs.Add(button);
        }
        PaintAllTabs();
    }

    // The panel is open while this card is: coins that arrive meanwhile (a reward, a tester's key)
    // change what the open page offers at once, not only on the next opening.
    protected override void OnEnable() => FollowBalance(true);

    protected override void OnDisable() => FollowBalance(false);

    void FollowBalance(bool on)
    {
        if (m_CurrencyManager == null) return;
        m_CurrencyManager.OnCurrencyUpdated -= OnBalanceChanged;
        if (on) m_CurrencyManager.OnCurrencyUpdated += OnBalanceChanged;
    }

    void OnBalanceChanged(Bindings.Currency currency)
    {
        if (currency != Bindings.Currency.Coin || m_Paying || m_ActiveTab == null || m_TabToConfigDict == null) return;
        RepaintPage(m_ActiveTab, Balance);
    }

    /// <summary>Paints what a page offers for <paramref name="balance"/>, then its items' level labels.</summary>
    void RepaintPage(TabButtonUI tab, int balance)
    {
        PaintItems(tab, balance);
        ShowItemLevels(m_TabToConfigDict[tab]);
    }

    /// <summary>Writes the items' level labels from their page's level; a page without levels has none.</summary>
    void ShowItemLevels(TabConfig config)
    {
        if (!config.SupportLevels) return;
        foreach (var item in config.PanelItems) item.SetMinLevels(config.MinPanelLevel, N);
    }

    /// <summary>Grows the chosen tab's button, or shrinks it back. Targets are taken from the
    /// button's resting scale, so quick taps that cut a tween short never leave it off size.</summary>
    void ScaleTab(TabButtonUI tab, bool chosen)
    {
        var rest = m_RestScale.TryGetValue(tab, out var s) ? s : tab.transform.localScale;
        tab.transform.DOKill();
        tab.transform.DOScale(chosen ? rest * ACTIVE_TAB_SCALE : rest, TAB_SCALE_TIME);
    }

    public void PaintAllTabs()
    {
        int available = Balance;
        foreach (var tab in m_Tabs) PaintItems(tab, available);
        foreach (var tab in m_Tabs)
        {
            var config = m_TabToConfigDict[tab];
            config.TabPanelUI.Init(this, tab);
            if (!config.SupportLevels) continue;
            ShowItemLevels(config);
            // The page bar shows the stored progress on opening, not what an earlier run left.
            config.TabPanelUI.SetPanelProgressTo(PageBar(config));
        }
        if (m_ActiveTab != null) SetLevels(m_ActiveTab);
    }

    public void PaintItems(TabButtonUI tab, int availableCurrency)
    {
        if (m_TabToConfigDict[tab].SupportLevels) PaintSpecificTabWithLevels(tab, availableCurrency);
        else PaintWithoutLevels(tab, availableCurrency);
    }

    public void PaintWithoutLevels(TabButtonUI tab, int availableCurrency)
    {
        foreach (var item in m_TabToConfigDict[tab].PanelItems)
        {
            int price = PriceOf(item.ThisUpgradable);
            item.CostTM.text = UpgradePrice.Text(price) + "$";
            item.PaintWithoutLevels(availableCurrency, price);
        }
    }

    public void PaintSpecificTabWithLevels(TabButtonUI tab, int availableCurrency)
    {
        var config = m_TabToConfigDict[tab];
        int n = config.PanelItems.Count;
        if (n == 0) return;
        int done = 0;
        bool allAtTop = true;
        foreach (var item in config.PanelItems)
        {
            int level = m_UpgradeManager.GetCurrentLevelForUpgradable(item.ThisUpgradable);
            float cost = m_UpgradeManager.GetCostOfUpgradeFor(item.ThisUpgradable);
            item.CurrentLevelForUpgradable = level;
            done += level - 1;
            int price = (int)cost;
            allAtTop &= price == -1;
            item.CostTM.text = Constants.GetCointCountAsString(price) + "$";
            item.PaintWithLevels(availableCurrency, price);
        }
        int perPageLevel = n * N;
        config.Progress = done % perPageLevel / (float)perPageLevel;
        if (config.Progress == 0f) config.TimeForUpgrade = true;
        config.MinPanelLevel = done / perPageLevel + 1;
        config.AllAtTop = allAtTop;
        config.Bought = done;
        if (!config.TimeForUpgrade) ShowItemLevels(config);
    }

    /// <summary>The page bar: full once nothing is left to buy, even when the items' top levels do not
    /// add up to a whole page level.</summary>
    static float PageBar(TabConfig config) => config.AllAtTop ? 1f : config.Progress;

    /// <summary>The page level the labels show: the current one, or once everything is at its top level,
    /// the one the last purchase finished (as a finished item shows).</summary>
    public int ShownPageLevel(TabConfig config)
    {
        if (!config.AllAtTop) return config.MinPanelLevel;
        int perPageLevel = Math.Max(1, config.PanelItems.Count * N);
        return Math.Max(1, (config.Bought + perPageLevel - 1) / perPageLevel);
    }

    public void SetLevels(TabButtonUI tab)
    {
        var config = m_TabToConfigDict[tab];
        if (config.SupportLevels) config.TabPanelUI.SetLevels();
    }

    public void ChangeTab(TabButtonUI tabButtonUI)
    {
        if (tabButtonUI == m_ActiveTab) return;
        if (m_ActiveTab != null)
        {
            ScaleTab(m_ActiveTab, false);
            m_ActiveTab.TabPanel.gameObject.SetActive(false);
        }
        int balance = Balance;
        m_ActiveTab = tabButtonUI;
        RepaintPage(tabButtonUI, balance);
        tabButtonUI.TabPanel.gameObject.SetActive(true);
        ScaleTab(tabButtonUI, true);
        SetLevels(tabButtonUI);
    }

    /// <summary>The coin button: buys the next level when the balance covers it.</summary>
    public void HandleUpgrade(TabPanelItemUI tabPanelItem)
    {
        int price = PriceOf(tabPanelItem.ThisUpgradable);
        int balance = Balance;
        Log.Info(UpgradePrice.Text(balance));
        // What is left after this press: the balance itself when nothing was bought.
        int remaining = balance;
        if (price != -1 && balance >= price)
        {
            m_Paying = true;
            try { m_CurrencyManager.ReduceCurrencyCountBy(Bindings.Currency.Coin, price); }
            finally { m_Paying = false; }
            m_UpgradeManager.IncrementUpgradableLevel(tabPanelItem.ThisUpgradable);
            if (HalvoSDK.Instance.TryGetManager<HapticManager>(out var haptics)) haptics.PlayHaptic(HapticPreset.MediumImpact);
            remaining = balance - price;
            PaintItems(tabPanelItem.ItemBelongsToTabButtonUI, remaining);
        }
        if (m_TabToConfigDict[tabPanelItem.ItemBelongsToTabButtonUI].SupportLevels) RepaintPostUpgrade(tabPanelItem, remaining);
        if (HalvoSDK.Instance.TryGetManager<AdsManager>(out var ads)) ads.ShowInterstitialAdIfAvailable(() => { });
    }

    /// <summary>The ad button: a rewarded ad earns the next level without coins.</summary>
    public void HandleForceUpdate(TabPanelItemUI tabPanelItem)
    {
        if (!HalvoSDK.Instance.TryGetManager<AdsManager>(out var ads)) return;
        ads.ShowRewardedAdIfAvailable(() =>
        {
            int balance = Balance;
            // The reward may come after the level was bought another way: never past the top.
            if (PriceOf(tabPanelItem.ThisUpgradable) == -1) return;
            m_UpgradeManager.IncrementUpgradableLevel(tabPanelItem.ThisUpgradable);
            PaintItems(tabPanelItem.ItemBelongsToTabButtonUI, balance);
            if (m_TabToConfigDict[tabPanelItem.ItemBelongsToTabButtonUI].SupportLevels) RepaintPostUpgrade(tabPanelItem, balance);
        }, () => { }, REWARDED_PLACEMENT_PREFIX + tabPanelItem.ThisUpgradable);
    }

    public void RepaintPostUpgrade(TabPanelItemUI tabPanelItem, int remainingCurrency)
    {
        var active = m_TabToConfigDict[m_ActiveTab];
        if (active.Progress == 0f && active.TimeForUpgrade)
        {
            // The purchase completed a page level: fill the page bar, then start the next level.
            tabPanelItem.OverrideProgressTo(1f);
            active.TabPanelUI.PanelProgressTo(1f, () =>
            {
                active.TabPanelUI.SetPanelProgressTo(0f);
                active.TabPanelUI.gameObject.SetActive(false);
                active.TabPanelUI.gameObject.SetActive(true);
                PaintItems(tabPanelItem.ItemBelongsToTabButtonUI, remainingCurrency);
                if (active.AllAtTop) active.TabPanelUI.SetPanelProgressTo(1f);
                ShowItemLevels(active);
            });
            return;
        }
        active.TabPanelUI.PanelProgressTo(PageBar(active));
        tabPanelItem.ProgressToNextLevel(active.MinPanelLevel, N);
        ShowItemLevels(active);
    }
}
