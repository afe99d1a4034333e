using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// A shelf where some served customers leave a tip bill on its fixed places. The main player
/// standing at it takes the tips one at a time: each pays <see cref="m_TipValue"/> coins and sends
/// a coin flying from the shelf into the player.
/// </summary>
public class TipShelf : IInteractionZone
{
    public StockingSystem m_Stock;
    /// <summary>Every this many served customers, one leaves a tip.</summary>
    public int m_TipEvery = 2;
    public int m_TipValue = 5;
    /// <summary>More coins per tip for each cashier level above the first.</summary>
    public int m_TipPerCashierLevel = 2;
    public float m_CollectInterval = 0.12f;
    /// <summary>The coin that flies to the player for each tip taken.</summary>
    public Template m_CoinEffect;

    int m_Served;
    IdleArcadePlayer m_Collector;
    float m_LastCollectTime;
    CurrencyManager m_CurrencyManager;

    public int TipsWaiting => m_Stock.ItemsInStock;

    /// <summary>What one tip pays now.</summary>
    public int TipValue
    {
        get
        {
            int level = 1;
            if (HalvoSDK.HasInstance && HalvoSDK.Instance.TryGetManager<UpgradeManager>(out var upgrades)) upgrades.TryGetLevel(Upgradable.CASHIER, out level);
            return m_TipValue + m_TipPerCashierLevel * (Math.Max(1, level) - 1);
        }
    }

    /// <summary>A counter served <paramref name="customer"/>; every few customers leave a bill here.</summary>
    public void OnCustomerServed(IACustomer customer)
    {
        if (++m_Served % Math.Max(1, m_TipEvery) != 0 || m_Stock.IsStockFull) return;
        m_Stock.AddItem(customer.CreateMoneyBillForPayment());
    }

    protected override void Update()
    {
        if (m_Collector == null || Time.time - m_LastCollectTime < m_CollectInterval) return;
        if (m_Stock.RemoveItem() is not MoneyBill bill) return;
        m_LastCollectTime = Time.time;
        m_Collector.ConsumeMoneyBill(bill);
        (m_CurrencyManager ??= HalvoSDK.Instance.GetManager<CurrencyManager>())?.IncrementCurrencyCountBy(Bindings.Currency.Coin, TipValue);
        if (m_CoinEffect == null) return;
        var coin = m_CoinEffect.Instantiate(bill.transform.position, Quaternion.Identity);
        var effect = coin.GetComponent<CollectEffect>();
        effect.m_Target = m_Collector.transform;
        effect.Collect();
        Destroy(coin, 3f);
    }

    public override void StartInteraction()
    {
        foreach (var player in FindObjectsOfType<IdleArcadePlayer>())
            if (player.IsTheMainPlayer) { m_Collector = player; break; }
    }

    public override void StopInteraction() => m_Collector = null;
}
