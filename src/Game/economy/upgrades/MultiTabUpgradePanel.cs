/*
 * Connects the tabbed pop-up to the upgrade manager and leaves tabs, pages and purchases to the
 * tab brain. Init must come first: it stores the manager and passes it with the authored tab list
 * to the brain. After that, ShowPopup and HidePopup only repaint, switch the pop-up object and
 * return the camera.
 */
using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>The upgrade pop-up with a row of tabs, each a page of items bought with coins or earned with an ad.</summary>
public class MultiTabUpgradePanel : IUpgradePanel
{
    [Serializable]
    public sealed class TabConfig
    {
        public Sprite TabIcon;
        public string Title;
        public bool ShouldSupportLevels;
        public PanelConfig PanelConfig = new();
    }

    [Serializable]
    public sealed class PanelConfig
    {
        public List<ItemConfig> ItemConfigs = new();
    }

    [Serializable]
    public sealed class ItemConfig
    {
        public bool HasMultipleSprites = true;
        public string ItemTitle;
        public string SubTitle;
        public SpriteListObject IconsForLevel;
        public Sprite ItemIcon;
        public Upgradable Upgradable;
    }

    public GameObject m_PopupParent;
    public UpgradeMultiTabBrain m_UpgradeMultiTabBrain;
    public List<TabConfig> m_TabConfig = new();
    UpgradeManager m_UpgradeManager;

    public override void Init(UpgradeManager upgradeManager)
    {
        m_UpgradeManager = upgradeManager;
        BuildUI();
    }

    void BuildUI() => m_UpgradeMultiTabBrain.BuildTabAndPanel(m_UpgradeManager, m_TabConfig);

    public override void ShowPopup()
    {
        // Painted before the object is switched on, so the pop-up appears with its tabs already
        // repainted.
        m_UpgradeMultiTabBrain.PaintAllTabs();
        m_PopupParent.SetActive(true);
    }

    public override void HidePopup()
    {
        // Undoes the camera move of UpgradeManager.ShowPopup; a scene without a switcher just
        // closes the pop-up.
        var switcher = CameraSwitcher.Instance;
        if (switcher != null) switcher.SwitchCameraPermanent(Bindings.Cameras.DefaultCamera);
        m_PopupParent.SetActive(false);
    }
}
