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

    // Paid when the match was won and not shown yet; the showing then only brings its coins in.
    bool m_PaidAhead;
    bool m_ShowingPaidAhead;

    protected override void Awake() => m_Random ??= NewRandom();

    RandomSource NewRandom() => new(unchecked(0x7E3A + GetInstanceID()));

    int Draw() => (int)(m_Random ??= NewRandom()).Range(m_CoinCountMinMax.X, m_CoinCountMinMax.Y);

    static CurrencyManager Currency() => HalvoSDK.HasInstance ? HalvoSDK.Instance.GetManager<CurrencyManager>() : null;

    /// <summary>Pays the reward of the match just won, on the success screen's reward: the balance
    /// is stored right after the level, not seconds later when the screen shows.</summary>
    public static void PayForWonMatch()
    {
        if (!HalvoSDK.HasInstance || !HalvoSDK.Instance.TryGetManager<UIManager>(out var ui)) return;
        foreach (var o in ui.ObjectsOf(Bindings.GameCanvasScreenTypes.GameOverSuccessScreen))
            if (o is AutoCoinCollectUI reward)
            {
                reward.PayAhead();
                return;
            }
    }

    /// <summary>Draws and pays the reward now; the next showing shows this amount and lets its
    /// coins arrive on the counter instead of paying again.</summary>
    public void PayAhead()
    {
        if (m_Unpaid) UpdateCurrency();
        m_CurrencyManager = Currency();
        if (m_PaidAhead) m_CurrencyManager?.ShowInFlight(Bindings.Currency.Coin, m_CoinsGainedInLevel);
        m_CoinsGainedInLevel = Draw();
        m_PaidAhead = true;
        if (m_CurrencyManager == null) return;
        m_CurrencyManager.PayInFlight(Bindings.Currency.Coin, m_CoinsGainedInLevel);
        int next = HalvoSDK.Instance.Controller?.CurrentLevelNumber ?? 0;
        Log.Info($"Reward {m_CoinsGainedInLevel} coins, balance {m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin)}, next level {next}");
    }

    protected override void OnEnable()
    {
        m_CurrencyManager = Currency();
        m_ShowingPaidAhead = m_PaidAhead;
        m_PaidAhead = false;
        if (!m_ShowingPaidAhead) m_CoinsGainedInLevel = Draw();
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
        if (m_ShowingPaidAhead) m_CurrencyManager?.ShowInFlight(Bindings.Currency.Coin, m_CoinsGainedInLevel);
        else m_CurrencyManager?.IncrementCurrencyCountBy(Bindings.Currency.Coin, m_CoinsGainedInLevel);
        m_ShowingPaidAhead = false;
    }
}
