using System.Numerics;
using System.Text.Json;

/// <summary>
/// The paint-battle scene's authored values, kept in <c>assets/levels/arena.json</c> so designers
/// tune them without code: voxel spacing and arena pose, the goal share, the rivals' carrying
/// capacity, and how much room a station needs (checked by the level validator).
/// </summary>
public sealed class ArenaSettings
{
    public float Offset = 0.5f;
    public float VoxelSize = 0.44f;
    public float[] ArenaPosition = { 0f, 0f, 0f };
    public float[] ArenaRotation = { 0f, 0f, 0f };
    public int PercentRequiredForCompletion = 60;
    public int AIStackCapacity = 8;
    /// <summary>Radius a station occupies on the ground; no voxel or other station may come closer.</summary>
    public float StationClearance = 2.2f;
    public int MaxPictureSize = 128;

    public Vector3 Position => ToVector(ArenaPosition, nameof(ArenaPosition));
    public Vector3 Rotation => ToVector(ArenaRotation, nameof(ArenaRotation));

    public const string FILE = "levels/arena.json";

    static readonly JsonDocumentOptions s_Document = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Reads the settings from the assets folder; a missing file gives the defaults, a broken one an error naming it.</summary>
    public static ArenaSettings Load(string assetsPath)
    {
        string path = Path.Combine(assetsPath, FILE);
        if (!File.Exists(path) && new FileInfo(path).LinkTarget == null) return new ArenaSettings();
        try
        {
            using var document = JsonDocument.Parse(PaintArena.Engine.BoundedFile.ReadJson(path, 1L << 20), s_Document);
            return Read(document.RootElement).Checked();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Arena settings '{FILE}' are not valid: {e.Message}", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new InvalidDataException($"Arena settings '{FILE}' cannot be read: {e.Message}", e);
        }
    }

    // Read field by field: the serializer's first use for this type cost over 10 ms of the first
    // level load. Same rules: names match exactly, unknown ones are ignored, the last of a repeated
    // name wins, and numbers parse as the serializer parses them.
    static ArenaSettings Read(JsonElement root)
    {
        var s = new ArenaSettings();
        if (root.ValueKind == JsonValueKind.Null) return s;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"expected an object, found {root.ValueKind}");
        foreach (var p in root.EnumerateObject())
            switch (p.Name)
            {
                case nameof(Offset): s.Offset = Float(p.Value, p.Name); break;
                case nameof(VoxelSize): s.VoxelSize = Float(p.Value, p.Name); break;
                case nameof(ArenaPosition): s.ArenaPosition = Floats(p.Value, p.Name); break;
                case nameof(ArenaRotation): s.ArenaRotation = Floats(p.Value, p.Name); break;
                case nameof(PercentRequiredForCompletion): s.PercentRequiredForCompletion = Int(p.Value, p.Name); break;
                case nameof(AIStackCapacity): s.AIStackCapacity = Int(p.Value, p.Name); break;
                case nameof(StationClearance): s.StationClearance = Float(p.Value, p.Name); break;
                case nameof(MaxPictureSize): s.MaxPictureSize = Int(p.Value, p.Name); break;
            }
        return s;
    }

    static float Float(JsonElement v, string field)
        => v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) ? f : throw Expected(v, field, "a number");

    static int Int(JsonElement v, string field)
        => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Expected(v, field, "a whole number");

    static float[] Floats(JsonElement v, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array) throw Expected(v, field, "a list of numbers");
        var result = new float[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray()) result[i++] = Float(e, field);
        return result;
    }

    /// <summary>Values no match can be played with are refused here, naming the field, rather than
    /// leaving an arena that never ends or cannot be built.</summary>
    ArenaSettings Checked()
    {
        static bool Finite(float f) => float.IsFinite(f);
        if (!Finite(Offset) || Offset <= 0f) throw Invalid(nameof(Offset), "a positive number");
        if (!Finite(VoxelSize) || VoxelSize <= 0f) throw Invalid(nameof(VoxelSize), "a positive number");
        if (PercentRequiredForCompletion < 1 || PercentRequiredForCompletion > 100) throw Invalid(nameof(PercentRequiredForCompletion), "a whole number from 1 to 100");
        if (AIStackCapacity < 1) throw Invalid(nameof(AIStackCapacity), "a whole number of at least 1");
        if (!Finite(StationClearance) || StationClearance < 0f) throw Invalid(nameof(StationClearance), "a number of at least 0");
        if (MaxPictureSize < 1) throw Invalid(nameof(MaxPictureSize), "a whole number of at least 1");
        foreach (var (field, v) in new[] { (nameof(ArenaPosition), ArenaPosition), (nameof(ArenaRotation), ArenaRotation) })
            if (v is not { Length: 3 } || !v.All(Finite)) throw Invalid(field, "three finite numbers");
        return this;
    }

    static InvalidDataException Invalid(string field, string what) => new($"Arena settings '{FILE}', field {field}: expected {what}");

    static JsonException Expected(JsonElement v, string field, string what) => new($"field {field}: expected {what}, found {v.GetRawText()}");

    static Vector3 ToVector(float[] v, string field)
        => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : throw new InvalidDataException($"Arena settings '{FILE}', field {field}: expected three numbers");
}
