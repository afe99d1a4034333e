using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>What the two list panels share when they build their rows.</summary>
static class UpgradeListBuilder
{
    /// <summary>One row from the template under <paramref name="parent"/>: price with "$", title,
    /// picture, level, and a buy button that is off when <paramref name="balance"/> cannot pay.</summary>
    public static UpgradeItemUI Build(Template template, Transform parent, UpgradeManager upgrades, int balance,
        string title, Sprite icon, Upgradable upgradable, Action<UpgradeItemUI> own)
    {
        var item = template.Instantiate(parent).GetComponent<UpgradeItemUI>();
        own(item);
        int price = UpgradePrice.Of(upgrades, upgradable);
        item.CoinTextPlaceholder.text = UpgradePrice.Text(price) + "$";
        item.ItemTitle.text = title;
        item.IconPlaceholder.sprite = icon;
        item.Upgradable = upgradable;
        item.ItemLevelPlaceholder.text = "Level " + UpgradePrice.Text(upgrades.GetCurrentLevelForUpgradable(upgradable));
        if (!UpgradePrice.CanBuy(balance, price)) item.SetButtonStatus(false);
        return item;
    }
}
