using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>
/// The level flow of an idle-arcade game. A world is a lasting place: its number moves only when
/// the game says the world is done or a test command moves it, and each handled scene load builds
/// the world of that number again with its zones restored.
/// </summary>
public class IdleArcadeController : BaseGameController<IdleArcadeController, IdleArcadeLevelConfig>
{
    public const string KEY_IDLE_WORLD_PAYLOAD = "KEY_IDLE_WORLD_PAYLOAD";

    public class Payload
    {
        public int CurrentLevelNumber = 1;
    }

    protected Payload m_CurrentPayload = new();
    protected NavMeshDataInstance m_NavMeshDataInstance;
    protected int m_CurrencyCollectedInLevel;

    public override int CurrentLevelNumber
    {
        get => m_CurrentPayload.CurrentLevelNumber;
        set => m_CurrentPayload.CurrentLevelNumber = value;
    }

    public override int CurrencyCollectedInLevel
    {
        get => m_CurrencyCollectedInLevel;
        set => m_CurrencyCollectedInLevel = value;
    }

    public Payload DefaultPayload() => new() { CurrentLevelNumber = 1 };

    protected override void OnBeforeBuildingLevel()
    {
        m_CurrentPayload = m_DBManager.GetPayload(KEY_IDLE_WORLD_PAYLOAD, DefaultPayload()) ?? DefaultPayload();
        // A stored number below 1 (an old or hand-edited save) would pick no world at all.
        if (m_CurrentPayload.CurrentLevelNumber < 1) m_CurrentPayload.CurrentLevelNumber = 1;
        CurrentLevelConfig = PickLevelConfig(CurrentLevelNumber);
        if (!m_GameConfig.NeedNavmeshInLevelGeneration) return;
        if (m_NavMeshDataInstance.valid) NavMesh.RemoveNavMeshData(m_NavMeshDataInstance);
        NavMesh.RemoveAllNavMeshData();
        m_NavMeshDataInstance = NavMesh.AddNavMeshData(CurrentLevelConfig.NavMeshData);
    }

    protected override void OnAfterBuildingLevel() => base.OnAfterBuildingLevel();

    public override void CompleteLevel(bool success, int currencyCollected)
    {
        CurrentLevelNumber = HCController.NextLevelNumber(CurrentLevelNumber);
        m_CurrencyCollectedInLevel = currencyCollected;
        m_DBManager.SetPayload(KEY_IDLE_WORLD_PAYLOAD, m_CurrentPayload);
    }

    public void GoToNextLevel() => MoveWorld(+1);

    /// <summary>At world 1 there is no earlier world: nothing happens.</summary>
    public void GoToPreviousLevel()
    {
        if (CurrentLevelNumber <= 1) return;
        MoveWorld(-1);
    }

    void MoveWorld(int by)
    {
        CurrentLevelNumber += by;
        m_DBManager.SetPayload(KEY_IDLE_WORLD_PAYLOAD, m_CurrentPayload);
        HalvoSDK.Instance.GetManager<ScreenManager>().SwitchScene(SceneManager.GetActiveScene().buildIndex);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SceneManager.sceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
    }

    /// <summary>Both level flows live for the whole run; leaving an idle-arcade scene gives the SDK
    /// root back the ordinary controller, so a paint-battle scene after it finds its own.</summary>
    void OnSceneUnloaded(Scene scene)
    {
        if (!m_ScenesToHandleLoad.Contains(scene.name) || !HalvoSDK.HasInstance) return;
        var sdk = HalvoSDK.Instance;
        if (ReferenceEquals(sdk.Controller, this) && HCController.HasInstance) sdk.Controller = HCController.Instance;
    }

    /// <summary>Makes this the SDK root's controller again (a later visit to an idle-arcade scene).</summary>
    public void TakeOver()
    {
        if (HalvoSDK.HasInstance) HalvoSDK.Instance.Controller = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (m_NavMeshDataInstance.valid) NavMesh.RemoveNavMeshData(m_NavMeshDataInstance);
    }
}
