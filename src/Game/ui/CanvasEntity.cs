/*
 * Fills in a canvas's labels and effects from the message and coin count CanvasManager passes to
 * Paint just before it activates the canvas. The canvas type decides which of the two values is
 * used; the start and game canvases use neither.
 */
using System.Collections;
using System.Globalization;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>One whole canvas of the older canvas switcher; the end canvases are painted before they show.</summary>
public class CanvasEntity : Behaviour
{
    public CanvasType m_CanvasType;
    public bool m_ShowAppreciation = true;
    public SuccessMessageUI m_Appreciation;
    public bool m_ShowCoinEffect = true;
    public GameObject m_CoinEffect;
    public Text m_CoinValueText;
    public bool m_ShowCustomMessage = true;
    public Text m_CustomText;

    public CanvasType CanvasType => m_CanvasType;

    public void Paint(string customMessage, int cointCount)
    {
        switch (m_CanvasType)
        {
            case CanvasType.GameOverFailScreen:
                // The m_Show flags also guard the references: with a flag off, its label or effect
                // object is not touched and may be left unassigned.
                if (m_ShowCustomMessage) m_CustomText.text = customMessage;
                break;
            case CanvasType.GameOverSuccessScreen:
                if (m_ShowAppreciation) m_Appreciation.gameObject.SetActive(true);
                if (m_ShowCoinEffect)
                {
                    m_CoinValueText.text = cointCount.ToString(CultureInfo.InvariantCulture);
                    m_CoinEffect.SetActive(true);
                }
                break;
        }
    }
}
