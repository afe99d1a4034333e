using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using PaintArena.Engine;

namespace PaintArena.Game;

/// <summary>A configuration asset that cannot be used; the message names the file and the field.</summary>
public sealed class AssetException : Exception
{
    public string File { get; }
    public string Field { get; }

    public AssetException(string file, string field, string problem, Exception inner = null)
        : base(Log.Printable(field == null ? $"{file}: {problem}" : $"{file}: {field}: {problem}"), inner)
    {
        File = file;
        Field = field;
    }
}

/// <summary>Reading the JSON configuration assets under the assets folder, field by field, so a
/// bad value is reported with its file and field.</summary>
public sealed class AssetJson
{
    public string File { get; }
    public JsonObject Root { get; }

    AssetJson(string file, JsonObject root)
    {
        File = file;
        Root = root;
    }

    /// <summary>The assets folder of the current runtime.</summary>
    public static string AssetsRoot => Runtime.Current?.AssetsPath ?? Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Largest asset file read: the shipped ones are a few kilobytes.</summary>
    public const long MaxBytes = 4L << 20;

    /// <summary>A path relative to the assets folder as a full path. A path that is absolute, climbs
    /// out with "..", or leads out through a link is refused: assets come from outside the game.</summary>
    public static string Resolve(string relative, string assetsRoot = null)
    {
        string root = assetsRoot ?? AssetsRoot;
        try { return BoundedFile.ResolveInside(root, relative); }
        catch (InvalidDataException e) { throw new AssetException(root, null, e.Message, e); }
    }

    /// <summary>A path named by a field of this asset, resolved as <see cref="Resolve"/> does; a bad
    /// path is reported with this file and field, and the folder named as <paramref name="folderName"/>.</summary>
    public string Resolve(string field, string relative, string assetsRoot, string folderName = "assets folder")
    {
        try { return BoundedFile.ResolveInside(assetsRoot ?? AssetsRoot, relative, folderName); }
        catch (InvalidDataException e) { throw Error(field, e.Message); }
    }

    static readonly JsonDocumentOptions s_Document = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    public static AssetJson Load(string path)
    {
        if (Directory.Exists(path)) throw new AssetException(path, null, "it is a folder, not a file");
        if (!System.IO.File.Exists(path) && new FileInfo(path).LinkTarget == null) throw new AssetException(path, null, "the file does not exist");
        ReadOnlyMemory<byte> bytes;
        try { bytes = BoundedFile.ReadJson(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new AssetException(path, null, "it cannot be read (" + e.Message + ")", e);
        }
        return Parse(path, bytes.Span);
    }

    /// <summary>JSON text already read, reported as <paramref name="file"/>.</summary>
    public static AssetJson Parse(string file, ReadOnlySpan<byte> utf8)
    {
        JsonNode node;
        try { node = JsonNode.Parse(utf8, documentOptions: s_Document); }
        catch (JsonException e)
        {
            throw new AssetException(file, null, "it is not valid JSON (" + e.Message + ")", e);
        }
        if (node is not JsonObject obj) throw new AssetException(file, null, "it is not a JSON object");
        return new AssetJson(file, obj);
    }

    /// <summary>The copy of a shipped configuration file built into the game, for when the file on
    /// disk cannot be read: the game then plays as shipped instead of without it.</summary>
    public static AssetJson BuiltIn(string relative)
    {
        string label = "built-in " + relative;
        using var stream = typeof(AssetJson).Assembly.GetManifestResourceStream("builtin/" + relative)
            ?? throw new AssetException(label, null, "the game carries no such copy");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return Parse(label, copy.ToArray());
    }

    public AssetException Error(string field, string problem) => new(File, field, problem);

    public JsonNode Node(string field) => Root.TryGetPropertyValue(field, out var n) ? n : null;

    public bool Has(string field) => Root.ContainsKey(field);

    public T Value<T>(string field, T defaultValue) => Value(Root, field, field, defaultValue);

    public T Value<T>(JsonObject obj, string field, string where, T defaultValue)
    {
        if (!obj.TryGetPropertyValue(field, out var n) || n == null) return defaultValue;
        if (typeof(T).IsEnum)
            return TryEnum(typeof(T), n, out object member) ? (T)member : throw Error(where, $"expected {Describe(typeof(T))}, found {n.ToJsonString()}");
        if (TryPlain(n, out T plain)) return plain;
        try
        {
            return n.Deserialize<T>(s_Options);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException)
        {
            throw Error(where, $"expected {Describe(typeof(T))}, found {n.ToJsonString()}");
        }
    }

    public T Required<T>(string field) => Required<T>(Root, field, field);

    public T Required<T>(JsonObject obj, string field, string where)
    {
        if (!obj.TryGetPropertyValue(field, out var n) || n == null) throw Error(where, "is missing");
        return Value<T>(obj, field, where, default);
    }

    public JsonArray Array(string field) => Array(Root, field, field);

    public JsonArray Array(JsonObject obj, string field, string where)
    {
        if (!obj.TryGetPropertyValue(field, out var n) || n == null) return new JsonArray();
        return n as JsonArray ?? throw Error(where, "expected a list");
    }

    public JsonObject Object(JsonNode n, string where)
        => n as JsonObject ?? throw Error(where, "expected an object");

    /// <summary>A text, whole number, number, switch or list of texts or numbers read straight from the
    /// parsed document: the serializer takes milliseconds to set itself up at its first use, on the way
    /// to the first scene. A value of another kind, or one it might read otherwise, is left to it (and
    /// so refused or read as before).</summary>
    static bool TryPlain<T>(JsonNode node, out T value)
    {
        value = default;
        object result;
        if (typeof(T) == typeof(string))
        {
            if (!TryText(node, out string text)) return false;
            result = text;
        }
        else if (typeof(T) == typeof(bool))
        {
            if (node is not JsonValue v || !v.TryGetValue(out bool b)) return false;
            result = b;
        }
        else if (typeof(T) == typeof(int))
        {
            if (node is not JsonValue v || !v.TryGetValue(out int i)) return false;
            result = i;
        }
        else if (typeof(T) == typeof(float))
        {
            if (!TryNumber(node, out float f)) return false;
            result = f;
        }
        else if (typeof(T) == typeof(float[]))
        {
            if (node is not JsonArray list) return false;
            var numbers = new float[list.Count];
            for (int i = 0; i < numbers.Length; i++)
                if (!TryNumber(list[i], out numbers[i])) return false;
            result = numbers;
        }
        else if (typeof(T) == typeof(List<string>))
        {
            if (node is not JsonArray list) return false;
            var texts = new List<string>(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == null) texts.Add(null);
                else if (TryText(list[i], out string text)) texts.Add(text);
                else return false;
            }
            result = texts;
        }
        else return false;
        value = (T)result;
        return true;
    }

    static bool TryText(JsonNode node, out string text)
    {
        text = null;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.TryGetValue(out text);
    }

    static bool TryNumber(JsonNode node, out float number)
    {
        number = 0f;
        return node is JsonValue v && v.TryGetValue(out number) && float.IsFinite(number);
    }

    /// <summary>An enumeration value as assets write it: a member's name (in any case), its number,
    /// or its number in quotes; for a set of flags, also names joined by commas. A value that names
    /// no member is refused, as is a list for a field that holds one member. Read here and never by the
    /// serializer, so both builds read it alike: the natively compiled build has no serializer code
    /// for enumerations.</summary>
    internal static bool TryEnum(Type enumType, JsonNode node, out object member)
    {
        member = null;
        if (node is not JsonValue v) return false;
        bool flags = enumType.IsDefined(typeof(FlagsAttribute), false);
        long number;
        if (v.GetValueKind() == JsonValueKind.Number)
        {
            if (!v.TryGetValue(out number)) return false;
        }
        else if (TryText(v, out string text))
        {
            text = text.Trim();
            if (!long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out number))
            {
                string[] parts = text.Split(',');
                if (parts.Length > 1 && !flags) return false;
                number = 0;
                foreach (string part in parts)
                {
                    if (!TryName(enumType, part.Trim(), out long one)) return false;
                    number |= one;
                }
            }
        }
        else return false;
        if (!Names(enumType, number, flags)) return false;
        member = Enum.ToObject(enumType, number);
        return true;
    }

    /// <summary>The value of the member named <paramref name="name"/>: the exact name first, else the one
    /// member whose name differs only in case.</summary>
    static bool TryName(Type enumType, string name, out long value)
    {
        value = 0;
        string[] names = Enum.GetNames(enumType);
        int found = System.Array.IndexOf(names, name);
        if (found < 0)
            for (int i = 0; i < names.Length; i++)
            {
                if (!string.Equals(names[i], name, StringComparison.OrdinalIgnoreCase)) continue;
                if (found >= 0) return false;
                found = i;
            }
        if (found < 0) return false;
        value = Underlying(Enum.GetValuesAsUnderlyingType(enumType).GetValue(found));
        return true;
    }

    /// <summary>Whether <paramref name="number"/> is a member's value (for flags, made of members' bits).</summary>
    static bool Names(Type enumType, long number, bool flags)
    {
        long bits = 0;
        foreach (object value in Enum.GetValuesAsUnderlyingType(enumType))
        {
            long n = Underlying(value);
            if (n == number) return true;
            bits |= n;
        }
        return flags && (number & ~bits) == 0;
    }

    static long Underlying(object value) => value is ulong u ? unchecked((long)u) : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);

    static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
        TypeInfoResolver = System.Text.Json.Serialization.Metadata.JsonTypeInfoResolver.Combine(AssetJsonTypes.Default, new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver()),
    };

    /// <summary>Sets the public fields of <paramref name="target"/> from the properties of
    /// <paramref name="values"/>; a property with no field is logged and ignored.</summary>
    public void ReadFields(object target, JsonObject values, string where, params string[] skip)
    {
        var fields = target.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public)
            .Where(f => !f.IsInitOnly)
            .ToDictionary(f => f.Name, StringComparer.Ordinal);
        foreach (var (name, node) in values)
        {
            if (skip.Contains(name)) continue;
            string at = where == null ? name : where + "." + name;
            if (!fields.TryGetValue(name, out var field))
            {
                Log.Warning($"{File}: {at}: {target.GetType().Name} has no such field; ignored.");
                continue;
            }
            try
            {
                object value;
                if (node == null || !field.FieldType.IsEnum) value = node?.Deserialize(field.FieldType, s_Options);
                else if (!TryEnum(field.FieldType, node, out value)) throw new FormatException();
                field.SetValue(target, value);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NotSupportedException or ArgumentException)
            {
                throw Error(at, $"expected {Describe(field.FieldType)}, found {node?.ToJsonString() ?? "null"}");
            }
        }
    }

    static string Describe(Type t)
    {
        if (t == typeof(int)) return "a whole number";
        if (t == typeof(float) || t == typeof(double)) return "a number";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a text";
        if (t == typeof(float[])) return "a list of numbers";
        if (t == typeof(List<string>) || t == typeof(string[])) return "a list of texts";
        if (t.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(t))}{(t.IsDefined(typeof(FlagsAttribute), false) ? " (several joined by commas)" : "")}";
        return t.Name;
    }
}

/// <summary>Classes named in assets: the game's, the engine's, or any loaded module's (tests, tools).</summary>
public static class ContentTypes
{
    public static Type Find(string fullName)
    {
        var type = Halvo.Tech.AssemblyHelpers.GetType(fullName);
        if (type != null || string.IsNullOrEmpty(fullName)) return type;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(fullName);
            if (type != null) return type;
        }
        return null;
    }
}

/// <summary>Serializer metadata compiled with the game for the field types assets hold, so the first
/// asset read does not pay for describing them by reflection. An enumeration value never reaches the
/// serializer (<see cref="AssetJson.TryEnum"/>); anything else not listed still goes by reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(float[]))]
[JsonSerializable(typeof(int[]))]
[JsonSerializable(typeof(List<int>))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(List<string>))]
internal sealed partial class AssetJsonTypes : JsonSerializerContext
{
}
