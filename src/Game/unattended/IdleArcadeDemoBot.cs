/*
 * Steers the player through the virtual stick, one goal at a time. Each update first checks for
 * real input, then keeps the current goal until it is reached and done, picks the next one and
 * steers straight at it. A goal is either a zone to pay for, held in m_Paying, or a cash spot,
 * where m_StayUntil times the stay. NextGoal resets both, so they always belong to the current
 * goal.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game;

/// <summary>
/// Plays the idle-arcade world before anybody touches it: picks up the cash at the open counters and
/// spends it on the plots waiting to be paid for. The first finger or key hands the player over.
/// </summary>
sealed class IdleArcadeDemoBot : Behaviour
{
    const float REACH = 0.5f, COLLECT_TIME = 1.5f;

    ZoneManager m_Zones;
    CurrencyManager m_Coins;
    Vector3? m_Goal;
    float m_StayUntil;
    IZone m_Paying;

    protected override void Update()
    {
        var input = InputSystem.Get();
        if (input.fingers.Count > 0 || input.keyboardDirection != Vector2.Zero)
        {
            input.virtualStick = Vector2.Zero;
            // Stops further updates; nothing in this class enables it again.
            enabled = false;
            return;
        }
        m_Zones ??= FindObjectOfType<ZoneManager>();
        if (m_Coins == null && HalvoSDK.HasInstance) HalvoSDK.Instance.TryGetManager(out m_Coins);
        if (m_Zones == null || m_Coins == null) return;

        if (m_Goal == null || ReachedAndDone()) m_Goal = NextGoal();
        Steer(input);
    }

    bool ReachedAndDone()
    {
        if (Flat(m_Goal.Value - transform.position).Length() > REACH) return false;
        if (m_Paying != null)
            return m_Paying.CurrentState != typeof(IZoneAvailableForUnlock) || m_Coins.GetCurrencyCount(Bindings.Currency.Coin) == 0;
        // Zero means not yet arrived: the first frame within REACH starts the 1.5 s stay.
        if (m_StayUntil == 0f) m_StayUntil = Time.time + COLLECT_TIME;
        return Time.time >= m_StayUntil;
    }

    Vector3? NextGoal()
    {
        m_StayUntil = 0f;
        m_Paying = null;
        int coins = m_Coins.GetCurrencyCount(Bindings.Currency.Coin);
        foreach (var zone in m_Zones.AllZones)
        {
            if (zone.CurrentState != typeof(IZoneAvailableForUnlock) || zone.ZoneUnlockUI == null) continue;
            // Go and pay when the coins cover the price, or a good part of it.
            int left = zone.ZoneUnlockUI.RemainingCoinValue;
            // With 200 left to pay, 50 coins are enough to go but 30 are not; with 25 left, 30
            // are.
            if (coins >= left || coins >= 40)
            {
                m_Paying = zone;
                return zone.transform.position;
            }
        }
        CustomerCounter best = null;
        // On a tie the first counter found stays, and one without cash can still be chosen.
        foreach (var counter in FindObjectsOfType<CustomerCounter>())
            if (best == null || counter.m_CashStock.ArrivedCount > best.m_CashStock.ArrivedCount) best = counter;
        if (best == null) return null;
        var spot = best.transform.Find("CollectZone");
        return spot != null ? spot.position : best.transform.position;
    }

    void Steer(InputSystem input)
    {
        if (m_Goal == null)
        {
            input.virtualStick = Vector2.Zero;
            return;
        }
        var d = Flat(m_Goal.Value - transform.position);
        // Lets go at 0.3, inside the 0.5 that counts as reached, so the player never stops short
        // of arrival.
        input.virtualStick = d.Length() <= REACH * 0.6f ? Vector2.Zero : Vector2.Normalize(new Vector2(d.X, d.Z));
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    protected override void OnDisable()
    {
        var input = InputSystem.Find();
        if (input != null) input.virtualStick = Vector2.Zero;
    }
}
