using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// A zone's price board. While the main player stands on the zone it takes the price from the
/// player's coins, one step per frame after a short delay; what is left to pay is stored, so a
/// player who walks away keeps the paid part.
/// </summary>
public class ZoneUnlockUI : Behaviour
{
    public const string ZONE_UNLOCK_UI_KEY = "ZONE_UNLOCK_UI_KEY";
    const float PRESS_SCALE = 1.25f, PRESS_TIME = 0.3f;

    public Text CoinText;
    public int BaseUnlockValue = 100;
    public float m_InteractionStartDelay = 0.5f;
    public int m_CoinReductionStepCount = 20;

    protected DBManager m_DBManager;
    protected CurrencyManager m_CurrencyManager;
    protected int m_RemainingCoinValue;
    protected IZone m_Zone;
    protected bool m_IsInteractionOngoing;
    protected float m_InteractionTime;
    protected Vector3 m_StartingScale;
    protected int m_AvailableCoins;
    protected int m_CoinReductionValue;
    int m_LevelNumber = 1;

    public int RemainingCoinValue => m_RemainingCoinValue;
    public bool IsInteractionOngoing => m_IsInteractionOngoing;

    public void Init(IZone zone)
    {
        m_Zone = zone;
        var sdk = HalvoSDK.Instance;
        m_DBManager = sdk.GetManager<DBManager>();
        m_CurrencyManager = sdk.GetManager<CurrencyManager>();
        m_LevelNumber = sdk.Controller?.CurrentLevelNumber ?? 1;
        m_RemainingCoinValue = m_DBManager.GetPayload(DBKey(), BaseUnlockValue);
        m_StartingScale = transform.localScale;
        ShowRemaining();
    }

    /// <summary>The store key of what is left to pay. Each world keeps its own (zone keys repeat
    /// from world to world); the first world's key is the one older saves use.</summary>
    public string DBKey() => ZONE_UNLOCK_UI_KEY + "_" + m_Zone.UniqueZoneId + "_" + Math.Max(1, m_LevelNumber);

    public void InteractionBegin()
    {
        transform.DOKill();
        transform.DOScale(m_StartingScale * PRESS_SCALE, PRESS_TIME).SetEase(Ease.OutBack);
        m_AvailableCoins = m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin);
        int step = m_CoinReductionStepCount == 0 ? 0 : m_RemainingCoinValue / m_CoinReductionStepCount;
        m_CoinReductionValue = Math.Max(1, Math.Min(step, m_AvailableCoins));
        m_InteractionTime = Time.time;
        m_IsInteractionOngoing = true;
        // Nothing left to pay (the zone was offered again after it was paid for, or the game stopped
        // between the last payment and storing the unlock): opening it is all that is owed.
        if (m_RemainingCoinValue <= 0) m_Zone.MarkUnlock();
    }

    public void InteractionExit()
    {
        m_IsInteractionOngoing = false;
        transform.DOKill();
        transform.DOScale(m_StartingScale, PRESS_TIME).SetEase(Ease.InBack);
    }

    protected override void Update()
    {
        if (!m_IsInteractionOngoing || Time.time - m_InteractionTime <= m_InteractionStartDelay
            || m_AvailableCoins <= 0 || m_RemainingCoinValue <= 0) return;
        // The balance may have changed since the budget was taken (coins earned or spent meanwhile):
        // the step never takes more than the player holds and only the paid amount leaves the balance.
        int balance = m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin);
        int amount = Math.Min(Math.Min(m_CoinReductionValue, m_AvailableCoins), Math.Min(m_RemainingCoinValue, balance));
        if (amount <= 0)
        {
            m_AvailableCoins = 0;
            return;
        }
        m_RemainingCoinValue -= amount;
        m_AvailableCoins -= amount;
        m_DBManager.SetPayload(DBKey(), m_RemainingCoinValue);
        m_CurrencyManager.ReduceCurrencyCountBy(Bindings.Currency.Coin, amount);
        ShowRemaining();
        if (m_RemainingCoinValue == 0) m_Zone.MarkUnlock();
    }

    void ShowRemaining()
    {
        if (CoinText != null) CoinText.text = m_RemainingCoinValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
