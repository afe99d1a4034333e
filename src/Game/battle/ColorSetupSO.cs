/*
 * Converts a level's colour pairs between JSON text and objects. Load reads the file with a size
 * limit and passes its text to Parse, which checks each JSON value's kind before using it and
 * stops at the first problem. Unreadable files, malformed JSON and wrong fields all surface as
 * InvalidDataException, so a caller has one type to catch. ToJson writes the same property names
 * that Parse looks up, so a renamed property must change in both.
 */
using System.Text.Json;
using PaintArena.Engine;

/// <summary>
/// A level's colours: entry i gives the body and bullet colours of the group with identifier i
/// (entry 0 the player's). Read from a JSON file:
/// <c>{"ColorConfigs":[{"HumanColor":"#RRGGBB","BulletColor":"#RRGGBB"}, ...]}</c>.
/// </summary>
public sealed class ColorSetupSO
{
    [Serializable]
    public sealed class ColorConfig
    {
        public Color HumanColor;
        public Color BulletColor;
    }

    /// <summary>The picture the setup was made for; the game reads the level configuration's picture.</summary>
    public string LevelImage;
    public ColorConfig[] ColorConfigs = Array.Empty<ColorConfig>();

    /// <summary>Where the setup was read from, for messages.</summary>
    public string name = "colour setup";

    /// <summary>Largest colour setup file read.</summary>
    public const long MaxBytes = 1L << 20;

    /// <summary>Reads a setup; a bad file raises <see cref="InvalidDataException"/> naming the file and the field.</summary>
    public static ColorSetupSO Load(string path, string displayName = null)
    {
        // The display name only replaces the path in messages; the read below still uses the path.
        string file = displayName ?? path;
        string text;
        // Only the three exception types in the filter are wrapped; others reach the caller
        // unchanged.
        try { text = System.Text.Encoding.UTF8.GetString(BoundedFile.ReadJson(path, MaxBytes).Span); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new InvalidDataException($"Colour setup '{file}' cannot be read: {e.Message}", e);
        }
        return Parse(text, file);
    }

    public static ColorSetupSO Parse(string json, string file)
    {
        JsonDocument doc;
        // Comments and trailing commas are accepted, but a repeated property name raises
        // JsonException, so a file with two ColorConfigs lists is rejected instead of one silently
        // winning.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false }); }
        catch (JsonException e) { throw new InvalidDataException($"Colour setup '{file}' is not valid JSON: {e.Message}", e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(file, "(root)", "expected an object");
            var setup = new ColorSetupSO { name = file };
            // The picture name is optional: a missing or non-string value leaves it null without
            // an error.
            if (root.TryGetProperty("LevelImage", out var image) && image.ValueKind == JsonValueKind.String)
                setup.LevelImage = image.GetString();
            // The list is required, yet an empty one passes and gives a zero-length array.
            if (!root.TryGetProperty("ColorConfigs", out var list) || list.ValueKind != JsonValueKind.Array)
                throw Bad(file, "ColorConfigs", "expected a list of entries");
            var configs = new List<ColorConfig>();
            // Counts entries for messages only: a second entry without a bullet colour is reported
            // as ColorConfigs[1].BulletColor.
            int i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object) throw Bad(file, $"ColorConfigs[{i}]", "expected an object");
                configs.Add(new ColorConfig
                {
                    HumanColor = ReadColor(entry, "HumanColor", file, i),
                    BulletColor = ReadColor(entry, "BulletColor", file, i),
                });
                i++;
            }
            setup.ColorConfigs = configs.ToArray();
            return setup;
        }
    }

    public string ToJson()
    {
        var entries = ColorConfigs.Select(c => new Dictionary<string, string>
        {
            ["HumanColor"] = c.HumanColor.ToHtml(),
            ["BulletColor"] = c.BulletColor.ToHtml(),
        });
        var root = new Dictionary<string, object> { ["ColorConfigs"] = entries };
        // A null picture name is left out of the output, so parsing that text gives null again.
        if (LevelImage != null) root = new Dictionary<string, object> { ["LevelImage"] = LevelImage, ["ColorConfigs"] = entries };
        return JsonSerializer.Serialize(root, new JsonSerializerOptions { WriteIndented = true });
    }

    static Color ReadColor(JsonElement entry, string field, string file, int index)
    {
        if (!entry.TryGetProperty(field, out var value) || value.ValueKind != JsonValueKind.String)
            throw Bad(file, $"ColorConfigs[{index}].{field}", "expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        if (!Color.TryParseHtml(value.GetString(), out var color))
            throw Bad(file, $"ColorConfigs[{index}].{field}", $"'{value.GetString()}' is not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        return color;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write "throw Bad(...)" and the
    /// compiler knows the path ends there.
    /// </summary>
    static InvalidDataException Bad(string file, string field, string problem)
        => new(Log.Printable($"Colour setup '{file}', field {field}: {problem}"));
}
