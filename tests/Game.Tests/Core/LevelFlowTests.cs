/*
 * Covers the level flow from stored number to built level: the looping arithmetic, the
 * controller's handling of scene loads, wins, losses and overrides, coin texts, and the swapping
 * of navigation data. The flow tests register scenes whose build step creates the SDK root and a
 * controller, then load one; the controller reads the stored number, picks a configuration and
 * builds it. RecordingLevel and a recording analytics provider note what happened. These records
 * and the current controller are static, so whatever a test needs in place is set before its scene
 * loads.
 */
using System.Numerics;
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Content;

namespace PaintArena.Game.Tests.Core;

public class LoopingRuleTests
{
    /// <summary>
    /// Up to max a number stands for itself. Past it the result is loopFrom + (number - max - 1) %
    /// (max - loopFrom + 1): with 10 levels looping from 2, number 11 gives 2 + 0 % 9 = 2, 19 gives
    /// 2 + 8 % 9 = 10, and 20 starts over at 2. When loopFrom equals max the span is one level, so
    /// each later number gives 10.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 2, 1)]
    [InlineData(10, 10, 2, 10)]
    [InlineData(11, 10, 2, 2)]
    [InlineData(12, 10, 2, 3)]
    [InlineData(19, 10, 2, 10)]
    [InlineData(20, 10, 2, 2)]
    [InlineData(29, 10, 2, 2)]
    [InlineData(11, 10, 1, 1)]
    [InlineData(21, 10, 1, 1)]
    [InlineData(11, 10, 10, 10)]
    [InlineData(1000, 10, 10, 10)]
    [InlineData(1_000_000_000, 10, 2, 2 + (1_000_000_000 - 11) % 9)]
    public void Level_numbers_loop_back_past_the_end(int number, int max, int loopFrom, int expected)
        => Assert.Equal(expected, Constants.GetLoopingNumber(number, max, loopFrom));

    /// <summary>
    /// Here the third argument is the last level left out of the loop, so 2 makes the loop run from
    /// 3 to 10, a span of 8: 18 gives 3 + 7 % 8 = 10 and 19 returns to 3.
    /// </summary>
    [Theory]
    [InlineData(11, 10, 2, 3)]
    [InlineData(18, 10, 2, 10)]
    [InlineData(19, 10, 2, 3)]
    [InlineData(5, 10, 2, 5)]
    public void Resolved_level_number_is_one_past_the_looping_rule(int number, int max, int loopAfter, int expected)
        => Assert.Equal(expected, Helper.GetResolvedLevelNumber(number, max, loopAfter));

    /// <summary>
    /// Indexes start at zero, so with length 5 the last valid one is 4 and looping begins at 5:
    /// index 8 gives 1 + (8 - 5) % 4 = 4, and 9 gives 1 again.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 1, 4)]
    [InlineData(5, 5, 1, 1)]
    [InlineData(8, 5, 1, 4)]
    [InlineData(9, 5, 1, 1)]
    public void Palette_index_loops_from_its_index(int index, int length, int loopAfter, int expected)
        => Assert.Equal(expected, Helper.GetResolvedPaletteIndex(index, length, loopAfter));

    [Fact]
    public void A_step_that_never_ends_the_loop_is_refused()
    {
        // The cases are an empty list and loops with no entry left in them: starting at 11 of 10
        // levels, after the last level, or at index 5 of a palette whose last index is 4.
        Assert.Throws<ArgumentOutOfRangeException>(() => Constants.GetLoopingNumber(5, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Constants.GetLoopingNumber(12, 10, 11));
        Assert.Throws<ArgumentOutOfRangeException>(() => Helper.GetResolvedLevelNumber(12, 10, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => Helper.GetResolvedPaletteIndex(6, 5, 5));
    }
}

public class LevelFlowTests
{
    /// <summary>
    /// Notes its name when built and creates no objects, so tests can read which configuration was
    /// picked and in what order.
    /// </summary>
    sealed class RecordingLevel : HCLevelConfig
    {
        public static readonly List<string> Built = new();
        protected override Transform _BuildLevel(GameConfig gameConfig)
        {
            Built.Add(name);
            return null;
        }
    }

    sealed class Flow : IDisposable
    {
        public readonly TestRuntime T;
        public readonly List<string> Published = new();

        sealed class Recorder : IAnalyticsSdk
        {
            public List<string> Into;
            public bool IsInitialized => true;
            public void Initialize() { }
            public void ProgressionEvent(ProgressionStatus status, string progression) => Into.Add(status + " " + progression);
            public void DesignEvent(string eventId) { }
            public void SetCustomDimension01(string value) { }
        }

        /// <summary>
        /// Prepares everything the controller looks at, then loads the Game scene, so the first
        /// level has already been picked and built when the constructor returns.
        /// </summary>
        public Flow(int configs = 10, int storedLevel = 0, Action<HCController> author = null, string dataPath = null)
        {
            T = new TestRuntime(dataPath: dataPath);
            // The list is static and would still hold the names from an earlier test.
            RecordingLevel.Built.Clear();
            // Has to be in place before the load, because the Start event of the first level is
            // published during it.
            Platform.Providers.Analytics = new Recorder { Into = Published };
            // Zero stands for a fresh install: nothing is written, and the controller finds no
            // payload.
            if (storedLevel > 0)
                T.Runtime.SaveFiles.Open("gameData.es3").Save(HCController.DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, new HCController.Payload { CurrentLevelNumber = storedLevel });
            void Build()
            {
                // The SDK root comes first, because the controller registers with it and listeners
                // ask it for the event manager.
                SdkRootScene.Build(SdkRootDefinition.Of(typeof(DBManager), typeof(EventManager)));
                var c = new GameObject("HCController").AddComponent<HCController>();
                c.m_GameConfig = new GameConfig();
                c.m_ScenesToHandleLoad = new List<string> { "Game" };
                c.m_LevelConfigs = Enumerable.Range(1, configs).Select(i => (HCLevelConfig)new RecordingLevel { name = "L" + i }).ToList();
                // Runs last so that a test can override the fields set above or add objects to the
                // scene.
                author?.Invoke(c);
            }
            // Both scenes use the same build step, so a later load tries to create a second root
            // and controller. Only "Game" is in the controller's list of scenes to handle.
            T.Runtime.Scenes.SetBuildList(new[] { new SceneDefinition("Game", 0, Build), new SceneDefinition("Other", 1, Build) });
            T.Runtime.Scenes.LoadNow(T.Runtime.Scenes.Find("Game"));
        }

        public HCController Controller => HCController.Instance;
        /// <summary>
        /// The fallback of -1 is no real level number, so it shows that nothing was stored.
        /// </summary>
        public int Stored => T.Runtime.SaveFiles.Open("gameData.es3").Load(HCController.DEFAULT_HC_CONTROLLER_PAYLOAD_KEY, new HCController.Payload { CurrentLevelNumber = -1 }).CurrentLevelNumber;

        public void Dispose()
        {
            T.Dispose();
        }
    }

    [Fact]
    public void Fresh_install_builds_the_first_configuration_and_registers_the_controller()
    {
        using var f = new Flow();
        Assert.Equal(new[] { "L1" }, RecordingLevel.Built);
        Assert.Equal(new[] { "Start Level-1" }, f.Published);
        Assert.Same(f.Controller, HalvoSDK.Instance.Controller);
        Assert.Same(f.Controller, HalvoSDK.Instance.GetGameController<HCController>());
        // Level 1 is played, but merely starting it stores nothing.
        Assert.Equal(-1, f.Stored);
    }

    [Fact]
    public void Stored_level_past_the_list_builds_the_looped_entry_and_keeps_its_number()
    {
        using var f = new Flow(storedLevel: 11);
        // Number 11 with ten configurations loops to entry 2, while the number itself and the
        // published event stay at 11.
        Assert.Equal(new[] { "L2" }, RecordingLevel.Built);
        Assert.Equal(11, f.Controller.CurrentLevelNumber);
        Assert.Equal(new[] { "Start Level-11" }, f.Published);
    }

    [Fact]
    public void Winning_stores_and_publishes_the_next_number_and_losing_changes_nothing()
    {
        using var f = new Flow(storedLevel: 10);
        f.Controller.CompleteLevel(false, 0);
        Assert.Equal(10, f.Stored);
        f.Controller.CompleteLevel(true, 25);
        Assert.Equal(11, f.Stored);
        Assert.Equal(25, f.Controller.CurrencyCollectedInLevel);
        // A loss is published with the number just played, 10; a win with the number already
        // raised, 11.
        Assert.Equal(new[] { "Start Level-10", "Fail Level-10", "Complete Level-11" }, f.Published);

        // The next handled load builds the level of the new number; a load of another scene builds nothing.
        SceneManager.LoadScene("Game");
        f.T.Step();
        SceneManager.LoadScene("Other");
        f.T.Step();
        // The handled load sees number 11 and builds L2. Loading "Other" adds no third name.
        Assert.Equal(new[] { "L10", "L2" }, RecordingLevel.Built);
        Assert.Single(EngineObject.FindObjectsOfType<HCController>());
    }

    /// <summary>The stored level as a fresh start reads it from disk.</summary>
    static int OnDisk(Flow f)
    {
        // Reads the file itself and not the runtime's save object, so a value that was set but not
        // yet written would not pass.
        string text = File.ReadAllText(Path.Combine(f.T.DataPath, DBManager.DB_FILE_NAME));
        // A file without an entries object fails the test with an exception; a missing controller
        // entry yields -1.
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!["entries"]![HCController.DEFAULT_HC_CONTROLLER_PAYLOAD_KEY];
        return node?["CurrentLevelNumber"]?.GetValue<int>() ?? -1;
    }

    [Fact]
    public void A_finished_match_is_on_disk_at_once()
    {
        using var f = new Flow(storedLevel: 4);
        f.Controller.CompleteLevel(true, 0);
        // No step, focus change or disposal comes in between, so the win itself has to write the
        // file.
        Assert.Equal(5, OnDisk(f));
        f.Controller.CompleteLevel(false, 0);
        Assert.Equal(5, OnDisk(f));
    }

    /// <summary>
    /// Unusable payloads fall back to level 1, and a win then stores 2. At int.MaxValue one more
    /// would wrap to a negative number, so a win leaves the value as it is.
    /// </summary>
    public static TheoryData<string, int, int> BrickingLevels => new()
    {
        // stored payload (JSON), level played, level stored after a win
        { "null", 1, 2 },
        { "{\"CurrentLevelNumber\":0}", 1, 2 },
        { "{\"CurrentLevelNumber\":-7}", 1, 2 },
        { "{\"CurrentLevelNumber\":-2147483648}", 1, 2 },
        { "{\"CurrentLevelNumber\":\"three\"}", 1, 2 },
        { "{\"CurrentLevelNumber\":2147483647}", int.MaxValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(BrickingLevels))]
    public void A_stored_level_that_is_no_level_is_clamped_and_a_win_never_wraps(string payload, int played, int afterWin)
    {
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The save is written as raw text because several rows, such as the word "three", cannot
        // be expressed through Payload. It has to exist before Flow loads the scene.
        File.WriteAllText(Path.Combine(data, DBManager.DB_FILE_NAME),
            $"{{\"version\":1,\"entries\":{{\"{HCController.DEFAULT_HC_CONTROLLER_PAYLOAD_KEY}\":{payload}}}}}");
        using var log = Log.Capture();
        using var f = new Flow(dataPath: data);
        Assert.Equal(played, f.Controller.CurrentLevelNumber);
        Assert.Single(RecordingLevel.Built);
        // A corrected payload has to give exactly one warning. int.MaxValue is a usable number, so
        // that row has to give none.
        Assert.True(played == int.MaxValue ? !log.Warnings.Any() : log.Warnings.Count() == 1, string.Join("\n", log.Warnings));
        f.Controller.CompleteLevel(true, 0);
        Assert.Equal(afterWin, OnDisk(f));
        // A second win repeats the step from the stored value, which has to stay positive at the
        // upper limit too.
        f.Controller.CompleteLevel(true, 0);
        Assert.True(OnDisk(f) > 0);
    }

    [Fact]
    public void Override_index_sets_the_number_for_the_run_and_a_win_stores_the_next()
    {
        using var f = new Flow(storedLevel: 2, author: c => c.m_OverrideLevelIndex = 5);
        Assert.Equal(new[] { "L5" }, RecordingLevel.Built);
        Assert.Equal(5, f.Controller.CurrentLevelNumber);
        // The override counts for this run only and is not written at start. The win below then
        // stores 5 + 1 = 6, not 2 + 1.
        Assert.Equal(2, f.Stored);
        f.Controller.CompleteLevel(true, 0);
        Assert.Equal(6, f.Stored);
    }

    [Fact]
    public void Override_configuration_replaces_the_pick_but_not_the_number()
    {
        using var f = new Flow(storedLevel: 3, author: c => c.m_OverrideLevelConfig = new RecordingLevel { name = "Special" });
        Assert.Equal(new[] { "Special" }, RecordingLevel.Built);
        // Number 3 would have picked L3; the override changes the configuration alone.
        Assert.Equal(3, f.Controller.CurrentLevelNumber);
    }

    sealed class LoadedListener : Behaviour
    {
        public static readonly List<string> Heard = new();
        /// <summary>
        /// Subscribes in Awake, while the scene is being built, so it is listening before the
        /// level-loaded event is raised. The count noted at that moment shows whether a level had
        /// been built already.
        /// </summary>
        protected override void Awake() => HalvoSDK.Instance.GetManager<EventManager>()
            .StartListening(Bindings.Events.OnLevelLoaded, _ => Heard.Add("loaded, built " + RecordingLevel.Built.Count));
    }

    [Fact]
    public void Level_loaded_event_is_raised_before_the_level_is_built()
    {
        LoadedListener.Heard.Clear();
        // The author hook runs after the SDK root was built, so the listener's Awake finds the
        // event manager.
        using var f = new Flow(author: c => new GameObject("listener").AddComponent<LoadedListener>());
        Assert.Equal(new[] { "loaded, built 0" }, LoadedListener.Heard);
    }
}

public class CoinTextTests
{
    /// <summary>
    /// Digits are cut off, not rounded: 999,999 stays "999.9K" instead of becoming "1000K", and
    /// 2,560,000 gives "2.5M". A zero after the point is dropped, so 1,099 reads "1K". Values below
    /// a thousand, negative ones included, get no suffix.
    /// </summary>
    [Theory]
    [InlineData(1_000f, "1K")]
    [InlineData(1_099f, "1K")]
    [InlineData(1_100f, "1.1K")]
    [InlineData(12_345f, "12.3K")]
    [InlineData(999_999f, "999.9K")]
    [InlineData(1_000_000f, "1M")]
    [InlineData(2_560_000f, "2.5M")]
    [InlineData(15_000_000f, "15M")]
    [InlineData(999f, "999")]
    [InlineData(12.5f, "12.5")]
    [InlineData(-40f, "-40")]
    public void Coin_counts_are_cut_to_one_decimal_with_a_suffix(float value, string expected)
        => Assert.Equal(expected, Constants.GetCointCountAsString(value));
}

/// <summary>The hyper-casual flow that also swaps in each level's navigation data (the battle's, as shipped).</summary>
public class NavmeshFlowTests
{
    /// <summary>
    /// Builds nothing, so walkable ground can come only from the navigation data attached to the
    /// level.
    /// </summary>
    sealed class EmptyLevel : HCLevelConfig
    {
        protected override Transform _BuildLevel(GameConfig gameConfig) => null;
    }

    /// <summary>
    /// A flat box 10 wide around x, with its top at height 0, where Walkable samples.
    /// </summary>
    static NavMeshData Floor(float x) => NavMeshBuilder.BuildNavMeshData(new NavMeshBuildSettings(),
        new[] { NavMeshBuildSource.Box(new Vector3(x, -0.5f, 0f), new Vector3(10f, 1f, 10f)) });

    /// <summary>
    /// Searches within a distance of 1. The floors are centred 40 apart, so a hit at one centre
    /// cannot come from a neighbouring floor.
    /// </summary>
    static bool Walkable(float x) => NavMesh.SamplePosition(new Vector3(x, 0f, 0f), out _, 1f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_level_brings_its_own_walkable_area_only_when_the_game_asks_for_it(bool needNavmesh)
    {
        using var t = new TestRuntime();
        // The first level walks around x = 0 and the second around x = 40; the leftover area added
        // below lies at x = -40.
        var levelAreas = new[] { Floor(0f), Floor(40f) };
        void Build()
        {
            SdkRootScene.Build(SdkRootDefinition.Of(typeof(DBManager), typeof(EventManager)));
            var c = new GameObject("HCController").AddComponent<HCControllerWithNavmesh>();
            c.m_GameConfig = new GameConfig { NeedNavmeshInLevelGeneration = needNavmesh };
            c.m_ScenesToHandleLoad = new List<string> { "Game" };
            c.m_LevelConfigs = levelAreas.Select((a, i) => (HCLevelConfig)new EmptyLevel { name = "L" + i, NavMeshData = a }).ToList();
        }
        t.Runtime.Scenes.SetBuildList(new[] { new SceneDefinition("Game", 0, Build) });
        var stale = NavMesh.AddNavMeshData(Floor(-40f)); // left by an earlier scene
        t.Runtime.Scenes.LoadNow(t.Runtime.Scenes.Find("Game"));

        // With the switch on, the load removes the area it finds, which makes its handle invalid.
        // With it off, the old area stays and the level's own is not added.
        Assert.Equal(!needNavmesh, stale.valid);
        Assert.Equal(needNavmesh, Walkable(0f));
        Assert.Equal(!needNavmesh, Walkable(-40f));

        // The next level swaps the first level's area for its own.
        HCController.Instance.CompleteLevel(true, 0);
        // The win raised the number to 2, so this load picks the second configuration, whose area
        // lies at x = 40.
        t.Runtime.Scenes.LoadNow(t.Runtime.Scenes.Find("Game"));
        Assert.Equal(needNavmesh, Walkable(40f));
        // Reads as an implication: when the switch is on, the first level's area has to be gone.
        Assert.False(needNavmesh && Walkable(0f));

        EngineObject.DestroyImmediate(HCController.Instance.gameObject);
        // The area belongs to the controller that added it and has to disappear when that
        // controller is destroyed.
        Assert.False(Walkable(40f));
    }

    [Fact]
    public void The_shipped_battle_flow_is_the_navigation_swapping_one()
    {
        using var t = new TestRuntime();
        var def = ControllerDefinition.Load(Path.Combine(AppContext.BaseDirectory, "assets", ControllerDefinition.AssetPath));
        Assert.Equal(typeof(HCControllerWithNavmesh), def.Class);

        // Repeats the assets/config layout of the shipped file inside the runtime's own data
        // folder.
        string dir = Path.Combine(t.DataPath, "assets", "config");
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "HCController.json");
        // The file names no levels either, yet the error has to be about the class, so the class
        // is checked before the level list.
        File.WriteAllText(file, "{ \"Class\": \"Halvo.Tech.GameManagerOfNothing\" }");
        var e = Assert.Throws<AssetException>(() => ControllerDefinition.Load(file));
        Assert.Contains("'Halvo.Tech.GameManagerOfNothing' is no hyper-casual level-flow controller class", e.Message);
    }
}
