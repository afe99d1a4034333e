using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A page of the shop, holding one tab's item buttons.</summary>
public class InventoryPanelUI : Behaviour
{
    public Image m_PanelBG;
    public GameObject m_Panel;

    public void Setup(GameObject panel, Sprite background)
    {
        m_Panel = panel;
        if (background != null) m_PanelBG.sprite = background;
    }
}
