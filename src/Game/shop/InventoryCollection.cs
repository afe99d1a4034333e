using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>One tab of the shop: its look and its items in display order.</summary>
[Serializable]
public class InventoryCollection
{
    /// <summary>Seconds between the appearance of one item button and the next.</summary>
    public const float ITEM_APPEAR_STEP = 0.1f;

    public InventoryType InventoryType;
    public Sprite TabButtonSprite;
    public Sprite PanelSprite;
    public List<InventoryItem> InventoryItems = new();
    public Color TabColor = Color.white;
    public Color PanelColor = Color.white;

    /// <summary>Sets up the tab button and page, and fills <paramref name="container"/> with one
    /// button per item, each appearing a little after the one before.</summary>
    public void Initialize(InventoryTabUI tabUI, InventoryPanelUI panelUI, InventoryBuilder builder, Transform container)
    {
        tabUI.Setup(InventoryType.ToString(), panelUI.gameObject, TabButtonSprite);
        panelUI.Setup(panelUI.gameObject, PanelSprite);
        tabUI.m_BG.color = TabColor;
        panelUI.m_PanelBG.color = PanelColor;
        float delay = 0f;
        var controller = InventoryController.Instance;
        foreach (var item in InventoryItems)
        {
            var button = builder.ItemButtonTemplate.Instantiate(container);
            button.name = item.ItemId;
            item.IsItemBought = controller.IsItemBought(item.ItemId);
            button.GetComponent<InventoryItemUI>().Setup(item);
            var appear = button.GetComponent<UITransition>();
            if (appear != null) appear.startDelay = delay;
            delay += ITEM_APPEAR_STEP;
        }
    }
}
