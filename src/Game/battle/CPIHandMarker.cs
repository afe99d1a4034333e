using PaintArena.Engine;

/// <summary>A hand drawn where the finger touches, for screen recordings; it lingers a moment after the finger lifts.</summary>
public sealed class CPIHandMarker : TouchBasedBehaviour
{
    public RectTransform m_HandParent;
    public float m_DisableHandAfter = 0.4f;
    float m_HideAt = -1f;

    public override void OnFingerDown(Finger finger)
    {
        m_HideAt = -1f; // a pending hide is cancelled, so a quick re-touch does not flicker
        if (m_HandParent != null) m_HandParent.gameObject.SetActive(true);
    }

    public override void OnFingerUp(Finger finger) => m_HideAt = Time.time + m_DisableHandAfter;

    protected override void Update()
    {
        if (m_HandParent == null) return;
        if (m_IsFingerDown && m_Finger != null) m_HandParent.screenPosition = m_Finger.ScreenPosition;
        else if (m_HideAt >= 0f && Time.time >= m_HideAt)
        {
            m_HideAt = -1f;
            m_HandParent.gameObject.SetActive(false);
        }
    }
}
