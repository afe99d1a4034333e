/*
 * Sets up a shop without its screens, for tests that play the ad network and read the results. The
 * constructor works in a fixed order: runtime, scene list, fake providers, SDK managers, and last
 * the controller, which initialises when the build ends. Ad requests are only recorded; a reward
 * or a close happens when the test calls the listener. AcrossRestart builds two such rigs one
 * after the other on the same data folder.
 */
using Halvo.Tech;
using PaintArena.Engine;
using PaintArena.Game.Tests.Services;

namespace PaintArena.Game.Tests.Shop;

/// <summary>An ad provider the test answers by hand.</summary>
sealed class ScriptedAds : IAdProvider
{
    /// <summary>
    /// Null until Initialize hands over the listener, so it can be used only once the SDK is up.
    /// </summary>
    public IAdListener Listener;
    public readonly List<string> Requests = new();
    public void Initialize(IAdListener listener) => Listener = listener;
    public bool IsRewardedAdReady(string placement) => true;
    public bool IsInterstitialReady(string placement) => true;
    public void ShowRewardedAd(string placement) => Requests.Add(placement);
    public void ShowInterstitial(string placement) => Requests.Add(placement);
}

sealed class RecordingAnalytics : IAnalyticsSdk
{
    public readonly List<string> DesignEvents = new();
    public bool IsInitialized => true;
    public void Initialize() { }
    public void ProgressionEvent(ProgressionStatus status, string progression) { }
    public void DesignEvent(string eventId) => DesignEvents.Add(eventId);
    public void SetCustomDimension01(string value) { }
}

/// <summary>
/// An SDK root with the store, the currency and the ads manager (on a scripted provider), and an
/// inventory controller over a small catalogue: Item1 (the default), Item2 for 150 and Item3 for
/// 250 on the BASIC tab, the ad item Ad1 on the EPIC tab.
/// </summary>
sealed class ShopRig : IDisposable
{
    public readonly Runtime Runtime;
    /// <summary>
    /// Set only when the rig made its own runtime. A runtime passed in stays with the caller, and
    /// Dispose then does nothing.
    /// </summary>
    readonly TestRuntime m_Owned;
    public readonly SdkRig Sdk;
    public readonly ScriptedAds Ads = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly List<string> LoadedScenes = new();
    public InventoryController Controller { get; }
    public CurrencyManager Currency => Sdk.Get<CurrencyManager>();

    public ShopRig(Runtime runtime = null, Action<InventoryController> author = null)
    {
        Runtime = runtime ?? (m_Owned = new TestRuntime()).Runtime;
        var scenes = new[] { new SceneDefinition("Boot", 0, () => { }), new SceneDefinition(ShopScene.NAME, 1, () => { }) };
        Runtime.Scenes.SetBuildList(scenes);
        Runtime.Scenes.LoadNow(scenes[0]);
        // Subscribed after Boot has been loaded, so LoadedScenes starts empty and holds just what
        // the test causes.
        SceneManager.sceneLoaded += (scene, _) => LoadedScenes.Add(scene.name);
        // The providers are replaced before the SDK rig creates the managers that use them.
        Platform.Providers.Ads = Ads;
        Platform.Providers.Analytics = Analytics;
        Sdk = new SdkRig(Runtime, null, typeof(DBManager), typeof(CurrencyManager), typeof(AdsManager));

        // Between BeginBuild and EndBuild the new component does not wake yet. Without this
        // bracket Awake would run inside AddComponent, before m_InitOnAwake and the catalogue are
        // set.
        Runtime.BeginBuild();
        var go = new GameObject("InventoryController");
        Controller = go.AddComponent<InventoryController>();
        Controller.m_InitOnAwake = true;
        Controller.m_Inventory = Catalogue();
        // The last chance to change fields before initialisation, used for instance to set
        // m_OverrideItem.
        author?.Invoke(Controller);
        Runtime.EndBuild();
    }

    /// <summary>
    /// Each call builds new objects, so a test may add to its catalogue without touching another's.
    /// </summary>
    public static Inventory Catalogue() => new()
    {
        m_InventoryCollections =
        {
            new InventoryCollection
            {
                InventoryType = InventoryType.BASIC,
                InventoryItems = { Priced("Item1", 100), Priced("Item2", 150), Priced("Item3", 250) },
            },
            new InventoryCollection
            {
                InventoryType = InventoryType.EPIC,
                InventoryItems = { new InventoryItem { ItemId = "Ad1", ByRV = true } },
            },
        },
    };

    static InventoryItem Priced(string id, int cost) => new() { ItemId = id, Cost = cost };

    public InventoryItem this[string id] => Controller.GetInventoryItemForId(id);

    public int Coins
    {
        get => Currency.GetCurrencyCount(Bindings.Currency.Coin);
        // Replaces the balance rather than adding to it.
        set => Currency.SetCurrencyCount(Bindings.Currency.Coin, value);
    }

    public void Step(int frames = 1) => Runtime.Run(frames, 1f / 60f);

    public void Dispose() => m_Owned?.Dispose();

    /// <summary>Runs two rigs in turn over one data folder, as two runs of the game.</summary>
    public static void AcrossRestart(Action<ShopRig> first, Action<ShopRig> second)
    {
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The first runtime is disposed before the second opens the folder, as when a game
            // quits and starts again. The rigs need no disposal, since they were given their
            // runtime.
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data })) first(new ShopRig(rt));
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data })) second(new ShopRig(rt));
        }
        finally
        {
            // Runs even when an assertion fails, and drops an IOException so that it cannot hide
            // that failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
