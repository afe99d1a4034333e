using System.Globalization;
using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>
/// Sells the tiles it lists for coins, paid one coin per step while the player stands in it; the
/// part already paid is stored after every coin, so a price can be paid over several visits.
/// </summary>
public class MapTileUnlockTrigger : IUnlockTrigger
{
    public const string DB_KEY_PREFIX = "MapTileUnlockTrigger_Key_";

    [Serializable]
    public class Payload
    {
        public int RemainingCost;
    }

    public CurrencyManager m_CurrencyManager;
    public DBManager m_DBManager;
    public Payload m_CurrentPayload;
    public string m_ItemIdStr = "";
    public bool m_ReduceCoins;
    /// <summary>Seconds between two coins while paying.</summary>
    public float m_Interval;
    public float m_ReductionTime;
    /// <summary>Coins paid per second; 0 or less pays one coin every frame.</summary>
    public float m_ReductionSpeed = 40f;
    /// <summary>The longest a whole price takes to pay: large prices go faster so no visit drags on.</summary>
    public float m_LongestPayment = 3f;

    bool m_Started;

    protected virtual string KeyPrefix => DB_KEY_PREFIX;

    public string DBKey => KeyPrefix + Scope + ItemId.ToString(CultureInfo.InvariantCulture) + "_" + m_ItemIdStr;

    /// <summary>The map's scope followed by "_", or nothing for an unscoped map.</summary>
    string Scope
    {
        get
        {
            var map = MapManager.Instance;
            return map == null || string.IsNullOrEmpty(map.m_MapScope) ? "" : map.m_MapScope + "_";
        }
    }

    public int RemainingCost => m_CurrentPayload?.RemainingCost ?? BaseUnlockCost;

    protected override void Start() => EnsureStarted();

    // The player can walk in during the physics step that comes before this trigger's first frame.
    void EnsureStarted()
    {
        if (m_Started) return;
        m_Started = true;
        var ids = new System.Text.StringBuilder();
        foreach (var item in ItemsToUnlock) ids.Append(item.ItemId.ToString(CultureInfo.InvariantCulture)).Append('_');
        m_ItemIdStr = ids.ToString();
        m_CurrencyManager = HalvoSDK.Instance.GetManager<CurrencyManager>();
        m_DBManager = HalvoSDK.Instance.GetManager<DBManager>();
        m_CurrentPayload = m_DBManager.GetPayload(DBKey, new Payload { RemainingCost = BaseUnlockCost });
        ShowRemainingCost();
    }

    public override void StartUnlock()
    {
        EnsureStarted();
        m_ReduceCoins = true;
        float perCoin = m_ReductionSpeed > 0f ? 1f / m_ReductionSpeed : 0f;
        if (m_CurrentPayload.RemainingCost > 0 && m_LongestPayment > 0f)
            perCoin = MathF.Min(perCoin, m_LongestPayment / m_CurrentPayload.RemainingCost);
        m_Interval = perCoin;
        // The first coin goes at once, so stepping on the trigger answers straight away.
        m_ReductionTime = m_Interval;
    }

    public override void EndUnlock()
    {
        m_ReduceCoins = false;
        if (!m_HasTrigerredUnlock && m_Started) Store();
    }

    protected override void Update()
    {
        if (!m_ReduceCoins) return;
        m_ReductionTime += Time.deltaTime;
        if (m_Interval <= 0f)
        {
            m_ReductionTime = 0f;
            PaymentStep();
            return;
        }
        while (m_ReduceCoins && m_ReductionTime >= m_Interval)
        {
            m_ReductionTime -= m_Interval;
            PaymentStep();
        }
    }

    void PaymentStep()
    {
        // A price already paid (a spent trigger offered again) unlocks without taking another coin.
        if (m_CurrentPayload.RemainingCost <= 0)
        {
            m_ReduceCoins = false;
            TriggerUnlock();
            return;
        }
        if (m_CurrencyManager.GetCurrencyCount(Bindings.Currency.Coin) <= 0)
        {
            m_ReduceCoins = false;
            return;
        }
        m_CurrentPayload.RemainingCost -= 1;
        m_CurrencyManager.ReduceCurrencyCountBy(Bindings.Currency.Coin, 1);
        Store();
        ShowRemainingCost();
        if (m_CurrentPayload.RemainingCost <= 0)
        {
            m_ReduceCoins = false;
            TriggerUnlock();
        }
    }

    void Store() => m_DBManager.SetPayload(DBKey, m_CurrentPayload);

    void ShowRemainingCost()
    {
        if (UnlockUI != null && UnlockUI.CoinText != null)
            UnlockUI.CoinText.text = m_CurrentPayload.RemainingCost.ToString(CultureInfo.InvariantCulture);
    }
}
