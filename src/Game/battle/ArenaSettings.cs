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

    // Derived, never read from the file; left out of the serializer's description of the type.
    [System.Text.Json.Serialization.JsonIgnore] public Vector3 Position => ToVector(ArenaPosition, nameof(ArenaPosition));
    [System.Text.Json.Serialization.JsonIgnore] public Vector3 Rotation => ToVector(ArenaRotation, nameof(ArenaRotation));

    public const string FILE = "levels/arena.json";

    /// <summary>Reads the settings from the assets folder; a missing file gives the defaults, a broken one an error naming it.</summary>
    public static ArenaSettings Load(string assetsPath)
    {
        string path = Path.Combine(assetsPath, FILE);
        if (!File.Exists(path)) return new ArenaSettings();
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllText(path), s_Type) ?? new ArenaSettings();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Arena settings '{FILE}' are not valid: {e.Message}", e);
        }
    }

    // Built once: options made per call would describe the type again at every level load.
    static readonly System.Text.Json.Serialization.Metadata.JsonTypeInfo<ArenaSettings> s_Type =
        (System.Text.Json.Serialization.Metadata.JsonTypeInfo<ArenaSettings>)new JsonSerializerOptions
        {
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            IncludeFields = true,
            TypeInfoResolver = PaintArena.Game.Content.GameJsonTypes.Default,
        }.GetTypeInfo(typeof(ArenaSettings));

    static Vector3 ToVector(float[] v, string field)
        => v is { Length: 3 } ? new Vector3(v[0], v[1], v[2]) : throw new InvalidDataException($"Arena settings '{FILE}', field {field}: expected three numbers");
}
