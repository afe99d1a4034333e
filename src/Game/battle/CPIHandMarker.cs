using PaintArena.Engine;

/// <summary>A hand drawn where the finger touches, for screen recordings; it lingers a moment after the finger lifts.</summary>
public sealed class CPIHandMarker : Behaviour
{
    public RectTransform m_HandParent;
    public float m_DisableHandAfter = 0.4f;
    internal bool m_IsFingerDown;
    Finger m_Finger;
    float m_HideAt = -1f;

    protected override void OnEnable()
    {
        TouchInput.OnFingerDown += FingerDown;
        TouchInput.OnFingerUp += FingerUp;
    }

    protected override void OnDisable()
    {
        TouchInput.OnFingerDown -= FingerDown;
        TouchInput.OnFingerUp -= FingerUp;
    }

    void FingerDown(Finger finger)
    {
        m_IsFingerDown = true;
        m_Finger = finger;
        m_HideAt = -1f; // a pending hide is cancelled, so a quick re-touch does not flicker
        if (m_HandParent != null) m_HandParent.gameObject.SetActive(true);
    }

    void FingerUp(Finger finger)
    {
        m_IsFingerDown = false;
        m_HideAt = Time.time + m_DisableHandAfter;
    }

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
