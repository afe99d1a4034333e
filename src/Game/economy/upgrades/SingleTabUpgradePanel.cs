/*
 * Builds one row per authored entry and keeps the buy buttons in step with the coin balance. Init
 * must run before the panel is shown, as it fetches the currency manager and fills the row list
 * that the later checks read. A row takes the coins itself, then calls HandleUpgrade, which raises
 * the level and re-checks the buttons.
 */
using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>An upgrade list built by the upgrade manager at start-up; its rows pop in one after another.</summary>
public class SingleTabUpgradePanel : IUpgradePanel
{
    const float FIRST_ITEM_DELAY = 0.2f;
    const float ITEM_DELAY_STEP = 0.1f;

    [Serializable]
    public sealed class Config
    {
        public Sprite Icon;
        public string Title;
        public Upgradable Upgradable;
    }

    public GameObject m_PopupParent;
    public Transform m_ItemContentParent;
    public Template m_ItemTemplate;
    public List<Config> m_UpgradablesToDisplay = new();
    UpgradeManager m_UpgradeManager;
    CurrencyManager m_CurrencyManager;
    List<UpgradeItemUI> m_ItemsInPanel;

    public IReadOnlyList<UpgradeItemUI> Items => m_ItemsInPanel;

    public override void Init(UpgradeManager upgradeManager)
    {
        m_UpgradeManager = upgradeManager;
        m_CurrencyManager = HalvoSDK.Instance.GetManager<CurrencyManager>();
        // Removing a handler that is not subscribed does nothing, so a repeated Init still leaves
        // a single subscription.
        m_CurrencyManager.OnCurrencyUpdated -= OnBalanceChanged;
        m_CurrencyManager.OnCurrencyUpdated += OnBalanceChanged;
        m_ItemsInPanel = new List<UpgradeItemUI>();
        int balance = m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin);
        for (int k = 0; k < m_UpgradablesToDisplay.Count; k++)
        {
            var entry = m_UpgradablesToDisplay[k];
            // Rows 0, 1 and 2 get 0.2, 0.3 and 0.4; declared inside the loop, so each callback
            // captures its own value.
            float delay = FIRST_ITEM_DELAY + ITEM_DELAY_STEP * k;
            m_ItemsInPanel.Add(UpgradeListBuilder.Build(m_ItemTemplate, m_ItemContentParent, m_UpgradeManager, balance,
                entry.Title, entry.Icon, entry.Upgradable, item =>
                {
                    item.SingleTabPanel = this;
                    if (item.TransitionScale != null) item.TransitionScale.startDelay = delay;
                }));
        }
    }

    // The world goes on behind the open list (cash comes in, plots take it): its buttons follow.
    void OnBalanceChanged(Bindings.Currency currency)
    {
        // The subscription lasts while the list is closed; changes are skipped then, because
        // ShowPopup checks the buttons again.
        if (currency == Bindings.Currency.Coin && m_PopupParent != null && m_PopupParent.activeInHierarchy && m_ItemsInPanel != null)
            CheckInteractableStatusOnOpen();
    }

    protected override void OnDestroy()
    {
        if (m_CurrencyManager != null) m_CurrencyManager.OnCurrencyUpdated -= OnBalanceChanged;
    }

    /// <summary>A row paid for a level: raise it and re-check every row's button.</summary>
    public void HandleUpgrade(Upgradable upgradable)
    {
        // The level goes up first, so the check below compares the balance with the next level's
        // price, not the one just paid.
        m_UpgradeManager.IncrementUpgradableLevel(upgradable);
        OnUpgrade(upgradable);
    }

    public override void OnUpgrade(Upgradable upgradable) => CheckInteractableStatusOnOpen();

    public override void ShowPopup()
    {
        CheckInteractableStatusOnOpen();
        m_PopupParent.SetActive(true);
    }

    public override void HidePopup() => m_PopupParent.SetActive(false);

    public void HandleCloseBtnClick() => HidePopup();

    public void CheckInteractableStatusOnOpen()
    {
        int balance = m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin);
        // Rows and entries are paired by index, so the authored list must keep its length and
        // order after Init. With 50 coins a price of 50 enables the button, 51 disables it, and
        // the top level's -1 disables it at any balance.
        for (int i = 0; i < m_UpgradablesToDisplay.Count; i++)
            m_ItemsInPanel[i].SetButtonStatus(UpgradePrice.CanBuy(balance, GetCoinsForUpgrade(m_UpgradablesToDisplay[i].Upgradable)));
    }

    public int GetCoinsForUpgrade(Upgradable upgradable) => UpgradePrice.Of(m_UpgradeManager, upgradable);

    public int GetLevelOfUpgrade(Upgradable upgradable) => m_UpgradeManager.GetCurrentLevelForUpgradable(upgradable);
}
