/*
 * Turns the palette index and the palette files it names into ready objects. Load reads the
 * material settings first, then each world in order, loading a palette at its first mention, and
 * last compares the palettes' labels with the settings. The small readers at the end receive the
 * file path only to name it in an error, and the first problem throws, so a caller gets a complete
 * result or an exception. No state is kept between calls.
 */
using System.Text.Json;
using PaintArena.Engine;

namespace Halvo.Tech;

/// <summary>
/// Reads the authored palettes: "palettes.json" (the label-to-material settings and the palette
/// sets of each world) and one file per palette beside it. Materials are found by name through
/// the caller. A broken file throws <see cref="InvalidDataException"/> naming the file and the problem.
/// </summary>
public static class PaletteAssets
{
    public const string IndexFile = "palettes.json";
    /// <summary>
    /// 32 * 2^20 = 33,554,432 bytes, the limit handed to PixelImage.ReadChecked for each texture.
    /// </summary>
    const long MAX_TEXTURE_BYTES = 32L << 20;

    /// <summary>
    /// Configs keeps the order of the index. Two configs that list the same palette name hold the
    /// same Palette object, so a change made through one shows in the other.
    /// </summary>
    public sealed class Loaded
    {
        public PaletteSettings Settings;
        public List<PaletteManager.PaletteConfig> Configs;
    }

    public static Loaded Load(string folder, Func<string, Material> materialByName)
    {
        string indexPath = Path.Combine(folder, IndexFile);
        // Disposed when Load returns. The result holds only strings, numbers and objects built
        // from the document, no JsonElement.
        using var index = Parse(indexPath);
        var root = index.RootElement;
        var result = new Loaded { Settings = new PaletteSettings(), Configs = new List<PaletteManager.PaletteConfig>() };

        // "settings" must be present, but each of its three lists may be absent and then adds
        // nothing.
        var settings = Required(root, "settings", indexPath);
        ReadMaterials(settings, "colorConfig", result.Settings.colorConfig, materialByName, indexPath);
        ReadMaterials(settings, "textureConfig", result.Settings.textureConfig, materialByName, indexPath);
        ReadMaterials(settings, "floatConfig", result.Settings.floatConfig, materialByName, indexPath);

        // Keyed by exact name, so a palette listed by several worlds is read once and shared. The
        // label check below also walks this dictionary.
        var palettes = new Dictionary<string, Palette>(StringComparer.Ordinal);
        foreach (var world in Array(root, "worlds", indexPath))
        {
            // Text also proves that the entry is a JSON object. The direct TryGetProperty call for
            // "LoopEvery" relies on that, since it throws InvalidOperationException on other
            // kinds.
            string key = Text(world, "SetKey", indexPath);
            // Read as every asset's enumeration values are, in both builds.
            if (!PaintArena.Game.AssetJson.TryEnum(typeof(PaletteManager.PaletteWorld), System.Text.Json.Nodes.JsonValue.Create(key), out object found))
                throw Bad(indexPath, $"unknown palette world '{key}'");
            var setKey = (PaletteManager.PaletteWorld)found;
            // A missing "LoopEvery" counts as 1. A present one must fit an int, so 0, 2.5, "3" in
            // quotes and 3000000000 are refused.
            var config = new PaletteManager.PaletteConfig
            {
                SetKey = setKey,
                LoopEvery = !world.TryGetProperty("LoopEvery", out var every) ? 1
                    : every.ValueKind == JsonValueKind.Number && every.TryGetInt32(out int n) && n >= 1 ? n
                    : throw Bad(indexPath, $"\"LoopEvery\" of {key} must be a whole number of at least 1"),
            };
            foreach (var name in Array(world, "PaletteSet", indexPath))
            {
                // GetFileName keeps only the last part of a path: "sub/a" becomes "a", differs
                // from the name and is refused, while "a" passes and stands for a.json.
                string id = name.ValueKind == JsonValueKind.String ? name.GetString() : throw Bad(indexPath, "a palette set lists palette names");
                // A palette is named, not pathed: a name that leaves the folder is refused.
                if (id.Length == 0 || id != Path.GetFileName(id) || id is "." or ".." || id.Contains('\0'))
                    throw Bad(indexPath, $"a palette set names '{id}', which is not a plain palette name");
                // Path.Combine drops the folder when its second part is rooted, so the name check
                // has to come first.
                if (!palettes.TryGetValue(id, out var palette))
                    palettes[id] = palette = LoadPalette(Path.Combine(folder, id + ".json"), id);
                config.PaletteSet.Add(palette);
            }
            // PaletteManager indexes into the set when it applies a palette, so an empty one is
            // refused here.
            if (config.PaletteSet.Count == 0) throw Bad(indexPath, $"the palette world {setKey} has no palettes");
            result.Configs.Add(config);
        }
        // A label the settings do not know would fail only when the palette is applied, mid-game.
        var labels = result.Settings.colorConfig.Concat(result.Settings.textureConfig).Concat(result.Settings.floatConfig)
            .Select(m => m.Label).ToHashSet(StringComparer.Ordinal);
        // Labels of the three settings lists are pooled: an entry passes if one of them defines
        // its label, whichever kind it is.
        foreach (var (id, palette) in palettes)
            foreach (string label in palette.colorConfigs.Select(c => c.Label).Concat(palette.textureConfigs.Select(c => c.Label)).Concat(palette.floatConfigs.Select(c => c.Label)))
                if (!labels.Contains(label))
                    throw Bad(Path.Combine(folder, id + ".json"), $"unknown label '{label}'; {IndexFile} defines {string.Join(", ", labels.Order(StringComparer.Ordinal))}");
        return result;
    }

    /// <summary>
    /// Each part of a palette file is optional, so {} gives a palette with no entries. Labels are
    /// not compared with the settings here; Load does that once the palettes are read.
    /// </summary>
    public static Palette LoadPalette(string path, string name)
    {
        using var doc = Parse(path);
        var root = doc.RootElement;
        var palette = new Palette { name = name };
        foreach (var e in Optional(root, "colorConfigs", path))
            palette.colorConfigs.Add(new Palette.ColorConfig { Label = Text(e, "Label", path), Color = ColorOf(e, "Color", path) });
        foreach (var e in Optional(root, "textureConfigs", path))
            palette.textureConfigs.Add(new Palette.TextureConfig { Label = Text(e, "Label", path), Texture = TextureOf(e, path) });
        foreach (var e in Optional(root, "floatConfigs", path))
        {
            if (!e.TryGetProperty("Value", out var v) || v.ValueKind != JsonValueKind.Number)
                throw Bad(path, "a float entry needs a number \"Value\"");
            palette.floatConfigs.Add(new Palette.FloatConfig { Label = Text(e, "Label", path), Value = v.GetSingle() });
        }
        // An absent colour leaves the value Palette starts with. A present one must parse: null is
        // refused, because Text accepts only strings.
        if (root.TryGetProperty("fogColor", out _)) palette.fogColor = ColorOf(root, "fogColor", path);
        if (root.TryGetProperty("ambientLightColor", out _)) palette.ambientLightColor = ColorOf(root, "ambientLightColor", path);
        return palette;
    }

    /// <summary>A picture beside the palette ("Texture": a path inside the palette's folder), checked
    /// now so a missing or unreadable one is refused with the palette rather than drawn white later.</summary>
    static Texture TextureOf(JsonElement e, string path)
    {
        string file = Text(e, "Texture", path);
        if (file.Length == 0 || file.Contains('\0') || Path.IsPathRooted(file))
            throw Bad(path, $"the texture '{file}' is not a file inside the palette folder");
        string folder = Path.GetDirectoryName(Path.GetFullPath(path));
        // GetFullPath resolves ".." parts, so the prefix test below sees where the path really
        // leads.
        string full = Path.GetFullPath(Path.Combine(folder, file));
        // The added separator keeps out sibling folders: from /a/palettes, "../palettes2/x.png"
        // becomes /a/palettes2/x.png, which starts with "/a/palettes" but not with "/a/palettes/".
        if (!full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw Bad(path, $"the texture '{file}' is not a file inside the palette folder");
        if (!File.Exists(full)) throw Bad(path, $"the texture file '{file}' does not exist");
        // The result and both out values are dropped. The call is made for its exceptions, which
        // the catches turn into messages naming the palette file.
        try { PixelImage.ReadChecked(full, MAX_TEXTURE_BYTES, null, out _, out _); }
        catch (PixelImageException ex) when (ex.Failure is PixelImageFailure.NotFound or PixelImageFailure.Unreadable)
        {
            throw Bad(path, $"the texture file '{file}' cannot be read: {ex.Message}");
        }
        catch (PixelImageException ex) when (ex.Failure is PixelImageFailure.NotAPicture or PixelImageFailure.HeaderUnreadable)
        {
            throw Bad(path, $"the texture file '{file}' is no PNG or JPEG picture");
        }
        catch (PixelImageException ex) { throw Bad(path, $"the texture file '{file}' cannot be used: {ex.Message}"); }
        // The renderer finds textures below the assets folder.
        string assetPath = Path.GetRelativePath(Path.GetFullPath(PaintArena.Game.AssetJson.AssetsRoot), full).Replace('\\', '/');
        // The second argument is the bare file name: "sky/dawn.png" gives "dawn".
        return Texture.FromFile(assetPath, Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>
    /// Appends to the list passed in, so one method fills all three settings lists.
    /// </summary>
    static void ReadMaterials(JsonElement settings, string list, List<PaletteSettings.MaterialConfig> into, Func<string, Material> materialByName, string path)
    {
        foreach (var e in Optional(settings, list, path))
        {
            string materialName = Text(e, "Material", path);
            // A null from the delegate means the name is unknown and ends the load.
            var material = materialByName(materialName) ?? throw Bad(path, $"no shared material named '{materialName}'");
            into.Add(new PaletteSettings.MaterialConfig
            {
                Label = Text(e, "Label", path),
                Material = material,
                ShaderFieldName = Text(e, "ShaderFieldName", path),
            });
        }
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it; its elements cannot be read after
    /// that.
    /// </summary>
    static JsonDocument Parse(string path)
    {
        try
        {
            // Reading happens inside the try as well, so a failed read and bad syntax get
            // different messages. The size limit passed is 2^20 = 1,048,576 bytes. Comments and
            // trailing commas are accepted, but a property name repeated in one object is an
            // error.
            return JsonDocument.Parse(BoundedFile.ReadJson(path, 1L << 20), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new InvalidDataException($"Palette file '{path}' cannot be read: {e.Message}", e);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Palette file '{path}' is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)" inside
    /// ?: and ?? expressions. The full stop is added here, so problem texts come without one.
    /// </summary>
    static InvalidDataException Bad(string path, string problem) => new(Log.Printable($"Palette file '{path}': {problem}."));

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object. A member
    /// set to null counts as present and is left to the caller's own kind check.
    /// </summary>
    static JsonElement Required(JsonElement o, string name, string path)
        => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) ? v : throw Bad(path, $"\"{name}\" is missing");

    static JsonElement.ArrayEnumerator Array(JsonElement o, string name, string path)
    {
        var v = Required(o, name, path);
        return v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Bad(path, $"\"{name}\" must be a list");
    }

    /// <summary>
    /// Absent and malformed differ: a missing list yields nothing, while one set to null or to text
    /// throws through Array.
    /// </summary>
    static IEnumerable<JsonElement> Optional(JsonElement o, string name, string path)
        => o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out _) ? Array(o, name, path) : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// An empty string passes; callers that need more, such as the palette and texture names, test
    /// the length themselves.
    /// </summary>
    static string Text(JsonElement o, string name, string path)
    {
        var v = Required(o, name, path);
        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Bad(path, $"\"{name}\" must be text");
    }

    static Color ColorOf(JsonElement o, string name, string path)
    {
        string text = Text(o, name, path);
        return Color.TryParseHtml(text, out var c) ? c : throw Bad(path, $"\"{name}\" is not a colour like #RRGGBB: '{text}'");
    }
}
