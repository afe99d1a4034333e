using Halvo.Tech;
using Halvo.Tech.IdleArcade;
using PaintArena.Engine;

/// <summary>
/// Keeps the level of every upgradable in the save store and prices its next level from the
/// authored growth rule. It owns the upgrade panels: builds them at start-up and opens them by
/// type. It never touches coins; the panels check the balance and pay before raising a level.
/// </summary>
public class UpgradeManager : Behaviour, IHalvoManager
{
    public enum PanelType
    {
        STYLISTS = 0,
        HAIRSTYLES = 1,
    }

    [Serializable]
    public sealed class PanelConfig
    {
        public PanelType PanelType;
        public IUpgradePanel Panel;
        public Bindings.Cameras CameraToFocus;
    }

    [Serializable]
    public sealed class Payload
    {
        public int CurrentLevel = 1;
    }

    public UpgradeData m_UpgradeData;
    public List<PanelConfig> m_PanelConfigs = new();
    Dictionary<Upgradable, UpgradeData.Config> m_UpgradableToConfig;
    Dictionary<Upgradable, Payload> m_UpgradableToPayload;
    Dictionary<PanelType, PanelConfig> m_UpgradePanelDict;
    DBManager m_DBManager;

    /// <summary>Called with the upgradable and its new level after every level increase.</summary>
    public Action<Upgradable, int> OnUpgrade;

    public void Init()
    {
        m_DBManager = HalvoSDK.Instance.GetManager<DBManager>();
        m_UpgradableToConfig = new Dictionary<Upgradable, UpgradeData.Config>();
        m_UpgradableToPayload = new Dictionary<Upgradable, Payload>();
        m_UpgradePanelDict = new Dictionary<PanelType, PanelConfig>();

        if (m_UpgradeData != null)
            foreach (var config in m_UpgradeData.UpgradeConfigs)
                m_UpgradableToConfig.Add(config.Upgradable, config);

        foreach (var upgradable in Enum.GetValues<Upgradable>())
        {
            // A key holding no record (written by hand or by a broken tool) reads as a first level.
            var payload = m_DBManager.GetPayload(upgradable.ToString(), new Payload()) ?? new Payload();
            m_UpgradableToPayload.Add(upgradable, payload);
        }

        foreach (var config in m_PanelConfigs)
        {
            config.Panel.Init(this);
            m_UpgradePanelDict[config.PanelType] = config;
        }
    }

    /// <summary>The price of the next level, or -1 at the top level. Callers drop the fraction.</summary>
    public float GetCostOfUpgradeFor(Upgradable upgradable)
    {
        var config = m_UpgradableToConfig[upgradable];
        var payload = m_UpgradableToPayload[upgradable];
        Log.Info(upgradable + " " + payload.CurrentLevel + " " + config.MaxUpgradeLevel);
        // A level stored above the maximum (an edited save, a lowered maximum) is at the top too.
        if (payload.CurrentLevel >= config.MaxUpgradeLevel) return -1f;
        return config.GrowthFunction switch
        {
            GrowthFunction.Linear => CostFunctions.LinearCost(config.StartingCost, payload.CurrentLevel, config.LinearRate),
            GrowthFunction.Exponential => CostFunctions.ExponentialCost(config.StartingCost, payload.CurrentLevel, config.GrowthRate),
            _ => 0f,
        };
    }

    public int GetCurrentLevelForUpgradable(Upgradable upgradable) => m_UpgradableToPayload[upgradable].CurrentLevel;

    public UpgradeData.Config ConfigForUpgradable(Upgradable upgradable) => m_UpgradableToConfig[upgradable];

    public UpgradeData.Config GetUpgradeConfigForUpgradable(Upgradable upgradable) => ConfigForUpgradable(upgradable);

    public Payload PayloadForUpgradable(Upgradable upgradable) => m_UpgradableToPayload[upgradable];

    public Payload GetCurrentPayloadOfUpgradable(Upgradable upgradable) => PayloadForUpgradable(upgradable);

    /// <summary>Raises the level by one and stores it. Callers keep it below the top level.</summary>
    public void IncrementUpgradableLevel(Upgradable upgradable)
    {
        var payload = new Payload { CurrentLevel = m_UpgradableToPayload[upgradable].CurrentLevel + 1 };
        m_UpgradableToPayload[upgradable] = payload;
        m_DBManager.SetPayload(upgradable.ToString(), payload);
        // The coins for this level are already written out; write the level too, so a crash
        // before the next focus loss or scene switch cannot lose what was paid for.
        m_DBManager.CommitDB();
        OnUpgrade?.Invoke(upgradable, payload.CurrentLevel);
    }

    /// <summary>Opens a panel and moves the camera to its view.</summary>
    public void ShowPopup(PanelType type)
    {
        var config = m_UpgradePanelDict[type];
        config.Panel.ShowPopup();
        // A scene without cameras to switch (a menu scene) keeps its view.
        var switcher = CameraSwitcher.Instance;
        if (switcher != null) switcher.SwitchCameraPermanent(config.CameraToFocus);
    }

    /// <summary>Closes a panel; the panel itself decides whether the camera goes back.</summary>
    public void HidePopup(PanelType type) => m_UpgradePanelDict[type].Panel.HidePopup();

    public void DebugShowPopup(PanelType panelType) => m_UpgradePanelDict[panelType].Panel.ShowPopup();

    public void DebugHidePopup(PanelType panelType) => m_UpgradePanelDict[panelType].Panel.HidePopup();

    /// <summary>The level of <paramref name="upgradable"/>, false before the levels are restored.</summary>
    public bool TryGetLevel(Upgradable upgradable, out int level)
    {
        level = 1;
        if (m_UpgradableToPayload == null || !m_UpgradableToPayload.TryGetValue(upgradable, out var payload)) return false;
        level = payload.CurrentLevel;
        return true;
    }

    /// <summary>Whether a panel of this type was authored.</summary>
    public bool HasPanel(PanelType type) => m_UpgradePanelDict != null && m_UpgradePanelDict.ContainsKey(type);
}
