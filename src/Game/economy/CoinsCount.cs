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
        // A label made with the SDK root may wake before the coin manager does.
        if (m_CurrencyManager == null && HalvoSDK.HasInstance) m_CurrencyManager = HalvoSDK.Instance.GetManager<CurrencyManager>();
        if (m_CurrencyManager == null) return;
        m_CurrencyManager.OnCurrencyUpdated += OnCoinsUpdated;
        // Changes made while it was hidden are not heard: a label shown again repaints.
        Paint();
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
