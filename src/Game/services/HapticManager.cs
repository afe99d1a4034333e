using System.Collections;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>Plays vibrations when the vibration switch is on, with a short cool-down so that
/// bursts of requests do not stack.</summary>
public class HapticManager : Behaviour, IHalvoManager
{
    const float CoolDown = 0.05f;

    bool m_CanPlayHaptik;
    SettingsManager m_SettingsManager;
    bool m_IsCooledDown = true;
    float m_Timer;
    bool m_PlayContinuousHaptic;

    public void Init() => m_SettingsManager = HalvoSDK.Instance.GetManager<SettingsManager>();

    protected override void Start() => m_CanPlayHaptik = m_SettingsManager.CanPlayHaptik;

    static IHapticsDevice Device => Platform.Providers.Haptics;

    public void PlayHaptic(HapticPreset type)
    {
        if (!m_SettingsManager.CanPlayHaptik || !m_IsCooledDown || !Device.SupportsHaptics) return;
        Device.PlayPreset(type);
        m_IsCooledDown = false;
        StartCoroutine(CoolDownRoutine());
    }

    IEnumerator CoolDownRoutine()
    {
        yield return new WaitForSeconds(CoolDown);
        m_IsCooledDown = true;
    }

    // Reads the switch as it was before the first frame: turning vibration off later does not stop these.
    public void PlayTansientHaptic(float intensity, float sharpness)
    {
        if (m_CanPlayHaptik && Device.SupportsHaptics) Device.PlayTransient(intensity, sharpness);
    }
}
