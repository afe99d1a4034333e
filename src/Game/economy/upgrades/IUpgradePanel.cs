using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>A pop-up of upgrades that the upgrade manager builds at start-up and opens by type.</summary>
public abstract class IUpgradePanel : Behaviour
{
    public abstract void Init(UpgradeManager upgradeManager);

    /// <summary>A level of <paramref name="upgradable"/> was raised.</summary>
    public virtual void OnUpgrade(Upgradable upgradable) { }

    public abstract void ShowPopup();

    public abstract void HidePopup();
}

/// <summary>Prices as the panels show and charge them.</summary>
static class UpgradePrice
{
    /// <summary>The price of the next level in whole coins (fraction dropped); -1 at the top level.</summary>
    public static int Of(UpgradeManager upgrades, Upgradable upgradable) => (int)upgrades.GetCostOfUpgradeFor(upgradable);

    /// <summary>Whether a level at <paramref name="price"/> can be bought with <paramref name="balance"/>:
    /// never at the top level, whatever the balance.</summary>
    public static bool CanBuy(int balance, int price) => price >= 0 && balance >= price;

    public static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
