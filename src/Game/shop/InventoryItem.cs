using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>One cosmetic of the shop: a hat the player's character wears in the battle.</summary>
[Serializable]
public class InventoryItem
{
    /// <summary>The item's unique key, also the name of its button; never contains ":" (the stored list's separator).</summary>
    public string ItemId;
    public Sprite Icon;
    /// <summary>The hat itself: shown on the display stand and worn in the battle.</summary>
    public Template ModelTemplate;
    /// <summary>What the hat is shown on (a bust), placed on the stand beside it.</summary>
    public Template StandTemplate;
    /// <summary>Earned by watching a rewarded ad instead of paying coins.</summary>
    public bool ByRV;
    public int Cost = 100;
    /// <summary>Set when the pages are built and when the item is bought.</summary>
    public bool IsItemBought;

    /// <summary>The name shown over the stand.</summary>
    public string Title;
    /// <summary>The tint of <see cref="Icon"/>.</summary>
    public Color IconColor = Color.white;
}
