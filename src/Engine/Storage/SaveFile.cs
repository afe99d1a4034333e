using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace PaintArena.Engine;

/// <summary>
/// The save-file serializer: a named file of the data folder held in a memory cache. Values are
/// stored by key as JSON of their public fields (enumerations by value, dictionaries keyed by
/// strings or enumerations); reading asks for the type, so no type names are in the file.
/// Nothing reaches the disk until <see cref="Commit"/>, unless <see cref="AutoCommit"/> is set.
/// </summary>
public sealed class SaveFile
{
    const int FormatVersion = 1;

    static JsonSerializerOptions s_Options = NewOptions(null);
    static readonly List<IJsonTypeInfoResolver> s_Known = new();

    static JsonSerializerOptions NewOptions(IJsonTypeInfoResolver known) => new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        MaxDepth = 64,
        Converters = { new EnumKeyDictionaryConverterFactory() },
        TypeInfoResolver = known == null
            ? new DefaultJsonTypeInfoResolver()
            : JsonTypeInfoResolver.Combine(known, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Adds metadata compiled ahead of time (a source-generated context) for stored types;
    /// other types are still described by reflection, which costs tens of milliseconds for the first
    /// one. The context must include fields, as the reflection side does, so the files stay the same.
    /// Call before the first save or load.</summary>
    public static void AddTypeInfo(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (s_Known)
        {
            if (s_Known.Contains(resolver)) return;
            s_Known.Add(resolver);
            s_Options = NewOptions(JsonTypeInfoResolver.Combine(s_Known.ToArray()));
        }
    }

    /// <summary>Writes each sample and reads it back with the stores' serializer, storing nothing: the
    /// first value of a type costs milliseconds to describe, and a worker thread that does this beside
    /// the start leaves the stores' first save of that type ready. Call after <see cref="AddTypeInfo"/>.</summary>
    public static void WarmUp(params object[] samples)
    {
        foreach (var sample in samples)
        {
            if (sample == null) continue;
            try
            {
                var type = sample.GetType();
                JsonSerializer.SerializeToNode(sample, type, s_Options)?.Deserialize(type, s_Options);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                // Only a head start is lost; the store reports a type it cannot write when it writes it.
            }
        }
    }

    readonly Dictionary<string, JsonNode> m_Entries = new(StringComparer.Ordinal);

    public string Name { get; }
    public string FilePath { get; }
    /// <summary>Write to disk after every change.</summary>
    public bool AutoCommit { get; set; }

    internal SaveFile(string dataPath, string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"A save file is named by a plain file name, not '{name}'.", nameof(name));
        Name = name;
        FilePath = Path.Combine(dataPath, name);
        var loaded = AtomicFile.LoadOrSetAside(FilePath, Parse, "Save file");
        if (loaded != null)
            foreach (var kv in loaded) m_Entries[kv.Key] = kv.Value;
    }

    static Dictionary<string, JsonNode> Parse(byte[] bytes)
    {
        var root = JsonNode.Parse(BoundedFile.CheckedUtf8(bytes).Span, null, AtomicFile.StrictDocument) as JsonObject ?? throw new InvalidDataException("it is not a JSON object");
        if (root["entries"] is not JsonObject entries) throw new InvalidDataException("it has no entries");
        var result = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
        foreach (var kv in entries) result[kv.Key] = kv.Value?.DeepClone();
        return result;
    }

    public bool HasKey(string key) => m_Entries.ContainsKey(key);

    public IReadOnlyList<string> Keys => m_Entries.Keys.ToArray();

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent,
    /// null, or not readable as <typeparamref name="T"/> (which is logged).</summary>
    public T Load<T>(string key, T defaultValue)
    {
        if (!m_Entries.TryGetValue(key, out var node)) return defaultValue;
        if (node == null)
        {
            Log.Warning($"Save file '{FilePath}': key '{key}' holds null; using the default.");
            return defaultValue;
        }
        try
        {
            return node.Deserialize<T>(s_Options) ?? defaultValue;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Log.Warning($"Save file '{FilePath}': key '{key}' is not a {typeof(T).Name} ({e.Message}); using the default.");
            return defaultValue;
        }
    }

    /// <summary>The stored value as JSON text, for debugging dumps.</summary>
    public string LoadText(string key) => m_Entries.TryGetValue(key, out var n) ? n?.ToJsonString() ?? "" : null;

    public void Save<T>(string key, T value)
    {
        m_Entries[key] = JsonSerializer.SerializeToNode(value, s_Options);
        if (AutoCommit) TryCommit();
    }

    public void DeleteKey(string key)
    {
        if (m_Entries.Remove(key) && AutoCommit) TryCommit();
    }

    public void DeleteAll()
    {
        m_Entries.Clear();
        if (AutoCommit) TryCommit();
    }

    internal void ClearInMemory() => m_Entries.Clear();

    /// <summary>Commits; a write the disk refuses is reported once and the cache lives on.</summary>
    public bool TryCommit() => AtomicFile.Guarded(FilePath, Commit);

    /// <summary>Writes the cache to disk atomically.</summary>
    public void Commit()
    {
        var entries = new JsonObject();
        foreach (var kv in m_Entries) entries[kv.Key] = kv.Value?.DeepClone();
        var root = new JsonObject { ["version"] = FormatVersion, ["entries"] = entries };
        AtomicFile.WriteJson(FilePath, root, s_Options);
    }
}

/// <summary>The open save files of one runtime; each file is read from disk once.</summary>
public sealed class SaveFiles
{
    /// <summary>The file addressed when no file name is given.</summary>
    public const string DefaultFileName = "SaveFile.es3";

    readonly string m_DataPath;
    readonly Dictionary<string, SaveFile> m_Open = new(StringComparer.Ordinal);

    public SaveFiles(string dataPath) => m_DataPath = dataPath;

    /// <summary>
    /// Reads and writes a small document on a worker thread, as the stores do, touching no file.
    /// The serializer's first reader and writer cost ~15 ms of start-up to compile and set up;
    /// done beside the start, the stores' first open and commit find them ready.
    /// </summary>
    public static Task WarmUpInBackground() => StartupWarmUp.OnWorker(static () =>
    {
        var node = JsonNode.Parse("{\"level\":{\"CurrentLevelNumber\":1,\"Shares\":[0.5,1e-3,-2]},\"name\":\"x\",\"on\":true,\"none\":null}");
        AtomicFile.ToJson(node, null);
        // The tree a commit writes (its version is a number made in code, not parsed).
        AtomicFile.ToJson(new JsonObject { ["version"] = 1, ["entries"] = node.DeepClone() }, null);
    });

    /// <summary>Loads the named file into the cache (once) and returns it.</summary>
    public SaveFile Open(string name)
    {
        if (!m_Open.TryGetValue(name, out var f))
        {
            f = new SaveFile(m_DataPath, name);
            m_Open[name] = f;
        }
        return f;
    }

    /// <summary>Empties the named file and removes it from disk, without reading it first: a start
    /// that clears the stores pays for no reading and writing of what it throws away. Throws as a
    /// write does when the folder refuses it.</summary>
    public void Forget(string name)
    {
        if (m_Open.TryGetValue(name, out var open)) open.ClearInMemory();
        AtomicFile.Remove(Path.Combine(m_DataPath, name));
    }

    /// <summary>The default store, written on every change.</summary>
    public SaveFile Default
    {
        get
        {
            var f = Open(DefaultFileName);
            f.AutoCommit = true;
            return f;
        }
    }

    public void CommitAll()
    {
        foreach (var f in m_Open.Values) f.TryCommit();
    }
}
