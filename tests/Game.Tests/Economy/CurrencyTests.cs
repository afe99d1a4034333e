/*
 * Pins down how CurrencyManager keeps the coin balance, how the counter label shows it, when
 * listeners are told, and how the C cheat key and the two cost formulas behave. Tests about
 * persistence go through EconomyRig.AcrossRestart, whose second callback runs in a new runtime
 * over the same data folder. The others build one EconomyRig, or a bare TestRuntime where the
 * balance must be missing, and dispose it at the end. The cost tests call CostFunctions directly
 * and need no runtime.
 */
using Halvo.Tech;
using PaintArena.Engine;

namespace PaintArena.Game.Tests.Economy;

public class CurrencyTests
{
    const Bindings.Currency Coin = Bindings.Currency.Coin;

    [Fact]
    public void Balance_starts_at_zero_and_every_change_survives_a_restart_without_a_save_at_exit()
    {
        EconomyRig.AcrossRestart(
            first =>
            {
                Assert.Equal(0, first.Currency.GetCurrencyCount(Coin));
                // 0 + 25 - 5 + 10 = 30. Nothing here asks for a save, so the second runtime can
                // read 30 only if the changes themselves were stored.
                first.Currency.IncrementCurrencyCountBy(Coin, 25);
                first.Currency.ReduceCurrencyCountBy(Coin, 5);
                first.Currency.IncrementCurrencyCountBy(Coin, 10);
            },
            second =>
            {
                Assert.Equal(30, second.Currency.GetCurrencyCount(Coin));
                // The key is spelled out instead of built from the constant, so a renamed key,
                // which would orphan stored balances, fails here.
                Assert.Equal(30, PlayerPrefs.GetInt("KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT_Coin"));
                Assert.Equal("30", second.Counter.CurrencyText.text);
            });
    }

    [Fact]
    public void Clearing_the_save_file_and_the_test_menu_reset_leave_the_balance_alone()
    {
        EconomyRig.AcrossRestart(
            first =>
            {
                first.Currency.SetCurrencyCount(Coin, 40);
                first.Currency.ReduceCurrencyCountBy(Coin, 30);
                // The balance sits in PlayerPrefs under its own key, so deleting the DBManager's
                // store and clearing the cheat menu's settings must both leave 40 - 30 = 10.
                first.Sdk.Get<DBManager>().DeleteDB();
                new GameObject("Cheats").AddComponent<CheatMenuUI>().ClearStoredSettings();
            },
            second => Assert.Equal(10, second.Currency.GetCurrencyCount(Coin)));
    }

    [Fact]
    public void The_balance_saturates_instead_of_wrapping_and_a_negative_stored_balance_is_refused()
    {
        EconomyRig.AcrossRestart(
            first =>
            {
                // The sum would pass int.MaxValue by 45 and plain int addition would wrap to a
                // negative number, so the expected result is the limit itself.
                first.Currency.SetCurrencyCount(Coin, int.MaxValue - 5);
                first.Currency.IncrementCurrencyCountBy(Coin, 50);
                Assert.Equal(int.MaxValue, first.Currency.GetCurrencyCount(Coin));
                // The same check at the lower end. It also leaves int.MinValue as the last stored
                // balance, which the second runtime must read as 0.
                first.Currency.SetCurrencyCount(Coin, int.MinValue + 5);
                first.Currency.ReduceCurrencyCountBy(Coin, 50);
                Assert.Equal(int.MinValue, first.Currency.GetCurrencyCount(Coin)); // spending is the caller's check
            },
            second =>
            {
                Assert.Equal(0, second.Currency.GetCurrencyCount(Coin));
            });
    }

    [Theory]
    [InlineData(true, 7, "7")]
    [InlineData(false, 7, "7")]
    [InlineData(true, 1500, "1.5K")]
    [InlineData(false, 1500, "1500")] // without the counter listening, the manager's plain text stays
    public void Counter_label_shows_the_short_text_while_the_counter_listens(bool counterShown, int value, string label)
    {
        using var rig = new EconomyRig();
        // Once hidden, the counter no longer rewrites the label, so 1500 stays "1500" instead of
        // becoming "1.5K". Below a thousand both texts agree, as 7 shows.
        if (!counterShown) rig.Currency.HideCurrencyUI();
        rig.Currency.SetCurrencyCount(Coin, value);
        Assert.Equal(label, rig.Counter.CurrencyText.text);
    }

    [Fact]
    public void Listeners_hear_every_change_once_also_a_change_by_zero_after_the_plain_text_is_written()
    {
        using var rig = new EconomyRig();
        rig.Currency.HideCurrencyUI();
        var heard = new List<string>();
        // The handler reads the label while it is being called, so each entry proves that the text
        // was written before the event was raised. With the counter hidden, that text is the plain
        // "2000".
        rig.Currency.OnCurrencyUpdated += c => heard.Add($"{c}:{rig.Counter.CurrencyText.text}");
        rig.Currency.IncrementCurrencyCountBy(Coin, 0);
        rig.Currency.SetCurrencyCount(Coin, 2000);
        rig.Currency.ReduceCurrencyCountBy(Coin, 0);
        Assert.Equal(new[] { "Coin:0", "Coin:2000", "Coin:2000" }, heard);
    }

    [Fact]
    public void Asking_before_initialisation_names_the_missing_balance()
    {
        using var t = new TestRuntime();
        // No SDK root is built here, so nothing has initialised the manager and it holds no entry
        // for Coin. Reading and changing must both throw instead of starting from zero.
        var manager = new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
        var error = Assert.Throws<KeyNotFoundException>(() => manager.GetCurrencyCount(Coin));
        Assert.Contains("Coin", error.Message);
        Assert.Throws<KeyNotFoundException>(() => manager.IncrementCurrencyCountBy(Coin, 1));
    }

    [Fact]
    public void The_C_key_adds_ten_coins_per_press_only_with_the_cheat_keys_on()
    {
        using var rig = new EconomyRig();
        var input = ScriptedInput.Install(rig.Runtime);
        input.SetKey(Key.C, true);
        // With CheatKeys left as the rig starts it, a press held for two frames must add nothing.
        rig.Step(2);
        input.SetKey(Key.C, false);
        rig.Step();
        Assert.Equal(0, rig.Currency.GetCurrencyCount(Coin));

        rig.Runtime.GetSystem<CheatKeys>().enabled = true;
        input.SetKey(Key.C, true);
        // Three frames of holding count as one press. The release and the step after it make the
        // next press a new one, so two presses give 20.
        rig.Step(3);
        input.SetKey(Key.C, false);
        rig.Step();
        input.SetKey(Key.C, true);
        rig.Step();
        Assert.Equal(20, rig.Currency.GetCurrencyCount(Coin));
    }

    [Fact]
    public void Two_taps_of_C_inside_one_frame_add_twenty_coins()
    {
        using var rig = new EconomyRig();
        var input = ScriptedInput.Install(rig.Runtime);
        rig.Runtime.GetSystem<CheatKeys>().enabled = true;
        // Both taps arrive before a frame runs. Looking only at whether the key is down would give
        // 10, so presses have to be counted, and the remaining frames must add nothing.
        input.Tap(Key.C);
        input.Tap(Key.C);
        rig.Step(5);
        Assert.Equal(20, rig.Currency.GetCurrencyCount(Coin));
    }

    /// <summary>
    /// The cost is baseCost times growth to the power of level: 100 * 1.5 * 1.5 = 225 at level 2,
    /// and the bare base at level 0. Comparing to three decimals allows for float rounding.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1.5f, 100f)]
    [InlineData(100, 1, 1.5f, 150f)]
    [InlineData(100, 2, 1.5f, 225f)]
    public void Exponential_cost_multiplies_by_growth_once_per_level(int baseCost, int level, float growth, float cost)
        => Assert.Equal(cost, CostFunctions.ExponentialCost(baseCost, level, growth), 3);

    /// <summary>
    /// The cost is baseCost + (level - 1) * growth: 100 + 2 * 50 = 200 at level 3. Level 0 is not
    /// clamped and falls one step below the base, to 50.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 50, 100f)]
    [InlineData(100, 3, 50, 200f)]
    [InlineData(100, 0, 50, 50f)]
    public void Linear_cost_starts_at_the_base_on_level_one(int baseCost, int level, int growth, float cost)
        => Assert.Equal(cost, CostFunctions.LinearCost(baseCost, level, growth));
}
