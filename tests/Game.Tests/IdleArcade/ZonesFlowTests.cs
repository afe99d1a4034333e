/*
 * Drives an idle world through the real level controller: an IdleArcadeController is handed world
 * configs, SetupLevel builds the zones, and the tests read the outcome from the ZoneManager in the
 * scene and from the store. Worlds are put together in memory by ZoneTemplate and World, and Flow
 * wraps them in an SDK root. Configs go in before SetupLevel, because zones and manager can only
 * be looked up once it has run. The last test needs no controller and works on a config alone.
 */
using System.Numerics;
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Tests.Services;

namespace PaintArena.Game.Tests.IdleArcade;

public class ZonesFlowTests
{
    /// <summary>
    /// The factory lambda runs on each instantiation, so zones made from one template share no
    /// objects. A price of 20 keeps an unlock affordable and short; no ZoneDisplay is attached, so
    /// tests of displays belong with ZonesRig.
    /// </summary>
    static Template ZoneTemplate(string name) => new(name, () =>
    {
        var go = new GameObject(name);
        var zone = go.AddComponent<DefaultZone>();
        zone.m_StateConfigSO = StateConfigAssets.For<IZone>();
        var board = new GameObject("Board");
        board.transform.SetParent(go.transform, false);
        zone.ZoneUnlockUI = board.AddComponent<ZoneUnlockUI>();
        zone.ZoneUnlockUI.BaseUnlockValue = 20;
        return go;
    });

    /// <summary>
    /// Each zone is built from a template named "Zone", so only the dictionary key, which comes
    /// back as UniqueZoneId, tells them apart. Called with no arguments it gives a world without
    /// zones, enough where only the world number matters.
    /// </summary>
    static IdleArcadeLevelConfig World(params (string Key, IZone.States State, Vector3 At)[] zones)
    {
        var world = new IdleArcadeLevelConfig { name = "World", m_GameConfig = new GameConfig { NeedSplinesInLevelGeneration = false } };
        foreach (var (key, state, at) in zones)
            world.ZoneDict.Add(key, new IdleArcadeLevelConfig.Config { Zone = ZoneTemplate("Zone"), DefaultState = state, LocalPostion = at });
        return world;
    }

    /// <summary>An SDK root as the game has it for an idle world, and the world controller over <paramref name="worlds"/>.</summary>
    sealed class Flow : IDisposable
    {
        public readonly SdkRig Sdk;
        public readonly IdleArcadeController Controller;

        public Flow(Runtime runtime, params IdleArcadeLevelConfig[] worlds)
        {
            Sdk = new SdkRig(runtime, go =>
            {
                if (go.GetComponent<EventManager>() != null) go.AddComponent<EventDelegateManager>();
            }, typeof(DBManager), typeof(EventManager), typeof(CurrencyManager), typeof(ScreenManager));
            runtime = Sdk.Runtime;
            // The controller is added and its fields are filled inside one build bracket, so any
            // further setup belongs before EndBuild.
            runtime.BeginBuild();
            Controller = new GameObject("IdleArcadeController").AddComponent<IdleArcadeController>();
            Controller.m_GameConfig = new GameConfig { NeedNavmeshInLevelGeneration = false, NeedSplinesInLevelGeneration = false };
            Controller.m_LevelsToLoopFrom = 1;
            Controller.m_LevelConfigs = worlds.ToList();
            runtime.EndBuild();
        }

        public DBManager Store => Sdk.Get<DBManager>();
        public ZoneManager Zones => EngineObject.FindObjectOfType<ZoneManager>();
        /// <summary>
        /// Searches the scene on each call, so it follows a rebuilt level. Single throws when the
        /// key is missing or present twice.
        /// </summary>
        public IZone Zone(string key) => Zones.AllZones.Single(z => z.UniqueZoneId == key);

        public void Dispose() => Sdk.Dispose();
    }

    [Fact]
    public void A_fresh_world_builds_its_zones_in_place_and_chains_them()
    {
        using var rt = new TestRuntime();
        var world = World(("Z1", IZone.States.AVAILABLE_FOR_UNLOCK, new Vector3(2, 0, 3)), ("Z2", IZone.States.HIDDEN, new Vector3(-4, 0, 0)));
        world.Rulesets.Add(new IdleArcadeLevelConfig.Ruleset(world) { Source = "Z1", Destinations = { "Z2" } });
        // The empty world takes number 1, which makes the world under test number 2 and proves
        // that the number selects the config.
        using var flow = new Flow(rt.Runtime, World(), world);
        flow.Controller.CurrentLevelNumber = 2;
        // The controller's own number and the stored payload both say 2, so neither can pull
        // SetupLevel back to the first world.
        flow.Store.SetPayload(IdleArcadeController.KEY_IDLE_WORLD_PAYLOAD, new IdleArcadeController.Payload { CurrentLevelNumber = 2 });

        flow.Controller.SetupLevel();

        Assert.Same(world, flow.Controller.CurrentLevelConfig);
        var zones = flow.Zones;
        Assert.Equal("Level", zones.transform.parent.name);
        Assert.Equal(new[] { "Z1", "Z2" }, zones.AllZones.Select(z => z.UniqueZoneId));
        Assert.Equal(new Vector3(2, 0, 3), flow.Zone("Z1").transform.position);
        Assert.Equal(typeof(IZoneHidden), flow.Zone("Z2").CurrentState);

        flow.Sdk.Get<CurrencyManager>().SetCurrencyCount(Bindings.Currency.Coin, 100);
        var player = new GameObject("P");
        player.SetActive(false);
        flow.Zone("Z1").StartInteraction(player.AddComponent<IdleArcadePlayer>(), "");
        // One second of frames: the half-second delay before paying, then the 20 coins of Z1's
        // price.
        flow.Sdk.Step(60);
        Assert.Equal(typeof(IZoneAvailable), flow.Zone("Z1").CurrentState);
        Assert.Equal(typeof(IZoneAvailableForUnlock), flow.Zone("Z2").CurrentState);
        // The chained zone is offered inside the unlock's entry step, so it is heard of first.
        Assert.Equal("\nKey - Z2_2, Value - AVAILABLE_FOR_UNLOCK\nKey - Z1_2, Value - AVAILABLE\n",
            flow.Store.GetPayload("ZONEMANAGER_PAYLOAD_KEY2", new ZoneManager.Payload()).ToString());
    }

    /// <summary>
    /// Z1 can still be looked up after the exception, so its object had joined the manager when the
    /// rule for Z9 failed. That it has no state and that no event was heard shows the failure came
    /// ahead of the manager's start.
    /// </summary>
    [Fact]
    public void A_rule_naming_a_missing_zone_stops_the_build_before_the_manager_starts()
    {
        using var rt = new TestRuntime();
        var world = World(("Z1", IZone.States.AVAILABLE, Vector3.Zero));
        world.Rulesets.Add(new IdleArcadeLevelConfig.Ruleset(world) { Source = "Z1", Destinations = { "Z9" } });
        using var flow = new Flow(rt.Runtime, world);
        bool announced = false;
        // The listener has to be in place before SetupLevel, or a missed event would look the same
        // as one that was not sent.
        flow.Sdk.Get<EventManager>().StartListening(Bindings.Events.OnZoneManagerInitialized, _ => announced = true);

        Assert.Throws<KeyNotFoundException>(() => flow.Controller.SetupLevel());
        Assert.False(announced);
        Assert.False(flow.Zone("Z1").HasState);
    }

    [Fact]
    public void The_world_number_moves_only_by_completion_and_the_test_commands_and_survives_a_restart()
    {
        // A fresh GUID per run keeps the saved data of parallel or earlier runs out of this one.
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var runtime = new Runtime(new RuntimeOptions { DataPath = data }))
            {
                using var flow = new Flow(runtime, World(), World());
                flow.Controller.SetupLevel();
                Assert.Equal(1, flow.Controller.CurrentLevelNumber);
                // Setting up a world stores nothing; null here means that no payload exists yet.
                Assert.False(flow.Store.GetPayload<IdleArcadeController.Payload>(IdleArcadeController.KEY_IDLE_WORLD_PAYLOAD, null) != null);

                flow.Controller.GoToPreviousLevel();
                // World 1 is the lower bound, so going back from it leaves the number alone.
                Assert.Equal(1, flow.Controller.CurrentLevelNumber);

                // The success flag is false on purpose: completion still moves the number from 1
                // to 2 and keeps the 7 coins as the level's takings.
                flow.Controller.CompleteLevel(false, 7);
                Assert.Equal(2, flow.Controller.CurrentLevelNumber);
                Assert.Equal(7, flow.Controller.CurrencyCollectedInLevel);
                // One step on and one step back end at 2 again, the number the second runtime must
                // find.
                flow.Controller.GoToNextLevel();
                flow.Controller.GoToPreviousLevel();
                // Has to run before the runtime is disposed, since the second runtime knows only
                // what was written to the data folder.
                flow.Store.CommitDB();
            }
            using (var runtime = new Runtime(new RuntimeOptions { DataPath = data }))
            {
                using var flow = new Flow(runtime, World(), World());
                flow.Controller.SetupLevel();
                Assert.Equal(2, flow.Controller.CurrentLevelNumber);
            }
        }
        finally
        {
            // Swallowing IOException keeps a locked or missing folder from failing the test or
            // hiding its real result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A becomes Z1, the template without a zone takes no number, and B becomes Z2. The index then
    /// stands at 3, one past the last key handed out.
    /// </summary>
    [Fact]
    public void Dropped_zone_templates_get_the_next_keys_and_other_templates_are_ignored()
    {
        using var rt = new TestRuntime();
        var world = World();
        world.DragAndDropZone = ZoneTemplate("A");
        world.OnDragAndDrop();
        world.DragAndDropZone = new Template("NoZone", () => new GameObject("NoZone"));
        world.OnDragAndDrop();
        world.DragAndDropZone = ZoneTemplate("B");
        world.OnDragAndDrop();

        Assert.Equal(new[] { "Z1", "Z2" }, world.ZoneDict.Entries.Select(e => e.Key));
        Assert.Equal(IZone.States.AVAILABLE_FOR_UNLOCK, world.ZoneDict["Z2"].DefaultState);
        Assert.Equal(3, world.m_LastZoneIndex);
        Assert.Null(world.DragAndDropZone);
        // Inspecting a dropped template must not leave its instance behind in the scene.
        Assert.Null(GameObject.Find("A"));
    }
}
