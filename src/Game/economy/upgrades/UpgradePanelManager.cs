/*
 * Builds one row per configured upgrade in Start, then shows or hides that prebuilt list on
 * request. Awake fetches the managers that Start and the later checks read from. Rows and
 * configuration entries are matched by index, so both lists must keep the same order and length
 * once built. Opening and each purchase run the same check, which sets every row's button from the
 * current coin balance and then switches it off at the maximum level.
 */
using System.Collections;
using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>
/// A stand-alone upgrade list opened from authored events: a zoom camera comes on at once and
/// the list a second later. Rows buy through it; buttons are re-checked shortly after a purchase.
/// </summary>
public class UpgradePanelManager : Behaviour
{
    const float RECHECK_DELAY = 0.1f;
    const float OPEN_DELAY = 1f;

    [Serializable]
    public sealed class IconConfig
    {
        public Sprite[] IconList = Array.Empty<Sprite>();
    }

    [Serializable]
    public sealed class Config
    {
        public bool HasMultipleIcons;
        public Sprite Icon;
        public IconConfig Icons = new();
        public string Title;
        public Upgradable Upgradable;
    }

    public GameObject m_PopupParent;
    public Transform m_ItemContentParent;
    public Template m_ItemTemplate;
    public List<Config> m_UpgradablesToDisplay = new();
    UpgradeManager m_UpgradeManager;
    CurrencyManager m_CurrencyManager;
    DBManager m_DBManager;
    /// <summary>
    /// Null until Start has run; row i belongs to entry i of m_UpgradablesToDisplay.
    /// </summary>
    List<UpgradeItemUI> m_ItemsInPanel;
    GameObject m_ZoomCamera;
    /// <summary>
    /// Non-null only while an opening is waiting out its delay, which is how HidePopup knows there
    /// is one to cancel.
    /// </summary>
    Coroutine m_Opening;

    public IReadOnlyList<UpgradeItemUI> Items => m_ItemsInPanel;

    protected override void Awake()
    {
        m_UpgradeManager = HalvoSDK.Instance.GetManager<UpgradeManager>();
        m_CurrencyManager = HalvoSDK.Instance.GetManager<CurrencyManager>();
        m_DBManager = HalvoSDK.Instance.GetManager<DBManager>();
    }

    protected override void Start()
    {
        m_ItemsInPanel = new List<UpgradeItemUI>();
        int balance = m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin);
        foreach (var entry in m_UpgradablesToDisplay)
        {
            // Levels count from 1 and the array from 0, so level 1 shows IconList[0] and level 3
            // shows IconList[2]. A level beyond the array's length throws and stops the remaining
            // rows from being built.
            var icon = entry.HasMultipleIcons
                ? entry.Icons.IconList[m_UpgradeManager.GetCurrentLevelForUpgradable(entry.Upgradable) - 1]
                : entry.Icon;
            m_ItemsInPanel.Add(UpgradeListBuilder.Build(m_ItemTemplate, m_ItemContentParent, m_UpgradeManager, balance,
                entry.Title, icon, entry.Upgradable, item => item.PanelManager = this));
        }
    }

    public void ShowPopup(GameObject cam)
    {
        m_ZoomCamera = cam;
        CheckInteractableStatusOnOpen();
        if (m_ZoomCamera != null) m_ZoomCamera.SetActive(true);
        // A repeated call restarts the delay, so only one opening is ever pending.
        if (m_Opening != null) StopCoroutine(m_Opening);
        m_Opening = StartCoroutine(OpenLater());
    }

    IEnumerator OpenLater()
    {
        yield return new WaitForSeconds(OPEN_DELAY);
        m_Opening = null;
        m_PopupParent.SetActive(true);
    }

    public void HidePopup()
    {
        // A close within the opening delay must not be undone by the delayed opening.
        if (m_Opening != null)
        {
            StopCoroutine(m_Opening);
            m_Opening = null;
        }
        if (m_ZoomCamera != null) m_ZoomCamera.SetActive(false);
        m_PopupParent.SetActive(false);
    }

    public void HandleCloseBtnClick() => HidePopup();

    /// <summary>
    /// Raises the level without checking the price or taking coins here.
    /// </summary>
    public void HandleUpgrade(Upgradable upgradable)
    {
        m_UpgradeManager.IncrementUpgradableLevel(upgradable);
        Invoke(CheckInteractableStatusOnOpen, RECHECK_DELAY);
    }

    public void CheckInteractableStatusOnOpen()
    {
        // ShowPopup can come before Start has built the rows; there is nothing to update then.
        if (m_ItemsInPanel == null) return;
        int balance = m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin);
        for (int i = 0; i < m_UpgradablesToDisplay.Count; i++)
        {
            m_ItemsInPanel[i].SetButtonStatus(UpgradePrice.CanBuy(balance, GetCoinsForUpgrade(m_UpgradablesToDisplay[i].Upgradable)));
            // Must follow the balance check, since it only ever switches a button off: with a
            // maximum of 5, a row at level 5 stays off however many coins there are.
            CheckForMaxUpgrade(i);
        }
    }

    public void CheckForMaxUpgrade(int i)
    {
        var upgradable = m_UpgradablesToDisplay[i].Upgradable;
        var config = m_UpgradeManager.GetUpgradeConfigForUpgradable(upgradable);
        int level = GetLevelOfUpgrade(upgradable);
        // The two diagnostic lines: the configuration entry, then the level.
        Log.Info(config.ToString());
        Log.Info(UpgradePrice.Text(level));
        if (level >= config.MaxUpgradeLevel) m_ItemsInPanel[i].SetButtonStatus(false);
    }

    public int GetCoinsForUpgrade(Upgradable upgradable) => UpgradePrice.Of(m_UpgradeManager, upgradable);

    public int GetLevelOfUpgrade(Upgradable upgradable) => m_UpgradeManager.GetCurrentLevelForUpgradable(upgradable);
}
