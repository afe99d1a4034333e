using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>One row of an upgrade list: picture, title, level, price and the buy button.</summary>
public class UpgradeItemUI : Behaviour
{
    public Image IconPlaceholder;
    public Text ItemTitle;
    public Text ItemLevelPlaceholder;
    public Text CoinTextPlaceholder;
    public Button CoinButton;
    public UITransition TransitionScale;
    public Upgradable Upgradable { get; set; }
    public UpgradePanelManager PanelManager;
    /// <summary>The single-tab panel that raises the level when this row has no panel manager.</summary>
    public SingleTabUpgradePanel SingleTabPanel;

    static UpgradeManager Upgrades => HalvoSDK.Instance.GetManager<UpgradeManager>();
    static CurrencyManager Currency => HalvoSDK.Instance.GetManager<CurrencyManager>();

    public void HandleUpgradeBtnClick()
    {
        int price = UpgradePrice.Of(Upgrades, Upgradable);
        if (price == -1) return;
        // Nobody to raise the level: taking the coins would sell nothing.
        if (PanelManager == null && SingleTabPanel == null)
        {
            Log.Error($"Upgrade item '{gameObject.name}' belongs to no panel; nothing is bought.");
            return;
        }
        var currency = Currency;
        if (currency.GetCurrencyCount(Bindings.Currency.Coin) < price) return;
        currency.ReduceCurrencyCountBy(Bindings.Currency.Coin, price);
        if (PanelManager != null) PanelManager.HandleUpgrade(Upgradable);
        else SingleTabPanel.HandleUpgrade(Upgradable);
        UpdateUI();
    }

    public void UpdateUI()
    {
        var upgrades = Upgrades;
        int price = UpgradePrice.Of(upgrades, Upgradable);
        ItemLevelPlaceholder.text = "Level " + UpgradePrice.Text(upgrades.GetCurrentLevelForUpgradable(Upgradable));
        CoinTextPlaceholder.text = UpgradePrice.Text(price);
        SetButtonStatus(UpgradePrice.CanBuy(Currency.GetCurrencyCount(Bindings.Currency.Coin), price));
    }

    public void SetButtonStatus(bool status) => CoinButton.interactable = status;
}
