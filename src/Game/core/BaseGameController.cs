using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The level flow: on each load of a handled scene, picks the level configuration for the
/// current level number (looping past the end of the list) and has it build the level.
/// </summary>
public abstract class BaseGameController<T1, T2> : SingletonInstance<T1>, IGameController
    where T1 : BaseGameController<T1, T2>, new()
    where T2 : ILevelConfig
{
    /// <summary>Frame rate asked for when the display's refresh rate is unknown.</summary>
    public const int DefaultRefreshRate = 60;

    public GameConfig m_GameConfig;
    public int m_OverrideLevelIndex = -1;
    public T2 m_OverrideLevelConfig;
    public int m_LevelsToLoopFrom = 2;
    public List<string> m_ScenesToHandleLoad = new();
    public List<T2> m_LevelConfigs = new();
    protected DBManager m_DBManager;
    protected EventManager m_EventManager;
    protected PaletteManager m_PaletteManager;
    protected bool m_IsPaletteManagerAvailable;

    public T2 CurrentLevelConfig { get; set; }

    public IReadOnlyList<T2> LevelConfigList => m_LevelConfigs;
    public int OverrideLevelIndex => m_OverrideLevelIndex;
    public int LevelsToLoopFrom => m_LevelsToLoopFrom;
    public DBManager DBManager => m_DBManager;

    public virtual GameConfig GameConfig() => m_GameConfig;

    protected abstract void OnBeforeBuildingLevel();
    public abstract int CurrentLevelNumber { get; set; }
    public abstract int CurrencyCollectedInLevel { get; set; }
    public virtual PaletteManager.PaletteWorld PaletteWorld => PaletteManager.PaletteWorld.SET_1;
    protected virtual void OnAfterBuildingLevel() { }
    public abstract void CompleteLevel(bool success, int currencyCollected);

    protected override void Setup()
    {
        base.Setup();
        var sdk = HalvoSDK.Instance;
        sdk.Controller = this;
        m_DBManager = sdk.GetManager<DBManager>();
        m_EventManager = sdk.GetManager<EventManager>();
        m_IsPaletteManagerAvailable = sdk.HasManager<PaletteManager>();
        if (m_IsPaletteManagerAvailable) m_PaletteManager = sdk.GetManager<PaletteManager>();
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void Start() => Application.targetFrameRate = DefaultRefreshRate;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!m_ScenesToHandleLoad.Contains(scene.name)) return;
        // A failing set-up ends this step only, as an engine does with a throwing callback.
        try { SetupLevel(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The level set-up a handled scene load runs.</summary>
    public void SetupLevel()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        m_GameConfig.Init();
        OnBeforeBuildingLevel();
        m_EventManager.TriggerEvent(Bindings.Events.OnLevelLoaded, null);
        if (m_OverrideLevelConfig != null)
        {
            CurrentLevelConfig = m_OverrideLevelConfig;
        }
        else if (m_OverrideLevelIndex != -1)
        {
            CurrentLevelNumber = m_OverrideLevelIndex;
            CurrentLevelConfig = PickLevelConfig(CurrentLevelNumber);
        }
        if (m_IsPaletteManagerAvailable) m_PaletteManager.ApplyPaletteBasedOnWorldNumber(PaletteWorld, CurrentLevelNumber);
        CurrentLevelConfig.BuildLevel(this);
        OnAfterBuildingLevel();
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(start);
        Log.Info($"Level {CurrentLevelNumber} ('{CurrentLevelConfig?.name}') set up in {took.TotalMilliseconds:0.0} ms.");
    }

    /// <summary>The configuration of a level number under the looping rule.</summary>
    protected T2 PickLevelConfig(int levelNumber)
        => m_LevelConfigs[Constants.GetLoopingNumber(levelNumber, m_LevelConfigs.Count, m_LevelsToLoopFrom) - 1];
}

