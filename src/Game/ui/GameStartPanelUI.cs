using PaintArena.Engine;

namespace Halvo.Tech;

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
