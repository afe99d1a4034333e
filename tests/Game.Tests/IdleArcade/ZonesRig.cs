/*
 * Sets up zones for tests without a level build: an SDK root, a ZoneManager, and zones added by
 * hand. The constructor prepares root, controller and manager; a test then calls AddZone for its
 * zones, calls Manager.Init itself, and moves time on with Step. Stored data goes through the
 * root's DBManager, and AcrossRestart runs two rigs over one data folder to show what survives.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Tests.Services;

namespace PaintArena.Game.Tests.IdleArcade;

/// <summary>An SDK root with store, coins and events, a stand-in level controller, and zones built
/// the way the level configuration builds them: zone, display and price board, then the manager.</summary>
sealed class ZonesRig : IDisposable
{
    /// <summary>
    /// Supplies a settable world number and nothing more: CompleteLevel has no effect and
    /// GameConfig returns null, so a zone test cannot rely on either.
    /// </summary>
    public sealed class Controller : IGameController
    {
        public int CurrentLevelNumber { get; set; } = 1;
        public int CurrencyCollectedInLevel { get; set; }
        public void CompleteLevel(bool success, int currencyCollected) { }
        public GameConfig GameConfig() => null;
    }

    /// <summary>A zone that records what it is told.</summary>
    public sealed class RecordingZone : IZone
    {
        /// <summary>
        /// Entries stay in call order, with the message appended after a space, so "m" on entry is
        /// recorded as "enter m". Tests compare the list to check order as well as count.
        /// </summary>
        public readonly List<string> Calls = new();
        public override void OnInteractionEnter(IdleArcadePlayer player, string message) => Calls.Add("enter " + message);
        public override void OnInteractionExit(IdleArcadePlayer player, string message) => Calls.Add("exit " + message);
        public override void OnInteractionStay() => Calls.Add("stay");
        public override void OnUnlock() => Calls.Add("unlock");
    }

    public readonly SdkRig Sdk;
    public readonly Controller Flow = new();
    public readonly ZoneManager Manager;
    public Runtime Runtime => Sdk.Runtime;
    public DBManager Store => Sdk.Get<DBManager>();
    public CurrencyManager Currency => Sdk.Get<CurrencyManager>();

    public int Coins
    {
        get => Currency.GetCurrencyCount(Bindings.Currency.Coin);
        // Replaces the balance instead of adding to it, so `Coins += 500` is a read followed by a
        // write of the sum.
        set => Currency.SetCurrencyCount(Bindings.Currency.Coin, value);
    }

    public ZonesRig(Runtime runtime = null, int level = 1)
    {
        // A null runtime is passed straight on; the Runtime property then gives the one the SDK
        // rig holds.
        Sdk = new SdkRig(runtime, go =>
        {
            if (go.GetComponent<EventManager>() != null) go.AddComponent<EventDelegateManager>();
        }, typeof(DBManager), typeof(EventManager), typeof(CurrencyManager));
        Flow.CurrentLevelNumber = level;
        // The controller, with its world number already set, is installed before the manager
        // exists, because store keys such as ZONEMANAGER_PAYLOAD_KEY1 end in that number.
        Sdk.Sdk.Controller = Flow;
        Manager = new GameObject("ZoneManager").AddComponent<ZoneManager>();
    }

    /// <summary>A zone with a display and (when <paramref name="price"/> is given) a price board, added to the manager.</summary>
    public RecordingZone AddZone(string id, IZone.States defaultState, int? price = 100, int steps = 20)
    {
        Runtime.BeginBuild();
        try
        {
            var go = new GameObject("Zone " + id);
            var zone = go.AddComponent<RecordingZone>();
            zone.m_StateConfigSO = StateConfigAssets.For<IZone>();
            zone.UniqueZoneId = id;
            zone.DefaultState = defaultState;
            var display = new GameObject("Display");
            display.transform.SetParent(go.transform, false);
            zone.ZoneDisplay = display.AddComponent<ZoneDisplay>();
            // Null means no board at all, while a price of 0 still creates one.
            if (price is int p)
            {
                var board = new GameObject("Board");
                board.transform.SetParent(go.transform, false);
                var ui = board.AddComponent<ZoneUnlockUI>();
                ui.BaseUnlockValue = p;
                ui.m_CoinReductionStepCount = steps;
                ui.CoinText = UIFactory.CreateText("Price", board.transform, "");
                zone.ZoneUnlockUI = ui;
            }
            // Joining the list gives the zone no state; that happens in Manager.Init, so add zones
            // before calling it.
            Manager.AllZones.Add(zone);
            return zone;
        }
        finally
        {
            // Runs on failure too, so an exception while building cannot leave the build bracket
            // open for later objects.
            Runtime.EndBuild();
        }
    }

    public IdleArcadePlayer Player(bool main = true)
    {
        var go = new GameObject(main ? "Player" : "Other");
        // Deactivated before the component is added: the player only serves as the argument of
        // zone interactions and takes no part in the scene.
        go.SetActive(false);
        var player = go.AddComponent<IdleArcadePlayer>();
        player.m_IsTheMainPlayer = main;
        return player;
    }

    public void Step(int frames = 1) => Sdk.Step(frames);

    public void Dispose() => Sdk.Dispose();

    /// <summary>Two runtimes in turn over one data folder; the store is written to disk in between.</summary>
    public static void AcrossRestart(Action<ZonesRig> first, Action<ZonesRig> second, int level = 1)
    {
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data }))
            {
                var rig = new ZonesRig(rt, level);
                first(rig);
                // Without this commit the second rig would find none of the first one's changes.
                // It is skipped when the first action throws, and then the second does not run
                // either.
                rig.Store.CommitDB();
            }
            // A new runtime over the same folder at the same level, so whatever the second action
            // sees from before has come from disk.
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data })) second(new ZonesRig(rt, level));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
