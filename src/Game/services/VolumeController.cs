/*
 * Mirrors the stored sound setting in two child objects. Start reads CanPlaySound from the
 * settings manager, and Toggle flips the local copy, writes it back and redraws, so Start must
 * have run before Toggle. The object needs at least two children.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The sound switch: child 0 shows when sound is on, child 1 when it is off.</summary>
public class VolumeController : Behaviour
{
    public bool isMusicOn = true;
    SettingsManager m_SettingsManager;

    protected override void Start()
    {
        m_SettingsManager = HalvoSDK.Instance.GetManager<SettingsManager>();
        isMusicOn = m_SettingsManager.CanPlaySound;
        UpdateChildren();
    }

    public void Toggle()
    {
        isMusicOn = !isMusicOn;
        m_SettingsManager.CanPlaySound = isMusicOn;
        UpdateChildren();
    }

    void UpdateChildren()
    {
        transform.GetChild(0).gameObject.SetActive(isMusicOn);
        transform.GetChild(1).gameObject.SetActive(!isMusicOn);
    }
}
