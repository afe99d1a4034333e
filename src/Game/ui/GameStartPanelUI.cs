using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The start panel; its button moves on to the in-game screen.</summary>
public class GameStartPanelUI : IUIObject
{
    public UIManager m_UIManager;
    /// <summary>The controls standing along the foot of the screen in the tall layout (TAP TO PLAY,
    /// the hint, the upgrades button): the opening look frames the field above them.</summary>
    public readonly List<RectTransform> m_Foot = new();
    /// <summary>The title block along the top in the tall layout: the opening look frames the field below it.</summary>
    public readonly List<RectTransform> m_Head = new();
    /// <summary>Controls at a side edge in the compact layout (UPGRADES): the opening look keeps the field between them.</summary>
    public readonly List<RectTransform> m_Sides = new();

    protected override void Awake()
    {
        if (HalvoSDK.HasInstance) m_UIManager = HalvoSDK.Instance.GetManager<UIManager>();
    }

    public void HandleBtnClick() => m_UIManager.ShowCanvasScreen(Bindings.GameCanvasScreenTypes.GameScreen);
}
