/*
 * Checks when the DBManager store reaches the disk and in what order EventManager calls its
 * listeners. The store tests set payloads through a manager built on a fresh TestRuntime, then
 * cause a focus loss or a scene switch and look at gameData.es3 in that runtime's data folder. The
 * event test collects calls in one list, so order and duplicates both show. Each test needs its
 * TestRuntime alive before the SDK root is built.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

public class StoreTests
{
    public class Progress
    {
        public int Level = 1;
        public Dictionary<string, int> Zones = new();
    }

    /// <summary>
    /// Builds an SDK root with DBManager as its only requested manager. Calling it again under a
    /// new runtime gives a store that has to read from disk.
    /// </summary>
    static DBManager Store() => SdkRootScene.Build(SdkRootDefinition.Of(typeof(DBManager))).GetManager<DBManager>();

    [Fact]
    public void First_start_reads_defaults_and_writes_no_save_file()
    {
        using var t = new TestRuntime();
        var db = Store();
        Assert.Equal(7, db.GetPayload("missing", 7));
        Assert.Equal(1, db.GetPayload("p", new Progress()).Level);
        // Focus loss is what normally writes the store. Reading defaults must not count as a
        // change, so even now no file appears.
        t.Runtime.SetFocus(false);
        Assert.False(File.Exists(Path.Combine(t.DataPath, "gameData.es3")));
    }

    [Fact]
    public void A_payload_reaches_the_disk_on_focus_loss_and_survives_a_restart()
    {
        string data;
        using (var t = new TestRuntime())
        {
            data = t.DataPath;
            var db = Store();
            db.SetPayload("p", new Progress { Level = 5, Zones = { ["a"] = 2 } });
            // SetPayload alone keeps the value in memory; the file comes with the focus loss
            // below.
            Assert.False(File.Exists(Path.Combine(data, "gameData.es3")));
            t.Runtime.SetFocus(false);
            Assert.True(File.Exists(Path.Combine(data, "gameData.es3")));
            // A second runtime over the same folder plays the restart. It is disposed before the
            // first one, at the end of this block.
            using var again = new Runtime(new RuntimeOptions { DataPath = data });
            var restored = Store().GetPayload("p", new Progress());
            Assert.Equal(5, restored.Level);
            Assert.Equal(2, restored.Zones["a"]);
        }
    }

    /// <summary>
    /// A manager that does nothing but announce a scene switch, so the write can be tested without
    /// loading a scene.
    /// </summary>
    class Switcher : Behaviour, IHalvoManager, ISceneSwitchNotifier
    {
        public event Action OnBeforeSwitchScene;
        public void Init() { }
        public void Switch() => OnBeforeSwitchScene?.Invoke();
    }

    [Fact]
    public void A_payload_reaches_the_disk_before_a_scene_switch()
    {
        using var t = new TestRuntime();
        var sdk = SdkRootScene.Build(SdkRootDefinition.Of(typeof(DBManager), typeof(Switcher)));
        sdk.GetManager<DBManager>().SetPayload("n", 3);
        sdk.GetManager<Switcher>().Switch();
        // The file is read straight after Switch returns, with no step or focus loss between, so
        // the write has to finish inside the event.
        Assert.Contains("\"n\":3", File.ReadAllText(Path.Combine(t.DataPath, "gameData.es3")));
    }

    [Fact]
    public void DumpDB_lists_the_default_store()
    {
        using var t = new TestRuntime();
        var db = Store();
        using (var log = Log.Capture())
        {
            // Emptying the store first makes "DB is empty" the expected dump; the exact comparison
            // also proves that DeleteDB logs nothing.
            db.DeleteDB();
            db.DumpDB();
            Assert.Equal(new[] { "DB is empty" }, log.Lines);
        }
        // The value's own text: a string without quotes, a number as it is.
        t.Runtime.SaveFiles.Default.Save("k", "v");
        t.Runtime.SaveFiles.Default.Save("n", 7);
        using (var log = Log.Capture())
        {
            db.DumpDB();
            Assert.Equal(new[] { "Key:k, Value:v", "Key:n, Value:7" }, log.Lines);
        }
    }
}

public class EventTests
{
    [Fact]
    public void Listeners_run_in_subscription_order_then_configured_callbacks()
    {
        using var t = new TestRuntime();
        var calls = new List<string>();
        var rt = t.Runtime;
        // The configured callback is added before EndBuild, while the SDK root is still being
        // built.
        rt.BeginBuild();
        var sdk = SdkRootScene.Build(SdkRootDefinition.Of(typeof(EventManager)));
        var delegates = sdk.GetComponentInChildren<EventDelegateManager>();
        delegates.events.List.Add(new EventDelegate("OnGameStart", () => calls.Add("configured")));
        rt.EndBuild();
        var events = sdk.GetManager<EventManager>();

        // Nobody listens: the configured callback still runs.
        events.TriggerEvent(Bindings.Events.OnGameStart);
        Assert.Equal(new[] { "configured" }, calls);

        calls.Clear();
        // Kept in a variable because StopListening needs an equal delegate to find it; a second
        // lambda with the same text would not match.
        Action<object> b = d => calls.Add("b" + d);
        events.StartListening(Bindings.Events.OnGameStart, d => calls.Add("a" + d));
        events.StartListening(Bindings.Events.OnGameStart, b);
        events.TriggerEvent(Bindings.Events.OnGameStart, 1);
        Assert.Equal(new[] { "a1", "b1", "configured" }, calls);

        calls.Clear();
        events.StopListening(Bindings.Events.OnGameStart, b);
        // Nobody listens to OnLevelLoaded, so this shows that removing an unknown listener is
        // harmless.
        events.StopListening(Bindings.Events.OnLevelLoaded, b);
        events.StartListening(Bindings.Events.OnGameStart, b);
        events.TriggerEvent(Bindings.Events.OnGameStart, 2);
        // A single "b2" proves that the removal worked before b was added again; otherwise it
        // would be called twice.
        Assert.Equal(new[] { "a2", "b2", "configured" }, calls);
    }
}
