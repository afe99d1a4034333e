using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A plain label with the short text of the coin balance.</summary>
public class CoinsCount : Behaviour
{
    public Text m_CoinText;
    CurrencyManager m_CurrencyManager;

    protected override void Awake()
        => m_CurrencyManager = HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<CurrencyManager>() : null;

    protected override void OnEnable()
    {
        if (m_CurrencyManager != null) m_CurrencyManager.OnCurrencyUpdated += OnCoinsUpdated;
    }

    protected override void OnDisable()
    {
        if (m_CurrencyManager != null) m_CurrencyManager.OnCurrencyUpdated -= OnCoinsUpdated;
    }

    protected override void Start() => Paint();

    public void OnCoinsUpdated(Bindings.Currency currency) => Paint();

    void Paint()
    {
        if (m_CurrencyManager == null || m_CoinText == null) return;
        m_CoinText.text = Constants.GetCointCountAsString(m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin));
    }
}
