using System.Numerics;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Where customers pay: they line up behind <see cref="m_QueueStart"/>, the one in front pays after
/// standing there for <see cref="m_ServeTime"/>, and its bill flies onto the cash pile. The main player
/// standing in the counter's trigger takes the pile's bills one by one, each worth
/// <see cref="m_BillValue"/> coins. A counter takes customers only while it is active (its zone is open).
/// </summary>
public class CustomerCounter : IInteractionZone
{
    public Transform m_QueueStart;
    public float m_QueueSpacing = 1.1f;
    public int m_MaxQueueLength = 4;
    public float m_ServeTime = 1.2f;
    public ProceduralStockSystem m_CashStock;
    public int m_BillValue = 10;
    /// <summary>Where some customers leave a tip after paying; found in the scene when not set.</summary>
    public TipShelf m_TipShelf;
    /// <summary>Seconds between two bills taken by the player.</summary>
    public float m_CollectInterval = 0.06f;

    readonly List<IACustomer> m_Queue = new();
    IdleArcadePlayer m_Collector;
    CurrencyManager m_CurrencyManager;
    float m_LastCollectTime;

    public IReadOnlyList<IACustomer> Queue => m_Queue;
    public bool HasRoom => m_Queue.Count < m_MaxQueueLength;
    public bool IsCollecting => m_Collector != null;

    /// <summary>The first active counter with room in its line, or null.</summary>
    public static CustomerCounter FirstWithRoom()
    {
        foreach (var counter in FindObjectsOfType<CustomerCounter>())
            if (counter.isActiveAndEnabled && counter.HasRoom) return counter;
        return null;
    }

    /// <summary>The place of line position <paramref name="index"/>, 0 being the front.</summary>
    public Vector3 PlaceInLine(int index)
    {
        var front = m_QueueStart != null ? m_QueueStart : transform;
        return front.position - front.forward * (m_QueueSpacing * index);
    }

    public void Join(IACustomer customer)
    {
        m_Queue.Add(customer);
        customer.Counter = this;
        customer.StateDoc.CurrentPositionAtBillingZone = PlaceInLine(m_Queue.Count - 1);
    }

    protected override void Update()
    {
        DropGone();
        if (m_Queue.Count > 0)
        {
            var front = m_Queue[0];
            if (front.IsIn<IACustomerStates.WaitAtCounter>() && front.TimeInCurrentState >= m_ServeTime
                && m_CashStock != null && !m_CashStock.IsStockFull)
                Serve(front);
        }
        if (m_Collector != null && Time.time - m_LastCollectTime >= m_CollectInterval) CollectOne();
    }

    // A customer taken back to its pool by someone else leaves the line.
    void DropGone()
    {
        for (int i = m_Queue.Count - 1; i >= 0; i--)
            if (m_Queue[i] == null || !m_Queue[i].gameObject.activeInHierarchy || m_Queue[i].Counter != this)
                RemoveAt(i);
    }

    void Serve(IACustomer customer)
    {
        var bill = customer.CreateMoneyBillForPayment();
        m_CashStock.AddItem(bill);
        (m_TipShelf ??= FindObjectOfType<TipShelf>())?.OnCustomerServed(customer);
        RemoveAt(0);
        customer.Counter = null;
        customer.ChangeState<IACustomerStates.Leave>();
    }

    void RemoveAt(int index)
    {
        m_Queue.RemoveAt(index);
        for (int i = index; i < m_Queue.Count; i++) m_Queue[i].MoveUpTo(PlaceInLine(i));
    }

    void CollectOne()
    {
        var bill = m_CashStock != null ? m_CashStock.RemoveItemFromStock() as MoneyBill : null;
        if (bill == null) return;
        m_LastCollectTime = Time.time;
        m_Collector.ConsumeMoneyBill(bill);
        (m_CurrencyManager ??= HalvoSDK.Instance.GetManager<CurrencyManager>())?.IncrementCurrencyCountBy(Bindings.Currency.Coin, m_BillValue);
    }

    public override void StartInteraction()
    {
        foreach (var player in FindObjectsOfType<IdleArcadePlayer>())
            if (player.IsTheMainPlayer) { m_Collector = player; break; }
    }

    public override void StopInteraction() => m_Collector = null;
}
