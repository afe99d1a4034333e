using Halvo.Tech;
using PaintArena.Engine;

/// <summary>
/// When play begins (the in-game screen first shows), the camera takes in the whole arena for a
/// moment from the level-complete framing, then goes back to following the player.
/// </summary>
public sealed class ArenaGlance : Behaviour
{
    public VirtualCamera m_FightCamera;
    /// <summary>The camera whose framing of the whole field the glance borrows.</summary>
    public VirtualCamera m_Framing;
    public float m_Seconds = 1.5f;
    UIManager m_UI;
    bool m_Done;

    protected override void OnEnable()
    {
        if (m_UI == null && HalvoSDK.HasInstance) HalvoSDK.Instance.TryGetManager(out m_UI);
        if (m_UI != null) m_UI.ScreenShown += OnScreenShown;
    }

    protected override void OnDisable()
    {
        if (m_UI != null) m_UI.ScreenShown -= OnScreenShown;
    }

    void OnScreenShown(Bindings.GameCanvasScreenTypes screen)
    {
        if (m_Done || screen != Bindings.GameCanvasScreenTypes.GameScreen) return;
        m_Done = true;
        var switcher = CameraSwitcher.Instance;
        if (switcher == null || m_FightCamera == null) return;
        if (m_Framing != null)
        {
            m_FightCamera.transform.SetPositionAndRotation(m_Framing.transform.position, m_Framing.transform.rotation);
            m_FightCamera.fieldOfView = m_Framing.fieldOfView;
        }
        switcher.SwitchCameraTemporary(Bindings.Cameras.FightCamera, m_Seconds);
    }
}
