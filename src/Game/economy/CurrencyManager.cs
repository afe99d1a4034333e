using System.Globalization;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The player's balance of each currency. Every change is written to the stored settings at
/// once (not to the save file, so clearing saved progress leaves coins alone), shown on the coin
/// counter when it is the default currency, and announced to <see cref="OnCurrencyUpdated"/>.
/// </summary>
public class CurrencyManager : Behaviour, IHalvoManager
{
    public const string KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT = "KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT_";

    Dictionary<Bindings.Currency, int> m_CurrencyToCountDict;
    public CurrencyPanelUI m_CoinsUI;
    public Bindings.Currency m_DefaultCurrency = Bindings.Currency.Coin;

    /// <summary>Called with the currency after each change of its balance, also a change by 0.</summary>
    public Action<Bindings.Currency> OnCurrencyUpdated;

    // Keys are built once: the enumeration is fixed for the run.
    static readonly Bindings.Currency[] s_Currencies = Enum.GetValues<Bindings.Currency>();
    static readonly Dictionary<Bindings.Currency, string> s_Keys =
        s_Currencies.ToDictionary(c => c, c => KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT + c, EnumComparer<Bindings.Currency>.Instance);

    public void Init()
    {
        m_CurrencyToCountDict = new Dictionary<Bindings.Currency, int>(EnumComparer<Bindings.Currency>.Instance);
        FetchCurrencies();
        BuildDefaultCurrency();
    }

    void FetchCurrencies()
    {
        foreach (var currency in s_Currencies)
        {
            int count = PlayerPrefs.GetInt(GetDBKey(currency), 0);
            if (count < 0)
            {
                // No play spends below zero; a negative count is a damaged or hand-edited file.
                Log.Warning($"Stored {currency} balance {count} is negative; using 0.");
                count = 0;
            }
            m_CurrencyToCountDict[currency] = count;
        }
    }

    void BuildDefaultCurrency() => WritePlainCount(m_CurrencyToCountDict[m_DefaultCurrency]);

    /// <summary>The balance; a currency unknown to the map (only before <see cref="Init"/>) throws.</summary>
    public int GetCurrencyCount(Bindings.Currency currency) => Lookup(currency);

    public void SetCurrencyCount(Bindings.Currency currency, int value) => Apply(currency, value);

    /// <summary>Adds to the balance; it saturates at the largest count instead of wrapping negative.</summary>
    public void IncrementCurrencyCountBy(Bindings.Currency currency, int value) => Apply(currency, Saturate((long)Lookup(currency) + value));

    /// <summary>Subtracts without checking the balance: callers make sure the player can pay.</summary>
    public void ReduceCurrencyCountBy(Bindings.Currency currency, int value) => Apply(currency, Saturate((long)Lookup(currency) - value));

    static int Saturate(long balance) => (int)Math.Clamp(balance, int.MinValue, int.MaxValue);

    // Coins already paid but still flying to the counter: the counter shows the balance without them.
    readonly Dictionary<Bindings.Currency, int> m_InFlight = new(EnumComparer<Bindings.Currency>.Instance);

    /// <summary>The balance as the counter shows it: paid coins still in flight are not counted yet.</summary>
    public int GetDisplayedCount(Bindings.Currency currency)
        => Saturate((long)Lookup(currency) - m_InFlight.GetValueOrDefault(currency));

    /// <summary>Pays now (stored at once) and holds the amount back from the counter until
    /// <see cref="ShowInFlight"/>: the reward is safe on disk before its coins finish flying.</summary>
    public void PayInFlight(Bindings.Currency currency, int value)
    {
        int before = Lookup(currency);
        m_InFlight[currency] = m_InFlight.GetValueOrDefault(currency) + value;
        Apply(currency, Saturate((long)before + value));
    }

    /// <summary>The held-back amount arrives at the counter.</summary>
    public void ShowInFlight(Bindings.Currency currency, int value)
    {
        int held = m_InFlight.GetValueOrDefault(currency);
        if (held <= 0) return;
        m_InFlight[currency] = Math.Max(0, held - value);
        if (currency == m_DefaultCurrency) WritePlainCount(GetDisplayedCount(currency));
        OnCurrencyUpdated?.Invoke(currency);
    }

    public void ShowCurrencyUI() => m_CoinsUI.gameObject.SetActive(true);

    public void HideCurrencyUI() => m_CoinsUI.gameObject.SetActive(false);

    /// <summary>Where flying coins go: the coin counter's image.</summary>
    public Transform CoinsUITransform => m_CoinsUI != null && m_CoinsUI.CurrencyImage != null ? m_CoinsUI.CurrencyImage.transform : null;

    protected override void Update()
    {
        // Debug key: ten coins a press, for testers only.
        if (CheatKeys.Enabled && Input.GetKeyDown(Key.C)) IncrementCurrencyCountBy(m_DefaultCurrency, 10);
    }

    int Lookup(Bindings.Currency currency)
    {
        if (m_CurrencyToCountDict == null || !m_CurrencyToCountDict.TryGetValue(currency, out int count))
            throw new KeyNotFoundException($"No balance of currency '{currency}': the currency manager is not initialised.");
        return count;
    }

    void Apply(Bindings.Currency currency, int balance)
    {
        Lookup(currency);
        m_CurrencyToCountDict[currency] = balance;
        PlayerPrefs.SetInt(GetDBKey(currency), balance);
        PlayerPrefs.Save();
        if (currency == m_DefaultCurrency) WritePlainCount(GetDisplayedCount(currency));
        OnCurrencyUpdated?.Invoke(currency);
    }

    void WritePlainCount(int balance)
    {
        // A root built without its counter (tools, tests) still keeps the balance.
        if (m_CoinsUI != null && m_CoinsUI.CurrencyText != null)
            m_CoinsUI.CurrencyText.text = balance.ToString(CultureInfo.InvariantCulture);
    }

    string GetDBKey(Bindings.Currency currency)
        => s_Keys.TryGetValue(currency, out var key) ? key : KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT + currency;
}
