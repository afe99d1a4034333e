using PaintArena.Engine;

/// <summary>
/// Shows a price label's amount beside a coin picture. The panels keep writing their prices as
/// they always did ("150$"); this label reads that text, which stays hidden, and shows the number
/// without the dollar sign next to the coin. A negative price (the maximum level) shows neither.
/// </summary>
public sealed class CoinPriceLabel : Behaviour
{
    /// <summary>The label the panel writes; hidden while this one shows it.</summary>
    public Text m_Source;
    public Text m_Amount;
    public Image m_Coin;

    string m_Read;

    protected override void Start()
    {
        if (m_Source != null) m_Source.enabled = false;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    void Refresh()
    {
        if (m_Source == null || m_Amount == null) return;
        var text = m_Source.text ?? "";
        if (text == m_Read) return;
        m_Read = text;
        var amount = text.EndsWith('$') ? text[..^1] : text;
        bool priced = amount.Length > 0 && !amount.StartsWith('-');
        m_Amount.text = priced ? amount : "";
        if (m_Coin != null) m_Coin.gameObject.SetActive(priced);
    }
}
