using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Content;

/// <summary>
/// Gives a demo scene that spends coins enough of them to show what it does: on the first visit
/// (kept in the save file under "DEMO_COINS_" + the scene), a balance below <see cref="m_Coins"/>
/// is topped up to it. Later visits give nothing, so the demo is no coin well for the battle's shop.
/// </summary>
sealed class DemoCoins : Behaviour
{
    public const string KEY_PREFIX = "DEMO_COINS_";
    public int m_Coins = 100;

    protected override void Start()
    {
        if (!HalvoSDK.HasInstance || !HalvoSDK.Instance.TryGetManager<DBManager>(out var db)
            || !HalvoSDK.Instance.TryGetManager<CurrencyManager>(out var coins)) return;
        string key = KEY_PREFIX + SceneManager.GetActiveScene().name;
        if (db.GetPayload(key, 0) != 0) return;
        db.SetPayload(key, 1);
        int balance = coins.GetCurrencyCount(Bindings.Currency.Coin);
        if (balance < m_Coins) coins.IncrementCurrencyCountBy(Bindings.Currency.Coin, m_Coins - balance);
    }
}
