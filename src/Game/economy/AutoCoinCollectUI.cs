using System.Globalization;
using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The end-of-level reward: each showing draws an amount, shows it, bursts that many coins to the
/// counter and pays them a moment later, while they fly.
/// </summary>
public class AutoCoinCollectUI : IUIObject
{
    public CoinCollectEffect m_CoinCollectEffect;
    public Vector2 m_CoinCountMinMax = new(30f, 60f);
    public float m_UpdateCurrencyAfter = 1.5f;
    public Text m_CoinText;
    CurrencyManager m_CurrencyManager;
    int m_CoinsGainedInLevel;
    bool m_Unpaid;
    // Its own generator, so the reward does not move the draws of the next match.
    RandomSource m_Random;

    public int CoinsGainedInLevel => m_CoinsGainedInLevel;

    protected override void Awake() => m_Random = new RandomSource(unchecked(0x7E3A + GetInstanceID()));

    protected override void OnEnable()
    {
        m_CurrencyManager = HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<CurrencyManager>() : null;
        m_CoinsGainedInLevel = (int)m_Random.Range(m_CoinCountMinMax.X, m_CoinCountMinMax.Y);
        if (m_CoinText != null) m_CoinText.text = m_CoinsGainedInLevel.ToString(CultureInfo.InvariantCulture);
        if (m_CoinCollectEffect != null) m_CoinCollectEffect.PickCoins(m_CoinsGainedInLevel);
        m_Unpaid = true;
        Invoke(UpdateCurrency, m_UpdateCurrencyAfter);
    }

    // A screen left before the delay ends would stop the payment with its routines: the reward is
    // earned on showing, so it is paid now.
    protected override void OnDisable()
    {
        if (m_Unpaid) UpdateCurrency();
    }

    public void UpdateCurrency()
    {
        if (!m_Unpaid) return;
        m_Unpaid = false;
        m_CurrencyManager?.IncrementCurrencyCountBy(Bindings.Currency.Coin, m_CoinsGainedInLevel);
    }
}
