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

    // One odd value costs only its own key: the coin balance beside it must not go with it.
    Dictionary<string, JsonValue> Parse(byte[] bytes)
    {
        var root = JsonNode.Parse(BoundedFile.CheckedUtf8(bytes).Span, null, AtomicFile.StrictDocument) as JsonObject
            ?? throw new InvalidDataException("it is not a JSON object");
        var result = new Dictionary<string, JsonValue>();
        foreach (var kv in root)
        {
            var kind = kv.Value?.GetValueKind() ?? JsonValueKind.Null;
            if (kv.Value is not JsonValue v || (kind != JsonValueKind.Number && kind != JsonValueKind.String))
            {
                Log.Warning($"Settings file '{m_Path}': key '{Log.Printable(kv.Key)}' holds {Describe(kind)}, neither a number nor a text; dropped it and kept the other keys.");
                continue;
            }
            result[kv.Key] = (JsonValue)v.DeepClone();
        }
        return result;
    }

    static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => kind.ToString(),
    };


    public bool HasKey(string key) => m_Values.ContainsKey(key);
    public void DeleteKey(string key) => m_Values.Remove(key);
    public void DeleteAll() => m_Values.Clear();

    /// <summary>Forgets every value and removes the file, as <see cref="SaveFiles.Forget"/> does.</summary>
    public void Forget()
    {
        m_Values.Clear();
        AtomicFile.Remove(m_Path);
    }
    public IReadOnlyCollection<string> Keys => m_Values.Keys;

    public void SetInt(string key, int value) => m_Values[key] = JsonValue.Create(value);
    public void SetFloat(string key, float value) => m_Values[key] = JsonValue.Create(value);
    public void SetString(string key, string value) => m_Values[key] = JsonValue.Create(value ?? "");

    /// <summary>The whole number under the key. A number written as a text (a hand edit) is read; one
    /// beyond the 32-bit range saturates instead of wrapping; anything else gives the default.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!m_Values.TryGetValue(key, out var v)) return defaultValue;
        var kind = v.GetValueKind();
        if (kind == JsonValueKind.Number && v.TryGetValue(out int i)) return i;
        double d;
        if (kind == JsonValueKind.Number && v.TryGetValue(out d)) return Saturate(d, defaultValue);
        if (kind == JsonValueKind.String && double.TryParse(v.GetValue<string>().Trim(), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out d))
            return Saturate(d, defaultValue);
        return defaultValue;
    }

    static int Saturate(double d, int defaultValue)
        => double.IsNaN(d) ? defaultValue : d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;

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

    /// <summary>Saves; a write the disk refuses is reported once and the values live on in memory.</summary>
    public bool TrySave() => AtomicFile.Guarded(m_Path, Save);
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
    public static void Save() => S.TrySave();
}
