using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A tab button of the shop: opens its page and grows while it is the open one.</summary>
public class InventoryTabUI : Behaviour
{
    public RectTransform m_ThisTransform;
    public Image m_BG;
    public Text m_ButtonText;
    public GameObject m_Panel;
    public Vector2 m_OriginalSizeDelta;

    public RectTransform ThisTransform => m_ThisTransform;
    public Vector2 OriginalSizeDelta => m_OriginalSizeDelta;
    public GameObject Panel => m_Panel;

    public void Setup(string title, GameObject panel, Sprite background)
    {
        m_Panel = panel;
        m_OriginalSizeDelta = m_ThisTransform.sizeDelta;
        if (background != null) m_BG.sprite = background;
        m_ButtonText.text = title;
    }

    public void OnClickHandler() => InventoryBuilder.Instance.ActivatePanel(this, m_Panel);
}
