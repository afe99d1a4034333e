/*
 * Holds both switches in one Payload that Init fetches from DBManager; each setter changes it and
 * hands the whole object back at once. Init must run before either property is used, as m_Payload
 * is null until then.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>The player's vibration and sound switches, kept in the save file.</summary>
public class SettingsManager : Behaviour, IHalvoManager
{
    public const string GAME_SETTING_PAYLOAD_KEY = "GAME_SETTING_PAYLOAD_KEY";

    public class Payload
    {
        /// <summary>
        /// Both switches start on in a new Payload.
        /// </summary>
        public bool PlayHaptic = true;
        public bool PlaySound = true;
    }

    public GameObject m_Popup;
    Payload m_Payload;
    DBManager m_DBManager;

    public void Init()
    {
        m_DBManager = HalvoSDK.Instance.GetManager<DBManager>();
        m_Payload = m_DBManager.GetPayload(GAME_SETTING_PAYLOAD_KEY, new Payload());
    }

    public bool CanPlayHaptik
    {
        get => m_Payload.PlayHaptic;
        set
        {
            m_Payload.PlayHaptic = value;
            m_DBManager.SetPayload(GAME_SETTING_PAYLOAD_KEY, m_Payload);
        }
    }

    /// <summary>
    /// SoundManager asks this on each PlayAudio call, so a change counts from the next sound.
    /// </summary>
    public bool CanPlaySound
    {
        get => m_Payload.PlaySound;
        set
        {
            m_Payload.PlaySound = value;
            m_DBManager.SetPayload(GAME_SETTING_PAYLOAD_KEY, m_Payload);
        }
    }

    public void ShowPopup() => m_Popup.SetActive(true);
    public void HidePopup() => m_Popup.SetActive(false);
}
