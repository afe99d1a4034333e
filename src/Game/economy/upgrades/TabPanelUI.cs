using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>The page of one tab: its items and, for a tab with levels, the page level and its bar.</summary>
public class TabPanelUI : Behaviour
{
    public HalvoProgressBar m_ProgressBar;
    public Text m_MinLevelTM;
    public Text m_MaxLevelTM;
    public Transform m_ItemContentParent;
    public bool m_AreLevelsEnabled;
    UpgradeMultiTabBrain m_Brain;
    TabButtonUI m_Tab;

    public Transform ItemContentTransform => m_ItemContentParent;

    public void Init(UpgradeMultiTabBrain brain, TabButtonUI tab)
    {
        m_Brain = brain;
        m_Tab = tab;
        m_AreLevelsEnabled = brain.TabConfigFor(tab).SupportLevels;
        if (!m_AreLevelsEnabled && m_ProgressBar != null) m_ProgressBar.gameObject.SetActive(false);
    }

    public void PanelProgressTo(float progress, Action callback = null) => m_ProgressBar.ProgressTo(progress, callback);

    public void SetPanelProgressTo(float progress) => m_ProgressBar.SetProgressTo(progress);

    /// <summary>"LVL m" and "LVL m+1" of the page level shown.</summary>
    public void SetLevels()
    {
        int level = m_Brain.ShownPageLevel(m_Brain.TabConfigFor(m_Tab));
        m_MinLevelTM.text = "LVL " + UpgradePrice.Text(level);
        m_MaxLevelTM.text = "LVL " + UpgradePrice.Text(level + 1);
    }
}
