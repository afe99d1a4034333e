using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Opens the hidden test menu when a finger is held on the interface for longer than the hold time.</summary>
public class CheatMenuSystem : TouchBasedBehaviour
{
    public GameObject m_CheatCanvas;
    public int m_SceneIndex = 2;
    public float m_HoldTime = 5f;
    public bool m_InTouch;
    public float m_TouchStartTime;

    public override void OnFingerDown(Finger finger)
    {
        if (!finger.IsOverGui) return;
        Log.Info("Here");
        m_TouchStartTime = Time.time;
        m_InTouch = true;
    }

    public override void OnFingerUp(Finger finger) => m_InTouch = false;

    protected override void LateUpdate()
    {
        if (m_InTouch && Time.time - m_TouchStartTime > m_HoldTime && m_CheatCanvas != null)
            m_CheatCanvas.SetActive(true);
    }

    public void CloseCheatMenu()
    {
        if (m_CheatCanvas != null) m_CheatCanvas.SetActive(false);
    }
}
