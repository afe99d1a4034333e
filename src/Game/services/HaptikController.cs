using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The vibration switch: child 0 shows when vibration is on, child 1 when it is off.</summary>
public class HaptikController : Behaviour
{
    public bool isVibrationOn = true;
    SettingsManager m_SettingsManager;

    protected override void Start()
    {
        m_SettingsManager = HalvoSDK.Instance.GetManager<SettingsManager>();
        isVibrationOn = m_SettingsManager.CanPlayHaptik;
        UpdateChildren();
    }

    public void toggle()
    {
        isVibrationOn = !isVibrationOn;
        m_SettingsManager.CanPlayHaptik = isVibrationOn;
        UpdateChildren();
    }

    int m_PressedFinger = -1;

    protected override void OnEnable()
    {
        TouchInput.OnFingerDown += OnFingerDown;
        TouchInput.OnFingerUp += OnFingerUp;
    }

    protected override void OnDisable()
    {
        TouchInput.OnFingerDown -= OnFingerDown;
        TouchInput.OnFingerUp -= OnFingerUp;
        m_PressedFinger = -1;
    }

    // A click on the object's collider: pressed and released over it.
    void OnFingerDown(Finger finger)
    {
        if (IsOverMe(finger)) m_PressedFinger = finger.Index;
    }

    void OnFingerUp(Finger finger)
    {
        if (finger.Index != m_PressedFinger) return;
        m_PressedFinger = -1;
        if (IsOverMe(finger)) toggle();
    }

    bool IsOverMe(Finger finger)
    {
        var camera = Camera.main;
        if (camera == null || GetComponent<Collider>() == null) return false;
        var ray = camera.ScreenPointToRay(finger.ScreenPosition);
        return Physics.Raycast(ray.origin, ray.direction, out var hit) && hit.collider.gameObject == gameObject;
    }

    void UpdateChildren()
    {
        transform.GetChild(0).gameObject.SetActive(isVibrationOn);
        transform.GetChild(1).gameObject.SetActive(!isVibrationOn);
    }
}
