/*
 * Sets up the environment the upgrade tests share: a runtime, an SDK root with its managers, price
 * entries, an optional coin balance and optional panels. The constructor stores the balance first
 * and then lets SdkRig build the managers, filling in their data through a callback before
 * start-up. Afterwards tests reach the managers through the properties and advance time with Step.
 * Static helpers write price entries, author a panel or run two rigs over one data folder.
 */
using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;
using PaintArena.Game.Content;
using PaintArena.Game.Tests.Economy;
using PaintArena.Game.Tests.Services;

namespace PaintArena.Game.Tests.Upgrades;

/// <summary>An SDK root with the store, the coins and an upgrade manager pricing the given entries;
/// <c>panels</c> authors panels (built under the manager's object) before start-up.</summary>
sealed class UpgradeRig : IDisposable
{
    public readonly SdkRig Sdk;
    /// <summary>
    /// Set only when the rig made its own runtime; a runtime passed in stays the caller's to
    /// dispose.
    /// </summary>
    readonly TestRuntime m_Owned;
    public UpgradeManager Upgrades => Sdk.Get<UpgradeManager>();
    public CurrencyManager Currency => Sdk.Get<CurrencyManager>();
    public Runtime Runtime => Sdk.Runtime;

    public int Coins
    {
        get => Currency.GetCurrencyCount(Bindings.Currency.Coin);
        set => Currency.SetCurrencyCount(Bindings.Currency.Coin, value);
    }

    /// <param name="coins">The stored balance at start-up, as panels see it when they are built.</param>
    public UpgradeRig(IEnumerable<UpgradeData.Config> configs, Runtime runtime = null, Action<UpgradeManager> panels = null, int? coins = null, IAdProvider ads = null)
    {
        if (runtime == null) runtime = (m_Owned = new TestRuntime()).Runtime;
        var managers = new List<Type> { typeof(DBManager), typeof(CurrencyManager) };
        if (ads != null)
        {
            Platform.Providers.Ads = ads;
            managers.Add(typeof(AdsManager));
        }
        managers.Add(typeof(UpgradeManager));
        // Written before the SDK is built so that panels find the balance at start-up. Null leaves
        // the stored value alone, whereas 0 is written.
        if (coins is int c) PlayerPrefs.SetInt(CurrencyManager.KEY_PREFIX_CURRENCY_MANAGER_CURRENCY_COUNT + "Coin", c);
        Sdk = new SdkRig(runtime, go =>
        {
            // The callback may be handed an object without these managers, so each is looked up
            // before it is configured.
            if (go.GetComponent<CurrencyManager>() is { } currency) currency.m_CoinsUI = EconomyRig.BuildCounter(go.transform);
            if (go.GetComponent<UpgradeManager>() is { } manager)
            {
                manager.m_UpgradeData = new UpgradeData { UpgradeConfigs = configs.ToList() };
                panels?.Invoke(manager);
            }
        }, managers.ToArray());
    }

    /// <summary>
    /// With the default rate of 1 the price stays at the starting cost on each level below the top.
    /// </summary>
    public static UpgradeData.Config Exp(Upgradable u, int start, float rate = 1f, int max = 10)
        => new() { Upgradable = u, StartingCost = start, GrowthFunction = GrowthFunction.Exponential, GrowthRate = rate, MaxUpgradeLevel = max };

    public static UpgradeData.Config Lin(Upgradable u, int start, int rate, int max = 10)
        => new() { Upgradable = u, StartingCost = start, GrowthFunction = GrowthFunction.Linear, LinearRate = rate, MaxUpgradeLevel = max };

    /// <summary>A single-tab panel of the game's look selling <paramref name="sold"/>.</summary>
    public static Action<UpgradeManager> SingleTab(params Upgradable[] sold) => manager =>
    {
        var canvas = UIFactory.CreateCanvas("UpgradeCanvas");
        // Placed under the manager so that SingleTabPanel can find it among the manager's
        // children.
        canvas.transform.SetParent(manager.transform, false);
        var panel = UpgradeContent.BuildSingleTabPanel(canvas.transform,
            sold.Select(u => new SingleTabUpgradePanel.Config { Upgradable = u, Title = u.ToString(), Icon = Sprite.Builtin.Circle }));
        // Registered as STYLISTS whatever it sells, so tests open it by that type.
        manager.m_PanelConfigs.Add(new UpgradeManager.PanelConfig { PanelType = UpgradeManager.PanelType.STYLISTS, Panel = panel });
    };

    public SingleTabUpgradePanel SingleTabPanel => Upgrades.GetComponentInChildren<SingleTabUpgradePanel>(true);

    /// <summary>
    /// Goes straight to the manager, so no coins are needed; zero times leaves the level as it is.
    /// </summary>
    public void Raise(Upgradable upgradable, int times)
    {
        for (int i = 0; i < times; i++) Upgrades.IncrementUpgradableLevel(upgradable);
    }

    public void Step(int frames = 1) => Sdk.Step(frames);

    public void Dispose() => m_Owned?.Dispose();

    /// <summary>Two runs in turn over one data folder.</summary>
    public static void AcrossRestart(IEnumerable<UpgradeData.Config> configs, Action<UpgradeRig> first, Action<UpgradeRig> second)
    {
        string data = Path.Combine(Path.GetTempPath(), "paintarena-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The first runtime is disposed before the second opens the folder, so the second run
            // sees only what reached the disk.
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data })) first(new UpgradeRig(configs, rt));
            using (var rt = new Runtime(new RuntimeOptions { DataPath = data })) second(new UpgradeRig(configs, rt));
        }
        finally
        {
            // An exception thrown here would replace the failed assertion that ended the run.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
