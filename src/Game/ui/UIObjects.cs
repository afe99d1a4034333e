using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>A UI object that belongs to one or more screens; the UI manager shows and hides it with them.</summary>
public abstract class IUIObject : Behaviour
{
    public List<Bindings.GameCanvasScreenTypes> m_ApplicableCanvasScreens = new();

    public IReadOnlyList<Bindings.GameCanvasScreenTypes> ApplicableCanvasScreens => m_ApplicableCanvasScreens;
}

/// <summary>A plain panel shown and hidden with its screens.</summary>
public class SimpleUI : IUIObject
{
}

/// <summary>The start panel; its button moves on to the in-game screen.</summary>
public class GameStartPanelUI : IUIObject
{
    public UIManager m_UIManager;

    protected override void Awake()
    {
        if (HalvoSDK.HasInstance) m_UIManager = HalvoSDK.Instance.GetManager<UIManager>();
    }

    public void HandleBtnClick() => m_UIManager.ShowCanvasScreen(Bindings.GameCanvasScreenTypes.GameScreen);
}

/// <summary>The praise word of the success screen, picked anew each time it shows.</summary>
public class SuccessMessageUI : IUIObject
{
    public const string EARLY_LEVEL_MESSAGE = "AMAZING!";

    public Text m_MessageTM;
    public List<string> m_Appreciations = new()
    {
        "AWESOME!", "YOU ROCK!", "INCREDIBLE!", "WOW!", "ON A ROLL!", "SWEET!", "CLEANED!", "AMAZING!",
    };

    protected override void OnEnable()
    {
        int level = HalvoSDK.HasInstance ? HalvoSDK.Instance.Controller?.CurrentLevelNumber ?? 0 : 0;
        string message;
        if (level > 2)
        {
            if (m_Appreciations.Count == 0) return;
            message = m_Appreciations[Rng.Range(0, m_Appreciations.Count)];
        }
        else message = EARLY_LEVEL_MESSAGE;
        if (m_MessageTM != null) m_MessageTM.text = message;
    }
}
