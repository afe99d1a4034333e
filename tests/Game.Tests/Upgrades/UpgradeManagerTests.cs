/*
 * Checks how upgrade levels are priced, stored and restored, and what they do to the player
 * character. Each test builds an UpgradeRig, which starts an SDK with the given price entries,
 * raises levels through the upgrade manager and reads the outcome back. Levels count from 1, so n
 * raises lead to level n + 1. Persistence is checked with two rigs run in turn over one data
 * folder, and unreadable records by writing the save file before the rig starts.
 */
using Halvo.Tech;
using PaintArena.Engine;
using static PaintArena.Game.Tests.Upgrades.UpgradeRig;

namespace PaintArena.Game.Tests.Upgrades;

public class UpgradeManagerTests
{
    /// <summary>
    /// Exponential prices are start * rate^level, so 50 at 1.5 costs 75 from level 1 and 168.75
    /// from level 3; the default rate of 1 keeps the price flat. Linear prices are start + rate *
    /// (level - 1), so level 4 gives 50 + 10 * 3 = 80. At or past the top level the price is -1.
    /// </summary>
    public static TheoryData<string, UpgradeData.Config, int, float> Prices => new()
    {
        // rule, entry, level reached, price of the next level
        { "default growth, first", Exp(Upgradable.CASHIER, 100), 1, 100f },
        { "default growth, ninth", Exp(Upgradable.CASHIER, 100), 9, 100f },
        { "default growth, top", Exp(Upgradable.CASHIER, 100), 10, -1f },
        { "exponential 1.5, first", Exp(Upgradable.CASHIER, 50, 1.5f), 1, 75f },
        { "exponential 1.5, second", Exp(Upgradable.CASHIER, 50, 1.5f), 2, 112.5f },
        { "exponential 1.5, third", Exp(Upgradable.CASHIER, 50, 1.5f), 3, 168.75f },
        { "linear, first costs the base", Lin(Upgradable.CASHIER, 50, 10), 1, 50f },
        { "linear, fourth", Lin(Upgradable.CASHIER, 50, 10), 4, 80f },
        { "linear, top", Lin(Upgradable.CASHIER, 50, 10, max: 4), 4, -1f },
        { "a level stored past the top is at the top too", Lin(Upgradable.CASHIER, 50, 10, max: 2), 3, -1f },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Next_level_is_priced_by_the_growth_rule(string rule, UpgradeData.Config config, int level, float price)
    {
        // The label only tells the cases apart in the test output.
        _ = rule;
        using var rig = new UpgradeRig(new[] { config });
        // Raising is not capped at the top level: the last case has a maximum of 2 and still
        // reaches 3.
        rig.Raise(Upgradable.CASHIER, level - 1);
        Assert.Equal(level, rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.CASHIER));
        Assert.Equal(price, rig.Upgrades.GetCostOfUpgradeFor(Upgradable.CASHIER), 3);
    }

    [Fact]
    public void Levels_are_stored_at_once_and_survive_a_restart()
    {
        var configs = new[] { Exp(Upgradable.PLAYER, 10) };
        var raised = new List<(Upgradable, int)>();
        AcrossRestart(configs, first =>
        {
            // The event carries the level just reached, so two raises from level 1 report 2 and
            // then 3.
            first.Upgrades.OnUpgrade += (u, level) => raised.Add((u, level));
            first.Raise(Upgradable.PLAYER, 2);
            // No focus loss or scene switch: the purchase itself must have reached the disk.
        }, second =>
        {
            Assert.Equal(3, second.Upgrades.GetCurrentLevelForUpgradable(Upgradable.PLAYER));
            // Every upgradable has a level, also those without prices.
            foreach (var u in Enum.GetValues<Upgradable>())
                if (u != Upgradable.PLAYER) Assert.Equal(1, second.Upgrades.GetCurrentLevelForUpgradable(u));
            var store = second.Sdk.Get<DBManager>();
            // The record is stored under the upgradable's enum name.
            Assert.Equal(3, store.GetPayload<UpgradeManager.Payload>("PLAYER", null).CurrentLevel);
        });
        Assert.Equal(new[] { (Upgradable.PLAYER, 2), (Upgradable.PLAYER, 3) }, raised);
    }

    [Fact]
    public void A_stored_level_that_is_no_record_reads_as_the_first_level()
    {
        using var test = new TestRuntime();
        var file = test.Runtime.SaveFiles.Open(DBManager.DB_FILE_NAME);
        // One record is text where a payload belongs, the other is null. Both must be committed
        // before the rig below is built, because the manager restores levels at start-up.
        file.Save("PLAYER", "three");
        file.Save("CASHIER", (UpgradeManager.Payload)null);
        file.Commit();
        using var log = Log.Capture();
        using var rig = new UpgradeRig(new[] { Exp(Upgradable.PLAYER, 10) }, test.Runtime);
        Assert.Equal(1, rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.PLAYER));
        Assert.Equal(1, rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.CASHIER));
        // The fallback is a working level: raising it counts on from 1 to 2.
        rig.Raise(Upgradable.CASHIER, 1);
        Assert.Equal(2, rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.CASHIER));
    }

    [Fact]
    public void Lookups_of_what_was_not_authored_fail_with_a_missing_key()
    {
        using var rig = new UpgradeRig(new[] { Exp(Upgradable.PLAYER, 10) });
        // STACK_SIZE has no price entry here and the rig was given no panels, so both kinds of
        // lookup miss.
        Assert.Throws<KeyNotFoundException>(() => rig.Upgrades.GetCostOfUpgradeFor(Upgradable.STACK_SIZE));
        Assert.Throws<KeyNotFoundException>(() => rig.Upgrades.ConfigForUpgradable(Upgradable.STACK_SIZE));
        Assert.Throws<KeyNotFoundException>(() => rig.Upgrades.ShowPopup(UpgradeManager.PanelType.HAIRSTYLES));
        Assert.Throws<KeyNotFoundException>(() => rig.Upgrades.DebugHidePopup(UpgradeManager.PanelType.STYLISTS));
    }

    [Fact]
    public void Two_entries_for_one_upgradable_stop_start_up()
    {
        // Capture begins before the rig is built because the duplicate key fails during start-up,
        // where the exception ends up in the log instead of reaching the constructor's caller.
        using var log = Log.Capture();
        using var rig = new UpgradeRig(new[] { Exp(Upgradable.PLAYER, 10), Lin(Upgradable.PLAYER, 5, 5) });
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("ArgumentException") && e.Message.Contains("PLAYER"));
        // The levels were never restored.
        Assert.Throws<KeyNotFoundException>(() => rig.Upgrades.GetCurrentLevelForUpgradable(Upgradable.PLAYER));
    }
}

public class PlayerUpgradeTests
{
    [Fact]
    public void The_player_runs_faster_and_carries_more_for_its_levels_also_when_bought_in_the_scene()
    {
        using var rig = new UpgradeRig(new[] { Exp(Upgradable.PLAYER, 10), Exp(Upgradable.STACK_SIZE, 10) });
        var first = PaintArena.Game.Content.CharacterTemplates.Player.Instantiate();
        // Read before any raise, these values are the baseline for the sums below.
        var authoredSpeed = first.GetComponent<NavmeshBasedMovementHandler>().m_MoveSpeed;
        var authoredCapacity = first.GetComponent<StackingSystem>().m_MaxAllowedItems;
        var authoredAgent = first.GetComponent<NavMeshAgent>().speed;
        var upgrades = first.GetComponent<PlayerUpgrades>();
        // The first level is the authored player, exactly.
        Assert.Equal(BattleSettings.Default.PlayerMoveSpeed, authoredSpeed);
        Assert.Equal(BattleSettings.Default.PlayerCapacity, authoredCapacity);

        rig.Raise(Upgradable.PLAYER, 2);
        rig.Raise(Upgradable.STACK_SIZE, 1);
        // Two raises mean level 3, two steps above the first. Speed grows by a fraction of the
        // authored value per step, while capacity grows by a fixed amount.
        Assert.Equal(authoredSpeed * (1f + 2 * upgrades.m_SpeedPerLevel), first.GetComponent<NavmeshBasedMovementHandler>().m_MoveSpeed, 4);
        Assert.Equal(authoredAgent * (1f + 2 * upgrades.m_SpeedPerLevel), first.GetComponent<NavMeshAgent>().speed, 4);
        Assert.Equal(authoredCapacity + upgrades.m_CapacityPerLevel, first.GetComponent<StackingSystem>().m_MaxAllowedItems);

        // A player built later starts with the stored levels; the old one no longer listens.
        EngineObject.DestroyImmediate(first);
        var next = PaintArena.Game.Content.CharacterTemplates.Player.Instantiate();
        // The step size is still read from the destroyed player's component, whose field keeps its
        // value.
        Assert.Equal(authoredCapacity + upgrades.m_CapacityPerLevel, next.GetComponent<StackingSystem>().m_MaxAllowedItems);
        rig.Raise(Upgradable.STACK_SIZE, 1);
        Assert.Equal(authoredCapacity + 2 * upgrades.m_CapacityPerLevel, next.GetComponent<StackingSystem>().m_MaxAllowedItems);
    }
}
