using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>An item button of the shop: icon, price or ad badge, selection highlight, equipped marker.</summary>
public class InventoryItemUI : Behaviour
{
    public const string FREE_TEXT = "FREE";

    public Image m_ItemIconPlaceholder;
    public Image m_CurrencyIconPlaceholder;
    public Text m_CoinText;
    public GameObject m_RVIcon;
    public GameObject m_HighlightImage;
    public GameObject m_CurrentMarker;
    public Template m_3dDisplayObject;
    public InventoryItem m_ThisItem;
    /// <summary>Reddens the price while the balance falls short of it (may be none).</summary>
    public PriceLook m_PriceLook;

    public InventoryItem InventoryItem => m_ThisItem;

    public void Setup(InventoryItem item)
    {
        m_ThisItem = item;
        m_3dDisplayObject = item.ModelTemplate;
        m_ItemIconPlaceholder.sprite = item.Icon;
        m_ItemIconPlaceholder.color = item.IconColor;
        if (item.ByRV)
        {
            m_RVIcon.SetActive(true);
            m_CurrencyIconPlaceholder.gameObject.SetActive(false);
            m_CoinText.text = FREE_TEXT;
        }
        else
        {
            m_RVIcon.SetActive(false);
            m_CurrencyIconPlaceholder.gameObject.SetActive(true);
            m_CoinText.text = Constants.GetCointCountAsString(item.Cost);
        }
        if (item.IsItemBought) OnItemBought();

        var controller = InventoryController.Instance;
        if (ReferenceEquals(controller.CurrentItem, item))
        {
            var builder = InventoryBuilder.Instance;
            builder.ActivateItem(item, this);
            builder.CurrentItem(item, this);
            Highlight(true);
        }
    }

    /// <summary>An owned item shows neither price nor ad badge.</summary>
    public void OnItemBought()
    {
        m_RVIcon.SetActive(false);
        m_CoinText.gameObject.SetActive(false);
        m_CurrencyIconPlaceholder.gameObject.SetActive(false);
    }

    public void OnClickHandler()
    {
        InventoryBuilder.Instance.ActivateItem(m_ThisItem, this);
        Highlight(true);
    }

    /// <summary>Shows whether <paramref name="balance"/> pays this item's price; ad items and owned ones show no price.</summary>
    public void PaintPrice(int balance)
    {
        if (m_PriceLook != null && m_ThisItem != null) m_PriceLook.Paint(m_ThisItem.ByRV || balance >= m_ThisItem.Cost);
    }

    public void Highlight(bool on) => m_HighlightImage.SetActive(on);

    public void MarkEquipped(bool on) => m_CurrentMarker.SetActive(on);
}
