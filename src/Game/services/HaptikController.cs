using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The vibration switch: child 0 shows when vibration is on, child 1 when it is off.
/// Flips from its button, or when its collider is clicked (pressed and released over it).</summary>
public class HaptikController : Behaviour, IMouseUpAsButtonHandler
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

    public void OnMouseUpAsButton() => toggle();

    void UpdateChildren()
    {
        transform.GetChild(0).gameObject.SetActive(isVibrationOn);
        transform.GetChild(1).gameObject.SetActive(!isVibrationOn);
    }
}
