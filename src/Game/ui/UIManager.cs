using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Shows one screen at a time. A screen is the set of UI objects that name it; switching hides
/// every object of the current screen, then shows every object of the new one, so an object on
/// both screens is disabled and enabled again.
/// </summary>
public class UIManager : Behaviour, IHalvoManager
{
    [Serializable]
    public class SceneToCanvasConfig
    {
        public int SceneBuildIndex;
        public Bindings.GameCanvasScreenTypes CanvasType;
    }

    public UIModuleConfig m_UIModuleConfig;
    public GameObject m_CanvasParent;
    public List<SceneToCanvasConfig> m_SceneToCanvasTypeConfig = new();
    Bindings.GameCanvasScreenTypes m_CurrentScreenType;
    EventManager m_EventManager;
    public List<IUIObject> m_UIObjects = new();
    Dictionary<Bindings.GameCanvasScreenTypes, List<IUIObject>> m_ScreenToUIObjects;
    Dictionary<int, Bindings.GameCanvasScreenTypes> m_SceneIndexToCanvasType;

    /// <summary>Screen shown for a scenario in authoring tests (<see cref="TestCanvasScreen"/>).</summary>
    public Bindings.GameCanvasScreenTypes m_TestScreen;

    public Bindings.GameCanvasScreenTypes CurrentScreenType => m_CurrentScreenType;

    /// <summary>Raised after a screen has been shown, with that screen.</summary>
    public event Action<Bindings.GameCanvasScreenTypes> ScreenShown;

    /// <summary>Whether <paramref name="screenType"/> is the screen up now and has objects to show.</summary>
    public bool IsShowing(Bindings.GameCanvasScreenTypes screenType)
        => m_CurrentScreenType == screenType && ObjectsOf(screenType).Count > 0;

    public void Init()
    {
        m_ScreenToUIObjects = new Dictionary<Bindings.GameCanvasScreenTypes, List<IUIObject>>(EnumComparer<Bindings.GameCanvasScreenTypes>.Instance);
        m_SceneIndexToCanvasType = new Dictionary<int, Bindings.GameCanvasScreenTypes>();
        foreach (var uiObject in m_UIObjects)
        {
            if (uiObject == null) continue;
            foreach (var screen in uiObject.ApplicableCanvasScreens)
            {
                if (!m_ScreenToUIObjects.TryGetValue(screen, out var set))
                    m_ScreenToUIObjects[screen] = set = new List<IUIObject>();
                if (!set.Contains(uiObject)) set.Add(uiObject);
            }
            uiObject.gameObject.SetActive(false);
        }
        foreach (var entry in m_SceneToCanvasTypeConfig)
            m_SceneIndexToCanvasType[entry.SceneBuildIndex] = entry.CanvasType;
    }

    protected override void OnEnable()
    {
        // The match manager asks for its end screens through this seam.
        ScreenRequests.ShowRequested += ShowCanvasScreen;
        if (!HalvoSDK.HasInstance) return;
        m_EventManager = HalvoSDK.Instance.GetManager<EventManager>();
        m_EventManager?.StartListening(Bindings.Events.OnLevelLoaded, OnLevelLoaded);
    }

    protected override void OnDisable()
    {
        ScreenRequests.ShowRequested -= ShowCanvasScreen;
        if (m_EventManager != null) m_EventManager.StopListening(Bindings.Events.OnLevelLoaded, OnLevelLoaded);
    }

    public void ShowCanvasScreen(Bindings.GameCanvasScreenTypes screenType)
    {
        if (m_ScreenToUIObjects == null || !m_ScreenToUIObjects.TryGetValue(screenType, out var next)) return;
        if (m_ScreenToUIObjects.TryGetValue(m_CurrentScreenType, out var current))
            foreach (var uiObject in current)
                if (uiObject != null) uiObject.gameObject.SetActive(false);
        m_CurrentScreenType = screenType;
        foreach (var uiObject in next)
            if (uiObject != null) uiObject.gameObject.SetActive(true);
        ScreenShown?.Invoke(screenType);
    }

    public void HideCanvasScreen(Bindings.GameCanvasScreenTypes screenType)
    {
        if (m_ScreenToUIObjects == null || !m_ScreenToUIObjects.TryGetValue(screenType, out var set)) return;
        foreach (var uiObject in set)
            if (uiObject != null) uiObject.gameObject.SetActive(false);
    }

    public void OnLevelLoaded(object data) => SetupDefaulCanvas();

    public void SetupDefaulCanvas()
    {
        if (m_SceneIndexToCanvasType == null) return;
        if (m_SceneIndexToCanvasType.TryGetValue(SceneManager.GetActiveScene().buildIndex, out var screen))
            ShowCanvasScreen(screen);
    }

    /// <summary>Authoring: collects every UI object under the canvas parent, inactive ones included, in hierarchy order.</summary>
    public void LoadConfigurations()
    {
        m_UIObjects = m_CanvasParent == null
            ? new List<IUIObject>()
            : new List<IUIObject>(m_CanvasParent.GetComponentsInChildren<IUIObject>(true));
    }

    public void TestCanvasScreen() => ShowCanvasScreen(m_TestScreen);

    /// <summary>The objects of a screen in the order they are shown; empty when none names it.</summary>
    public IReadOnlyList<IUIObject> ObjectsOf(Bindings.GameCanvasScreenTypes screenType)
        => m_ScreenToUIObjects != null && m_ScreenToUIObjects.TryGetValue(screenType, out var set) ? set : Array.Empty<IUIObject>();
}

/// <summary>The screens' configuration: the screen names behind <c>Bindings.GameCanvasScreenTypes</c>.</summary>
public class UIModuleConfig : IModuleConfig
{
    public const string UI_ASSET_PATH = "Assets/Halvo/Modules/UI-Module/Prefabs";

    public List<string> GameCanvasScreenTypes = new() { "StartScreen", "GameScreen", "GameOverSuccessScreen", "GameOverFailScreen" };
    public List<string> m_UITemplateFolders = new() { UI_ASSET_PATH };

    public override List<CodeGenerator.Binding> Bindings()
        => new() { new CodeGenerator.Binding { Name = "GameCanvasScreenTypes", Values = new List<string>(GameCanvasScreenTypes) } };

    public override void Setup() => throw new NotImplementedException();
}
