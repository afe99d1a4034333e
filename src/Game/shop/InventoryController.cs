using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Owns the shop's catalogue, the owned items and the equipped one, kept in the stored settings
/// and written out at every change. Lives across scenes.
/// </summary>
public class InventoryController : SingletonInstance<InventoryController>
{
    public const string DEFAULT_ITEM_ID = "Item1";
    public const char ID_SEPARATOR = ':';
    public const string AD_PLACEMENT_ITEM = "Shop_Skin";

    public Inventory m_Inventory;
    public bool m_InitOnAwake;
    /// <summary>When set, this item is equipped at load instead of the stored one (a test setting).</summary>
    public string m_OverrideItem = "";
    public string m_InventoryBoughtString;
    public Dictionary<string, InventoryItem> m_InventoryIdToItemDict;
    public InventoryItem m_CurrentItem;
    public HashSet<string> m_AvailableItems;
    public Action<InventoryItem> OnItemBought;
    public CurrencyManager m_CurrencyManager;

    public InventoryItem CurrentItem => m_CurrentItem;
    public IReadOnlyCollection<string> AvailableItems => m_AvailableItems;
    public Inventory Inventory => m_Inventory;

    protected override void Setup()
    {
        if (m_InitOnAwake) Init();
    }

    public void Init()
    {
        m_CurrencyManager = HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<CurrencyManager>() : null;
        m_AvailableItems = new HashSet<string>(StringComparer.Ordinal);
        m_InventoryIdToItemDict = new Dictionary<string, InventoryItem>(StringComparer.Ordinal);
        m_InventoryBoughtString = PlayerPrefs.GetString(Constants.KEY_INVENTORY_BOUGHT, DEFAULT_ITEM_ID);
        foreach (var id in m_InventoryBoughtString.Split(ID_SEPARATOR))
            if (id.Length > 0) m_AvailableItems.Add(id);
        _LoadInventory();
    }

    public void _LoadInventory()
    {
        if (m_Inventory != null)
            foreach (var collection in m_Inventory.m_InventoryCollections)
                foreach (var item in collection.InventoryItems)
                    if (!m_InventoryIdToItemDict.TryAdd(item.ItemId, item))
                        throw new InvalidDataException($"The shop catalogue lists the item id '{item.ItemId}' twice.");

        string stored = PlayerPrefs.GetString(Constants.KEY_INVENTORY_CURRENT_ITEM_ID, DEFAULT_ITEM_ID);
        m_CurrentItem = Resolve(stored);
        if (!string.IsNullOrEmpty(m_OverrideItem))
        {
            if (m_InventoryIdToItemDict.TryGetValue(m_OverrideItem, out var item)) m_CurrentItem = item;
            else Log.Warning($"Shop: the override item '{m_OverrideItem}' is not in the catalogue; ignored.");
        }
    }

    // A stored id the catalogue no longer has (an older or newer game's save) must not stop the
    // shop: the default item stands in, and the stored value is kept for a catalogue that has it.
    InventoryItem Resolve(string id)
    {
        if (m_InventoryIdToItemDict.TryGetValue(id, out var item)) return item;
        InventoryItem fallback = null;
        if (!m_InventoryIdToItemDict.TryGetValue(DEFAULT_ITEM_ID, out fallback))
            foreach (var any in m_InventoryIdToItemDict.Values) { fallback = any; break; }
        if (fallback != null)
            Log.Warning($"Shop: the equipped item '{id}' is not in the catalogue; showing '{fallback.ItemId}' instead.");
        return fallback;
    }

    public bool IsItemBought(string id) => m_AvailableItems != null && m_AvailableItems.Contains(id);

    public InventoryItem GetInventoryItemForId(string id) => m_InventoryIdToItemDict[id];

    public void BuyItemWithCoins(InventoryItem item)
    {
        if (m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin) < item.Cost) return;
        m_CurrencyManager.ReduceCurrencyCountBy(Bindings.Currency.Coin, item.Cost);
        _BuyItem(item);
        StatsPublisher.TrackDesignEvent("Inventory_BuyWithCoins_" + item.ItemId);
    }

    public void BuyItemWithRV(InventoryItem item)
    {
        if (!item.ByRV) return;
        HalvoSDK.Instance.GetManager<AdsManager>().ShowRewardedAdIfAvailable(
            () =>
            {
                _BuyItem(item);
                StatsPublisher.TrackDesignEvent("Inventory_BuyWithRV_" + item.ItemId);
            },
            // The shop is rebuilt to show what the ad changed.
            () => SceneManager.LoadScene(ShopScene.NAME),
            AD_PLACEMENT_ITEM);
    }

    public void EquipItem(InventoryItem item)
    {
        PlayerPrefs.SetString(Constants.KEY_INVENTORY_CURRENT_ITEM_ID, item.ItemId);
        PlayerPrefs.Save();
        m_CurrentItem = item;
    }

    /// <summary>Owns and equips the item, stores both and tells the listeners.</summary>
    public void _BuyItem(InventoryItem item)
    {
        m_InventoryBoughtString += ID_SEPARATOR + item.ItemId;
        PlayerPrefs.SetString(Constants.KEY_INVENTORY_BOUGHT, m_InventoryBoughtString);
        PlayerPrefs.SetString(Constants.KEY_INVENTORY_CURRENT_ITEM_ID, item.ItemId);
        PlayerPrefs.Save();
        m_AvailableItems.Add(item.ItemId);
        m_CurrentItem = item;
        item.IsItemBought = true;
        OnItemBought?.Invoke(item);
    }
}

/// <summary>The names of the shop's scene and of the scene it returns to.</summary>
public static class ShopScene
{
    public const string NAME = "ShopScene";
    public const string RETURN_SCENE = "ArtScene2";
}
