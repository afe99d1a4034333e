using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// How a price shows whether the balance pays it: a price the player cannot pay yet reads red (and
/// its button, if any, greyed), so it tells at a glance; the button still works and says why it buys nothing.
/// </summary>
public sealed class PriceLook : Behaviour
{
    public Graphic m_Background;
    public Text m_Price;
    public Color m_Color = Color.white;
    public Color m_ShortColor = new(0.58f, 0.6f, 0.68f);
    public Color m_PriceColor = Color.white;
    public Color m_PriceShortColor = new(1f, 0.36f, 0.34f);

    public bool Affordable { get; private set; } = true;

    public void Paint(bool affordable)
    {
        Affordable = affordable;
        if (m_Background != null) m_Background.color = affordable ? m_Color : m_ShortColor;
        if (m_Price != null) m_Price.color = affordable ? m_PriceColor : m_PriceShortColor;
    }
}
