/*
 * Checks the state machine behind IStateBehaviour with a small walker whose states log what
 * happens to them. Walker and its states write to one shared list, Calls, so a single comparison
 * proves the order of exits, enters and updates, while Changes keeps the announced pairs of old
 * and new type. Most tests build a configuration with Asset, pass it to Spawn while a TestRuntime
 * is alive, then change state and step frames. The rest work on the configuration, its saved text
 * or the registry without a walker.
 */
using System.Reflection;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

public class Walker : IStateBehaviour<Walker>
{
    public readonly List<string> Calls = new();
    public readonly List<(Type Old, Type New)> Changes = new();
    /// <summary>
    /// Subscribing on awake, before a test can call ChangeState, lets Changes catch the very first
    /// change too, the one whose old type is null.
    /// </summary>
    protected override void OnAwake() => OnStateChange += (_, o, n) => Changes.Add((o, n));
    protected override void OnUpdate() => Calls.Add("walker update");
}

public class Other : Behaviour { }

public abstract class WalkerState : IState
{
    /// <summary>
    /// Counts per state object, not per class, so a count of 2 after A, B, A proves that the same
    /// WalkA was entered twice.
    /// </summary>
    public int Enters;
    public override void OnStateEnter() { Enters++; SO<Walker>().Calls.Add(GetType().Name + " enter"); }
    public override void OnStateExit() => SO<Walker>().Calls.Add(GetType().Name + " exit");
    public override void OnUpdate() => SO<Walker>().Calls.Add(GetType().Name + " update");
}

[StateFor(typeof(Walker))]
public class WalkA : WalkerState
{
    public float Speed = 1f;
    public List<int> Path = new() { 1 };
}

[StateFor(typeof(Walker))]
public class WalkB : WalkerState
{
    public string Mood = "calm";
    /// <summary>
    /// Makes the state leave from inside its own update hook, to pin down what still runs in that
    /// frame.
    /// </summary>
    public bool GoBackToA;
    public override void OnUpdate()
    {
        // Logs the update before the change, so the list shows "WalkB update" ahead of the "WalkB
        // exit" that ChangeState causes.
        base.OnUpdate();
        if (GoBackToA) SO<Walker>().ChangeState<WalkA>();
    }
}

[StateFor(typeof(Other))]
public class OtherState : IState { }

public class StateMachineTests
{
    /// <summary>
    /// Runs once, before the first test of this class, so the types are declared by the time Asset
    /// builds from them. OtherState belongs to Other and must therefore not turn up in a Walker
    /// configuration.
    /// </summary>
    static StateMachineTests() => StateRegistry.Declare(typeof(WalkA), typeof(WalkB), typeof(OtherState));

    static StateConfigSO Asset()
    {
        var config = new StateConfigSO();
        // Fills the empty list with one default state for each class declared for Walker: WalkA at
        // index 0 and WalkB at index 1. Several tests rely on these positions.
        config.ReinitializeForType(typeof(Walker));
        return config;
    }

    static Walker Spawn(StateConfigSO config)
    {
        var rt = Runtime.Current;
        // The configuration is assigned between BeginBuild and EndBuild, so the component has it
        // before the build is closed. The empty-configuration test shows that the walker looks at
        // it by the time Spawn returns.
        rt.BeginBuild();
        var w = new GameObject("walker").AddComponent<Walker>();
        w.m_StateConfigSO = config;
        rt.EndBuild();
        return w;
    }

    [Fact]
    public void First_change_enters_without_exit_and_announces_no_old_state()
    {
        using var t = new TestRuntime();
        var w = Spawn(Asset());
        // Before the first change there is no current state and reading it throws. LastState does
        // the same until a second change gives it a value.
        Assert.Throws<NullReferenceException>(() => w.CurrentState);
        w.ChangeState<WalkA>();
        Assert.Equal(new[] { "WalkA enter" }, w.Calls);
        Assert.Equal(new[] { ((Type)null, typeof(WalkA)) }, w.Changes);
        Assert.Equal(typeof(WalkA), w.CurrentState);
        Assert.Throws<NullReferenceException>(() => w.LastState);
    }

    [Fact]
    public void Changing_to_the_current_class_does_nothing_and_time_keeps_growing()
    {
        using var t = new TestRuntime();
        var w = Spawn(Asset());
        w.ChangeState<WalkA>();
        t.Step(30);
        w.ChangeState<WalkA>();
        t.Step(30);
        // Two runs of 30 steps at 1/60 s make 1 s. Had the repeated change restarted the clock,
        // this would read 0.5.
        Assert.Equal(1f, w.TimeInCurrentState, 2);
        Assert.Single(w.Changes);
        Assert.Equal(1, w.Calls.Count(c => c == "WalkA enter"));
    }

    [Fact]
    public void A_to_B_to_A_reuses_the_state_objects()
    {
        using var t = new TestRuntime();
        var w = Spawn(Asset());
        w.ChangeState<WalkA>();
        w.ChangeState<WalkB>();
        w.ChangeState(typeof(WalkA));
        Assert.Equal(typeof(WalkB), w.LastState);
        Assert.Equal(new[] { "WalkA enter", "WalkA exit", "WalkB enter", "WalkB exit", "WalkA enter" }, w.Calls);
        Assert.Equal(new[] { (null, typeof(WalkA)), (typeof(WalkA), typeof(WalkB)), (typeof(WalkB), typeof(WalkA)) }, w.Changes);
        Assert.Equal(2, w.m_StateConfigSO.StatesList.Select(e => e.State).OfType<WalkA>().Single().Enters);
    }

    [Fact]
    public void State_hooks_run_before_the_behaviour_and_a_change_in_a_hook_counts_from_the_next_call()
    {
        using var t = new TestRuntime();
        // The flag is set on the configuration before Spawn, because the walker works on its own
        // copy of the states and would not see a later edit here.
        var config = Asset();
        ((WalkB)config.StatesList[1].State).GoBackToA = true;
        var w = Spawn(config);
        w.ChangeState<WalkB>();
        // Drops the "WalkB enter" of the setup, leaving only what the two frames log.
        w.Calls.Clear();
        t.Step();
        t.Step();
        // In the first frame WalkB updates and switches, then the walker updates; WalkA gets no
        // update although it is already current. Its first one comes in the second frame.
        Assert.Equal(new[] { "WalkB update", "WalkB exit", "WalkA enter", "walker update", "WalkA update", "walker update" }, w.Calls);
    }

    [Fact]
    public void A_class_outside_the_configuration_exits_the_old_state_then_fails()
    {
        using var t = new TestRuntime();
        var w = Spawn(Asset());
        w.ChangeState<WalkA>();
        // The exit hook and LastState come before the lookup that throws. So WalkA has logged its
        // exit and is both last and current state, and no second change is announced.
        Assert.Throws<KeyNotFoundException>(() => w.ChangeState<OtherState>());
        Assert.Equal(typeof(WalkA), w.CurrentState);
        Assert.Equal(typeof(WalkA), w.LastState);
        Assert.Equal("WalkA exit", w.Calls[^1]);
        Assert.Single(w.Changes);
    }

    [Fact]
    public void Reinitializing_keeps_authored_states_adds_missing_ones_in_order_and_drops_the_rest()
    {
        var authored = new WalkB { Mood = "grumpy" };
        var config = new StateConfigSO
        {
            StatesList =
            {
                new StateConfigSO.Config { StateName = typeof(WalkB).FullName, State = authored },
                new StateConfigSO.Config { StateName = "Gone.State", State = new OtherState() },
            },
        };
        // The list starts as WalkB plus an entry whose class is not a Walker state. Afterwards
        // WalkA is added in front with default values, WalkB is the very object authored above,
        // and the foreign entry is gone.
        config.ReinitializeForType(typeof(Walker));
        Assert.Equal(new[] { typeof(WalkA).FullName, typeof(WalkB).FullName }, config.StatesList.Select(e => e.StateName));
        Assert.Equal(1f, ((WalkA)config.StatesList[0].State).Speed);
        Assert.Same(authored, config.StatesList[1].State);
    }

    [Fact]
    public void Each_behaviour_gets_its_own_copy_of_the_states_and_the_asset_is_untouched()
    {
        using var t = new TestRuntime();
        var asset = Asset();
        var one = Spawn(asset);
        var two = Spawn(asset);
        // After Spawn, m_StateConfigSO holds the walker's own copy rather than the asset passed
        // in, so the states have to be fetched from each walker.
        var a1 = one.m_StateConfigSO.StatesList.Select(e => e.State).OfType<WalkA>().Single();
        var a2 = two.m_StateConfigSO.StatesList.Select(e => e.State).OfType<WalkA>().Single();
        a1.Speed = 9f;
        // A list shows whether the copy is deep: with a shared Path, the 2 would also appear in
        // the second walker and in the asset.
        a1.Path.Add(2);
        Assert.Equal(1f, a2.Speed);
        Assert.Equal(new[] { 1 }, a2.Path);
        Assert.Equal(new[] { 1 }, ((WalkA)asset.StatesList[0].State).Path);
        Assert.Null(asset.StatesList[0].State.StateObject);
        Assert.Same(one, a1.StateObject);
    }

    [Fact]
    public void An_empty_configuration_is_logged_and_rebuilt_with_default_states()
    {
        using var t = new TestRuntime();
        using var log = Log.Capture();
        var w = Spawn(new StateConfigSO());
        Assert.Contains("No State Config Object Present For - walker", log.Errors);
        Assert.Contains("Reinitializing states For - walker", log.Lines);
        w.ChangeState<WalkB>();
        Assert.Equal(typeof(WalkB), w.CurrentState);
    }

    [Fact]
    public void State_assets_keep_class_and_authored_values_and_bad_values_name_the_field()
    {
        var config = Asset();
        ((WalkA)config.StatesList[0].State).Speed = 2.5f;
        ((WalkB)config.StatesList[1].State).Mood = "bold";
        string path = Path.Combine(Path.GetTempPath(), $"Walker-{Guid.NewGuid():N}.json");
        try
        {
            File.WriteAllText(path, StateConfigAssets.ToText(typeof(Walker), config));
            var (owner, loaded) = StateConfigAssets.Load(path);
            Assert.Equal(typeof(Walker), owner);
            Assert.Equal(2.5f, ((WalkA)loaded.StatesList[0].State).Speed);
            Assert.Equal("bold", ((WalkB)loaded.StatesList[1].State).Mood);

            // Turns the number 2.5 into the string "fast", which Speed cannot take. The error must
            // give the whole path to the value, list index included.
            File.WriteAllText(path, File.ReadAllText(path).Replace("2.5", "\"fast\""));
            var e = Assert.Throws<AssetException>(() => StateConfigAssets.Load(path));
            Assert.Equal("StatesList[0].State.Speed", e.Field);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Every_state_class_of_the_game_is_declared_in_the_registry()
    {
        // Abstract bases and classes without StateFor are left out; what remains must be in the
        // registry. The names are collected so that a failure lists the classes to declare.
        var undeclared = typeof(HalvoSDK).Assembly.GetTypes()
            .Where(t => typeof(IState).IsAssignableFrom(t) && !t.IsAbstract && t.GetCustomAttribute<StateFor>() != null)
            .Except(StateRegistry.Declared)
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(undeclared);
    }
}
