using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// The key-value store of payloads: an in-memory copy of "gameData.es3", written to disk when
/// the application loses focus and before the UI switches scenes.
/// </summary>
public class DBManager : Behaviour, IHalvoManager
{
    public const string DB_FILE_NAME = "gameData.es3";

    SaveFile m_CacheSettings;
    // Focus loss and scene switches only write when a payload changed, so a first start writes nothing.
    bool m_Dirty;

    static SaveFile DefaultStore => Runtime.Current.SaveFiles.Default;

    public void Init()
    {
        // Written at once; a folder that refuses it is reported once and the game plays on.
        DefaultStore.Save("Dummy", "Dummy");
        m_CacheSettings = Runtime.Current.SaveFiles.Open(DB_FILE_NAME);
    }

    protected override void OnEnable()
    {
        if (!HalvoSDK.HasInstance) return;
        foreach (var manager in HalvoSDK.Instance.OrderedManagers)
            if (manager is ISceneSwitchNotifier switcher) switcher.OnBeforeSwitchScene += OnBeforeSwitchScene;
    }

    void OnBeforeSwitchScene() => CommitIfChanged();

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) CommitIfChanged();
    }

    public T GetPayload<T>(string key, T defaultVal) => m_CacheSettings.Load(key, defaultVal);

    public void SetPayload<T>(string key, T payload)
    {
        m_CacheSettings.Save(key, payload);
        m_Dirty = true;
    }

    /// <summary>Writes the in-memory save file to disk. A write the disk refuses is reported once
    /// and kept in memory for the next try; it never throws.</summary>
    public bool CommitDB()
    {
        if (m_CacheSettings == null) return false;
        if (!m_CacheSettings.TryCommit()) return false;
        m_Dirty = false;
        return true;
    }

    /// <summary>Writes the save file when a payload changed since the last write.</summary>
    public void CommitIfChanged()
    {
        if (m_Dirty) CommitDB();
    }

    public bool HasKey(string key) => DefaultStore.HasKey(key);

    public void DeletePayload(string key) => DefaultStore.DeleteKey(key);

    public void DeleteDB()
    {
        var store = DefaultStore;
        foreach (var key in store.Keys) store.DeleteKey(key);
    }

    public void ClearDB() => DeleteDB();

    public void DumpDB()
    {
        var store = DefaultStore;
        var keys = store.Keys;
        if (keys.Count == 0) Log.Info("DB is empty");
        foreach (var key in keys) Log.Info("Key:" + key + ", Value:" + ValueText(store.LoadText(key)));
    }

    /// <summary>A stored value as its own text: a string as it stands (no quotes), a number or a
    /// switch as written; a record, whose class the file does not keep, as its stored fields.</summary>
    static string ValueText(string json)
    {
        if (string.IsNullOrEmpty(json) || json == "null") return "";
        if (json[0] != '"') return json;
        try { return System.Text.Json.Nodes.JsonNode.Parse(json)?.GetValue<string>() ?? ""; }
        catch (System.Text.Json.JsonException) { return json; }
    }

    public void ClearPlayerPrefs()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
    }
}

/// <summary>A manager that announces a scene switch before it happens (the UI's scene switcher).</summary>
public interface ISceneSwitchNotifier
{
    event Action OnBeforeSwitchScene;
}
