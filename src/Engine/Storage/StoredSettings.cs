using System.Text.Json;
using System.Text.Json.Nodes;

namespace PaintArena.Engine;

/// <summary>
/// The stored-settings store: integers, floats and strings by key, in "settings.json" of the data
/// folder. Changes stay in memory until <see cref="Save"/> (and are saved at quit).
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    readonly Dictionary<string, JsonValue> m_Values = new();
    readonly string m_Path;

    public string FilePath => m_Path;

    public StoredSettings(string dataPath)
    {
        m_Path = Path.Combine(dataPath, FileName);
        var loaded = AtomicFile.LoadOrSetAside(m_Path, Parse, "Settings file");
        if (loaded != null)
            foreach (var kv in loaded) m_Values[kv.Key] = kv.Value;
    }

    static Dictionary<string, JsonValue> Parse(byte[] bytes)
    {
        var root = JsonNode.Parse(bytes) as JsonObject ?? throw new InvalidDataException("it is not a JSON object");
        var result = new Dictionary<string, JsonValue>();
        foreach (var kv in root)
        {
            if (kv.Value is not JsonValue v) throw new InvalidDataException($"key '{kv.Key}' holds no plain value");
            var kind = v.GetValueKind();
            if (kind != JsonValueKind.Number && kind != JsonValueKind.String)
                throw new InvalidDataException($"key '{kv.Key}' holds neither a number nor a string");
            result[kv.Key] = (JsonValue)v.DeepClone();
        }
        return result;
    }

    public bool HasKey(string key) => m_Values.ContainsKey(key);
    public void DeleteKey(string key) => m_Values.Remove(key);
    public void DeleteAll() => m_Values.Clear();
    public IReadOnlyCollection<string> Keys => m_Values.Keys;

    public void SetInt(string key, int value) => m_Values[key] = JsonValue.Create(value);
    public void SetFloat(string key, float value) => m_Values[key] = JsonValue.Create(value);
    public void SetString(string key, string value) => m_Values[key] = JsonValue.Create(value ?? "");

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!m_Values.TryGetValue(key, out var v)) return defaultValue;
        if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i)) return i;
        if (v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d)) return (int)d;
        return defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!m_Values.TryGetValue(key, out var v) || v.GetValueKind() != JsonValueKind.Number) return defaultValue;
        return v.TryGetValue(out double d) ? (float)d : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!m_Values.TryGetValue(key, out var v) || v.GetValueKind() != JsonValueKind.String) return defaultValue;
        return v.GetValue<string>();
    }

    /// <summary>Writes the store atomically.</summary>
    public void Save()
    {
        var obj = new JsonObject();
        foreach (var kv in m_Values.OrderBy(k => k.Key, StringComparer.Ordinal)) obj[kv.Key] = kv.Value.DeepClone();
        AtomicFile.WriteJson(m_Path, obj, null, indented: true);
    }
}

/// <summary>Stored settings of the runtime on this thread.</summary>
public static class PlayerPrefs
{
    static StoredSettings S => Runtime.Current.Settings;

    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void Save() => S.Save();
}
