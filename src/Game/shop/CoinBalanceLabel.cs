/*
 * Shows the coin count by listening to the currency manager between OnEnable and OnDisable.
 * Without an SDK instance or manager it stays unsubscribed and leaves its text alone.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The coin balance in short form, kept up to date while the label is enabled.</summary>
public class CoinBalanceLabel : Behaviour
{
    public Text m_Text;
    CurrencyManager m_Currency;
    Action<Bindings.Currency> m_OnUpdated;

    protected override void OnEnable()
    {
        m_Currency = HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<CurrencyManager>() : null;
        if (m_Currency == null) return;
        // One delegate is kept for both subscribing and unsubscribing.
        m_OnUpdated ??= Refresh;
        m_Currency.OnCurrencyUpdated += m_OnUpdated;
        // Fills the label now, without waiting for the next update event.
        Refresh(Bindings.Currency.Coin);
    }

    protected override void OnDisable()
    {
        if (m_Currency != null) m_Currency.OnCurrencyUpdated -= m_OnUpdated;
        m_Currency = null;
    }

    void Refresh(Bindings.Currency currency)
    {
        if (currency == Bindings.Currency.Coin && m_Currency != null)
            m_Text.text = Constants.GetCointCountAsString(m_Currency.GetCurrencyCount(Bindings.Currency.Coin));
    }
}
