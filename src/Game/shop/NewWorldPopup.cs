using PaintArena.Engine;

namespace Halvo.Tech.IdleArcade;

/// <summary>Shows its pop-up once each time the world (the level number) has risen past the last one it was shown for.</summary>
public class NewWorldPopup : Behaviour
{
    public const string KEY_NEW_WORLD_POPUP_PAYLOAD_KEY = "KEY_NEW_WORLD_POPUP_PAYLOAD_KEY";

    [Serializable]
    public class Payload
    {
        public int LastUnlockedWorldNumber = 1;
    }

    public GameObject m_Popup;

    public Payload GetDefaultPayload() => new() { LastUnlockedWorldNumber = 1 };

    protected override void Start()
    {
        int world = WorldNumber.Current;
        var db = HalvoSDK.Instance.GetManager<DBManager>();
        var payload = db.GetPayload(KEY_NEW_WORLD_POPUP_PAYLOAD_KEY, GetDefaultPayload());
        if (payload.LastUnlockedWorldNumber >= world) return;
        db.SetPayload(KEY_NEW_WORLD_POPUP_PAYLOAD_KEY, new Payload { LastUnlockedWorldNumber = world });
        ShowPopup();
    }

    public void ShowPopup() => m_Popup.SetActive(true);

    public void HidePopup() => m_Popup.SetActive(false);
}

/// <summary>The world on screen is the level number of the registered level-flow controller.</summary>
internal static class WorldNumber
{
    public static int Current => HalvoSDK.HasInstance && HalvoSDK.Instance.Controller != null ? HalvoSDK.Instance.Controller.CurrentLevelNumber : 1;
}
