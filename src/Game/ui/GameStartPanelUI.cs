using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The start panel; its button moves on to the in-game screen.</summary>
public class GameStartPanelUI : IUIObject
{
    public UIManager m_UIManager;
    /// <summary>The controls below the board in the tall layout (TAP TO PLAY, the hint, the upgrades
    /// button), the title block and level pill above it, and the buttons that may stand at a side
    /// edge (UPGRADES, SHOP). The start screen frames the board in the space they leave, each by where it shows.</summary>
    public readonly List<RectTransform> m_Foot = new();
    public readonly List<RectTransform> m_Head = new();
    public readonly List<RectTransform> m_Sides = new();

    protected override void Awake()
    {
        if (HalvoSDK.HasInstance) m_UIManager = HalvoSDK.Instance.GetManager<UIManager>();
    }

    public void HandleBtnClick() => m_UIManager.ShowCanvasScreen(Bindings.GameCanvasScreenTypes.GameScreen);
}
