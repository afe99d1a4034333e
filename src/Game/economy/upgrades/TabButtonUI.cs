using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>A tab of the tabbed upgrade panel; pressing it shows its page.</summary>
public class TabButtonUI : Behaviour
{
    public UpgradeMultiTabBrain UpgradeMultiTabBrain;
    public TabPanelUI TabPanel;
    public Image TabIconImage;
    public Text TabTitle;

    public void _HandleBtnClick() => UpgradeMultiTabBrain.ChangeTab(this);
}
