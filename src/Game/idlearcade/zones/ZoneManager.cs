using System.Collections;
using System.Text;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Owns the zones of the current idle-arcade level: restores their states from the store when the
/// level starts, stores what changes, keeps the set of usable zones and announces when it is ready.
/// </summary>
public class ZoneManager : Behaviour
{
    public const string ZONEMANAGER_PAYLOAD_KEY_PREFIX = "ZONEMANAGER_PAYLOAD_KEY";
    const float PAYLOAD_WRITE_DELAY = 0.1f;

    public class Payload
    {
        public Dictionary<string, IZone.States> ZoneStateDict = new();

        public override string ToString()
        {
            var text = new StringBuilder("\n");
            foreach (var entry in ZoneStateDict)
                text.Append("Key - ").Append(entry.Key).Append(", Value - ").Append(entry.Value.ToString()).Append('\n');
            return text.ToString();
        }
    }

    public GameConfig GameConfig;
    public List<IZone> AllZones = new();

    protected DBManager m_DBManager;
    protected IGameController m_GameController;
    protected EventManager m_EventManager;
    protected Payload m_Payload;
    protected int m_CurrentLevelNumber = 1;
    protected HashSet<IZone> m_AvailableZones;

    public HashSet<IZone> AvailableZones => m_AvailableZones;
    public Payload CurrentPayload => m_Payload;

    public string PayloadKey => ZONEMANAGER_PAYLOAD_KEY_PREFIX + m_CurrentLevelNumber;

    public string ZoneKey(IZone zone) => zone.UniqueZoneId + "_" + m_CurrentLevelNumber;

    public void Init()
    {
        var sdk = HalvoSDK.Instance;
        m_DBManager = sdk.GetManager<DBManager>();
        m_GameController = sdk.Controller;
        m_EventManager = sdk.GetManager<EventManager>();
        m_CurrentLevelNumber = m_GameController.CurrentLevelNumber;
        m_AvailableZones = new HashSet<IZone>();
        m_Payload = m_DBManager.GetPayload(PayloadKey, new Payload()) ?? new Payload();
        m_Payload.ZoneStateDict ??= new Dictionary<string, IZone.States>();

        foreach (var zone in AllZones) zone.OnStateChange += OnZoneStateChange;
        foreach (var zone in AllZones)
        {
            if (m_Payload.ZoneStateDict.TryGetValue(ZoneKey(zone), out var stored) && Known(ZoneKey(zone), stored)) zone.SetState(stored);
            else zone.SetDefaultState();
            if (zone.CurrentState == typeof(IZoneAvailable)) m_AvailableZones.Add(zone);
        }
        m_EventManager.TriggerEvent(Bindings.Events.OnZoneManagerInitialized, this);
    }

    /// <summary>Whether a stored state is one the game knows; a number from a newer or edited save is
    /// reported and the zone starts from its default (the entry stays as it was stored).</summary>
    static bool Known(string key, IZone.States stored)
    {
        if (Enum.IsDefined(stored)) return true;
        Log.Warning($"Zone '{key}': stored state {(int)stored} is unknown; it starts in its default state.");
        return false;
    }

    /// <summary>Kept for level configurations that read zone layouts from elsewhere; zones come from the level build.</summary>
    public void LoadConfiguration() { }

    public void OnZoneStateChange(IZone zone, Type oldState, Type newState)
    {
        if (newState == typeof(IZoneUnlock))
        {
            m_Payload.ZoneStateDict[ZoneKey(zone)] = IZone.States.AVAILABLE;
            m_AvailableZones.Add(zone);
        }
        else if (newState == typeof(IZoneAvailableForUnlock) && oldState == typeof(IZoneHidden))
        {
            m_Payload.ZoneStateDict[ZoneKey(zone)] = IZone.States.AVAILABLE_FOR_UNLOCK;
        }
        StartCoroutine(WritePayloadSoon());
    }

    IEnumerator WritePayloadSoon()
    {
        yield return new WaitForSeconds(PAYLOAD_WRITE_DELAY);
        m_DBManager.SetPayload(PayloadKey, m_Payload);
    }

    protected override void OnDestroy()
    {
        foreach (var zone in AllZones)
            if (zone != null) zone.OnStateChange -= OnZoneStateChange;
    }
}
