/*
 * Runs the shop screen on top of Inventory, which creates the tabs and pages, and
 * InventoryController, which owns purchases and the equipped item. Start builds everything, and
 * while the cards are being set up the equipped item's card calls back into ActivateItem and
 * CurrentItem. Later clicks reach ActivateItem, which sets m_SelectedItemUI, the selection that
 * buying, equipping and price painting work from. A purchase returns through the controller's
 * OnItemBought event, which equips the item.
 */
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The shop screen: builds tabs, pages and item buttons from the catalogue, shows the selected
/// item on the display stand, and handles buying, equipping, free coins and leaving.
/// </summary>
public class InventoryBuilder : SingletonMB<InventoryBuilder>
{
    public const string AD_PLACEMENT_COINS = "Shop_Money";
    public const float TAB_GROWTH = 1.2f;
    public const float TAB_GROW_TIME = 0.3f;
    public const float TAB_SHRINK_TIME = 0.1f;
    /// <summary>The stand's tilt about x while an item is shown (degrees).</summary>
    public const float STAND_TILT = -75f;

    public Inventory m_Inventory;
    public Transform m_TabButtonParent;
    public Transform m_TabPanelParent;
    public Template m_TabButtonTemplate;
    public Template m_ItemButtonTemplate;
    public Template m_PanelTemplate;
    public Text m_BuyText;
    public GameObject m_BuyButton;
    public GameObject m_FreeButton;
    public GameObject m_EquipButton;
    public List<GameObject> m_TabButtons = new();
    public List<GameObject> m_TabItemPanels = new();
    public Transform m_3DObjectPlaceholderTransform;
    public GameObject m_DisplayedModel;
    public GameObject m_DisplayedStand;
    public List<GameObject> m_Panels = new();
    public InventoryItemUI m_SelectedItemUI;
    public InventoryItemUI m_CurrentEquipedItem;
    public InventoryTabUI m_ActiveTabPanel;
    public bool m_ConvertedOnceOnShop;

    /// <summary>The selected item's name over the stand (may be none).</summary>
    public Text m_ItemTitle;
    /// <summary>Shows on the buy button whether the balance pays the selected item (may be none).</summary>
    public PriceLook m_BuyLook;
    /// <summary>Played when the buy button is pressed without enough coins (may be none).</summary>
    public GameObject m_NoCoinsNotice;

    public Template TabButtonTemplate => m_TabButtonTemplate;
    public Template ItemButtonTemplate => m_ItemButtonTemplate;
    public Template PanelTemplate => m_PanelTemplate;
    public Transform TabButtonParent => m_TabButtonParent;
    public Transform TabPanelParent => m_TabPanelParent;

    protected override void OnEnable()
    {
        var controller = InventoryController.Instance;
        controller.OnItemBought += OnItemBought;
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<CurrencyManager>(out var currency))
            currency.OnCurrencyUpdated += OnCurrencyUpdated;
    }

    protected override void OnDisable()
    {
        // The HasInstance checks let disabling go through when a singleton is already gone.
        if (InventoryController.HasInstance) InventoryController.Instance.OnItemBought -= OnItemBought;
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<CurrencyManager>(out var currency))
            currency.OnCurrencyUpdated -= OnCurrencyUpdated;
    }

    void OnCurrencyUpdated(Bindings.Currency currency) => PaintPrices();

    /// <summary>Reddens every price, on the cards and on the buy button, that the balance does not pay.</summary>
    public void PaintPrices()
    {
        // Without a currency manager the balance counts as 0, so any coin price above 0 shows as
        // not payable.
        int balance = HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<CurrencyManager>(out var currency)
            ? currency.GetCurrencyCount(Bindings.Currency.Coin) : 0;
        if (m_BuyLook != null && m_SelectedItemUI != null && m_SelectedItemUI.InventoryItem != null)
            m_BuyLook.Paint(balance >= m_SelectedItemUI.InventoryItem.Cost);
        if (m_Inventory?.Panels == null) return;
        // Passing true takes in cards on inactive pages, since ActivatePanel hides all pages but
        // one.
        foreach (var page in m_Inventory.Panels)
            foreach (var card in page.GetComponentsInChildren<InventoryItemUI>(true)) card.PaintPrice(balance);
    }

    protected override void Start()
    {
        m_ConvertedOnceOnShop = PlayerPrefs.GetInt(Constants.KEY_CONVERTED_ON_SHOP_ONCE, -1) == 1;
        GenerateButtons();
        // Needed after building: Inventory lists a page only once its cards are set up, so the
        // painting triggered by ActivateItem during the build misses the page under construction
        // and those after it.
        PaintPrices();
        if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<AdsManager>(out var ads) && ads.IsRewardedAdReady(""))
            m_FreeButton.SetActive(true);
    }

    public void GenerateButtons()
    {
        m_Inventory.Initialize(this);
        // Opens the first tab, so the catalogue must hold at least one collection.
        ActivatePanel(m_Inventory.TabButtons[0], m_Inventory.Panels[0]);
    }

    public void ActivatePanel(InventoryTabUI tab, GameObject panel)
    {
        if (ReferenceEquals(tab, m_ActiveTabPanel)) return;
        foreach (var page in m_Inventory.Panels) page.SetActive(false);
        panel.SetActive(true);
        foreach (var other in m_Inventory.TabButtons)
        {
            // Stops a running size tween so that it does not compete with the shrink started next.
            DOTween.Kill(other.ThisTransform);
            other.ThisTransform.DOSizeDelta(other.OriginalSizeDelta, TAB_SHRINK_TIME).SetEase(Ease.Linear);
        }
        var size = tab.ThisTransform.sizeDelta;
        // Grows only from the resting size, within about 0.00001 units, so growth cannot compound:
        // a width of 100 goes to 120, not on to 144. The height stays as it is.
        if (Vector2.DistanceSquared(size, tab.OriginalSizeDelta) < 1e-10f)
            tab.ThisTransform.DOSizeDelta(new Vector2(size.X * TAB_GROWTH, size.Y), TAB_GROW_TIME).SetEase(Ease.OutBack);
        m_ActiveTabPanel = tab;
    }

    /// <summary>
    /// Puts an item on the stand, picks the button that fits its state and makes its card the
    /// selection. The caller switches on the new card's highlight afterwards.
    /// </summary>
    public void ActivateItem(InventoryItem inventoryItem, InventoryItemUI inventoryItemUI)
    {
        if (m_DisplayedModel != null) Destroy(m_DisplayedModel);
        if (m_DisplayedStand != null) Destroy(m_DisplayedStand);
        // Either template may be missing on the new item, so the fields are cleared to avoid
        // keeping references to destroyed objects.
        m_DisplayedModel = m_DisplayedStand = null;
        m_3DObjectPlaceholderTransform.localRotation = Quaternion.Identity;
        var holder = m_3DObjectPlaceholderTransform.GetChild(0);
        if (inventoryItem.ModelTemplate != null)
        {
            m_DisplayedModel = inventoryItem.ModelTemplate.Instantiate(holder);
            m_DisplayedModel.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        }
        if (inventoryItem.StandTemplate != null) m_DisplayedStand = inventoryItem.StandTemplate.Instantiate(holder);

        var controller = InventoryController.Instance;
        if (controller.IsItemBought(inventoryItem.ItemId))
        {
            m_BuyButton.SetActive(false);
            m_EquipButton.SetActive(false);
            // An owned item can be equipped unless it is the current one, in which case both
            // buttons stay hidden.
            if (!ReferenceEquals(controller.CurrentItem, inventoryItem)) m_EquipButton.SetActive(true);
        }
        else if (inventoryItem.ByRV)
        {
            m_BuyButton.SetActive(false);
            // An item not owned is never offered for equipping, whatever was selected before.
            m_EquipButton.SetActive(false);
            // Selecting an ad item that is not owned requests the ad directly, with no buy button
            // in between.
            controller.BuyItemWithRV(inventoryItem);
        }
        else
        {
            m_BuyText.text = Constants.GetCointCountAsString(inventoryItem.Cost);
            m_EquipButton.SetActive(false);
            m_BuyButton.SetActive(true);
        }

        // The old card loses its highlight before the selection moves. Clicking the same card
        // twice still ends highlighted, because the caller turns it on last.
        if (m_SelectedItemUI != null) m_SelectedItemUI.Highlight(false);
        m_SelectedItemUI = inventoryItemUI;
        holder.localRotation = Quaternion.Euler(STAND_TILT, 0f, 0f);
        // Only a null title falls back to the id; an empty one is shown as empty.
        if (m_ItemTitle != null) m_ItemTitle.text = inventoryItem.Title ?? inventoryItem.ItemId;
        // Must follow the change of selection, because the buy button's look is worked out from
        // m_SelectedItemUI.
        PaintPrices();
    }

    /// <summary>Marks <paramref name="inventoryItemUI"/> as the equipped button.</summary>
    public void CurrentItem(InventoryItem inventoryItem, InventoryItemUI inventoryItemUI)
    {
        // Unmarking comes first, so passing the card that is already equipped leaves it marked.
        // This changes markers only and stores nothing.
        if (m_CurrentEquipedItem != null) m_CurrentEquipedItem.MarkEquipped(false);
        m_CurrentEquipedItem = inventoryItemUI;
        inventoryItemUI.MarkEquipped(true);
    }

    /// <summary>
    /// Needs a selected card. On success the controller raises OnItemBought before BuyItemWithCoins
    /// returns, so the item is already equipped by the next line.
    /// </summary>
    public void HandleBuy()
    {
        var controller = InventoryController.Instance;
        var item = m_SelectedItemUI.InventoryItem;
        controller.BuyItemWithCoins(item);
        // BuyItemWithCoins returns no result, so ownership is checked to learn whether the coins
        // sufficed.
        if (!controller.IsItemBought(item.ItemId) && m_NoCoinsNotice != null)
        {
            // Switching off first makes a notice that is still active start again.
            m_NoCoinsNotice.SetActive(false);
            m_NoCoinsNotice.SetActive(true);
        }
    }

    /// <summary>
    /// Moves the marker to the selected card and has the controller save its id at once. Also
    /// called after a purchase.
    /// </summary>
    public void HandleEquip()
    {
        if (m_CurrentEquipedItem != null) m_CurrentEquipedItem.MarkEquipped(false);
        InventoryController.Instance.EquipItem(m_SelectedItemUI.InventoryItem);
        m_CurrentEquipedItem = m_SelectedItemUI;
        m_CurrentEquipedItem.MarkEquipped(true);
    }

    public void HandleGetCoinsRV(int value)
    {
        // Coins and event sit in the ad's callback, so pressing the button credits nothing by
        // itself.
        HalvoSDK.Instance.GetManager<AdsManager>().ShowRewardedAdIfAvailable(
            () =>
            {
                HalvoSDK.Instance.GetManager<CurrencyManager>().IncrementCurrencyCountBy(Bindings.Currency.Coin, value);
                StatsPublisher.TrackDesignEvent("Inventory_GetCoins");
            },
            null,
            AD_PLACEMENT_COINS);
    }

    public void ExitShop()
    {
        // Ends running tweens before the objects they animate go away with the scene.
        DOTween.KillAll();
        SceneManager.LoadScene(ShopScene.RETURN_SCENE);
    }

    /// <summary>
    /// Called from the controller's _BuyItem for coin and ad purchases alike, once ownership is
    /// saved. It updates the selected card, so the bought item must be the selected one.
    /// </summary>
    public void OnItemBought(InventoryItem inventoryItem)
    {
        m_SelectedItemUI.OnItemBought();
        m_BuyButton.SetActive(false);
        HandleEquip();
        // Start loads this flag from the same key, so a conversion stored in an earlier visit is
        // not written again.
        if (!m_ConvertedOnceOnShop)
        {
            PlayerPrefs.SetInt(Constants.KEY_CONVERTED_ON_SHOP_ONCE, 1);
            PlayerPrefs.Save();
        }
    }

    public void DeleteButtonsAndPannel()
    {
        m_TabButtons.Clear();
        m_TabItemPanels.Clear();
        // The two lists cleared above belong to this class; Clean destroys the real tabs and pages
        // and empties the catalogue's own lists.
        m_Inventory.Clean();
    }
}
