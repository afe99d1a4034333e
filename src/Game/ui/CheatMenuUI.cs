/*
 * Start copies the level configurations into a list and appends their names to the dropdown,
 * preselecting the stored override. OverrideLevel turns the dropdown value back into a list index
 * and stores that level's name in PlayerPrefs. Dropdown entry 0 means no level, so list index and
 * dropdown value differ by one throughout. The result of storing or clearing is written to the log
 * field, if there is one.
 */
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The test menu: store or remove a level override chosen from the shipped level configurations,
/// or clear the game's stored settings (the coin balance, the shop and the save file stay).
/// </summary>
public class CheatMenuUI : Behaviour
{
    public const string NO_LEVEL_SELECTED = "Select a level to override";
    public const string OVERRIDE_SET = "Set an override for level - ";
    public const string SETTINGS_CLEARED = "Stored settings cleared.";

    /// <summary>The keys the reset deletes, in order.</summary>
    public static readonly string[] ResetKeys =
    {
        Constants.KEY_CAN_PLAY_HAPTIC, Constants.KEY_CAN_PLAY_SOUND, Constants.KEY_COIN_COUNT,
        Constants.KEY_CURRENT_LEVEL_NULBER, Constants.KEY_LAST_PALETTE_CHANGE_LEVEL_NUMBER,
        Constants.KEY_PALETTE_INDEX, Constants.KEY_OVERRIDE_LEVEL_STRING,
    };

    public InputField m_EventLogger;
    public Dropdown m_LevelDropdown;
    public List<ILevelConfig> m_LevelConfigs = new();
    /// <summary>Where the shipped level configurations come from; none: the level-flow controller's list.</summary>
    public Func<IEnumerable<ILevelConfig>> m_LevelSource;

    /// <summary>
    /// Gives an empty list when there is no SDK instance or its controller is not an HCController,
    /// so the menu still opens without levels.
    /// </summary>
    static IEnumerable<ILevelConfig> ControllerLevels()
        => HalvoSDK.HasInstance && HalvoSDK.Instance.Controller is HCController hc
            ? hc.LevelConfigList
            : Array.Empty<ILevelConfig>();

    protected override void Start()
    {
        m_LevelConfigs = new List<ILevelConfig>((m_LevelSource ?? ControllerLevels)());
        string stored = PlayerPrefs.GetString(Constants.KEY_OVERRIDE_LEVEL_STRING, "");
        var names = new List<string>(m_LevelConfigs.Count);
        int selected = 0;
        for (int i = 0; i < m_LevelConfigs.Count; i++)
        {
            names.Add(m_LevelConfigs[i].name);
            // Testing for 0 lets the first of several equal names win. A match at index 2 selects
            // entry 3; a stored name that matches no level leaves entry 0.
            if (selected == 0 && m_LevelConfigs[i].name == stored) selected = i + 1;
        }
        m_LevelDropdown.AddOptions(names);
        // Set without notifying, so restoring the stored choice does not count as a change by the
        // user.
        m_LevelDropdown.SetValueWithoutNotify(selected);
    }

    public void OverrideLevel()
    {
        int value = m_LevelDropdown.value;
        if (value == 0)
        {
            WriteLog(NO_LEVEL_SELECTED);
            return;
        }
        // Undoes the shift made in Start: value 3 reads m_LevelConfigs[2]. The list must therefore
        // keep the order in which the names were added.
        string name = m_LevelConfigs[value - 1].name;
        PlayerPrefs.SetString(Constants.KEY_OVERRIDE_LEVEL_STRING, name);
        PlayerPrefs.Save();
        WriteLog(OVERRIDE_SET + name);
    }

    public void ResetOverrideLevel()
    {
        // Only the stored key goes; the dropdown keeps showing its current entry.
        PlayerPrefs.DeleteKey(Constants.KEY_OVERRIDE_LEVEL_STRING);
        PlayerPrefs.Save();
    }

    public void ClearStoredSettings()
    {
        foreach (var key in ResetKeys) PlayerPrefs.DeleteKey(key);
        PlayerPrefs.Save();
        WriteLog(SETTINGS_CLEARED);
    }

    /// <summary>
    /// Picking an entry stores nothing by itself; OverrideLevel reads the dropdown when it is
    /// called.
    /// </summary>
    public void OnDropDownValueChange(int index) { }

    void WriteLog(string line)
    {
        if (m_EventLogger != null) m_EventLogger.text = line;
    }
}
